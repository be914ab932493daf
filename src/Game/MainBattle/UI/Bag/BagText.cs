using System.Globalization;
using Common.Business;
using ZamoL10n;
using ZamoUtils;

namespace MainBattle.UI.Bag;

/// <summary>How the bag, the equipment dialog and the attribute dialog write their numbers and names.</summary>
public static class BagText
{
    private static readonly string[] AttributeKeys =
    [
        "HeroAttributeMovementSpeed", "HeroAttributeHealth", "HeroAttributeHealthRegen",
        "HeroAttributePierceDamage", "HeroAttributePierceDamagePercent", "HeroAttributeCutDamage",
        "HeroAttributeCutDamagePercent", "HeroAttributeSmashDamage", "HeroAttributeSmashDamagePercent",
        "HeroAttributePierceDefense", "HeroAttributePierceDefensePercent", "HeroAttributeCutDefense",
        "HeroAttributeCutDefensePercent", "HeroAttributeSmashDefense", "HeroAttributeSmashDefensePercent",
        "HeroAttributeEvasion", "HeroAttributeCriticalStrikeChance", "HeroAttributeCriticalStrikeDamage",
        "HeroAttributeUniversalDefense", "HeroAttributeUniversalDefensePercent", "HeroAttributeSupercritChance",
        "HeroAttributeSupercritDamage", "HeroAttributeGlobalAttack", "HeroAttributeGlobalDefense",
    ];

    public static string Number(HugeNumber value, bool clampNegativeToZero = true) =>
        HugeNumberDisplayFormatter.ToDisplayString(value, clampNegativeToZero);

    /// <summary>Invariant, "0" for whole values, else up to two decimals.</summary>
    public static string Float(float value) =>
        value.ToString(IsWhole(value) ? "0" : "0.##", CultureInfo.InvariantCulture);

    public static string Percent(float rate) => Float(rate * 100f) + "%";

    private static bool IsWhole(float value)
    {
        var remainder = value % 1f;
        return ApproximatelyZero(remainder) || ApproximatelyZero(Math.Abs(remainder) - 1f);
    }

    private static bool ApproximatelyZero(float difference) =>
        Math.Abs(difference) < Math.Max(1e-6f * 1f, float.Epsilon * 8f);

    public static string AttributeNameKey(MainBattleHeroAttributeType type) => type switch
    {
        MainBattleHeroAttributeType.Dps => "HeroAttributeDps",
        >= MainBattleHeroAttributeType.MoveSpeed and <= MainBattleHeroAttributeType.GlobalDefensePercent =>
            AttributeKeys[(int)type - (int)MainBattleHeroAttributeType.MoveSpeed],
        _ => string.Empty,
    };

    public static string AttributeName(MainBattleHeroAttributeType type)
    {
        var key = AttributeNameKey(type);
        return key.Length == 0 ? string.Empty : L10n.GetStr(key);
    }

    public static string QualityNameKey(int rarity) => rarity switch
    {
        1 => "weapon_quality_white",
        2 => "weapon_quality_green",
        3 => "weapon_quality_blue",
        4 => "weapon_quality_purple",
        5 => "weapon_quality_yellow",
        6 => "weapon_quality_orange",
        _ => string.Empty,
    };

    public static string DamageTypeNameKey(MainBattleAttackType type) => type switch
    {
        MainBattleAttackType.Hammer => "Smashing_AllCaps",
        MainBattleAttackType.Knife => "Piercing_AllCaps",
        _ => "Cutting_AllCaps",
    };

    public static string Localised(string key) => key.Length == 0 ? string.Empty : L10n.GetStr(key);
}
