using System.Buffers;
using System.Globalization;
using System.Text.Json;
using Engine;

namespace Platform;

/// <summary>
/// Appends one JSON object per line to a record file: "time" (UTC, round-trip format), "kind", then what the caller
/// writes. Safe from any thread; a file that cannot be written costs one log line per run of failures.
/// </summary>
internal sealed class JsonLinesFile
{
    private readonly Lock _writeLock = new();
    private readonly Func<string> _path;
    private bool _failing;

    public JsonLinesFile(Func<string> path)
    {
        _path = path;
    }

    public string Path => _path();

    public void Append(string kind, Action<Utf8JsonWriter> writeBody)
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            writeBody(w);
            w.WriteEndObject();
        }

        var path = _path();
        lock (_writeLock)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                if (PlainFile.MakeRoom(path) is { } moved)
                {
                    Debug.LogWarning("[Record] " + moved);
                }

                using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                file.Write(buffer.WrittenSpan);
                file.WriteByte((byte)'\n');
                _failing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_failing)
                {
                    _failing = true;
                    Debug.LogError("[Record] cannot write " + path + ": " + e.Message);
                }
            }
        }
    }

    /// <summary>Writes a finite double as a number and NaN or infinity as text, which JSON cannot hold.</summary>
    public static void WriteNumber(Utf8JsonWriter w, string property, double number)
    {
        if (double.IsFinite(number))
        {
            w.WriteNumber(property, number);
        }
        else
        {
            w.WriteString(property, number.ToString(CultureInfo.InvariantCulture));
        }
    }
}
