using System.Text.Json;
using Engine;

namespace Platform.Backend;

/// <summary>
/// Desktop stand-in of the back-end SDK's crash reporting: the user id, each non-fatal exception and, once
/// <see cref="ReportUncaughtExceptionsAsFatal"/> is on, each exception nothing caught become lines of
/// "Analytics/crash_reporting.jsonl" under the user data folder. Safe from any thread.
/// </summary>
public sealed class CrashReporting
{
    public const string FileName = "crash_reporting.jsonl";

    [ThreadStatic]
    private static bool t_recording;

    private readonly JsonLinesFile _file;
    private readonly Lock _gate = new();
    private bool _reportingUncaught;

    public CrashReporting(string? filePath = null)
    {
        _file = new JsonLinesFile(() => filePath ?? Path.Combine(UserDataFolder.Resolve(), "Analytics", FileName));
    }

    public string FilePath => _file.Path;

    public void SetUserId(string? userId) => _file.Append("user_id", w => w.WriteString("value", userId));

    /// <summary>
    /// Whether exceptions nothing caught are recorded as fatal: the engine reports those of the main loop's
    /// callbacks and routines, of worker threads and of unobserved tasks as exception lines of its log.
    /// </summary>
    public bool ReportUncaughtExceptionsAsFatal
    {
        get
        {
            lock (_gate)
            {
                return _reportingUncaught;
            }
        }

        set
        {
            lock (_gate)
            {
                if (value == _reportingUncaught)
                {
                    return;
                }

                _reportingUncaught = value;
                if (value)
                {
                    Application.LogMessageReceivedThreaded += OnLogMessage;
                }
                else
                {
                    Application.LogMessageReceivedThreaded -= OnLogMessage;
                }
            }
        }
    }

    /// <summary>Records a non-fatal exception with its inner exceptions.</summary>
    public void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        _file.Append("non_fatal", w => WriteException(w, exception, 0));
    }

    /// <summary>Records a crash of the process itself, written before the process ends.</summary>
    public void RecordNativeCrash(string reason) => AppendFatal(reason, Environment.StackTrace);

    private void OnLogMessage(string message, string stackTrace, LogType type)
    {
        if (type != LogType.Exception || t_recording)
        {
            return;
        }

        t_recording = true;
        try
        {
            AppendFatal(message, stackTrace);
        }
        finally
        {
            t_recording = false;
        }
    }

    private void AppendFatal(string message, string stackTrace) => _file.Append("fatal", w =>
    {
        w.WriteString("message", message);
        w.WriteString("stack_trace", stackTrace);
    });

    private static void WriteException(Utf8JsonWriter w, Exception exception, int depth)
    {
        w.WriteString("type", exception.GetType().FullName);
        w.WriteString("message", exception.Message);
        w.WriteString("stack_trace", exception.StackTrace);
        if (exception.InnerException is { } inner && depth < 8)
        {
            w.WriteStartObject("inner");
            WriteException(w, inner, depth + 1);
            w.WriteEndObject();
        }
    }
}
