/*
 * Runs the launch from the landing scenario to the battle on a headless host and checks the order
 * of its steps. Scene events, lifecycle log lines, the event bus and the test's own initialisation
 * all write to one trace through Note, so a single list shows how they interleave. The constructor
 * prepares small scenes, content and listeners; each test then starts the lifecycle or asks the
 * router directly. The log level, event bus and log event are shared static state, which Dispose
 * sets back or detaches from.
 */
using App;
using Common.Business;
using Common.UI;
using Engine;
using Engine.Hosting;
using Landing;
using MainBattle;
using TestSupport;
using ZamoEventBus;
using ZamoFramework;
using ZamoLog;

namespace Game.Tests.Landing;

public sealed class LaunchTests : IDisposable
{
    /// <summary>
    /// Upper limit of frames given to Await, so a launch that never finishes cannot hold up the
    /// run.
    /// </summary>
    private const int MaxFrames = 2_000;

    private readonly HeadlessHost _host;
    private readonly List<(string What, double At)> _trace = [];
    /// <summary>
    /// Read while the fields are initialised, before the constructor changes the level, so Dispose
    /// can restore the earlier value.
    /// </summary>
    private readonly Log.Level _level = Log.LogLevel;
    private readonly LogCapture _log = new();
    private readonly ChangeListener _changes;

    public LaunchTests()
    {
        _changes = new ChangeListener(Note);
        var content = new ContentRegistry()
            .Scene(LandingScenario.LandingSceneName, b => b.Create("GameStart"))
            .Scene("MainBattleScene", b => b.Create("Battle"))
            .Scene(MainBattleScenario.AdditiveSceneName, b => b.Create("Additive"));
        // the battle starts its island's music; a short silence stands in for the tracks
        foreach (var track in new[] { global::App.BGMs.MainBattle, global::App.BGMs.MainBattleIsland2, global::App.BGMs.MainBattleIsland3 })
        {
            // 441 samples at 44100 per second make a clip of 0.01 seconds.
            content.Asset(track, () => Engine.Audio.AudioClip.Create(track, 441, 1, 44100));
        }

        // the battle's HUD opens with it
        global::MainBattle.UI.MainBattleHudContent.Register(content);
        // the landing's cover layer hangs under the UI root
        global::Common.UI.CommonUIContent.Register(content);
        _host = new HeadlessHost(content: content);
        SceneManager.LoadFrames = 3;
        SceneManager.LoadScene(LandingScenario.LandingSceneName);
        _host.Step();
        // The trace is built partly from log lines, so the level has to let the lifecycle's
        // messages through.
        Log.LogLevel = Log.Level.Debug;
        // Clears any scenario id left by an earlier test; the first change is expected to start
        // from -1.
        ScenarioModelManager.Instance.SetCurrentScenarioId(ScenarioIds.NoId);
        // Attached only after the landing scene has been loaded and stepped, which is why the
        // expected trace has no "loaded LandingScene".
        SceneManager.SceneLoaded += (scene, _) => Note("loaded " + scene.Name);
        SceneManager.SceneUnloaded += scene => Note("unloaded " + scene.Name);
        Application.LogMessageReceivedThreaded += OnLogLine;
        EventBus.Instance.Register(_changes);
    }

    public void Dispose()
    {
        // The listeners are detached before the host is disposed, so its shutdown does not reach
        // them.
        EventBus.Instance.Unregister(_changes);
        Application.LogMessageReceivedThreaded -= OnLogLine;
        Log.LogLevel = _level;
        _host.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void The_launch_runs_the_landing_then_the_battle_in_order()
    {
        var lifecycle = new ScenarioLifecycle();
        lifecycle.Init(ScenarioRouter.Instance);

        var launch = lifecycle.StartFirstScenario(InitialiseApplication);
        _host.Await(launch, MaxFrames);

        // The whole sequence is compared, so an extra or repeated step fails too. The battle's
        // scenes load and the battle starts before the landing is stopped and unloaded, and the
        // change event comes last, after the battle is ready.
        Assert.Equal(
        [
            "==> OnCreate, ScenarioId: 0", "==> OnStart, ScenarioId: 0", "app init begins", "app init done",
            "==> OnCreate, ScenarioId: 1001", "loaded MainBattleScene", "loaded MainBattleAdditiveScene",
            "==> OnStart, ScenarioId: 1001", "==> OnStop, ScenarioId: 0", "unloaded LandingScene",
            "==> OnDestroy, ScenarioId: 0", "==> OnReady, ScenarioId: 1001", "First scenario ready",
            "==> OnScenarioChanged, -1 -> 1001", "ScenarioChangedEvent(-1, 1001)",
        ], _trace.Select(t => t.What));
        // Initialisation may begin only once the landing has been up for its minimum time,
        // measured between the two trace entries.
        Assert.True(At("app init begins") - At("==> OnCreate, ScenarioId: 0") >= LandingUIDirector.MinimumShowSeconds);
        Assert.IsType<MainBattleScenario>(ScenarioRouter.Instance.CurrentScenario);
        Assert.Equal(ScenarioIds.MainBattleScenario, ScenarioModelManager.Instance.CurrentScenarioId);
        Assert.Equal("Cover", UIRootManager.Instance.GetLayer(UILayer.Cover).GameObject.Name);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_battle_without_its_scenario_row_fails_the_launch_with_the_id()
    {
        var lifecycle = new ScenarioLifecycle();
        lifecycle.Init(ScenarioRouter.Instance);

        // an initialisation that found no scenario rows
        var launch = lifecycle.StartFirstScenario(() =>
        {
            // With an empty row list the battle's id, 1001, cannot be found. The launch task fails
            // with that id in its message, and no change event may be published.
            ScenarioModelManager.Instance.OnInit([]);
            return Task.CompletedTask;
        });

        var e = Assert.Throws<InvalidOperationException>(() => _host.Await(launch, MaxFrames));
        Assert.Equal("Scenario data not found, scenarioId: 1001", e.Message);
        Assert.DoesNotContain(_trace, t => t.What.StartsWith("ScenarioChangedEvent", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(ScenarioIds.Landing)]
    [InlineData(ScenarioIds.Loading)]
    public void Switches_go_only_to_the_battle(int toScenarioId)
    {
        var router = ScenarioRouter.Instance;
        var from = new MainBattleScenario(ScenarioIds.MainBattleScenario);

        Assert.Throws<ArgumentOutOfRangeException>(() => router.RouteScenarios(from, toScenarioId));
        // Going from battle to battle is allowed and yields a new scenario object with the same id
        // and no loading scenario.
        var (next, loading) = router.RouteScenarios(from, ScenarioIds.MainBattleScenario);
        Assert.NotSame(from, next);
        Assert.Equal(ScenarioIds.MainBattleScenario, next.ScenarioId);
        Assert.Null(loading);
    }

    /// <summary>
    /// Stands for the application's start-up work. The tables are put in place before the scenario
    /// models initialise, and the task completes 0.2 unscaled seconds later from a callback, so the
    /// launch has to wait across frames instead of finding it already done.
    /// </summary>
    private Task InitialiseApplication()
    {
        Note("app init begins");
        Data.ShippedTables.UseShipped();
        ScenarioModelManager.Instance.OnInit();
        var done = new TaskCompletionSource();
        ZamoUtils.SupportBehavior.Instance.AddCallbackAfter(0.2f, () =>
        {
            Note("app init done");
            done.SetResult();
        }, unscaleTime: true);
        return done.Task;
    }

    /// <summary>
    /// Time of the first entry with this text; First throws when there is none, which fails the
    /// test.
    /// </summary>
    private double At(string what) => _trace.First(t => t.What == what).At;

    private void Note(string what) => _trace.Add((what, Time.RealtimeSinceStartupAsDouble));

    private void OnLogLine(string text, string stackTrace, LogType type)
    {
        // Other log lines are ignored, so unrelated logging cannot disturb the exact comparison of
        // the trace. The cut below is made at the last " (", which keeps any earlier bracket that
        // belongs to the message.
        if (text.StartsWith("==>", StringComparison.Ordinal) || text.StartsWith("First scenario ready", StringComparison.Ordinal))
        {
            // the log adds the caller's file and line; the trace keeps the message, and only its words for durations
            var message = text[..text.LastIndexOf(" (", StringComparison.Ordinal)];
            Note(message.StartsWith("First", StringComparison.Ordinal) ? "First scenario ready" : message);
        }
    }

    /// <summary>
    /// Turns the bus event into a trace entry such as "ScenarioChangedEvent(-1, 1001)". Invariant
    /// formatting keeps the minus sign the same under every culture.
    /// </summary>
    public sealed class ChangeListener(Action<string> note)
    {
        [SubscribeEvent]
        public void On(ScenarioChangedEvent e) =>
            note(FormattableString.Invariant($"ScenarioChangedEvent({e.FromScenarioId}, {e.ToScenarioId})"));
    }
}
