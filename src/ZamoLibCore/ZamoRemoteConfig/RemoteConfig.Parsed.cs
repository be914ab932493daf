using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using ZamoLog;

namespace ZamoRemoteConfig;

public sealed partial class RemoteConfig
{
    private static readonly CultureInfo EnUs = CultureInfo.GetCultureInfo("en-US");

    /// <summary>
    /// The value as a 32-bit integer. A value outside that range gives the default with an error line: cutting it to
    /// its low bits would turn a large limit into a small or negative one.
    /// </summary>
    public int GetInt(string key, int defaultValue)
    {
        var value = GetLong(key, defaultValue);
        if (value is < int.MinValue or > int.MaxValue)
        {
            Log.E(string.Format(CultureInfo.InvariantCulture,
                "GetInt, value out of 32-bit range, key: {0}, value: {1}", key, value));
            return defaultValue;
        }

        return (int)value;
    }

    public JsonNode? GetJson(string key, JsonNode? defaultValue)
    {
        var text = GetString(key, null);
        if (string.IsNullOrEmpty(text))
        {
            return defaultValue;
        }

        try
        {
            return JsonNode.Parse(text);
        }
        catch (JsonException e)
        {
            Log.E("Unexpected json format, key: " + key + ", value: " + text + ", " + e.Message);
            return defaultValue;
        }
    }

    public string[]? GetStringArray(string key, string[]? defaultValue)
    {
        if (GetJson(key, null) is not JsonArray array)
        {
            return defaultValue;
        }

        var result = new string[array.Count];
        for (var i = 0; i < array.Count; i++)
        {
            if (array[i] is not JsonValue element || element.GetValueKind() != JsonValueKind.String)
            {
                Log.E(string.Format(CultureInfo.InvariantCulture,
                    "GetStringArray, but element is not a string, key: {0}, {1}", key, array.ToJsonString()));
                return defaultValue;
            }

            result[i] = element.GetValue<string>();
        }

        return result;
    }

    /// <summary>A number followed by one unit letter: d, h, m or s ("90m", "1.5h").</summary>
    public TimeSpan? GetInterval(string key, TimeSpan? defaultValue)
    {
        var text = GetString(key, null);
        if (string.IsNullOrEmpty(text))
        {
            return defaultValue;
        }

        var unitMilliseconds = text[^1] switch
        {
            'd' => 86_400_000L,
            'h' => 3_600_000L,
            'm' => 60_000L,
            's' => 1_000L,
            _ => 0L,
        };
        if (unitMilliseconds == 0)
        {
            Log.E("Unsupported interval format value, " + text);
            return defaultValue;
        }

        try
        {
            var number = double.Parse(text.AsSpan(0, text.Length - 1), NumberStyles.Float | NumberStyles.AllowThousands,
                EnUs);
            var ticks = number * unitMilliseconds * TimeSpan.TicksPerMillisecond;
            // a checked cast refuses NaN and anything beyond the range of a time span
            return TimeSpan.FromTicks(checked((long)ticks));
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            Log.E("Unsupported interval format value, " + text, e);
            return defaultValue;
        }
    }

    /// <summary>An en-US date and time, returned as written (no time-zone conversion).</summary>
    public DateTime? GetDateTime(string key, DateTime? defaultValue)
    {
        var text = GetString(key, null);
        if (string.IsNullOrEmpty(text))
        {
            return defaultValue;
        }

        if (DateTime.TryParse(text, EnUs, DateTimeStyles.None, out var value))
        {
            return value;
        }

        Log.E("Unsupported date format value, " + text);
        return defaultValue;
    }
}
