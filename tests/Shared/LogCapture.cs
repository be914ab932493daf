/*
 * Subscribes to the engine's log event on construction and silences the debug console until
 * disposal, gathering lines that tests read back whole or by level.
 */
using Engine;

namespace TestSupport;

/// <summary>Collects every engine log line written while it lives.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly List<(string Text, LogType Type)> _lines = [];
    private readonly bool _console;

    public LogCapture()
    {
        _console = Debug.ConsoleEnabled;
        // Disposal puts the saved setting back, so nested captures must be disposed innermost
        // first.
        Debug.ConsoleEnabled = false;
        Application.LogMessageReceivedThreaded += OnLine;
    }

    public IReadOnlyList<(string Text, LogType Type)> Lines
    {
        get
        {
            lock (_lines)
            {
                // A copy, so callers can enumerate it while other threads still log.
                return [.. _lines];
            }
        }
    }

    /// <summary>
    /// Lines of type LogType.Exception are not included; look for those in Lines.
    /// </summary>
    public IEnumerable<string> Errors => Lines.Where(l => l.Type == LogType.Error).Select(l => l.Text);

    public IEnumerable<string> Warnings => Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Text);

    public void Dispose()
    {
        Application.LogMessageReceivedThreaded -= OnLine;
        Debug.ConsoleEnabled = _console;
    }

    private void OnLine(string condition, string stackTrace, LogType type)
    {
        lock (_lines)
        {
            _lines.Add((condition, type));
        }
    }
}
