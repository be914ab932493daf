namespace ZamoAds;

/// <summary>The bridge to one mediation SDK; it makes its four providers once and hands out the same ones.</summary>
public interface IAdMediation
{
    string Name { get; }

    bool LogEnabled { get; set; }

    /// <summary>Asks for test ads.</summary>
    bool TestAdsEnabled { set; }

    /// <summary>Starts the SDK; the action runs on the main thread once it has started.</summary>
    void Initialize(Action? onAdMediationInitialized);

    void OpenTestSuite();

    /// <summary>Hands the player's privacy answers to the SDK before it starts.</summary>
    void GrantPrivacySettings();

    Ads.IInterstitialAdProvider InterstitialAdProvider();

    Ads.IRewardedAdProvider RewardedAdProvider();

    Ads.IBannerAdProvider BannerAdProvider();

    Ads.IAppOpenAdProvider AppOpenAdProvider();
}

/// <summary>The application's say over every load and show.</summary>
public interface IAdsCallback
{
    bool ShouldLoadAd(AdType adType);

    (bool Allowed, AdNotShowReason Reason) ShouldShowAd(AdType adType, string? scene);
}
