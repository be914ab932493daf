/*
 * Lists the ad formats and the reasons an ad was not shown, with extension methods that turn each
 * into fixed text. The names are spelled out in switches, so renaming an enum member leaves the
 * text as it is, and a new member reads "Unknown" until it is added there.
 */
namespace ZamoAds;

public enum AdType
{
    Interstitial = 0,
    Rewarded = 1,
    Banner = 2,
    AppOpen = 3,
}

public static class AdTypeExtensions
{
    public static string GetName(this AdType adType) => adType switch
    {
        AdType.Interstitial => "Interstitial",
        AdType.Rewarded => "Rewarded",
        AdType.Banner => "Banner",
        AdType.AppOpen => "AppOpen",
        _ => "Unknown",
    };

    /// <summary>
    /// App-open takes two letters, "AO"; the other known formats take one.
    /// </summary>
    public static string GetShortName(this AdType adType) => adType switch
    {
        AdType.Interstitial => "I",
        AdType.Rewarded => "R",
        AdType.Banner => "B",
        AdType.AppOpen => "AO",
        _ => "Unknown",
    };
}

/// <summary>Why an ad was not shown. NotInitialized also rides along with an allowed decision.</summary>
public enum AdNotShowReason
{
    /// <summary>
    /// Being zero, this is also the reason in a defaulted decision tuple.
    /// </summary>
    NotInitialized = 0,
    NoAdVIP = 1,
    NotReady = 2,
    FailToShow = 3,
    WithinInterval = 4,
    Skipped = 5,
}

public static class AdNotShowReasonExtensions
{
    public static string GetName(this AdNotShowReason reason) => reason switch
    {
        AdNotShowReason.NotInitialized => "NotInitialized",
        AdNotShowReason.NoAdVIP => "NoAdVIP",
        AdNotShowReason.NotReady => "NotReady",
        AdNotShowReason.FailToShow => "FailToShow",
        AdNotShowReason.WithinInterval => "WithinInterval",
        AdNotShowReason.Skipped => "Skipped",
        _ => "Unknown",
    };
}
