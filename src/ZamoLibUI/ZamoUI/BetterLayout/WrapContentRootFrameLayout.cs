/*
 * Fits a root frame to its one child: the root pass measures with the wrapped axis open and the
 * other axis fixed at the frame's present size, writes child size plus padding to the wrapped
 * axis, and then lays out. With no child or several, the frame keeps its size.
 */
using Engine;
using Engine.UI;

namespace ZamoUI.BetterLayout;

/// <summary>A root frame that sizes its own rectangle to its single child along one axis.</summary>
public class WrapContentRootFrameLayout : FrameLayout
{
    public enum WrapOrientation
    {
        Horizontal = 0,
        Vertical = 1,
    }

    [SerializeField] private WrapOrientation orientation = WrapOrientation.Vertical;

    public WrapOrientation Orientation
    {
        get => orientation;
        set
        {
            if (orientation != value)
            {
                orientation = value;
                // The new axis is applied by the next root pass, not here.
                SetBetterLayoutDirty();
            }
        }
    }

    protected override void RunRootPass()
    {
        var rect = RectTransform;
        var size = rect.Rect.Size;
        if (Children.Count == 1)
        {
            var child = Children[0];
            if (orientation == WrapOrientation.Vertical)
            {
                Measure(MeasureMode.Exactly, size.X, MeasureMode.AtMost, float.MaxValue);
                // Comes after Measure because it uses the child's measured height: paddings of 10
                // and 10 around a child of 80 give 100.
                rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, PaddingTop + PaddingBottom + child.Height);
            }
            else
            {
                Measure(MeasureMode.AtMost, float.MaxValue, MeasureMode.Exactly, size.Y);
                rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal,
                    Padding.start + Padding.end + child.Width);
            }
        }
        else
        {
            Measure(MeasureMode.Exactly, size.X, MeasureMode.Exactly, size.Y);
        }

        LayoutAtOwnPosition();
    }
}
