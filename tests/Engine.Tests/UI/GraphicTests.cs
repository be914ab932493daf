/*
 * Checks the meshes that images generate and how canvases turn graphics into draw commands and hit
 * tests. Mesh tests call GetMesh directly and measure the result with Area and Bounds, in
 * coordinates relative to the pivot. Tests of alpha, order, clipping and cloning step the host
 * first, then search UIDrawList.Current or look at a graphic's CanvasRenderer. The host and one
 * overlay canvas on a 400×800 screen are shared by the members of a test instance, so a centred
 * graphic has its middle at (200, 400).
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class GraphicTests : IDisposable
{
    private readonly HeadlessHost _host = new(400, 800);
    private readonly Canvas _canvas;

    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when the
    /// canvas is created.
    /// </summary>
    public GraphicTests() => _canvas = UIFixture.OverlayCanvas();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The border's X and Z are the left and right widths, 4 and 8 here. All four sides differ, so
    /// a mix-up of sides would show in the vertex positions.
    /// </summary>
    private static Sprite SlicedSprite()
    {
        var texture = new Texture2D(32, 32);
        return Sprite.Create(texture, new Vector4(4, 6, 8, 10));
    }

    /// <summary>
    /// With its pivot in the middle, the 100×100 rect runs from -50 to 50 on both axes, the frame
    /// in which FillCases states its bounds.
    /// </summary>
    private Image FilledImage(Image.FillMethodType method, int origin, float amount, bool clockwise = true)
    {
        var image = UIFixture.Add<Image>(_canvas.Transform, "img", new Vector2(100, 100));
        image.Sprite = Sprite.Create(new Texture2D(16, 16));
        image.Type = Image.ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = amount;
        image.FillClockwise = clockwise;
        return image;
    }

    /// <summary>
    /// Reads the vertices as a triangle list, three at a time, and adds half the absolute cross
    /// product of two edges. The absolute value makes winding irrelevant. Overlapping triangles
    /// count twice, so a match with the expected area also speaks against overlaps.
    /// </summary>
    private static float Area(VertexHelper vh)
    {
        var vertices = new List<UIVertex>();
        vh.GetUIVertexStream(vertices);
        var area = 0f;
        for (var i = 0; i < vertices.Count; i += 3)
        {
            var a = vertices[i].Position;
            var b = vertices[i + 1].Position;
            var c = vertices[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }

        return area;
    }

    /// <summary>
    /// Starts from inverted extremes so that the first vertex sets both corners. An empty mesh
    /// would return those extremes unchanged, so callers need a mesh with vertices.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(VertexHelper vh)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var v = new UIVertex();
        for (var i = 0; i < vh.CurrentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            min = Vector2.Min(min, new Vector2(v.Position.X, v.Position.Y));
            max = Vector2.Max(max, new Vector2(v.Position.X, v.Position.Y));
        }

        return (min, max);
    }

    [Fact]
    public void Sliced_image_draws_nine_quads_with_borders_in_canvas_units()
    {
        var image = UIFixture.Add<Image>(_canvas.Transform, "img", new Vector2(100, 50));
        image.Sprite = SlicedSprite();
        image.Type = Image.ImageType.Sliced;

        var mesh = image.GetMesh();
        // Nine quads with four vertices and six indices each: 9 × 4 = 36 and 9 × 6 = 54.
        Assert.Equal(36, mesh.CurrentVertCount);
        Assert.Equal(54, mesh.CurrentIndexCount);
        // The set reduces 36 vertices to the distinct column edges: -50, then -50 + 4, then 50 -
        // 8, then 50.
        var xs = new SortedSet<float>();
        var v = new UIVertex();
        for (var i = 0; i < mesh.CurrentVertCount; i++)
        {
            mesh.PopulateUIVertex(ref v, i);
            xs.Add(v.Position.X);
        }

        Assert.Equal([-50f, -46f, 42f, 50f], xs);

        // Dropping the middle quad leaves eight, so 32 vertices.
        image.FillCenter = false;
        Assert.Equal(32, image.GetMesh().CurrentVertCount);

        // borders wider than the rectangle shrink in proportion
        ((RectTransform)image.Transform).SizeDelta = new Vector2(6, 50);
        // The centre is switched back on so that it leaves no hole in the area. Borders of 4 + 8 =
        // 12 do not fit a width of 6; the area divided by the height of 50 gives back exactly 6
        // only if the shrunken borders neither overlap nor stick out.
        image.FillCenter = true;
        Assert.Equal(6f, Area(image.GetMesh()) / 50f, 3);
    }

    [Fact]
    public void Tiled_image_repeats_the_sprite_and_cuts_the_last_tiles()
    {
        var image = UIFixture.Add<Image>(_canvas.Transform, "img", new Vector2(100, 50));
        image.Sprite = Sprite.Create(new Texture2D(32, 32));
        image.Type = Image.ImageType.Tiled;

        var mesh = image.GetMesh();
        // 4 columns (32, 32, 32, 4) by 2 rows (32, 18)
        Assert.Equal(8 * 4, mesh.CurrentVertCount);
        // The tiles together cover the whole rect, with no gap and no overlap.
        Assert.Equal(100f * 50f, Area(mesh), 1);
        var maxU = 0f;
        var v = new UIVertex();
        for (var i = 0; i < mesh.CurrentVertCount; i++)
        {
            mesh.PopulateUIVertex(ref v, i);
            // Picks only vertices on the right edge at x = 50; the last column starts at 46 and is
            // left out. That column shows 4 of the sprite's 32 pixels, so its U ends at 4/32 =
            // 0.125.
            if (v.Position.X > 49.9f)
            {
                maxU = MathF.Max(maxU, v.Uv0.X);
            }
        }

        Assert.Equal(4f / 32f, maxU, 4);
    }

    /// <summary>
    /// Clockwise from the bottom leads to the left, so a quarter covers the lower left square;
    /// counterclockwise it covers the lower right one. From the left, 0.125 is a triangle of area
    /// 1250 inside the upper left square. Radial90 at 0.5 is a triangle too, half the area but with
    /// the bounds of the full rect.
    /// </summary>
    public static TheoryData<Image.FillMethodType, int, float, bool, float, float, float, float, float> FillCases => new()
    {
        // method, origin, amount, clockwise -> area share, bounds min x, min y, max x, max y (of a 100 x 100 rect at -50..50)
        { Image.FillMethodType.Radial360, (int)Image.Origin360.Bottom, 0.25f, true, 0.25f, -50, -50, 0, 0 },
        { Image.FillMethodType.Radial360, (int)Image.Origin360.Bottom, 0.25f, false, 0.25f, 0, -50, 50, 0 },
        { Image.FillMethodType.Radial360, (int)Image.Origin360.Top, 0.5f, true, 0.5f, 0, -50, 50, 50 },
        { Image.FillMethodType.Radial360, (int)Image.Origin360.Left, 0.125f, true, 0.125f, -50, 0, 0, 50 },
        { Image.FillMethodType.Radial360, (int)Image.Origin360.Right, 1f, true, 1f, -50, -50, 50, 50 },
        { Image.FillMethodType.Radial180, (int)Image.Origin180.Bottom, 0.5f, true, 0.5f, -50, -50, 0, 50 },
        { Image.FillMethodType.Radial90, (int)Image.Origin90.BottomLeft, 0.5f, true, 0.5f, -50, -50, 50, 50 },
        { Image.FillMethodType.Horizontal, (int)Image.OriginHorizontal.Right, 0.3f, true, 0.3f, 20, -50, 50, 50 },
        { Image.FillMethodType.Vertical, (int)Image.OriginVertical.Bottom, 0.6f, true, 0.6f, -50, -50, 50, 10 },
    };

    [Theory]
    [MemberData(nameof(FillCases))]
    public void Filled_image_covers_its_share_from_its_origin(Image.FillMethodType method, int origin, float amount,
        bool clockwise, float share, float minX, float minY, float maxX, float maxY)
    {
        var mesh = FilledImage(method, origin, amount, clockwise).GetMesh();

        // Area and bounds complement each other: the area tells how much is filled, the bounds
        // tell on which side. Area is compared to the nearest whole unit because its values run
        // into thousands.
        Assert.Equal(share * 100 * 100, Area(mesh), 0);
        var (min, max) = Bounds(mesh);
        Assert.True(Vector2.Distance(new Vector2(minX, minY), min) < 1e-3f, $"min {min}");
        Assert.True(Vector2.Distance(new Vector2(maxX, maxY), max) < 1e-3f, $"max {max}");
    }

    [Fact]
    public void Radial_fill_at_a_quarter_is_a_fan_of_two_triangles_and_nothing_at_zero()
    {
        var image = FilledImage(Image.FillMethodType.Radial360, 0, 0.25f);
        // A quarter from the bottom is a square with the image's centre as one corner: four
        // vertices, two triangles, six indices.
        Assert.Equal(4, image.GetMesh().CurrentVertCount);
        Assert.Equal(6, image.GetMesh().CurrentIndexCount);

        image.FillAmount = 0;
        Assert.Equal(0, image.GetMesh().CurrentVertCount);
        // Amounts above the range are clamped, so 7 reads back as 1.
        image.FillAmount = 7;
        Assert.Equal(1f, image.FillAmount);
    }

    [Fact]
    public void Native_size_and_preferred_size_come_from_sprite_pixels_per_unit()
    {
        var image = UIFixture.Add<Image>(_canvas.Transform, "img", new Vector2(10, 10));
        // At 200 pixels per unit, twice the canvas's 100, the 64×32 sprite has a native size of
        // 32×16.
        image.Sprite = Sprite.Create(new Texture2D(64, 32), new Rect(0, 0, 64, 32), new Vector2(0.5f, 0.5f), 200);
        image.SetNativeSize();
        Assert.Equal(new Vector2(32, 16), ((RectTransform)image.Transform).Rect.Size);
        Assert.Equal(32f, image.PreferredWidth);

        // A 2:1 sprite in a 100×100 rect keeps the full width and half the height, centred, hence
        // y from -25 to 25.
        image.PreserveAspect = true;
        ((RectTransform)image.Transform).SizeDelta = new Vector2(100, 100);
        var (min, max) = Bounds(image.GetMesh());
        Assert.Equal(new Vector2(-50, -25), min);
        Assert.Equal(new Vector2(50, 25), max);
    }

    [Fact]
    public void Final_alpha_multiplies_the_canvas_groups_above_until_one_ignores_its_parents()
    {
        var outer = UIFixture.Child(_canvas.Transform, "outer", new Vector2(100, 100));
        outer.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var middle = UIFixture.Child(outer, "middle", new Vector2(100, 100));
        middle.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var image = UIFixture.Add<Image>(middle, "img", new Vector2(10, 10));
        image.Color = new Color(1, 1, 1, 0.8f);
        var isolated = UIFixture.Child(middle, "isolated", new Vector2(100, 100));
        var own = isolated.GameObject.AddComponent<CanvasGroup>();
        own.Alpha = 0.5f;
        // Stops the multiplication at this group, so lone ends up with 0.5 instead of 0.5 × 0.5 ×
        // 0.5.
        own.IgnoreParentGroups = true;
        var lone = UIFixture.Add<Image>(isolated, "lone", new Vector2(10, 10));
        _host.Step();

        var list = UIDrawList.Current;
        // The command's alpha holds just the groups' share, 0.5 × 0.5 = 0.25. Multiplied by the
        // image colour's 0.8 that is 0.2, and the vertex colour carries the full product as a
        // byte: 0.2 × 255 = 51.
        Assert.Equal(0.2f, Find(list, image).Alpha * 0.8f, 3);
        Assert.Equal(51, list.Vertices[Find(list, image).VertexStart].Color.A);
        Assert.Equal(0.5f, Find(list, lone).Alpha, 3);

        // With a zero in its chain the image is skipped altogether, while lone is cut off from
        // outer and is still drawn.
        outer.GetComponent<CanvasGroup>()!.Alpha = 0;
        _host.Step();
        Assert.False(image.CanvasRenderer.WasDrawn);
        Assert.True(lone.CanvasRenderer.WasDrawn);
    }

    [Fact]
    public void Draw_order_is_canvas_order_then_depth_first_with_overriding_nested_canvases_as_own_layers()
    {
        var top = UIFixture.OverlayCanvas("top", 100);
        var bottomA = UIFixture.Add<Image>(_canvas.Transform, "a", new Vector2(10, 10));
        var parent = UIFixture.Add<Image>(_canvas.Transform, "parent", new Vector2(10, 10));
        var child = UIFixture.Add<Image>(parent.Transform, "child", new Vector2(10, 10));
        var sibling = UIFixture.Add<Image>(_canvas.Transform, "sibling", new Vector2(10, 10));
        var nested = UIFixture.Child(parent.Transform, "nested", new Vector2(10, 10)).GameObject.AddComponent<Canvas>();
        // Takes the nested canvas out of its parent's sequence. With order 50 it draws after
        // everything on the base canvas and before top with its 100.
        nested.OverrideSorting = true;
        nested.SortingOrder = 50;
        var inNested = UIFixture.Add<Image>(nested.Transform, "inNested", new Vector2(10, 10));
        var onTop = UIFixture.Add<Image>(top.Transform, "onTop", new Vector2(10, 10));
        var label = UIFixture.Add<Engine.UI.Text>(_canvas.Transform, "label", new Vector2(10, 10));
        label.Text = "x";
        // Moves top to the front of the hierarchy to show that the sorting order, not the sibling
        // position, decides between root canvases.
        top.Transform.SetAsFirstSibling();
        _host.Step();

        var order = new List<string>();
        // Text and image commands keep their source in different properties, so the name is read
        // according to the kind.
        foreach (var command in UIDrawList.Current.Commands)
        {
            order.Add(command.IsText ? command.Text!.Name : command.Graphic!.Name);
        }

        Assert.Equal(["a", "parent", "child", "sibling", "label", "inNested", "onTop"], order);
        // Depth keeps rising from one canvas to the next rather than restarting. RenderOrder
        // counts canvases from zero, and top comes after the base and the nested one.
        Assert.True(bottomA.Depth < child.Depth && child.Depth < sibling.Depth && sibling.Depth < inNested.Depth && inNested.Depth < onTop.Depth);
        Assert.Equal(2, top.RenderOrder);
    }

    [Fact]
    public void Rect_masks_clip_descendants_cull_those_outside_and_refuse_hits_outside()
    {
        var viewport = UIFixture.Child(_canvas.Transform, "viewport", new Vector2(100, 100));
        viewport.GameObject.AddComponent<RectMask2D>();
        var inner = UIFixture.Child(viewport, "inner", new Vector2(50, 50));
        inner.GameObject.AddComponent<RectMask2D>();
        var inside = UIFixture.Add<Image>(inner, "inside", new Vector2(40, 40), new Vector2(10, 0));
        var outside = UIFixture.Add<Image>(viewport, "outside", new Vector2(10, 10), new Vector2(300, 0));
        _host.Step();

        var command = Find(UIDrawList.Current, inside);
        Assert.True(command.Clipped);
        // The viewport covers x 150 to 250 and inner 175 to 225, so their intersection is inner's
        // own rect.
        Assert.Equal(new Rect(175, 375, 50, 50), command.ClipRect);
        // Centred 300 right of the middle, outside is far beyond the viewport's edge, so it is
        // culled and not merely clipped.
        Assert.True(outside.CanvasRenderer.Cull);
        Assert.False(outside.CanvasRenderer.WasDrawn);

        Assert.True(inside.Raycast(new Vector2(220, 400), null));
        // The image reaches from x 190 to 230, so 228 is on the image but past the clip edge at
        // 225. The point at 220 is inside both.
        Assert.False(inside.Raycast(new Vector2(228, 400), null));
        // No step follows: the hit test sees the new group at once.
        viewport.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Assert.False(inside.Raycast(new Vector2(220, 400), null));
    }

    [Fact]
    public void A_graphic_s_mesh_follows_a_new_parent_s_size_and_a_pivot_change()
    {
        var small = UIFixture.Child(_canvas.Transform, "small", new Vector2(20, 20));
        var big = UIFixture.Child(_canvas.Transform, "big", new Vector2(200, 100));
        var image = UIFixture.Add<Image>(small, "img", Vector2.Zero);
        var rt = (RectTransform)image.Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        _host.Step();
        // Stretched anchors and a zero size give the image its parent's 20×20, and around a
        // centred pivot the far corner is half of that.
        Assert.Equal(new Vector2(10, 10), Bounds(image.GetMesh()).Max);

        // Passing false keeps the local placement values, so the anchors stretch the image to the
        // new 200×100 parent instead of holding its old world size.
        image.Transform.SetParent(big, false);
        _host.Step();
        Assert.Equal(new Vector2(100, 50), Bounds(image.GetMesh()).Max);

        // The mesh is relative to the pivot. With the pivot in the lower left corner the same rect
        // runs from 0 to (200, 100).
        rt.Pivot = Vector2.Zero;
        _host.Step();
        Assert.Equal(new Vector2(200, 100), Bounds(image.GetMesh()).Max);
    }

    [Fact]
    public void A_cloned_panel_keeps_its_placement_and_draws_like_its_template()
    {
        // The anchors span the canvas width, so the size's -20 is a difference from the parent:
        // 400 - 20 = 380 wide. Such a placement survives cloning only if the anchors are copied
        // along with the size.
        var panel = UIFixture.Child(_canvas.Transform, "panel", new Vector2(-20, 40), new Vector2(0, 30));
        panel.AnchorMin = new Vector2(0, 0.5f);
        panel.AnchorMax = new Vector2(1, 0.5f);
        var image = UIFixture.Add<Image>(panel, "img", new Vector2(50, 20));
        image.Sprite = SlicedSprite();
        image.Type = Image.ImageType.Sliced;
        image.Color = Color.Red;
        _host.Step();

        var clone = EngineObject.Instantiate(panel.GameObject, _canvas.Transform);
        _host.Step();

        var copy = Assert.IsType<RectTransform>(clone.Transform);
        Assert.Equal(panel.Rect, copy.Rect);
        Assert.Equal(panel.AnchoredPosition, copy.AnchoredPosition);
        var copiedImage = clone.GetComponentInChildren<Image>()!;
        Assert.NotSame(image, copiedImage);
        // The clone has its own Image component but refers to the same sprite. The 36 vertices
        // below show that the sliced type and the borders came along.
        Assert.Same(image.Sprite, copiedImage.Sprite);
        Assert.Equal(36, Find(UIDrawList.Current, copiedImage).VertexCount);
        Assert.Equal(Color.Red, copiedImage.Color);
    }

    [Fact]
    public void Alpha_hit_test_reads_the_sprite_pixels()
    {
        var texture = new Texture2D(2, 1);
        texture.SetPixel(0, 0, new Color(1, 1, 1, 0));
        texture.SetPixel(1, 0, Color.White);
        // Point filtering reads one pixel without blending its neighbour in. The image spans x 150
        // to 250, so 160 falls on the transparent left pixel and 240 on the opaque right one.
        texture.FilterMode = FilterMode.Point;
        var image = UIFixture.Add<Image>(_canvas.Transform, "img", new Vector2(100, 50));
        image.Sprite = Sprite.Create(texture);
        image.AlphaHitTestMinimumThreshold = 0.5f;
        _host.Step();

        Assert.False(image.Raycast(new Vector2(160, 400), null));
        Assert.True(image.Raycast(new Vector2(240, 400), null));
    }

    /// <summary>
    /// Compares by reference, since a clone has the same sprite and settings as its template. It
    /// throws with the graphic's name when no command exists, so a graphic that was not drawn fails
    /// the test clearly.
    /// </summary>
    private static UIDrawCommand Find(UIDrawList list, Graphic graphic)
    {
        foreach (var command in list.Commands)
        {
            if (ReferenceEquals(command.Graphic, graphic))
            {
                return command;
            }
        }

        throw new InvalidOperationException($"{graphic.Name} was not drawn");
    }
}
