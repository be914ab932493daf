namespace Platform.Backend;

/// <summary>
/// How the desktop stand-in of the mobile back-end SDK reaches its remote configuration. Nothing is built in: the
/// address comes from the game's settings or the environment; without one the local values file serves.
/// </summary>
public sealed record BackendSettings
{
    public const string RemoteConfigUrlVariable = "TENTACLE_ISLES_REMOTE_CONFIG_URL";

    /// <summary>The SDK's default: a fetch within 12 h of the last successful one is answered from the cache.</summary>
    public static readonly TimeSpan DefaultMinimumFetchInterval = TimeSpan.FromHours(12);

    /// <summary>Where the JSON document of remote values is fetched; empty: the local values file.</summary>
    public string RemoteConfigUrl { get; init; } = string.Empty;

    /// <summary>How long one fetch may take before it fails.</summary>
    public TimeSpan FetchTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The cache expiration of a fetch that names none.</summary>
    public TimeSpan MinimumFetchInterval { get; init; } = DefaultMinimumFetchInterval;

    /// <summary>Reads the address from the environment; everything else keeps its default.</summary>
    public static BackendSettings FromEnvironment() => new()
    {
        RemoteConfigUrl = Environment.GetEnvironmentVariable(RemoteConfigUrlVariable)?.Trim() ?? string.Empty,
    };

    /// <summary>https anywhere, plain http only to this machine; never an address carrying credentials.</summary>
    public static bool IsAllowedAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && string.IsNullOrEmpty(uri.UserInfo)
        && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));

    /// <summary>The host of an address, the only part of it that goes into log lines.</summary>
    public static string HostOf(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.Host : "(invalid address)";
}
