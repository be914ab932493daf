/*
 * Caps the width offered to a relative layout before the inherited measure runs.
 */
using Engine;

namespace ZamoUI.BetterLayout.MaxWidth;

/// <summary>A relative layout never wider than <see cref="SimpleMaxWidth"/> (0: no limit).</summary>
public class MaxWidthRelativeLayout : RelativeLayout
{
    [SerializeField] private float simpleMaxWidth;

    public float SimpleMaxWidth
    {
        get => simpleMaxWidth;
        set
        {
            if (MathF.Abs(simpleMaxWidth - value) >= 0.001f)
            {
                simpleMaxWidth = value;
                SetBetterLayoutDirty();
            }
        }
    }

    protected override void OnMeasure(MeasureMode widthMode, float width, MeasureMode heightMode, float height)
    {
        // The mode becomes exact, so the layout fills the capped width instead of shrinking to its
        // children: a limit of 300 turns an offer of 500 into 300 and leaves 200 alone.
        if (simpleMaxWidth > 0f)
        {
            width = MathF.Min(width, simpleMaxWidth);
            widthMode = MeasureMode.Exactly;
        }

        base.OnMeasure(widthMode, width, heightMode, height);
    }
}
