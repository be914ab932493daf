using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace ZamoLibUI.Tests.Fonts;

/// <summary>Draws Latin, Cyrillic and CJK lines in a real window (virtual display) through the device fallback fonts.</summary>
public sealed partial class TextProbeTests(ITestOutputHelper output) : IDisposable
{
    private readonly TestSupport.TempHome _home = new();

    public void Dispose() => _home.Dispose();

    [SkippableFact]
    public void Every_script_line_is_drawn_with_ink_by_a_real_font()
    {
        TestSupport.VirtualDisplay.Require();

        var shot = _home.File("text.png");
        var stdout = TestSupport.ProbeProgram.Run("TextProbe", _home.Folder, shot);
        output.WriteLine(stdout);

        var screen = ScreenLine().Match(stdout);
        Assert.True(screen.Success, "the probe reported no screen size");
        var screenWidth = int.Parse(screen.Groups[1].Value, CultureInfo.InvariantCulture);
        var screenHeight = int.Parse(screen.Groups[2].Value, CultureInfo.InvariantCulture);
        var png = PngPixels.Read(shot);
        var lines = TextLine().Matches(stdout).ToDictionary(m => m.Groups["name"].Value);
        Assert.Equal(["arabic", "cjk", "cyrillic", "italic", "latin"], lines.Keys.Order());

        foreach (var (name, line) in lines)
        {
            var path = line.Groups["path"].Value;
            Assert.True(File.Exists(path),
                $"{name} was not drawn by an installed font (font \"{line.Groups["font"].Value}\"); the CJK line needs fonts-wqy-microhei or fonts-noto-cjk");
            Assert.Equal("True", line.Groups["covered"].Value);
            var x = Num(line, "x");
            var y = Num(line, "y");
            var w = Num(line, "w");
            var h = Num(line, "h");
            Assert.True(w > 20 && h > 20, $"{name} box {w}x{h}");
            var ink = InkShare(png, x, y, w, h, screenWidth, screenHeight);
            output.WriteLine(FormattableString.Invariant($"{name}: {ink:P1} ink"));
            // glyph strokes cover a few percent of a line's box; an empty or boxed-out line does not look like that
            Assert.InRange(ink, 0.03, 0.6);
        }

        // the italic line leans: its box reaches past the upright one by the lean of its last glyph's top
        Assert.InRange(Num(lines["italic"], "w") - Num(lines["latin"], "w"), 5, 10);
        // the Arabic letters went out in their joined forms
        Assert.Contains("JOINED arabic True", stdout, StringComparison.Ordinal);

        var atlases = AtlasLine().Matches(stdout);
        Assert.NotEmpty(atlases);
        Assert.All(atlases, a => Assert.Equal("True", a.Groups["inside"].Value));
        // the CJK line gained characters after its first draw, so its font's atlas was built again
        var cjkPath = lines["cjk"].Groups["path"].Value;
        var cjk = Assert.Single(atlases, a => a.Groups["path"].Value == cjkPath);
        Assert.Equal(4, Num(cjk, "glyphs"));
        Assert.True(Num(cjk, "builds") >= 2);
        // the Latin face drawn at a second size has a second atlas, reading the same copy of the face file
        var latinPath = lines["latin"].Groups["path"].Value;
        var latin = atlases.Where(a => a.Groups["path"].Value == latinPath).ToList();
        Assert.True(latin.Count >= 2, $"{latin.Count} atlas(es) of {latinPath}");
        Assert.Single(latin.Select(a => Num(a, "file")).Distinct());
        Assert.NotEqual(0, Num(latin[0], "file"));
    }

    private static int Num(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    // share of bright pixels (the text is white on a dark clear colour) in a box given in screen pixels from the bottom-left
    private static double InkShare(PngPixels png, int x, int y, int w, int h, int screenWidth, int screenHeight)
    {
        var sx = (double)png.Width / screenWidth;
        var sy = (double)png.Height / screenHeight;
        var left = (int)(x * sx);
        var right = Math.Min(png.Width, (int)((x + w) * sx));
        var top = Math.Max(0, (int)((screenHeight - y - h) * sy));
        var bottom = Math.Min(png.Height, (int)((screenHeight - y) * sy));
        long bright = 0, all = 0;
        for (var py = top; py < bottom; py++)
        {
            for (var px = left; px < right; px++)
            {
                all++;
                if (png.Luma(px, py) > 128)
                {
                    bright++;
                }
            }
        }

        return all == 0 ? 0 : (double)bright / all;
    }

    [GeneratedRegex(@"^SCREEN (\d+) (\d+)$", RegexOptions.Multiline)]
    private static partial Regex ScreenLine();

    [GeneratedRegex("^LINE (?<name>\\w+) font=\"(?<font>[^\"]*)\" path=\"(?<path>[^\"]*)\" fonts=\\d+ covered=(?<covered>\\w+) rect=(?<x>-?\\d+),(?<y>-?\\d+),(?<w>\\d+),(?<h>\\d+)\\r?$", RegexOptions.Multiline)]
    private static partial Regex TextLine();

    [GeneratedRegex("^ATLAS \"[^\"]*\" path=\"(?<path>[^\"]*)\" glyphs=(?<glyphs>\\d+) builds=(?<builds>\\d+) inside=(?<inside>\\w+) file=(?<file>\\d+)\\r?$", RegexOptions.Multiline)]
    private static partial Regex AtlasLine();
}
