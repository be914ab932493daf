/*
 * Subscribes to the engine's log event and silences the console from construction until Dispose,
 * which restores the console setting it found.
 */
namespace Engine.Tests.Core;

/// <summary>Collects engine log lines for the duration of a test.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly bool _console;

    public LogCapture()
    {
        _console = Debug.ConsoleEnabled;
        Debug.ConsoleEnabled = false;
        Application.LogMessageReceivedThreaded += OnLine;
    }

    public List<(string Message, LogType Type)> Lines { get; } = [];

    public IEnumerable<string> Errors =>
        Lines.Where(l => l.Type is LogType.Error or LogType.Exception).Select(l => l.Message);

    private void OnLine(string condition, string stackTrace, LogType type)
    {
        // The event's name says lines may come from other threads, and List isn't built for
        // concurrent adds.
        lock (Lines)
        {
            Lines.Add((condition, type));
        }
    }

    public void Dispose()
    {
        Application.LogMessageReceivedThreaded -= OnLine;
        Debug.ConsoleEnabled = _console;
    }
}
