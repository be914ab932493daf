using System.Text.RegularExpressions;
using TestSupport;
using Xunit.Abstractions;

namespace Game.Tests.Settings;

/// <summary>The settings dialog in a real window (virtual display): changed in one run, kept in the next.</summary>
public sealed partial class SettingsWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _home = Path.Combine(Path.GetTempPath(), "ti-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_home))
        {
            Directory.Delete(_home, recursive: true);
        }
    }

    [Fact]
    public void The_dialog_changes_volumes_vibration_and_quality_and_the_next_run_keeps_them()
    {
        if (!VirtualDisplay.IsInstalled)
        {
            output.WriteLine("skipped: Xvfb is not installed");
            return;
        }

        Directory.CreateDirectory(_home);
        // the child is the game: it reads its home from the game's own variable
        var previous = Engine.Application.Product;
        Engine.Application.Product = GameProduct.Info;
        try
        {
            RunTwice();
        }
        finally
        {
            Engine.Application.Product = previous;
        }
    }

    private void RunTwice()
    {
        var first = ProbeProgram.Run("SettingsProbe", _home, Path.Combine(_home, "first.png"), "change");
        output.WriteLine(first);
        Assert.Contains("STORED 1.00 1.00 True True 2048", first, StringComparison.Ordinal);
        Assert.Contains("CHANGED 0.25 0.00 False False 1024", first, StringComparison.Ordinal);
        Assert.Contains("ICONS True False", first, StringComparison.Ordinal);

        var shot = Path.Combine(_home, "second.png");
        var second = ProbeProgram.Run("SettingsProbe", _home, shot);
        output.WriteLine(second);
        Assert.Contains("STORED 0.25 0.00 False False 1024", second, StringComparison.Ordinal);
        var pixels = PixelLine().Matches(second).ToDictionary(m => m.Groups["name"].Value,
            m => (R: int.Parse(m.Groups["r"].Value), G: int.Parse(m.Groups["g"].Value), B: int.Parse(m.Groups["b"].Value)));
        Assert.True(pixels["panel"] is { R: > 230, G: > 220, B: > 190 }, "the cream panel is not drawn: " + pixels["panel"]);
        // switched off, the grey knob sits at the left end of the switch
        var (r, g, b) = pixels["vibration_left"];
        Assert.True(r is > 120 and < 200 && Math.Abs(r - g) < 16 && Math.Abs(g - b) < 16, "the switch is not shown off");
        Assert.True(new FileInfo(shot).Length > 1000);
    }

    [GeneratedRegex(@"PIXEL (?<name>\w+) (?<r>\d+) (?<g>\d+) (?<b>\d+)")]
    private static partial Regex PixelLine();
}
