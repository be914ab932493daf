/*
 * Checks the order in which a ScenarioLifecycle creates, starts, stops and destroys scenarios,
 * both at launch and on a switch. The fake scenarios and the fake callback append each call to one
 * shared trace list, and the tests compare that list as a whole, so an extra or misplaced call
 * fails them. Init must hand over the callback first: StartFirstScenario gets its landing and
 * first scenario from it, while SwitchScenarios is given its scenarios directly. Log lines are
 * captured as well, for the switch header and the measured duration.
 */
using TestSupport;
using ZamoFramework;
using ZamoLog;

namespace ZamoLibFramework.Tests.ZamoFramework;

public sealed class ScenarioLifecycleTests : IDisposable
{
    private readonly List<string> _trace = [];
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the level from before the
    /// constructor sets Debug. The level is static and would otherwise leak into later tests;
    /// Dispose puts it back.
    /// </summary>
    private readonly Log.Level _level = Log.LogLevel;
    private readonly LogCapture _log = new();

    public ScenarioLifecycleTests() => Log.LogLevel = Log.Level.Debug;

    public void Dispose()
    {
        _log.Dispose();
        Log.LogLevel = _level;
    }

    [Fact]
    public async Task Launch_runs_the_landing_then_the_first_scenario_in_order()
    {
        var landing = new FakeLoading(0, _trace);
        var first = new FakeNormal(1001, _trace) { ProgressToReport = [0.25f, 1f] };
        var callback = new FakeCallback(_trace) { Landing = landing, First = first };
        var lifecycle = new ScenarioLifecycle();
        lifecycle.Init(callback);
        var landingCreated = new TaskCompletionSource();
        // The landing notes its Create and then waits on this gate, so StartFirstScenario returns
        // an unfinished task and the test can look at the trace while the landing is still being
        // created.
        landing.CreateGate = landingCreated.Task;

        var launch = lifecycle.StartFirstScenario(() =>
        {
            _trace.Add("init");
            return Task.CompletedTask;
        });

        // the application's initialisation waits for the landing to be on screen
        Assert.DoesNotContain("init", _trace);
        landingCreated.SetResult();
        await launch;

        // The landing is stopped and destroyed only after 1001 has started, so one of the two is
        // running throughout. Ready and the change notice come last, and -1 stands for the missing
        // previous scenario.
        Assert.Equal(
        [
            "0.Create", "0.Start", "init", "1001.Create", "0.Progress(1001,0.25)", "0.Progress(1001,1)",
            "1001.Start", "0.Stop", "0.Destroy", "1001.Ready", "changed(-1,1001)",
        ], _trace);
        Assert.Same(first, lifecycle.CurrentScenario);
        Assert.Equal((-1, -1, -1, -1), (landing.FromScenarioId, landing.ToScenarioId, first.FromScenarioId,
            first.ToScenarioId));
    }

    /// <summary>
    /// With a loading scenario, the old scenario is destroyed before the new one is created, and
    /// the loading one covers the gap. Without it, the old one is only stopped at first and
    /// destroyed after the new one has started.
    /// </summary>
    public static TheoryData<bool, string[]> Switches => new()
    {
        {
            true,
            ["9.Create", "9.Start", "1.Stop", "1.Destroy", "2.Create", "9.Progress(2,0.5)", "2.Start", "9.Stop",
                "9.Destroy", "2.Ready", "changed(1,2)"]
        },
        {
            // the old scenario stays alive, stopped, while the new one is created and started
            false, ["1.Stop", "2.Create", "2.Start", "1.Destroy", "2.Ready", "changed(1,2)"]
        },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public async Task Switch_runs_its_calls_in_order_and_links_the_ids(bool withLoading, string[] expected)
    {
        var from = new FakeNormal(1, _trace);
        // The reported 0.5 reaches the trace only through the loading scenario, so the run without
        // one expects no progress entry.
        var to = new FakeNormal(2, _trace) { ProgressToReport = [0.5f] };
        var loading = withLoading ? new FakeLoading(9, _trace) : null;
        var lifecycle = new ScenarioLifecycle();
        lifecycle.Init(new FakeCallback(_trace));

        await lifecycle.SwitchScenarios(from, to, loading);

        Assert.Equal(expected, _trace);
        Assert.Equal((1, 2), (to.FromScenarioId, from.ToScenarioId));
        if (loading is not null)
        {
            Assert.Equal((1, 2), (loading.FromScenarioId, loading.ToScenarioId));
        }

        Assert.Same(to, lifecycle.CurrentScenario);
        Assert.Contains(_log.Lines, l => l.Text.StartsWith(
            "==> SwitchScenarios, 1 -> 2, " + (withLoading ? "withLoading" : "withoutLoading"), StringComparison.Ordinal));
    }

    [Fact]
    public async Task Durations_are_whole_milliseconds_of_the_full_time()
    {
        // The fake clock counts seconds and moves only when the initialisation below adds 3.2. In
        // double arithmetic 13.2 - 10.0 falls just under 3.2, so cutting off the fraction would
        // print 3199; the expected 3200 needs rounding.
        var now = 10.0;
        var lifecycle = new ScenarioLifecycle { Clock = () => now };
        lifecycle.Init(new FakeCallback(_trace)
        {
            Landing = new FakeLoading(0, _trace), First = new FakeNormal(1001, _trace),
        });

        await lifecycle.StartFirstScenario(() =>
        {
            now += 3.2;
            return Task.CompletedTask;
        });

        Assert.Contains(_log.Lines, l => l.Text.StartsWith("First scenario ready, took 3200ms", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_failing_call_stops_the_sequence_and_reports_nothing()
    {
        var first = new FakeNormal(1001, _trace) { FailAt = "Start" };
        var callback = new FakeCallback(_trace) { Landing = new FakeLoading(0, _trace), First = first };
        var lifecycle = new ScenarioLifecycle();
        lifecycle.Init(callback);

        var e = await Assert.ThrowsAsync<InvalidOperationException>(() =>
            lifecycle.StartFirstScenario(() => Task.CompletedTask));

        Assert.Equal("1001.Start failed", e.Message);
        // The fake notes a call before it fails, so the failing Start is itself the last entry.
        // Nothing runs after it: the landing gets neither Stop nor Destroy, and no current
        // scenario is set.
        Assert.Equal("1001.Start", _trace[^1]);
        Assert.Null(lifecycle.CurrentScenario);
        Assert.DoesNotContain(_trace, t => t.StartsWith("changed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Landing and First may stay unset in tests that only switch, because SwitchScenarios does not
    /// ask the callback to create anything there. Routing throws, so a test that strayed into it
    /// would fail.
    /// </summary>
    private sealed class FakeCallback(List<string> trace) : ScenarioLifecycle.ICallback
    {
        public FakeLoading? Landing { get; init; }

        public FakeNormal? First { get; init; }

        public ILoadingScenario CreateLandingScenario() => Landing!;

        public INormalScenario CreateFirstScenario() => First!;

        public (INormalScenario NewScenario, ILoadingScenario? LoadingScenario) RouteScenarios(
            INormalScenario fromScenario, int toScenarioId) => throw new NotSupportedException();

        public void OnScenarioChanged(int fromScenarioId, INormalScenario newScenario) =>
            trace.Add($"changed({fromScenarioId},{newScenario.ScenarioId})");
    }

    private sealed class FakeNormal(int id, List<string> trace) : BaseNormalScenario(id)
    {
        public float[] ProgressToReport { get; init; } = [];

        /// <summary>
        /// Name of the call that returns a faulted task, such as "Start"; null matches no call, so
        /// the scenario then succeeds throughout.
        /// </summary>
        public string? FailAt { get; init; }

        protected override Task OnCreate(Action<float>? progressCallback)
        {
            Note("Create");
            foreach (var p in ProgressToReport)
            {
                progressCallback?.Invoke(p);
            }

            return Task.CompletedTask;
        }

        protected override Task OnStart() => Note("Start");

        protected override Task OnReady() => Note("Ready");

        protected override Task OnStop() => Note("Stop");

        protected override Task OnDestroy() => Note("Destroy");

        /// <summary>
        /// Writes the trace entry first and picks the result second, so a failing call still shows
        /// in the trace. The failure travels in the returned task and is not thrown from here.
        /// </summary>
        private Task Note(string call)
        {
            trace.Add(ScenarioId + "." + call);
            return call == FailAt
                ? Task.FromException(new InvalidOperationException(ScenarioId + "." + call + " failed"))
                : Task.CompletedTask;
        }
    }

    private sealed class FakeLoading(int id, List<string> trace) : BaseLoadingScenario(id)
    {
        /// <summary>
        /// Completed by default, so OnCreate runs through without pausing; a test sets an open task
        /// here to hold the landing in creation.
        /// </summary>
        public Task CreateGate { get; set; } = Task.CompletedTask;

        /// <summary>
        /// Invariant formatting keeps the decimal point in any culture: 0.25f reads "0.25" and 1f
        /// reads "1", as the expected traces spell them.
        /// </summary>
        public override void UpdateLoadingProgress(int reportingScenarioId, float progress) =>
            trace.Add(FormattableString.Invariant($"{ScenarioId}.Progress({reportingScenarioId},{progress})"));

        protected override async Task OnCreate()
        {
            trace.Add(ScenarioId + ".Create");
            await CreateGate;
        }

        protected override Task OnStart() => Note("Start");

        protected override Task OnStop() => Note("Stop");

        protected override Task OnDestroy() => Note("Destroy");

        private Task Note(string call)
        {
            trace.Add(ScenarioId + "." + call);
            return Task.CompletedTask;
        }
    }
}
