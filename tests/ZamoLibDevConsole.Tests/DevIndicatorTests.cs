using Engine;
using Engine.Hosting;
using Engine.UI;
using Platform.Plugin;
using ZamoDevConsole;
using ZamoUI;
using ZamoUI.LogView;

namespace ZamoLibDevConsole.Tests;

/// <summary>The developer indicator as a tester reads it: shown on its canvas, refreshed on the engine's clock, with
/// what the device says about its temperature.</summary>
public sealed class DevIndicatorTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly Canvas _canvas;
    private readonly Func<DateTime> _previousNow = DevIndicatorController.Now;

    public DevIndicatorTests()
    {
        var content = ZamoUIContent.Register(new ContentRegistry());
        DevConsoleContent.Register(content);
        _host = new HeadlessHost(392, 825, content);
        _canvas = new GameObject("Indicator").AddComponent<Canvas>();
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        DevIndicatorController.Now = () => start.AddSeconds(Time.UnscaledTimeAsDouble);
        LogViewManager.Instance.LogBuffer.Clear();
        _host.Step();
    }

    public void Dispose()
    {
        DevIndicatorController.Dismiss();
        DevIndicatorController.Now = _previousNow;
        DeviceBridge.TemperatureCelsius = -1f;
        DeviceBridge.ThermalState = -1;
        LogViewManager.Instance.LogBuffer.Clear();
        _host.Dispose();
    }

    // a temperature wins; without one the thermal state shows; with neither, dashes
    [Theory]
    [InlineData(36.6f, 2, "36.6C")]
    [InlineData(0f, -1, "0.0C")]
    [InlineData(-1f, 2, "T2")]
    [InlineData(-1f, 0, "T0")]
    [InlineData(-1f, -1, "--C")]
    [InlineData(-0.5f, -3, "--C")]
    public void The_frame_line_ends_in_the_devices_temperature_or_thermal_state(float celsius, int thermal, string text)
    {
        DeviceBridge.TemperatureCelsius = celsius;
        DeviceBridge.ThermalState = thermal;
        DevIndicatorController.Show(_canvas);
        DevIndicatorController.Show(_canvas);
        Assert.Single(_canvas.GetComponentsInChildren<DevIndicator>(true));

        // frames of 1/60 s: the first refresh comes on the first frame past a second
        _host.Step(62);

        var indicator = _canvas.GetComponentInChildren<DevIndicator>()!;
        var line = indicator.FpsText!.Text;
        Assert.EndsWith(" | " + text, line, StringComparison.Ordinal);
        Assert.Matches(@"^<mspace=0\.6em>6\d</mspace> \| \d\.\d \| ", line);
    }

    [Fact]
    public void The_log_line_counts_warnings_and_errors_and_the_frame_line_counts_the_last_interval()
    {
        DevIndicatorController.Show(_canvas);
        var indicator = _canvas.GetComponentInChildren<DevIndicator>()!;
        var before = indicator.LogCountText!.Text;
        var buffer = LogViewManager.Instance.LogBuffer;
        buffer.AppendLog("indicator warning one", string.Empty, LogType.Warning);
        buffer.AppendLog("indicator warning two", string.Empty, LogType.Warning);
        buffer.AppendLog("indicator error", string.Empty, LogType.Error);
        _host.Step(30);
        // nothing is rebuilt within the first second
        Assert.Equal(before, indicator.LogCountText.Text);

        _host.Step(32);
        Assert.Equal("W<mspace=0.6em>2</mspace> E<mspace=0.6em>1</mspace>", indicator.LogCountText.Text);
        var first = indicator.FpsText!.Text;

        // half the frame rate for the next second: the count is of the interval just ended, not a running total
        _host.Step(31, 1.0 / 30);
        Assert.NotEqual(first, indicator.FpsText.Text);
        Assert.StartsWith("<mspace=0.6em>31</mspace> | ", indicator.FpsText.Text, StringComparison.Ordinal);

        DevIndicatorController.Dismiss();
        Assert.False(DevIndicatorController.IsShowing);
        DevIndicatorController.Dismiss();
    }
}
