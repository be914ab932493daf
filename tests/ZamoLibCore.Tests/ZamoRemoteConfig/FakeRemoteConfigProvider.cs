/*
 * Serves remote config values from texts a test puts in Values, parsing each one when it is read
 * as the type asked for. It also records the test mode writes, the mode passed to Initialize and
 * the disposal, for the test to assert on later.
 */
using System.Globalization;
using ZamoRemoteConfig;

namespace ZamoLibCore.Tests.ZamoRemoteConfig;

/// <summary>A back-end holding texts, as remote back-ends do, and remembering what it was told.</summary>
internal sealed class FakeRemoteConfigProvider : IRemoteConfigProvider
{
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);

    public List<bool> TestModeWrites { get; } = [];

    /// <summary>
    /// Null until Initialize runs, which tells a provider that was never initialised from one
    /// initialised with false.
    /// </summary>
    public bool? InitializedWithTestNullError { get; private set; }

    public bool Disposed { get; private set; }

    public bool TestMode
    {
        // A list and not a flag, so that repeated writes and their order stay visible.
        set => TestModeWrites.Add(value);
    }

    public int VersionId => 7;

    public DateTime RefreshedTime => new(2026, 5, 6, 7, 8, 9, DateTimeKind.Local);

    public void Initialize(bool firebaseInitSuccess, RemoteConfig.RemoteConfigReady onRemoteConfigReady,
        RemoteConfig.RemoteConfigRefreshed onRemoteConfigRefreshed, bool testNullErrorMode)
    {
        InitializedWithTestNullError = testNullErrorMode;
        // Ready is reported before Initialize returns, so the caller must be able to take the
        // callback that early.
        onRemoteConfigReady();
    }

    public void Dispose() => Disposed = true;

    public Task<bool> Refresh() => Task.FromResult(true);

    /// <summary>
    /// Text other than true or false, such as 1, gives the default here, while the number reads
    /// below throw on text that is no number.
    /// </summary>
    public bool GetBoolean(string key, bool defaultValue) =>
        Values.TryGetValue(key, out var v) && bool.TryParse(v, out var b) ? b : defaultValue;

    public double GetDouble(string key, double defaultValue) =>
        Values.TryGetValue(key, out var v) ? double.Parse(v, CultureInfo.InvariantCulture) : defaultValue;

    public long GetLong(string key, long defaultValue) =>
        Values.TryGetValue(key, out var v) ? long.Parse(v, CultureInfo.InvariantCulture) : defaultValue;

    public string? GetString(string key, string? defaultValue) =>
        Values.TryGetValue(key, out var v) ? v : defaultValue;
}
