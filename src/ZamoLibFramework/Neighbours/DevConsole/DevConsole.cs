/*
 * Gives the console's pages one shared access point to the host application. The host implements
 * ICallback, whose members supply values, settable switches and actions, and hands it to
 * Initialize; pages then reach it through Instance and Callback. Callback is null until Initialize
 * has run, so readers must allow for that.
 */
using Engine.UI;

namespace ZamoDevConsole;

/// <summary>The developer console until it is built: it keeps its callback and shows nothing.</summary>
public sealed class DevConsole
{
    private static DevConsole? s_instance;

    /// <summary>
    /// Private, so the one instance comes from Instance, which creates it on first access.
    /// </summary>
    private DevConsole()
    {
    }

    /// <summary>What the console's pages read and switch, and nothing else.</summary>
    public interface ICallback
    {
        DateTime BuildTime { get; }

        DateTime FreshInstallTime { get; }

        int FreshInstallVersionCode { get; }

        string? InstallReferrer { get; }

        int LaunchTimes { get; set; }

        bool DebugEnabled { get; set; }

        bool LogViewEnabled { get; set; }

        int RemoteConfigVersion { get; }

        DateTime RemoteConfigVersionRefreshedTime { get; }

        /// <summary>
        /// Three-valued: null is distinct from both true and false, so an implementation must keep
        /// all three apart.
        /// </summary>
        bool? NoAdsOverride { get; set; }

        bool UseTestAds { get; set; }

        bool ToastAdInfo { get; set; }

        bool DisableAdsRewarded { get; set; }

        bool DisableAdsInterstitial { get; set; }

        bool DisableAdsBanner { get; set; }

        bool DisableAdsAppOpen { get; set; }

        string FacebookAppId { get; }

        string FacebookAppClientToken { get; }

        bool RemoteConfigTestMode { get; set; }

        bool RemoteConfigNullInstanceTestMode { get; set; }

        bool ForceRightToLeftLayout { get; set; }

        bool DevIndicatorEnabled { get; set; }

        string? CloudMessageToken { get; }

        Dictionary<string, string> SdkVersions { get; }

        List<Type> DicDataMainClasses { get; }

        bool IsTestAdsUmpEnabled { get; set; }

        string AdsUmpTCString { get; }

        string AppInstaller { get; }

        string Manufacturer { get; }

        void ShowLogView(Canvas canvas);

        Task<bool> RefreshRemoteConfig();

        void ShowInterstitialAd();

        void ShowRewardedAd();

        void ShowAppOpenAd();

        void ShowBannerAd();

        void DestroyBannerAd();

        void OpenAdMediationTestSuite();

        void MakeNativeCrash();

        void ShowGameDevPage(Canvas canvas);

        void ResetAdsUmp();
    }

    public static DevConsole Instance => s_instance ??= new DevConsole();

    public ICallback? Callback { get; private set; }

    /// <summary>
    /// Rejects null before assigning, so a failed call leaves the earlier callback in place. A
    /// later valid call replaces it, and readers that fetch Callback afresh see the new one.
    /// </summary>
    public void Initialize(ICallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Callback = callback;
    }
}
