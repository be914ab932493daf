using System.Numerics;
using Engine;
using Engine.UI;
using ZamoUI.BetterLayout;
using SizeMode = ZamoUI.BetterLayout.BaseLayoutParameter.SizeMode;

namespace Common.UI;

/// <summary>The rect-transform and row builders the screens' templates share.</summary>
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

    /// <summary>A horizontal row of the full width and <paramref name="height"/>, its children centred vertically.</summary>
    public static RectTransform Row(RectTransform parent, string name, float height)
    {
        var row = Node(parent, name);
        var layout = row.GameObject.AddComponent<LinearLayout>();
        layout.Orientation = LinearLayout.LayoutOrientation.Horizontal;
        layout.GravityVertical = GravityVertical.Center;
        var size = row.GameObject.AddComponent<LinearLayoutParameter>();
        size.WidthMode = SizeMode.MatchParent;
        size.IntrinsicHeight = height;
        return row;
    }

    /// <summary>A fixed-size view in a row; a <paramref name="weight"/> above 0 shares the row's spare width.</summary>
    public static RectTransform Leaf(RectTransform row, string name, float width, float height, float weight = 0f)
    {
        var leaf = Node(row, name);
        leaf.GameObject.AddComponent<ZamoUI.BetterLayout.View>();
        var size = leaf.GameObject.AddComponent<LinearLayoutParameter>();
        size.IntrinsicWidth = width;
        size.IntrinsicHeight = height;
        size.LayoutWeight = weight;
        return leaf;
    }
}
