using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.UI;
using ZamoUI.BetterLayout;

namespace ZamoLibUI.Tests.ZamoUI;

/// <summary>A headless canvas to build view trees on; each step runs the canvas's layout rebuild.</summary>
internal sealed class LayoutFixture : IDisposable
{
    public LayoutFixture(int width = 400, int height = 800)
    {
        Host = new HeadlessHost(width, height);
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    /// <summary>A root group at the canvas's top-left corner with a fixed size.</summary>
    public T Root<T>(float width, float height) where T : ViewGroup
    {
        var rect = new GameObject(typeof(T).Name).AddComponent<RectTransform>();
        rect.SetParent(Canvas.Transform, false);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0f, 1f);
        rect.Pivot = new Vector2(0f, 1f);
        rect.SizeDelta = new Vector2(width, height);
        return rect.GameObject.AddComponent<T>();
    }

    /// <summary>A root filling the canvas, so it follows the window.</summary>
    public T StretchedRoot<T>() where T : ViewGroup
    {
        var rect = new GameObject(typeof(T).Name).AddComponent<RectTransform>();
        rect.SetParent(Canvas.Transform, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return rect.GameObject.AddComponent<T>();
    }

    public static (TView View, TParam Param) Child<TView, TParam>(View parent, string name, Action<TParam>? setup = null)
        where TView : View where TParam : BaseLayoutParameter
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent.Transform, false);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        var view = rect.GameObject.AddComponent<TView>();
        var param = rect.GameObject.AddComponent<TParam>();
        setup?.Invoke(param);
        return (view, param);
    }

    public static View Leaf<TParam>(View parent, float width, float height, Action<TParam>? setup = null)
        where TParam : BaseLayoutParameter =>
        Child<View, TParam>(parent, "Leaf", p =>
        {
            p.IntrinsicWidth = width;
            p.IntrinsicHeight = height;
            setup?.Invoke(p);
        }).View;

    public void Pass(int frames = 1) => Host.Step(frames);

    /// <summary>Measures and lays out a group that the last pass collected children for, outside any root.</summary>
    public static void MeasureAndLayout(View view, MeasureMode widthMode, float width, MeasureMode heightMode,
        float height)
    {
        view.RequestLayout();
        view.Measure(widthMode, width, heightMode, height);
        view.Layout(0f, 0f);
    }

    /// <summary>Left and top of the view's top-left corner in its parent (top is 0 or negative below the parent's top).</summary>
    public static Vector2 TopLeft(View view) => LayoutUtil.GetAnchoredPositionForPivotTopLeft(view.RectTransform);

    public static Vector2 Size(View view) => new(view.Width, view.Height);

    public void Dispose() => Host.Dispose();
}
