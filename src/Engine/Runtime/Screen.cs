namespace Engine;

/// <summary>The window's drawable size in pixels, sampled at the start of each frame.</summary>
public static class Screen
{
    private static ScreenRect? s_safeArea;

    public static int Width { get; private set; }

    public static int Height { get; private set; }

    /// <summary>Part of the screen clear of notches and bars; the whole screen unless a host narrows it.</summary>
    public static ScreenRect SafeArea => s_safeArea ?? new ScreenRect(0, 0, Width, Height);

    public static float Dpi { get; internal set; } = 96f;

    public static int SleepTimeout { get; set; } = Engine.SleepTimeout.SystemSetting;

    public static bool FullScreen { get; set; }

    /// <summary>Raised in the frame's first phase when the size changed, with the new width and height.</summary>
    public static event Action<int, int>? ResolutionChanged;

    /// <summary>Last size asked for through <see cref="SetResolution"/>; the window host may apply it.</summary>
    public static (int Width, int Height, bool FullScreen)? RequestedResolution { get; private set; }

    public static void SetResolution(int width, int height, bool fullScreen)
    {
        RequestedResolution = (width, height, fullScreen);
        FullScreen = fullScreen;
    }

    internal static void SetSafeArea(ScreenRect? area) => s_safeArea = area;

    /// <summary>Takes the window's size; raises the change event when it differs (not on the first sample).</summary>
    internal static void Sample(int width, int height, bool raise)
    {
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        if (!raise)
        {
            return;
        }

        Handlers.Raise(ResolutionChanged, width, height);
    }

    internal static void Reset()
    {
        Width = 0;
        Height = 0;
        s_safeArea = null;
        Dpi = 96f;
        SleepTimeout = Engine.SleepTimeout.SystemSetting;
        FullScreen = false;
        RequestedResolution = null;
        ResolutionChanged = null;
    }
}
