using Platform.Backend;
using Platform.Plugin;
using ZamoLog;
using ZamoNotification;
using ZamoRemoteConfig;
using ZamoTracker;
using ZamoUtils;

namespace ZamoOnline;

/// <summary>
/// The one entry the start-up calls for the online layer. <see cref="Install"/> starts the back-end SDK (remote
/// config, analytics, crash reporting, messaging), points the analytics instance id at it and starts the local
/// notifications' due check; the other members then hand the start-up each service to wire in:
/// <code>
/// var online = OnlineServices.Install(OnlineSettings.FromEnvironment());
/// online.InstallRemoteConfig(onReady, onRefreshed);
/// Tracker.Instance.Initialize(builder.AddHandlers(online.CreateTrackHandlers(shouldReport, eventToken)) ...);
/// online.InitializeCloudMessaging(languageCallback);
/// </code>
/// </summary>
public sealed class OnlineServices
{
    private static OnlineServices? s_installed;

    // each run of the engine is a launch of its own, in its own user data folder
    static OnlineServices() => Engine.EngineRuntime.StateReset += static () =>
    {
        if (s_installed is null)
        {
            return;
        }

        s_installed = null;
        LocalNotificationService.Default.Stop();
        BackendApp.Reset();
    };

    private OnlineServices(OnlineSettings settings, DependencyStatus backendStatus, bool backendStarted)
    {
        Settings = settings;
        BackendStatus = backendStatus;
        BackendStarted = backendStarted;
    }

    /// <summary>The services of this process once installed.</summary>
    public static OnlineServices? Installed => s_installed;

    public OnlineSettings Settings { get; }

    /// <summary>What the back-end SDK's dependency check found.</summary>
    public DependencyStatus BackendStatus { get; }

    /// <summary>Whether the back-end SDK started: the remote-config provider's start-up flag.</summary>
    public bool BackendStarted { get; }

    /// <summary>Starts the SDK stand-ins once per process; a second call answers the first installation.</summary>
    public static OnlineServices Install(OnlineSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (s_installed is { } installed)
        {
            return installed;
        }

        var status = BackendApp.CheckDependencies(settings.Backend);
        var started = false;
        try
        {
            started = status == DependencyStatus.Available && BackendApp.Initialize(settings.Backend);
        }
        catch (Exception e)
        {
            status = DependencyStatus.UnavailableOther;
            Log.E("The back-end SDK failed to start", e);
        }

        UniqueIds.InstanceIdSource = static async () => await BackendApp.Analytics.GetAnalyticsInstanceIdAsync();
        LocalNotificationService.Default.Start();
        s_installed = new OnlineServices(settings, status, started);
        return s_installed;
    }

    /// <summary>From now on an exception nothing caught (on the main loop or any other thread) is reported as a crash.</summary>
    public void ReportUncaughtExceptionsAsFatal() => BackendApp.CrashReporting.ReportUncaughtExceptionsAsFatal = true;

    /// <summary>Creates the remote-config provider and installs it in the facade.</summary>
    public FirebaseRemoteConfigProvider InstallRemoteConfig(RemoteConfig.RemoteConfigReady onReady,
        RemoteConfig.RemoteConfigRefreshed onRefreshed)
    {
        var provider = new FirebaseRemoteConfigProvider();
        RemoteConfig.Instance.Initialize(BackendStarted, provider, onReady, onRefreshed);
        return provider;
    }

    /// <summary>The two analytics back-ends in their sending order: the back-end SDK's first, attribution second.</summary>
    public IReadOnlyList<ITrackHandler> CreateTrackHandlers(FirebaseTrackHandler.ShouldReportAdIlrd? shouldReportAdIlrd,
        AdjustTrackHandler.GetAdjustEventToken? getAdjustEventToken) =>
    [
        new FirebaseTrackHandler(shouldReportAdIlrd),
        new AdjustTrackHandler(Settings.AttributionAppToken, getAdjustEventToken),
    ];

    public void InitializeCloudMessaging(CloudNotification.ICallback callback) =>
        CloudNotification.Instance.Initialize(callback);
}
