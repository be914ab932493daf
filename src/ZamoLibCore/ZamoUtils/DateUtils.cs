using System.Globalization;

namespace ZamoUtils;

/// <summary>Time constants, duration texts, tick and Unix-time conversions.</summary>
public static class DateUtils
{
    public const long SecondInMillis = 1_000;
    public const long MinuteInMillis = 60_000;
    public const long HourInMillis = 3_600_000;
    public const long DayInMillis = 86_400_000;
    public const long WeekInMillis = 604_800_000;
    public const long MinuteInSecs = 60;
    public const long HourInSecs = 3_600;
    public const long DayInSecs = 86_400;

    private static readonly DateTime UnixEpoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Unspecified);

    public static CultureInfo EnCultureInfo { get; } = CultureInfo.GetCultureInfo("en-US");

    /// <summary>Fills {0} days, {1} hours, {2} minutes and {3} seconds (fraction kept) into the format.</summary>
    public static string GetTimeDurationStr(float second, string format)
    {
        var days = (int)(second / DayInSecs);
        second -= days * DayInSecs;
        var hours = (int)(second / HourInSecs);
        second -= hours * HourInSecs;
        var minutes = (int)(second / MinuteInSecs);
        var seconds = second - minutes * MinuteInSecs;
        return string.Format(EnCultureInfo, format, days, hours, minutes, seconds);
    }

    public static string GetTimeDurationStr(double second, string format) => GetTimeDurationStr((float)second, format);

    public static long NowUtcTick() => DateTime.UtcNow.Ticks;

    /// <summary>Ticks of the value in UTC; local and unspecified values are taken as device-local time.</summary>
    public static long GetUtcTick(DateTime dateTime) => dateTime.ToUniversalTime().Ticks;

    public static DateTime TicksToUtcDateTime(long ticks) => new(ticks, DateTimeKind.Utc);

    public static DateTime TicksToLocalDateTime(long ticks) => TicksToUtcDateTime(ticks).ToLocalTime();

    /// <summary>UTC wall-clock time of unspecified kind.</summary>
    public static DateTime MillisecondTicksToUnixDateTime(long milliseconds) => UnixEpoch.AddMilliseconds(milliseconds);

    /// <summary>Milliseconds since the Unix epoch of the value's wall-clock reading, whatever its kind.</summary>
    public static long ToUnixTimeMilliseconds(DateTime dateTime) =>
        (dateTime.Ticks - UnixEpoch.Ticks) / TimeSpan.TicksPerMillisecond;

    /// <summary>Parses month-before-day en-US text; no text gives 0001-01-01 00:00:00.</summary>
    public static DateTime GetDateTime(string? text) =>
        string.IsNullOrEmpty(text) ? DateTime.MinValue : DateTime.Parse(text, EnCultureInfo);
}
