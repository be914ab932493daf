using StbImageSharp;
using TestSupport;
using Xunit.Abstractions;

namespace ZamoLibDevConsole.Tests;

/// <summary>The console over the running battle in a real window: opened as a tester opens it, walked through.</summary>
public sealed class ConsoleWindowTests(ITestOutputHelper output)
{
    private const string GameHomeVariable = "TENTACLE_ISLES_HOME";

    [SkippableFact]
    public void The_console_opens_from_settings_and_its_pages_copy_browse_grant_filter_and_show_counts()
    {
        VirtualDisplay.Require();

        using var home = new TempHome();
        var shot = home.File("log.png");
        var (exitCode, stdout, stderr) = RunConsoleProbe(home, shot);
        Assert.True(exitCode == 0, $"ConsoleProbe failed ({exitCode}): {stderr}\n{stdout}");
        // the probe logs one error of its own, for the log page to show
        GameErrors.AssertNone(GameErrors.OfChild(stderr, home.Folder)
            .Where(e => !e.Contains("probe error: the detail sheet shows this line", StringComparison.Ordinal)), "ConsoleProbe");

        // the password opens the main page; a page slides over it and the back key walks back
        Assert.Contains("OPENED PAGES 1 TOP MainDevPageController", stdout, StringComparison.Ordinal);
        Assert.Contains("INFO PAGES 2 TOP InfoDevPageController", stdout, StringComparison.Ordinal);
        Assert.Contains("BACK PAGES 1 TOP MainDevPageController", stdout, StringComparison.Ordinal);
        var adid = Line(stdout, "ADIDROW");
        Assert.Matches("^[0-9a-f-]{36}$", adid);
        Assert.Equal(adid, Line(stdout, "CLIPBOARD"));
        Assert.Equal("the token", Line(stdout, "TOKENROW"));
        // every page's texts inside their rows, the long id and log line included
        Assert.Equal(["TEXTS console-main 0", "TEXTS console-info 0", "TEXTS console-dicdata 0", "TEXTS console-game 0", "TEXTS console-toast 0",
            "TEXTS console-log 0"],
            stdout.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.StartsWith("TEXTS ", StringComparison.Ordinal)));
        // the game names no data-table classes: its data-table page opens empty
        Assert.Equal("", Line(stdout, "DICDATA"));
        Assert.Contains("GAME_AFTER diamonds=1.00 * 10^2 weapons=15/15", stdout, StringComparison.Ordinal);
        // the training post on the shore takes ten million times its HP, then its own again, full
        Assert.Equal("on 10000000000/10000000000", Line(stdout, "DUMMY"));
        Assert.Contains("DUMMY off 1000/1000", stdout, StringComparison.Ordinal);
        Assert.Contains("TOAST Monster id 5 HP x10000000", stdout, StringComparison.Ordinal);
        Assert.Contains("TOAST Monster id 5 HP Restored", stdout, StringComparison.Ordinal);
        // the grants reach the game while it runs: the shop open under the console redraws its diamonds, the HUD
        // shows the unlocked second slot
        Assert.Equal("diamonds=0", Line(stdout, "SHOP_BEFORE"));
        Assert.Equal("diamonds=100", Line(stdout, "SHOP_AFTER"));
        Assert.Equal("GAME_BEFORE slots=UW,L,L,L,L", HudLine(stdout, "GAME_BEFORE"));
        Assert.Equal("GAME_AFTER slots=UW,U,L,L,L", HudLine(stdout, "GAME_AFTER"));
        // the filter picked through the title bar's menu and the filter dialog
        Assert.Equal("Error", Line(stdout, "LOG filter"));
        // the probe logs one error of its own; a loaded machine may add others
        Assert.True(int.Parse(Line(stdout, "LOG error"), System.Globalization.CultureInfo.InvariantCulture) >= 1);
        Assert.Contains("DETAIL Error | probe error: the detail sheet shows this line", stdout, StringComparison.Ordinal);
        // the ratio is dynamic resolution's, not the UI's scale (always 1 here): the game never starts its
        // monitor, so it stays 0
        Assert.Equal("0.0", Line(stdout, "RATIO"));
        Assert.Matches(@"^W<mspace=0\.6em>\d+</mspace> E<mspace=0\.6em>[1-9]\d*</mspace> \|\| <mspace=0\.6em>\d\d+</mspace> \| 0\.0 \| --C$",
            Line(stdout, "INDICATOR"));

        // main page: white title bar over the pale list; cheat page: its Chinese titles are drawn; log page: the
        // detail sheet's white panel at the bottom over the dimmed list
        var main = Read(home.File("log-main.png"));
        Assert.True(Luma(main, 300, 20) > 240 && Luma(main, 300, 700) > 230, "the main page is not drawn");
        var game = Read(home.File("log-game.png"));
        Assert.True(DarkPixels(game, 16, 102, 80, 122) > 20, "the cheat page's first title is not drawn");
        var log = Read(shot);
        // mostly white however far the line's call stack runs down the sheet
        Assert.True(BrightShare(log, 10, 300, 380, 700) > 0.7 && Luma(log, 200, 200) < 200, "the log line's detail sheet is not shown");
    }

    [SkippableFact]
    public void The_native_crash_row_ends_the_game_and_crash_reporting_keeps_the_crash()
    {
        VirtualDisplay.Require();

        using var home = new TempHome();
        var (exitCode, stdout, stderr) = RunConsoleProbe(home, home.File("crash.png"), "--crash");

        Assert.Contains("CRASHING", stdout, StringComparison.Ordinal);
        Assert.DoesNotContain("STILL RUNNING", stdout, StringComparison.Ordinal);
        Assert.NotEqual(0, exitCode);
        Assert.Contains("Native crash requested", stderr, StringComparison.Ordinal);
        var records = File.ReadAllText(Path.Combine(home.Folder, "Analytics", "crash_reporting.jsonl"));
        Assert.Contains("\"kind\":\"fatal\",\"message\":\"Native crash requested", records, StringComparison.Ordinal);
    }

    // the child is the game: it reads the game's own home variable, which this assembly does not set
    private (int ExitCode, string StdOut, string StdErr) RunConsoleProbe(TempHome home, string shot, params string[] args)
    {
        var before = Environment.GetEnvironmentVariable(GameHomeVariable);
        Environment.SetEnvironmentVariable(GameHomeVariable, home.Folder);
        try
        {
            var run = ProbeProgram.RunToExit("ConsoleProbe", home.Folder, ["--screenshot", shot, .. args]);
            output.WriteLine(run.StdOut);
            return run;
        }
        finally
        {
            Environment.SetEnvironmentVariable(GameHomeVariable, before);
        }
    }

    private static string Line(string stdout, string key) =>
        stdout.Split('\n').Select(l => l.TrimEnd('\r')).First(l => l.StartsWith(key + " ", StringComparison.Ordinal))[(key.Length + 1)..];

    private static string HudLine(string stdout, string what) =>
        stdout.Split('\n').Select(l => l.TrimEnd('\r')).First(l => l.StartsWith("HUD " + what + " ", StringComparison.Ordinal))[4..];

    private static ImageResult Read(string path)
    {
        using var stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlue);
    }

    // y from the top of the picture
    private static int Luma(ImageResult image, int x, int y)
    {
        var i = (y * image.Width + x) * 3;
        return (image.Data[i] * 3 + image.Data[i + 1] * 6 + image.Data[i + 2]) / 10;
    }

    private static double BrightShare(ImageResult image, int x0, int y0, int x1, int y1)
    {
        var bright = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                bright += Luma(image, x, y) > 230 ? 1 : 0;
            }
        }

        return bright / (double)((x1 - x0) * (y1 - y0));
    }

    private static int DarkPixels(ImageResult image, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                count += Luma(image, x, y) < 120 ? 1 : 0;
            }
        }

        return count;
    }
}
