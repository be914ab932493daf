/*
 * Runs the UIProbe program on its "popup" scene and follows one dialog from fade-in to closing.
 * The evidence is the program's stdout, read with regular expressions and exact text matches, and
 * one screenshot sampled for brightness. Files go to a temporary directory with a random name,
 * which Dispose deletes if the test got far enough to create it.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using ZamoLibUI.Tests.Fonts;

namespace ZamoLibUI.Tests.ZamoUI;

/// <summary>A tagged dialog over the dimming mask in a real window (virtual display): shown, held, clicked, closed.</summary>
public sealed partial class PopupWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "ti-popup-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_home))
        {
            Directory.Delete(_home, recursive: true);
        }
    }

    [SkippableFact]
    public void The_dialog_fades_in_over_the_mask_darkens_while_held_clicks_and_closes_on_the_back_key()
    {
        TestSupport.VirtualDisplay.Require();

        Directory.CreateDirectory(_home);
        var shot = Path.Combine(_home, "popup.png");
        var stdout = TestSupport.ProbeProgram.Run("UIProbe", _home, shot, "--scene", "popup");
        output.WriteLine(stdout);

        var fade = FadeLine().Match(stdout);
        Assert.True(fade.Success, "no mid-animation report");
        // Both bounds stay clear of 0 and 1, so a dialog that appears at once or has not begun to
        // animate fails.
        Assert.InRange(Num(fade, "alpha"), 0.02, 0.98);
        Assert.InRange(Num(fade, "scale"), 0.02, 0.98);
        // The order in the text matters: the mask is listed before the dialog.
        Assert.Contains("SHOWN Common://ProbeMask,Common://ProbeDialog", stdout, StringComparison.Ordinal);

        // With 77/255 of the clear colour left, red drops from 26 to about 7.9 and blue from 31 to
        // about 9.4, both below the limit of 15.
        var pixels = PixelLine().Matches(stdout).ToDictionary(m => m.Groups["name"].Value,
            m => (R: Num(m, "r"), G: Num(m, "g"), B: Num(m, "b")));
        // the clear colour is (26, 26, 31): the mask darkens it by its 178/255 opacity
        Assert.True(pixels["mask"].R < 15 && pixels["mask"].B < 15, "the mask does not dim the screen");
        Assert.True(pixels["panel"].R > 200, "the dialog panel is not drawn");
        var (rest, held) = (pixels["button_rest"], pixels["button_held"]);
        // Holding the button multiplies its colour by 0.6; the 3 either way absorbs rounding to
        // whole channel values. A rest value of 200 would allow 117 to 123.
        Assert.InRange(held.B, rest.B * 0.6 - 3, rest.B * 0.6 + 3);
        Assert.InRange(held.R, rest.R * 0.6 - 3, rest.R * 0.6 + 3);

        Assert.Contains("SOUND ui_common_click True clicks 1", stdout, StringComparison.Ordinal);
        // One line covers the whole clean-up: dialog and mask are gone, nothing is left
        // registered, and the dismissal was reported exactly once.
        Assert.Contains("CLOSED dialog False mask False registered 0 dismissals 1", stdout, StringComparison.Ordinal);

        var png = PngPixels.Read(shot);
        // The sample point scales with the image height, 350 parts in 600, and is centred
        // horizontally.
        Assert.True(png.Luma(png.Width / 2, png.Height * 350 / 600) < 65, "the screenshot does not show the held button");
        Assert.True(png.Luma(10, 10) < 15, "the screenshot does not show the mask");
    }

    private static double Num(Match m, string group) =>
        double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Accepts only digits and dots, so a negative value does not match and is caught as a missing
    /// report.
    /// </summary>
    [GeneratedRegex(@"^FADE (?<alpha>[\d.]+) (?<scale>[\d.]+)", RegexOptions.Multiline)]
    private static partial Regex FadeLine();

    [GeneratedRegex(@"^PIXEL (?<name>\w+) (?<r>\d+) (?<g>\d+) (?<b>\d+)", RegexOptions.Multiline)]
    private static partial Regex PixelLine();
}
