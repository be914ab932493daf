/*
 * Turns a failed request or a client-side failure into one value that callers can show, log or
 * branch on. The raw error text is parsed once, when it is set, and fills the server fields;
 * client code sets the remaining fields directly. GetErrorCode then condenses the fields into one
 * number, preferring the server's code over the client's cause and that over the HTTP status.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using ZamoLog;
using ZamoUtils;

namespace ZamoAuth.Game;

/// <summary>The one failure value every account operation reports.</summary>
public sealed class BaseErrorResponse
{
    private string? _originErrorMessage;

    public BaseErrorResponse()
    {
    }

    public BaseErrorResponse(string? errorText, int httpStatusCode)
    {
        SetOriginErrorMessage(errorText);
        HttpStatusCode = httpStatusCode;
    }

    public string? Message { get; set; }

    public JsonObject? Data { get; set; }

    public bool IsServerError { get; set; }

    public int GameServerCode { get; set; }

    public int HttpStatusCode { get; set; }

    public AuthErrorCode AuthErrorCode { get; set; }

    public string? GetOriginErrorMessage() => _originErrorMessage;

    /// <summary>Keeps the raw text and reads a server's JSON error object from it when it is one.</summary>
    public void SetOriginErrorMessage(string? text)
    {
        _originErrorMessage = text;
        try
        {
            // Empty input makes the parser throw, and valid JSON that is not an object, such as a
            // list or null, is thrown here, so both end in the catch below: logged, with the
            // server fields untouched.
            if (JsonNode.Parse(text ?? string.Empty) is not JsonObject json)
            {
                throw new JsonException("not a JSON object");
            }

            if (json.ContainsKey("code"))
            {
                // A code that is not a 32-bit integer becomes 0, which GetErrorCode treats as no
                // server code.
                GameServerCode = AuthJson.TryInt32(json["code"], out var code) ? code : 0;
            }

            if (json.ContainsKey("message"))
            {
                // A message that is not a string is kept as its JSON text, so an object stays
                // readable.
                Message = json["message"] is JsonValue v && v.GetValueKind() == JsonValueKind.String
                    ? v.GetValue<string>()
                    : AuthJson.Text(json["message"]);
            }

            if (json.ContainsKey("data"))
            {
                // A data key with any other kind of value yields an empty object; Data stays null
                // when the key is absent.
                Data = json["data"] is JsonObject data ? data : new JsonObject();
            }

            IsServerError = true;
        }
        catch (JsonException e)
        {
            Log.E(string.Format(CultureInfo.InvariantCulture, "BaseErrorResponse SetJson error: {0}", e.Message));
        }
    }

    /// <summary>
    /// The nine-digit code for display and analytics. A server number outside the six digits the code can hold is
    /// shown as an unknown failure rather than thrown at the caller.
    /// </summary>
    public int GetErrorCode()
    {
        ErrorCodeMainReason reason;
        int number;
        // The first non-zero source wins. With server code 401000 and HTTP status 401, the result
        // uses ServerError and 401000; with neither a server code nor a client cause, 401 itself
        // is the number.
        if (GameServerCode != 0)
        {
            (reason, number) = (ErrorCodeMainReason.ServerError, GameServerCode);
        }
        else if (AuthErrorCode != AuthErrorCode.Unknown)
        {
            (reason, number) = (ErrorCodeMainReason.ClientError, (int)AuthErrorCode);
        }
        else
        {
            reason = ZamoNetworkStatus.IsNetworkError(HttpStatusCode) ? ErrorCodeMainReason.NetworkError : ErrorCodeMainReason.Unknown;
            number = HttpStatusCode;
        }

        if (number is < 0 or > 999_999)
        {
            Log.W(string.Format(CultureInfo.InvariantCulture, "GetErrorCode() number out of range: {0}", number));
            (reason, number) = (ErrorCodeMainReason.Unknown, 0);
        }

        return ZamoErrorCode.GetErrorCode(ErrorCodeModule.Auth, (int)reason, number);
    }

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "BaseErrorResponse(auth: {0}, server: {1}, http: {2}, message: {3})", AuthErrorCode, GameServerCode,
        HttpStatusCode, Message);
}
