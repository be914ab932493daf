/*
 * Runs the UIProbe program on its "lists" scene and judges the animations and drawing from what it
 * leaves behind. The program prints tagged lines of numbers and pixel colours to stdout and saves
 * screenshots in a temporary directory. The test parses the lines with Line and PixelLine, checks
 * values taken in mid-animation and at rest, then samples the screenshots. Dispose removes the
 * directory afterwards.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;
using ZamoLibUI.Tests.Fonts;

namespace ZamoLibUI.Tests.ZamoUI;

/// <summary>
/// The recycling list, the tab strip, the alert dialog and the bottom sheet in a real window (virtual display):
/// a scripted drag over 1,000 sectioned rows, an insert and a remove, a tab click, the dialog, the sheet.
/// </summary>
public sealed partial class ListWindowTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The random suffix gives each run its own directory, so parallel or aborted runs cannot hand
    /// it stale screenshots.
    /// </summary>
    private readonly string _home = Path.Combine(Path.GetTempPath(), "ti-lists-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The display check comes before the directory is created, so a test that ends there
        // leaves nothing to delete, and Directory.Delete would throw on a missing path.
        if (Directory.Exists(_home))
        {
            Directory.Delete(_home, recursive: true);
        }
    }

    [SkippableFact]
    public void A_long_list_scrolls_with_few_live_rows_rows_slide_and_the_strip_dialog_and_sheet_animate()
    {
        TestSupport.VirtualDisplay.Require();

        Directory.CreateDirectory(_home);
        var shot = Path.Combine(_home, "lists.png");
        var stdout = TestSupport.ProbeProgram.Run("UIProbe", _home, shot, "--scene", "lists");
        output.WriteLine(stdout);

        // The scroll covers 45 * 60 = 2700 units, which is 54 rows of 50, so the third figure must
        // fall between 40 and 60.
        var live = Line(stdout, "LIVE");
        // 45 units a frame for 60 frames over rows of 50: far down the list with about a window's worth alive
        Assert.InRange(live[2], 40, 60);
        Assert.InRange(live[0], 16, 30);
        Assert.InRange(live[1], 0, 12);

        var moveMid = Line(stdout, "MOVE mid")[0];
        var moveRest = Line(stdout, "MOVE rest")[0];
        // A difference of 2 to 48 lies inside one row height of 50, which proves the row was
        // caught while sliding and had neither just started nor already arrived.
        Assert.InRange(moveMid - moveRest, 2, 48);

        var blockMid = Line(stdout, "BLOCK mid")[0];
        var blockRest = Line(stdout, "BLOCK rest")[0];
        // The resting place is 392 / 3 + 8, about 138.67; the middle sample must be at least 1
        // short of it.
        Assert.Equal(392 / 3.0 + 8, blockRest, 1);
        Assert.InRange(blockMid, 9, blockRest - 1);

        Assert.Contains("DIALOG ********", stdout, StringComparison.Ordinal);
        var sheetMid = Line(stdout, "SHEET mid");
        var sheetRest = Line(stdout, "SHEET rest");
        // At rest the second figure is 550 and the first is 0, while the middle sample lies
        // strictly between -550 and 0, so the sheet was still travelling.
        Assert.Equal(550, sheetRest[1], 0);
        Assert.InRange(sheetMid[0], -549, -1);
        Assert.Equal(0, sheetRest[0], 1);

        // ToDictionary throws if a name is reported twice, and looking up a name that was not
        // reported throws too, so either case fails the test.
        var pixels = PixelLine().Matches(stdout).ToDictionary(m => m.Groups["name"].Value,
            m => (R: Num(m, "r"), G: Num(m, "g"), B: Num(m, "b")));
        Assert.True(pixels["block"].B > 150 && pixels["block"].R < 100, "the sliding block is not under the active tab");
        Assert.True(pixels["row"].R > 200, "the list rows are not drawn");
        Assert.True(pixels["dialog_panel"].R > 200, "the dialog panel is not drawn");
        Assert.True(pixels["dialog_back"].R < 140, "the dialog's background does not dim the screen");
        Assert.True(pixels["sheet"].R > 200, "the sheet is not up");
        Assert.True(pixels["sheet_mask"].R < 140, "the sheet's mask does not dim the screen");

        var list = PngPixels.Read(Path.Combine(_home, "lists-list.png"));
        Assert.True(list.Luma(20, 30) < 140, "the list screenshot does not show the block under the first tab");
        Assert.True(list.Luma(300, 400) > 200, "the list screenshot does not show rows");
        var dialog = PngPixels.Read(Path.Combine(_home, "lists-dialog.png"));
        Assert.True(dialog.Luma(196, 412) > 200, "the dialog screenshot does not show the panel");
        Assert.True(dialog.Luma(10, 412) < 140, "the dialog screenshot does not show the dimmed list");
        // The path passed to the program holds the sheet; the other two screenshots lie beside it
        // under names of their own.
        var sheet = PngPixels.Read(shot);
        Assert.True(sheet.Luma(196, 700) > 200, "the sheet screenshot does not show the panel");
        Assert.True(sheet.Luma(196, 150) < 140, "the sheet screenshot does not show the mask");
    }

    /// <summary>
    /// Returns the numbers after the first line that starts with the prefix and a space: "LIVE 20 4
    /// 54" gives 20, 4, 54. A missing line makes First throw, and a word among the numbers makes
    /// Parse throw. Invariant culture keeps the dot as the decimal separator on every machine.
    /// </summary>
    private static double[] Line(string stdout, string prefix)
    {
        var line = stdout.Split('\n').First(l => l.StartsWith(prefix + " ", StringComparison.Ordinal));
        return [.. line[(prefix.Length + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(v => double.Parse(v, CultureInfo.InvariantCulture))];
    }

    private static double Num(Match m, string group) =>
        double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>
    /// Multiline lets the anchor match at each line start, so one call to Matches collects all the
    /// pixel reports.
    /// </summary>
    [GeneratedRegex(@"^PIXEL (?<name>\w+) (?<r>\d+) (?<g>\d+) (?<b>\d+)", RegexOptions.Multiline)]
    private static partial Regex PixelLine();
}
