using Engine;

namespace ZamoLibCore.Tests.ZamoLog;

/// <summary>Collects engine log lines written while it is alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly bool _console;

    public LogCapture()
    {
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
        lock (Lines)
        {
            Lines.Add((message, stack, type));
        }
    }
}
