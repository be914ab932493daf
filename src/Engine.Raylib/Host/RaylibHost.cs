using Engine.Raylib.Rendering;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>Runs the engine in a desktop window: opens it, loops frames until quit, then closes everything.</summary>
public static class RaylibHost
{
    /// <summary>
    /// Opens the window, boots the engine on it, runs frames until the game quits, the window is closed or the
    /// frame limit is reached, saves the screenshot if one was asked for, then runs the quit sequence and closes
    /// the window and the sound device.
    /// </summary>
    /// <exception cref="InvalidOperationException">The window could not be opened (no display).</exception>
    public static RaylibHostResult Run(RaylibHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // the button events' lookup reads raylib's library file: done on a worker while the window opens
        _ = Task.Run(MouseButtonEvents.Prepare);
        OpenWindow(options);
        RaylibPlatform? platform = null;
        EngineRuntime? runtime = null;
        try
        {
            var renderer = options.CreateRenderer?.Invoke() ?? new RaylibRenderer();

            var fixedClock = options.FixedFrameTime > 0 ? new Hosting.ManualClock { DeltaTime = options.FixedFrameTime } : null;
            platform = RaylibPlatform.Create(renderer, options.EmulateTouch, options.Sound, fixedClock);
            ((RaylibWindowEvents)platform.Window).Uncapped = options.Uncapped;
            platform.Window.SetTargetFrameRate(options.TargetFrameRate);
            runtime = EngineRuntime.Boot(platform);
            if (!MouseButtonEvents.Install())
            {
                Debug.LogWarning("Window: a click within one frame is not seen: " + MouseButtonEvents.Failure);
            }

            Application.UrlOpener = RaylibUrlOpener.Open;
            options.Booted?.Invoke();

            var wall = System.Diagnostics.Stopwatch.StartNew();
            var pacer = new AwayPacer(platform.Window, () => wall.Elapsed.TotalSeconds,
                seconds => Thread.Sleep(TimeSpan.FromSeconds(seconds)), Raylib_cs.Raylib.PollInputEvents);
            var frames = 0;
            bool Running() => !runtime.QuitRequested && (options.FrameLimit <= 0 || frames < options.FrameLimit);
            while (Running())
            {
                var started = wall.Elapsed.TotalSeconds;
                fixedClock?.Advance();
                runtime.Tick();
                if (frames++ == 0)
                {
                    LogFirstFrame();
                    options.FirstFrameShown?.Invoke();
                }

                options.FrameShown?.Invoke();
                // a game quitting while away quits now, not after the wait
                if (!options.Uncapped && Running())
                {
                    pacer.Wait(started);
                }
            }

            var closed = platform.Window.CloseRequested;
            options.AfterLastFrame?.Invoke(platform);
            var saved = options.ScreenshotPath is { } path && platform.Renderer.TrySaveScreenshot(path);
            return new RaylibHostResult(frames, saved, closed);
        }
        finally
        {
            runtime?.Shutdown();
            Application.UrlOpener = null;
            platform?.Dispose();
            Raylib_cs.Raylib.CloseWindow();
        }
    }

    private static void LogFirstFrame()
    {
        var since = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
        Debug.Log("Window: first frame " + since.TotalSeconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture) + " s after start");
    }

    /// <summary>
    /// A Linux machine with no GPU device, or one told to draw in software: its GL runs on the CPU, where every
    /// sample of a multisampled window costs as much as a pixel. (A software GL on a machine that has a GPU is
    /// caught later by the renderer, which then turns multisampling off.)
    /// </summary>
    internal static bool WithoutGpu() =>
        Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true"
        || (OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri"));

    /// <summary>
    /// The hints the window opens with for <paramref name="options"/> on this machine; a bench's raw floor window
    /// opens with the same, so its frames are the game's window without the game.
    /// </summary>
    internal static ConfigFlags WindowFlags(RaylibHostOptions options)
    {
        var flags = (ConfigFlags)0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        if (options.Msaa && !WithoutGpu())
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        return flags;
    }

    private static void OpenWindow(RaylibHostOptions options)
    {
        var flags = WindowFlags(options);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetConfigFlags(flags);
        var (width, height) = WindowSize.Requested(options.Width, options.Height);
        Raylib_cs.Raylib.InitWindow(width, height, options.Title ?? Application.ProductName);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("The window could not be opened (is a display available?)");
        }

        if (options.Width is null && options.Height is null)
        {
            // the screen is known only once the window exists
            var monitor = Raylib_cs.Raylib.GetCurrentMonitor();
            var (screenWidth, screenHeight) = (Raylib_cs.Raylib.GetMonitorWidth(monitor), Raylib_cs.Raylib.GetMonitorHeight(monitor));
            var fitted = WindowSize.FitPortrait(screenWidth, screenHeight);
            if (fitted != (width, height))
            {
                Raylib_cs.Raylib.SetWindowSize(fitted.Width, fitted.Height);
            }

            if (screenWidth > 0 && screenHeight > 0)
            {
                var origin = Raylib_cs.Raylib.GetMonitorPosition(monitor);
                Raylib_cs.Raylib.SetWindowPosition((int)origin.X + ((screenWidth - fitted.Width) / 2),
                    (int)origin.Y + ((screenHeight - fitted.Height) / 2));
            }
        }

        if (options.Resizable)
        {
            // the size it opened at (raylib takes a size set above at once)
            var (minWidth, minHeight) = WindowSize.Minimum(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
            Raylib_cs.Raylib.SetWindowMinSize(minWidth, minHeight);
        }

        // Escape is the game's back key, not a way out
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
    }
}
