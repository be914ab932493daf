/*
 * Reads and writes the player's save as typed properties and methods over one shared Preferences
 * store. Getters turn a missing value into a default, and some values are floored at 0 on write,
 * on read or both. Big numbers are read through GetHugeNumber and lists through ToObjectList,
 * which both hand unreadable text to KeepAside; lists and the hero location are stored as JSON
 * through PlayerSaveJson. TrySaveMainHeroLocation is the one writer that flushes the store itself.
 * Two static fields last for the process run and hold back repeated warnings and copies.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;
using MainBattle;
using ZamoPreferences;
using ZamoUtils;

namespace Common.Preference;

/// <summary>
/// The player's save, the store "Player". Keys, defaults and clamps are the on-device format: later versions must keep
/// reading them. A stored value that cannot be read is kept aside under "&lt;key&gt;.corrupt-&lt;UTC time&gt;" with a
/// warning before the default stands in for it, so the next save never destroys the only copy.
/// </summary>
public static partial class PlayerPreference
{
    /// <summary>
    /// The text of a key is what finds the stored value: change it and existing saves read as the
    /// default.
    /// </summary>
    public const string SaveVersionKey = "SaveVersion";
    public const string HeroNameKey = "HeroName";
    public const string HeroMaxHpKey = "HeroMaxHpHugeNumber";
    public const string HeroMoveSpeedLevelKey = "HeroMoveSpeedLevel";
    public const string HeroHpRecoveryPerSecondKey = "HeroHpRecoveryPerSecondHugeNumber";
    public const string HeroCritRateLevelKey = "HeroCritRateLevel";
    public const string HeroCritDamageLevelKey = "HeroCritDamageLevel";
    public const string HeroDodgeLevelKey = "HeroDodgeLevel";
    public const string HeroMaxHpRewardBonusKey = "HeroMaxHpRewardBonusHugeNumber";
    public const string HeroHpRecoveryRewardBonusKey = "HeroHpRecoveryRewardBonusHugeNumber";
    public const string HeroMoveSpeedLevelRewardBonusKey = "HeroMoveSpeedLevelRewardBonus";
    /// <summary>
    /// TypedKey appends the number of the attack type to these four prefixes, so the type with
    /// number 1 is stored under "HeroAttackPower_1".
    /// </summary>
    public const string HeroAttackPowerPrefix = "HeroAttackPower_";
    public const string HeroAttackPowerPercentPrefix = "HeroAttackPowerPercent_";
    public const string HeroDefensePowerPrefix = "HeroDefensePower_";
    public const string HeroDefensePowerPercentPrefix = "HeroDefensePowerPercent_";
    public const string HeroUniversalDefenseKey = "HeroUniversalDefense";
    public const string HeroUniversalDefensePercentKey = "HeroUniversalDefensePercent";
    public const string HeroSuperCritRateLevelKey = "HeroSuperCritRateLevel";
    public const string HeroSuperCritDamageLevelKey = "HeroSuperCritDamageLevel";
    public const string HeroGlobalAttackPercentLevelKey = "HeroGlobalAttackPercentLevel";
    public const string HeroGlobalDefensePercentLevelKey = "HeroGlobalDefensePercentLevel";
    public const string DiamondKey = "Diamond";
    public const string VipExpDecimalKey = "VipExpDecimal";
    public const string VipExpKey = "VipExp";
    public const string HasExperiencedMainHeroFirstBornKey = "HasExperiencedMainHeroFirstBorn";
    public const string MainBattleAdRewardOfferShownCountKey = "MainBattleAdRewardOfferShownCount";
    public const string OwnedWeaponsKey = "OwnedWeapons";
    public const string EquippedWeaponIdsKey = "EquippedWeaponIds";
    public const string UnlockedMainHeroWeaponSlotIndexesKey = "UnlockedMainHeroWeaponSlotIndexes";
    public const string MainHeroLocationKey = "MainHeroLocation";

    /// <summary>What a kept-aside value's key starts with after its own key.</summary>
    public const string CorruptSuffix = ".corrupt-";

    /// <summary>
    /// Matches HeroModel.DefaultAttackPowerPercent; keep the two equal, so that a missing key and a
    /// missing map entry mean the same multiplier.
    /// </summary>
    private const float DefaultAttackPowerPercent = 1.0f;

    // the islands a saved location may name
    private const int FirstIslandId = 1;
    /// <summary>
    /// The bound is checked on saving and on loading, so a location on an island numbered 4 is
    /// refused both ways until this is raised.
    /// </summary>
    private const int LastIslandId = 3;

    private static readonly Preferences SPreferences = new("Player");

    // a location save failed, and none worked since: said once
    private static bool SLocationNotSaved;

    // raw texts already kept aside in this run, so repeated reads of one bad value keep one copy
    private static readonly HashSet<string> SKeptAside = new(StringComparer.Ordinal);

    /// <summary>
    /// Hands out the shared store itself, so values written through it skip the clamps of the
    /// setters below.
    /// </summary>
    public static Preferences GetPreference() => SPreferences;

    public static int SaveVersion
    {
        get => SPreferences.GetInt(SaveVersionKey, 0);
        set => SPreferences.SetInt(SaveVersionKey, value);
    }

    public static string HeroName
    {
        get => SPreferences.GetString(HeroNameKey, string.Empty);
        // Null is stored as the empty string, which is also what a missing name reads as.
        set => SPreferences.SetString(HeroNameKey, value ?? string.Empty);
    }

    public static HugeNumber HeroMaxHp
    {
        // A hero without a saved value starts with 100. The setter does not clamp; HeroModel's
        // constructor raises anything below 1 to 1.
        get => GetHugeNumber(HeroMaxHpKey, 100);
        set => SPreferences.SetHugeNumber(HeroMaxHpKey, value);
    }

    public static int HeroMoveSpeedLevel
    {
        // A missing level reads as 0, which HeroModel's constructor raises to 1; the crit levels
        // below work the same way.
        get => SPreferences.GetInt(HeroMoveSpeedLevelKey, 0);
        set => SPreferences.SetInt(HeroMoveSpeedLevelKey, value);
    }

    public static HugeNumber HeroHpRecoveryPerSecond
    {
        get => GetHugeNumber(HeroHpRecoveryPerSecondKey, 0.5);
        set => SPreferences.SetHugeNumber(HeroHpRecoveryPerSecondKey, value);
    }

    public static int HeroCritRateLevel
    {
        get => SPreferences.GetInt(HeroCritRateLevelKey, 0);
        set => SPreferences.SetInt(HeroCritRateLevelKey, value);
    }

    public static int HeroCritDamageLevel
    {
        get => SPreferences.GetInt(HeroCritDamageLevelKey, 0);
        set => SPreferences.SetInt(HeroCritDamageLevelKey, value);
    }

    public static int HeroDodgeLevel
    {
        get => SPreferences.GetInt(HeroDodgeLevelKey, 0);
        // The floor is applied on write; the getter returns the stored number as it is.
        set => SPreferences.SetInt(HeroDodgeLevelKey, Math.Max(0, value));
    }

    public static HugeNumber HeroMaxHpRewardBonus
    {
        // Kept under its own key, apart from the base max HP, in the way HeroModel keeps bonuses
        // apart from base values.
        get => GetHugeNumber(HeroMaxHpRewardBonusKey, 0);
        set => SPreferences.SetHugeNumber(HeroMaxHpRewardBonusKey, value);
    }

    public static HugeNumber HeroHpRecoveryRewardBonus
    {
        get => GetHugeNumber(HeroHpRecoveryRewardBonusKey, 0);
        set => SPreferences.SetHugeNumber(HeroHpRecoveryRewardBonusKey, value);
    }

    public static int HeroMoveSpeedLevelRewardBonus
    {
        get => SPreferences.GetInt(HeroMoveSpeedLevelRewardBonusKey, 0);
        set => SPreferences.SetInt(HeroMoveSpeedLevelRewardBonusKey, value);
    }

    public static HugeNumber HeroUniversalDefense
    {
        get => GetHugeNumber(HeroUniversalDefenseKey, 0);
        set => SPreferences.SetHugeNumber(HeroUniversalDefenseKey, NonNegative(value));
    }

    public static float HeroUniversalDefensePercent
    {
        get => GetNonNegativeFloat(HeroUniversalDefensePercentKey);
        // Stored as a double. The getter narrows it to float and clamps again, so a negative or
        // NaN value in the store also reads as 0.
        set => SPreferences.SetDouble(HeroUniversalDefensePercentKey, ClampMinZero(value));
    }

    public static int HeroSuperCritRateLevel
    {
        get => SPreferences.GetInt(HeroSuperCritRateLevelKey, 0);
        set => SPreferences.SetInt(HeroSuperCritRateLevelKey, Math.Max(0, value));
    }

    public static int HeroSuperCritDamageLevel
    {
        get => SPreferences.GetInt(HeroSuperCritDamageLevelKey, 0);
        set => SPreferences.SetInt(HeroSuperCritDamageLevelKey, Math.Max(0, value));
    }

    public static int HeroGlobalAttackPercentLevel
    {
        get => SPreferences.GetInt(HeroGlobalAttackPercentLevelKey, 0);
        set => SPreferences.SetInt(HeroGlobalAttackPercentLevelKey, Math.Max(0, value));
    }

    public static int HeroGlobalDefensePercentLevel
    {
        get => SPreferences.GetInt(HeroGlobalDefensePercentLevelKey, 0);
        set => SPreferences.SetInt(HeroGlobalDefensePercentLevelKey, Math.Max(0, value));
    }

    public static HugeNumber Diamond
    {
        get => GetHugeNumber(DiamondKey, 0);
        // A negative balance is stored as 0: spending 30 out of 20 leaves 0 without an error, so a
        // caller who needs to know whether it sufficed has to compare first.
        set => SPreferences.SetHugeNumber(DiamondKey, NonNegative(value));
    }

    /// <summary>
    /// From "VipExpDecimal"; a save from before that key keeps its experience from the older integer "VipExp", which
    /// is never written.
    /// </summary>
    public static decimal VipExp
    {
        get
        {
            var text = SPreferences.GetString(VipExpDecimalKey, string.Empty);
            // The invariant culture keeps "12.5" readable on a device whose own decimal sign is a
            // comma.
            if (decimal.TryParse(text, NumberStyles.Number, CultureInfo.InvariantCulture, out var parsed))
            {
                return Math.Max(0m, parsed);
            }

            if (!string.IsNullOrWhiteSpace(text))
            {
                // Blank text just means that no decimal was saved. Other unreadable text is copied
                // aside, and the older integer then stands in for it.
                KeepAside(VipExpDecimalKey, text);
            }

            // An old save with 250 here reads as 250. Once the setter has run, the decimal text is
            // found first and this key no longer matters.
            return Math.Max(0m, SPreferences.GetLong(VipExpKey, 0));
        }
        set => SPreferences.SetString(VipExpDecimalKey, Math.Max(0m, value).ToString(CultureInfo.InvariantCulture));
    }

    public static bool HasExperiencedMainHeroFirstBorn
    {
        // A missing flag reads as true, so a hero counts as having been through the first birth
        // unless false was written explicitly.
        get => SPreferences.GetBool(HasExperiencedMainHeroFirstBornKey, true);
        set => SPreferences.SetBool(HasExperiencedMainHeroFirstBornKey, value);
    }

    public static int MainBattleAdRewardOfferShownCount
    {
        // Floored on read as well as on write, so a negative count already in the store reads as
        // 0.
        get => Math.Max(0, SPreferences.GetInt(MainBattleAdRewardOfferShownCountKey, 0));
        set => SPreferences.SetInt(MainBattleAdRewardOfferShownCountKey, Math.Max(0, value));
    }

    public static string GetHeroAttackPowerKey(MainBattleAttackType type) => TypedKey(HeroAttackPowerPrefix, type);

    public static string GetHeroAttackPowerPercentKey(MainBattleAttackType type) =>
        TypedKey(HeroAttackPowerPercentPrefix, type);

    public static string GetHeroDefensePowerKey(MainBattleAttackType type) => TypedKey(HeroDefensePowerPrefix, type);

    public static string GetHeroDefensePowerPercentKey(MainBattleAttackType type) =>
        TypedKey(HeroDefensePowerPercentPrefix, type);

    public static HugeNumber GetHeroAttackPower(MainBattleAttackType type) =>
        GetHugeNumber(GetHeroAttackPowerKey(type), 0);

    public static void SetHeroAttackPower(MainBattleAttackType type, HugeNumber value) =>
        SPreferences.SetHugeNumber(GetHeroAttackPowerKey(type), NonNegative(value));

    public static float GetHeroAttackPowerPercent(MainBattleAttackType type)
    {
        // A type without a saved multiplier must read as 1. GetNonNegativeFloat would give 0 and
        // wipe out the attack, so the default is passed here directly.
        var value = (float)SPreferences.GetDouble(GetHeroAttackPowerPercentKey(type), DefaultAttackPowerPercent);
        return ClampMinZero(value);
    }

    public static void SetHeroAttackPowerPercent(MainBattleAttackType type, float value) =>
        SPreferences.SetDouble(GetHeroAttackPowerPercentKey(type), ClampMinZero(value));

    public static HugeNumber GetHeroDefensePower(MainBattleAttackType type) =>
        GetHugeNumber(GetHeroDefensePowerKey(type), 0);

    public static void SetHeroDefensePower(MainBattleAttackType type, HugeNumber value) =>
        SPreferences.SetHugeNumber(GetHeroDefensePowerKey(type), NonNegative(value));

    /// <summary>
    /// Missing reads as 0, which takes nothing off in HeroModel's defense formula.
    /// </summary>
    public static float GetHeroDefensePowerPercent(MainBattleAttackType type) =>
        GetNonNegativeFloat(GetHeroDefensePowerPercentKey(type));

    public static void SetHeroDefensePowerPercent(MainBattleAttackType type, float value) =>
        SPreferences.SetDouble(GetHeroDefensePowerPercentKey(type), ClampMinZero(value));

    /// <summary>
    /// Drops the damage flag, so a damaged list looks like an empty one. Code that would write the
    /// list back should use the overload that reports it.
    /// </summary>
    public static List<WeaponSaveData> GetOwnedWeapons() => GetOwnedWeapons(out _);

    /// <summary>The owned list; <paramref name="unreadable"/> tells a damaged value from an empty one.</summary>
    internal static List<WeaponSaveData> GetOwnedWeapons(out bool unreadable) =>
        ToObjectList(OwnedWeaponsKey, PlayerSaveJson.Default.ListWeaponSaveData, out unreadable);

    /// <summary>
    /// Replaces the whole stored list; null is stored as an empty one. Pass the weapons to keep
    /// along with the new ones.
    /// </summary>
    public static void SetOwnedWeapons(List<WeaponSaveData>? weapons) =>
        SPreferences.SetString(OwnedWeaponsKey,
            JsonSerializer.Serialize(weapons ?? [], PlayerSaveJson.Default.ListWeaponSaveData));

    public static List<int> GetEquippedWeaponIds() => GetEquippedWeaponIds(out _);

    /// <summary>
    /// The flag is true when text was there but gave no list, and false for a missing or blank
    /// value.
    /// </summary>
    internal static List<int> GetEquippedWeaponIds(out bool unreadable) =>
        ToObjectList(EquippedWeaponIdsKey, PlayerSaveJson.Default.ListInt32, out unreadable);

    public static void SetEquippedWeaponIds(List<int>? ids) =>
        SPreferences.SetString(EquippedWeaponIdsKey, JsonSerializer.Serialize(ids ?? [], PlayerSaveJson.Default.ListInt32));

    /// <summary>
    /// A damaged value reads as an empty list here, with the copy set aside by ToObjectList as the
    /// only sign.
    /// </summary>
    public static List<int> GetUnlockedMainHeroWeaponSlotIndexes() =>
        ToObjectList(UnlockedMainHeroWeaponSlotIndexesKey, PlayerSaveJson.Default.ListInt32, out _);

    public static void SetUnlockedMainHeroWeaponSlotIndexes(List<int>? slots) =>
        SPreferences.SetString(UnlockedMainHeroWeaponSlotIndexesKey,
            JsonSerializer.Serialize(slots ?? [], PlayerSaveJson.Default.ListInt32));

    /// <summary>The last saved hero position and island; false (origin, island 0) when none is saved or it is unusable.</summary>
    public static bool TryGetSavedMainHeroLocation(out Vector3 position, out int islandId)
    {
        // Set before the first check, so that every false return leaves the origin and island 0 in
        // the out parameters.
        position = Vector3.Zero;
        islandId = 0;
        var text = SPreferences.GetString(MainHeroLocationKey, string.Empty);
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        MainHeroLocationSaveData? data;
        try
        {
            // The JSON text "null" parses without an exception and gives null, which the check
            // below turns away.
            data = JsonSerializer.Deserialize(text, PlayerSaveJson.Default.MainHeroLocationSaveData);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            return false;
        }

        // A text without an IslandId leaves that field at 0, which is outside 1 to 3, so an
        // incomplete record is refused too.
        if (data is null || !IsFinite(new Vector3(data.X, data.Y, data.Z)) || !IsValidIslandId(data.IslandId))
        {
            return false;
        }

        position = new Vector3(data.X, data.Y, data.Z);
        islandId = data.IslandId;
        return true;
    }

    /// <summary>
    /// Writes the location and flushes the store at once; false, with nothing written, for an unusable one, and
    /// false with a warning while the store keeps it only in memory (it keeps it and tries again).
    /// </summary>
    public static bool TrySaveMainHeroLocation(Vector3 position, int islandId)
    {
        // Checked before serializing, because the JSON serializer throws on NaN and infinity by
        // default. An unusable location is also not a failed save, so it causes no warning.
        if (!IsFinite(position) || !IsValidIslandId(islandId))
        {
            return false;
        }

        try
        {
            var data = new MainHeroLocationSaveData { X = position.X, Y = position.Y, Z = position.Z, IslandId = islandId };
            SPreferences.SetString(MainHeroLocationKey,
                JsonSerializer.Serialize(data, PlayerSaveJson.Default.MainHeroLocationSaveData));
            // SetString has already handed the value to the store; the flush decides whether the
            // caller is told that it was saved.
            if (!SPreferences.Flush())
            {
                return LocationNotSaved("the store keeps it in memory only, and tries again");
            }
        }
        catch (Exception e)
        {
            // Whatever the serializer or the store throws becomes a false result, so a failed save
            // does not stop the caller's frame.
            return LocationNotSaved(e.Message);
        }

        // Arms the warning again: two failures, a success and another failure give two warnings,
        // not three.
        SLocationNotSaved = false;
        return true;
    }

    /// <summary>
    /// The battle tries again every frame after a failed save: one warning until a location save works again.
    /// </summary>
    private static bool LocationNotSaved(string why)
    {
        if (!SLocationNotSaved)
        {
            SLocationNotSaved = true;
            Debug.LogWarning("Failed to save main hero location: " + why);
        }

        return false;
    }

    /// <summary>
    /// NaN fails the comparison and becomes 0, whereas Math.Max would pass it on. Positive infinity
    /// is returned unchanged.
    /// </summary>
    public static float ClampMinZero(float value) => value > 0f ? value : 0f;

    public static float GetNonNegativeFloat(string key) => ClampMinZero((float)SPreferences.GetDouble(key, 0));

    public static bool IsFinite(Vector3 position) =>
        float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z);

    /// <summary>
    /// Both bounds are valid ids; 0, the value given out when no location is found, is not.
    /// </summary>
    public static bool IsValidIslandId(int islandId) => islandId is >= FirstIslandId and <= LastIslandId;

    /// <summary>Whether the store holds any hero progress (more than the version and the two balances).</summary>
    internal static bool HasHeroProgress()
    {
        // The store lists its keys by value type, so the five lists are joined to look at them
        // all.
        var keys = SPreferences.GetAllKeys();
        foreach (var key in keys.StringKeys.Concat(keys.IntKeys).Concat(keys.LongKeys).Concat(keys.DoubleKeys)
                     .Concat(keys.BoolKeys))
        {
            // The presence of a key counts, not its value: a hero level saved as 0 is progress. A
            // store with just Diamond and a kept-aside copy of OwnedWeapons has none, since names
            // with the suffix are skipped.
            if (key is not (SaveVersionKey or DiamondKey or VipExpDecimalKey or VipExpKey)
                && !key.Contains(CorruptSuffix, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    internal static bool HasKey(string key) => SPreferences.ContainsKey(key);

    /// <summary>A big number; unreadable text is kept aside and reads as the default instead of stopping the load.</summary>
    private static HugeNumber GetHugeNumber(string key, HugeNumber defaultValue)
    {
        // Read as plain text first, so that the raw value is at hand for KeepAside if it does not
        // parse.
        var text = SPreferences.GetString(key, string.Empty);
        if (string.IsNullOrEmpty(text))
        {
            return defaultValue;
        }

        try
        {
            // Only a FormatException counts as unreadable text; another exception goes on to the
            // caller.
            return HugeNumber.FromStoreString(text);
        }
        catch (FormatException)
        {
            KeepAside(key, text);
            return defaultValue;
        }
    }

    private static List<T> ToObjectList<T>(string key, System.Text.Json.Serialization.Metadata.JsonTypeInfo<List<T>> info,
        out bool unreadable)
    {
        unreadable = false;
        // A missing key takes the normal path as "[]" and gives an empty list that is not marked
        // unreadable.
        var text = SPreferences.GetString(key, "[]");
        if (string.IsNullOrWhiteSpace(text))
        {
            return [];
        }

        try
        {
            var list = JsonSerializer.Deserialize(text, info);
            // The text "null" parses to no list at all. It falls through to the damaged case, so
            // callers get a list and never null.
            if (list is not null)
            {
                return list;
            }
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            // falls through to keep the text aside
        }

        unreadable = true;
        // The damaged text also stays under its own key until the next write there; this copy is
        // what outlives that write.
        KeepAside(key, text);
        return [];
    }

    /// <summary>Copies an unreadable value to a key of its own, once per value and run, and warns.</summary>
    private static void KeepAside(string key, string raw)
    {
        lock (SKeptAside)
        {
            // Key and text together identify a value, so the same bad text under two keys gets two
            // copies. The lock covers just this set and is released before the store is written.
            if (!SKeptAside.Add(key + "\n" + raw))
            {
                return;
            }
        }

        // UTC time down to the millisecond keeps copies of different bad values of one key apart,
        // and the names sort by time.
        var asideKey = key + CorruptSuffix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        SPreferences.SetString(asideKey, raw);
        Debug.LogWarning("PlayerPreference: unreadable value of " + key + " kept as " + asideKey + ", reading the default.");
    }

    /// <summary>Forgets which values were kept aside, for a store emptied under a running process.</summary>
    internal static void ResetKeptAside()
    {
        // Without this, a value already seen in this run would not be copied again after the store
        // was emptied, and its only copy would be gone.
        lock (SKeptAside)
        {
            SKeptAside.Clear();
        }
    }

    /// <summary>
    /// The number is used, not the member name: renaming an attack type leaves saves intact, while
    /// renumbering one makes its saved values unreachable or gives them to another type.
    /// </summary>
    private static string TypedKey(string prefix, MainBattleAttackType type) =>
        prefix + ((int)type).ToString(CultureInfo.InvariantCulture);

    private static HugeNumber NonNegative(HugeNumber value) => value < 0 ? 0 : value;
}
