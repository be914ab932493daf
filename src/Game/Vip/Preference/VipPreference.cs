using Common.Preference;
using ZamoPreferences;

namespace Vip.Preference;

/// <summary>The store "Vip": the UTC day key of the last daily chest claimed.</summary>
public static class VipPreference
{
    public const string LastDailyChestClaimUtcDateKey = "LastDailyChestClaimUtcDate";

    internal static Preferences Store { get; } = new("Vip");

    public static int LastDailyChestClaimDayKey => Store.GetInt(LastDailyChestClaimUtcDateKey, 0);

    /// <summary>
    /// Claimed unless today is later than the day stored: a clock set back to an earlier day finds today's chest
    /// taken. A claim stored ahead of today (the clock stood ahead once) becomes today's.
    /// </summary>
    public static bool IsDailyChestClaimed(DateTime utcNow)
    {
        var today = GetUtcDateKey(utcNow);
        return today <= StoredUtcDay.Effective(LastDailyChestClaimDayKey, today, LastDailyChestClaimUtcDateKey,
            static day => Store.SetInt(LastDailyChestClaimUtcDateKey, day));
    }

    public static void MarkDailyChestClaimed(DateTime utcNow) =>
        Store.SetInt(LastDailyChestClaimUtcDateKey, GetUtcDateKey(utcNow));

    /// <summary>year × 10000 + month × 100 + day of the UTC date; a time not marked UTC is taken as local.</summary>
    public static int GetUtcDateKey(DateTime time)
    {
        var utc = time.Kind == DateTimeKind.Utc ? time : time.ToUniversalTime();
        return (utc.Year * 10000) + (utc.Month * 100) + utc.Day;
    }
}
