using ZamoAds;
using ZamoAds.Max;
using ZamoPreferences;
using ZamoUtils;

namespace ZamoFramework;

/// <summary>The developer's override of the game's ad decisions; kept in memory only.</summary>
public enum NoAdsAble
{
    /// <summary>Follow the rules.</summary>
    None = 0,

    /// <summary>No ads: nothing is loaded or shown.</summary>
    Enabled = 1,

    /// <summary>Ads forced: every load and show is allowed.</summary>
    Disabled = 2,
}

/// <summary>The developer switches the ad policy reads.</summary>
public interface IAdsDeveloperSwitches
{
    bool DebugEnabled { get; }

    bool TestAdsEnabled { get; }

    bool ToastAdInfo { get; }

    bool TestAdsUmp { get; }

    bool IsDisabled(AdType adType);
}

/// <summary>The switches as the developer console stores them (store "ZamoCommon").</summary>
public sealed class AdsDeveloperSwitches : IAdsDeveloperSwitches
{
    public const string StoreName = "ZamoCommon";

    private readonly Preferences _store = new(StoreName);

    public bool DebugEnabled => _store.GetBool("debug_enabled", CommonUtils.IsDebugBuild);

    public bool TestAdsEnabled => _store.GetBool("test_ads_enabled", CommonUtils.IsDebugBuild);

    public bool ToastAdInfo => _store.GetBool("toast_ad_info", CommonUtils.IsDebugBuild);

    public bool TestAdsUmp => _store.GetBool("test_ads_ump", false);

    public bool IsDisabled(AdType adType) => adType switch
    {
        AdType.Interstitial => _store.GetBool("disable_ads_interstitial", false),
        AdType.Rewarded => _store.GetBool("disable_ads_rewarded", false),
        AdType.Banner => _store.GetBool("disable_ads_banner", false),
        AdType.AppOpen => _store.GetBool("disable_ads_app_open", false),
        _ => false,
    };
}

/// <summary>What the start-up hands the ad policy: the SDK key, the default ad unit ids and the switches.</summary>
public sealed class AdsControllerConfig
{
    public string SdkKey { get; init; } = string.Empty;

    public string? DefaultInterstitialAdUnitId { get; init; }

    public string? DefaultRewardedAdUnitId { get; init; }

    public string? DefaultBannerAdUnitId { get; init; }

    public string? DefaultAppOpenAdUnitId { get; init; }

    public IAdsDeveloperSwitches Switches { get; init; } = new AdsDeveloperSwitches();

    /// <summary>Makes the mediation adapter from the SDK key.</summary>
    public Func<string, IAdMediation> CreateMediation { get; init; } = static key => new MaxAdMediation(key);
}
