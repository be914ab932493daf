using System.Globalization;
using ZamoPreferences;

namespace App;

/// <summary>The player statistics and the developer flag, in the store "App". Counters never read below 0.</summary>
public static class AppPreference
{
    private const string TotalForegroundDurationSecondsKey = "TotalForegroundDurationSeconds";
    private const string LastLoginUtcDateKey = "LastLoginUtcDate";
    private const string PlayerTotalDaysKey = "PlayerTotalDays";
    private const string PlayerTotalDeathKey = "PlayerTotalDeath";
    private const string AdWatchTimesKey = "AdWatchTimes";
    private const string PaymentAmountUsdKey = "PaymentAmountUsd";
    private const string DevConsoleEnabledKey = "DevConsoleEnabled";

    internal static Preferences Store { get; } = new("App");

    /// <summary>Seconds; a stored value that is negative or not a number reads as 0.</summary>
    public static double TotalForegroundDurationSeconds
    {
        get => NonNegative(Store.GetDouble(TotalForegroundDurationSecondsKey, 0));
        set => Store.SetDouble(TotalForegroundDurationSecondsKey, NonNegative(value));
    }

    /// <summary>The last UTC day played, "yyyyMMdd"; empty before the first.</summary>
    public static string LastLoginUtcDate
    {
        get => Store.GetString(LastLoginUtcDateKey, string.Empty);
        set => Store.SetString(LastLoginUtcDateKey, value ?? string.Empty);
    }

    public static int PlayerTotalDays
    {
        get => Math.Max(0, Store.GetInt(PlayerTotalDaysKey, 0));
        set => Store.SetInt(PlayerTotalDaysKey, Math.Max(0, value));
    }

    public static int PlayerTotalDeath
    {
        get => Math.Max(0, Store.GetInt(PlayerTotalDeathKey, 0));
        set => Store.SetInt(PlayerTotalDeathKey, Math.Max(0, value));
    }

    public static int AdWatchTimes
    {
        get => Math.Max(0, Store.GetInt(AdWatchTimesKey, 0));
        set => Store.SetInt(AdWatchTimesKey, Math.Max(0, value));
    }

    /// <summary>US dollars, kept as invariant text so no binary rounding creeps in; unreadable text reads as 0.</summary>
    public static decimal PaymentAmountUsd
    {
        get => decimal.TryParse(Store.GetString(PaymentAmountUsdKey, string.Empty), NumberStyles.Number,
            CultureInfo.InvariantCulture, out var amount)
            ? Math.Max(0m, amount)
            : 0m;
        set => Store.SetString(PaymentAmountUsdKey, Math.Max(0m, value).ToString(CultureInfo.InvariantCulture));
    }

    public static bool DevConsoleEnabled
    {
        get => Store.GetBool(DevConsoleEnabledKey, false);
        set => Store.SetBool(DevConsoleEnabledKey, value);
    }

    private static double NonNegative(double value) => double.IsNaN(value) ? 0 : Math.Max(0, value);
}
