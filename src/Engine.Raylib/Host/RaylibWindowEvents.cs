namespace Engine.Raylib;

/// <summary>Window state straight from raylib; the frame loop turns changes into focus, pause and quit.</summary>
public sealed class RaylibWindowEvents : IWindowEvents
{
    public int Width => Raylib_cs.Raylib.GetScreenWidth();

    public int Height => Raylib_cs.Raylib.GetScreenHeight();

    public bool IsFocused => Raylib_cs.Raylib.IsWindowFocused();

    public bool IsMinimized => Raylib_cs.Raylib.IsWindowMinimized();

    /// <summary>The close button (Escape is not the exit key, it is the game's back key).</summary>
    public bool CloseRequested => Raylib_cs.Raylib.WindowShouldClose();

    public int TargetFrameRate { get; private set; }

    /// <summary>The cap the game asks for is kept as its wish but not applied.</summary>
    internal bool Uncapped { get; set; }

    public void SetTargetFrameRate(int fps)
    {
        TargetFrameRate = fps > 0 ? fps : 0;
        Raylib_cs.Raylib.SetTargetFPS(Uncapped ? 0 : TargetFrameRate);
    }
}
