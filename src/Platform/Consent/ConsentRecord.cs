using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Consent;

/// <summary>The player's stored answer to the consent form.</summary>
public sealed record ConsentRecord
{
    [JsonPropertyName("accepted")]
    public bool Accepted { get; init; }

    [JsonPropertyName("form_version")]
    public int FormVersion { get; init; }

    [JsonPropertyName("tc_string")]
    public string TcString { get; init; } = string.Empty;

    [JsonPropertyName("saved_utc")]
    public DateTime SavedUtc { get; init; }

    /// <summary>Null for a missing or unreadable file: the form is then asked again.</summary>
    public static ConsentRecord? Load(string path)
    {
        try
        {
            if (Engine.PlainFile.ReadAllBytes(path, moveAside: true) is not { } bytes)
            {
                return null;
            }

            var record = JsonSerializer.Deserialize<ConsentRecord>(bytes);
            return record is { FormVersion: > 0 } ? record : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Engine.Debug.LogWarning("Consent: stored answer unreadable, asking again: " + e.Message);
            return null;
        }
    }

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var temp = path + ".tmp";
        if (Engine.PlainFile.MakeRoom(temp) is { } moved)
        {
            Engine.Debug.LogWarning("Consent: " + moved);
        }

        File.WriteAllText(temp, JsonSerializer.Serialize(this));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// A consent string in the shape such strings have (URL-safe base64 of a small bit record): version, creation
    /// time in deciseconds, form version, and one bit per purpose consented to.
    /// </summary>
    public static string MakeTcString(bool accepted, int formVersion, DateTime utc)
    {
        Span<byte> bytes = stackalloc byte[12];
        bytes[0] = 2;
        var deciseconds = (ulong)Math.Max(0, (utc - DateTime.UnixEpoch).Ticks / (TimeSpan.TicksPerSecond / 10));
        for (var i = 0; i < 6; i++)
        {
            bytes[1 + i] = (byte)(deciseconds >> (8 * (5 - i)));
        }

        bytes[7] = (byte)Math.Clamp(formVersion, 0, 255);
        var purposes = accepted ? 0x3FFu : 0u;
        bytes[8] = (byte)(purposes >> 8);
        bytes[9] = (byte)purposes;
        bytes[10] = (byte)(accepted ? 1 : 0);
        bytes[11] = 0;
        return Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }
}
