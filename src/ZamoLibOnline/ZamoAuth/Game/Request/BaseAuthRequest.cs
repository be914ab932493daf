using ZamoLog;

namespace ZamoAuth.Game.Request;

public class BaseAuthRequest
{
    public const int TimeoutSeconds = 10;
    public const string TokenHeader = "KV-USER-TOKEN";

    /// <summary>The origin requests go to: the test server's in test mode.</summary>
    public static string GetServerRootUrl() =>
        GameServices.IsTestServer ? GameAuthConfig.TestServerRoot : GameAuthConfig.ServerRoot;

    public virtual Dictionary<string, string> GetRequestHeader() => new(StringComparer.Ordinal)
    {
        ["Accept"] = "application/json",
        ["Content-Type"] = "application/json",
    };

    public Dictionary<string, string> GetRequestHeaderWithToken(string token)
    {
        var headers = GetRequestHeader();
        headers[TokenHeader] = token;
        return headers;
    }

    public virtual string GetRequestUrl()
    {
        Log.E("BaseAuthRequest GetRequestUrl() not implemented");
        return string.Empty;
    }

    /// <summary>Root and path joined as they are; no root configured gives no address at all.</summary>
    protected static string Join(string path)
    {
        var root = GetServerRootUrl();
        return string.IsNullOrEmpty(root) ? string.Empty : root + path;
    }
}
