/*
 * Drives the DynamicResolution monitor with fixed frame times and checks when it changes the
 * quality level. Monitor configures and starts the shared instance, Run feeds it frames while
 * counting them, and the listener it registers stores each change with its frame number in
 * _changes. Levels run from 0 to 3, with ratio 0.7 at the bottom and 1.0 at the top. Several tests
 * also read the monitor's log lines, so the log level is raised to Debug and put back afterwards.
 */
using Engine.Hosting;
using Engine.Rendering;
using TestSupport;
using Zamo3D;
using ZamoLog;

namespace ZamoLib3D.Tests.Zamo3D.Rendering;

public sealed class DynamicResolutionTests : IDisposable
{
    // binary-exact frame times, so a 2-second window is a whole number of frames
    private const double Slow = 1.0 / 32;
    /// <summary>
    /// 64 frames a second, so a 2-second window takes 128 frames; at Slow, 32 a second, it takes
    /// 64.
    /// </summary>
    private const double Fast = 1.0 / 64;
    /// <summary>
    /// 1/52 has no exact binary form, so tests using it wait for the measurement through
    /// RunOneWindow and do not count frames to the window's end.
    /// </summary>
    private const double InRange = 1.0 / 52;

    private readonly HeadlessHost _host = new(400, 800);
    private readonly LogCapture _log = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the level from before it
    /// was set to Debug.
    /// </summary>
    private readonly Log.Level _level = Log.LogLevel;
    private readonly List<(int Frame, int Level)> _changes = [];
    private readonly List<int> _saved = [];
    private int _frame;

    public DynamicResolutionTests() => Log.LogLevel = Log.Level.Debug;

    public void Dispose()
    {
        Log.LogLevel = _level;
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Settings go in before Init and StartMonitor. Changes reported while starting are cleared,
    /// but _saved is not, which is why the saved levels begin with the starting one.
    /// </summary>
    private DynamicResolution Monitor(int savedLevel, Action<DynamicResolution>? settings = null)
    {
        var monitor = DynamicResolution.Instance;
        settings?.Invoke(monitor);
        monitor.Init(savedLevel, _saved.Add);
        monitor.RegisterQualityChangedListener(() => _changes.Add((_frame, monitor.CurrentQuality)));
        monitor.StartMonitor();
        _changes.Clear();
        return monitor;
    }

    private void Run(int frames, double deltaTime)
    {
        for (var i = 0; i < frames; i++)
        {
            // Counted before the step, so a listener called during the step sees the number of the
            // frame in progress, starting at 1.
            _frame++;
            _host.Step(1, deltaTime);
        }
    }

    /// <summary>Frames until the monitor has measured one more window.</summary>
    private void RunOneWindow(double deltaTime)
    {
        bool Measured(string line) => line.StartsWith("[DynamicResolution] Current FPS", StringComparison.Ordinal);
        // A finished window is recognised by a new "Current FPS" log line. The cap of 1000 frames
        // turns a monitor that never measures into a failed assertion instead of an endless loop.
        var before = _log.Lines.Count(l => Measured(l.Text));
        for (var i = 0; i < 1000 && _log.Lines.Count(l => Measured(l.Text)) == before; i++)
        {
            Run(1, deltaTime);
        }

        Assert.True(_log.Lines.Count(l => Measured(l.Text)) > before, "no window measured");
    }

    [Fact]
    public void Slow_frames_step_the_level_down_once_per_window_after_the_skipped_frames_and_stay_at_the_bottom()
    {
        var monitor = Monitor(3);
        Assert.Equal(1.0f, monitor.QualityRatio, 3);

        // 2-second windows of 64 frames, each change followed by 5 unmeasured frames
        Run(64 * 4 + 5 * 3, Slow);

        // The first window ends at frame 64, the next at 64 + 5 + 64 = 133 and the third at 133 +
        // 5 + 64 = 202. The fourth, ending at 271, finds level 0 already reached and only logs it.
        Assert.Equal([(64, 2), (133, 1), (202, 0)], _changes);
        Assert.Equal(0.7f, monitor.QualityRatio, 3);
        Assert.Equal(0.7f, RenderPipelineSettings.Current.RenderScale, 3);
        Assert.Contains(_log.Lines, l => l.Text.StartsWith("[DynamicResolution] Decreasing Quality Level from (3) to (2)", StringComparison.Ordinal));
        Assert.Contains(_log.Lines, l => l.Text.StartsWith("[DynamicResolution] Currently in the lowest quality level (0)", StringComparison.Ordinal));
        // The 400 by 800 host scaled by 0.7.
        Assert.Contains(_log.Lines, l => l.Text.StartsWith("[DynamicResolution] Resolution changed to 280x560by0.7", StringComparison.Ordinal));
        Assert.Equal([3, 2, 1, 0], _saved);
    }

    /// <summary>
    /// 32 frames a second lies below the lower threshold, 64 above the upper one and 52 between
    /// them; levels 0 and 3 stop further steps.
    /// </summary>
    public static TheoryData<double, int, int[]> Runs => new()
    {
        // frame time, starting level, level after each of three windows
        { Slow, 2, [1, 0, 0] },
        { Fast, 0, [1, 2, 3] },
        { Fast, 3, [3, 3, 3] },
        { InRange, 1, [1, 1, 1] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void The_rate_over_each_window_moves_the_level_by_the_thresholds(double deltaTime, int start, int[] levels)
    {
        var monitor = Monitor(start);
        var seen = new List<int>();
        for (var window = 0; window < levels.Length; window++)
        {
            RunOneWindow(deltaTime);
            seen.Add(monitor.CurrentQuality);
            // Passes the unmeasured frames that follow a change, so the next window starts afresh.
            Run(5, deltaTime);
        }

        Assert.Equal(levels, seen);
    }

    [Fact]
    public void A_rate_in_range_switches_to_the_long_window_for_good()
    {
        var monitor = Monitor(1);
        RunOneWindow(InRange);
        var windowEnd = _frame;
        Assert.Contains(_log.Lines, l => l.Text.StartsWith("[DynamicResolution] Between min and max fps: No changes to the current quality level (1)", StringComparison.Ordinal));

        // slow frames now take a 5-second window (160 frames) to count
        Run(159, Slow);
        Assert.Empty(_changes);
        // The 160th slow frame completes 5 seconds. No frames were skipped beforehand, because the
        // window in range changed nothing.
        Run(1, Slow);
        Assert.Equal([(windowEnd + 160, 0)], _changes);
        Assert.Equal(0, monitor.CurrentQuality);
    }

    [Fact]
    public void Setting_a_level_clamps_it_and_an_unchanged_ratio_calls_no_listener()
    {
        var monitor = Monitor(2);
        var calls = 0;
        void Listener() => calls++;
        // registering appends: the same listener twice is called twice per change
        monitor.RegisterQualityChangedListener(Listener);
        monitor.RegisterQualityChangedListener(Listener);

        monitor.SetQualityLevel(2);
        Assert.Equal(0, calls);
        monitor.SetQualityLevel(7);
        // 7 is clamped to 3, and the listener registered twice accounts for both calls; the step
        // to 0 below adds two more.
        Assert.Equal((3, 1.0f, 2), (monitor.CurrentQuality, monitor.QualityRatio, calls));
        monitor.SetQualityLevel(-4);
        Assert.Equal((0, 4), (monitor.CurrentQuality, calls));

        // Removes one of the two registrations, so the next change adds a single call (5); after
        // the second removal the count stays there.
        monitor.UnregisterQualityChangedListener(Listener);
        monitor.SetQualityLevel(1);
        Assert.Equal(5, calls);
        monitor.UnregisterQualityChangedListener(Listener);
        monitor.SetQualityLevel(2);
        Assert.Equal(5, calls);
    }

    [Fact]
    public void The_monitor_settles_on_the_most_used_level_taking_the_lower_on_a_tie()
    {
        var monitor = Monitor(3, m => m.stayOnTheMostUsedQualitySettingsAfter = 4f);
        Run(1, Fast);
        // Levels 1 and 2 tie at 5 uses, and the lower one must win.
        monitor.UsageCounts[0] = 3;
        monitor.UsageCounts[1] = 5;
        monitor.UsageCounts[2] = 5;

        // one 2-second window at the top level adds the fourth count; 2 + 2 seconds reach the limit
        Run(128, Fast);

        Assert.False(monitor.IsMonitoring);
        Assert.Equal(1, monitor.CurrentQuality);
        Assert.Contains(_log.Lines, l => l.Text.StartsWith("[DynamicResolution] The most used quality level is (1).", StringComparison.Ordinal));
        Assert.Contains(_log.Lines, l => l.Text.StartsWith("[DynamicResolution] Changing quality level from (3) to (1).", StringComparison.Ordinal));
    }

    [Fact]
    public void A_developer_step_pauses_the_monitor_until_the_random_test_is_switched_off()
    {
        var monitor = Monitor(3);
        monitor.Down(gm: true);
        Assert.Equal(2, monitor.CurrentQuality);

        // Enough slow frames for two windows, so an unpaused monitor would have stepped down
        // again.
        Run(200, Slow);
        Assert.Equal(2, monitor.CurrentQuality);

        monitor.RandomResolution(false);
        // Exactly one window at this rate: measuring starts anew on resuming, and a single step to
        // 1 follows.
        Run(64, Slow);
        Assert.Equal(1, monitor.CurrentQuality);
    }

    [Fact]
    public void Destroying_the_monitor_drops_its_listeners()
    {
        var monitor = Monitor(3);
        var calls = 0;
        monitor.RegisterQualityChangedListener(() => calls++);

        Engine.EngineObject.DestroyImmediate(monitor.GameObject);
        var next = DynamicResolution.Instance;
        next.Init(3, null);
        next.StartMonitor();
        // Moves the new instance from 3 to 0, a real change of ratio that would reach the old
        // listener had it survived.
        next.SetQualityLevel(0);

        Assert.Equal(0, calls);
    }
}
