using App;

namespace Game.Tests.App;

/// <summary>The "App" store lives for the process: each test starts it empty.</summary>
internal static class AppStore
{
    private static readonly string[] Keys =
    [
        "TotalForegroundDurationSeconds", "LastLoginUtcDate", "PlayerTotalDays", "PlayerTotalDeath", "AdWatchTimes",
        "PaymentAmountUsd", "DevConsoleEnabled",
    ];

    public static void Clear()
    {
        foreach (var key in Keys)
        {
            AppPreference.Store.RemoveKey(key);
        }
    }

    public static void SetRaw(string key, string value) => AppPreference.Store.SetString(key, value);
}
