using ZamoLog;

namespace ZamoRemoteConfig;

/// <summary>
/// Reads remotely configured values through the installed back-end, with the caller's default whenever there is no
/// usable value. Main thread only.
/// </summary>
public sealed partial class RemoteConfig
{
    private static RemoteConfig? s_instance;

    private IRemoteConfigProvider? _provider;
    private bool _testMode;
    private bool _warnedNotInitialized;

    internal RemoteConfig()
    {
    }

    public delegate void RemoteConfigReady();

    public delegate void RemoteConfigRefreshed();

    public static RemoteConfig Instance
    {
        get
        {
            if (s_instance is null)
            {
                s_instance = new RemoteConfig();
                // the process-wide facade lives until the process ends; its back-end goes with it
                AppDomain.CurrentDomain.ProcessExit += (_, _) => s_instance.DisposeProvider();
            }

            return s_instance;
        }
    }

    public bool TestMode
    {
        get => _testMode;
        set
        {
            _testMode = value;
            RemoteConfigPreferences.TestMode = value;
            if (_provider is not null)
            {
                _provider.TestMode = value;
            }
        }
    }

    /// <summary>Stored only: the back-end learns it at its next start, that is, the next launch.</summary>
    public bool TestNullErrorMode
    {
        get => RemoteConfigPreferences.TestNullErrorMode;
        set => RemoteConfigPreferences.TestNullErrorMode = value;
    }

    public int VersionId => Provider()?.VersionId ?? 0;

    public DateTime RefreshedTime => Provider()?.RefreshedTime ?? DateTime.MinValue;

    public void Initialize(bool firebaseInitSuccess, IRemoteConfigProvider remoteConfigProvider,
        RemoteConfigReady onRemoteConfigReady, RemoteConfigRefreshed onRemoteConfigRefreshed)
    {
        ArgumentNullException.ThrowIfNull(remoteConfigProvider);
        ArgumentNullException.ThrowIfNull(onRemoteConfigReady);
        ArgumentNullException.ThrowIfNull(onRemoteConfigRefreshed);
        _provider = remoteConfigProvider;
        remoteConfigProvider.Initialize(firebaseInitSuccess, onRemoteConfigReady, onRemoteConfigRefreshed,
            RemoteConfigPreferences.TestNullErrorMode);
        TestMode = RemoteConfigPreferences.TestMode;
    }

    public Task<bool> Refresh() => Provider()?.Refresh() ?? Task.FromResult(false);

    public bool GetBoolean(string key, bool defaultValue) => Provider()?.GetBoolean(key, defaultValue) ?? defaultValue;

    public double GetDouble(string key, double defaultValue) => Provider()?.GetDouble(key, defaultValue) ?? defaultValue;

    public long GetLong(string key, long defaultValue) => Provider()?.GetLong(key, defaultValue) ?? defaultValue;

    public string? GetString(string key, string? defaultValue) =>
        Provider() is { } provider ? provider.GetString(key, defaultValue) : defaultValue;

    internal void DisposeProvider()
    {
        var provider = _provider;
        _provider = null;
        provider?.Dispose();
    }

    private IRemoteConfigProvider? Provider()
    {
        if (_provider is null && !_warnedNotInitialized)
        {
            // reads before start-up installed a back-end are a caller's mistake; say so once, not per read
            _warnedNotInitialized = true;
            Log.W("RemoteConfig is not initialized, reads give their defaults");
        }

        return _provider;
    }
}
