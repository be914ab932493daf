namespace Engine.Raylib;

/// <summary>The desktop window's clock, input, window state, renderer, sound and clipboard, behind the engine's seam.</summary>
public sealed class RaylibPlatform : IPlatform, IDisposable
{
    private RaylibPlatform(IRenderer renderer, IAudioOutput audio, bool emulateTouch, ITimeSource? time)
    {
        Time = time ?? new RaylibTimeSource();
        Renderer = renderer;
        Audio = audio;
        Input = new RaylibInput(emulateTouch);
    }

    public ITimeSource Time { get; }

    public IInputSource Input { get; }

    public IWindowEvents Window { get; } = new RaylibWindowEvents();

    public IRenderer Renderer { get; }

    public IAudioOutput Audio { get; }

    public IClipboard Clipboard { get; } = new RaylibClipboard();

    /// <summary>
    /// The platform over an open window: <paramref name="renderer"/> must have been created after the window (it
    /// needs the GL context); the audio device is opened here, or a silent output stands in. The clock is the wall
    /// clock unless <paramref name="time"/> is given.
    /// </summary>
    public static RaylibPlatform Create(IRenderer renderer, bool emulateTouch = false, bool sound = true, ITimeSource? time = null)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var audio = sound ? RaylibAudioOutput.Open() : new SilentAudioOutput();
        return new RaylibPlatform(renderer, audio, emulateTouch, time);
    }

    public void Dispose()
    {
        (Audio as IDisposable)?.Dispose();
        (Renderer as IDisposable)?.Dispose();
    }
}
