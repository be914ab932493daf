using Engine.Raylib;

namespace Game.Desktop;

internal static class Program
{
    private const int ExitOk = 0;
    private const int ExitFailed = 1;
    private const int ExitUsage = 2;

    private static int Main(string[] args)
    {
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
        Console.WriteLine("TentacleIsles: user data in " + UserDataFolder());
        var result = RaylibHost.Run(new RaylibHostOptions
        {
            FrameLimit = options.Frames,
            ScreenshotPath = options.ScreenshotPath,
            EmulateTouch = options.EmulateTouch,
            Sound = !options.Mute,
        });

        Console.WriteLine($"TentacleIsles: {result.Frames} frames");
        if (options.ScreenshotPath is not null && !result.ScreenshotSaved)
        {
            Console.Error.WriteLine("TentacleIsles: the screenshot could not be saved to " + options.ScreenshotPath);
            return ExitFailed;
        }

        return ExitOk;
    }

    private static int RunHeadless(DesktopOptions options)
    {
        Console.WriteLine("TentacleIsles: user data in " + UserDataFolder());
        var frames = Math.Max(1, options.Frames);
        Console.WriteLine($"TentacleIsles: {frames} frames");
        return ExitOk;
    }

    private static string UserDataFolder()
    {
        var home = Environment.GetEnvironmentVariable("TENTACLE_ISLES_HOME");
        if (!string.IsNullOrEmpty(home))
        {
            return home;
        }

        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(data))
        {
            data = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(data, "tentacle-isles");
    }
}
