/*
 * Runs the WidgetProbe program in one language, has it switch to another, and judges the widgets
 * by what it prints and by the screenshot it saves. The printed lines start with a word such as
 * TEXT, TYPE, KNOB, BAR or PIXEL, and regular expressions pick out their values. The wording and
 * order of those lines are thus a contract between probe and test. Both the probe's home and the
 * screenshot lie in a temporary folder that Dispose removes.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using ZamoLibUI.Tests.Fonts;

namespace Game.Tests.Common.UI;

/// <summary>The widget gallery dialog in a real window (virtual display), in a language and after a switch.</summary>
public sealed partial class GalleryWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The random part gives each case its own folder, so no case can read another's screenshot.
    /// </summary>
    private readonly string _home = Path.Combine(Path.GetTempPath(), "ti-gallery-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only once the test body has made it; a case that ends before that
        // leaves nothing to delete.
        if (Directory.Exists(_home))
        {
            Directory.Delete(_home, recursive: true);
        }
    }

    /// <summary>
    /// The skippable form lets a skip raised inside the body be reported as a skip and not as a
    /// failure.
    /// </summary>
    [SkippableTheory]
    [InlineData("en", "ru", "Sword of the <color=#ff5050>tides</color>", "Меч <color=#ff5050>приливов</color>", "DejaVu Sans")]
    [InlineData("ru", "zh", "Меч <color=#ff5050>приливов</color>", "潮汐之<color=#ff5050>剑</color>", "WenQuanYi Micro Hei")]
    public void The_gallery_draws_its_widgets_and_its_texts_follow_the_language(string from, string to, string before,
        string after, string font)
    {
        TestSupport.VirtualDisplay.Require();

        Directory.CreateDirectory(_home);
        var shot = Path.Combine(_home, $"gallery-{to}.png");
        var stdout = TestSupport.ProbeProgram.Run("WidgetProbe", _home, shot, "--lang", from, "--switch", to);
        output.WriteLine(stdout);

        // The probe must print the gallery_latin text exactly twice, first in the starting
        // language and then in the new one.
        var texts = TextLine().Matches(stdout).Where(m => m.Groups["key"].Value == "gallery_latin").Select(m => m.Groups["text"].Value).ToList();
        Assert.Equal([before, after], texts);
        Assert.Contains($"FONT gallery_cjk {font}", stdout, StringComparison.Ordinal);

        // the typewriter shows part of its text mid-way, never a half-written tag, and all of it when skipped
        var typeMid = Regex.Match(stdout, @"^TYPE mid (?<shown>-?\d+) (?<total>\d+) full True", RegexOptions.Multiline);
        Assert.True(typeMid.Success, "no mid-typewriter report");
        // With a total of 22 the accepted range is 1 to 21. The pattern also matches -1, the value
        // printed at the end, and the range rules it out.
        Assert.InRange(int.Parse(typeMid.Groups["shown"].Value, CultureInfo.InvariantCulture), 1, int.Parse(typeMid.Groups["total"].Value, CultureInfo.InvariantCulture) - 1);
        Assert.Contains("TYPE end -1 22 full True", stdout, StringComparison.Ordinal);

        // the knob is on its way after one tap (the second, during the slide, is ignored) and ends on the right
        var knob = Regex.Match(stdout, @"^KNOB mid (?<x>-?[\d.]+) changes 1 on True", RegexOptions.Multiline);
        Assert.True(knob.Success, "no mid-slide report");
        // The knob rests at 22.0 in the end, so the bounds of 21.9 prove that it was still moving.
        Assert.InRange(Num(knob, "x"), -21.9, 21.9);
        Assert.Contains("KNOB end 22.0 changes 1 on True", stdout, StringComparison.Ordinal);

        // the HP bar dropped to 0.4 at once; the white layer chases down to it
        var bars = BarLine().Matches(stdout).ToDictionary(m => m.Groups["when"].Value, m => (F: Num(m, "f"), M: Num(m, "m")));
        // 117.6 is 0.4 of 294, compared to one decimal.
        Assert.Equal(117.6, bars["mid"].F, 1);
        // The lower bound lies just above 117.6, so the white layer must not have arrived yet.
        Assert.InRange(bars["mid"].M, 118.0, 294.0);
        // Tuples compare exactly, hence the rounding first.
        Assert.Equal((117.6, 117.6), (Math.Round(bars["end"].F, 1), Math.Round(bars["end"].M, 1)));

        // A name printed twice makes ToDictionary throw, and one that is missing throws at its
        // lookup below. The colour checks use wide bounds rather than exact values.
        var px = PixelLine().Matches(stdout).ToDictionary(m => m.Groups["name"].Value,
            m => (R: Num(m, "r"), G: Num(m, "g"), B: Num(m, "b")));
        Assert.True(px["sliced_border"].R > 200 && px["sliced_border"].B < 60, "the sliced border is not drawn");
        Assert.True(px["sliced_center"].B > 200 && px["sliced_center"].R < 60, "the sliced centre is not drawn");
        Assert.True(px["radial_left"].G > 150 && px["radial_left"].R < 60, "the radial fill misses its start");
        // Red tells the two radial points apart: below 60 where the fill is drawn, above 220 where
        // it is not.
        Assert.True(px["radial_lower_right"].G > 220 && px["radial_lower_right"].R > 220, "the radial fill covers its empty share");
        Assert.True(px["inside_top"].R < 100 && px["inside_top"].B < 100, "the fitted image covers the box's top");
        Assert.True(px["inside_middle"].B > 200, "the fitted image is not drawn");
        // The same top area that the fitted image leaves free must be blue for cover and stretch.
        Assert.True(px["crop_top"].B > 200 && px["stretch_top"].B > 200, "cover or stretch leaves the box's top empty");
        Assert.True(px["bar_low"].R > 200 && px["bar_low"].G < 60, "the bar's foreground is not drawn");
        Assert.True(px["bar_high"].R < 60, "the bar's emptied part is not dark");
        Assert.True(px["rounded_corner"].R > 220 && px["rounded_corner"].G > 220, "the rounded mask does not cut its corner");
        Assert.True(px["rounded_center"].R > 60 && px["rounded_center"].B < 30, "the masked image is not drawn");
        Assert.True(px["knob"].B > 200, "the knob is not on the right");
        Assert.True(px["unmirrored_left"].R > 200 && px["mirrored_left"].B > 200 && px["mirrored_left"].R < 60,
            "the right-to-left image is not mirrored");
        Assert.True(px["added_inside"].R > 200 && px["added_inside"].B > 200, "the image added under the mask is not drawn");
        Assert.True(px["added_corner"].R > 220 && px["added_corner"].G > 220, "the image added under the mask is not clipped");
        Assert.True(px["multi_low"].G > 150 && px["multi_low"].R < 60, "the multi-layer bar's foreground colour is not set");
        Assert.True(px["multi_high"].R > 200 && px["multi_high"].G > 170 && px["multi_high"].B < 60,
            "the multi-layer bar's middle colour is not set");
        Assert.True(px["preview_center"].B > 200 && px["preview_border"].R > 200 && px["preview_border"].B < 60,
            "the immediate GUI's sprite preview is not drawn");

        var png = PngPixels.Read(shot);
        // The last two checks read the saved file itself, not the probe's printed colours.
        Assert.True(png.Luma(5, 5) < 30, "the screenshot does not show the mask");
        Assert.True(png.Luma(png.Width / 2, png.Height - 25) > 200, "the screenshot does not show the dialog panel");
    }

    /// <summary>
    /// The invariant culture reads "117.6" with a decimal point whatever the machine's language.
    /// </summary>
    private static double Num(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// The text group runs to the end of the line, so spaces and colour tags stay in it.
    /// </summary>
    [GeneratedRegex(@"^TEXT (?<key>\w+) (?<text>.*)$", RegexOptions.Multiline)]
    private static partial Regex TextLine();

    [GeneratedRegex(@"^BAR (?<when>\w+) (?<f>[\d.]+) (?<m>[\d.]+)", RegexOptions.Multiline)]
    private static partial Regex BarLine();

    [GeneratedRegex(@"^PIXEL (?<name>\w+) (?<r>\d+) (?<g>\d+) (?<b>\d+)", RegexOptions.Multiline)]
    private static partial Regex PixelLine();
}
