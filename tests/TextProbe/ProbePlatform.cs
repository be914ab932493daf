using System.Diagnostics;
using Engine;
using Engine.Hosting;
using Engine.Raylib.Rendering;
using RL = Raylib_cs.Raylib;

namespace TextProbe;

/// <summary>Just enough of a window platform to run frames: a real clock, the raylib window and renderer, no input.</summary>
internal sealed class ProbePlatform : IPlatform, ITimeSource, IInputSource, IWindowEvents
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public ProbePlatform(RaylibRenderer renderer) => Renderer = renderer;

    public RaylibRenderer Renderer { get; }

    public ITimeSource Time => this;

    public IInputSource Input => this;

    public IWindowEvents Window => this;

    IRenderer IPlatform.Renderer => Renderer;

    public IAudioOutput Audio { get; } = new NullAudioOutput();

    public IClipboard Clipboard { get; } = new MemoryClipboard();

    public double Now => _clock.Elapsed.TotalSeconds;

    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();

    // a virtual display never gives focus; the probe must keep drawing anyway
    public bool IsFocused => true;

    public bool IsMinimized => false;

    public bool CloseRequested => false;

    public void Poll(InputSnapshot snapshot)
    {
    }

    public void SetTargetFrameRate(int fps) => RL.SetTargetFPS(Math.Max(0, fps));
}
