using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Clips the graphics below it to its rectangle, and pointer hits with them.</summary>
public sealed class RectMask2D : UIBehaviour, ICanvasRaycastFilter
{
    /// <summary>Extra inset from the rectangle's edges: left, bottom, right, top.</summary>
    public Vector4 Padding { get; set; }

    public RectTransform RectTransform => UIUtility.RectOf(this);

    public Canvas? Canvas => UIUtility.CanvasAbove(Transform);

    /// <summary>The clip area in the rectangle's local space.</summary>
    public Rect LocalClipRect
    {
        get
        {
            var r = RectTransform.Rect;
            var p = Padding;
            return Rect.MinMaxRect(r.XMin + p.X, r.YMin + p.Y, r.XMax - p.Z, r.YMax - p.W);
        }
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActive())
        {
            return true;
        }

        return RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out var local) &&
               LocalClipRect.Contains(local);
    }
}
