using System.Globalization;
using Engine;
using ZamoAds;
using ZamoAuth;
using ZamoAuth.Game;
using ZamoDevConsole;
using ZamoUI.LogView;
using ZamoEventBus;
using ZamoL10n;
using ZamoLog;
using ZamoNotification;
using ZamoOnline;
using ZamoPerformance;
using ZamoPreferences;
using ZamoRemoteConfig;
using ZamoTracker;
using ZamoUtils;

namespace ZamoFramework;

/// <summary>
/// The framework's start-up, in four stages chained by callbacks on the main thread: the library services, then
/// (remote configuration ready) consent, the advertising-id permission and the ad policy, then (ads ready) the
/// version check, the launch count and the notification permission before the game's own initialisation, and
/// finally (the game done) the ads and the landing-end events. A stage that throws ends the start-up with
/// <see cref="StartupFailed"/> instead of leaving it waiting.
/// </summary>
public sealed partial class MainApplication
{
    /// <summary>How long (real time) the start-up waits for each advertising-id answer before going on without the id.</summary>
    public const float AdIdPermissionWaitSeconds = 3f;

    private const string AppStartScene = "app_start";

    private static MainApplication? s_instance;

    private readonly List<IAppDelegate> _appDelegates = [];
    private bool _reported;
    private PerformanceTracer? _frameworkInitTrace;
    private Action<Action>? _onInitialized;

    // one start-up per run of the engine
    static MainApplication() => EngineRuntime.StateReset += static () => s_instance = null;

    private MainApplication()
    {
    }

    public static MainApplication Instance => s_instance ??= new MainApplication();

    public MainApplicationConfig? Config { get; private set; }

    /// <summary>The stage and the error that ended the start-up; none while it runs or once it succeeded.</summary>
    public StartupFailure? Failure { get; private set; }

    /// <summary>Raised once, on the main thread, when a stage fails.</summary>
    public event Action<StartupFailure>? StartupFailed;

    internal IReadOnlyList<IAppDelegate> AppDelegates => _appDelegates;

    /// <summary>
    /// Starts the framework; returns at its first wait. <paramref name="onInitialized"/> is called once with the
    /// completion action, which the game invokes when its own initialisation is done.
    /// </summary>
    public void Initialize(MainApplicationConfig config, Action<Action> onInitialized)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(onInitialized);
        _onInitialized = onInitialized;
        _ = Guard("Initialize", () => InitializeAsync(config));
    }

    /// <summary>Reports a failure of the start-up from outside the framework's stages (the game's own).</summary>
    public void ReportFailure(string stage, Exception exception) => Fail(stage, exception);

    private async Task InitializeAsync(MainApplicationConfig config)
    {
        Config = config;
        Preferences.Initialize(config.MmkvPreference);
        _appDelegates.Clear();
        _appDelegates.Add(new VersionAppDelegate(config.AppVersionHandler));
        _appDelegates.Add(new AdAppDelegate());
        Application.TargetFrameRate = config.TargetFrameRate;
        MainLoop.Initialize();

        LandingStepHelper.ReportLandingStep("InitLog");
        Log.LogLevel = CommonPreferences.DebugEnabled ? Log.Level.Debug : Log.Level.Warning;
        Log.CatchExceptionsWithinTasks();
        LogViewManager.Instance.Enabled = CommonPreferences.LogViewEnabled;
        Tracker.Instance.SendEvent(TrackerEvents.Name.QzLandingStart, null);

        LandingStepHelper.ReportLandingStep("AppLifecycle Initialize");
        AppLifecycle.Instance.Initialize();
        LandingStepHelper.ReportLandingStep("NetworkMonitor StartMonitor");
        NetworkMonitor.Instance.StartMonitor();
        LandingStepHelper.ReportLandingStep("InitDevConsole");
        Log.D("==> InitDevConsole");
        DevConsole.Instance.Initialize(config.DevConsoleCallback);
        Screen.SleepTimeout = SleepTimeout.NeverSleep;

        LandingStepHelper.ReportLandingStep("InitFirebase");
        var online = await StartBackEndAsync(config);
        if (!online.BackendStarted)
        {
            Log.E("Fail to init Firebase");
        }

        LandingStepHelper.ReportLandingStep("Performance StartTrace");
        _frameworkInitTrace = Performance.StartTrace("FrameworkInit");
        LandingStepHelper.ReportLandingStep("InitL10N");
        L10n.Initialize([.. config.SupportedLanguages]);
        EventBus.Instance.Register(this);
        ZamoUI.BetterLayout.BetterLayout.IsRightToLeftLayout = () => config.SupportRightToLeftLayout
            && (CommonPreferences.ForceRightToLeftLayout || L10n.CurrentLanguage == Language.Ar);
        LandingStepHelper.ReportLandingStep("InitStreamingAssetsReader");
        StreamingAssetsReader.Initialize();
        // a data file the package lacks may come from the web, when an address for it is configured
        ZamoDicData.DicDataManager.WebFetch = static url => WebHelper.FetchBytes(url);
        ZamoDicData.DicDataManager.WebFallbackRoot ??= Environment.GetEnvironmentVariable(
            Application.Product.EnvironmentVariable("DATA_URL")) is { Length: > 0 } root ? root.TrimEnd('/') : null;
        LandingStepHelper.ReportLandingStep("InitCloudMessage");
        online.InitializeCloudMessaging(new CloudNotificationCallback());
        LandingStepHelper.ReportLandingStep("InitRemoteConfig");
        online.InstallRemoteConfig(OnRemoteConfigReady, OnRemoteConfigRefreshed);
        LandingStepHelper.ReportLandingStep("InitTracker");
        Log.D("==> InitTracker");
        TrackerInitHelper.Initialize(config);
    }

    // the stand-in's dependencies are its settings and its folder: checked, never fixed
    private static Task<OnlineServices> StartBackEndAsync(MainApplicationConfig config)
    {
        Log.D("==> InitFirebase");
        var online = OnlineServices.Install(OnlineSettings.FromEnvironment() with
        {
            AttributionAppToken = config.AdjustAppToken,
        });
        if (online.BackendStarted)
        {
            Log.D("FirebaseApp is ready to use");
            online.ReportUncaughtExceptionsAsFatal();
            CommonUtils.ConfigureNativeFirebase();
        }
        else
        {
            Log.E(string.Format(CultureInfo.InvariantCulture, "Could not resolve all Firebase dependencies: {0}",
                online.BackendStatus));
            if (CommonPreferences.DebugEnabled)
            {
                OS.Toast("Fail to init Firebase!");
            }
        }

        return Task.FromResult(online);
    }

    private void OnRemoteConfigRefreshed()
    {
        Log.D(string.Format(CultureInfo.InvariantCulture, "Remote Config refreshed, versionId: {0}",
            RemoteConfig.Instance.VersionId));
        foreach (var appDelegate in _appDelegates)
        {
            appDelegate.OnRemoteConfigRefreshed();
        }
    }

    private void OnRemoteConfigReady() => _ = Guard("RemoteConfigReady", async () =>
    {
        Log.D(string.Format(CultureInfo.InvariantCulture, "Remote Config is ready, versionId: {0}",
            RemoteConfig.Instance.VersionId));
        foreach (var appDelegate in _appDelegates)
        {
            appDelegate.OnRemoteConfigReady();
        }

        await OnRemotedConfigReady();
    });

    private async Task OnRemotedConfigReady()
    {
        if (AdRemoteConfig.AdsUmpEnabled || AdRemoteConfig.AdsUmpTest)
        {
            var debug = AdRemoteConfig.AdsUmpTest || CommonPreferences.TestAdsUmp;
            var success = await AdsUmp.HandleAsync(debug, AdRemoteConfig.AdsUmpUseLastConsentStatus);
            Log.D("AdsUmp initialized, success: " + success);
            ToastWhenDebugging("UMP handled");
        }
        else
        {
            Log.D("AdsUmp is disabled");
            ToastWhenDebugging("UMP skipped");
        }

        var hasAdIdPermission = await CheckAdIdPermissionAsync();
        TrackerInitHelper.OnAdsInitialized();
        var config = Config!;
        var controller = AdsController.Instance;
        controller.Config = AdsControllerConfigOf(config);
        // ready when the mediation says it started, or after its 5 s time-out
        controller.Initialize(hasAdIdPermission, config.ShouldLoadAdCallback, config.ShouldShowAdCallback,
            () => _ = Guard("AdsReady", OnAdsReady));
    }

    /// <summary>
    /// What the ad policy needs of the start-up record: the mediation key and the default ad unit ids; its developer
    /// switches are the console's.
    /// </summary>
    internal static AdsControllerConfig AdsControllerConfigOf(MainApplicationConfig config) => new()
    {
        SdkKey = config.ApplovinMaxSdkKey,
        DefaultInterstitialAdUnitId = config.DefaultAdUnitIds.Interstitial,
        DefaultRewardedAdUnitId = config.DefaultAdUnitIds.Rewarded,
        DefaultBannerAdUnitId = config.DefaultAdUnitIds.Banner,
        DefaultAppOpenAdUnitId = config.DefaultAdUnitIds.AppOpen,
        Switches = CommonAdsSwitches.Instance,
    };

    /// <summary>
    /// What the account service needs of the start-up: its configuration, and the language the game shows for the
    /// login (the online library knows no localisation, and the UI culture is pinned to one language).
    /// </summary>
    internal static AccountSettings AccountSettingsOf(GameAuthConfig auth) => new()
    {
        GameAuth = auth,
        LanguageCode = static () => L10n.GetAccurateLanguage().ISOCode(),
    };

    /// <summary>
    /// The check's answer, after a request when it says no; each answer waited for a bounded time, so a plug-in
    /// that never answers cannot hold the start-up. The request's answer is only logged: the ad policy starts with
    /// the check's, so a grant given now takes effect at the next launch.
    /// </summary>
    private static async Task<bool> CheckAdIdPermissionAsync()
    {
        var has = await Bounded(Permissions.Instance.HasPermissionAsync(Permissions.Permission.AdvertisingId),
            "Check permission of adid");
        Log.D("Check permission of adid, hasPermission: " + has);
        if (has)
        {
            return true;
        }

        // the desktop's plug-in answers from its settings without asking the player anything, so this is no
        // question that waits on the player
        var granted = await Bounded(
            Permissions.Instance.RequestPermissionAsync(Permissions.Permission.AdvertisingId, AppStartScene),
            "Request permission of adid");
        Log.D("Request permission of adid, granted: " + granted);
        return false;
    }

    // real time, like the start-up limit: a run whose frames come fast (headless) gives the plug-in as long
    private static async Task<bool> Bounded(Task<bool> answer, string what)
    {
        var wait = TimeSpan.FromSeconds(AdIdPermissionWaitSeconds);
        // a late failure is no crash of the game's: it is looked at here
        _ = answer.ContinueWith(static t => _ = t.Exception, CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        if (await Task.WhenAny(answer, Task.Delay(wait)) == answer)
        {
            return answer.IsCompletedSuccessfully && answer.Result;
        }

        Log.W(what + ": no answer within " + AdIdPermissionWaitSeconds.ToString(CultureInfo.InvariantCulture)
              + " s, going on without it", false);
        return false;
    }

    private Task OnAdsReady()
    {
        CheckAppVersion();
        CommonPreferences.LaunchTimes += 1;
        Ads.Instance.LoadAppOpenAd();
        _frameworkInitTrace?.Stop();
        LandingStepHelper.ReportLandingStep("Notification Initialize");
        InitNotification();
        _onInitialized!(Complete);
        return Task.CompletedTask;
    }

    private void Complete()
    {
        Ads.Instance.LoadAds();
        if (Config?.GameAuthConfig is { } auth)
        {
            AccountServices.Install(AccountSettingsOf(auth));
        }

        if (_reported)
        {
            return;
        }

        _reported = true;
        Tracker.Instance.SendEvent(TrackerEvents.Name.QzLandingEnd, null);
        Tracker.Instance.SendEvent(TrackerEvents.Name.QzEnterMainUi,
            new Dictionary<string, object> { ["first_open"] = VersionAppDelegate.IsFreshInstall });
    }

    private static void InitNotification()
    {
        var times = Permissions.GetCheckPermissionTime(Permissions.Permission.Notification);
        Log.D("==> InitNotification permissionTime:" + times);
        if (times > 0)
        {
            return;
        }

        Permissions.Instance.HasPermission(Permissions.Permission.Notification, has =>
        {
            Log.D("RequestPermission :Notification Has:" + has);
            if (!has)
            {
                Permissions.Instance.RequestPermission(Permissions.Permission.Notification, AppStartScene, _ => { });
            }
        });
    }

    /// <summary>Fresh install, upgrade or normal start, told to every delegate; stored only once all returned.</summary>
    public void CheckAppVersion()
    {
        if (CommonPreferences.FreshInstallVersionCode < 0)
        {
            var current = CommonUtils.AppVersionCode;
            foreach (var appDelegate in _appDelegates)
            {
                appDelegate.OnFreshInstall(current);
            }

            CommonPreferences.FreshInstallVersionCode = current;
            CommonPreferences.FreshInstallTime = DateTime.Now;
            CommonPreferences.VersionCode = current;
            return;
        }

        var to = CommonUtils.AppVersionCode;
        var from = CommonPreferences.VersionCode;
        if (from < to)
        {
            foreach (var appDelegate in _appDelegates)
            {
                appDelegate.OnUpgrade(from, to);
            }

            CommonPreferences.VersionCode = to;
            return;
        }

        foreach (var appDelegate in _appDelegates)
        {
            appDelegate.OnNormalStart();
        }
    }

    [SubscribeEvent]
    public void OnSwitchLanguageEvent(SwitchLanguageEvent e)
    {
        try
        {
            ZamoUI.BetterLayout.BetterLayout.OnLayoutDirectionChanged();
        }
        catch (Exception ex)
        {
            Tracker.Instance.LogException(ex);
            Log.E("OnSwitchLanguageEvent() error: " + ex);
        }
    }

    private static void ToastWhenDebugging(string message)
    {
        if (CommonPreferences.DebugEnabled)
        {
            OS.Toast(message);
        }
    }

    private async Task Guard(string stage, Func<Task> body)
    {
        try
        {
            await body();
        }
        catch (Exception e)
        {
            Fail(stage, e);
        }
    }

    private void Fail(string stage, Exception exception)
    {
        if (Failure is not null)
        {
            return;
        }

        Failure = new StartupFailure(stage, exception);
        Log.E("Start-up failed in " + stage + ": " + exception.Message, exception);
        StartupFailed?.Invoke(Failure);
    }

    /// <summary>What cloud messaging asks the app: the current language.</summary>
    public sealed class CloudNotificationCallback : CloudNotification.ICallback
    {
        public string CurrentLanguageIsoCode => L10n.CurrentLanguage.ISOCode();
    }
}

/// <summary>Where the start-up stopped and why.</summary>
public sealed record StartupFailure(string Stage, Exception Exception);
