using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Raylib;

namespace TentacleIsles.Bench;

/// <summary>
/// The window host's per-frame input poll and audio hand-off. Raylib answers its input queries from memory even
/// without a window, so this runs anywhere; the steady state must not allocate.
/// </summary>
[MemoryDiagnoser]
public class WindowInputBenchmark
{
    private readonly InputSnapshot _snapshot = new();
    private readonly float[] _block = new float[735 * 2]; // one 60 fps frame of stereo at 44.1 kHz
    private RaylibInput? _input;
    private StereoRing? _ring;

    [Params(false, true)]
    public bool EmulateTouch { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _input = new RaylibInput(EmulateTouch);
        _ring = new StereoRing(2048);
        _input.Poll(_snapshot);
    }

    [Benchmark]
    public int PollInput()
    {
        _input!.Poll(_snapshot);
        return _snapshot.KeysHeld.Count;
    }

    [Benchmark]
    public int RingWriteAndRead()
    {
        _ring!.Write(_block);
        return _ring.Read(_block);
    }
}
