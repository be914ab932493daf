/*
 * Captures what the code under test sends to the tracker, so that tests can check names,
 * parameters and revenue. Instance attaches the one shared recorder to the current tracker on
 * first use and again whenever the tracker has been replaced. What it holds outlives a test, so
 * Clear has to run before a new one.
 */
using ZamoTracker;

namespace ZamoLibAds.Tests.Support;

/// <summary>
/// The tracker's only back-end in this test process: keeps what was sent. The engine renews the tracker with every
/// run, so the recorder is handed to each new tracker.
/// </summary>
internal sealed class Recorder : ITrackHandler
{
    private static readonly Recorder Shared = new();
    private static readonly Lock Gate = new();
    /// <summary>
    /// The tracker that already has the recorder; comparing by reference keeps it from being
    /// initialised twice.
    /// </summary>
    private static Tracker? s_initialised;

    private readonly List<(string Name, Dictionary<string, object> Parameters)> _events = [];

    public static Recorder Instance
    {
        get
        {
            lock (Gate)
            {
                var tracker = Tracker.Instance;
                if (!ReferenceEquals(tracker, s_initialised))
                {
                    tracker.Initialize(new Tracker.InitConfig.Builder("test-user").AddHandler(Shared).Build());
                    s_initialised = tracker;
                }

                return Shared;
            }
        }
    }

    public List<(double Amount, string Currency, string Network, string Scene, string AdType)> Revenue { get; } = [];

    public IReadOnlyList<(string Name, Dictionary<string, object> Parameters)> Events => _events;

    /// <summary>
    /// The query runs when it is enumerated, so a kept result also shows events sent later and is
    /// empty after Clear.
    /// </summary>
    public IEnumerable<Dictionary<string, object>> Named(string name) =>
        _events.Where(e => e.Name == name).Select(e => e.Parameters);

    public void Clear()
    {
        _events.Clear();
        Revenue.Clear();
    }

    public void Initialize(string userId)
    {
    }

    public void SetUserProperty(string key, object? value)
    {
    }

    /// <summary>
    /// Missing parameters become an empty dictionary, so tests can read them without a null check.
    /// </summary>
    public void SendEvent(string eventName, Dictionary<string, object>? parameters) =>
        _events.Add((eventName, parameters ?? []));

    /// <summary>
    /// Keeps five of the nine values; mediation, unit, placement and country are not recorded.
    /// </summary>
    public void SendAdIlrd(double amount, string currency, string mediation, string network, string adScene,
        string adType, string adUnitId, string adPlacementId, string countryCode) =>
        Revenue.Add((amount, currency, network, adScene, adType));

    public void LogException(Exception exception)
    {
    }
}
