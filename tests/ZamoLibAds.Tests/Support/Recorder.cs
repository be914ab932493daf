using ZamoTracker;

namespace ZamoLibAds.Tests.Support;

/// <summary>The tracker's only back-end in this test process: keeps what was sent.</summary>
internal sealed class Recorder : ITrackHandler
{
    private static readonly Lazy<Recorder> Shared = new(() =>
    {
        var recorder = new Recorder();
        Tracker.Instance.Initialize(new Tracker.InitConfig.Builder("test-user").AddHandler(recorder).Build());
        return recorder;
    });

    private readonly List<(string Name, Dictionary<string, object> Parameters)> _events = [];

    public static Recorder Instance => Shared.Value;

    public List<(double Amount, string Currency, string Network, string Scene, string AdType)> Revenue { get; } = [];

    public IReadOnlyList<(string Name, Dictionary<string, object> Parameters)> Events => _events;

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

    public void SendEvent(string eventName, Dictionary<string, object>? parameters) =>
        _events.Add((eventName, parameters ?? []));

    public void SendAdIlrd(double amount, string currency, string mediation, string network, string adScene,
        string adType, string adUnitId, string adPlacementId, string countryCode) =>
        Revenue.Add((amount, currency, network, adScene, adType));

    public void LogException(Exception exception)
    {
    }
}
