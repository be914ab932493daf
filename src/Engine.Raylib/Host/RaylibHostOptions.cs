namespace Engine.Raylib;

/// <summary>How <see cref="RaylibHost.Run"/> opens the window and how long it runs.</summary>
public sealed class RaylibHostOptions
{
    /// <summary>Window width; with <see cref="Height"/> unset too, a portrait window fitted to the screen.</summary>
    public int? Width { get; init; }

    public int? Height { get; init; }

    /// <summary>Null: the product's name.</summary>
    public string? Title { get; init; }

    public bool Resizable { get; init; } = true;

    /// <summary>4× multisampling, where the GL runs on a GPU.</summary>
    public bool Msaa { get; init; } = true;

    public bool VSync { get; init; }

    /// <summary>Frame-rate cap until the game sets its own (0: none).</summary>
    public int TargetFrameRate { get; init; } = 60;

    /// <summary>Quit after this many frames (0: run until the game quits or the window closes).</summary>
    public int FrameLimit { get; init; }

    /// <summary>Where to save the last frame as PNG before quitting (null: no screenshot).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Report the held left mouse button as finger 0 too.</summary>
    public bool EmulateTouch { get; init; }

    /// <summary>Open the sound device (when false, or when there is none, sound is silent).</summary>
    public bool Sound { get; init; } = true;

    /// <summary>Makes the renderer once the window exists; null: a <see cref="Rendering.RaylibRenderer"/>.</summary>
    public Func<IRenderer>? CreateRenderer { get; init; }

    /// <summary>Runs after the engine booted, before the first frame: the place to load the first scene.</summary>
    public Action? Booted { get; init; }

    /// <summary>Runs once the first frame is on screen, before the frames after it.</summary>
    public Action? FirstFrameShown { get; init; }

    /// <summary>Runs after every frame is on screen (after <see cref="FirstFrameShown"/> for the first).</summary>
    public Action? FrameShown { get; init; }

    /// <summary>Frames run flat out whatever cap the game asks for: for measuring what a frame itself costs.</summary>
    public bool Uncapped { get; init; }

    /// <summary>
    /// Seconds every frame lasts in game time whatever the wall clock says (0: the wall clock). For probes that
    /// read an animation at a given frame: on a busy machine the wall clock would run it further than asked.
    /// </summary>
    public double FixedFrameTime { get; init; }

    /// <summary>Runs after the last frame while the window and the engine still run, before the screenshot.</summary>
    public Action<IPlatform>? AfterLastFrame { get; init; }
}
