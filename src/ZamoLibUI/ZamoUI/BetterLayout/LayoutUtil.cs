/*
 * Converts between a rectangle's pivot-based anchored position and its top-left corner, with y
 * growing upwards; the getter undoes the setter's arithmetic.
 */
using System.Numerics;
using Engine.UI;

namespace ZamoUI.BetterLayout;

/// <summary>Places rectangles by their top-left corner, whatever their pivot.</summary>
public static class LayoutUtil
{
    private const float Tolerance = 0.001f;

    public static void SetAnchoredPosition(RectTransform rect, Vector2 topLeft) =>
        SetAnchoredPosition(rect, topLeft.X, topLeft.Y);

    public static void SetAnchoredPosition(RectTransform rect, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var size = rect.Rect.Size;
        var pivot = rect.Pivot;
        // With size 100 by 40, pivot (0.5, 0.5) and corner (10, -20), the target is 10 + 50 = 60
        // and -20 - 20 = -40.
        var target = new Vector2(x + size.X * pivot.X, y - size.Y * (1f - pivot.Y));
        var current = rect.AnchoredPosition;
        // The property is left unwritten when both axes are already within the tolerance.
        if (MathF.Abs(current.X - target.X) >= Tolerance || MathF.Abs(current.Y - target.Y) >= Tolerance)
        {
            rect.AnchoredPosition = target;
        }
    }

    public static Vector2 GetAnchoredPositionForPivotTopLeft(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var size = rect.Rect.Size;
        var pivot = rect.Pivot;
        var anchored = rect.AnchoredPosition;
        return new Vector2(anchored.X - size.X * pivot.X, anchored.Y + size.Y * (1f - pivot.Y));
    }
}
