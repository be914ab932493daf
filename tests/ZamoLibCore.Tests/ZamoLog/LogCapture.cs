using Engine;

namespace ZamoLibCore.Tests.ZamoLog;

/// <summary>Collects engine log lines written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly bool _console;
    private readonly int? _thread;

    /// <param name="thisThreadOnly">
    /// Skip lines from other threads, such as the finalizer reporting a task an earlier test left faulted.
    /// </param>
    public LogCapture(bool thisThreadOnly = false)
    {
        _thread = thisThreadOnly ? Environment.CurrentManagedThreadId : null;
        _console = Debug.ConsoleEnabled;
        Debug.ConsoleEnabled = false;
        Application.LogMessageReceivedThreaded += OnLine;
    }

    public List<(string Message, string Stack, LogType Type)> Lines { get; } = [];

    public void Dispose()
    {
        Application.LogMessageReceivedThreaded -= OnLine;
        Debug.ConsoleEnabled = _console;
    }

    private void OnLine(string message, string stack, LogType type)
    {
        if (_thread is { } thread && thread != Environment.CurrentManagedThreadId)
        {
            return;
        }

        lock (Lines)
        {
            Lines.Add((message, stack, type));
        }
    }
}
