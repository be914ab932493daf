using System.Globalization;

namespace Shop;

/// <summary>The time left until free goods come back at the next UTC midnight.</summary>
public static class ShopFreeRefreshCountdown
{
    public static int GetUtcDayKey(DateTime time) => Vip.Preference.VipPreference.GetUtcDateKey(time);

    public static TimeSpan GetRemaining(DateTime time)
    {
        var utc = time.Kind == DateTimeKind.Utc ? time : time.ToUniversalTime();
        return utc.Date.AddDays(1) - utc;
    }

    /// <summary>"1H 2M 5S", "1M 5S" or "5S", from the seconds rounded up.</summary>
    public static string Format(TimeSpan remaining)
    {
        var s = (long)Math.Max(0, Math.Ceiling(remaining.TotalSeconds));
        var (h, m, sec) = (s / 3600, s % 3600 / 60, s % 60);
        return s >= 3600 ? string.Format(CultureInfo.InvariantCulture, "{0}H {1}M {2}S", h, m, sec)
            : s >= 60 ? string.Format(CultureInfo.InvariantCulture, "{0}M {1}S", m, sec)
            : string.Format(CultureInfo.InvariantCulture, "{0}S", sec);
    }
}
