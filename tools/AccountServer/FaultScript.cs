using System.Collections.Concurrent;

namespace AccountServer;

/// <summary>
/// Answers queued for a path, taken ahead of the real handler, one per request: for tests that need a server
/// that fails, refuses or never answers. Empty by default, so the server serves normally.
/// </summary>
public sealed class FaultScript
{
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Fault>> _queued = new(StringComparer.Ordinal);

    public void Respond(string path, int status, string body, int times = 1)
    {
        var queue = _queued.GetOrAdd(path, _ => new ConcurrentQueue<Fault>());
        for (var i = 0; i < times; i++)
        {
            queue.Enqueue(new Fault(status, body, false));
        }
    }

    /// <summary>The next request to the path gets no answer until the server stops.</summary>
    public void Hang(string path) => _queued.GetOrAdd(path, _ => new ConcurrentQueue<Fault>()).Enqueue(new Fault(0, "", true));

    internal bool TryTake(string path, out Fault fault)
    {
        fault = default;
        return _queued.TryGetValue(path, out var queue) && queue.TryDequeue(out fault);
    }

    internal readonly record struct Fault(int Status, string Body, bool Hang);
}
