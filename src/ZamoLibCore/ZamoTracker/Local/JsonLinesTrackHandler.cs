/*
 * Turns each tracker call into one JSON line and appends it to the record file. The public methods
 * give Append a kind, a name and a callback that fills "params"; Append builds the line in memory,
 * then takes the lock and opens the file for that single write. Event parameters and user
 * properties pass through WriteEntry, which masks by key and otherwise picks the JSON form from
 * the value's runtime type. Recording works without a prior Initialize, because the user id is
 * only kept in a property and does not appear in the lines.
 */
using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Engine;
using ZamoLog;

namespace ZamoTracker.Local;

/// <summary>
/// Records analytics on the desktop: one JSON object per line in "Analytics/events.jsonl" under the user data folder,
/// each with "time" (UTC, round-trip format), "kind" (event, user_property, ad_revenue, exception), "name" and
/// "params". Safe to call from any thread. Values under keys that name credentials are written as "***", and
/// credential-like "key=value" pairs inside texts and exception messages are masked the same way.
/// </summary>
public sealed class JsonLinesTrackHandler : ITrackHandler
{
    public const string FolderName = "Analytics";
    public const string FileName = "events.jsonl";

    private readonly Lock _writeLock = new();
    private readonly string? _filePath;
    /// <summary>
    /// Read and changed only under _writeLock. The first failure logs and sets it, failures while
    /// it is set stay silent, and clearing it lets the next failure log again.
    /// </summary>
    private bool _failing;

    /// <param name="filePath">The record file; by default <see cref="FileName"/> in <see cref="FolderName"/> of the
    /// user data folder, looked up on every write.</param>
    public JsonLinesTrackHandler(string? filePath = null)
    {
        _filePath = filePath;
    }

    public string FilePath => _filePath ?? Path.Combine(UserDataFolder.Resolve(), FolderName, FileName);

    public string? UserId { get; private set; }

    public void Initialize(string userId) => UserId = userId;

    /// <summary>
    /// The property's key becomes the line's "name", and the value sits under the fixed name
    /// "value": ("level", 5) gives "name":"level","params":{"value":5}. The real key is still
    /// passed on, because masking must judge it and not the word "value".
    /// </summary>
    public void SetUserProperty(string key, object? value) =>
        Append("user_property", key, w => WriteEntry(w, "value", key, value));

    public void SendEvent(string eventName, Dictionary<string, object>? parameters) =>
        Append("event", eventName, w =>
        {
            // Append has already opened "params" and closes it afterwards, so returning here
            // leaves an empty object.
            if (parameters is null)
            {
                return;
            }

            // Append runs this callback before it returns, so the dictionary is not read once
            // SendEvent has ended.
            foreach (var (key, value) in parameters)
            {
                WriteEntry(w, key, key, value);
            }
        });

    public void SendAdIlrd(double amount, string currency, string mediation, string network, string adScene,
        string adType, string adUnitId, string adPlacementId, string countryCode) =>
        Append("ad_revenue", "ad_revenue", w =>
        {
            // Goes through the helper because Utf8JsonWriter throws on NaN and infinity. The texts
            // below need no such care: a null one is written as JSON null.
            WriteNumber(w, "amount", amount);
            w.WriteString("currency", currency);
            w.WriteString("mediation", mediation);
            w.WriteString("network", network);
            w.WriteString("ad_scene", adScene);
            w.WriteString("ad_type", adType);
            w.WriteString("ad_unit_id", adUnitId);
            w.WriteString("ad_placement_id", adPlacementId);
            w.WriteString("country_code", countryCode);
        });

    public void LogException(Exception exception) =>
        Append("exception", exception.GetType().FullName ?? exception.GetType().Name, w =>
        {
            w.WriteString("message", Redaction.RedactText(exception.Message));
            // An exception that was never thrown has no stack trace, which gives JSON null.
            w.WriteString("stack_trace", exception.StackTrace);
        });

    private static void WriteEntry(Utf8JsonWriter w, string property, string key, object? value)
    {
        // Written before the branches, so each path below must write exactly one value to keep the
        // JSON valid.
        w.WritePropertyName(property);
        if (Redaction.IsCredentialKey(key))
        {
            w.WriteStringValue(Redaction.Mask);
            return;
        }

        // Order matters: numbers and dates are IFormattable too, so their own cases must stand
        // above that one, or numbers would be recorded as quoted text.
        switch (value)
        {
            case null:
                w.WriteNullValue();
                break;
            case string text:
                w.WriteStringValue(Redaction.RedactText(text));
                break;
            case bool flag:
                w.WriteBooleanValue(flag);
                break;
            case int number:
                w.WriteNumberValue(number);
                break;
            case long number:
                w.WriteNumberValue(number);
                break;
            case double number:
                WriteNumberValue(w, number);
                break;
            case float number:
                // Widened to double, so 0.1f is recorded as 0.10000000149011612.
                WriteNumberValue(w, number);
                break;
            case decimal number:
                w.WriteNumberValue(number);
                break;
            case DateTime date:
                w.WriteStringValue(date.ToString("O", CultureInfo.InvariantCulture));
                break;
            case DateTimeOffset date:
                w.WriteStringValue(date.ToString("O", CultureInfo.InvariantCulture));
                break;
            // Takes the remaining formattable types, such as short, Guid and enums, as
            // culture-independent text: a short 5 becomes "5", not 5.
            case IFormattable formattable:
                w.WriteStringValue(formattable.ToString(null, CultureInfo.InvariantCulture));
                break;
            default:
                w.WriteStringValue(Redaction.RedactText(value.ToString()));
                break;
        }
    }

    private static void WriteNumber(Utf8JsonWriter w, string property, double number)
    {
        w.WritePropertyName(property);
        WriteNumberValue(w, number);
    }

    // JSON has no NaN or infinity; keep them readable as text
    private static void WriteNumberValue(Utf8JsonWriter w, double number)
    {
        if (double.IsFinite(number))
        {
            w.WriteNumberValue(number);
        }
        else
        {
            w.WriteStringValue(number.ToString(CultureInfo.InvariantCulture));
        }
    }

    private void Append(string kind, string name, Action<Utf8JsonWriter> writeParams)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The block must end before the buffer is read, since disposing the writer flushes the
        // rest of the line into it. The writer does not indent and escapes line breaks inside
        // texts, which keeps one record on one line.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            w.WriteString("name", name);
            w.WriteStartObject("params");
            // Runs outside the lock and the try below, so an exception from a value's own
            // formatting reaches the caller and is not counted as a write failure.
            writeParams(w);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        // Resolved once per record, so the folder, the file and the log line refer to the same
        // path.
        var path = FilePath;
        lock (_writeLock)
        {
            try
            {
                // Does nothing when the folder exists; repeated for each record, it brings back a
                // folder deleted while the program runs.
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                if (PlainFile.MakeRoom(path) is { } moved)
                {
                    Debug.LogWarning("[Tracker] " + moved);
                }

                // Creates the file if needed and otherwise writes at its end. The handle is closed
                // after each record, and other handles may read or write the file meanwhile.
                using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                file.Write(buffer.WrittenSpan);
                file.WriteByte((byte)'\n');
                _failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // one line per run of failures; the record itself never goes to the log
                if (!_failing)
                {
                    // The failed record is dropped, not queued for another try.
                    _failing = true;
                    Log.E("Cannot record analytics to " + path, e);
                }
            }
        }
    }
}
