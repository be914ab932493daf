using System.Numerics;
using Engine.UI;

namespace ZamoUtils;

public static partial class Extend
{
    /// <summary>Pins <paramref name="rect"/> to the top centre of its parent, keeping its current size.</summary>
    public static void SetTopCenterAnchor(this RectTransform rect) => PinTo(rect, new Vector2(0.5f, 1f));

    /// <summary>Pins <paramref name="rect"/> to the top-left corner of its parent, keeping its current size.</summary>
    public static void SetTopLeftAnchor(this RectTransform rect) => PinTo(rect, new Vector2(0f, 1f));

    private static void PinTo(RectTransform rect, Vector2 point)
    {
        ArgumentNullException.ThrowIfNull(rect);

        // read the size first: moving the anchors together changes what the rectangle spans
        var current = rect.Rect;
        var size = new Vector2(current.Width, current.Height);
        rect.AnchorMin = point;
        rect.AnchorMax = point;
        rect.Pivot = point;
        rect.SizeDelta = size;
    }
}
