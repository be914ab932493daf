/*
 * Checks the number functions of BattleHelper: the damage left after defense, the scaling of
 * incoming damage, the per-level hero curves and a floor helper. Each row holds fixed inputs and
 * the worked result, so the tables also serve as a record of the formulas. The tests share no
 * changing state and can run in any order.
 */
using MainBattle.Business;
using ZamoUtils;

namespace Game.Tests.MainBattle;

public sealed class BattleHelperTests
{
    /// <summary>
    /// The rows fit attack * attack / (attack + defense) * factor, where defense / attack picks the
    /// factor. For 100 against 150 the ratio is 1.5 and the factor 0.7, so 10000 / 250 * 0.7 = 28.
    /// A negative defense counts as 0, a ratio above 4 gives no damage, and so does an attack of 0
    /// or less.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 1.0, 100)]
    [InlineData(100, 50, 1.0, 66.6666667)]
    [InlineData(100, 89, 1.0, 52.9100529)]
    [InlineData(100, 90, 0.7, 36.8421053)] // 0.9 is above the single-precision 0.9f
    [InlineData(100, 100, 0.7, 35)]
    [InlineData(100, 150, 0.7, 28)]
    [InlineData(100, 200, 0.5, 16.6666667)]
    [InlineData(100, 300, 0.25, 6.25)]
    [InlineData(100, 400, 0.25, 5)]
    [InlineData(100, 401, 0, 0)]
    [InlineData(100, -20, 1.0, 100)]
    [InlineData(0, 10, 0, 0)]
    [InlineData(-5, 0, 0, 0)]
    public void Damage_follows_the_defense_to_attack_band(double attack, double defense, double factor, double damage)
    {
        Assert.Equal(factor, BattleHelper.CalculateAttackDefenseRatioFactor(attack, defense), 6);
        Assert.Equal(damage, (double)BattleHelper.CalculateDamage(attack, defense), 3);
    }

    [Theory]
    [InlineData(10, 1.5f, 15)]
    [InlineData(10, 0f, 0)]
    [InlineData(10, -1f, 0)]
    [InlineData(10, float.NaN, 0)]
    [InlineData(0, 2f, 0)]
    [InlineData(-4, 2f, 0)]
    public void Incoming_damage_scales_by_a_positive_factor(double damage, float factor, double expected) =>
        Assert.Equal(expected, (double)BattleHelper.CalculateIncomingDamageByFactor(damage, factor), 6);

    /// <summary>
    /// Most rows fit base * level^exponent, such as 0.08 * 32^0.2 = 0.16 for the crit rate. Below
    /// level 1 the move speed, crit and super crit damage curves give their level 1 value, while
    /// dodge, super crit rate and global defense give 0. Global attack is linear instead: 1 + 50 /
    /// 100 = 1.5.
    /// </summary>
    public static TheoryData<Func<int, float>, int, float> Curves => new()
    {
        { BattleHelper.CalculateHeroMoveSpeed, 0, 4.6f },
        { BattleHelper.CalculateHeroMoveSpeed, 1, 4.6f },
        { BattleHelper.CalculateHeroMoveSpeed, 10, 5.9946f },
        { BattleHelper.CalculateHeroCritRate, 1, 0.08f },
        { BattleHelper.CalculateHeroCritRate, -3, 0.08f },
        { BattleHelper.CalculateHeroCritDamage, 1, 1.5f },
        { BattleHelper.CalculateHeroDodgeRate, 0, 0f },
        { BattleHelper.CalculateHeroDodgeRate, 1, 0.07f },
        { BattleHelper.CalculateHeroSuperCritRate, 0, 0f },
        { BattleHelper.CalculateHeroSuperCritRate, 1, 0.08f },
        { BattleHelper.CalculateHeroSuperCritDamage, 0, 2f },
        { BattleHelper.CalculateHeroGlobalAttackPercent, -4, 1f },
        { BattleHelper.CalculateHeroGlobalAttackPercent, 50, 1.5f },
        { BattleHelper.CalculateHeroGlobalDefensePercent, 0, 0f },
        { BattleHelper.CalculateHeroGlobalDefensePercent, 1, 0.0099f },
        // levels where the power term is not 1: 32^0.2 = 2, 1024^0.1 = 2, 100^0.15 = 1.99526, 100^0.35 = 5.01187,
        // 1024^0.115 = 2.21914
        { BattleHelper.CalculateHeroCritRate, 32, 0.16f },
        { BattleHelper.CalculateHeroCritDamage, 1024, 3f },
        { BattleHelper.CalculateHeroDodgeRate, 100, 0.139668f },
        { BattleHelper.CalculateHeroSuperCritRate, 32, 0.16f },
        { BattleHelper.CalculateHeroSuperCritDamage, 1024, 4f },
        { BattleHelper.CalculateHeroGlobalDefensePercent, 100, 0.0496175f },
        { BattleHelper.CalculateHeroMoveSpeed, 1024, 10.2080f },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Hero_curves_at_their_worked_levels(Func<int, float> curve, int level, float expected) =>
        Assert.Equal(expected, curve(level), 3);

    /// <summary>
    /// At the largest level 0.07 * 2147483647^0.15 is about 1.76, so a caller that needs a
    /// probability must limit the result itself.
    /// </summary>
    [Fact]
    public void Dodge_curve_has_no_upper_clamp_of_its_own() =>
        Assert.True(BattleHelper.CalculateHeroDodgeRate(int.MaxValue) > 1f);

    [Fact]
    public void Max_floors_at_the_minimum()
    {
        Assert.Equal(new HugeNumber(0), BattleHelper.Max(-3, 0));
        Assert.Equal(new HugeNumber(7), BattleHelper.Max(7, 0));
    }
}
