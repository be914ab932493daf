using System.Numerics;
using Engine;
using Engine.UI;

namespace Common.UI;

/// <summary>The rect-transform builders the screens' templates share.</summary>
internal static class UINodes
{
    /// <summary>A new object with a rect transform under <paramref name="parent"/>.</summary>
    public static RectTransform Node(Transform parent, string name)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        return rect;
    }

    /// <summary>Fills the parent, <paramref name="inset"/> in from the left and right.</summary>
    public static void Stretch(RectTransform rect, float inset = 0f)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(inset, 0f);
        rect.OffsetMax = new Vector2(-inset, 0f);
    }

    /// <summary>Spans the parent between two anchor points, with no offsets.</summary>
    public static void Anchor(RectTransform rect, Vector2 min, Vector2 max)
    {
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }
}
