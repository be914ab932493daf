using Game.Desktop.Tests.Harness;

namespace Game.Desktop.Tests;

/// <summary>The real program in a real window under a virtual display.</summary>
public sealed class WindowRunTests
{
    [WindowFact]
    public void A_window_run_saves_a_portrait_screenshot_of_the_last_frame()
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
    }

    private static (int R, int G, int B) Rgb(uint rgba) => ((int)(rgba >> 24), (int)((rgba >> 16) & 0xFF), (int)((rgba >> 8) & 0xFF));
}
