using Engine;

namespace Platform.Ads;

/// <summary>A banner the SDK keeps loaded and refreshes while it exists.</summary>
public sealed class SimBanner
{
    private readonly SimMediationSdk _sdk;

    internal SimBanner(SimMediationSdk sdk, string unitId, SimBannerPosition position)
    {
        _sdk = sdk;
        AdUnitId = unitId;
        Position = position;
    }

    public string AdUnitId { get; }

    public SimBannerPosition Position { get; }

    public Color? BackgroundColor { get; internal set; }

    public bool Visible { get; internal set; }

    /// <summary>The ad on show; null until the first load.</summary>
    public SimAdInfo? Info { get; internal set; }

    public int Loads { get; internal set; }

    internal double NextLoadAt { get; set; }

    internal bool Destroyed { get; set; }

    public void Click()
    {
        if (Info is { } info && !Destroyed)
        {
            _sdk.Banner.RaiseClicked(AdUnitId, info);
        }
    }
}
