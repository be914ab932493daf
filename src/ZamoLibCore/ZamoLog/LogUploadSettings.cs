namespace ZamoLog;

/// <summary>
/// Where log archives may be uploaded. Nothing is built in: the address and the hosts come from the game's settings
/// or from the environment, and an empty allow-list refuses every upload target.
/// </summary>
public sealed record LogUploadSettings
{
    public static string UrlVariable => Engine.Application.Product.EnvironmentVariable("LOG_UPLOAD_URL");

    public static string HostsVariable => Engine.Application.Product.EnvironmentVariable("LOG_UPLOAD_HOSTS");

    /// <summary>The log-upload service that hands out upload addresses.</summary>
    public string UploadUrl { get; init; } = string.Empty;

    /// <summary>Hosts the archive may be PUT to; an entry starting with "." also admits its subdomains.</summary>
    public IReadOnlyList<string> AllowedHosts { get; init; } = [];

    /// <summary>Lets plain http through to 127.0.0.1/localhost; for local test servers only.</summary>
    public bool AllowInsecureLoopback { get; init; }

    /// <summary>Reads the address and a comma-separated host list from the environment.</summary>
    public static LogUploadSettings FromEnvironment() => new()
    {
        UploadUrl = Environment.GetEnvironmentVariable(UrlVariable)?.Trim() ?? string.Empty,
        AllowedHosts = (Environment.GetEnvironmentVariable(HostsVariable) ?? string.Empty)
            .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
    };

    /// <summary>True when <paramref name="url"/> is safe for the service request: https, or loopback http when allowed.</summary>
    public bool IsSecureAddress(string? url) => TryParse(url, out _);

    /// <summary>True when the archive may be PUT to <paramref name="url"/>: a secure address on an allowed host.</summary>
    public bool IsAllowedTarget(string? url)
    {
        if (!TryParse(url, out var uri))
        {
            return false;
        }

        var host = uri.IdnHost;
        foreach (var allowed in AllowedHosts)
        {
            if (string.Equals(host, allowed, StringComparison.OrdinalIgnoreCase) ||
                (allowed.StartsWith('.') && host.EndsWith(allowed, StringComparison.OrdinalIgnoreCase)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The host of <paramref name="url"/>, the only part of an address that goes into log lines.</summary>
    public static string HostOf(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.Host : "(invalid address)";

    private bool TryParse(string? url, out Uri uri)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out uri!) || !string.IsNullOrEmpty(uri.UserInfo))
        {
            return false;
        }

        return uri.Scheme == Uri.UriSchemeHttps ||
               (AllowInsecureLoopback && uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);
    }
}
