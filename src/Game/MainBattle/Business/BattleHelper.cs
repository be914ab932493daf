/*
 * Computes combat numbers from its arguments alone and keeps no state. CalculateDamage takes a
 * stepped factor from CalculateAttackDefenseRatioFactor and applies it to a smooth
 * attack-over-defense formula, while CalculateIncomingDamageByFactor scales damage that is already
 * known. The hero curves turn a level into a stat, and most use a small power of the level, so
 * each further level adds less.
 */
using ZamoUtils;

namespace MainBattle.Business;

/// <summary>The battle's combat arithmetic: damage of one hit and the hero's level curves, in single precision.</summary>
public static class BattleHelper
{
    // single-precision thresholds of the defense-to-attack ratio band: 0.9f is 0.89999998
    private const float FullDamageRatio = 0.9f;
    private const float HighDefenseRatio = 1.5f;
    private const float VeryHighDefenseRatio = 2f;
    private const float ExtremeDefenseRatio = 4f;

    /// <summary>A² / (A + D) × the ratio-band factor; 0 for no attack or a defense above four times the attack.</summary>
    public static HugeNumber CalculateDamage(HugeNumber attack, HugeNumber defense)
    {
        // Negative inputs count as zero, so a negative defense cannot shrink the divisor below the
        // attack.
        attack = Max(attack, 0);
        defense = Max(defense, 0);
        if (attack <= 0)
        {
            return 0;
        }

        var factor = CalculateAttackDefenseRatioFactor(attack, defense);
        if (factor <= 0f)
        {
            return 0;
        }

        // Attack 100 against defense 100 has ratio 1 and factor 0.7: 10000 / 200 × 0.7 = 35.
        return attack.Square() / (attack + defense) * new HugeNumber(factor);
    }

    /// <summary>
    /// The bands are tested in ascending order and include their upper bound. Against attack 100,
    /// defense 80 gives 1, 120 gives 0.7, 160 gives 0.5, 300 gives 0.25 and 500 gives 0.
    /// </summary>
    public static float CalculateAttackDefenseRatioFactor(HugeNumber attack, HugeNumber defense)
    {
        attack = Max(attack, 0);
        defense = Max(defense, 0);
        if (attack <= 0)
        {
            return 0f;
        }

        var ratio = defense / attack;
        if (ratio <= FullDamageRatio)
        {
            return 1f;
        }

        if (ratio <= HighDefenseRatio)
        {
            return 0.7f;
        }

        if (ratio <= VeryHighDefenseRatio)
        {
            return 0.5f;
        }

        return ratio <= ExtremeDefenseRatio ? 0.25f : 0f;
    }

    public static HugeNumber CalculateIncomingDamageByFactor(HugeNumber damage, float factor)
    {
        // written so that a NaN factor also counts as no damage
        if (!(factor > 0f) || damage <= 0)
        {
            return 0;
        }

        return damage * new HugeNumber(factor);
    }

    public static HugeNumber Max(HugeNumber value, HugeNumber minimum) => value < minimum ? minimum : value;

    /// <summary>
    /// Levels below 1 count as level 1, which gives the base 4.6.
    /// </summary>
    public static float CalculateHeroMoveSpeed(int level) => 4.6f * MathF.Pow(Math.Max(1, level), 0.115f);

    public static float CalculateHeroCritRate(int level) => 0.08f * MathF.Pow(Math.Max(1, level), 0.2f);

    public static float CalculateHeroCritDamage(int level) => 1.5f * MathF.Pow(Math.Max(1, level), 0.1f);

    /// <summary>
    /// Unlike the curves clamped to level 1, this is 0 until level 1, where it starts at 0.07.
    /// </summary>
    public static float CalculateHeroDodgeRate(int level) => level <= 0 ? 0f : 0.07f * MathF.Pow(level, 0.15f);

    public static float CalculateHeroSuperCritRate(int level) => level <= 0 ? 0f : 0.08f * MathF.Pow(level, 0.2f);

    public static float CalculateHeroSuperCritDamage(int level) => 2f * MathF.Pow(Math.Max(1, level), 0.1f);

    /// <summary>
    /// Linear, and a multiplier: level 0 gives 1, level 50 gives 1.5.
    /// </summary>
    public static float CalculateHeroGlobalAttackPercent(int level) => (Math.Max(0, level) + 100f) * 0.01f;

    public static float CalculateHeroGlobalDefensePercent(int level) =>
        level <= 0 ? 0f : 0.0099f * MathF.Pow(level, 0.35f);
}
