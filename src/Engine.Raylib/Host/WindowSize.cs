namespace Engine.Raylib;

/// <summary>The size the window opens at: a phone-shaped portrait that fits the screen it opens on.</summary>
internal static class WindowSize
{
    /// <summary>The reference phone screen the layouts are made for.</summary>
    public const int ReferenceWidth = 392;

    public const int ReferenceHeight = 825;

    /// <summary>Share of the screen the window may take, leaving room for panels and the title bar.</summary>
    public const double ScreenShare = 0.9;

    /// <summary>
    /// The smallest a player may resize the window to: three quarters of the reference. The UI scales with the window,
    /// so every screen fits at any size, but below this its smallest texts (12 units) would shrink under 9 pixels.
    /// </summary>
    public const int MinimumWidth = 294;

    public const int MinimumHeight = 619;

    /// <summary>The size limit for a window opened at the given size: <see cref="MinimumWidth"/> ×
    /// <see cref="MinimumHeight"/>, or the opened size where that is smaller (a small screen, or a size asked for).</summary>
    public static (int Width, int Height) Minimum(int openedWidth, int openedHeight) =>
        (Math.Min(MinimumWidth, openedWidth), Math.Min(MinimumHeight, openedHeight));

    /// <summary>What to open the window at before the screen is known.</summary>
    public static (int Width, int Height) Requested(int? width, int? height) => (width, height) switch
    {
        ({ } w, { } h) => (Math.Max(1, w), Math.Max(1, h)),
        ({ } w, null) => (Math.Max(1, w), Math.Max(1, (int)MathF.Round(w * (float)ReferenceHeight / ReferenceWidth))),
        (null, { } h) => (Math.Max(1, (int)MathF.Round(h * (float)ReferenceWidth / ReferenceHeight)), Math.Max(1, h)),
        _ => (ReferenceWidth, ReferenceHeight),
    };

    /// <summary>
    /// The reference aspect at most <see cref="ScreenShare"/> of the screen's height (and width); the reference size
    /// when the screen reports no size.
    /// </summary>
    public static (int Width, int Height) FitPortrait(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0)
        {
            return (ReferenceWidth, ReferenceHeight);
        }

        var height = (int)Math.Floor(screenHeight * ScreenShare);
        var width = (int)Math.Round(height * (double)ReferenceWidth / ReferenceHeight);
        var widest = (int)Math.Floor(screenWidth * ScreenShare);
        if (width > widest)
        {
            width = widest;
            height = (int)Math.Round(width * (double)ReferenceHeight / ReferenceWidth);
        }

        return (Math.Max(1, width), Math.Max(1, height));
    }
}
