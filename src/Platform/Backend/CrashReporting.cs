using System.Text.Json;
using Engine;

namespace Platform.Backend;

/// <summary>
/// Desktop stand-in of the back-end SDK's crash reporting: the user id and each non-fatal exception become lines of
/// "Analytics/crash_reporting.jsonl" under the user data folder. Safe from any thread.
/// </summary>
public sealed class CrashReporting
{
    public const string FileName = "crash_reporting.jsonl";

    private readonly JsonLinesFile _file;

    public CrashReporting(string? filePath = null)
    {
        _file = new JsonLinesFile(() => filePath ?? Path.Combine(UserDataFolder.Resolve(), "Analytics", FileName));
    }

    public string FilePath => _file.Path;

    public void SetUserId(string? userId) => _file.Append("user_id", w => w.WriteString("value", userId));

    /// <summary>Records a non-fatal exception with its inner exceptions.</summary>
    public void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        _file.Append("non_fatal", w => WriteException(w, exception, 0));
    }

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
