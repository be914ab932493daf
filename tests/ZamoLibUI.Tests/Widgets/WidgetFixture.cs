/*
 * Gives widget tests a running headless host with a canvas, and builds the rectangles, textures
 * and sprites they need. Tests add components under the canvas or under a parent of their own,
 * then call Step to let frames pass. Disposing the fixture disposes the host.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace ZamoLibUI.Tests.Widgets;

/// <summary>A headless 400 × 800 canvas and helpers to place rectangles on it.</summary>
internal sealed class WidgetFixture : IDisposable
{
    public WidgetFixture()
    {
        Host = new HeadlessHost(400, 800, new ContentRegistry());
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>A rectangle of the given size centred on its parent (pivot given), with a component.</summary>
    public T Add<T>(Vector2 size, Vector2? pivot = null, Transform? parent = null) where T : Component
    {
        var rect = new GameObject(typeof(T).Name).AddComponent<RectTransform>();
        rect.SetParent(parent ?? Canvas.Transform, false);
        // Both anchors on one point make SizeDelta the plain width and height, whatever the
        // parent's size.
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.SizeDelta = size;
        // Added last, so the component starts on a rectangle that is already placed and sized.
        return rect.GameObject.AddComponent<T>();
    }

    public static Texture2D Texture(int w, int h, Func<int, int, Color> pixel)
    {
        var t = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                t.SetPixel(x, y, pixel(x, y));
            }
        }

        t.Apply();
        return t;
    }

    public static Sprite White(int w = 4, int h = 4) => Sprite.Create(Texture(w, h, (_, _) => Color.White));

    /// <summary>Total area of a graphic's triangles in local units.</summary>
    public static float Area(Graphic g)
    {
        var mesh = g.GetMesh();
        var verts = new List<UIVertex>();
        mesh.GetUIVertexStream(verts);
        var area = 0f;
        for (var i = 0; i + 2 < verts.Count; i += 3)
        {
            var a = verts[i].Position;
            var b = verts[i + 1].Position;
            var c = verts[i + 2].Position;
            // Half the cross product of two edges: (0,0), (4,0), (0,2) gives 8 / 2 = 4. The
            // absolute value keeps opposite windings from cancelling out, and overlapping
            // triangles count twice.
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }

        return area;
    }

    public void Dispose() => Host.Dispose();
}
