/*
 * Starts the real game as a child process through GameProcess.RunInVirtualDisplay and judges it
 * only by what it leaves behind: the exit code, the output text and the files named on its command
 * line. Each test makes its own temporary home first, runs a fixed number of frames, and then
 * reads the result. Screenshots are decoded to four bytes a pixel, which Pixel packs into one
 * number and Rgb splits again for the colour checks.
 */
using Game.Desktop.Tests.Harness;
using StbImageSharp;

namespace Game.Desktop.Tests;

/// <summary>The real program in a real window under a virtual display.</summary>
public sealed class WindowRunTests
{
    [WindowFact]
    public void A_window_run_shows_the_island_and_the_title_in_a_portrait_window_that_fits_the_screen()
    {
        using var home = new TestSupport.TempHome();
        var shot = home.File("shot.png");
        // within the landing's first second: the battle follows it
        var run = GameProcess.RunInVirtualDisplay(home.Folder, ["--frames", "40", "--screenshot", shot]);

        // The exit code is checked before the files, so a failed run reports its own output rather
        // than a missing picture.
        Assert.True(run.ExitCode == 0, run.Describe());
        Assert.True(File.Exists(shot), "no screenshot\n" + run.Describe());
        // the lit program is built with the game's own features spliced in: a GLSL slip there shows only in the log
        Assert.DoesNotContain("compile", run.AllOutput, StringComparison.OrdinalIgnoreCase);
        // A run can end with code 0 and still have logged errors, so the child's error stream is
        // searched as well.
        TestSupport.GameErrors.AssertNone(TestSupport.GameErrors.OfChild(run.StdErr, home.Folder), "the window run");
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);

        // the virtual screen is 1024 px high: the window takes at most 90 % of it, at the phone's 392 x 825 aspect
        Assert.InRange(image.Height, 860, 922);
        // The expected width follows from the actual height, with one pixel of slack for rounding:
        // a height of 921 gives 921 * 392 / 825 = 437 in whole numbers, so 436 to 438 pass.
        Assert.InRange(image.Width, (image.Height * 392 / 825) - 1, (image.Height * 392 / 825) + 1);
        var colours = new HashSet<uint>();
        for (var y = 0; y < image.Height; y += 5)
        {
            for (var x = 0; x < image.Width; x += 5)
            {
                colours.Add(Pixel(image, x, y));
            }
        }

        // The message is built even when the check passes, so First needs a non-empty set; the
        // height check above guarantees at least one sample.
        Assert.True(colours.Count > 1, "the screenshot is one flat colour: " + colours.First().ToString("X8"));

        // the cream title sits in the top fifth; nothing else there is that colour
        var titlePixels = 0;
        for (var y = 0; y < image.Height / 5; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var (r, g, b) = Rgb(Pixel(image, x, y));
                // The upper limit on blue keeps pure white out: (255, 240, 200) counts as title,
                // (255, 255, 255) does not.
                if (r > 230 && g > 220 && b is > 180 and < 235)
                {
                    titlePixels++;
                }
            }
        }

        Assert.True(titlePixels > 200, $"no title at the top of the screenshot ({titlePixels} title-coloured pixels)");

        // the island's meadow fills the middle of the view
        var grass = 0;
        // Every second pixel of the middle is sampled in both directions. A picture of 437 x 921
        // gives 109 x 184, about 20,000 samples, so the limit below asks for roughly a tenth of
        // them to be green.
        for (var y = image.Height * 3 / 10; y < image.Height * 7 / 10; y += 2)
        {
            for (var x = image.Width / 4; x < image.Width * 3 / 4; x += 2)
            {
                var (r, g, b) = Rgb(Pixel(image, x, y));
                // Green must lead both other channels by more than 40, which leaves out greys and
                // pale colours however bright they are.
                if (g > r + 40 && g > b + 40)
                {
                    grass++;
                }
            }
        }

        Assert.True(grass > 2000, $"no island in the middle of the screenshot ({grass} green samples)");
    }

    [WindowFact]
    public void A_window_size_asked_for_is_the_size_it_opens_at()
    {
        using var home = new TestSupport.TempHome();
        var shot = home.File("wide.png");

        var run = GameProcess.RunInVirtualDisplay(home.Folder, ["--frames", "5", "--window", "700x500", "--screenshot", shot, "--mute"]);

        Assert.True(run.ExitCode == 0, run.Describe());
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
        // The size must match exactly, and 700 x 500 is wider than it is high, so the portrait
        // shape of a default window must not be applied to it.
        Assert.Equal((700, 500), (image.Width, image.Height));
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        using var home = new TestSupport.TempHome();
        var blocked = home.File("taken.png");
        Directory.CreateDirectory(blocked); // a folder where the file should go

        var run = GameProcess.RunInVirtualDisplay(home.Folder, ["--frames", "5", "--screenshot", blocked, "--mute"]);

        // Exactly 1 is expected, so a run that dies with some other code does not pass as a
        // reported failure.
        Assert.True(run.ExitCode == 1, run.Describe());
        Assert.Contains("screenshot could not be saved", run.StdErr, StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_timed_run_writes_the_time_and_processor_time_of_every_frame_after_the_first()
    {
        using var home = new TestSupport.TempHome();
        var times = home.File("frames.txt");

        var run = GameProcess.RunInVirtualDisplay(home.Folder, ["--frames", "40", "--frame-times", times, "--mute"]);

        Assert.True(run.ExitCode == 0, run.Describe());
        var lines = File.ReadAllLines(times);
        // The first frame has no line, so 40 frames leave 39.
        Assert.Equal(39, lines.Length);
        Assert.All(lines, l =>
        {
            // Each line is two numbers with a single space between them. They are parsed with the
            // invariant culture, so a decimal comma from the machine's locale cannot change the
            // result.
            var fields = l.Split(' ').Select(f => double.Parse(f, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            Assert.Equal(2, fields.Length);
            // The frame time must be above zero, while the processor time in the second field may
            // be exactly zero.
            Assert.InRange(fields[0], 0.001, 60_000);
            Assert.InRange(fields[1], 0, 60_000);
        });
    }

    /// <summary>0xRRGGBBAA; (0, 0) is the top-left corner.</summary>
    private static uint Pixel(ImageResult image, int x, int y) =>
        System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(image.Data.AsSpan(((y * image.Width) + x) * 4, 4));

    /// <summary>
    /// Drops the alpha byte: 0xFFF0C8FF becomes (255, 240, 200).
    /// </summary>
    private static (int R, int G, int B) Rgb(uint rgba) => ((int)(rgba >> 24), (int)((rgba >> 16) & 0xFF), (int)((rgba >> 8) & 0xFF));
}
