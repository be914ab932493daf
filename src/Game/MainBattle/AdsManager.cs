using ZamoAds;

namespace MainBattle;

/// <summary>The game's side of the ad decisions; nothing holds ads back yet.</summary>
public sealed class AdsManager
{
    private AdsManager()
    {
    }

    public static AdsManager Instance { get; } = new();

    public (bool Allowed, AdNotShowReason Reason) ZamoAdsShouldShow(AdType adType, string? adScene) =>
        (true, AdNotShowReason.NotInitialized);

    public bool ZamoAdsShouldLoad(AdType adType) => ZamoAdsShouldShow(adType, null).Allowed;
}
