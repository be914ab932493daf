/*
 * Checks how scenes load, activate, unload and replace one another, and which events and lifecycle
 * hooks that causes. The constructor registers small scenes as build callbacks, boots a host with
 * them and then writes each scene event into one list. Loads and unloads are operations that move
 * forward only when the host steps, so tests either step by hand and sample progress or call Load,
 * which steps until the operation is done. Hook calls are read from the static Recorder log, and
 * refused requests from the captured error log.
 */
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly ContentRegistry _content = new();
    private readonly HeadlessHost _host;
    private readonly LogCapture _logs = new();
    private readonly List<string> _events = [];

    public SceneTests()
    {
        _content
            .Scene("LandingScene", b => b.Create("GameStart").AddComponent<Recorder>())
            .Scene("Battle", b =>
            {
                var root = b.Create("BattleRoot");
                // Inactive from the start, for the tests of finds that skip or include inactive
                // objects.
                b.Create("Hidden", root.Transform).SetActive(false);
            })
            .Scene("MainBattleAdditiveScene", b => b.Create("Additive"))
            .Scene("Leaving", b => b.Create("Leaver").AddComponent<LeavesSomethingBehind>())
            .Scene("Keeping", b =>
            {
                var keeper = b.Create("Keeper");
                keeper.AddComponent<Recorder>();
                // Called while the scene is still being built, before the object has woken.
                EngineObject.DontDestroyOnLoad(keeper);
            });
        _host = new HeadlessHost(content: _content);
        // The log is static and may still hold lines from an earlier test, so each test starts by
        // emptying it.
        Recorder.Log.Clear();
        SceneManager.SceneLoaded += (s, m) => _events.Add($"loaded {s.Name} {m}");
        SceneManager.SceneUnloaded += s => _events.Add($"unloaded {s.Name}");
        SceneManager.ActiveSceneChanged += (a, b) => _events.Add($"active {a.Name}->{b.Name}");
    }

    public void Dispose()
    {
        _host.Dispose();
        _logs.Dispose();
    }

    /// <summary>
    /// Samples the progress once before any frame and once after each, so the result has frames + 1
    /// entries.
    /// </summary>
    private List<float> Progress(AsyncOperation op, int frames)
    {
        var seen = new List<float> { op.Progress };
        for (var i = 0; i < frames; i++)
        {
            _host.Step();
            seen.Add(op.Progress);
        }

        return seen;
    }

    /// <summary>
    /// Loading fills 0.9 in equal parts, and one more frame activates the scene. With 3 load frames
    /// each adds 0.3, so 1 is reached on the fourth step.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0f, 0.9f, 1f })]
    [InlineData(3, new[] { 0f, 0.3f, 0.6f, 0.9f, 1f })]
    public void Load_progress_climbs_to_nine_tenths_then_activation_completes_it(int loadFrames, float[] expected)
    {
        SceneManager.LoadFrames = loadFrames;
        var op = SceneManager.LoadSceneAsync("LandingScene")!;
        var seen = Progress(op, expected.Length - 1);
        // Rounded because repeated float arithmetic need not give exactly 0.3 or 0.6.
        Assert.Equal(expected, seen.Select(p => MathF.Round(p, 3)));
        Assert.True(op.IsDone);
        Assert.Equal("LandingScene", SceneManager.GetActiveScene().Name);
        Assert.NotNull(GameObject.Find("GameStart"));
    }

    [Fact]
    public void Loaded_objects_wake_at_activation_and_start_before_their_first_update()
    {
        SceneManager.LoadSceneAsync("LandingScene");
        _host.Step();
        // The first frame only loads: nothing of the scene has woken yet.
        Assert.Empty(Recorder.Log.Lines);
        // The second frame activates the scene early enough for its objects to run Start, Update
        // and LateUpdate within that same frame.
        _host.Step();
        Assert.Equal(["GameStart:Awake", "GameStart:OnEnable", "GameStart:Start", "GameStart:Update", "GameStart:LateUpdate"],
            Recorder.Log.Lines);
        Assert.Contains("loaded LandingScene Single", _events);
    }

    [Fact]
    public void A_plain_load_is_built_at_the_start_of_the_next_frame()
    {
        // Shows that LoadScene does not spread over LoadFrames: the scene is active after a single
        // step in spite of the 5.
        SceneManager.LoadFrames = 5;
        SceneManager.LoadScene("LandingScene");
        _host.Step();
        Assert.Equal("LandingScene", SceneManager.GetActiveScene().Name);
        Assert.Contains("GameStart:Start", Recorder.Log.Lines);
    }

    [Fact]
    public void Holding_activation_stops_at_nine_tenths()
    {
        var op = SceneManager.LoadSceneAsync("Battle")!;
        op.AllowSceneActivation = false;
        // More frames than the load needs, so it is the held activation that keeps the progress at
        // 0.9.
        _host.Step(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.False(SceneManager.GetSceneByName("Battle").IsLoaded);
        op.AllowSceneActivation = true;
        // The loading part is already done, so one frame is enough to activate.
        _host.Step();
        Assert.True(op.IsDone);
    }

    [Fact]
    public void Single_load_replaces_scenes_but_keeps_the_persistent_one()
    {
        Load("LandingScene");
        var kept = new GameObject("kept");
        EngineObject.DontDestroyOnLoad(kept);
        var dropped = new GameObject("dropped");
        Load("MainBattleAdditiveScene", LoadSceneMode.Additive);
        // Two scenes are counted although "kept" lives in the persistent one, so that scene is not
        // part of SceneCount.
        Assert.Equal(2, SceneManager.SceneCount);

        _events.Clear();
        Load("Battle");
        Assert.Equal(1, SceneManager.SceneCount);
        Assert.Equal("Battle", SceneManager.GetSceneAt(0).Name);
        Assert.True(kept.Exists());
        Assert.False(dropped.Exists());
        Assert.Equal(SceneManager.PersistentSceneName, kept.Scene.Name);
        // The order matters to listeners: old scenes go first, in the order they were loaded, then
        // the active scene changes, and the new scene is announced last.
        Assert.Equal(
            [
                "unloaded LandingScene", "unloaded MainBattleAdditiveScene", "active LandingScene->Battle",
                "loaded Battle Single",
            ],
            _events);
    }

    [Fact]
    public void Additive_scenes_unload_and_new_objects_go_to_the_active_scene()
    {
        Load("LandingScene");
        Load("Battle", LoadSceneMode.Additive);
        Load("MainBattleAdditiveScene", LoadSceneMode.Additive);
        // Additive loads leave the active scene alone; it changes only through the explicit call
        // below.
        Assert.Equal("LandingScene", SceneManager.GetActiveScene().Name);
        Assert.True(SceneManager.SetActiveScene(SceneManager.GetSceneByName("Battle")));
        Assert.Equal("Battle", new GameObject("runtime").Scene.Name);

        var unload = SceneManager.UnloadSceneAsync("LandingScene")!;
        var seen = Progress(unload, 2);
        // An unload takes two frames, with the halfway mark after the first.
        Assert.Equal([0f, 0.5f, 1f], seen);
        // Looking up a missing scene gives a Scene that is not valid, so callers test IsValid.
        Assert.False(SceneManager.GetSceneByName("LandingScene").IsValid());
        Assert.Null(GameObject.Find("GameStart"));
        Assert.Contains("GameStart:OnDestroy", Recorder.Log.Lines);
        Assert.Equal(["Battle", "MainBattleAdditiveScene"],
            Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
    }

    [Fact]
    public void Unknown_scenes_and_bad_unloads_log_an_error_and_give_null()
    {
        Load("LandingScene");
        Assert.Null(SceneManager.LoadSceneAsync("NoSuchScene"));
        Assert.Null(SceneManager.UnloadSceneAsync("NoSuchScene"));
        Assert.Null(SceneManager.UnloadSceneAsync("LandingScene")); // the last loaded scene stays
        // One error for each of the three refused calls.
        Assert.Equal(3, _logs.Errors.Count());
        Assert.False(SceneManager.GetSceneByName("NoSuchScene").IsValid());
    }

    [Fact]
    public void Unloading_every_scene_at_once_is_refused_for_the_last_one()
    {
        Load("LandingScene");
        Load("Battle", LoadSceneMode.Additive);

        Assert.NotNull(SceneManager.UnloadSceneAsync("LandingScene"));
        // LandingScene is still loaded at this point, but its unload is pending. It no longer
        // counts as a remaining scene, which makes Battle the last one.
        Assert.Null(SceneManager.UnloadSceneAsync("Battle"));
        _host.Step(3);

        Assert.Equal(["Battle"], Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
        // Unloading the active scene hands that role to the scene that remains.
        Assert.Equal("Battle", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void A_scene_whose_unload_is_overtaken_by_a_single_load_is_reported_unloaded_once()
    {
        Load("LandingScene");
        Load("MainBattleAdditiveScene", LoadSceneMode.Additive);
        // The single load will remove the additive scene while that scene's own unload is still
        // pending, so two operations compete to tear it down.
        var load = SceneManager.LoadSceneAsync("Battle")!;
        var unload = SceneManager.UnloadSceneAsync("MainBattleAdditiveScene")!;
        _events.Clear();

        // Both operations must finish, including the unload whose scene may already be gone.
        _host.RunUntil(() => load.IsDone && unload.IsDone, 10);

        Assert.Single(_events, e => e == "unloaded MainBattleAdditiveScene");
        Assert.Equal("Battle", SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void A_scene_loaded_listener_that_throws_does_not_keep_the_news_from_later_listeners()
    {
        var later = new List<string>();
        // Subscribed before the listener that counts, so the exception comes first.
        SceneManager.SceneLoaded += (_, _) => throw new InvalidOperationException("listener down");
        SceneManager.SceneLoaded += (s, _) => later.Add(s.Name);

        Load("LandingScene");

        Assert.Equal(["LandingScene"], later);
        Assert.Single(_logs.Errors);
    }

    [Fact]
    public void A_completion_handler_that_throws_does_not_keep_the_others_waiting()
    {
        var op = SceneManager.LoadSceneAsync("LandingScene")!;
        var done = new TaskCompletionSource();
        op.Completed += _ => throw new InvalidOperationException("handler down");
        // SetResult throws on a second call, so a handler run twice would add another error and
        // fail the count below.
        op.Completed += _ => done.SetResult();

        _host.RunUntil(() => op.IsDone, 10);

        Assert.True(done.Task.IsCompleted);
        Assert.Single(_logs.Errors);
    }

    private sealed class LeavesSomethingBehind : ScriptBehaviour
    {
        /// <summary>
        /// Runs while its scene is being torn down, so the new object appears in the middle of the
        /// removal.
        /// </summary>
        protected override void OnDestroy() => new GameObject("left behind").AddComponent<Recorder>();
    }

    [Fact]
    public void Objects_made_while_a_scene_is_torn_down_go_with_it()
    {
        Load("Leaving");
        // Drops the earlier lines, leaving those written during the teardown and after it.
        Recorder.Log.Clear();
        Load("LandingScene");
        // Extra frames give an object that wrongly survived the chance to log an Update.
        _host.Step(2);

        Assert.Null(GameObject.Find("left behind"));
        Assert.DoesNotContain("left behind:Update", Recorder.Log.Lines);
        // The object did exist and was destroyed properly, rather than never being made.
        Assert.Contains("left behind:OnDestroy", Recorder.Log.Lines);
    }

    [Fact]
    public void An_object_the_scene_build_keeps_across_loads_wakes_with_the_scene()
    {
        Load("Keeping");
        _host.Step();

        // The keeper goes on updating in later frames, so only the first four lines are compared.
        // They show that it wakes once, like an ordinary scene object.
        Assert.Equal(["Keeper:Awake", "Keeper:OnEnable", "Keeper:Start", "Keeper:Update"], Recorder.Log.Lines.Take(4));
        Assert.Equal(SceneManager.PersistentSceneName, GameObject.Find("Keeper")!.Scene.Name);
    }

    [Fact]
    public void Root_objects_and_finds_include_inactive_only_when_asked()
    {
        Load("Battle");
        var scene = SceneManager.GetSceneByName("Battle");
        Assert.Equal(["BattleRoot"], scene.GetRootGameObjects().Select(g => g.Name));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Null(GameObject.Find("BattleRoot/Hidden"));
        // Finding a child through its parent's transform reaches inactive objects, which
        // GameObject.Find skips.
        var hidden = scene.GetRootGameObjects()[0].Transform.Find("Hidden")!.GameObject;
        hidden.AddComponent<Recorder>();
        Assert.Null(EngineObject.FindFirstObjectByType<Recorder>());
        Assert.NotNull(EngineObject.FindFirstObjectByType<Recorder>(FindObjectsInactive.Include));
        hidden.SetActive(true);
        Assert.Same(hidden, GameObject.Find("BattleRoot/Hidden"));
    }

    /// <summary>
    /// Steps the host until the load is done, giving up after 10 frames. The name must be
    /// registered: an unknown scene yields a null operation, and reading IsDone would then throw.
    /// </summary>
    private void Load(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = SceneManager.LoadSceneAsync(name, mode)!;
        _host.RunUntil(() => op.IsDone, 10);
    }
}
