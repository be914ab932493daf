using Game.Desktop.Tests.Harness;

namespace Game.Desktop.Tests;

/// <summary>The real program in a real window under a virtual display.</summary>
public sealed class WindowRunTests
{
    [WindowFact]
    public void A_window_run_shows_the_island_and_the_title_and_saves_a_portrait_screenshot()
    {
        using var home = new TempHome();
        var shot = home.File("shot.png");
        var run = GameProcess.RunInVirtualDisplay(home.Path, ["--frames", "120", "--screenshot", shot]);

        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.True(File.Exists(shot), "no screenshot\n" + run.Describe());
        Assert.Equal((450, 950), PngImage.ReadSize(shot));

        var image = PngImage.Load(shot);
        var colours = new HashSet<uint>();
        for (var y = 0; y < image.Height; y += 5)
        {
            for (var x = 0; x < image.Width; x += 5)
            {
                colours.Add(image.Pixel(x, y));
            }
        }

        Assert.True(colours.Count > 1, "the screenshot is one flat colour: " + colours.First().ToString("X8"));

        // the cream title sits in the top fifth; nothing else there is that colour
        var titlePixels = 0;
        for (var y = 0; y < image.Height / 5; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = Rgb(image.Pixel(x, y));
                if (r > 230 && g > 220 && b is > 180 and < 235)
                {
                    titlePixels++;
                }
            }
        }

        Assert.True(titlePixels > 200, $"no title at the top of the screenshot ({titlePixels} title-coloured pixels)");

        // the island's meadow fills the middle of the view
        var grass = 0;
        for (var y = image.Height * 3 / 10; y < image.Height * 7 / 10; y += 2)
        {
            for (var x = image.Width / 4; x < image.Width * 3 / 4; x += 2)
            {
                var (r, g, b) = Rgb(image.Pixel(x, y));
                if (g > r + 40 && g > b + 40)
                {
                    grass++;
                }
            }
        }

        Assert.True(grass > 2000, $"no island in the middle of the screenshot ({grass} green samples)");
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        using var home = new TempHome();
        var blocked = home.File("taken.png");
        Directory.CreateDirectory(blocked); // a folder where the file should go

        var run = GameProcess.RunInVirtualDisplay(home.Path, ["--frames", "5", "--screenshot", blocked, "--mute"]);

        Assert.True(run.ExitCode == 1, run.Describe());
        Assert.Contains("screenshot could not be saved", run.StdErr, StringComparison.Ordinal);
    }

    private static (int R, int G, int B) Rgb(uint rgba) => ((int)(rgba >> 24), (int)((rgba >> 16) & 0xFF), (int)((rgba >> 8) & 0xFF));
}
