using System.IO.Compression;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using ZamoLog;

namespace ZamoCloudSave;

/// <summary>
/// The document "main_game_progress": one JSON object of participant key → participant JSON text, then
/// "app_version_code", compact UTF-8 in one gzip stream. A downloaded document is untrusted input: it is checked
/// whole (sizes, shape, types) before any participant sees it.
/// </summary>
public static class CloudSaveDocument
{
    public const string AppVersionCode = "app_version_code";

    /// <summary>Neither the compressed nor the inflated document may be larger.</summary>
    public const int MaxBytes = (int)CloudSaveConfig.DefaultMaxAllowedSize;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>The participants' state and the version code, as JSON text.</summary>
    public static string Build(IEnumerable<ICloudSavable?> participants, int appVersionCode)
    {
        var document = new JsonObject();
        foreach (var savable in participants)
        {
            if (savable is null)
            {
                Log.E("UploadCloudSave() ==> savable is NULL");
                continue;
            }

            document[savable.GetKey()] = WithoutCredentials(savable.GetKey(), savable.GetPreferencesJson());
        }

        document[AppVersionCode] = appVersionCode;
        return document.ToJsonString();
    }

    public static byte[] Compress(byte[] data)
    {
        using var output = new MemoryStream();
        using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(data);
        }

        return output.ToArray();
    }

    /// <summary>Inflates at most <paramref name="limit"/> bytes; a longer stream is refused, not cut.</summary>
    public static byte[] Decompress(byte[] data, int limit = MaxBytes)
    {
        using var input = new MemoryStream(data, writable: false);
        using var gzip = new GZipStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[81920];
        int read;
        while ((read = gzip.Read(buffer, 0, buffer.Length)) > 0)
        {
            if (output.Length + read > limit)
            {
                throw new InvalidDataException("the document inflates beyond " + limit + " bytes");
            }

            output.Write(buffer, 0, read);
        }

        return output.ToArray();
    }

    /// <summary>
    /// Reads a downloaded document: within the size caps, valid gzip and UTF-8, one JSON object whose members are
    /// strings except "app_version_code", a 32-bit integer that must be there.
    /// </summary>
    /// <exception cref="InvalidDataException">sizes or compression are wrong</exception>
    /// <exception cref="JsonException">the shape is wrong</exception>
    public static (int AppVersionCode, JsonObject Members) Read(byte[] compressed)
    {
        if (compressed.Length > MaxBytes)
        {
            throw new InvalidDataException("the document is larger than " + MaxBytes + " bytes");
        }

        string text;
        try
        {
            text = StrictUtf8.GetString(Decompress(compressed));
        }
        catch (DecoderFallbackException e)
        {
            throw new JsonException("the document is not UTF-8", e);
        }

        try
        {
            return Validate(JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { AllowDuplicateProperties = false }));
        }
        catch (ArgumentException e)
        {
            // a repeated member name
            throw new JsonException(e.Message, e);
        }
    }

    private static (int AppVersionCode, JsonObject Members) Validate(JsonNode? parsed)
    {
        if (parsed is not JsonObject document)
        {
            throw new JsonException("the document is not a JSON object");
        }

        if (document[AppVersionCode] is not JsonValue version || version.GetValueKind() != JsonValueKind.Number
            || !version.TryGetValue(out int appVersionCode))
        {
            throw new JsonException("the document has no 32-bit \"" + AppVersionCode + "\"");
        }

        foreach (var (key, value) in document)
        {
            if (key != AppVersionCode && (value is not JsonValue member || member.GetValueKind() != JsonValueKind.String))
            {
                throw new JsonException("member \"" + key + "\" is not a string");
            }
        }

        return (appVersionCode, document);
    }

    /// <summary>
    /// A participant's object without members named like credentials: tokens and keys never travel to the cloud,
    /// whichever store a participant copies.
    /// </summary>
    private static string WithoutCredentials(string key, string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return json ?? string.Empty;
        }

        try
        {
            if (JsonNode.Parse(json) is not JsonObject state)
            {
                return json;
            }

            var dropped = state.Select(p => p.Key).Where(Redaction.IsCredentialKey).ToList();
            if (dropped.Count == 0)
            {
                return json;
            }

            foreach (var name in dropped)
            {
                state.Remove(name);
            }

            Log.W("UploadCloudSave() ==> " + key + ": left out " + dropped.Count + " credential member(s)");
            return state.ToJsonString();
        }
        catch (JsonException)
        {
            return json;
        }
    }
}
