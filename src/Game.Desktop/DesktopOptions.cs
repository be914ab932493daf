using System.Globalization;

namespace Game.Desktop;

/// <summary>The program's command line.</summary>
internal sealed class DesktopOptions
{
    public const string Usage = """
        Usage: TentacleIsles [options]
          --headless            run without a window (no display needed)
          --frames N            quit after N frames
          --screenshot FILE     save the last frame as PNG before quitting (needs a window)
          --window WxH          open the window at W by H pixels, such as 328x691 (it can still be resized);
                                without it the window is a portrait fitted to the screen
          --frame-times FILE    run frames uncapped; write each one's time and CPU time (ms) to FILE
          --emulate-touch       report the held left mouse button as a touch as well
          --mute                do not open the sound device
          --region CC           play as a device in region CC (two letters, such as DE)
          --seed N              seed the game's random rolls with N (also TENTACLE_ISLES_SEED); a headless run
                                picks one when none is given and prints it, so the same rolls can be run again
          --record-start FILE   record what the start compiled up to its first frame into FILE, replaying
                                nothing (the build ships one beside the program, replayed on a first start)
          --help                show this help
        """;

    public bool Headless { get; private set; }

    public int Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>The window's size to open at (null: a portrait fitted to the screen).</summary>
    public (int Width, int Height)? Window { get; private set; }

    /// <summary>Where to write the frame times (null: frames keep the game's cap and are not timed).</summary>
    public string? FrameTimesPath { get; private set; }

    public bool EmulateTouch { get; private set; }

    public bool Mute { get; private set; }

    /// <summary>The device region to play in; none: the machine's.</summary>
    public string? Region { get; private set; }

    public bool Help { get; private set; }

    /// <summary>The seed of the game's random rolls (null: the environment's, or none).</summary>
    public int? Seed { get; private set; }

    /// <summary>
    /// Where the run writes its start-up record, replaying none (null: a window start replays and keeps its own in
    /// the user data folder, a headless one keeps none).
    /// </summary>
    public string? RecordStartPath { get; private set; }

    /// <summary>Reads <paramref name="args"/>; on a bad command line answers null and the reason.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        var options = new DesktopOptions();
        error = string.Empty;
        for (var i = 0; i < args.Count; i++)
        {
            switch (args[i])
            {
                case "--headless":
                    options.Headless = true;
                    break;
                case "--frames":
                    if (i + 1 >= args.Count
                        || !int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                        || n < 1)
                    {
                        error = "--frames needs a whole number of frames, 1 or more";
                        return null;
                    }

                    options.Frames = n;
                    i++;
                    break;
                case "--screenshot":
                    if (FileName(args, ref i, out error) is not { } screenshotPath)
                    {
                        return null;
                    }

                    options.ScreenshotPath = screenshotPath;
                    break;
                case "--window":
                    if (i + 1 >= args.Count || ParseSize(args[i + 1]) is not { } size)
                    {
                        error = "--window needs a size in pixels, width x height, such as 328x691";
                        return null;
                    }

                    options.Window = size;
                    i++;
                    break;
                case "--frame-times":
                    if (FileName(args, ref i, out error) is not { } frameTimesPath)
                    {
                        return null;
                    }

                    options.FrameTimesPath = frameTimesPath;
                    break;
                case "--emulate-touch":
                    options.EmulateTouch = true;
                    break;
                case "--mute":
                    options.Mute = true;
                    break;
                case "--region":
                    if (i + 1 >= args.Count || args[i + 1].Length != 2 || !args[i + 1].All(char.IsAsciiLetter))
                    {
                        error = "--region needs a two-letter region code, such as DE";
                        return null;
                    }

                    options.Region = args[++i].ToUpperInvariant();
                    break;
                case "--seed":
                    if (i + 1 >= args.Count || ParseSeed(args[i + 1]) is not { } seed)
                    {
                        error = "--seed needs a whole number";
                        return null;
                    }

                    options.Seed = seed;
                    i++;
                    break;
                case "--record-start":
                    if (FileName(args, ref i, out error) is not { } recordStartPath)
                    {
                        return null;
                    }

                    options.RecordStartPath = recordStartPath;
                    break;
                case "--help" or "-h":
                    options.Help = true;
                    break;
                default:
                    error = "unknown option " + args[i];
                    return null;
            }
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window; it cannot be used with --headless";
            return null;
        }

        if (options.Headless && options.FrameTimesPath is not null)
        {
            error = "--frame-times needs a window; it cannot be used with --headless";
            return null;
        }

        if (options.Headless && options.Window is not null)
        {
            error = "--window needs a window; it cannot be used with --headless";
            return null;
        }

        return options;
    }

    /// <summary>A seed as the command line or the environment gives it; null when it is no 32-bit whole number.</summary>
    public static int? ParseSeed(string? text) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed) ? seed : null;

    // "WxH", both whole numbers from 1 to 16384
    private static (int Width, int Height)? ParseSize(string text)
    {
        var parts = text.Split('x');
        return parts.Length == 2
               && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
               && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
               && width is >= 1 and <= 16384 && height is >= 1 and <= 16384
            ? (width, height)
            : null;
    }

    // the file name after the option at i, which it steps over; none (the line ends, or another option follows) is an error
    private static string? FileName(IReadOnlyList<string> args, ref int i, out string error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
        {
            error = args[i] + " needs a file name";
            return null;
        }

        error = string.Empty;
        return args[++i];
    }

    /// <summary>
    /// False on a Unix desktop with neither an X11 nor a Wayland display named, where opening a window would only
    /// crash inside the windowing library.
    /// </summary>
    public static bool HasDisplay() =>
        !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
}
