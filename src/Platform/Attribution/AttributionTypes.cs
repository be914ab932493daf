namespace Platform.Attribution;

public enum AttributionEnvironment
{
    Sandbox = 0,
    Production = 1,
}

public enum AttributionLogLevel
{
    Verbose = 0,
    Debug = 1,
    Info = 2,
    Warn = 3,
    Error = 4,
    Suppress = 5,
}

/// <summary>How the attribution SDK starts: the app token and the environment.</summary>
public sealed class AttributionConfig(string appToken, AttributionEnvironment environment)
{
    public string AppToken { get; } = appToken;

    public AttributionEnvironment Environment { get; } = environment;

    public AttributionLogLevel LogLevel { get; set; } = AttributionLogLevel.Info;

    /// <summary>The store's ad-network attribution; only an iOS device reads it.</summary>
    public bool IsAdServicesEnabled { get; set; }
}

/// <summary>An event identified by its event token, optionally with revenue.</summary>
public sealed class AttributionEvent(string eventToken)
{
    public string EventToken { get; } = eventToken;

    public double? Revenue { get; private set; }

    public string? Currency { get; private set; }

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}

/// <summary>The revenue of one ad impression, from the named mediation source.</summary>
public sealed class AttributionAdRevenue(string source)
{
    public string Source { get; } = source;

    public double? Revenue { get; private set; }

    public string? Currency { get; private set; }

    public string? AdRevenueNetwork { get; set; }

    public string? AdRevenueUnit { get; set; }

    public string? AdRevenuePlacement { get; set; }

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }
}
