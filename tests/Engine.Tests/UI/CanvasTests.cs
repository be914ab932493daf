/*
 * Checks how a canvas picks its scale factor, lays out its children and converts between screen
 * and local points, on a headless 450×950 screen. Tests build their objects in code and then step
 * the host, because rects, scale factors and corners are read as the stepped frame left them.
 * Other_match_modes is the exception: it passes a screen size straight to ComputeScaleFactor and
 * needs no frame. xUnit creates a new instance per test, so each test gets its own host, which
 * Dispose tears down.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class CanvasTests : IDisposable
{
    private readonly HeadlessHost _host = new(450, 950);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The expected factor is the smaller of width/392 and height/825. For 1176×1650 the ratios are
    /// 3 and 2, so 2 wins; for 450×950 they are about 1.148 and 1.152, so the width decides.
    /// </summary>
    public static TheoryData<int, int, float> ExpandSizes => new()
    {
        { 392, 825, 1f },
        { 450, 950, 450f / 392f },
        { 784, 825, 1f },
        { 392, 1650, 1f },
        { 1176, 1650, 2f },
        { 196, 825, 0.5f },
    };

    [Theory]
    [MemberData(nameof(ExpandSizes))]
    public void Expanding_scaler_keeps_the_reference_area_on_screen(int width, int height, float expected)
    {
        _host.SetScreenSize(width, height);
        var canvas = new GameObject("c").AddComponent<Canvas>();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(392, 825);
        scaler.MatchMode = CanvasScaler.ScreenMatchMode.Expand;
        _host.Step();

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        var size = canvas.RectTransform.Rect.Size;
        // The tolerance absorbs float rounding when the screen size is divided by the factor. The
        // side with the larger ratio gets extra room: 784×825 at factor 1 gives a canvas 784 units
        // wide.
        Assert.True(size.X >= 392 - 1e-3 && size.Y >= 825 - 1e-3, $"canvas {size} hides part of the reference area");
        Assert.Equal(width, size.X * canvas.ScaleFactor, 2);
    }

    /// <summary>
    /// A 200×50 screen against a 100×100 reference gives ratios 2 and 0.5. Shrink takes the larger,
    /// match 0 the width's and match 1 the height's. Match 0.5 expects 1, the geometric mean, where
    /// a plain average would give 1.25.
    /// </summary>
    [Theory]
    [InlineData(CanvasScaler.ScreenMatchMode.Shrink, 0f, 2f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0f, 2f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 1f, 0.5f)]
    [InlineData(CanvasScaler.ScreenMatchMode.MatchWidthOrHeight, 0.5f, 1f)]
    public void Other_match_modes(CanvasScaler.ScreenMatchMode mode, float match, float expected)
    {
        var scaler = new GameObject("c").AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = new Vector2(100, 100);
        scaler.MatchMode = mode;
        scaler.MatchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(new Vector2(200, 50)), 4);
    }

    [Fact]
    public void Constant_pixel_size_scales_the_root_and_a_window_resize_re_lays_it_out()
    {
        var canvas = new GameObject("c").AddComponent<Canvas>();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.ScaleFactor = 2f;
        var full = UIFixture.Child(canvas.Transform, "full", Vector2.Zero);
        // Anchors at opposite corners with a zero size make the child fill the canvas, so its rect
        // shows the canvas size in units: 450/2 by 950/2.
        full.AnchorMin = Vector2.Zero;
        full.AnchorMax = Vector2.One;
        _host.Step();
        Assert.Equal(new Vector2(225, 475), full.Rect.Size);

        _host.SetScreenSize(600, 400);
        _host.Step();
        Assert.Equal(new Vector2(300, 200), full.Rect.Size);
        var corners = new Vector3[4];
        full.GetWorldCorners(corners);
        // World corners of an overlay canvas are in screen pixels, so the top right one is (600,
        // 400) although the rect itself measures 300×200.
        Assert.Equal(new Vector3(600, 400, 0), corners[2]);
        Assert.Equal(new Rect(0, 0, 600, 400), canvas.PixelRect);
    }

    [Fact]
    public void Will_render_is_raised_each_frame_after_layout()
    {
        var canvas = new GameObject("c").AddComponent<Canvas>();
        var group = UIFixture.Add<VerticalLayoutGroup>(canvas.Transform, "group", new Vector2(100, 100));
        var item = UIFixture.Add<LayoutElement>(group.Transform, "item", new Vector2(10, 10));
        item.PreferredHeight = 30;
        var seen = new List<float>();
        // The height is sampled inside the callback. 100 is the group's height, neither the item's
        // initial 10 nor its preferred 30, so layout has already run by then; two entries mean one
        // call per frame.
        void OnWillRender() => seen.Add(item.GetComponent<RectTransform>()!.Rect.Height);
        // The event is static and would keep this handler beyond the test, hence the removal in
        // finally even when a step throws.
        Canvas.WillRenderCanvases += OnWillRender;
        try
        {
            _host.Step(2);
        }
        finally
        {
            Canvas.WillRenderCanvases -= OnWillRender;
        }

        Assert.Equal([100f, 100f], seen);
    }

    [Fact]
    public void Screen_points_convert_to_local_points_on_overlay_and_camera_canvases()
    {
        var overlay = new GameObject("o").AddComponent<Canvas>();
        var box = UIFixture.Child(overlay.Transform, "box", new Vector2(100, 50), new Vector2(10, 0));
        _host.Step();

        // The box is centred 10 right of the screen centre (225, 475), so (235, 475) is its local
        // origin. It spans x 185 to 285, which puts 280 inside and 290 outside.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(box, new Vector2(235, 475), null, out var local));
        Assert.Equal(new Vector2(0, 0), local);
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(280, 490)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(box, new Vector2(290, 490)));

        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0, 0, -10);
        var onCamera = new GameObject("c").AddComponent<Canvas>();
        onCamera.RenderMode = RenderMode.ScreenSpaceCamera;
        onCamera.WorldCamera = camera;
        onCamera.PlaneDistance = 5;
        var cbox = UIFixture.Child(onCamera.Transform, "box", new Vector2(100, 50), new Vector2(-40, 30));
        _host.Step();

        var corners = new Vector3[4];
        cbox.GetWorldCorners(corners);
        // The midpoint of two opposite corners is the centre of the box. No scaler is present, so
        // the offset (-40, 30) in canvas units is the same number of pixels from the screen
        // centre.
        var screen = RectTransformUtility.WorldToScreenPoint(camera, (corners[0] + corners[2]) / 2, out var behind);
        Assert.False(behind);
        Assert.Equal(225 - 40, screen.X, 2);
        Assert.Equal(475 + 30, screen.Y, 2);
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(cbox, screen + new Vector2(20, -10), camera, out var clocal));
        Assert.Equal(20, clocal.X, 2);
        Assert.Equal(-10, clocal.Y, 2);

        // The camera stands at z = -10 and sees the canvas at a greater z, so a point at z = -20
        // lies behind it.
        RectTransformUtility.WorldToScreenPoint(camera, new Vector3(0, 0, -20), out behind);
        Assert.True(behind);
    }
}
