using System.Text.Json.Nodes;
using ZamoLog;

namespace ZamoAuth.Game.Response;

public sealed class LoginAuthResponse(string? text) : BaseAuthResponse(text)
{
    private GameAccount? _account;

    public GameAccount Account => _account ??= GameAccount.FromData(Data);

    /// <summary>The answer with the session token masked.</summary>
    public override string LogText
    {
        get
        {
            try
            {
                if (JsonNode.Parse(RawText) is JsonObject json && json["data"] is JsonObject data && data.ContainsKey("token"))
                {
                    data["token"] = Redaction.Mask;
                    return json.ToJsonString(AuthJson.Compact);
                }
            }
            catch (System.Text.Json.JsonException)
            {
                // not JSON: no token to find in it either, but do not echo text that might hold one
                return "(unreadable answer, " + RawText.Length + " chars)";
            }

            return Redaction.RedactText(RawText) ?? string.Empty;
        }
    }
}
