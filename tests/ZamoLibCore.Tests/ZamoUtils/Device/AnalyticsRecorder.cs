/*
 * Stands in for an analytics service by keeping what the tracker sends it, so tests can look at
 * events and user properties afterwards. Install wires a new recorder into a tracker and makes
 * that the current one; from then on the tracker's calls fill two lists under one lock, and the
 * properties hand out copies of them.
 */
using ZamoTracker;

namespace ZamoLibCore.Tests.ZamoUtils.Device;

/// <summary>A tracker back-end that keeps each event with its parameters and each user property with its value.</summary>
internal sealed class AnalyticsRecorder : ITrackHandler
{
    /// <summary>
    /// Guards both lists, as calls may come from threads other than the one reading.
    /// </summary>
    private readonly Lock _lock = new();
    private readonly List<(string Name, Dictionary<string, object> Parameters)> _events = [];
    private readonly List<(string Key, object? Value)> _properties = [];

    public IReadOnlyList<(string Name, Dictionary<string, object> Parameters)> Events
    {
        get
        {
            lock (_lock)
            {
                // A copy taken under the lock, so a caller can go through it while more events
                // arrive. It does not grow; read the property again for later events.
                return [.. _events];
            }
        }
    }

    public IReadOnlyList<(string Key, object? Value)> Properties
    {
        get
        {
            lock (_lock)
            {
                return [.. _properties];
            }
        }
    }

    /// <summary>A tracker with this recorder as its only back-end, installed for the device services.</summary>
    public static AnalyticsRecorder Install()
    {
        // The current tracker is shared by the whole process, so whoever installs a recorder must
        // reset it afterwards, as DeviceHost does in Dispose.
        var recorder = new AnalyticsRecorder();
        var tracker = new Tracker();
        tracker.Initialize(new Tracker.InitConfig.Builder("kvid").AddHandler(recorder).Build());
        global::ZamoUtils.LibraryTracker.Current = tracker;
        return recorder;
    }

    public void Initialize(string userId)
    {
    }

    public void PostInitialize()
    {
    }

    public void SetUserProperty(string key, object? value)
    {
        lock (_lock)
        {
            _properties.Add((key, value));
        }
    }

    public void SendEvent(string eventName, Dictionary<string, object>? parameters)
    {
        lock (_lock)
        {
            // The parameters are copied, so a caller that reuses its dictionary cannot change a
            // recorded event. Null is kept as an empty dictionary.
            _events.Add((eventName, parameters is null ? [] : new Dictionary<string, object>(parameters)));
        }
    }

    public void SendAdIlrd(double amount, string currency, string mediation, string network, string adScene,
        string adType, string adUnitId, string adPlacementId, string countryCode)
    {
    }

    public void LogException(Exception exception)
    {
    }
}
