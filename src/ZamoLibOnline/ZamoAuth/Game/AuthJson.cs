/*
 * Reads account-protocol values by their exact JSON kind, so that a missing node or a wrong type
 * becomes null or false instead of an exception. The kind check runs first and a missing node
 * counts as JSON null.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ZamoAuth.Game;

/// <summary>The exact-type reading rules of the account protocol.</summary>
internal static class AuthJson
{
    public static readonly JsonSerializerOptions Compact = new() { WriteIndented = false };

    public static JsonValueKind Kind(JsonNode? node) => node?.GetValueKind() ?? JsonValueKind.Null;

    /// <summary>A JSON string, or a number as its text; otherwise null.</summary>
    public static string? StringOrNumber(JsonNode? node) => Kind(node) switch
    {
        JsonValueKind.String => node!.GetValue<string>(),
        JsonValueKind.Number => node!.ToJsonString(),
        _ => null,
    };

    /// <summary>
    /// The text "5" in quotes, 1.5 or a number beyond 32 bits gives false with value 0, since
    /// nothing is converted or rounded.
    /// </summary>
    public static bool TryInt32(JsonNode? node, out int value)
    {
        value = 0;
        return Kind(node) == JsonValueKind.Number && node is JsonValue v && v.TryGetValue(out value);
    }

    public static bool TryInt64(JsonNode? node, out long value)
    {
        value = 0;
        if (Kind(node) != JsonValueKind.Number || node is not JsonValue v)
        {
            return false;
        }

        if (v.TryGetValue(out value))
        {
            return true;
        }

        // numbers parsed from text are held as JsonElement
        return v.TryGetValue(out JsonElement e) && e.TryGetInt64(out value);
    }

    /// <summary>
    /// A missing node is written as the text null, matching an explicit JSON null.
    /// </summary>
    public static string Text(JsonNode? node) => node?.ToJsonString(Compact) ?? "null";

    public static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
