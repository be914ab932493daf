using Engine;

namespace Platform.Backend;

/// <summary>
/// The back-end SDK's start: until <see cref="Initialize"/> ran there is no remote-config service, as on a device
/// whose SDK did not start. Analytics, crash reporting and messaging are always there.
/// </summary>
public static class BackendApp
{
    private static readonly Lock Gate = new();
    private static RemoteConfigService? s_remoteConfig;
    private static BackendAnalytics? s_analytics;
    private static CrashReporting? s_crashReporting;
    private static CloudMessaging? s_messaging;

    public static RemoteConfigService? RemoteConfig
    {
        get
        {
            lock (Gate)
            {
                return s_remoteConfig;
            }
        }
    }

    public static BackendAnalytics Analytics
    {
        get
        {
            lock (Gate)
            {
                return s_analytics ??= new BackendAnalytics();
            }
        }
    }

    public static CrashReporting CrashReporting
    {
        get
        {
            lock (Gate)
            {
                return s_crashReporting ??= new CrashReporting();
            }
        }
    }

    public static CloudMessaging Messaging
    {
        get
        {
            lock (Gate)
            {
                return s_messaging ??= new CloudMessaging();
            }
        }
    }

    /// <summary>
    /// What the SDK needs before it can start: a remote-config address it may use (https, or http to this machine),
    /// and a user data folder it can keep its files in.
    /// </summary>
    public static DependencyStatus CheckDependencies(BackendSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!string.IsNullOrEmpty(settings.RemoteConfigUrl) && !BackendSettings.IsAllowedAddress(settings.RemoteConfigUrl))
        {
            return DependencyStatus.UnavailableInvalid;
        }

        try
        {
            Directory.CreateDirectory(UserDataFolder.Resolve());
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailablePermission;
        }
    }

    /// <summary>Starts the SDK with the settings; true when it runs. A second call keeps the first start.</summary>
    public static bool Initialize(BackendSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        lock (Gate)
        {
            if (s_remoteConfig is not null)
            {
                return true;
            }

            s_remoteConfig = new RemoteConfigService(settings);
        }

        Debug.Log(string.IsNullOrEmpty(settings.RemoteConfigUrl)
            ? "[Backend] started; remote config from the local values file"
            : "[Backend] started; remote config from " + BackendSettings.HostOf(settings.RemoteConfigUrl));
        return true;
    }

    /// <summary>Forgets the started SDK, so a test starts from a device without one.</summary>
    public static void Reset()
    {
        lock (Gate)
        {
            s_remoteConfig?.Dispose();
            s_remoteConfig = null;
            if (s_crashReporting is not null)
            {
                // the run that switched it on is over
                s_crashReporting.ReportUncaughtExceptionsAsFatal = false;
            }

            s_analytics = null;
            s_crashReporting = null;
            s_messaging = null;
        }
    }
}
