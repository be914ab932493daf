namespace Engine;

/// <summary>Severity of an engine log line.</summary>
public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>Per-line options of <see cref="Debug.LogFormat(LogType, LogOption, object?, string, object?[])"/>.</summary>
public enum LogOption
{
    None = 0,
    /// <summary>The line carries no stack trace.</summary>
    NoStacktrace = 1,
}
