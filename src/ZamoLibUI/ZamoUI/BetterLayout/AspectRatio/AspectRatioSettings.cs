using Engine;

namespace ZamoUI.BetterLayout.AspectRatio;

/// <summary>
/// The ratio fields and measuring every aspect-ratio view shares. The views derive from different layouts, so each
/// holds one of these and forwards its properties and measure pass to it.
/// </summary>
[Serializable]
public struct AspectRatioSettings
{
    [SerializeField] private AspectRatioMode aspectRatioMode;
    [SerializeField] private float widthAspectRatio;
    [SerializeField] private float heightAspectRatio;

    public AspectRatioSettings()
    {
        aspectRatioMode = AspectRatioMode.WidthDecidesHeight;
        widthAspectRatio = 1f;
        heightAspectRatio = 1f;
    }

    public readonly AspectRatioMode Mode => aspectRatioMode;

    /// <summary>Width ÷ height, used when the height decides.</summary>
    public readonly float WidthAspectRatio => widthAspectRatio;

    /// <summary>Height ÷ width, used when the width decides.</summary>
    public readonly float HeightAspectRatio => heightAspectRatio;

    public void SetMode(View owner, AspectRatioMode value)
    {
        if (aspectRatioMode != value)
        {
            aspectRatioMode = value;
            owner.SetBetterLayoutDirty();
        }
    }

    public void SetWidthAspectRatio(View owner, float value) =>
        SetRatio(owner, ref widthAspectRatio, value, aspectRatioMode == AspectRatioMode.HeightDecidesWidth);

    public void SetHeightAspectRatio(View owner, float value) =>
        SetRatio(owner, ref heightAspectRatio, value, aspectRatioMode == AspectRatioMode.WidthDecidesHeight);

    /// <summary>The spec the owner's own measuring should see.</summary>
    public readonly (MeasureMode WidthMode, float Width, MeasureMode HeightMode, float Height) Measure(View owner,
        MeasureMode widthMode, float width, MeasureMode heightMode, float height)
    {
        AspectRatioUtil.BeforeMeasure(aspectRatioMode, owner);
        return AspectRatioUtil.CalculateAspectRatio(aspectRatioMode, heightAspectRatio, widthAspectRatio, widthMode,
            width, heightMode, height);
    }

    // a ratio the current mode does not read is stored without a relayout
    private static void SetRatio(View owner, ref float field, float value, bool inUse)
    {
        if (MathF.Abs(field - value) >= 0.001f)
        {
            field = value;
            if (inUse)
            {
                owner.SetBetterLayoutDirty();
            }
        }
    }
}
