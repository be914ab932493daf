namespace Engine.Raylib;

/// <summary>
/// The frame loop's pace while the game is away (minimised or unfocused, nothing covering it). The window then shows
/// the kept picture and game time stands still, so running 60 frames a second only burns a laptop's battery: a frame
/// runs every <see cref="FrameInterval"/> instead (unscaled time, tweens, coroutines and the mixer go on at that
/// pace), and in between the loop sleeps, looking at the window's events every <see cref="PollInterval"/>, so
/// coming back, a close or a new size ends the wait at once. Under a cover (the full-screen ad) every frame runs.
/// </summary>
internal sealed class AwayPacer(IWindowEvents window, Func<double> clock, Action<double> sleep, Action pollEvents)
{
    public const double FrameInterval = 0.1;

    public const double PollInterval = 0.02;

    /// <summary>How often the renderer shows the kept picture again while away (a window uncovered meanwhile shows
    /// it again within this).</summary>
    public const double PresentInterval = 0.25;

    /// <summary>Away as of the last frame: the application paused with nothing covering it.</summary>
    public static bool GameAway => Application.IsPaused && !Application.IsCovered;

    /// <summary>
    /// Called after each frame with the clock reading taken as it began: returns at once unless the game is away;
    /// otherwise once <see cref="FrameInterval"/> has passed since then, or as soon as an event poll finds the window
    /// back, closing or of another size. Answers the number of event polls made.
    /// </summary>
    public int Wait(double frameStarted)
    {
        if (!GameAway || !EngineRuntime.AwayNow(window) || window.CloseRequested)
        {
            return 0;
        }

        var (width, height) = (window.Width, window.Height);
        var polls = 0;
        while (true)
        {
            var left = frameStarted + FrameInterval - clock();
            if (left <= 0)
            {
                return polls;
            }

            sleep(Math.Min(left, PollInterval));
            pollEvents();
            polls++;
            if (!EngineRuntime.AwayNow(window) || window.CloseRequested || window.Width != width || window.Height != height)
            {
                return polls;
            }
        }
    }
}
