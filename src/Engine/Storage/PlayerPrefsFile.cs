/*
 * Turns the settings dictionary into JSON on disk and back. Load gets the bytes through PlainFile,
 * has Parse fill a dictionary, and answers a missing, unreadable or damaged file with an empty
 * one. WriteAtomically sends Write's output to a temporary file and renames it over the real one,
 * leaving I/O exceptions to its caller. PlayerPrefs owns the dictionary and calls both while
 * holding its lock. Whatever Write emits must stay readable to Parse, or the next load sets the
 * whole file aside.
 */
using System.Globalization;
using System.Text.Json;

namespace Engine;

/// <summary>Reads and writes the settings file: <c>{"ints":{..},"floats":{..},"strings":{..}}</c>.</summary>
internal static class PlayerPrefsFile
{
    public static Dictionary<string, PlayerPrefs.Entry> Load(string path)
    {
        var entries = new Dictionary<string, PlayerPrefs.Entry>(StringComparer.Ordinal);
        byte[] bytes;
        try
        {
            // A folder or link at the path is renamed and reported as an IOException, so it
            // reaches the catch below; a plain file that is unreadable or too large stays in
            // place.
            if (PlainFile.ReadAllBytes(path, moveAside: true) is not { } read)
            {
                return entries;
            }

            bytes = read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("[PlayerPrefs] cannot read " + path + ": " + e.Message);
            return entries;
        }

        try
        {
            Parse(bytes, entries);
            return entries;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // Parse fills the dictionary as it goes, so good ints read before a bad float would
            // otherwise survive as a partial load.
            entries.Clear();
            var aside = MoveAside(path);
            Debug.LogError("[PlayerPrefs] " + path + " is damaged (" + e.Message + "); kept as " + aside
                + ", starting with defaults");
            return entries;
        }
    }

    public static void WriteAtomically(string path, Dictionary<string, PlayerPrefs.Entry> entries)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Same folder as the target, so the rename stays within one file system.
        var temp = path + ".tmp";
        if (PlainFile.MakeRoom(temp) is { } moved)
        {
            Debug.LogWarning("[PlayerPrefs] " + moved);
        }

        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            // Disposing the writer first pushes its buffered JSON into the stream; flushing to
            // disk earlier would miss that tail.
            using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                Write(writer, entries);
            }

            // the rename must not land before the bytes do
            stream.Flush(flushToDisk: true);
        }

        // Reached only after the temporary file is complete and closed; a failure before this
        // leaves the old settings untouched.
        File.Move(temp, path, overwrite: true);
    }

    private static void Write(Utf8JsonWriter writer, Dictionary<string, PlayerPrefs.Entry> entries)
    {
        writer.WriteStartObject();
        writer.WriteStartObject("ints");
        foreach (var (key, e) in entries)
        {
            if (e.Kind == PlayerPrefs.Kind.Int)
            {
                writer.WriteNumber(key, e.Int);
            }
        }

        writer.WriteEndObject();
        writer.WriteStartObject("floats");
        foreach (var (key, e) in entries)
        {
            if (e.Kind != PlayerPrefs.Kind.Float)
            {
                continue;
            }

            // WriteNumber throws ArgumentException for NaN and the infinities, which
            // PlayerPrefs.Save does not catch.
            if (float.IsFinite(e.Float))
            {
                writer.WriteNumber(key, e.Float);
            }
            else
            {
                // JSON has no literal for these
                writer.WriteString(key, e.Float.ToString(CultureInfo.InvariantCulture));
            }
        }

        writer.WriteEndObject();
        writer.WriteStartObject("strings");
        foreach (var (key, e) in entries)
        {
            if (e.Kind == PlayerPrefs.Kind.String)
            {
                // Never null here, since SetString stores null as empty; a JSON null would be
                // refused by ReadString.
                writer.WriteString(key, e.Text);
            }
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    /// <summary>
    /// Sections may be absent or in any order. All kinds share one dictionary, so the later
    /// duplicate wins: {"ints":{"a":1},"strings":{"a":"x"}} leaves only the string "x".
    /// </summary>
    private static void Parse(byte[] bytes, Dictionary<string, PlayerPrefs.Entry> entries)
    {
        using var doc = JsonDocument.Parse(bytes);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the top level is not an object");
        }

        foreach (var section in doc.RootElement.EnumerateObject())
        {
            if (section.Value.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("section \"" + section.Name + "\" is not an object");
            }

            foreach (var member in section.Value.EnumerateObject())
            {
                // GetInt32 throws FormatException for 1.5 or 3000000000 and
                // InvalidOperationException for a non-number; Load treats both as damage.
                entries[member.Name] = section.Name switch
                {
                    "ints" => new PlayerPrefs.Entry(PlayerPrefs.Kind.Int, member.Value.GetInt32(), 0f, null),
                    "floats" => new PlayerPrefs.Entry(PlayerPrefs.Kind.Float, 0, ReadFloat(member.Value), null),
                    "strings" => new PlayerPrefs.Entry(PlayerPrefs.Kind.String, 0, 0f, ReadString(member.Value)),
                    _ => throw new FormatException("unknown section \"" + section.Name + "\""),
                };
            }
        }
    }

    /// <summary>
    /// Accepts the text form Write uses for non-finite values, such as "NaN" or "-Infinity".
    /// </summary>
    private static float ReadFloat(JsonElement value) => value.ValueKind == JsonValueKind.String
        ? float.Parse(value.GetString()!, NumberStyles.Float, CultureInfo.InvariantCulture)
        : value.GetSingle();

    // GetString answers null for a JSON null; a stored string is never null
    private static string ReadString(JsonElement value) => value.ValueKind == JsonValueKind.String
        ? value.GetString()!
        : throw new FormatException("a string value is " + value.ValueKind);

    /// <summary>
    /// The result is only log text: the new file name, or the reason the move failed, so Load can
    /// still return defaults.
    /// </summary>
    private static string MoveAside(string path)
    {
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            return Path.GetFileName(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "(could not move it aside: " + e.Message + ")";
        }
    }
}
