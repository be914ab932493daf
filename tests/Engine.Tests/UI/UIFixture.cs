/*
 * Builds canvases and child rectangles for the UI tests; `Add` goes through `Child` and then
 * attaches the requested component.
 */
using System.Numerics;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Small builders for canvas trees in tests.</summary>
internal static class UIFixture
{
    public static Canvas OverlayCanvas(string name = "canvas", int sortingOrder = 0)
    {
        var canvas = new GameObject(name).AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        // Updates the canvas here, so callers can build on it without stepping the host first.
        Canvas.ForceUpdateCanvases();
        return canvas;
    }

    public static RectTransform Child(Transform parent, string name, Vector2 size, Vector2? anchoredPosition = null)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        // Parenting comes before size and position, so both are applied against the final parent.
        rt.SetParent(parent, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = anchoredPosition ?? Vector2.Zero;
        return rt;
    }

    /// <summary>
    /// The component is added last, when the object already has its parent, size and position. The
    /// new component is returned, not the rectangle.
    /// </summary>
    public static T Add<T>(Transform parent, string name, Vector2 size, Vector2? anchoredPosition = null) where T : Component =>
        Child(parent, name, size, anchoredPosition).GameObject.AddComponent<T>();
}
