/*
 * Runs the ResolutionProbe program on a virtual display and judges it by its printed report. The
 * output carries tagged lines for window size, scene size, ratio, edge and sampled pixels, which
 * Pair and PixelLine turn into numbers for the assertions. A temporary directory with a unique
 * name holds the screenshot and is deleted after the test.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace ZamoLib3D.Tests.Zamo3D.Rendering;

/// <summary>The lowest quality level in a real window (virtual display): a smaller picture, the same window.</summary>
public sealed partial class ScaledWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "ti-resprobe-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A skipped test never creates the directory, because the display check comes first.
        if (Directory.Exists(_home))
        {
            Directory.Delete(_home, recursive: true);
        }
    }

    [SkippableFact]
    public void At_ratio_0_7_the_scene_is_drawn_smaller_and_stretched_over_the_whole_window()
    {
        TestSupport.VirtualDisplay.Require();

        Directory.CreateDirectory(_home);
        var shot = Path.Combine(_home, "scaled.png");
        var stdout = TestSupport.ProbeProgram.Run("ResolutionProbe", _home, shot);
        output.WriteLine(stdout);

        Assert.Equal((300, 400), Pair(stdout, "WINDOW"));
        // 0.7 of the 300 by 400 window.
        Assert.Equal((210, 280), Pair(stdout, "SCENE"));
        Assert.Matches(@"(?m)^RATIO 0\.70\r?$", stdout);
        // ToDictionary throws on a repeated key, so each pixel name may be reported only once.
        var pixels = PixelLine().Matches(stdout).ToDictionary(
            m => m.Groups["name"].Value, m => (R: Num(m, "r"), G: Num(m, "g"), B: Num(m, "b")));

        // the no-camera red would show wherever the stretched picture fell short of the window
        foreach (var corner in new[] { "bottom_left", "bottom_right", "top_left", "top_right" })
        {
            AssertColour((0, 128, 255), pixels[corner], corner);
        }

        AssertColour((255, 255, 255), pixels["cube"], "the cube where the camera projects it");
        Assert.InRange(Pair(stdout, "EDGE").A, 1, 12);
        Assert.True(File.Exists(shot));
    }

    /// <summary>
    /// Reads a line of a tag and one or two numbers; a missing second number becomes 0. The
    /// optional \r accepts Windows line ends, since $ matches only before \n.
    /// </summary>
    private static (int A, int B) Pair(string stdout, string tag)
    {
        var m = Regex.Match(stdout, "(?m)^" + tag + @" (\d+)(?: (\d+))?\r?$");
        Assert.True(m.Success, "no " + tag + " line");
        return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture),
            m.Groups[2].Success ? int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture) : 0);
    }

    /// <summary>
    /// Allows each channel to differ by up to 8, so small drawing differences do not fail the test.
    /// </summary>
    private static void AssertColour((int R, int G, int B) expected, (int R, int G, int B) actual, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 8 && Math.Abs(expected.G - actual.G) <= 8 && Math.Abs(expected.B - actual.B) <= 8,
            $"{what}: expected {expected}, drawn {actual}");

    private static int Num(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    [GeneratedRegex(@"^PIXEL (?<name>\w+) (?<r>\d+) (?<g>\d+) (?<b>\d+)\r?$", RegexOptions.Multiline)]
    private static partial Regex PixelLine();
}
