/*
 * Measures headless frames with the pointer over a scroll view of button rows, which Setup builds
 * under a canvas with a raycaster and an event system. Idle leaves the pointer alone and is the
 * baseline. Hover and Drag flip the shared _up flag to pick one of two pointer heights and then
 * step, so the pointer is somewhere new on each call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.UI;

namespace TentacleIsles.Bench;

/// <summary>
/// Headless frames of a scroll list of button rows with the pointer over it: hovering (a raycast over every row
/// each frame) and dragging the list (raycast, drag events, scroll rect moves). Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class UIEventsBenchmark
{
    private HeadlessHost? _host;
    private bool _up;

    [Params(200)]
    public int Rows { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost(450, 950);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        canvas.GameObject.AddComponent<GraphicRaycaster>();
        new GameObject("events").AddComponent<EventSystem>();
        var view = new GameObject("view").AddComponent<RectTransform>();
        view.SetParent(canvas.Transform, false);
        view.SizeDelta = new Vector2(400, 800);
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        var content = new GameObject("content").AddComponent<RectTransform>();
        content.SetParent(view, false);
        content.SizeDelta = new Vector2(400, Rows * 60);
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Unrestricted;
        for (var i = 0; i < Rows; i++)
        {
            var row = new GameObject("row " + i).AddComponent<RectTransform>();
            row.SetParent(content, false);
            row.SizeDelta = new Vector2(400, 56);
            // Spaces rows 60 apart, evenly about zero: with 200 rows the first sits at 5970 and
            // the last at -5970. The height of 56 leaves a gap of 4.
            row.AnchoredPosition = new Vector2(0, Rows * 30 - 30 - i * 60);
            row.GameObject.AddComponent<Image>();
            row.GameObject.AddComponent<Button>().OnClick.AddListener(static () => { });
        }

        // The middle of the 450 by 950 host, so the pointer starts over the view before the
        // warm-up frames.
        _host.Input.MoveTo(225, 475);
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    public void Idle() => _host!.Step();

    [Benchmark]
    public void Hover()
    {
        _up = !_up;
        _host!.Input.MoveTo(225, _up ? 480 : 470);
        _host.Step();
    }

    [Benchmark]
    public void Drag()
    {
        _up = !_up;
        // The two heights are 90 apart, against 10 in Hover, and nothing here releases the pointer
        // between calls.
        _host!.Input.Press(new Vector2(225, _up ? 520 : 430));
        _host.Step();
    }
}
