using System.Text.Json;
using System.Text.Json.Nodes;
using ZamoRemoteConfig;

namespace ZamoAuth.Game;

/// <summary>
/// What the application hands the account client, and where the client finds the game API server. The endpoints
/// come from the remote-config value "auth_UrlConfig", read once per process at the first request. No server origin
/// is built in: without configuration every request fails at once and nothing leaves the machine.
/// </summary>
public sealed class GameAuthConfig
{
    public const string UrlConfigKey = "auth_UrlConfig";

    private static JsonObject? s_configData;

    public GameAuthConfig(Func<string?>? getNickName, Func<string?>? getAvatar, string? facebookAppId = null,
        string? facebookClientToken = null)
    {
        GetNickName = getNickName;
        GetAvatar = getAvatar;
        FacebookAppId = facebookAppId;
        FacebookClientToken = facebookClientToken;
    }

    public static string? FacebookAppId { get; private set; }

    public static string? FacebookClientToken { get; private set; }

    public Func<string?>? GetNickName { get; }

    public Func<string?>? GetAvatar { get; }

    public static string ServerRoot => Value("server_root", string.Empty);

    public static string TestServerRoot => Value("test_server_root", string.Empty);

    public static string LoginUrl => Value("login_url", "/api/auth/login");

    public static string InfoUrl => Value("info_url", "/api/user/info");

    public static string UpdateUrl => Value("update_url", "/api/user/update");

    public static string BindPlatformUrl => Value("bind_platform_url", "/api/user/bind_platform");

    public static string CancelAccountUrl => Value("cancel_url", "/api/user/cancel");

    /// <summary>The endpoint object, read at the first use and kept for the rest of the process.</summary>
    public static JsonObject GetConfigData()
    {
        if (s_configData is null)
        {
            s_configData = RemoteConfig.Instance.GetJson(UrlConfigKey, new JsonObject()) as JsonObject ?? new JsonObject();
        }

        return s_configData;
    }

    /// <summary>Forgets the cached endpoints, as a new process would.</summary>
    internal static void ResetCachedConfig() => s_configData = null;

    private static string Value(string key, string fallback) =>
        GetConfigData()[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : fallback;
}
