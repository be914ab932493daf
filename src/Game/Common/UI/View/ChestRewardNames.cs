/*
 * Turns a weapon's own string key, or a hero attribute looked up in a fixed table of keys, into
 * localised text, and gives an empty string when there is no key to look up.
 */
using Generated;
using MainBattle;
using ZamoL10n;

namespace Common.UI.View;

/// <summary>The localised names a chest reveal shows for a weapon or a hero attribute.</summary>
internal static class ChestRewardNames
{
    /// <summary>
    /// Knife, Axe and Hammer members map to the Pierce, Cut and Smash strings, so the enum names
    /// differ from the keys. A type without an entry here shows no name.
    /// </summary>
    private static readonly Dictionary<MainBattleHeroAttributeType, string> AttributeKeys = new()
    {
        [MainBattleHeroAttributeType.MaxHp] = RStringsExtension.Key_HeroAttributeHealth,
        [MainBattleHeroAttributeType.HpRecovery] = RStringsExtension.Key_HeroAttributeHealthRegen,
        [MainBattleHeroAttributeType.MoveSpeed] = RStringsExtension.Key_HeroAttributeMovementSpeed,
        [MainBattleHeroAttributeType.KnifeAttack] = RStringsExtension.Key_HeroAttributePierceDamage,
        [MainBattleHeroAttributeType.AxeAttack] = RStringsExtension.Key_HeroAttributeCutDamage,
        [MainBattleHeroAttributeType.HammerAttack] = RStringsExtension.Key_HeroAttributeSmashDamage,
        [MainBattleHeroAttributeType.KnifeDefense] = RStringsExtension.Key_HeroAttributePierceDefense,
        [MainBattleHeroAttributeType.AxeDefense] = RStringsExtension.Key_HeroAttributeCutDefense,
        [MainBattleHeroAttributeType.HammerDefense] = RStringsExtension.Key_HeroAttributeSmashDefense,
    };

    /// <summary>
    /// A null or empty key returns before the localisation lookup is reached.
    /// </summary>
    public static string Weapon(string? nameKey) => string.IsNullOrEmpty(nameKey) ? string.Empty : L10n.GetStr(nameKey);

    public static string Attribute(MainBattleHeroAttributeType attribute) =>
        AttributeKeys.TryGetValue(attribute, out var key) ? L10n.GetStr(key) : string.Empty;
}
