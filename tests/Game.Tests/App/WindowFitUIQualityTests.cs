using System.Numerics;
using App;
using Engine;
using Engine.Hosting;
using Engine.UI;
using ZamoUI;
using ZamoUtils;

namespace Game.Tests.App;

/// <summary>The game's canvases against the window: the screens' reference layout always fits it.</summary>
public sealed class WindowFitUIQualityTests : IDisposable
{
    private readonly HeadlessHost _host = new(328, 691);

    public void Dispose()
    {
        DipCanvasScaler.QualitySource = null;
        _host.Dispose();
    }

    [Theory]
    [InlineData(192f, 784, 1650)]   // a screen of density 2: twice the pixels, the same canvas
    [InlineData(144f, 588, 1237)]   // density 1.5
    public void On_a_dense_screen_a_window_of_the_reference_times_the_density_gives_canvases_of_the_reference_size(
        float dpi, int width, int height)
    {
        // an earlier launch in this process read a density of 1
        Assert.Equal(1f, OS.ScreenDensity);
        _host.Dispose();
        using var host = new HeadlessHost(width, height);
        host.SetScreenDpi(dpi);
        DipCanvasScaler.QualitySource = WindowFitUIQuality.Instance;
        var (canvas, full) = FullCanvas();
        host.Step();

        Assert.Equal(dpi / 96f, OS.ScreenDensity);
        Assert.Equal(392f, full.Rect.Width, 0.5f);
        Assert.Equal(825f, full.Rect.Height, 0.5f);
        Assert.Equal(width / 392f, canvas.ScaleFactor, 0.01f);
    }

    [Theory]
    [InlineData(328, 691, 392f, 825.8f)]    // a 1366 x 768 laptop's window: the reference, a hair taller
    [InlineData(294, 619, 392f, 825.3f)]    // the smallest window
    [InlineData(392, 825, 392f, 825f)]
    [InlineData(700, 700, 825f, 825f)]      // resized wide: the height binds, the width grows
    [InlineData(1280, 720, 1466.7f, 825f)]  // landscape
    [InlineData(300, 1000, 392f, 1306.7f)]  // narrow and tall: the width binds
    public void The_canvas_is_the_reference_grown_along_one_side_only_and_follows_the_window(int width, int height,
        float canvasWidth, float canvasHeight)
    {
        DipCanvasScaler.QualitySource = WindowFitUIQuality.Instance;
        var (canvas, full) = FullCanvas();
        _host.Step();

        // opened at the laptop's size, then resized to the size under test
        _host.SetScreenSize(width, height);
        _host.Step();

        Assert.Equal(canvasWidth, full.Rect.Width, 0.1f);
        Assert.Equal(canvasHeight, full.Rect.Height, 0.1f);
        Assert.Equal(DipCanvasScaler.GlobalScaleFactor, canvas.ScaleFactor);
    }

    // a canvas scaled by the window's fit, with a node filling it
    private static (Canvas Canvas, RectTransform Full) FullCanvas()
    {
        var canvas = new GameObject("Layer").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<DipCanvasScaler>();
        var full = new GameObject("Full").AddComponent<RectTransform>();
        full.SetParent(canvas.Transform, false);
        full.AnchorMin = Vector2.Zero;
        full.AnchorMax = Vector2.One;
        full.SizeDelta = Vector2.Zero;
        return (canvas, full);
    }
}
