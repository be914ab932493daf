using System.Globalization;
using Engine;
using ZamoPreferences;

namespace MainBattle.Preference;

/// <summary>
/// The battle's persistent rules in the store "MainBattle": per monster its daily respawn quota, pending respawn,
/// killed-once, permanently-dead and special-reward flags, per island its unlock flag. One key per entity: a fixed
/// prefix followed by the entity's decimal id. Every write goes through to the store at once.
/// A stored value that cannot be read as its key's type (or a day key or instant that is no date) reads as that
/// key's default with one warning; it is left in place until the key is written again.
/// </summary>
public static class MainBattlePreference
{
    public const string StoreName = "MainBattle";

    public const string MonsterRefreshDayPrefix = "MonsterRefreshDay_";
    public const string MonsterRemainingRefreshTimesPrefix = "MonsterRemainingRefreshTimes_";
    public const string MonsterPermanentlyDeadPrefix = "MonsterPermanentlyDead_";
    public const string MonsterKilledOncePrefix = "MonsterKilledOnce_";
    public const string MonsterSpecialRewardClaimedPrefix = "MonsterSpecialRewardClaimed_";
    public const string IslandUnlockedPrefix = "IslandUnlocked_";
    public const string MonsterRespawnPendingPrefix = "MonsterRespawnPending_";
    public const string MonsterRespawnStartedUtcTicksPrefix = "MonsterRespawnStartedUtcTicks_";
    public const string MonsterRespawnReadyUtcTicksPrefix = "MonsterRespawnReadyUtcTicks_";

    private const string KeyFormat = "{0}{1}";

    private static readonly Preferences SPreferences = new(StoreName);

    // keys already reported unreadable: one warning each until they are written again
    private static readonly HashSet<string> SWarnedKeys = new(StringComparer.Ordinal);

    public static Preferences GetPreference() => SPreferences;

    /// <summary>year × 10000 + month × 100 + day of the instant's UTC date.</summary>
    public static int GetUtcDayKey(DateTime instant)
    {
        var utc = ToUtc(instant);
        return utc.Year * 10000 + utc.Month * 100 + utc.Day;
    }

    /// <summary>00:00 UTC of the day after the instant's UTC date.</summary>
    public static DateTime GetNextUtcDayStart(DateTime instant)
    {
        var date = ToUtc(instant).Date;
        return date.Ticks >= DateTime.MaxValue.Date.Ticks
            ? DateTime.SpecifyKind(DateTime.MaxValue, DateTimeKind.Utc)
            : DateTime.SpecifyKind(date.AddDays(1), DateTimeKind.Utc);
    }

    /// <summary>
    /// Grants the day's quota on the first call of a UTC day later than the one last granted. A day that is not
    /// later (the device clock was set back) grants nothing. A granted day ahead of today (the clock stood ahead
    /// once) becomes today, already granted, with one warning: the next real day refills.
    /// </summary>
    public static bool EnsureMonsterDailyRefresh(int monsterId, int refreshTimesPerDay, DateTime utcNow)
    {
        var today = GetUtcDayKey(utcNow);
        var key = GetMonsterRefreshDayKey(monsterId);
        var granted = Common.Preference.StoredUtcDay.Effective(GetRefreshDay(monsterId), today, key,
            day => Write(key, k => SPreferences.SetInt(k, day)));
        if (today <= granted)
        {
            return false;
        }

        Write(key, k => SPreferences.SetInt(k, today));
        Write(GetMonsterRemainingRefreshTimesKey(monsterId), k => SPreferences.SetInt(k, Math.Max(0, refreshTimesPerDay)));
        return true;
    }

    /// <summary>The stored count, never below 0; the second argument does not change the result.</summary>
    public static int GetMonsterRemainingRefreshTimes(int monsterId, int refreshTimesPerDay) =>
        Math.Max(0, ReadInt(GetMonsterRemainingRefreshTimesKey(monsterId), 0));

    public static bool TryConsumeMonsterRefreshTime(int monsterId, int refreshTimesPerDay)
    {
        if (refreshTimesPerDay <= 0)
        {
            return false;
        }

        var remaining = GetMonsterRemainingRefreshTimes(monsterId, refreshTimesPerDay);
        if (remaining <= 0)
        {
            return false;
        }

        Write(GetMonsterRemainingRefreshTimesKey(monsterId), k => SPreferences.SetInt(k, remaining - 1));
        return true;
    }

    public static bool IsMonsterPermanentlyDead(int monsterId) => ReadBool(GetMonsterPermanentlyDeadKey(monsterId));

    public static void SetMonsterPermanentlyDead(int monsterId, bool value) =>
        WriteBool(GetMonsterPermanentlyDeadKey(monsterId), value);

    public static bool IsMonsterKilledOnce(int monsterId) => ReadBool(GetMonsterKilledOnceKey(monsterId));

    public static void SetMonsterKilledOnce(int monsterId, bool value) =>
        WriteBool(GetMonsterKilledOnceKey(monsterId), value);

    public static bool IsMonsterSpecialRewardClaimed(int monsterId) =>
        ReadBool(GetMonsterSpecialRewardClaimedKey(monsterId));

    public static void SetMonsterSpecialRewardClaimed(int monsterId, bool value) =>
        WriteBool(GetMonsterSpecialRewardClaimedKey(monsterId), value);

    public static bool IsIslandUnlocked(int islandId) => ReadBool(GetIslandUnlockedKey(islandId));

    public static void SetIslandUnlocked(int islandId, bool value) => WriteBool(GetIslandUnlockedKey(islandId), value);

    public static bool IsMonsterRespawnPending(int monsterId) => ReadBool(GetMonsterRespawnPendingKey(monsterId));

    /// <summary>The stored due instant in UTC; <see cref="DateTime.MinValue"/> when none is stored.</summary>
    public static DateTime GetMonsterRespawnReadyUtc(int monsterId) =>
        ReadInstant(GetMonsterRespawnReadyUtcTicksKey(monsterId));

    /// <summary>When the pending respawn was scheduled, in UTC; <see cref="DateTime.MinValue"/> when none.</summary>
    public static DateTime GetMonsterRespawnStartedUtc(int monsterId) =>
        ReadInstant(GetMonsterRespawnStartedUtcTicksKey(monsterId));

    /// <summary>Pending flag, then the start (the device's UTC time when none is given), then the due instant.</summary>
    public static void SetMonsterRespawnPending(int monsterId, DateTime readyUtc, DateTime? startedUtc = null)
    {
        var started = ToUtc(startedUtc ?? App.DeviceClock.UtcNow);
        WriteBool(GetMonsterRespawnPendingKey(monsterId), true);
        Write(GetMonsterRespawnStartedUtcTicksKey(monsterId), k => SPreferences.SetLong(k, started.Ticks));
        Write(GetMonsterRespawnReadyUtcTicksKey(monsterId), k => SPreferences.SetLong(k, ToUtc(readyUtc).Ticks));
    }

    public static void ClearMonsterRespawnPending(int monsterId)
    {
        WriteBool(GetMonsterRespawnPendingKey(monsterId), false);
        Write(GetMonsterRespawnStartedUtcTicksKey(monsterId), k => SPreferences.SetLong(k, 0));
        Write(GetMonsterRespawnReadyUtcTicksKey(monsterId), k => SPreferences.SetLong(k, 0));
    }

    public static string GetMonsterRefreshDayKey(int monsterId) => Key(MonsterRefreshDayPrefix, monsterId);

    public static string GetMonsterRemainingRefreshTimesKey(int monsterId) =>
        Key(MonsterRemainingRefreshTimesPrefix, monsterId);

    public static string GetMonsterPermanentlyDeadKey(int monsterId) => Key(MonsterPermanentlyDeadPrefix, monsterId);

    public static string GetMonsterKilledOnceKey(int monsterId) => Key(MonsterKilledOncePrefix, monsterId);

    public static string GetMonsterSpecialRewardClaimedKey(int monsterId) =>
        Key(MonsterSpecialRewardClaimedPrefix, monsterId);

    public static string GetIslandUnlockedKey(int islandId) => Key(IslandUnlockedPrefix, islandId);

    public static string GetMonsterRespawnPendingKey(int monsterId) => Key(MonsterRespawnPendingPrefix, monsterId);

    public static string GetMonsterRespawnStartedUtcTicksKey(int monsterId) =>
        Key(MonsterRespawnStartedUtcTicksPrefix, monsterId);

    public static string GetMonsterRespawnReadyUtcTicksKey(int monsterId) =>
        Key(MonsterRespawnReadyUtcTicksPrefix, monsterId);

    /// <summary>Empties the store and forgets the warnings given (tests start from a clean store).</summary>
    internal static void ClearAll()
    {
        var keys = SPreferences.GetAllKeys();
        foreach (var key in keys.StringKeys.Concat(keys.IntKeys).Concat(keys.LongKeys).Concat(keys.DoubleKeys)
                     .Concat(keys.BoolKeys).ToList())
        {
            SPreferences.RemoveKey(key);
        }

        lock (SWarnedKeys)
        {
            SWarnedKeys.Clear();
        }
    }

    private static string Key(string prefix, int id) =>
        string.Format(CultureInfo.InvariantCulture, KeyFormat, prefix, id);

    private static DateTime ToUtc(DateTime instant) =>
        instant.Kind switch
        {
            DateTimeKind.Utc => instant,
            DateTimeKind.Local => instant.ToUniversalTime(),
            _ => DateTime.SpecifyKind(instant, DateTimeKind.Utc),
        };

    private static int GetRefreshDay(int monsterId)
    {
        var key = GetMonsterRefreshDayKey(monsterId);
        var day = ReadInt(key, 0);
        if (day == 0 || IsDayKey(day))
        {
            return day;
        }

        // a day that is no date would hold the quota back for good (or grant it forever)
        WarnUnreadable(key, day.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private static bool IsDayKey(int day)
    {
        var year = day / 10000;
        var month = day / 100 % 100;
        var dayOfMonth = day % 100;
        return year is >= 1 and <= 9999 && month is >= 1 and <= 12 && dayOfMonth >= 1
               && dayOfMonth <= DateTime.DaysInMonth(year, month);
    }

    private static DateTime ReadInstant(string key)
    {
        var ticks = ReadLong(key, 0);
        if (ticks <= 0)
        {
            return DateTime.MinValue;
        }

        if (ticks > DateTime.MaxValue.Ticks)
        {
            WarnUnreadable(key, ticks.ToString(CultureInfo.InvariantCulture));
            return DateTime.MinValue;
        }

        return new DateTime(ticks, DateTimeKind.Utc);
    }

    private static int ReadInt(string key, int defaultValue)
    {
        var value = SPreferences.GetInt(key, defaultValue);
        if (value == defaultValue && HoldsAnotherType(key, () => SPreferences.GetInt(key, defaultValue + 1) == defaultValue + 1))
        {
            WarnUnreadable(key, null);
        }

        return value;
    }

    private static long ReadLong(string key, long defaultValue)
    {
        var value = SPreferences.GetLong(key, defaultValue);
        if (value == defaultValue && HoldsAnotherType(key, () => SPreferences.GetLong(key, defaultValue + 1) == defaultValue + 1))
        {
            WarnUnreadable(key, null);
        }

        return value;
    }

    private static bool ReadBool(string key)
    {
        var value = SPreferences.GetBool(key, false);
        if (!value && HoldsAnotherType(key, () => SPreferences.GetBool(key, true)))
        {
            WarnUnreadable(key, null);
        }

        return value;
    }

    // the store answers a value of another type with the caller's default: a second default tells it apart
    private static bool HoldsAnotherType(string key, Func<bool> answersSecondDefault) =>
        !IsWarned(key) && SPreferences.ContainsKey(key) && answersSecondDefault();

    private static bool IsWarned(string key)
    {
        lock (SWarnedKeys)
        {
            return SWarnedKeys.Contains(key);
        }
    }

    private static void WarnUnreadable(string key, string? value)
    {
        lock (SWarnedKeys)
        {
            if (!SWarnedKeys.Add(key))
            {
                return;
            }
        }

        Debug.LogWarning("MainBattlePreference: unreadable value" + (value is null ? string.Empty : " " + value)
                         + " for key " + key + ", using its default.");
    }

    private static void WriteBool(string key, bool value) => Write(key, k => SPreferences.SetBool(k, value));

    private static void Write(string key, Action<string> write)
    {
        write(key);
        lock (SWarnedKeys)
        {
            SWarnedKeys.Remove(key);
        }
    }
}
