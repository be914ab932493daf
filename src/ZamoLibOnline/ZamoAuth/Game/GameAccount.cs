using System.Text.Json;
using System.Text.Json.Nodes;
using ZamoLog;

namespace ZamoAuth.Game;

/// <summary>The login result: the session token and the user.</summary>
public sealed class GameAccount
{
    public string Token { get; set; } = string.Empty;

    public GameUser User { get; set; }

    public static GameAccount FromData(JsonObject data)
    {
        var account = new GameAccount();
        try
        {
            account.Token = AuthJson.Kind(data["token"]) == JsonValueKind.String ? data["token"]!.GetValue<string>() : string.Empty;
            if (data["user"] is JsonObject user)
            {
                account.User = GameUser.FromJson(user);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            Log.E("bad json response: " + e.Message + ", " + Redacted(data));
        }

        return account;
    }

    /// <summary>The data object with the token left out, for log lines.</summary>
    internal static string Redacted(JsonObject data)
    {
        var copy = data.DeepClone().AsObject();
        if (copy.ContainsKey("token"))
        {
            copy["token"] = ZamoLog.Redaction.Mask;
        }

        return copy.ToJsonString(AuthJson.Compact);
    }

    // the token stays out of any printed account
    public override string ToString() => typeof(GameAccount).FullName!;
}
