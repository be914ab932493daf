/*
 * Measures headless frames while a GestureRecognizer listens, with no touch as the baseline, one
 * moving finger, or two fingers of which one moves. Each benchmark has its own global setup, and
 * the two touch setups call Setup first, because it creates the host they send touches to. The
 * handlers add to a shared sum.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.InputSystem;

namespace TentacleIsles.Bench;

/// <summary>
/// Headless frames with a gesture recogniser listening: a finger dragging back and forth, and two fingers pinching.
/// Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class GestureBenchmark
{
    private HeadlessHost? _host;
    private GestureRecognizer? _recognizer;
    private float _sum;
    private bool _out;

    [GlobalSetup(Target = nameof(Idle))]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost(450, 950);
        _recognizer = new GestureRecognizer();
        _recognizer.Dragged += d => _sum += d.Delta.X;
        _recognizer.Pinched += p => _sum += p.ScaleDelta;
        _recognizer.Enabled = true;
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    public void Idle() => _host!.Step();

    [GlobalSetup(Target = nameof(Drag))]
    public void StartDrag()
    {
        // The touch goes down and moves in separate frames before measuring, so Drag continues a
        // touch already held.
        Setup();
        _host!.Input.TouchDown(0, new Vector2(100, 400));
        _host.Step();
        _host.Input.TouchMove(0, new Vector2(200, 400));
        _host.Step();
    }

    [Benchmark]
    public void Drag()
    {
        // Flipping the side makes x run 220, 180, 220, so no measured frame sees a still finger.
        _out = !_out;
        _host!.Input.TouchMove(0, new Vector2(_out ? 220 : 180, 400));
        _host.Step();
    }

    [GlobalSetup(Target = nameof(Pinch))]
    public void StartPinch()
    {
        Setup();
        _host!.Input.TouchDown(0, new Vector2(150, 400));
        _host.Input.TouchDown(1, new Vector2(300, 400));
        _host.Step();
    }

    [Benchmark]
    public void Pinch()
    {
        // With finger 0 held at x 150, the gap alternates between 170 and 130, starting from 150.
        _out = !_out;
        _host!.Input.TouchMove(1, new Vector2(_out ? 320 : 280, 400));
        _host.Step();
    }
}
