using ZamoUI;

namespace App;

/// <summary>
/// The UI's quality ratio on the desktop: always 1. Dynamic resolution shrinks only the 3D scene's off-screen target,
/// which is stretched over the window; the canvases draw after it at full size, so scaling them down too would
/// shrink the UI twice.
/// </summary>
public sealed class FullSizeUIQuality : IQualityRatioSource
{
    public static FullSizeUIQuality Instance { get; } = new();

    public float QualityRatio => 1f;

    // the ratio never changes, so there is nothing to tell
    public void RegisterQualityChangedListener(Action listener)
    {
    }

    public void UnregisterQualityChangedListener(Action listener)
    {
    }
}
