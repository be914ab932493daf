using TestSupport;
using Xunit.Abstractions;

namespace Game.Tests.Settings;

/// <summary>The settings dialog in a real window (virtual display): changed in one run, kept in the next.</summary>
public sealed class SettingsWindowTests(ITestOutputHelper output) : IDisposable
{
    private readonly GameWindowRun _run = new(output, "settings");

    public void Dispose() => _run.Dispose();

    [SkippableFact]
    public void The_dialog_changes_volumes_vibration_and_quality_and_the_next_run_keeps_them()
    {
        VirtualDisplay.Require();

        var first = _run.Run("SettingsProbe", _run.File("first.png"), "change");
        Assert.Contains("STORED 1.00 1.00 True True 2048", first, StringComparison.Ordinal);
        Assert.Contains("CHANGED 0.25 0.00 False False 1024", first, StringComparison.Ordinal);
        Assert.Contains("ICONS True False", first, StringComparison.Ordinal);

        var shot = _run.File("second.png");
        var second = _run.Run("SettingsProbe", shot);
        Assert.Contains("STORED 0.25 0.00 False False 1024", second, StringComparison.Ordinal);
        var pixels = ProbeReport.Pixels(second);
        Assert.True(pixels["panel"] is { R: > 230, G: > 220, B: > 190 }, "the cream panel is not drawn: " + pixels["panel"]);
        // switched off, the grey knob sits at the left end of the switch
        var (r, g, b) = pixels["vibration_left"];
        Assert.True(r is > 120 and < 200 && Math.Abs(r - g) < 16 && Math.Abs(g - b) < 16, "the switch is not shown off");
        Assert.True(new FileInfo(shot).Length > 1000);
    }
}
