using System.Collections.Concurrent;
using Engine;

namespace ZamoLibCore.Tests.ZamoUtils;

/// <summary>Records engine log lines while alive; tests run in parallel, so filter by thread or by text.</summary>
internal sealed class LogLines : IDisposable
{
    private readonly ConcurrentQueue<(string Message, LogType Type, int Thread)> _lines = new();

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

    public void Dispose() => Application.LogMessageReceivedThreaded -= OnLine;

    private void OnLine(string condition, string stackTrace, LogType type) =>
        _lines.Enqueue((condition, type, Environment.CurrentManagedThreadId));
}
