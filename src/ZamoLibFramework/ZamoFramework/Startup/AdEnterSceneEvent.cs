using ZamoAds;

namespace ZamoFramework;

/// <summary>An ad placement was entered.</summary>
public readonly struct AdEnterSceneEvent(AdType adType, string scene)
{
    public AdType AdType { get; } = adType;

    public string Scene { get; } = scene;
}
