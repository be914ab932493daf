using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using ZamoLog;

namespace ZamoPreferences;

/// <summary>
/// Turns a whole store into one flat JSON object and back: texts, then flags, ints, longs and doubles, each group in
/// the back-end's key order. Doubles always carry a fraction point or an exponent, so they come back as doubles;
/// dates travel as their UTC ticks.
/// </summary>
public static class PreferencesConverter
{
    // plain text stays readable; the transfer text is never embedded in HTML
    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string PreferencesToJson(Preferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        var keys = preferences.GetAllKeys();
        var skipped = 0;
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            foreach (var key in keys.StringKeys)
            {
                writer.WriteString(key, preferences.GetString(key, string.Empty));
            }

            foreach (var key in keys.BoolKeys)
            {
                writer.WriteBoolean(key, preferences.GetBool(key, false));
            }

            foreach (var key in keys.IntKeys)
            {
                writer.WriteNumber(key, preferences.GetInt(key, 0));
            }

            foreach (var key in keys.LongKeys)
            {
                writer.WriteNumber(key, preferences.GetLong(key, 0));
            }

            foreach (var key in keys.DoubleKeys)
            {
                var value = preferences.GetDouble(key, 0.0);
                if (!double.IsFinite(value))
                {
                    // JSON has no number for it; better left out than turned into another type
                    skipped++;
                    Log.W("PreferencesToJson ==> skipped a double that is not a finite number, key: " + key);
                    continue;
                }

                writer.WritePropertyName(key);
                writer.WriteRawValue(FormatDouble(value));
            }

            writer.WriteEndObject();
        }

        var json = Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
        // counts only: stores carry cloud-save content and account tokens
        Log.D(string.Format(CultureInfo.InvariantCulture,
            "PreferencesToJson ==> Json data: {0} keys (strings {1}, bools {2}, ints {3}, longs {4}, doubles {5})",
            keys.Count - skipped, keys.StringKeys.Count, keys.BoolKeys.Count, keys.IntKeys.Count, keys.LongKeys.Count,
            keys.DoubleKeys.Count - skipped));
        return json;
    }

    /// <summary>
    /// Writes every member of a transfer JSON into the store, by its JSON kind: text, flag, int (a whole number that
    /// fits 32 bits), long, or double (a fraction point or an exponent); null, array and object members are skipped.
    /// The whole text is checked first, and the store is left as it was when anything fails; the import is flushed.
    /// </summary>
    public static void JsonToPreferences(string json, Preferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        try
        {
            var values = Parse(json);
            Log.D(string.Format(CultureInfo.InvariantCulture, "JsonToPreferences ==> Json data: {0} members",
                values.Count));
            preferences.Import(values);
        }
        catch (Exception e)
        {
            Log.E(string.Format(CultureInfo.InvariantCulture, "CloudSave JsonToPreferences throw Exception: {0}", e));
        }
    }

    internal static string FormatDouble(double value)
    {
        var text = value.ToString("R", CultureInfo.InvariantCulture);
        return text.AsSpan().IndexOfAny('.', 'E', 'e') >= 0 ? text : text + ".0";
    }

    private static List<TransferValue> Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        using var doc = JsonDocument.Parse(json);
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException("the transfer text is not a JSON object but " + doc.RootElement.ValueKind);
        }

        var values = new List<TransferValue>();
        foreach (var member in doc.RootElement.EnumerateObject())
        {
            var element = member.Value;
            switch (element.ValueKind)
            {
                case JsonValueKind.String:
                    values.Add(TransferValue.OfText(member.Name, element.GetString()!));
                    break;
                case JsonValueKind.True or JsonValueKind.False:
                    values.Add(TransferValue.OfBool(member.Name, element.GetBoolean()));
                    break;
                case JsonValueKind.Number:
                    values.Add(ParseNumber(member.Name, element));
                    break;
            }
        }

        return values;
    }

    private static TransferValue ParseNumber(string key, JsonElement element)
    {
        var raw = element.GetRawText();
        if (raw.AsSpan().IndexOfAny('.', 'E', 'e') >= 0)
        {
            if (element.TryGetDouble(out var real) && double.IsFinite(real))
            {
                return TransferValue.OfDouble(key, real);
            }
        }
        else if (element.TryGetInt32(out var small))
        {
            return TransferValue.OfInt(key, small);
        }
        else if (element.TryGetInt64(out var wide))
        {
            return TransferValue.OfLong(key, wide);
        }

        throw new FormatException("member \"" + key + "\" holds a number no store type can keep");
    }
}
