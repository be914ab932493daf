using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using ZamoAuth.Third;
using ZamoUtils;

namespace ZamoAuth.Game.Request;

/// <summary>
/// The login: the device facts, the player's name and picture, the platform account and the platform's signed
/// proof of that account ("platform_token"), which the server checks before it trusts the account id.
/// </summary>
public sealed class LoginAuthRequest(AuthType authType, string platformOpenId, string platformToken,
    Func<string?>? getNickName, Func<string?>? getAvatar) : BaseAuthRequest
{
    public AuthType AuthType { get; } = authType;

    public string PlatformOpenId { get; } = platformOpenId;

    public override string GetRequestUrl() => Join(GameAuthConfig.LoginUrl);

    /// <summary>"hh:mm:ss" of the standard offset from UTC, "-" before offsets west of it.</summary>
    public static string FormatTimeZone(TimeSpan offset)
    {
        var sign = offset < TimeSpan.Zero ? "-" : string.Empty;
        var a = offset.Duration();
        return sign + string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", (int)a.TotalHours, a.Minutes,
            a.Seconds);
    }

    public async Task<string> GetLoginReqJson()
    {
        var kvid = UniqueIds.KVID;
        var adid = await OS.GetAdvertisingID();
        var fuid = await UniqueIds.GetFirebaseUserId();
        var channel = OS.AppInstaller;
        var device = new JsonObject
        {
            ["kvid"] = kvid,
            ["adid"] = adid,
            ["fuid"] = fuid,
            ["device_name"] = Environment.MachineName,
            ["device_model"] = GameServices.DeviceModel,
            ["os_version"] = OS.SystemVersion,
            ["channel"] = string.IsNullOrEmpty(channel) ? "unknown" : channel,
            ["manufacturer"] = OS.Manufacturer,
            ["language"] = GameServices.LanguageCode(),
            ["region"] = OS.RegionCode,
            ["time_zone"] = FormatTimeZone(TimeZoneInfo.Local.BaseUtcOffset),
        };
        return new JsonObject
        {
            ["device"] = device,
            ["nickname"] = getNickName?.Invoke(),
            ["avatar"] = getAvatar?.Invoke(),
            ["platform"] = OAuth.GetPlatformName(AuthType),
            ["platform_openid"] = PlatformOpenId,
            ["platform_token"] = platformToken,
            ["package_name"] = Application.Identifier,
            ["app_version"] = CommonUtils.AppVersionName,
        }.ToJsonString(AuthJson.Compact);
    }
}
