/*
 * Flattens the enabled canvases into one command list over shared vertex and index buffers. Build
 * collects and sorts the layers, then Visit walks each layer's hierarchy, passing alpha and clip
 * area down by value so that siblings cannot affect one another, and hands graphics to AddGraphic
 * and texts to AddText. Both reach screen space through Project, which keeps the matrices of the
 * last camera. The public spans look straight into the reused lists, so read them after Build and
 * let go of them before the next Clear or Build.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Engine.Text;

namespace Engine.UI;

/// <summary>
/// What the canvases draw this frame, in order: canvases by sorting order (nested canvases that override sorting
/// as their own layers), then depth-first through the hierarchy, parents before children. Vertices are in screen
/// pixels, Y up, with the canvas groups' alpha multiplied in. Rebuilt before each render; its lists are reused.
/// </summary>
public sealed class UIDrawList
{
    private readonly List<UIDrawCommand> _commands = [];
    private readonly List<UIVertex> _vertices = [];
    private readonly List<int> _indices = [];
    private readonly List<Canvas> _layers = [];
    /// <summary>
    /// Goes up by one with each command added, texts included, so a drawn graphic's Depth equals
    /// the index of its command.
    /// </summary>
    private int _depth;

    // the projection of the camera last asked for, worked out once per build instead of once per vertex
    private Camera? _projectionCamera;
    /// <summary>
    /// These three belong to _projectionCamera and are refilled together by Project when the camera
    /// changes.
    /// </summary>
    private Matrix4x4 _worldToCamera;
    private Matrix4x4 _projection;
    private Rect _pixelRect;

    public static UIDrawList Current { get; } = new();

    public ReadOnlySpan<UIDrawCommand> Commands => CollectionsMarshal.AsSpan(_commands);

    public ReadOnlySpan<UIVertex> Vertices => CollectionsMarshal.AsSpan(_vertices);

    public ReadOnlySpan<int> Indices => CollectionsMarshal.AsSpan(_indices);

    public int Count => _commands.Count;

    public void Clear()
    {
        _commands.Clear();
        _vertices.Clear();
        _indices.Clear();
        _layers.Clear();
    }

    /// <summary>Builds the list from the enabled canvases.</summary>
    public void Build()
    {
        Clear();
        _depth = 0;
        // Forgetting the camera makes Project read its matrices again, since the same camera may
        // have moved since the last build.
        _projectionCamera = null;
        var canvases = Canvas.AllCanvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // A nested canvas that does not override sorting gets no layer here; Visit draws it as
            // part of the layer above.
            if (c.IsActiveAndEnabled && (c.IsRootCanvas || c.OverrideSorting))
            {
                c.RenderOrder = -1;
                // stable insertion by sorting order
                var order = c.EffectiveSortingOrder;
                var j = _layers.Count;
                _layers.Add(c);
                // The strict comparison keeps equal orders as they stand in AllCanvases: with 0
                // and 5 placed, another 0 passes the 5 and stops after the first 0.
                while (j > 0 && _layers[j - 1].EffectiveSortingOrder > order)
                {
                    _layers[j] = _layers[j - 1];
                    j--;
                }

                _layers[j] = c;
            }
        }

        for (var i = 0; i < _layers.Count; i++)
        {
            var layer = _layers[i];
            layer.RenderOrder = i;
            var parent = layer.Transform.Parent;
            // The walk starts at the canvas itself, so the groups above it must be counted here;
            // one on the canvas object is counted in Visit.
            var alpha = parent is null ? 1f : CanvasGroup.GroupAlpha(parent);
            // Each layer starts unclipped, so a mask above a nested sorting canvas does not cut
            // it.
            Visit(layer, layer.Transform, layer.EventCamera, alpha, default, false);
        }
    }

    private void Visit(Canvas layer, Transform t, Camera? camera, float alpha, Rect clip, bool clipped)
    {
        var go = t.GameObject;
        // ActiveSelf is enough, because the walk starts at an active canvas and never goes below
        // an inactive object.
        if (!go.ActiveSelf)
        {
            return;
        }

        // a rectangle moved under another parent since it was last placed is placed before it is drawn
        if (t is RectTransform rt)
        {
            // The layer's rectangle is where the walk begins, so it cannot count on a parent
            // placed just before; those below can.
            if (ReferenceEquals(t, layer.Transform))
            {
                rt.Sync();
            }
            else
            {
                rt.SyncUnderPlacedParent();
            }
        }

        // Groups and masks are gathered in a pass of their own, so they also apply to graphics
        // that come before them on the same object.
        var components = go.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                // This canvas is a layer of its own, so its whole subtree is left out here;
                // otherwise it would be drawn twice.
                case Canvas { Enabled: true, OverrideSorting: true } nested when !ReferenceEquals(nested, layer):
                    return;
                case CanvasGroup { Enabled: true } group:
                    // With 0.5 from above and a group alpha of 0.4 the result is 0.2, or 0.4 when
                    // the group ignores its parents.
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case RectMask2D { IsActiveAndEnabled: true } mask:
                    var maskRect = ScreenBounds(mask.RectTransform, mask.LocalClipRect, camera);
                    clip = clipped ? Intersect(clip, maskRect) : maskRect;
                    clipped = true;
                    break;
            }
        }

        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsRunning: true } graphic)
            {
                AddGraphic(layer, graphic, camera, alpha, clip, clipped);
            }
            else if (components[i] is TextWidget { IsActiveAndEnabled: true } text)
            {
                AddText(layer, text, camera, alpha, clip, clipped);
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            Visit(layer, t.GetChild(i), camera, alpha, clip, clipped);
        }
    }

    private void AddGraphic(Canvas layer, Graphic graphic, Camera? camera, float alpha, Rect clip, bool clipped)
    {
        var renderer = graphic.CanvasRenderer;
        // Reset ahead of the early returns, so a graphic skipped below does not keep the state of
        // an earlier build.
        renderer.WasDrawn = false;
        graphic.Depth = -1;
        var finalAlpha = alpha * renderer.GetAlpha();
        var mesh = graphic.GetMesh();
        if (mesh.CurrentVertCount == 0 || mesh.CurrentIndexCount == 0)
        {
            renderer.Cull = false;
            return;
        }

        var m = graphic.Transform.LocalToWorldMatrix;
        var start = _vertices.Count;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var tint = renderer.Tint;
        var source = mesh.Vertices;
        for (var i = 0; i < source.Count; i++)
        {
            var v = source[i];
            var world = Vector3.Transform(v.Position, m);
            var screen = Project(camera, world);
            min = Vector2.Min(min, screen);
            max = Vector2.Max(max, screen);
            // The product is worked out in Color and turned back into Color32 when the vertex is
            // stored.
            Color c = v.Color;
            c = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A * finalAlpha);
            _vertices.Add(new UIVertex(new Vector3(screen, 0f), c, v.Uv0));
        }

        var bounds = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
        renderer.Cull = clipped && !Overlaps(bounds, clip);
        // The bounds are known only after projecting, so the vertices already added are taken
        // back. Cull tells of clipping alone; a fully transparent graphic is skipped without being
        // marked culled.
        if (renderer.Cull || finalAlpha <= 0f)
        {
            _vertices.RemoveRange(start, _vertices.Count - start);
            return;
        }

        var indexStart = _indices.Count;
        var indices = mesh.Indices;
        for (var i = 0; i < indices.Count; i++)
        {
            // Indices stay relative to the graphic's own mesh, so a reader has to add VertexStart:
            // with a start of 8, index 2 means vertex 10.
            _indices.Add(indices[i]);
        }

        graphic.Depth = _depth++;
        renderer.WasDrawn = true;
        _commands.Add(new UIDrawCommand
        {
            Graphic = graphic,
            Canvas = layer,
            Texture = graphic.MainTexture,
            Material = graphic.MaterialForRendering,
            VertexStart = start,
            VertexCount = _vertices.Count - start,
            IndexStart = indexStart,
            IndexCount = indices.Count,
            Alpha = finalAlpha,
            Clipped = clipped,
            ClipRect = clip,
        });
    }

    private void AddText(Canvas layer, TextWidget text, Camera? camera, float alpha, Rect clip, bool clipped)
    {
        if (text.Text.Length == 0 || alpha <= 0f)
        {
            return;
        }

        var t = text.Transform;
        // Without a RectTransform the text gets an empty rectangle at its transform's origin.
        var local = t is RectTransform rt ? rt.Rect : default;
        var screen = ScreenBounds(t, local, camera);
        if (clipped && !Overlaps(screen, clip))
        {
            return;
        }

        // The scale is the screen length of one local unit along Y: from (100, 100) to (100, 102)
        // it is 2.
        var origin = Project(camera, t.TransformPoint(Vector3.Zero));
        var up = Project(camera, t.TransformPoint(Vector3.UnitY));
        _depth++;
        _commands.Add(new UIDrawCommand
        {
            Text = text,
            Canvas = layer,
            Alpha = alpha,
            Clipped = clipped,
            ClipRect = clip,
            ScreenRect = screen,
            Scale = Vector2.Distance(origin, up),
        });
    }

    // the same arithmetic as Camera.WorldToScreenPoint, on matrices taken once per camera and build
    private Vector2 Project(Camera? camera, Vector3 world)
    {
        // Without a camera, world units are taken as screen pixels.
        if (camera is null)
        {
            return new Vector2(world.X, world.Y);
        }

        if (!ReferenceEquals(camera, _projectionCamera))
        {
            _projectionCamera = camera;
            _worldToCamera = camera.WorldToCameraMatrix;
            _projection = camera.ProjectionMatrix;
            _pixelRect = camera.PixelRect;
        }

        var view = Vector3.Transform(world, _worldToCamera);
        var clip = Vector4.Transform(new Vector4(view, 1f), _projection);
        // Keeps the division below from dividing by zero.
        var w = clip.W == 0f ? 1e-20f : clip.W;
        var r = _pixelRect;
        // Maps -1..1 onto the pixel rectangle: 0.5 across a width of 800 starting at 0 gives 1.5 *
        // 0.5 * 800 = 600.
        return new Vector2(r.X + ((clip.X / w + 1f) * 0.5f * r.Width), r.Y + ((clip.Y / w + 1f) * 0.5f * r.Height));
    }

    private Rect ScreenBounds(Transform t, Rect local, Camera? camera)
    {
        // All four corners are projected because the rectangle may be rotated. The result is the
        // upright box around them, so a rotated mask clips to that box and not to its own outline.
        var m = t.LocalToWorldMatrix;
        var a = Project(camera, Vector3.Transform(new Vector3(local.XMin, local.YMin, 0f), m));
        var b = Project(camera, Vector3.Transform(new Vector3(local.XMin, local.YMax, 0f), m));
        var c = Project(camera, Vector3.Transform(new Vector3(local.XMax, local.YMax, 0f), m));
        var d = Project(camera, Vector3.Transform(new Vector3(local.XMax, local.YMin, 0f), m));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        // Holding the max at or above the min gives disjoint areas an empty rectangle instead of
        // an inverted one: 0..10 and 20..30 become 20..20.
        var xMin = System.Math.Max(a.XMin, b.XMin);
        var yMin = System.Math.Max(a.YMin, b.YMin);
        var xMax = System.Math.Max(xMin, System.Math.Min(a.XMax, b.XMax));
        var yMax = System.Math.Max(yMin, System.Math.Min(a.YMax, b.YMax));
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }

    /// <summary>
    /// Rectangles that only share an edge do not overlap, but an empty one lying strictly inside
    /// the other does.
    /// </summary>
    private static bool Overlaps(Rect a, Rect b) =>
        a.XMin < b.XMax && a.XMax > b.XMin && a.YMin < b.YMax && a.YMax > b.YMin;
}
