using System.Collections.Concurrent;
using Engine;

namespace ZamoLibCore.Tests.ZamoUtils;

/// <summary>Records engine log lines while alive; tests run in parallel, so filter by thread or by text.</summary>
internal sealed class LogLines : IDisposable
{
    private readonly ConcurrentQueue<(string Message, LogType Type, int Thread)> _lines = new();
    private readonly ConcurrentBag<(string Text, TaskCompletionSource Seen)> _waiters = new();

    public LogLines()
    {
        Application.LogMessageReceivedThreaded += OnLine;
    }

    /// <summary>Lines written on the thread that created this recorder.</summary>
    public IReadOnlyList<string> OnThisThread(int? thread = null)
    {
        var id = thread ?? Environment.CurrentManagedThreadId;
        return _lines.Where(l => l.Thread == id).Select(l => l.Message).ToList();
    }

    public IReadOnlyList<(string Message, LogType Type)> Containing(string text) =>
        _lines.Where(l => l.Message.Contains(text, StringComparison.Ordinal)).Select(l => (l.Message, l.Type)).ToList();

    /// <summary>Completes once a line holding the text has been written (also one written before the call).</summary>
    public Task WhenLine(string text)
    {
        var seen = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _waiters.Add((text, seen));
        if (Containing(text).Count > 0)
        {
            seen.TrySetResult();
        }

        return seen.Task;
    }

    public void Dispose() => Application.LogMessageReceivedThreaded -= OnLine;

    private void OnLine(string condition, string stackTrace, LogType type)
    {
        _lines.Enqueue((condition, type, Environment.CurrentManagedThreadId));
        foreach (var (text, seen) in _waiters)
        {
            if (condition.Contains(text, StringComparison.Ordinal))
            {
                seen.TrySetResult();
            }
        }
    }
}
