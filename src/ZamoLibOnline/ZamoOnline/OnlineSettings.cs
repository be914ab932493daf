using Platform.Backend;

namespace ZamoOnline;

/// <summary>
/// The online services' settings. No key is built in: the attribution app token and the remote-config address
/// come from the game's settings or the environment, and neither ever goes into a log line.
/// </summary>
public sealed record OnlineSettings
{
    public const string AttributionAppTokenVariable = "TENTACLE_ISLES_ATTRIBUTION_APP_TOKEN";

    public BackendSettings Backend { get; init; } = new();

    /// <summary>The attribution SDK's app token; empty: the attribution back-end never starts and only queues.</summary>
    public string AttributionAppToken { get; init; } = string.Empty;

    public static OnlineSettings FromEnvironment() => new()
    {
        Backend = BackendSettings.FromEnvironment(),
        AttributionAppToken = Environment.GetEnvironmentVariable(AttributionAppTokenVariable)?.Trim() ?? string.Empty,
    };

    // the token stays out of the text a record prints
    public override string ToString() =>
        "OnlineSettings { Backend = " + Backend + ", AttributionAppToken = "
        + (string.IsNullOrEmpty(AttributionAppToken) ? "(none)" : "(set)") + " }";
}
