using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Xunit.Abstractions;

namespace Engine.Tests.UI;

/// <summary>Draws a canvas in a real window (virtual display) and looks at the pixels of the frame.</summary>
public sealed partial class UIProbeTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "ti-uiprobe-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_home))
        {
            Directory.Delete(_home, recursive: true);
        }
    }

    [Fact]
    public void Sliced_filled_clipped_images_and_a_text_are_drawn_where_the_canvas_puts_them()
    {
        if (!File.Exists("/usr/bin/xvfb-run") && !File.Exists("/usr/local/bin/xvfb-run"))
        {
            output.WriteLine("skipped: xvfb-run is not installed");
            return;
        }

        Directory.CreateDirectory(_home);
        var shot = Path.Combine(_home, "ui.png");
        var stdout = RunProbe(shot);
        output.WriteLine(stdout);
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

    private static void AssertColour((int R, int G, int B) expected, (int R, int G, int B) actual, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= 8 && Math.Abs(expected.G - actual.G) <= 8 && Math.Abs(expected.B - actual.B) <= 8,
            $"{what}: expected {expected}, drawn {actual}");

    private static int Num(Match m, string group) => int.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private string RunProbe(string shot)
    {
        var start = new ProcessStartInfo("xvfb-run")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-a", "dotnet", ProbePath(), "--screenshot", shot })
        {
            start.ArgumentList.Add(arg);
        }

        start.Environment["TENTACLE_ISLES_HOME"] = _home;
        using var child = Process.Start(start)!;
        var stdout = child.StandardOutput.ReadToEndAsync();
        var stderr = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(120_000))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail("the UI probe did not finish in two minutes");
        }

        Assert.True(child.ExitCode == 0, $"the UI probe failed ({child.ExitCode}): {stderr.Result}\n{stdout.Result}");
        return stdout.Result;
    }

    private static string ProbePath()
    {
        // .../tests/<this project>/bin/<configuration>/<tfm>/ → .../tests/UIProbe/bin/<configuration>/<tfm>/
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var tests = here.Parent!.Parent!.Parent!.Parent!.FullName;
        var path = Path.Combine(tests, "UIProbe", "bin", here.Parent.Name, here.Name, "UIProbe.dll");
        Assert.True(File.Exists(path), "UI probe not built at " + path);
        return path;
    }

    [GeneratedRegex(@"^PIXEL (?<name>\w+) (?<r>\d+) (?<g>\d+) (?<b>\d+)\r?$", RegexOptions.Multiline)]
    private static partial Regex PixelLine();

    [GeneratedRegex(@"^INK text ([\d.]+)\r?$", RegexOptions.Multiline)]
    private static partial Regex InkLine();

    [GeneratedRegex(@"^FIT ([\d.]+) ([\d.]+)\r?$", RegexOptions.Multiline)]
    private static partial Regex FitLine();
}
