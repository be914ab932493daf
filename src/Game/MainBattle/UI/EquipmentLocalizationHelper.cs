/*
 * Turns rarities, attack types and hero attributes into string keys and display texts. The key
 * methods map a number to a table entry and return an empty string outside the table; the name
 * methods pass that key to Localise, which looks up nothing for an empty key. The tables hold keys
 * rather than texts, so nothing translated is cached here.
 */
using Generated;
using Zamo;
using ZamoL10n;

namespace MainBattle.UI;

/// <summary>
/// Display texts of weapons and hero attributes, looked up anew on every call so they follow the language. Values
/// outside the tables give an empty text.
/// </summary>
public static class EquipmentLocalizationHelper
{
    /// <summary>
    /// Ordered by rarity, starting at rarity 1; moving an entry changes which name a rarity gets.
    /// </summary>
    private static readonly string[] WeaponQualityKeys =
    [
        "weapon_quality_white",
        "weapon_quality_green",
        "weapon_quality_blue",
        "weapon_quality_purple",
        "weapon_quality_yellow",
        "weapon_quality_orange",
    ];

    // the words follow the strings' damage vocabulary: knife is "Pierce", axe "Cut", hammer "Smash"
    private static readonly string[] HeroAttributeKeys =
    [
        "HeroAttributeDps",
        string.Empty,
        "HeroAttributeMovementSpeed",
        "HeroAttributeHealth",
        "HeroAttributeHealthRegen",
        "HeroAttributePierceDamage",
        "HeroAttributePierceDamagePercent",
        "HeroAttributeCutDamage",
        "HeroAttributeCutDamagePercent",
        "HeroAttributeSmashDamage",
        "HeroAttributeSmashDamagePercent",
        "HeroAttributePierceDefense",
        "HeroAttributePierceDefensePercent",
        "HeroAttributeCutDefense",
        "HeroAttributeCutDefensePercent",
        "HeroAttributeSmashDefense",
        "HeroAttributeSmashDefensePercent",
        "HeroAttributeEvasion",
        "HeroAttributeCriticalStrikeChance",
        "HeroAttributeCriticalStrikeDamage",
        "HeroAttributeUniversalDefense",
        "HeroAttributeUniversalDefensePercent",
        "HeroAttributeSupercritChance",
        "HeroAttributeSupercritDamage",
        "HeroAttributeGlobalAttack",
        "HeroAttributeGlobalDefense",
    ];

    public static string GetWeaponName(string? nameKey) =>
        string.IsNullOrEmpty(nameKey) ? string.Empty : L10n.GetStr(nameKey, true);

    /// <summary>
    /// Rarity counts from 1 and the array from 0: rarity 1 gives "weapon_quality_white", 6 gives
    /// "weapon_quality_orange", and 0 or 7 gives an empty string.
    /// </summary>
    public static string GetWeaponQualityNameKey(int rarity) =>
        rarity >= 1 && rarity <= WeaponQualityKeys.Length ? WeaponQualityKeys[rarity - 1] : string.Empty;

    public static string GetWeaponQualityName(int rarity) => Localise(GetWeaponQualityNameKey(rarity));

    /// <summary>
    /// Axe has no case of its own and takes the default, as does any value other than Hammer and
    /// Knife.
    /// </summary>
    public static string GetDamageTypeName(MainBattleAttackType attackType) => attackType switch
    {
        MainBattleAttackType.Hammer => R.Strings.Smashing_AllCaps,
        MainBattleAttackType.Knife => R.Strings.Piercing_AllCaps,
        _ => R.Strings.Cutting_AllCaps,
    };

    public static string GetHeroAttributeNameKey(MainBattleHeroAttributeType attributeType)
    {
        // The table is indexed by distance from Dps, so its order must match the enum's numbering.
        // A value 2 above Dps gives "HeroAttributeMovementSpeed"; a value 1 above hits the blank
        // entry and gives an empty text.
        var index = (int)attributeType - (int)MainBattleHeroAttributeType.Dps;
        return index >= 0 && index < HeroAttributeKeys.Length ? HeroAttributeKeys[index] : string.Empty;
    }

    public static string GetHeroAttributeName(MainBattleHeroAttributeType attributeType) =>
        Localise(GetHeroAttributeNameKey(attributeType));

    /// <summary>
    /// The empty key is caught here, so out-of-range values never reach the string lookup.
    /// </summary>
    private static string Localise(string key) => key.Length == 0 ? string.Empty : L10n.GetStr(key, true);
}
