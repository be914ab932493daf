using System.Globalization;

namespace Platform.Backend;

/// <summary>Where a remote-config value came from.</summary>
public enum ValueSource
{
    /// <summary>Neither fetched nor a default: the value is empty.</summary>
    StaticValue = 0,
    RemoteValue = 1,
    DefaultValue = 2,
}

/// <summary>The outcome of the last fetch.</summary>
public enum LastFetchStatus
{
    /// <summary>No fetch has finished in this process yet.</summary>
    Pending = 0,
    Success = 1,
    Failure = 2,
}

/// <summary>What the service knows about its last fetch.</summary>
public readonly record struct ConfigInfo(LastFetchStatus LastFetchStatus, DateTime FetchTimeUtc);

/// <summary>One remote-config value: a text, as the service keeps them, read as the type the caller wants.</summary>
public readonly struct ConfigValue
{
    private static readonly string[] TrueTexts = ["true", "1", "yes", "y", "on"];
    private static readonly string[] FalseTexts = ["false", "0", "no", "n", "off", ""];

    public ConfigValue(string text, ValueSource source)
    {
        StringValue = text;
        Source = source;
    }

    public ValueSource Source { get; }

    public string StringValue { get; } = string.Empty;

    public bool TryGetBoolean(out bool value)
    {
        var text = (StringValue ?? string.Empty).Trim();
        foreach (var t in TrueTexts)
        {
            if (string.Equals(text, t, StringComparison.OrdinalIgnoreCase))
            {
                value = true;
                return true;
            }
        }

        foreach (var f in FalseTexts)
        {
            if (string.Equals(text, f, StringComparison.OrdinalIgnoreCase))
            {
                value = false;
                return true;
            }
        }

        value = false;
        return false;
    }

    public bool TryGetDouble(out double value) =>
        double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    public bool TryGetLong(out long value) =>
        long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}
