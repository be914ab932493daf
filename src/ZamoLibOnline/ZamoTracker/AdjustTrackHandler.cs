/*
 * Turns tracked events and ad revenue into attribution SDK calls, holding them back until the SDK
 * has started. Initialize stores the user id and belongs before PostInitialize, which launches
 * StartWithRetries; that calls Start until one attempt succeeds or the retries run out. Start
 * registers the ids, starts the SDK, sets _isInitialized and empties the queues. SendEvent and
 * SendAdIlrd look at that flag to choose between queueing and sending, and what is sent goes
 * through SendEventCore or TrackAdRevenue. User properties and exceptions are ignored.
 */
using System.Globalization;
using Platform.Attribution;
using ZamoLog;
using ZamoUtils;

namespace ZamoTracker;

/// <summary>
/// Reports to the attribution SDK: the events remote configuration maps to an event token, with their revenue, and
/// every ad-revenue record. The SDK starts late, at <see cref="PostInitialize"/>; what arrives before waits in two
/// bounded queues (copies, so a caller changing its dictionary later changes nothing queued). A failed start is
/// retried with growing pauses. Main thread only.
/// </summary>
public sealed class AdjustTrackHandler : ITrackHandler
{
    public const string AdjustSdkVersion = "5.5.1";
    public const string AdjustAdRevenueSourceAppLovinMAX = "applovin_max_sdk";
    public const string AdjustAdRevenueSourceAdMob = "admob_sdk";

    /// <summary>Queued events and revenue records kept at most; the oldest give way.</summary>
    public const int MaxPendingEvents = 500;

    /// <summary>Start attempts after the first failed one, with pauses of 5 s, 10 s, 20 s, ...</summary>
    public const int MaxStartRetries = 6;

    /// <summary>
    /// Doubled after each pause: 5, 10, 20, 40, 80 and 160 s, so seven attempts are spread over 315
    /// s of waiting before the handler gives up.
    /// </summary>
    private static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(5);

    private readonly string _appToken;
    private readonly GetAdjustEventToken? _getAdjustEventToken;
    private readonly AttributionSdk _sdk;
    private readonly Func<Task<string?>> _getFirebaseUserId;
    private readonly Func<TimeSpan, CancellationToken, Task> _delay;
    private readonly LinkedList<(string EventName, Dictionary<string, object>? Parameters)> _pendingEvents = new();
    private readonly LinkedList<AttributionAdRevenue> _pendingAdIlrdEvents = new();
    /// <summary>
    /// Read by Start at each attempt; a change after a successful start no longer reaches the SDK.
    /// </summary>
    private string _userId = string.Empty;
    private bool _isInitialized;
    /// <summary>
    /// Set by the first PostInitialize and never cleared, so later calls do nothing, even after the
    /// retries have run out.
    /// </summary>
    private bool _startRequested;
    /// <summary>
    /// One flag for both queues, so the warning comes once per handler, whichever queue fills
    /// first.
    /// </summary>
    private bool _warnedQueueFull;

    /// <param name="appToken">The attribution app token from the settings; never logged.</param>
    /// <param name="getAdjustEventToken">The event token of an event name; none or empty: not sent.</param>
    public AdjustTrackHandler(string appToken, GetAdjustEventToken? getAdjustEventToken)
        : this(appToken, getAdjustEventToken, AttributionSdk.Default, UniqueIds.GetFirebaseUserId,
            ZamoOnline.FrameDelay.Wait)
    {
    }

    internal AdjustTrackHandler(string appToken, GetAdjustEventToken? getAdjustEventToken, AttributionSdk sdk,
        Func<Task<string?>> getFirebaseUserId, Func<TimeSpan, CancellationToken, Task> delay)
    {
        _appToken = appToken ?? string.Empty;
        _getAdjustEventToken = getAdjustEventToken;
        _sdk = sdk;
        _getFirebaseUserId = getFirebaseUserId;
        _delay = delay;
    }

    public delegate string? GetAdjustEventToken(string eventName);

    internal bool IsInitialized => _isInitialized;

    internal int PendingEventCount => _pendingEvents.Count;

    internal int PendingAdRevenueCount => _pendingAdIlrdEvents.Count;

    public void Initialize(string userId) => _userId = userId ?? string.Empty;

    public void PostInitialize()
    {
        if (_startRequested)
        {
            return;
        }

        _startRequested = true;
        if (_appToken.Length == 0)
        {
            // nothing to start with: no retries, the queues only keep what comes
            Log.W("Adjust has no app token, events stay queued (bounded)");
            return;
        }

        // Not awaited: the caller goes on while the start is under way, and failed attempts are
        // handled inside.
        _ = StartWithRetries();
    }

    public void SetUserProperty(string key, object? value)
    {
    }

    public void SendEvent(string eventName, Dictionary<string, object>? parameters)
    {
        if (_isInitialized)
        {
            SendEventCore(eventName, parameters);
            return;
        }

        Log.D("Adjust has not initialized, add event to pending list, eventName: " + eventName);
        // Keeps the caller's comparer, so the later lookups of "value" and "currency" behave as
        // they would have on the caller's dictionary. The copy is shallow: the values themselves
        // are not cloned.
        var copy = parameters is null ? null : new Dictionary<string, object>(parameters, parameters.Comparer);
        Enqueue(_pendingEvents, (eventName, copy));
    }

    public void SendAdIlrd(double amount, string currency, string mediation, string network, string adScene,
        string adType, string adUnitId, string adPlacementId, string countryCode)
    {
        // A name that contains "max" in any letter case, such as "applovin_max", counts as MAX;
        // the others, null included, count as AdMob.
        var source = mediation is not null && mediation.Contains("max", StringComparison.OrdinalIgnoreCase)
            ? AdjustAdRevenueSourceAppLovinMAX
            : AdjustAdRevenueSourceAdMob;
        // The scene, ad type and country are not passed on. The record is built before the check
        // below, so a queued one is complete and only has to be tracked.
        var record = new AttributionAdRevenue(source)
        {
            AdRevenueNetwork = network,
            AdRevenueUnit = adUnitId,
            AdRevenuePlacement = adPlacementId,
        };
        record.SetRevenue(amount, string.IsNullOrEmpty(currency) ? "USD" : currency);
        if (_isInitialized)
        {
            TrackAdRevenue(record);
            return;
        }

        Log.D("Adjust has not initialized, add adRevenue to pending list");
        Enqueue(_pendingAdIlrdEvents, record);
    }

    public void LogException(Exception exception)
    {
    }

    private void Enqueue<T>(LinkedList<T> queue, T item)
    {
        // The bound holds for each queue by itself, so up to 500 events and 500 revenue records
        // can wait. With 500 held, the 501st pushes out the first.
        if (queue.Count >= MaxPendingEvents)
        {
            queue.RemoveFirst();
            if (!_warnedQueueFull)
            {
                _warnedQueueFull = true;
                Log.W("Adjust pending list is full, dropping the oldest entries");
            }
        }

        queue.AddLast(item);
    }

    private async Task StartWithRetries()
    {
        var pause = FirstRetryDelay;
        // Counting starts at 0, so a failure of attempts 0 to 5 is followed by a pause, and a
        // failure of attempt 6 ends the loop.
        for (var attempt = 0; ; attempt++)
        {
            try
            {
                await Start();
                return;
            }
            catch (Exception e)
            {
                if (attempt >= MaxStartRetries)
                {
                    Log.E("Adjust failed to start, giving up; events stay queued (bounded)", e);
                    return;
                }

                Log.E(string.Format(CultureInfo.InvariantCulture, "Adjust failed to start, retrying in {0:f0}s",
                    pause.TotalSeconds), e);
            }

            try
            {
                // No token of the handler's own is passed; a delay that reports cancellation all
                // the same ends the retries without another attempt.
                await _delay(pause, CancellationToken.None);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            pause += pause;
        }
    }

    private async Task Start()
    {
        var config = new AttributionConfig(_appToken, AttributionEnvironment.Production)
        {
            LogLevel = Log.LogLevel < Log.Level.Info ? AttributionLogLevel.Debug : AttributionLogLevel.Warn,
            IsAdServicesEnabled = true,
        };
        // Both ids are set before InitSdk, so they are in place when the queued entries go out. A
        // retry sets them again.
        _sdk.AddGlobalCallbackParameter("kvid", _userId);
        // A failed lookup does not stop the start: the SDK then runs without firebase_user_id.
        try
        {
            var firebaseUserId = await _getFirebaseUserId();
            _sdk.AddGlobalCallbackParameter("firebase_user_id", firebaseUserId);
        }
        catch (Exception e)
        {
            Log.E("Fail to GetFirebaseUserId", e);
        }

        // An exception here leaves _isInitialized false and the queues untouched, and
        // StartWithRetries tries again.
        _sdk.InitSdk(config);
        _isInitialized = true;

        // No await comes between setting the flag and the end of the draining, so on the main
        // thread other callers cannot get in ahead of older entries. Events all go before revenue
        // records, whatever order they arrived in.
        while (_pendingEvents.First is { } next)
        {
            // Removed before it is sent, so a failing entry is dropped and the loop still reaches
            // its end; the node keeps its value after removal.
            _pendingEvents.RemoveFirst();
            Log.D("Send pending event, eventName: " + next.Value.EventName);
            Guarded(() => SendEventCore(next.Value.EventName, next.Value.Parameters));
        }

        while (_pendingAdIlrdEvents.First is { } next)
        {
            _pendingAdIlrdEvents.RemoveFirst();
            Log.D("Send pending adRevenue");
            Guarded(() => TrackAdRevenue(next.Value));
        }
    }

    private static void Guarded(Action send)
    {
        // Lets one bad entry fail alone. Otherwise the exception would leave Start, and
        // StartWithRetries would start an SDK that is already running.
        try
        {
            send();
        }
        catch (Exception e)
        {
            Log.E("Adjust failed to send a pending entry", e);
        }
    }

    private void SendEventCore(string eventName, Dictionary<string, object>? parameters)
    {
        if (_getAdjustEventToken is null)
        {
            return;
        }

        // Looked up when the event is sent, not when it is queued, so an event that waited uses
        // the mapping in force after the start. Without a token the event is dropped.
        var token = _getAdjustEventToken(eventName);
        if (string.IsNullOrEmpty(token))
        {
            Log.D("No token, key: " + eventName);
            return;
        }

        Log.D("Adjust token, " + eventName + " -> " + token);
        var attributionEvent = new AttributionEvent(token);
        // Only a boxed double counts as revenue: an int 5 or a decimal leaves the event without
        // revenue, yet it is still sent.
        if (parameters is not null && parameters.TryGetValue("value", out var boxed) && boxed is double value)
        {
            // A currency that is absent, empty or not a string becomes USD below.
            var currency = parameters.TryGetValue("currency", out var c) ? c as string : null;
            Log.D(string.Format(CultureInfo.InvariantCulture, "==> adjustEvent[{0}] currency: {1} ,value: {2}",
                eventName, currency, value));
            attributionEvent.SetRevenue(value, string.IsNullOrEmpty(currency) ? "USD" : currency);
        }

        Log.D("==> Begin Adjust token, " + eventName + " -> " + token);
        _sdk.TrackEvent(attributionEvent);
        Log.D("==> End Adjust token, " + eventName + " -> " + token);
    }

    private void TrackAdRevenue(AttributionAdRevenue record)
    {
        Log.D(string.Format(CultureInfo.InvariantCulture, "==> Begin Adjust token:AdRevenue,revenue {0}, currency {1}",
            record.Revenue, record.Currency));
        _sdk.TrackAdRevenue(record);
        Log.D(string.Format(CultureInfo.InvariantCulture, "==> End Adjust token:AdRevenue,revenue {0}, currency {1}",
            record.Revenue, record.Currency));
    }
}
