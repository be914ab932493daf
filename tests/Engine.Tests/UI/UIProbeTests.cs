/*
 * Runs a separate probe program that draws a canvas, then judges the result from the text it
 * prints. Three generated patterns pick the pixel, ink and fit reports out of that output, and a
 * screenshot must also exist. The temporary home holds the probe's files and is disposed after the
 * test.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Engine.Tests.UI;

/// <summary>Draws a canvas in a real window (virtual display) and looks at the pixels of the frame.</summary>
public sealed partial class UIProbeTests(ITestOutputHelper output) : IDisposable
{
    private readonly TestSupport.TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [SkippableFact]
    public void Sliced_filled_clipped_and_material_images_and_texts_are_drawn_where_the_canvas_puts_them()
    {
        // Comes first, so nothing is launched when the display requirement is not met.
        TestSupport.VirtualDisplay.Require();

        var shot = _home.File("ui.png");
        var stdout = TestSupport.ProbeProgram.Run("UIProbe", _home.Folder, shot);
        // Written before the checks, so the probe's report is in the test output when one of them
        // fails.
        output.WriteLine(stdout);
        // A pixel name must be printed once: a repeated name makes `ToDictionary` throw, and a
        // missing one makes the lookups below throw.
        var pixels = PixelLine().Matches(stdout).ToDictionary(
            m => m.Groups["name"].Value,
            m => (R: Num(m, "r"), G: Num(m, "g"), B: Num(m, "b")));

        var background = (R: 26, G: 26, B: 31);
        AssertColour((255, 255, 0), pixels["sliced_border"], "the sliced image's border");
        AssertColour((0, 0, 255), pixels["sliced_center"], "the sliced image's middle");
        AssertColour((0, 255, 0), pixels["filled_in"], "the filled quarter");
        AssertColour(background, pixels["filled_out"], "past the fill");
        AssertColour((255, 0, 0), pixels["clip_in"], "the masked image inside its mask");
        AssertColour(background, pixels["clip_out"], "the masked image outside its mask");
        AssertColour((255, 0, 255), pixels["material"], "the raw image drawn through its material's program");

        var ink = InkLine().Match(stdout);
        Assert.True(ink.Success, "no ink report");
        Assert.InRange(double.Parse(ink.Groups[1].Value, CultureInfo.InvariantCulture), 0.02, 0.6);
        Assert.True(File.Exists(shot));

        // measured with the built-in font's glyphs, not the estimate's 30 (half the size per character); one line high
        var fit = FitLine().Match(stdout);
        Assert.True(fit.Success, "no fit report");
        var width = double.Parse(fit.Groups[1].Value, CultureInfo.InvariantCulture);
        var height = double.Parse(fit.Groups[2].Value, CultureInfo.InvariantCulture);
        Assert.InRange(width, 15, 60);
        Assert.NotEqual(30, width, 1);
        Assert.Equal(23, height, 1);
    }

    /// <summary>
    /// Allows a difference of 8 per channel, so a background red of 26 passes from 18 to 34.
    /// </summary>
    private static void AssertColour((int R, int G, int B) expected, (int R, int G, int B) actual, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 8 && Math.Abs(expected.G - actual.G) <= 8 && Math.Abs(expected.B - actual.B) <= 8,
            $"{what}: expected {expected}, drawn {actual}");

    private static int Num(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// In multiline mode `$` matches before a line feed only, so the optional carriage return has
    /// to be consumed for Windows line endings to match.
    /// </summary>
    [GeneratedRegex(@"^PIXEL (?<name>\w+) (?<r>\d+) (?<g>\d+) (?<b>\d+)\r?$", RegexOptions.Multiline)]
    private static partial Regex PixelLine();

    /// <summary>
    /// Accepts digits and dots only. A number printed with a sign or an exponent gives no match and
    /// ends as "no ink report".
    /// </summary>
    [GeneratedRegex(@"^INK text ([\d.]+)\r?$", RegexOptions.Multiline)]
    private static partial Regex InkLine();

    [GeneratedRegex(@"^FIT ([\d.]+) ([\d.]+)\r?$", RegexOptions.Multiline)]
    private static partial Regex FitLine();
}
