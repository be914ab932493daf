using Engine;

namespace ZamoUI.BetterLayout.AspectRatio;

/// <summary>A frame layout whose free axis follows the exact one by a ratio.</summary>
public class AspectRatioFrameLayout : FrameLayout
{
    [SerializeField] private AspectRatioSettings aspectRatio = new();

    public AspectRatioMode AspectRatioMode
    {
        get => aspectRatio.Mode;
        set => aspectRatio.SetMode(this, value);
    }

    /// <summary>Width ÷ height, used when the height decides.</summary>
    public float WidthAspectRatio
    {
        get => aspectRatio.WidthAspectRatio;
        set => aspectRatio.SetWidthAspectRatio(this, value);
    }

    /// <summary>Height ÷ width, used when the width decides.</summary>
    public float HeightAspectRatio
    {
        get => aspectRatio.HeightAspectRatio;
        set => aspectRatio.SetHeightAspectRatio(this, value);
    }

    protected override void OnMeasure(MeasureMode widthMode, float width, MeasureMode heightMode, float height)
    {
        var spec = aspectRatio.Measure(this, widthMode, width, heightMode, height);
        base.OnMeasure(spec.WidthMode, spec.Width, spec.HeightMode, spec.Height);
    }
}
