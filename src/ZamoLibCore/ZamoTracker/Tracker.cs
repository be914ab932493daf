using System.Globalization;
using ZamoLog;

namespace ZamoTracker;

/// <summary>
/// The analytics facade. Events sent before <see cref="Initialize"/> wait in a queue and go out in the order they
/// came; afterwards each event may be renamed, cloned and have its "value" scaled by the hooks, and goes to every
/// handler in order. One failing handler never keeps an event from the others, nor reaches the sender.
/// <see cref="SendEvent"/> may be called from any thread.
/// </summary>
public sealed partial class Tracker
{
    private static Tracker? s_instance;

    // guards the two flags and the queue; hooks and handlers always run outside it
    private readonly Lock _initLock = new();
    private readonly Queue<(string Name, Dictionary<string, object>? Parameters)> _pending = new();
    private bool _initialized;
    private bool _draining;
    private int _initializeCalls;

    // replaced once as a whole by Initialize, so readers on any thread see either none or all handlers
    private volatile ITrackHandler[] _handlers = [];
    private GetRenameEvent? _renameHook;
    private GetCloneEvents? _cloneHook;
    private GetValueCoefficient? _coefficientHook;

    // one tracker per run of the engine, as a process has one
    static Tracker() => Engine.EngineRuntime.StateReset += static () => s_instance = null;

    internal Tracker()
    {
    }

    /// <summary>Another name for the event, or null/empty to keep it.</summary>
    public delegate string? GetRenameEvent(string eventName);

    /// <summary>Further names the event is also sent under, or null.</summary>
    public delegate string[]? GetCloneEvents(string eventName, Dictionary<string, object>? parameters);

    /// <summary>The factor for a double "value" of the event.</summary>
    public delegate double GetValueCoefficient(string eventName);

    /// <summary>Created on first use; the start-up touches it first on the main thread.</summary>
    public static Tracker Instance => s_instance ??= new Tracker();

    internal int PendingCount
    {
        get
        {
            lock (_initLock)
            {
                return _pending.Count;
            }
        }
    }

    public void Initialize(InitConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (Interlocked.Increment(ref _initializeCalls) != 1)
        {
            Log.E("Tracker is initialized already, ignoring another Initialize");
            return;
        }

        var handlers = new List<ITrackHandler>(config.TrackHandlers.Count);
        foreach (var handler in config.TrackHandlers)
        {
            try
            {
                handler.Initialize(config.UserId);
            }
            catch (Exception e)
            {
                // kept anyway: a back-end that failed to start may still take events, and delivery is guarded
                Log.E("Track handler failed to initialize: " + HandlerName(handler), e);
            }

            handlers.Add(handler);
        }

        _handlers = [.. handlers];
        _renameHook = config.GetRenameEventDelegate;
        _cloneHook = config.GetCloneEventsDelegate;
        _coefficientHook = config.GetValueCoefficientDelegate;

        lock (_initLock)
        {
            _initialized = true;
            _draining = true;
        }

        DrainPending();
    }

    public void PostInitialize()
    {
        Log.W("==> PostInitialize");
        foreach (var handler in _handlers)
        {
            try
            {
                handler.PostInitialize();
            }
            catch (Exception e)
            {
                Log.E("Track handler failed in PostInitialize: " + HandlerName(handler), e);
            }
        }
    }

    /// <summary>Sends the event; the caller's dictionary is never changed.</summary>
    public void SendEvent(string eventName, Dictionary<string, object>? parameters)
    {
        ArgumentNullException.ThrowIfNull(eventName);
        lock (_initLock)
        {
            // while the queue drains, new events go behind it so the order of calls holds
            if (!_initialized || _draining)
            {
                _pending.Enqueue((eventName, Copy(parameters)));
                Log.W("Tracker has not completed initialization, add event to pending queue, eventName: " + eventName,
                    false);
                return;
            }
        }

        SendAtOnce(eventName, parameters);
    }

    public void SetUserProperty(string key, object? value)
    {
        Log.E(string.Format(CultureInfo.InvariantCulture, "==> SetUserProperty key: {0}, value:{1}", key, value),
            null, false);
        foreach (var handler in _handlers)
        {
            try
            {
                handler.SetUserProperty(key, value);
            }
            catch (Exception e)
            {
                Log.E("Track handler failed to set user property " + key + ": " + HandlerName(handler), e);
            }
        }
    }

    /// <summary>Sends "qz_user_properties_ext" with the parameters and "ext_id", at once and unrenamed.</summary>
    public void SetUserPropertiesExt(string extId, Dictionary<string, object> parameters)
    {
        ArgumentNullException.ThrowIfNull(extId);
        ArgumentNullException.ThrowIfNull(parameters);
        Log.E("==> SetUserPropertiesExt", null, false);
        var withId = Copy(parameters)!;
        // Add, not the indexer: a caller's own "ext_id" is a mistake to report, not to overwrite
        withId.Add(TrackerEvents.ParameterKey.ExtId, extId);
        Deliver(TrackerEvents.Name.UserPropertiesExt, withId);
    }

    /// <summary>Reaches the handlers at once; before <see cref="Initialize"/> there are none and nothing is kept.</summary>
    public void SendAdIlrd(double amount, string currency, string mediation, string network, string adScene,
        string adType, string adUnitId, string adPlacementId, string countryCode)
    {
        foreach (var handler in _handlers)
        {
            try
            {
                handler.SendAdIlrd(amount, currency, mediation, network, adScene, adType, adUnitId, adPlacementId,
                    countryCode);
            }
            catch (Exception e)
            {
                Log.E("Track handler failed to send ad revenue: " + HandlerName(handler), e);
            }
        }
    }

    public void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        foreach (var handler in _handlers)
        {
            try
            {
                handler.LogException(exception);
            }
            catch (Exception e)
            {
                // not through the tracker again: a failing crash reporter must not loop
                Log.E("Track handler failed to log an exception: " + HandlerName(handler), e);
            }
        }
    }

    private static Dictionary<string, object>? Copy(Dictionary<string, object>? parameters) =>
        parameters is null ? null : new Dictionary<string, object>(parameters, parameters.Comparer);

    private static string HandlerName(ITrackHandler handler) => handler.GetType().Name;

    private void DrainPending()
    {
        while (true)
        {
            (string Name, Dictionary<string, object>? Parameters) next;
            lock (_initLock)
            {
                if (!_pending.TryDequeue(out next))
                {
                    _draining = false;
                    return;
                }
            }

            Log.W("Send pending event, eventName: " + next.Name, false);
            try
            {
                SendAtOnce(next.Name, next.Parameters);
            }
            catch (Exception e)
            {
                Log.E("Failed to send pending event, eventName: " + next.Name, e);
            }
        }
    }
}
