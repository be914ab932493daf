namespace Engine;

/// <summary>
/// Everything the frame loop needs from the outside world. The headless host and the window host each supply one;
/// the simulation never sees which.
/// </summary>
public interface IPlatform
{
    ITimeSource Time { get; }
    IInputSource Input { get; }
    IWindowEvents Window { get; }
    IRenderer Renderer { get; }
    IAudioOutput Audio { get; }
    IClipboard Clipboard { get; }
}

/// <summary>Monotonic clock read once per frame.</summary>
public interface ITimeSource
{
    /// <summary>Seconds since the host started; never decreases.</summary>
    double Now { get; }
}

/// <summary>Pointer, touch and key state sampled at the start of a frame.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="snapshot"/> with this frame's state. Positions are pixels, origin bottom-left.</summary>
    void Poll(InputSnapshot snapshot);
}

/// <summary>Window state the loop turns into focus, pause, quit and screen-size changes.</summary>
public interface IWindowEvents
{
    int Width { get; }
    int Height { get; }
    bool IsFocused { get; }
    bool IsMinimized { get; }
    bool CloseRequested { get; }

    /// <summary>Applies the application's frame-rate target (0 or less: unlimited).</summary>
    void SetTargetFrameRate(int fps);
}

/// <summary>Draws the current state of the world; the headless renderer draws nothing.</summary>
public interface IRenderer
{
    void Render();

    /// <summary>Saves the last drawn frame as PNG; false when this renderer has no pixels.</summary>
    bool TrySaveScreenshot(string path);
}

/// <summary>Sink of the software mixer's output: interleaved stereo floats at <see cref="SampleRate"/>.</summary>
public interface IAudioOutput
{
    int SampleRate { get; }

    /// <summary>How many stereo frames the device wants now (0 for a silent output that only keeps time).</summary>
    int FramesWanted();

    void Submit(ReadOnlySpan<float> interleavedStereo);
}

public interface IClipboard
{
    string Text { get; set; }
}
