/*
 * Pairs a platform name with the account id on that platform, and translates between the names
 * used in JSON and AuthType. GameUser keeps a list of these pairs, and the login and bind requests
 * use the same names for their platform field.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using ZamoAuth.Third;

namespace ZamoAuth.Game;

/// <summary>One platform binding of a game account.</summary>
public readonly record struct OAuth(string? Platform, string? OpenId)
{
    public AuthType ProviderType => GetAuthType(Platform);

    public static string GetPlatformName(AuthType type) => type switch
    {
        AuthType.GooglePlayGames => "googleplay",
        AuthType.AppleGameCenter => "appstore",
        AuthType.Facebook => "facebook",
        _ => Enum.IsDefined(type) ? type.ToString() : ((int)type).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// Exact, case-sensitive match. Names outside these three, null included, give None, so a type
    /// that GetPlatformName writes by its enum name or number does not come back as itself.
    /// </summary>
    public static AuthType GetAuthType(string? platformName) => platformName switch
    {
        "googleplay" => AuthType.GooglePlayGames,
        "appstore" => AuthType.AppleGameCenter,
        "facebook" => AuthType.Facebook,
        _ => AuthType.None,
    };

    /// <summary>
    /// Two entries with null in both parts are equal, which is how GameUser.ToJson recognises
    /// default entries.
    /// </summary>
    public bool Equals(OAuth other) =>
        string.Equals(Platform, other.Platform, StringComparison.Ordinal)
        && string.Equals(OpenId, other.OpenId, StringComparison.Ordinal);

    public override int GetHashCode() => HashCode.Combine(Platform, OpenId);

    public JsonObject ToJsonData() => new() { ["platform"] = Platform, ["openid"] = OpenId };

    public string ToJson() => ToJsonData().ToJsonString(AuthJson.Compact);

    /// <summary>Reads {"platform", "openid"}; anything else is a format failure.</summary>
    internal static OAuth Read(JsonNode? node)
    {
        // A JSON null in the list arrives here as a null node and fails as well; GameUser.FromJson
        // catches the exception.
        if (node is not JsonObject obj)
        {
            throw new JsonException("oauth entry is not an object");
        }

        var platform = AuthJson.StringOrNumber(obj["platform"]) ?? throw new JsonException("oauth entry without platform");
        var openId = AuthJson.StringOrNumber(obj["openid"]) ?? throw new JsonException("oauth entry without openid");
        return new OAuth(platform, openId);
    }
}
