using System.Text.Json;
using Engine;

namespace Platform.Attribution;

/// <summary>
/// Desktop stand-in of the attribution SDK: every tracked event and ad revenue is one JSON object per line in
/// "Attribution/attribution.jsonl" under the user data folder. Any thread; a failing disk costs the record, not the
/// caller.
/// </summary>
public sealed class AttributionSdk
{
    public const string FolderName = "Attribution";
    public const string FileName = "attribution.jsonl";

    private static AttributionSdk? s_shared;

    private readonly Lock _lock = new();
    private readonly string? _filePath;

    public AttributionSdk(string? filePath = null)
    {
        _filePath = filePath;
    }

    public static AttributionSdk Shared
    {
        get => s_shared ??= new AttributionSdk();
        set => s_shared = value;
    }

    public string FilePath => _filePath ?? Path.Combine(UserDataFolder.Resolve(), FolderName, FileName);

    public void TrackAdRevenue(string source, double amount, string currency, string? network, string? adUnit,
        string? placement) =>
        Append(w =>
        {
            w.WriteString("kind", "ad_revenue");
            w.WriteString("source", source);
            w.WriteNumber("amount", double.IsFinite(amount) ? amount : 0);
            w.WriteString("currency", currency);
            w.WriteString("network", network);
            w.WriteString("ad_unit", adUnit);
            w.WriteString("placement", placement);
        });

    public void TrackEvent(string token, double? revenue = null, string? currency = null) =>
        Append(w =>
        {
            w.WriteString("kind", "event");
            w.WriteString("token", token);
            if (revenue is { } amount && double.IsFinite(amount))
            {
                w.WriteNumber("revenue", amount);
                w.WriteString("currency", currency);
            }
        });

    private void Append(Action<Utf8JsonWriter> body)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("time", DateTime.UtcNow.ToString("O", System.Globalization.CultureInfo.InvariantCulture));
            body(writer);
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        lock (_lock)
        {
            try
            {
                var path = FilePath;
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                using var file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
                buffer.WriteTo(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning("Attribution: record lost: " + e.Message);
            }
        }
    }
}
