namespace ZamoFramework;

/// <summary>The ad unit ids used when remote configuration has none; none for a format the app does not have.</summary>
public sealed class DefaultAdUnitIds(string? interstitial, string? rewarded, string? banner, string? appOpen)
{
    public string? Interstitial { get; } = interstitial;

    public string? Rewarded { get; } = rewarded;

    public string? Banner { get; } = banner;

    public string? AppOpen { get; } = appOpen;
}
