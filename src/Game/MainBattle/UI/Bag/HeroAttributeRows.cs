/*
 * Decides which hero attributes the dialog lists, in which group and order, and with what text.
 * Build walks the attribute enum, takes group and order from the template's settings or from the
 * defaults here, and gets each value from GetAttributeValue. It then sorts both lists with
 * CompareAttributeDisplayData. The code is static and keeps no state between calls, so the same
 * hero and settings give the same rows.
 */
using Common.Model;
using ZamoUtils;

namespace MainBattle.UI.Bag;

public enum HeroAttributeDialogAttributeGroup
{
    Top = 0,
    Bottom = 1,
}

/// <summary>Where the dialog's template puts one attribute.</summary>
[Serializable]
public struct HeroAttributeDialogSortSetting
{
    /// <summary>
    /// Serves as the key in Build, so two settings for the same type do not produce two rows.
    /// </summary>
    public MainBattleHeroAttributeType attributeType;
    public HeroAttributeDialogAttributeGroup group;
    /// <summary>
    /// Lower comes first within the group; equal orders are settled by the attribute's enum number.
    /// </summary>
    public int sortOrder;

    public HeroAttributeDialogSortSetting(MainBattleHeroAttributeType type, HeroAttributeDialogAttributeGroup group,
        int sortOrder)
    {
        attributeType = type;
        this.group = group;
        this.sortOrder = sortOrder;
    }
}

/// <summary>One row of the attribute dialog before it is shown.</summary>
public readonly record struct AttributeDisplayData(MainBattleHeroAttributeType AttributeType,
    HeroAttributeDialogAttributeGroup Group, int SortOrder, string Title, string Value);

/// <summary>The attribute dialog's rows: which group, in which order, with which value text.</summary>
public static class HeroAttributeRows
{
    /// <summary>
    /// Used only for types without a setting; a setting can move any of these to the top group.
    /// </summary>
    public static readonly IReadOnlyList<MainBattleHeroAttributeType> DefaultBottomAttributeTypes =
    [
        MainBattleHeroAttributeType.UniversalDefense, MainBattleHeroAttributeType.UniversalDefensePercent,
        MainBattleHeroAttributeType.SuperCritRate, MainBattleHeroAttributeType.SuperCritDamage,
        MainBattleHeroAttributeType.GlobalAttackPercent, MainBattleHeroAttributeType.GlobalDefensePercent,
    ];

    /// <summary>
    /// Applied to the settings as well as to the enum walk, so a setting cannot bring Dps or None
    /// into the dialog.
    /// </summary>
    public static bool ShouldShowAttribute(MainBattleHeroAttributeType type) =>
        type is not (MainBattleHeroAttributeType.Dps or MainBattleHeroAttributeType.None);

    public static bool IsDefaultBottomAttribute(MainBattleHeroAttributeType type) => DefaultBottomAttributeTypes.Contains(type);

    /// <summary>
    /// Tests raw enum numbers, so renumbering the enum breaks it silently: 1005 and 1022 count as
    /// percent, 1006 and 1019 do not. Within this class it picks only the zero text, and it has to
    /// agree with the formatting chosen in GetAttributeValue, or a value would change its style
    /// when the hero is missing.
    /// </summary>
    public static bool IsPercentAttribute(MainBattleHeroAttributeType type) => (int)type is 1005 or 1007 or 1009 or 1011
        or 1013 or 1015 or 1016 or 1017 or 1018 or (>= 1020 and <= 1024);

    /// <summary>The two sorted lists; settings for hidden types are ignored and a later setting wins.</summary>
    public static (List<AttributeDisplayData> Top, List<AttributeDisplayData> Bottom) Build(HeroModel.IReadOnly? hero,
        IReadOnlyList<HeroAttributeDialogSortSetting>? settings, Func<MainBattleHeroAttributeType, string> title)
    {
        var map = new Dictionary<MainBattleHeroAttributeType, HeroAttributeDialogSortSetting>();
        foreach (var setting in settings ?? [])
        {
            if (ShouldShowAttribute(setting.attributeType))
            {
                // Assigning through the indexer overwrites an earlier entry, where Add would throw
                // on a duplicate type.
                map[setting.attributeType] = setting;
            }
        }

        var top = new List<AttributeDisplayData>();
        var bottom = new List<AttributeDisplayData>();
        // Walks the enum and not the settings, so an attribute the template does not mention still
        // gets a row.
        foreach (var type in Enum.GetValues<MainBattleHeroAttributeType>().OrderBy(t => (int)t))
        {
            if (!ShouldShowAttribute(type))
            {
                continue;
            }

            // Without a setting the enum number is the sort order, so a configured order of 10
            // comes before an unconfigured type numbered 1005 in the same group.
            var (group, order) = map.TryGetValue(type, out var s)
                ? (s.group, s.sortOrder)
                : (IsDefaultBottomAttribute(type) ? HeroAttributeDialogAttributeGroup.Bottom : HeroAttributeDialogAttributeGroup.Top,
                    (int)type);
            // The row keeps its group because the controller picks the row colour from it later.
            var row = new AttributeDisplayData(type, group, order, title(type), GetAttributeValue(hero, type));
            (group == HeroAttributeDialogAttributeGroup.Bottom ? bottom : top).Add(row);
        }

        // List.Sort is not stable, so the comparer has to settle ties itself for a fixed order.
        top.Sort(CompareAttributeDisplayData);
        bottom.Sort(CompareAttributeDisplayData);
        return (top, bottom);
    }

    /// <summary>
    /// Compares by sort order, then by enum number: with order 5 on both, type 1005 comes before
    /// 1007. CompareTo is used because subtracting could overflow for extreme orders.
    /// </summary>
    public static int CompareAttributeDisplayData(AttributeDisplayData left, AttributeDisplayData right)
    {
        var byOrder = left.SortOrder.CompareTo(right.SortOrder);
        return byOrder != 0 ? byOrder : ((int)left.AttributeType).CompareTo((int)right.AttributeType);
    }

    /// <summary>
    /// Turns one attribute into display text, with Number, Percent or Float chosen per type. A type
    /// without its own arm falls through to Zero, so a newly added enum member shows a zero until
    /// it gets an arm here.
    /// </summary>
    public static string GetAttributeValue(HeroModel.IReadOnly? h, MainBattleHeroAttributeType t)
    {
        if (h is null)
        {
            return Zero(t);
        }

        // Attack and defense arms share one getter per kind and differ only in the attack type
        // passed, so each arm's name and argument must match.
        return t switch
        {
            MainBattleHeroAttributeType.MoveSpeed => BagText.Float(h.MoveSpeed),
            MainBattleHeroAttributeType.MaxHp => BagText.Number(h.MaxHp),
            MainBattleHeroAttributeType.HpRecovery => BagText.Number(h.HpRecoveryPerSecond),
            MainBattleHeroAttributeType.KnifeAttack => BagText.Number(h.GetAttackPowerBonus(MainBattleAttackType.Knife)),
            MainBattleHeroAttributeType.KnifeAttackPercent => BagText.Percent(h.GetAttackPowerPercent(MainBattleAttackType.Knife)),
            MainBattleHeroAttributeType.AxeAttack => BagText.Number(h.GetAttackPowerBonus(MainBattleAttackType.Axe)),
            MainBattleHeroAttributeType.AxeAttackPercent => BagText.Percent(h.GetAttackPowerPercent(MainBattleAttackType.Axe)),
            MainBattleHeroAttributeType.HammerAttack => BagText.Number(h.GetAttackPowerBonus(MainBattleAttackType.Hammer)),
            MainBattleHeroAttributeType.HammerAttackPercent => BagText.Percent(h.GetAttackPowerPercent(MainBattleAttackType.Hammer)),
            MainBattleHeroAttributeType.KnifeDefense => BagText.Number(h.GetDefensePower(MainBattleAttackType.Knife)),
            MainBattleHeroAttributeType.KnifeDefensePercent => BagText.Percent(h.GetDefensePowerPercent(MainBattleAttackType.Knife)),
            MainBattleHeroAttributeType.AxeDefense => BagText.Number(h.GetDefensePower(MainBattleAttackType.Axe)),
            MainBattleHeroAttributeType.AxeDefensePercent => BagText.Percent(h.GetDefensePowerPercent(MainBattleAttackType.Axe)),
            MainBattleHeroAttributeType.HammerDefense => BagText.Number(h.GetDefensePower(MainBattleAttackType.Hammer)),
            MainBattleHeroAttributeType.HammerDefensePercent => BagText.Percent(h.GetDefensePowerPercent(MainBattleAttackType.Hammer)),
            MainBattleHeroAttributeType.Dodge => BagText.Percent(h.DodgeRate),
            MainBattleHeroAttributeType.CritRate => BagText.Percent(h.CritRate),
            MainBattleHeroAttributeType.CritDamage => BagText.Percent(h.CritDamage),
            MainBattleHeroAttributeType.UniversalDefense => BagText.Number(h.UniversalDefense),
            MainBattleHeroAttributeType.UniversalDefensePercent => BagText.Percent(h.UniversalDefensePercent),
            MainBattleHeroAttributeType.SuperCritRate => BagText.Percent(h.SuperCritRate),
            MainBattleHeroAttributeType.SuperCritDamage => BagText.Percent(h.SuperCritDamage),
            MainBattleHeroAttributeType.GlobalAttackPercent => BagText.Percent(h.GlobalAttackPercent),
            MainBattleHeroAttributeType.GlobalDefensePercent => BagText.Percent(h.GlobalDefensePercent),
            _ => Zero(t),
        };
    }

    /// <summary>
    /// Keeps the unit visible for missing values: percent types give 0%, the others a formatted
    /// zero without a sign.
    /// </summary>
    private static string Zero(MainBattleHeroAttributeType t) =>
        IsPercentAttribute(t) ? "0%" : BagText.Number((HugeNumber)0);
}
