using Engine;

namespace ZamoUI.LogView;

/// <summary>One captured log line; never changes once made.</summary>
public sealed class LogLine
{
    public LogLine(DateTime timestamp, string message, string stackTrace, LogType logType)
    {
        Timestamp = timestamp;
        Message = message;
        StackTrace = stackTrace;
        LogType = logType;
    }

    /// <summary>Local time of capture.</summary>
    public DateTime Timestamp { get; }

    public string Message { get; }

    public string StackTrace { get; }

    public LogType LogType { get; }
}
