/*
 * Connects the developer console to the running framework: properties expose stored preferences,
 * remote-config state and device facts, and methods trigger test ads and tools. MainApplication
 * hands the instance from its config to DevConsole.Initialize during start-up. Most switches only
 * write to CommonPreferences, where CommonAdsSwitches and the start-up stages read them later;
 * debug, log view and right-to-left layout also push the change to live objects. The ad methods go
 * through Ads.Instance with test scene names and report failures by toast or log.
 */
using Engine;
using Engine.UI;
using ZamoAds;
using ZamoDevConsole;
using ZamoUI.LogView;
using ZamoLog;
using ZamoNotification;
using ZamoRemoteConfig;
using ZamoUtils;

namespace ZamoFramework;

/// <summary>
/// What the developer console reads and switches, mapped onto the framework's store, the log, remote configuration,
/// the ads and device information. Holds no state: every getter reads its source, every setter writes through.
/// The game supplies its data-table classes and its own page.
/// </summary>
public abstract class BaseDevConsoleCallback : DevConsole.ICallback
{
    public const string InterstitialTestScene = "I_Test";
    public const string RewardedTestScene = "R_Test";
    public const string AppOpenTestScene = "O_Test";
    public const string BannerTestScene = "B_Test";

    /// <summary>The engine's name in the console's list of versions.</summary>
    public const string EngineName = "Tentacle Engine";

    public DateTime BuildTime => BuildConstants.BuildTime;

    /// <summary>
    /// Null until MainApplication.CheckAppVersion has recorded the first install; the console then
    /// gets DateTime.MinValue.
    /// </summary>
    public DateTime FreshInstallTime => CommonPreferences.FreshInstallTime ?? DateTime.MinValue;

    public int FreshInstallVersionCode => CommonPreferences.FreshInstallVersionCode;

    public string? InstallReferrer => CommonPreferences.InstallReferrer;

    public int LaunchTimes
    {
        get => CommonPreferences.LaunchTimes;
        // OnAdsReady adds one at each launch that reaches it, so writing 5 here makes the next
        // such launch count as 6.
        set => CommonPreferences.LaunchTimes = value;
    }

    public bool DebugEnabled
    {
        get => CommonPreferences.DebugEnabled;
        // The preference alone would change nothing until the next start, when InitializeAsync
        // derives the log level from it. The level and the mediation log are therefore set here as
        // well; keep the Debug/Warning choice the same in both places.
        set
        {
            CommonPreferences.DebugEnabled = value;
            Log.LogLevel = value ? Log.Level.Debug : Log.Level.Warning;
            Ads.Instance.MediationLogEnabled = value;
        }
    }

    public bool LogViewEnabled
    {
        get => CommonPreferences.LogViewEnabled;
        // Saved so that InitializeAsync restores it at the next launch, then applied to the live
        // manager for this run.
        set
        {
            CommonPreferences.LogViewEnabled = value;
            LogViewManager.Instance.Enabled = value;
        }
    }

    public int RemoteConfigVersion => RemoteConfig.Instance.VersionId;

    public DateTime RemoteConfigVersionRefreshedTime => RemoteConfig.Instance.RefreshedTime;

    public bool? NoAdsOverride
    {
        // Three states map onto a nullable bool: null means no override, which is different from
        // false, the forced "ads are not removed" state. Any value other than Enabled or Disabled
        // also reads as null.
        get => AdsController.Instance.NoAdsAble switch
        {
            NoAdsAble.Enabled => true,
            NoAdsAble.Disabled => false,
            _ => null,
        };
        set => AdsController.Instance.NoAdsAble = value switch
        {
            true => NoAdsAble.Enabled,
            false => NoAdsAble.Disabled,
            null => NoAdsAble.None,
        };
    }

    public bool UseTestAds
    {
        get => CommonPreferences.TestAdsEnabled;
        set => CommonPreferences.TestAdsEnabled = value;
    }

    public bool ToastAdInfo
    {
        get => CommonPreferences.ToastAdInfo;
        set => CommonPreferences.ToastAdInfo = value;
    }

    public bool DisableAdsRewarded
    {
        get => CommonPreferences.DisableAdsRewarded;
        set => CommonPreferences.DisableAdsRewarded = value;
    }

    public bool DisableAdsInterstitial
    {
        get => CommonPreferences.DisableAdsInterstitial;
        set => CommonPreferences.DisableAdsInterstitial = value;
    }

    public bool DisableAdsBanner
    {
        get => CommonPreferences.DisableAdsBanner;
        set => CommonPreferences.DisableAdsBanner = value;
    }

    public bool DisableAdsAppOpen
    {
        get => CommonPreferences.DisableAdsAppOpen;
        set => CommonPreferences.DisableAdsAppOpen = value;
    }

    public string FacebookAppId => string.Empty;

    public string FacebookAppClientToken => string.Empty;

    public bool RemoteConfigTestMode
    {
        get => RemoteConfig.Instance.TestMode;
        set => RemoteConfig.Instance.TestMode = value;
    }

    public bool RemoteConfigNullInstanceTestMode
    {
        get => RemoteConfig.Instance.TestNullErrorMode;
        set => RemoteConfig.Instance.TestNullErrorMode = value;
    }

    public bool ForceRightToLeftLayout
    {
        get => CommonPreferences.ForceRightToLeftLayout;
        // An unchanged value returns early, so the layout is not notified for nothing. The
        // preference must be written before the notification, because the IsRightToLeftLayout
        // delegate installed by MainApplication reads it. That delegate also requires
        // SupportRightToLeftLayout, so forcing has no effect in a game configured without it.
        set
        {
            if (value == CommonPreferences.ForceRightToLeftLayout)
            {
                return;
            }

            CommonPreferences.ForceRightToLeftLayout = value;
            ZamoUI.BetterLayout.BetterLayout.OnLayoutDirectionChanged();
        }
    }

    public bool DevIndicatorEnabled
    {
        get => CommonPreferences.DevIndicatorEnabled;
        set => CommonPreferences.DevIndicatorEnabled = value;
    }

    public string? CloudMessageToken => CloudNotification.Instance.Token;

    /// <summary>
    /// Built anew at each read, so a caller may change its copy. An engine assembly without a
    /// version shows as 0.0.0.
    /// </summary>
    public Dictionary<string, string> SdkVersions => new()
    {
        [EngineName] = typeof(Application).Assembly.GetName().Version?.ToString() ?? "0.0.0",
        ["Adjust"] = "5.5.1",
    };

    public abstract List<Type> DicDataMainClasses { get; }

    /// <summary>
    /// MainApplication combines this with the remote test flag when it runs the consent step at
    /// start-up, so a change made after that step waits for the next launch. It selects debug
    /// handling only; it does not turn the step on when both remote consent flags are false.
    /// </summary>
    public bool IsTestAdsUmpEnabled
    {
        get => CommonPreferences.TestAdsUmp;
        set => CommonPreferences.TestAdsUmp = value;
    }

    public string AdsUmpTCString => AdsUmp.TCString;

    public string AppInstaller => OS.AppInstaller;

    public string Manufacturer => OS.Manufacturer;

    public void ShowLogView(Canvas canvas) => LogViewManager.Instance.ShowLogView(canvas);

    public Task<bool> RefreshRemoteConfig() => RemoteConfig.Instance.Refresh();

    /// <summary>
    /// Shows only an ad that is already loaded; otherwise it toasts and starts no load.
    /// </summary>
    public void ShowInterstitialAd()
    {
        if (!Ads.Instance.IsInterstitialAdReady())
        {
            OS.Toast("Not Ready");
            return;
        }

        Ads.Instance.ShowInterstitialAd(InterstitialTestScene, new Ads.ShowInterstitialAdCallback(
            adFailedToShow: reason =>
            {
                Log.E("Fail to show interstitial");
                OS.Toast("Fail to show interstitial, reason: " + reason);
            }));
    }

    /// <summary>
    /// The reward callback only logs and toasts, so a test grants the player nothing.
    /// </summary>
    public void ShowRewardedAd()
    {
        if (!Ads.Instance.IsRewardedAdReady())
        {
            OS.Toast("Not Ready");
            return;
        }

        Ads.Instance.ShowRewardedAd(RewardedTestScene, () =>
        {
            Log.D("==> onUserRewarded");
            OS.Toast("User Rewarded");
        });
    }

    /// <summary>
    /// Unlike the interstitial and rewarded tests, a missing ad starts a load here, so a later
    /// second press can show it.
    /// </summary>
    public void ShowAppOpenAd()
    {
        if (!Ads.Instance.IsAppOpenAdReady())
        {
            Ads.Instance.LoadAppOpenAd();
            OS.Toast("Not Ready, loading App Open ad");
            return;
        }

        Ads.Instance.ShowAppOpenAd(AppOpenTestScene, new Ads.ShowAppOpenAdCallback(
            adShowed: () => Log.D("==> App open showed"),
            adFailedToShow: reason =>
            {
                Log.E("Fail to show app open ad");
                OS.Toast("Fail to show app open ad, reason: " + reason);
            }));
    }

    /// <summary>
    /// Has no readiness check: success and failure both come back through the callback and go only
    /// to the debug log, so with debug off neither is reported by toast.
    /// </summary>
    public void ShowBannerAd() => Ads.Instance.ShowBannerAd(BannerTestScene, new Color(0.5f, 0.5f, 0.5f, 1f),
        new Ads.ShowBannerAdCallback(() => Log.D("==> Banner showed"),
            reason => Log.D("==> Banner failed to show, " + reason)));

    public void DestroyBannerAd() => Ads.Instance.DestroyBannerAd();

    public void OpenAdMediationTestSuite() => Ads.Instance.OpenTestSuite();

    public void MakeNativeCrash() => OS.Crash();

    public abstract void ShowGameDevPage(Canvas canvas);

    public void ResetAdsUmp() => AdsUmp.ResetUmp();
}
