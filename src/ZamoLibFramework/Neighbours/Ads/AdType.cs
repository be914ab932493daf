namespace ZamoAds;

public enum AdType
{
    Interstitial = 0,
    Rewarded = 1,
    Banner = 2,
    AppOpen = 3,
}

/// <summary>Why an ad was not shown. NotInitialized also rides along with an allowed decision.</summary>
public enum AdNotShowReason
{
    NotInitialized = 0,
    NoAdVIP = 1,
    NotReady = 2,
    FailToShow = 3,
    WithinInterval = 4,
    Skipped = 5,
}
