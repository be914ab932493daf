/*
 * Reads the answer to a platform-binding request: the user, and the bound platform's type and
 * account id taken from "bound_platform", with None and an empty string when that object is
 * missing.
 */
using System.Text.Json.Nodes;
using ZamoAuth.Third;

namespace ZamoAuth.Game.Response;

public sealed class BindThirdPlatformResponse(string? text) : BaseAuthResponse(text)
{
    private GameUser? _user;

    public GameUser User => _user ??= ReadUser("user");

    public AuthType GetSuccessAuthType() =>
        Data["bound_platform"] is JsonObject bound ? OAuth.GetAuthType(AuthJson.StringOrNumber(bound["platform"])) : AuthType.None;

    public string GetSuccessUserId() =>
        Data["bound_platform"] is JsonObject bound ? AuthJson.StringOrNumber(bound["openid"]) ?? string.Empty : string.Empty;
}
