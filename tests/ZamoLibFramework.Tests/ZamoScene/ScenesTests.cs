/*
 * Checks the additive scene loader: appending, removing and changing scenes, with the progress,
 * results and events it reports. The constructor builds a host with four small scenes and loads
 * Base, so every test starts with one scene in place. Operations are started without stepping and
 * then driven by running frames, which lets a test start a second one while the first is still
 * under way and see it refused. A refused or impossible operation settles to false, does not run
 * its finish callback, and must leave the loader able to take the next one.
 */
using Engine;
using Engine.Hosting;
using TestSupport;
using ZamoEventBus;
using ZamoScene;

namespace ZamoLibFramework.Tests.ZamoScene;

public sealed class ScenesTests : IDisposable
{
    /// <summary>
    /// Upper limit on the frames a wait may run, so that an operation which never settles ends the
    /// test.
    /// </summary>
    private const int MaxFrames = 600;

    private readonly HeadlessHost _host;
    private readonly LogCapture _log = new();

    public ScenesTests()
    {
        var content = new ContentRegistry()
            .Scene("Base", b => b.Create("base"))
            .Scene("A", b => b.Create("a"))
            .Scene("B", b => b.Create("b"))
            .Scene("C", b => b.Create("c"));
        _host = new HeadlessHost(content: content);
        // Spreads a load over several frames, so a test can act while one is still running.
        SceneManager.LoadFrames = 4;
        SceneManager.LoadScene("Base");
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void Append_reports_the_engines_own_progress_and_completes_true()
    {
        var progress = new List<float>();

        var ok = _host.Await(Scenes.Instance.AppendScene("A", progress.Add), MaxFrames);

        Assert.True(ok);
        Assert.True(SceneManager.GetSceneByName("A").IsLoaded);
        Assert.NotEmpty(progress);
        // Progress is passed on as the engine gives it and stops at 0.9. Completion is told by the
        // task's result, not by a value of 1.
        Assert.All(progress, p => Assert.InRange(p, 0f, 0.9f));
        // Sorting changes nothing, which means the progress never went backwards.
        Assert.Equal(progress.Order(), progress);
        Assert.False(Scenes.IsAddingScene());
    }

    [Fact]
    public void A_second_append_while_one_runs_is_refused_and_settles_false()
    {
        var secondCallbacks = 0;
        // No frame runs between these three calls, so the first append is still in progress when
        // the other two arrive.
        var first = Scenes.Instance.AppendScene("A", null);
        var second = Scenes.Instance.AppendScene("B", _ => secondCallbacks++);
        Scenes.Instance.AppendScene("C", _ => secondCallbacks++, () => secondCallbacks++);

        Assert.False(_host.Await(second, MaxFrames));
        Assert.True(_host.Await(first, MaxFrames));
        // The extra frames give a late callback from a refused append the chance to show up in the
        // counter.
        _host.Step(10);
        Assert.Equal(0, secondCallbacks);
        Assert.False(SceneManager.GetSceneByName("B").IsValid());

        // the refusal left nothing behind: a later append runs
        Assert.True(_host.Await(Scenes.Instance.AppendScene("B", null), MaxFrames));
    }

    public static TheoryData<string> FailingOperations => ["append unknown", "remove unknown", "remove not loaded"];

    [Theory]
    [MemberData(nameof(FailingOperations))]
    public void An_operation_the_engine_cannot_do_settles_false_and_later_loads_still_work(string operation)
    {
        var finished = false;
        // "A" is a known scene here, but only Base has been loaded, so the last case tries to
        // remove a scene that exists and is not open.
        var task = operation switch
        {
            "append unknown" => Scenes.Instance.AppendScene("NoSuchScene", null),
            "remove unknown" => Scenes.Instance.RemoveScene("NoSuchScene", null),
            _ => Scenes.Instance.RemoveScene("A", null),
        };
        // Uses the overload with a finish callback. It must stay silent whether this call is
        // turned down because the operation above is still running or because the scene is
        // unknown.
        Scenes.Instance.AppendScene("NoSuchScene", null, () => finished = true);

        Assert.False(_host.Await(task, MaxFrames));
        _host.Step(5);
        Assert.False(finished);
        Assert.False(Scenes.IsAddingScene());
        // Loading and unloading a real scene shows that the failure did not leave the loader
        // marked as busy.
        Assert.True(_host.Await(Scenes.Instance.AppendScene("A", null), MaxFrames));
        Assert.True(_host.Await(Scenes.Instance.RemoveScene("A", null), MaxFrames));
        Assert.False(SceneManager.GetSceneByName("A").IsValid());
    }

    [Fact]
    public void Remove_reports_progress_then_finishes_and_is_refused_during_a_change()
    {
        _host.Await(Scenes.Instance.AppendScene("A", null), MaxFrames);
        _host.Await(Scenes.Instance.AppendScene("B", null), MaxFrames);
        var progress = new List<float>();
        var finished = false;
        Scenes.Instance.RemoveScene("A", progress.Add, () => finished = true);
        _host.RunUntil(() => finished, MaxFrames);
        Assert.NotEmpty(progress);
        Assert.False(SceneManager.GetSceneByName("A").IsValid());

        var changeDone = false;
        // The change has only been started, with no frame run since, so the removal on the next
        // line meets it under way.
        Scenes.Instance.ChangeScene(new SceneData(["C"], "C"), null, () => changeDone = true);
        var refused = Scenes.Instance.RemoveScene("B", null);
        Assert.False(_host.Await(refused, MaxFrames));
        // Runs the change to its end, so the test does not finish with a load still open.
        _host.RunUntil(() => changeDone, MaxFrames);
    }

    [Fact]
    public void Change_over_three_scenes_reports_a_share_per_scene_and_posts_its_events()
    {
        var events = new ChangeEvents();
        // The bus is a shared instance: without the matching Unregister in the finally block, this
        // listener would go on receiving events from later tests.
        EventBus.Instance.Register(events);
        try
        {
            var progress = new List<(string Loading, float Value)>();
            var done = false;
            var data = new SceneData(["A", "B", "C"], "A");
            // Each value is stored with the newest loaded scene at that moment, which tells what
            // was loading: "Base" means A was on its way, "A" means B, and "B" means C.
            Scenes.Instance.ChangeScene(data, p => progress.Add((LastLoaded(), p)), () => done = true);
            _host.RunUntil(() => done, MaxFrames);

            // Three scenes share the first 0.9 equally, 0.3 each. Half-way through B, for example,
            // the value lies between 0.3 and 0.6. The closing 1 is left out of the last band and
            // checked on its own.
            Assert.All(progress.Where(p => p.Loading == "Base"), p => Assert.InRange(p.Value, 0f, 0.3f));
            Assert.All(progress.Where(p => p.Loading == "A"), p => Assert.InRange(p.Value, 0.3f, 0.6f));
            Assert.All(progress.Where(p => p.Loading == "B" && p.Value < 1f), p => Assert.InRange(p.Value, 0.6f, 0.9f));
            Assert.Equal(1f, progress[^1].Value);
            // The named active scene wins, although C was loaded after it.
            Assert.Equal("A", SceneManager.GetActiveScene().Name);
            Assert.False(SceneManager.GetSceneByName("Base").IsValid());
            Assert.False(Scenes.IsChangingScene());
            // Base was loaded through the engine and not by a change, so the first change has no
            // previous data and its From is null.
            Assert.Equal(["start(none->A)", "finish(none->A)"], events.Seen);

            done = false;
            // Without an active name the first scene, B, takes that role; From is now the data of
            // the change before, whose active scene was A.
            Scenes.Instance.ChangeScene(new SceneData(["B"], null), null, () => done = true);
            _host.RunUntil(() => done, MaxFrames);
            Assert.Equal("start(A->B)", events.Seen[2]);
        }
        finally
        {
            EventBus.Instance.Unregister(events);
        }
    }

    [Fact]
    public void Scene_data_appends_a_missing_active_name_and_defaults_to_the_first()
    {
        var names = new List<string> { "A" };
        var withActive = new SceneData(names, "B");
        var withoutActive = new SceneData(["C", "A"], "");

        // The caller's own list is kept and extended, not copied: the missing "B" shows up in
        // names itself.
        Assert.Same(names, withActive.SceneNames);
        Assert.Equal(["A", "B"], names);
        Assert.Equal("C", withoutActive.ActiveSceneName);
    }

    [Fact]
    public void Destroying_the_loader_mid_load_settles_its_tasks_and_clears_the_flag()
    {
        // One of the load's four frames has run when the loader's object is destroyed. The waiting
        // caller must still get an answer, and the adding flag must not stay set.
        var task = Scenes.Instance.AppendScene("A", null);
        _host.Step();
        EngineObject.Destroy(Scenes.Instance.GameObject);

        Assert.False(_host.Await(task, MaxFrames));
        Assert.False(Scenes.IsAddingScene());
    }

    // the newest loaded scene: during a change, the one that finished last
    private static string LastLoaded() => SceneManager.GetSceneAt(SceneManager.SceneCount - 1).Name;

    public sealed class ChangeEvents
    {
        public List<string> Seen { get; } = [];

        [SubscribeEvent]
        public void OnStart(StartChangeSceneEvent e) => Seen.Add($"start({Name(e.From)}->{e.To.ActiveSceneName})");

        [SubscribeEvent]
        public void OnFinish(FinishChangeSceneEvent e) => Seen.Add($"finish({Name(e.From)}->{e.To.ActiveSceneName})");

        private static string Name(SceneData? data) => data?.ActiveSceneName ?? "none";
    }
}
