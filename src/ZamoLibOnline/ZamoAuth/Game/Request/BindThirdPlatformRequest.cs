/*
 * Supplies the address and body for binding, and tells GameServices beforehand whether the binding
 * already exists. The proof is passed to GetBindReqJson, not the constructor, because it is
 * fetched only after that check.
 */
using System.Text.Json.Nodes;
using ZamoAuth.Third;

namespace ZamoAuth.Game.Request;

/// <summary>Binds a platform account to the game account; like the login it carries the platform's proof.</summary>
public sealed class BindThirdPlatformRequest(GameUser current, AuthType authType, string platformOpenId) : BaseAuthRequest
{
    public AuthType AuthType { get; } = authType;

    public string PlatformOpenId { get; } = platformOpenId;

    /// <summary>
    /// Platform and id must both match, so a different account on the same platform does not count
    /// as bound. A user without a list has no bindings.
    /// </summary>
    public bool HasBindBefore =>
        current.OauthList?.Any(o => OAuth.GetAuthType(o.Platform) == AuthType
                                    && string.Equals(o.OpenId, PlatformOpenId, StringComparison.Ordinal)) ?? false;

    public override string GetRequestUrl() => Join(GameAuthConfig.BindPlatformUrl);

    public string GetBindReqJson(string platformToken) => new JsonObject
    {
        ["platform"] = OAuth.GetPlatformName(AuthType),
        ["platform_openid"] = PlatformOpenId,
        ["platform_token"] = platformToken,
    }.ToJsonString(AuthJson.Compact);
}
