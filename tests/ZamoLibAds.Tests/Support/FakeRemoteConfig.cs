/*
 * Stands in for the remote configuration with a dictionary that a test fills. Install makes a
 * fresh instance the provider of the process-wide RemoteConfig, so values of an earlier test are
 * gone. Lookups go to the dictionary at each call, so a value set in mid-test is seen by the next
 * read.
 */
using ZamoRemoteConfig;

namespace ZamoLibAds.Tests.Support;

/// <summary>Remote values the test sets; anything else gives the caller's default.</summary>
internal sealed class FakeRemoteConfig : IRemoteConfigProvider
{
    /// <summary>
    /// Keys match by exact case; a misspelt key silently yields the caller's default.
    /// </summary>
    public Dictionary<string, object> Values { get; } = new(StringComparer.Ordinal);

    public bool TestMode
    {
        set { }
    }

    public int VersionId => 1;

    public DateTime RefreshedTime => DateTime.MinValue;

    public static FakeRemoteConfig Install()
    {
        var fake = new FakeRemoteConfig();
        RemoteConfig.Instance.Initialize(true, fake, () => { }, () => { });
        return fake;
    }

    public void Initialize(bool firebaseInitSuccess, RemoteConfig.RemoteConfigReady onRemoteConfigReady,
        RemoteConfig.RemoteConfigRefreshed onRemoteConfigRefreshed, bool testNullErrorMode)
    {
    }

    public void Dispose()
    {
    }

    public Task<bool> Refresh() => Task.FromResult(true);

    /// <summary>
    /// Conversion is lenient about the stored type: 1 or "true" both give true. Text that cannot be
    /// converted throws instead of falling back to the default.
    /// </summary>
    public bool GetBoolean(string key, bool defaultValue) =>
        Values.TryGetValue(key, out var v) ? Convert.ToBoolean(v, System.Globalization.CultureInfo.InvariantCulture)
            : defaultValue;

    public double GetDouble(string key, double defaultValue) =>
        Values.TryGetValue(key, out var v) ? Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture)
            : defaultValue;

    public long GetLong(string key, long defaultValue) =>
        Values.TryGetValue(key, out var v) ? Convert.ToInt64(v, System.Globalization.CultureInfo.InvariantCulture)
            : defaultValue;

    public string? GetString(string key, string? defaultValue) =>
        Values.TryGetValue(key, out var v) ? v.ToString() : defaultValue;
}
