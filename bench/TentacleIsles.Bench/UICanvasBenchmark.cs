/*
 * Measures headless UI frames over one canvas tree that Setup builds once: a masked column with a
 * vertical layout, whose rows each hold a sliced frame, a radial bar and a label. SteadyFrame
 * steps the host with nothing changed, while FrameWithRelayout first alters one bar and marks the
 * column, so that its step has work to redo. Both rely on the host and references that Setup
 * stores.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;

namespace TentacleIsles.Bench;

/// <summary>
/// Headless frames of a canvas with rows of sliced images, filled images and texts in a vertical layout: the
/// steady state (scaler, draw list) must not allocate; a frame that relays the layout and refills a bar shows
/// the cost of a rebuild.
/// </summary>
[MemoryDiagnoser]
public class UICanvasBenchmark
{
    private HeadlessHost? _host;
    private RectTransform? _column;
    private Image? _bar;

    [Params(100)]
    public int Rows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost(450, 950);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var scaler = canvas.GameObject.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        // Against the 450 by 950 host the ratios are about 1.148 in width and 1.152 in height, so
        // the scaler has real scaling to do.
        scaler.ReferenceResolution = new Vector2(392, 825);
        scaler.MatchMode = CanvasScaler.ScreenMatchMode.Expand;
        var texture = new Texture2D(32, 32);
        var sprite = Sprite.Create(texture, new Vector4(8, 8, 8, 8));

        _column = new GameObject("column").AddComponent<RectTransform>();
        _column.SetParent(canvas.Transform, false);
        // Anchors at opposite corners with a zero SizeDelta stretch the column over the whole
        // canvas.
        _column.AnchorMin = Vector2.Zero;
        _column.AnchorMax = Vector2.One;
        _column.SizeDelta = Vector2.Zero;
        _column.GameObject.AddComponent<RectMask2D>();
        var layout = _column.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.ChildForceExpandHeight = false;
        for (var i = 0; i < Rows; i++)
        {
            var row = new GameObject("row " + i).AddComponent<RectTransform>();
            row.SetParent(_column, false);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 30;
            var frame = row.GameObject.AddComponent<Image>();
            frame.Sprite = sprite;
            frame.Type = Image.ImageType.Sliced;
            var bar = new GameObject("bar").AddComponent<RectTransform>();
            bar.SetParent(row, false);
            var fill = bar.GameObject.AddComponent<Image>();
            fill.Type = Image.ImageType.Filled;
            fill.FillMethod = Image.FillMethodType.Radial360;
            fill.FillAmount = 0.6f;
            // Assigns only while _bar is null, so the first row's fill is kept and is the one
            // FrameWithRelayout changes.
            _bar ??= fill;
            var label = new GameObject("label").AddComponent<RectTransform>();
            label.SetParent(row, false);
            label.GameObject.AddComponent<Engine.UI.Text>().Text = "Row " + i;
        }

        // Runs the first layout and mesh building here, outside the measured calls.
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void SteadyFrame() => _host!.Step();

    [Benchmark]
    public void FrameWithRelayout()
    {
        // Flips between two values so that each call is a real change: 0.6 is above 0.5 and
        // becomes 0.4, which the next call turns back into 0.6.
        _bar!.FillAmount = _bar.FillAmount > 0.5f ? 0.4f : 0.6f;
        LayoutRebuilder.MarkLayoutForRebuild(_column!);
        _host!.Step();
    }
}
