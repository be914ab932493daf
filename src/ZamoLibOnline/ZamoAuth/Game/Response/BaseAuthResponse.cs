/*
 * Parses a server answer once, in the constructor, and exposes its code, message and data as
 * read-only properties. Malformed text is logged and turned into code 0, the exception's message
 * and empty data. Subclasses then read their own part of Data on demand and may tighten IsSuccess
 * or mask LogText.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using ZamoLog;

namespace ZamoAuth.Game.Response;

/// <summary>The envelope of every HTTP 200 answer: {"code", "message", "data"}.</summary>
public class BaseAuthResponse
{
    public BaseAuthResponse(string? text)
    {
        // Set before parsing because the catch block logs LogText, which reads it, possibly
        // through a subclass override that runs while construction is still under way.
        RawText = text ?? string.Empty;
        try
        {
            if (JsonNode.Parse(RawText) is not JsonObject json)
            {
                throw new JsonException("the answer is not a JSON object");
            }

            ServerCode = AuthJson.TryInt32(json["code"], out var code) ? code : 0;
            Message = AuthJson.Kind(json["message"]) == JsonValueKind.String ? json["message"]!.GetValue<string>() : string.Empty;
            // A missing key is an error, but a key holding null, an array or a number passes and
            // yields an empty object below.
            if (!json.ContainsKey("data"))
            {
                throw new JsonException("the answer has no data");
            }

            Data = json["data"] is JsonObject data ? data : new JsonObject();
        }
        catch (JsonException e)
        {
            ServerCode = 0;
            Message = e.Message;
            Data = new JsonObject();
            Log.E("BaseAuthResponse Json, " + LogText);
        }
    }

    public int ServerCode { get; }

    public string Message { get; } = string.Empty;

    public JsonObject Data { get; } = new();

    public string RawText { get; }

    public virtual bool IsSuccess => ServerCode == (int)GameAuthResponseCode.Success;

    public string ErrorMessage => string.Format(CultureInfo.InvariantCulture, "AuthResponse Error, code: {0}, message: {1}",
        Enum.IsDefined((GameAuthResponseCode)ServerCode) ? ((GameAuthResponseCode)ServerCode).ToString()
            : ServerCode.ToString(CultureInfo.InvariantCulture), Message);

    /// <summary>The answer as it may appear in a log line.</summary>
    public virtual string LogText => RawText;

    protected GameUser ReadUser(string key)
    {
        // An absent or non-object entry gives a default GameUser rather than an exception.
        if (Data[key] is not JsonObject user)
        {
            return default;
        }

        return GameUser.FromJson(user);
    }
}
