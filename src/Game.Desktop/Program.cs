using Engine;
using Engine.Hosting;
using Engine.Raylib;

namespace Game.Desktop;

/// <summary>The desktop program: reads the command line, opens a window (or runs headless) and hands over to the game.</summary>
internal static class Program
{
    private const int ExitOk = 0;
    private const int ExitFailed = 1;
    private const int ExitUsage = 2;
    private const int ExitSaveInUse = 3;

    private static Task? s_warmUp;
    private static Task? s_jitProfileKept;

    private static int Main(string[] args)
    {
        Application.Product = GameProduct.Info;
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("TentacleIsles: " + error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return ExitUsage;
        }

        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return ExitOk;
        }

        // one running game per save, before anything opens a store or the log: a second copy would keep its own
        // progress and the last to write would win. The lock goes with the process, however it ends.
        var folder = UserDataFolder.Resolve();
        using var saveLock = UserDataLock.Take(folder);
        if (saveLock.State == UserDataLockState.InUse)
        {
            SaveInUse.Tell(folder, window: !options.Headless);
            return ExitSaveInUse;
        }

        if (saveLock.State == UserDataLockState.Unavailable)
        {
            Console.WriteLine($"TentacleIsles: the save in {folder} cannot be locked to this game ({saveLock.Reason}); "
                              + "starting anyway");
        }

        if (options.Region is { } region)
        {
            Platform.Plugin.DeviceBridge.SimCardRegion = region;
        }

        // a headless run always rolls from a known seed, so a run that went wrong can be run again
        var seed = options.Seed ?? DesktopOptions.ParseSeed(
            Environment.GetEnvironmentVariable(GameProduct.Info.EnvironmentVariable("SEED")));
        if (seed is null && options.Headless)
        {
            seed = Environment.TickCount;
        }

        if (seed is { } s)
        {
            Engine.Random.InitState(s);
            Console.WriteLine($"TentacleIsles: random seed {s} (--seed {s} rolls the same again)");
        }

        if (!options.Headless && !DesktopOptions.HasDisplay())
        {
            Console.Error.WriteLine(
                "TentacleIsles: no display found (DISPLAY and WAYLAND_DISPLAY are unset). " +
                "Run it on a desktop, under xvfb-run, or with --headless.");
            return ExitUsage;
        }

        try
        {
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("TentacleIsles: " + e);
            return ExitFailed;
        }
    }

    private static int RunWindow(DesktopOptions options)
    {
        if (options.RecordStartPath is { } record)
        {
            StartupJitProfile.Record(record);
        }
        else
        {
            StartupJitProfile.Start(UserDataFolder.Resolve());
        }

        // Ctrl+C quits like the close button, so the quit sequence still runs; a second press ends at once
        var interrupts = 0;
        Console.CancelKeyPress += (_, e) =>
        {
            if (Interlocked.Increment(ref interrupts) == 1 && EngineRuntime.Current is { } runtime)
            {
                e.Cancel = true;
                runtime.SynchronizationContext.Post(_ => Application.Quit(), null);
            }
        };

        s_warmUp = StartupWarmUp.Start(!options.Mute);
        // nothing reads the registry before the engine boots: fill it beside the window's opening
        var content = Task.Run(static () => GameContent.Register(ContentRegistry.Current));
        RaylibDrawing? drawing = null;
        var frameTimes = options.FrameTimesPath is null ? null : new FrameTimeLog();
        var result = RaylibHost.Run(new RaylibHostOptions
        {
            Title = Application.ProductName,
            Width = options.Window?.Width,
            Height = options.Window?.Height,
            CreateRenderer = () =>
            {
                s_warmUp?.Wait();
                content.GetAwaiter().GetResult();
                return (drawing = new RaylibDrawing()).Renderer;
            },
            FrameLimit = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            EmulateTouch = options.EmulateTouch,
            Sound = !options.Mute,
            Booted = () =>
            {
                foreach (var (shader, fragment) in GameShaders.UIPrograms)
                {
                    drawing?.UI.TryRegisterShader(shader, fragment);
                }

                GameStartup.Run();
            },
            FirstFrameShown = static () => s_jitProfileKept = StartupJitProfile.Stop(),
            FrameShown = frameTimes is null ? null : frameTimes.FrameShown,
            Uncapped = frameTimes is not null,
        });

        // a short run still keeps its record for the next start; a recording is the point of its run
        s_jitProfileKept?.Wait(options.RecordStartPath is null ? TimeSpan.FromSeconds(2) : Timeout.InfiniteTimeSpan);

        drawing?.Dispose();
        if (frameTimes is not null)
        {
            frameTimes.Write(options.FrameTimesPath!);
        }

        Console.WriteLine($"TentacleIsles: {result.Frames} frames");
        if (options.ScreenshotPath is not null && !result.ScreenshotSaved)
        {
            Console.Error.WriteLine("TentacleIsles: the screenshot could not be saved to " + options.ScreenshotPath);
            return ExitFailed;
        }

        return ExitOk;
    }

    /// <summary>
    /// Without a window: a fixed 1/60 s clock. With a frame count it runs flat out; without one it keeps to the wall
    /// clock until the game quits or Ctrl+C.
    /// </summary>
    private static int RunHeadless(DesktopOptions options)
    {
        var stop = 0;
        Console.CancelKeyPress += (_, e) =>
        {
            e.Cancel = true;
            Interlocked.Exchange(ref stop, 1);
        };

        if (options.RecordStartPath is { } record)
        {
            StartupJitProfile.Record(record);
        }

        GameContent.Register(ContentRegistry.Current);
        using var host = new HeadlessHost();
        GameStartup.Run();

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var frames = 0;
        var asked = false;
        while (!host.Runtime.QuitRequested && Volatile.Read(ref stop) == 0
            && (options.Frames == 0 || frames < options.Frames))
        {
            host.Step();
            frames++;
            if (frames == 1 && options.RecordStartPath is not null)
            {
                StartupJitProfile.Stop().Wait();
            }

            if (!asked && Platform.PlayerPrompts.IsOpen)
            {
                // nobody can answer without a window, and the game rightly waits for an answer
                asked = true;
                Console.WriteLine("TentacleIsles: the game waits on the player (such as the consent form where consent "
                                  + "is asked); a headless run cannot answer: run in a window, or pass --region US");
            }
            if (frames % 60 == 0)
            {
                Console.WriteLine(
                    $"TentacleIsles: frame {frames}, {Time.RealtimeSinceStartupAsDouble:0.0} s, scene {SceneManager.GetActiveScene().Name}");
            }

            if (options.Frames == 0)
            {
                var ahead = (frames * host.Clock.DeltaTime) - clock.Elapsed.TotalSeconds;
                if (ahead > 0)
                {
                    Thread.Sleep(TimeSpan.FromSeconds(ahead));
                }
            }
        }

        Console.WriteLine($"TentacleIsles: {frames} frames");
        return ExitOk;
    }
}
