using ZamoAds;

namespace ZamoFramework;

/// <summary>
/// The ad policy's developer switches read through <see cref="CommonPreferences"/>, the object the developer
/// console writes, so a switch flipped in the console holds for the very next load or show.
/// </summary>
public sealed class CommonAdsSwitches : IAdsDeveloperSwitches
{
    public static readonly CommonAdsSwitches Instance = new();

    private CommonAdsSwitches()
    {
    }

    public bool DebugEnabled => CommonPreferences.DebugEnabled;

    public bool TestAdsEnabled => CommonPreferences.TestAdsEnabled;

    public bool ToastAdInfo => CommonPreferences.ToastAdInfo;

    public bool TestAdsUmp => CommonPreferences.TestAdsUmp;

    public bool IsDisabled(AdType adType) => adType switch
    {
        AdType.Interstitial => CommonPreferences.DisableAdsInterstitial,
        AdType.Rewarded => CommonPreferences.DisableAdsRewarded,
        AdType.Banner => CommonPreferences.DisableAdsBanner,
        AdType.AppOpen => CommonPreferences.DisableAdsAppOpen,
        _ => false,
    };
}
