/*
 * Measures a plain view so that one axis follows the other by a ratio. The fields feed OnMeasure,
 * which rewrites the spec through AspectRatioUtil before the base view sees it. The setters
 * request a new layout only when the changed value can affect the result in the current mode.
 */
using Engine;

namespace ZamoUI.BetterLayout.AspectRatio;

/// <summary>A view whose free axis follows the exact one by a ratio.</summary>
public class AspectRatioView : View
{
    [SerializeField] private AspectRatioMode aspectRatioMode = AspectRatioMode.WidthDecidesHeight;
    [SerializeField] private float widthAspectRatio = 1f;
    [SerializeField] private float heightAspectRatio = 1f;

    public AspectRatioMode AspectRatioMode
    {
        get => aspectRatioMode;
        set
        {
            if (aspectRatioMode != value)
            {
                aspectRatioMode = value;
                SetBetterLayoutDirty();
            }
        }
    }

    /// <summary>Width ÷ height, used when the height decides.</summary>
    public float WidthAspectRatio
    {
        get => widthAspectRatio;
        set
        {
            // Changes below 0.001 are dropped and the old value stays, which spares a relayout for
            // rounding noise. A NaN value fails this comparison too, so it is not stored.
            if (MathF.Abs(widthAspectRatio - value) >= 0.001f)
            {
                widthAspectRatio = value;
                // The width ratio is read only in this mode. In the other mode it is just stored,
                // and switching modes later marks the layout dirty anyway.
                if (aspectRatioMode == AspectRatioMode.HeightDecidesWidth)
                {
                    SetBetterLayoutDirty();
                }
            }
        }
    }

    /// <summary>Height ÷ width, used when the width decides.</summary>
    public float HeightAspectRatio
    {
        get => heightAspectRatio;
        set
        {
            if (MathF.Abs(heightAspectRatio - value) >= 0.001f)
            {
                heightAspectRatio = value;
                if (aspectRatioMode == AspectRatioMode.WidthDecidesHeight)
                {
                    SetBetterLayoutDirty();
                }
            }
        }
    }

    protected override void OnMeasure(MeasureMode widthMode, float width, MeasureMode heightMode, float height)
    {
        AspectRatioUtil.BeforeMeasure(aspectRatioMode, this);
        // The heightAspectRatio argument comes before widthAspectRatio; both are floats, so
        // swapping them would compile and give wrong sizes.
        var spec = AspectRatioUtil.CalculateAspectRatio(aspectRatioMode, heightAspectRatio, widthAspectRatio,
            widthMode, width, heightMode, height);
        base.OnMeasure(spec.WidthMode, spec.Width, spec.HeightMode, spec.Height);
    }
}
