/*
 * Test double for a tracker back-end. Each interface call goes through Record, which appends an
 * entry to the shared list under a lock on that list and then throws if Throws is set. Because
 * several handlers can share one list, it shows the order of calls across them, while Events
 * filters out one handler's own events.
 */
using ZamoTracker;

namespace ZamoLibCore.Tests.ZamoTracker;

/// <summary>A back-end that writes every call it gets into a log shared with other handlers.</summary>
internal sealed class RecordingHandler(string id, List<RecordingHandler.Call> calls) : ITrackHandler
{
    public sealed record Call(string Handler, string Kind, string Name, Dictionary<string, object>? Parameters);

    public string Id { get; } = id;

    public string? UserId { get; private set; }

    /// <summary>Runs inside SendEvent after the call is recorded.</summary>
    public Action<string, Dictionary<string, object>?>? OnEvent { get; set; }

    /// <summary>
    /// The call is recorded before the exception is thrown, so tests can still see that it arrived.
    /// In SendEvent the exception also keeps OnEvent from running.
    /// </summary>
    public bool Throws { get; set; }

    public IEnumerable<Call> Events => Mine().Where(c => c.Kind == "event");

    public void Initialize(string userId)
    {
        UserId = userId;
        Record("init", userId, null);
    }

    public void PostInitialize() => Record("post", "", null);

    /// <summary>
    /// The value is not kept; only the key can be checked.
    /// </summary>
    public void SetUserProperty(string key, object? value) => Record("property", key, null);

    public void SendEvent(string eventName, Dictionary<string, object>? parameters)
    {
        Record("event", eventName, parameters);
        OnEvent?.Invoke(eventName, parameters);
    }

    public void SendAdIlrd(double amount, string currency, string mediation, string network, string adScene,
        string adType, string adUnitId, string adPlacementId, string countryCode) => Record("revenue", network, null);

    public void LogException(Exception exception) => Record("exception", exception.Message, null);

    private IEnumerable<Call> Mine()
    {
        lock (calls)
        {
            // ToList runs the query while the lock is held. A lazy query would read the list after
            // the lock was released, while another thread might be adding to it.
            return calls.Where(c => c.Handler == Id).ToList();
        }
    }

    private void Record(string kind, string name, Dictionary<string, object>? parameters)
    {
        lock (calls)
        {
            // a snapshot: later changes to the dictionary must not rewrite history
            calls.Add(new Call(Id, kind, name, parameters is null ? null : new(parameters)));
        }

        if (Throws)
        {
            throw new InvalidOperationException("back-end down");
        }
    }
}
