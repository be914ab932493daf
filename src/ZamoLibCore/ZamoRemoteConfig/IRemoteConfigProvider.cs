namespace ZamoRemoteConfig;

/// <summary>A remote-configuration back-end. Every getter answers its default when it holds no value for the key.</summary>
public interface IRemoteConfigProvider : IDisposable
{
    /// <summary>Starts the back-end; <paramref name="onRemoteConfigReady"/> must run exactly once.</summary>
    void Initialize(bool firebaseInitSuccess, RemoteConfig.RemoteConfigReady onRemoteConfigReady,
        RemoteConfig.RemoteConfigRefreshed onRemoteConfigRefreshed, bool testNullErrorMode);

    /// <summary>While true, a read of a key prefers the value of "test_" + key.</summary>
    bool TestMode { set; }

    int VersionId { get; }

    DateTime RefreshedTime { get; }

    /// <summary>Fetches now; true when new values were activated.</summary>
    Task<bool> Refresh();

    bool GetBoolean(string key, bool defaultValue);

    double GetDouble(string key, double defaultValue);

    long GetLong(string key, long defaultValue);

    string? GetString(string key, string? defaultValue);
}
