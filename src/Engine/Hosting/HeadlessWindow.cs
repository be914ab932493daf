namespace Engine.Hosting;

/// <summary>Window state a test sets by hand.</summary>
public sealed class HeadlessWindow : IWindowEvents
{
    public int Width { get; set; } = 450;

    public int Height { get; set; } = 950;

    public bool IsFocused { get; set; } = true;

    public bool IsMinimized { get; set; }

    public bool CloseRequested { get; set; }

    /// <summary>The last frame-rate target the application asked for.</summary>
    public int TargetFrameRate { get; private set; } = -1;

    public void SetTargetFrameRate(int fps) => TargetFrameRate = fps;
}
