/*
 * Fetches remote values, decides when the game may read them and serves them, with the caller's
 * default for each miss. Initialize stores the callbacks and starts four flows: PreSuccess, Fetch,
 * FallbackWhenTimeout and StartCycleFetch; the first three race to call ready, and
 * _hasCalledReadyCallback lets just one win. Fetch and Refresh both go through Activated, which
 * opens the getters; these read through TryRead, which needs _hasData and _initializeSuccess
 * together. The marks kept in FirebaseRemoteConfigPreferences carry over to the next launch.
 * Dispose cancels the token that the flows' waits share.
 */
using System.Globalization;
using Engine;
using Platform.Backend;
using ZamoLog;
using ZamoTracker;
using ZamoUtils;

namespace ZamoRemoteConfig;

/// <summary>
/// Remote configuration from the back-end SDK's remote-config service. At start-up it fetches and activates, and
/// says once that values may be read: at the end of that fetch, after 3 s when an earlier launch found data, or after
/// 10 s at the latest. It refreshes every 3 hours and on demand. Values are served once a fetch of this launch (the
/// start-up one or a refresh) has been activated; until then every getter answers its default. A fetch that carries
/// a version id marks that data was found, so the next launch may say it is ready early. In test mode a key's
/// "test_" twin wins when it has a value. Main thread only.
/// </summary>
public sealed class FirebaseRemoteConfigProvider : IRemoteConfigProvider
{
    /// <summary>
    /// 10,800,000 ms is 3 h. The first cycle refresh comes one whole interval after Initialize,
    /// since the loop waits before it fetches.
    /// </summary>
    public const int CycleFetchInterval = 10_800_000;
    public const int RetryIntervalMillisecond = 2000;
    /// <summary>
    /// Counts the waits, not the lookups: three waits of 2 s allow four lookups, so a missing
    /// instance is given up after about 6 s, before the 10 s fallback.
    /// </summary>
    public const int MaxRetryCount = 3;
    public const int PreSuccessDelayMillisecond = 3000;
    public const int FallbackDelayMillisecond = 10_000;
    public const string KeyVersionId = "com_VersionId";

    private const string TestPrefix = "test_";

    private readonly Func<RemoteConfigService?> _instanceSource;
    private readonly Func<TimeSpan, CancellationToken, Task> _delay;
    private readonly Action<Exception> _reportException;
    private readonly CancellationTokenSource _cycleFetchTokenSource = new();
    /// <summary>
    /// Taken once and kept, because asking a disposed source for its Token throws, while this copy
    /// can still be read by a flow that wakes after Dispose.
    /// </summary>
    private readonly CancellationToken _cycleToken;
    private RemoteConfig.RemoteConfigReady? _onRemoteConfigReady;
    private RemoteConfig.RemoteConfigRefreshed? _onRemoteConfigRefreshed;
    private bool _firebaseInitSuccess;
    private bool _testNullErrorMode;
    /// <summary>
    /// Says that data is known to exist, perhaps only from an earlier launch; values are served
    /// once _initializeSuccess is true as well.
    /// </summary>
    private bool _hasData;
    /// <summary>
    /// Shared by the three flows that can call ready; CallReady sets it and nothing resets it.
    /// </summary>
    private bool _hasCalledReadyCallback;
    private bool _initializeSuccess;
    private bool _initializeCalled;
    private bool _testMode;
    private bool _disposed;

    public FirebaseRemoteConfigProvider()
        : this(() => RemoteConfigService.DefaultInstance, ZamoOnline.FrameDelay.Wait, null)
    {
    }

    /// <param name="instanceSource">The service, asked afresh at each use; null while the SDK has none.</param>
    /// <param name="delay">The waits; frame time by default.</param>
    /// <param name="reportException">Where failures are reported; the tracker's exception log by default.</param>
    internal FirebaseRemoteConfigProvider(Func<RemoteConfigService?> instanceSource,
        Func<TimeSpan, CancellationToken, Task> delay, Action<Exception>? reportException)
    {
        _instanceSource = instanceSource;
        _delay = delay;
        _reportException = reportException ?? (e => Tracker.Instance.LogException(e));
        _cycleToken = _cycleFetchTokenSource.Token;
    }

    public bool TestMode
    {
        set => _testMode = value;
    }

    public int VersionId
    {
        // Goes through GetLong, so it is 0 before activation, and test mode prefers
        // "test_com_VersionId". A number outside the int range gives 0 instead of a wrapped one:
        // 3,000,000,000 gives 0, not -1,294,967,296.
        get
        {
            var value = GetLong(KeyVersionId, 0);
            return value is < int.MinValue or > int.MaxValue ? 0 : (int)value;
        }
    }

    /// <summary>The last successful fetch in local time; <see cref="DateTime.MinValue"/> when there was none.</summary>
    public DateTime RefreshedTime
    {
        get
        {
            var ticks = FirebaseRemoteConfigPreferences.RefreshedTimeUtcTicks;
            // The stored −1 and a count beyond what DateTime can hold are caught here, as the
            // DateTime constructor would throw on them.
            return ticks <= 0 || ticks > DateTime.MaxValue.Ticks
                ? DateTime.MinValue
                : new DateTime(ticks, DateTimeKind.Utc).ToLocalTime();
        }
    }

    /// <summary>True once a fetch of this launch was activated.</summary>
    internal bool InitializeSuccess => _initializeSuccess;

    internal bool HasData => _hasData;

    public void Initialize(bool firebaseInitSuccess, RemoteConfig.RemoteConfigReady onRemoteConfigReady,
        RemoteConfig.RemoteConfigRefreshed onRemoteConfigRefreshed, bool testNullErrorMode)
    {
        ArgumentNullException.ThrowIfNull(onRemoteConfigReady);
        // A second call is logged and dropped, so the first callbacks stay and no second set of
        // flows starts. Only the ready callback is checked for null above; CallRefreshed skips a
        // missing one.
        if (_initializeCalled)
        {
            Log.E("FirebaseRemoteConfigProvider is initialized already");
            return;
        }

        // The fields are set before the flows start, as each flow runs synchronously up to its
        // first unfinished wait, and Fetch already needs _testNullErrorMode there.
        _initializeCalled = true;
        _firebaseInitSuccess = firebaseInitSuccess;
        _onRemoteConfigReady = onRemoteConfigReady;
        _onRemoteConfigRefreshed = onRemoteConfigRefreshed;
        _testNullErrorMode = testNullErrorMode;

        // four flows, each on its own from its first wait; the main thread runs their steps one at a time
        Observe(PreSuccess());
        Observe(Fetch());
        Observe(FallbackWhenTimeout());
        Observe(StartCycleFetch());
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // Cancelling ends the pending waits; their flows then get false from Wait and return
        // without calling back.
        _cycleFetchTokenSource.Cancel();
        _cycleFetchTokenSource.Dispose();
    }

    /// <summary>
    /// Fetches and activates on demand; StartCycleFetch uses it too. True means the values were
    /// activated and the refreshed callback was tried, even if that callback threw. A missing
    /// instance, a failed fetch or a failed activation gives false and no callback. Ready is left
    /// to the start-up flows.
    /// </summary>
    public async Task<bool> Refresh()
    {
        var instance = GetFirebaseRemoteConfigInstance();
        if (instance is null)
        {
            return false;
        }

        try
        {
            await instance.FetchAsync(TimeSpan.Zero);
        }
        catch (Exception e)
        {
            _reportException(new NullReferenceException("FirebaseRemoteConfigProvider.Fetch() : FetchAsync exception!", e));
            return false;
        }

        var status = instance.Info.LastFetchStatus;
        if (status != LastFetchStatus.Success)
        {
            Log.D("Fail to fetch new config, status: " + status);
            return false;
        }

        FirebaseRemoteConfigPreferences.RefreshedTimeUtcTicks = DateTime.UtcNow.Ticks;
        // Read before activation so that the log shows the change, for example 0 -> 7 when nothing
        // was activated earlier in this launch.
        var oldVersionId = VersionId;
        try
        {
            await instance.ActivateAsync();
        }
        catch (Exception e)
        {
            Log.E("FirebaseRemoteConfigProvider.Refresh() : ActivateAsync exception!", e);
            _reportException(new InvalidOperationException("FirebaseRemoteConfigProvider.Refresh() : ActivateAsync exception!", e));
            return false;
        }

        Activated(instance);
        Log.D(string.Format(CultureInfo.InvariantCulture, "New config fetched, versionId: {0} -> {1}", oldVersionId,
            VersionId));
        CallRefreshed();
        return true;
    }

    public bool GetBoolean(string key, bool defaultValue)
    {
        if (!TryRead(key, out var value))
        {
            return defaultValue;
        }

        // A value that is present but does not convert also gives the default, with a warning from
        // NotConvertible, so the caller cannot tell it from a missing key.
        return value.TryGetBoolean(out var flag) ? flag : NotConvertible(key, value, defaultValue);
    }

    public double GetDouble(string key, double defaultValue)
    {
        if (!TryRead(key, out var value))
        {
            return defaultValue;
        }

        return value.TryGetDouble(out var number) ? number : NotConvertible(key, value, defaultValue);
    }

    public long GetLong(string key, long defaultValue)
    {
        if (!TryRead(key, out var value))
        {
            return defaultValue;
        }

        return value.TryGetLong(out var number) ? number : NotConvertible(key, value, defaultValue);
    }

    /// <summary>
    /// Text needs no conversion, so unlike the typed getters this one returns what TryRead found as
    /// it is and never warns.
    /// </summary>
    public string? GetString(string key, string? defaultValue) =>
        TryRead(key, out var value) ? value.StringValue : defaultValue;

    private static T NotConvertible<T>(string key, ConfigValue value, T defaultValue)
    {
        // the size, never the value: a whole settings object would make one line of many kilobytes
        Log.W(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Remote config value is not a {0}, key: {1}, value: a text of {2} characters", typeof(T).Name, key,
            value.StringValue?.Length ?? 0));
        return defaultValue;
    }

    /// <summary>
    /// The flows are not awaited, so a fault would otherwise go unseen; reading t.Exception marks
    /// it as observed. With TaskScheduler.Default the continuation runs on a pool thread, so it
    /// must not touch the provider's state.
    /// </summary>
    private static void Observe(Task flow) => flow.ContinueWith(
        static t => Log.E("FirebaseRemoteConfigProvider: a start-up flow failed", t.Exception),
        CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

    /// <summary>
    /// Fetch, Refresh and TryRead all get the service here, so _testNullErrorMode makes it look
    /// absent to them: Fetch runs out of retries, Refresh returns false and the getters give
    /// defaults.
    /// </summary>
    private RemoteConfigService? GetFirebaseRemoteConfigInstance()
    {
        if (_testNullErrorMode)
        {
            Log.E("FirebaseRemoteConfigProvider.GetFirebaseRemoteConfigInstance() TestNullErrorMode, return null");
            return null;
        }

        return _instanceSource();
    }

    private bool TryRead(string key, out ConfigValue value)
    {
        value = default;
        // Both flags are needed: PreSuccess sets _hasData from the stored mark alone, when this
        // launch may have activated nothing yet.
        if (!_hasData || !_initializeSuccess)
        {
            return false;
        }

        var instance = GetFirebaseRemoteConfigInstance();
        if (instance is null)
        {
            return false;
        }

        if (_testMode)
        {
            // For the key "speed" this asks for "test_speed" first and falls through to "speed"
            // when the twin has no value.
            var test = instance.GetValue(TestPrefix + key);
            if (test.Source != ValueSource.StaticValue)
            {
                value = test;
                return true;
            }
        }

        value = instance.GetValue(key);
        // A StaticValue source counts as no value, so the caller falls back to its own default.
        return value.Source != ValueSource.StaticValue;
    }

    // what was activated is served from now on, whether or not it carries a version id; the stored flag, which lets
    // the next launch be ready early, says whether it did
    private void Activated(RemoteConfigService instance)
    {
        _initializeSuccess = true;
        _hasData = true;
        // Reads the service directly, not through VersionId, so test mode has no say in the stored
        // mark. The mark is written both ways: a missing, unreadable, zero or negative id clears
        // one left by an earlier launch.
        var versionId = instance.GetValue(KeyVersionId).TryGetLong(out var v) ? v : 0;
        FirebaseRemoteConfigPreferences.HasEverFetchedData = versionId > 0;
    }

    /// <summary>
    /// Waits, then says whether the flow may go on. A cancelled delay gives false, and so does one
    /// that ends normally after Dispose, so callers have a single result to check.
    /// </summary>
    private async Task<bool> Wait(int milliseconds)
    {
        try
        {
            await _delay(TimeSpan.FromMilliseconds(milliseconds), _cycleToken);
            return !_disposed;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    private async Task PreSuccess()
    {
        // Without the mark this flow ends at once, and ready is left to Fetch or the 10 s
        // fallback.
        if (!FirebaseRemoteConfigPreferences.HasEverFetchedData)
        {
            return;
        }

        Log.D("HasFetchedData");
        _hasData = true;
        if (!await Wait(PreSuccessDelayMillisecond))
        {
            return;
        }

        // A fetch that ended within the 3 s has called ready already. Otherwise ready comes now,
        // and the getters still give defaults until an activation in this launch.
        if (!_hasCalledReadyCallback)
        {
            Log.W("Pre success, real fetch has not finished yet");
            CallReady();
        }
    }

    /// <summary>
    /// Retries only the lookup of the instance, not a failed fetch. Failures are caught and
    /// reported and the method still runs on to its end, so ready is called even when nothing was
    /// fetched.
    /// </summary>
    private async Task Fetch()
    {
        var instance = GetFirebaseRemoteConfigInstance();
        for (var retry = 0; instance is null && retry < MaxRetryCount; retry++)
        {
            if (!await Wait(RetryIntervalMillisecond))
            {
                return;
            }

            instance = GetFirebaseRemoteConfigInstance();
        }

        if (instance is null)
        {
            _reportException(new NullReferenceException(
                "FirebaseRemoteConfigProvider.Fetch() : FirebaseRemoteConfig.DefaultInstance is null!"));
        }

        // Taken after the lookups, so the logged time leaves out the up to 6 s spent waiting for
        // an instance.
        var start = Time.RealtimeSinceStartupAsDouble;
        try
        {
            if (instance is null)
            {
                // Sends a missing instance through the general catch below, whose report also
                // carries _firebaseInitSuccess.
                throw new InvalidOperationException("FirebaseRemoteConfig.DefaultInstance is null");
            }

            await instance.FetchAsync();
            await instance.ActivateAsync();
            Activated(instance);
        }
        catch (BackendException e)
        {
            // Caught ahead of the general case so that the report can include the back-end's error
            // code.
            Log.E("FirebaseRemoteConfigProvider.Fetch() : FetchAsync FirebaseException!", e);
            var message = string.Format(CultureInfo.InvariantCulture, "FirebaseException occured, firebaseInitSuccess: {0}",
                _firebaseInitSuccess)
                + string.Format(CultureInfo.InvariantCulture, ", errorCode: {0}", e.ErrorCode)
                + ", message: " + e.Message;
            _reportException(new InvalidDataException(message, e));
        }
        catch (Exception e)
        {
            Log.E("FirebaseRemoteConfigProvider.Fetch() : FetchAsync exception!", e);
            var message = string.Format(CultureInfo.InvariantCulture, "Exception occured, firebaseInitSuccess: {0}",
                _firebaseInitSuccess) + ", message: " + e.Message;
            _reportException(new InvalidDataException(message, e));
        }

        // Dispose may have come while the fetch was awaited; this flow then stores no time and
        // makes no callback.
        if (_disposed)
        {
            return;
        }

        var elapsed = Time.RealtimeSinceStartupAsDouble - start;
        var status = instance?.Info.LastFetchStatus;
        Log.D(string.Format(CultureInfo.InvariantCulture, "FetchAsync, status: {0}, takes: {1:f1}s",
            status?.ToString() ?? string.Empty, elapsed));

        var fetched = false;
        // A missing instance leaves status null and counts as a failure. The toast appears only at
        // the Debug log level.
        if (instance is null || status != LastFetchStatus.Success)
        {
            if (Log.LogLevel == Log.Level.Debug)
            {
                OS.Toast(string.Format(CultureInfo.InvariantCulture, "Fail to fetch FRC, takes {0:f1}s", elapsed));
            }
        }
        else
        {
            FirebaseRemoteConfigPreferences.RefreshedTimeUtcTicks = DateTime.UtcNow.Ticks;
            fetched = true;
        }

        if (!_hasData && FirebaseRemoteConfigPreferences.HasEverFetchedData)
        {
            Log.D("HasEverFetchedData");
            _hasData = true;
        }

        // If no flow has called ready yet, it is called now, fetched or not. If a timer was
        // quicker, say ready at 3 s and the fetch done at 5 s, refreshed is called instead, so the
        // game can read again; a failed fetch then makes no callback.
        if (!_hasCalledReadyCallback)
        {
            CallReady();
        }
        else if (fetched)
        {
            CallRefreshed();
        }
    }

    /// <summary>
    /// Puts an upper bound on the wait for ready. The fetch itself is not cancelled, and when it
    /// succeeds later it calls refreshed.
    /// </summary>
    private async Task FallbackWhenTimeout()
    {
        if (!await Wait(FallbackDelayMillisecond))
        {
            return;
        }

        if (!_hasData && FirebaseRemoteConfigPreferences.HasEverFetchedData)
        {
            Log.D("HasFetchedData");
            _hasData = true;
        }

        if (!_hasCalledReadyCallback)
        {
            Log.W("FetchAndActivateAsync timeout");
            CallReady();
        }
    }

    private async Task StartCycleFetch()
    {
        // The next wait starts only when Refresh has ended, so two refreshes of this cycle cannot
        // overlap.
        while (!_cycleToken.IsCancellationRequested)
        {
            if (!await Wait(CycleFetchInterval))
            {
                return;
            }

            try
            {
                await Refresh();
            }
            catch (Exception e)
            {
                // the cycle goes on: the next refresh comes 3 h later
                Log.E("FirebaseRemoteConfigProvider: periodic refresh failed", e);
            }
        }
    }

    private void CallReady()
    {
        // Set before the call, so a callback that throws, or that leads back here, cannot cause a
        // second ready.
        _hasCalledReadyCallback = true;
        try
        {
            _onRemoteConfigReady?.Invoke();
        }
        catch (Exception e)
        {
            Log.E("Remote config ready callback failed", e);
        }
    }

    private void CallRefreshed()
    {
        // An exception from the callback stays here, so Refresh can still return true for values
        // that are already active.
        try
        {
            _onRemoteConfigRefreshed?.Invoke();
        }
        catch (Exception e)
        {
            Log.E("Remote config refreshed callback failed", e);
        }
    }
}
