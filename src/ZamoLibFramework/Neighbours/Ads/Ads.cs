using Engine;
using ZamoLog;

namespace ZamoAds;

/// <summary>
/// The ads facade until the ads library is in: there is no mediation on the desktop, so it never initialises, loads
/// nothing and has no ad ready; the calls are counted so the start-up can be checked.
/// </summary>
public sealed class Ads
{
    private static Ads? s_instance;

    static Ads() => EngineRuntime.StateReset += static () => s_instance = null;

    private Ads()
    {
    }

    public static Ads Instance => s_instance ??= new Ads();

    public bool IsInitialized => false;

    public int LoadAdsCalls { get; private set; }

    public int LoadAppOpenAdCalls { get; private set; }

    public void LoadAds()
    {
        LoadAdsCalls++;
        Log.D("Not initialized, skip LoadAds");
    }

    public void LoadAppOpenAd() => LoadAppOpenAdCalls++;

    public bool IsInterstitialAdReady => false;

    public bool IsRewardedAdReady => false;

    public bool IsAppOpenAdReady => false;

    /// <summary>The mediation's own logging; nothing to pass it to yet.</summary>
    public bool MediationLogEnabled { get; set; }

    public void ShowInterstitialAd(string scene, Action<AdNotShowReason>? onFailedToShow) =>
        onFailedToShow?.Invoke(AdNotShowReason.NotInitialized);

    public void ShowRewardedAd(string scene, Action? onUserRewarded, Action<AdNotShowReason>? onFailedToShow) =>
        onFailedToShow?.Invoke(AdNotShowReason.NotInitialized);

    public void ShowAppOpenAd(string scene, Action? onShown, Action<AdNotShowReason>? onFailedToShow) =>
        onFailedToShow?.Invoke(AdNotShowReason.NotInitialized);

    public void ShowBannerAd(string scene, Color? background, Action? onShown, Action<AdNotShowReason>? onFailedToShow) =>
        onFailedToShow?.Invoke(AdNotShowReason.NotInitialized);

    public void DestroyBannerAd()
    {
    }

    public void OpenTestSuite()
    {
    }
}
