/*
 * Checks the order in which the engine calls behaviour hooks as objects are made, switched, moved,
 * destroyed, paused and quit. Each test builds objects with Make, drives frames with _host.Step
 * and compares the lines that Recorder components write, as "name:Hook", to one static log. Lines
 * from the setup are cleared first where they would blur the result. Small private behaviours
 * (Killer, Spawner, Thrower, CoverWatch, EscapeWatch) act or watch from inside Update, where a
 * test body can't reach. They stay idle or merely watch until a test arms them, apart from
 * Thrower.
 */
using Engine.Hosting;
using Engine.InputSystem;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _logs = new();

    /// <summary>
    /// The recorder's log is static and outlives the test object that xUnit makes for each case, so
    /// it has to be emptied before each one.
    /// </summary>
    public LifecycleTests() => Recorder.Log.Clear();

    public void Dispose()
    {
        // The host goes first so that whatever it logs while shutting down still lands in the
        // capture and not on the console.
        _host.Dispose();
        _logs.Dispose();
    }

    private static List<string> Log => Recorder.Log.Lines;

    /// <summary>
    /// Components are added by the caller afterwards, so a recorder meets the object already in its
    /// final active state and place. The name becomes the prefix of its log lines.
    /// </summary>
    private static GameObject Make(string name, bool active = true, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (!active)
        {
            go.SetActive(false);
        }

        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }

        return go;
    }

    /// <summary>
    /// The "|" entry marks the end of the setup: hooks before it ran straight away inside
    /// AddComponent, SetActive or Enabled, and hooks after it ran later, mostly in the frame. An
    /// array that ends in "|" says that the frame ran nothing.
    /// </summary>
    public static TheoryData<string, string[]> CreationCases => new()
    {
        { "added to active object", ["a:Awake", "a:OnEnable", "|", "a:Start", "a:Update", "a:LateUpdate"] },
        { "added to inactive object", ["|"] },
        { "inactive object activated", ["|", "a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate"] },
        { "disabled component, object activated", ["a:Awake", "|"] },
        { "enabled and disabled before the first frame", ["a:Awake", "a:OnEnable", "a:OnDisable", "|"] },
    };

    [Theory]
    [MemberData(nameof(CreationCases))]
    public void Creation_and_first_frame_follow_activation(string scenario, string[] expected)
    {
        // The other three scenarios start inactive, so AddComponent alone must log nothing for
        // them.
        var startsActive = scenario is "added to active object" or "enabled and disabled before the first frame";
        var go = Make("a", active: startsActive);
        var r = go.AddComponent<Recorder>();
        switch (scenario)
        {
            case "disabled component, object activated":
                // Disabled while the object is still inactive, so activation wakes the component
                // but gives it neither OnEnable nor, in the frame, Start.
                r.Enabled = false;
                go.SetActive(true);
                break;
            case "enabled and disabled before the first frame":
                r.Enabled = false;
                break;
        }

        Log.Add("|");
        // Activated only after the marker is written, which is why Awake and OnEnable stand behind
        // "|" in this case.
        if (scenario == "inactive object activated")
        {
            go.SetActive(true);
        }

        _host.Step();
        Assert.Equal(expected, Log);
    }

    [Fact]
    public void Start_runs_once_even_when_enabled_again()
    {
        var r = Make("a").AddComponent<Recorder>();
        _host.Step();
        r.Enabled = false;
        // Gives the second OnEnable; the first came from AddComponent. Start was used up by the
        // first frame and must not return.
        r.Enabled = true;
        _host.Step();
        Assert.Equal(1, Log.Count(l => l == "a:Start"));
        Assert.Equal(2, Log.Count(l => l == "a:OnEnable"));
    }

    [Fact]
    public void Behaviour_disabled_before_its_first_frame_starts_when_enabled_later()
    {
        var r = Make("a").AddComponent<Recorder>();
        r.Enabled = false;
        // Two frames pass while disabled, to show that a missed Start is neither run late by
        // itself nor counted as done.
        _host.Step(2);
        Assert.DoesNotContain("a:Start", Log);
        r.Enabled = true;
        _host.Step();
        // Skips the earlier Awake, OnEnable and OnDisable lines. Start and the first Update must
        // be neighbours, both from the one frame after enabling.
        Assert.Equal(["a:Start", "a:Update"], Log.SkipWhile(l => l != "a:Start").Take(2));
    }

    [Fact]
    public void Deactivating_a_subtree_disables_parents_first_and_activating_wakes_once()
    {
        var root = Make("root");
        root.AddComponent<Recorder>();
        var child = Make("child", parent: root.Transform);
        child.AddComponent<Recorder>();
        // Inactive in its own right, so no change to root may wake it: it has to be missing from
        // both expected lists below.
        var grandchild = Make("grandchild", active: false, parent: child.Transform);
        grandchild.AddComponent<Recorder>();
        Log.Clear();

        root.SetActive(false);
        Assert.Equal(["root:OnDisable", "child:OnDisable"], Log);
        // ActiveInHierarchy follows the ancestors while ActiveSelf keeps the object's own flag,
        // and that flag is what lets the child come back with root.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        Log.Clear();
        root.SetActive(true);
        // No Awake here, since both recorders woke when they were added and that happens once.
        Assert.Equal(["root:OnEnable", "child:OnEnable"], Log);
    }

    [Fact]
    public void Reparenting_under_an_inactive_parent_disables()
    {
        var hidden = Make("hidden", active: false);
        var r = Make("a").AddComponent<Recorder>();
        Log.Clear();
        // Neither the object's own flag nor the component's is touched; the inactive parent alone
        // brings on OnDisable.
        r.Transform.SetParent(hidden.Transform);
        Assert.Equal(["a:OnDisable"], Log);
        Assert.False(r.IsActiveAndEnabled);
    }

    [Fact]
    public void Destroy_during_update_is_deferred_to_the_end_of_the_frame_children_first()
    {
        var parent = Make("parent");
        parent.AddComponent<Recorder>();
        var child = Make("child", parent: parent.Transform);
        child.AddComponent<Recorder>();
        // Made last, so it updates after parent and child. Both have had their Update by the time
        // the target is destroyed, as the expected list shows.
        var killer = Make("killer").AddComponent<Killer>();
        killer.Target = parent;
        // A frame with the killer unarmed gets the Start calls out of the way, so the next log
        // holds only one plain frame and the flush.
        _host.Step();
        Log.Clear();

        killer.Armed = true;
        _host.Step();

        // this frame's remaining Update and LateUpdate still run; then the flush, children first
        Assert.Equal(
            [
                "parent:Update", "child:Update", "killer:destroyed", "parent:LateUpdate", "child:LateUpdate",
                "child:OnDisable", "child:OnDestroy", "parent:OnDisable", "parent:OnDestroy",
            ],
            Log);
        Assert.True(killer.SawDestroyedButExisting);
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        Log.Clear();
        // One more frame proves that the destroyed recorders have left the update lists.
        _host.Step();
        Assert.Empty(Log);
    }

    /// <summary>
    /// Destroys Target from inside Update, once for each arming, and notes how the objects look
    /// between the Destroy call and the flush at the end of the frame.
    /// </summary>
    private sealed class Killer : ScriptBehaviour
    {
        public GameObject? Target;
        public bool Armed;
        public bool SawDestroyedButExisting;

        protected override void Update()
        {
            if (!Armed || Target is null)
            {
                return;
            }

            Armed = false;
            Destroy(Target);
            Recorder.Log.Add("killer:destroyed");
            // Right after Destroy the target and its child are already marked destroyed, yet the
            // target still exists. The type search must come back empty because the only recorders
            // in the scene sit on those two objects. Target needs at least one child for
            // GetChild(0).
            SawDestroyedButExisting = Target.IsDestroyed && Target.Exists() &&
                                      Target.Transform.GetChild(0).GameObject.IsDestroyed &&
                                      FindFirstObjectByType<Recorder>() is null;
        }
    }

    [Fact]
    public void Destroying_an_object_that_was_never_active_runs_no_hooks()
    {
        var go = Make("a", active: false);
        go.AddComponent<Recorder>();
        EngineObject.Destroy(go);
        // The flush comes at the end of a frame, so the object is gone only after this step.
        _host.Step();
        Assert.Empty(Log);
        Assert.False(go.Exists());
    }

    [Fact]
    public void Destroying_a_component_leaves_the_object()
    {
        var go = Make("a");
        var r = go.AddComponent<Recorder>();
        _host.Step();
        EngineObject.Destroy(r);
        // Lookups stop finding the component as soon as Destroy is called, before any frame has
        // run.
        Assert.Null(go.GetComponent<Recorder>());
        Log.Clear();
        _host.Step();
        // Destroyed between frames, the component still gets the whole next frame, then the flush
        // takes it away while its object stays.
        Assert.Equal(["a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy"], Log);
        Assert.True(go.Exists());
        Assert.False(r.Exists());
    }

    [Fact]
    public void Destroying_the_transform_is_refused()
    {
        var go = Make("a");
        EngineObject.Destroy(go.Transform);
        _host.Step();
        Assert.True(go.Transform.Exists());
        // The refusal is reported as an error, not thrown; the test looks for one word in any
        // case, so the wording may change.
        Assert.Contains(_logs.Errors, e => e.Contains("transform", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Destroy_with_delay_waits_for_game_time()
    {
        var go = Make("a");
        EngineObject.Destroy(go, 0.5f);
        _host.Step(20, 0.02); // 0.4 s
        Assert.True(go.Exists());
        // Six more frames make 26 × 0.02 = 0.52 s, just past the 0.5 s delay.
        _host.Step(6, 0.02);
        Assert.False(go.Exists());
    }

    [Fact]
    public void Quit_runs_quit_hooks_on_all_then_disables_and_destroys_everything()
    {
        var kept = Make("kept");
        kept.AddComponent<Recorder>();
        EngineObject.DontDestroyOnLoad(kept);
        Make("a").AddComponent<Recorder>();
        var quittingSeen = new List<string>();
        // Takes a copy of the log's text at the moment the event fires, so any hook that ran
        // before it would show up in the entry. A single entry also means that the event fired
        // once.
        Application.Quitting += () => quittingSeen.Add(string.Join(",", Log));
        _host.Step();
        Log.Clear();

        // Disposing the host is what quits the application here. The test class disposes it again
        // afterwards, so a second call has to be harmless.
        _host.Dispose();

        Assert.Equal([""], quittingSeen);
        // Quit hooks run on both objects before anything is disabled. The kept object is torn down
        // last although it was made first.
        Assert.Equal(
            [
                "kept:OnApplicationQuit", "a:OnApplicationQuit", "a:OnDisable", "a:OnDestroy", "kept:OnDisable",
                "kept:OnDestroy",
            ],
            Log);
        Assert.False(kept.Exists());
    }

    [Fact]
    public void Component_added_during_update_starts_and_updates_from_the_next_frame()
    {
        var spawner = Make("spawner").AddComponent<Spawner>();
        _host.Step();
        Log.Clear();
        spawner.Armed = true;
        _host.Step();
        // Awake and OnEnable run inside AddComponent, in the middle of the frame; the new recorder
        // gets no Start, Update or LateUpdate until the next one.
        Assert.Equal(["spawned:Awake", "spawned:OnEnable"], Log);
        Log.Clear();
        _host.Step();
        Assert.Equal(["spawned:Start", "spawned:Update", "spawned:LateUpdate"], Log);
    }

    /// <summary>
    /// Adds a recorder from inside Update, while the frame is going through its behaviours.
    /// Clearing Armed first keeps it to one object.
    /// </summary>
    private sealed class Spawner : ScriptBehaviour
    {
        public bool Armed;

        protected override void Update()
        {
            if (Armed)
            {
                Armed = false;
                new GameObject("spawned").AddComponent<Recorder>();
            }
        }
    }

    [Fact]
    public void Update_order_is_start_order_and_survives_removals()
    {
        // ToArray makes all four objects now, in index order, so r0 to r3 start in that order in
        // the first frame.
        var rs = Enumerable.Range(0, 4).Select(i => Make("r" + i).AddComponent<Recorder>()).ToArray();
        _host.Step();
        // Switching off and on gives up the place in the update order: r0, r1, r2, r3 becomes r0,
        // r2, r3, r1.
        rs[1].Enabled = false;
        rs[1].Enabled = true;
        Log.Clear();
        _host.Step();
        // The colon in ":Update" matters: it keeps out "r0:LateUpdate", which also ends in
        // "Update".
        Assert.Equal(["r0:Update", "r2:Update", "r3:Update", "r1:Update"],
            Log.Where(l => l.EndsWith(":Update", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_exception_in_one_hook_is_logged_and_the_frame_goes_on()
    {
        Make("bad").AddComponent<Thrower>();
        Make("good").AddComponent<Recorder>();
        // Two frames show that the throwing behaviour is neither dropped after its first exception
        // nor able to stop the other one: two exceptions logged, two good updates.
        _host.Step(2);
        Assert.Equal(2, Log.Count(l => l == "good:Update"));
        Assert.Equal(2, _logs.Lines.Count(l => l.Type == LogType.Exception && l.Message.Contains("boom")));
    }

    private sealed class Thrower : ScriptBehaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Focus_and_pause_edges_reach_running_behaviours_in_order()
    {
        Make("a").AddComponent<Recorder>();
        var events = new List<string>();
        Application.FocusChanged += f => events.Add("focus " + f);
        Application.PauseChanged += p => events.Add("pause " + p);
        _host.Step();
        Log.Clear();

        _host.Focused = false;
        _host.Step();
        // Nothing changes in this frame, so it must add no line: the hooks report edges, not
        // states.
        _host.Step();
        _host.Focused = true;
        _host.Step();
        _host.Minimized = true;
        _host.Step();

        // Only hooks with an argument log a bracket, which filters out the frame hooks. Losing
        // focus reports focus and then pause, and coming back undoes them in reverse. Minimising
        // alone pauses without a focus line.
        Assert.Equal(["a:Focus(False)", "a:Pause(True)", "a:Pause(False)", "a:Focus(True)", "a:Pause(True)"],
            Log.Where(l => l.Contains('(')));
        Assert.Equal(["focus False", "pause True", "pause False", "focus True", "pause True"], events);
    }

    [Fact]
    public void Running_in_background_makes_focus_loss_no_pause()
    {
        Make("a").AddComponent<Recorder>();
        // With this set, losing focus still reports the focus edge but no pause.
        Application.RunInBackground = true;
        _host.Step();
        _host.Focused = false;
        _host.Step();
        Assert.Equal(["a:Focus(False)"], Log.Where(l => l.Contains('(')));
        Assert.False(Application.IsFocused);
    }
    [Theory]
    [InlineData("unfocused")]
    [InlineData("minimised")]
    [InlineData("covered")]
    public void While_paused_game_time_stands_still_and_the_keys_reach_no_game_code(string away)
    {
        var keys = Make("keys").AddComponent<EscapeWatch>();
        // Lets time move off zero first, so that the comparisons below would notice a reset as
        // well as an advance.
        _host.Step(3, 0.1);
        var gameTime = Time.TimeAsDouble;
        var unscaled = Time.UnscaledTimeAsDouble;
        var fixedTime = Time.FixedTimeAsDouble;
        IDisposable? cover = null;
        switch (away)
        {
            case "unfocused":
                _host.Focused = false;
                break;
            case "minimised":
                _host.Minimized = true;
                break;
            default:
                // A cover pauses the game although the window keeps its focus and is not
                // minimised.
                cover = Application.Cover();
                break;
        }

        _host.Input.TapKey(KeyCode.Escape);
        // 20 frames of 0.5 s make 10 s away, which unscaled time must count in full and game time
        // not at all.
        _host.Step(20, 0.5);
        Assert.True(Application.IsPaused);
        Assert.Equal(gameTime, Time.TimeAsDouble);
        Assert.Equal(fixedTime, Time.FixedTimeAsDouble);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.True(Time.UnscaledTimeAsDouble >= unscaled + 10, "unscaled time goes on");
        Assert.False(keys.Seen);

        // Undoes all three ways of being away; the two that this case didn't use are already in
        // that state.
        _host.Focused = true;
        _host.Minimized = false;
        cover?.Dispose();
        cover?.Dispose(); // a second dispose takes no other cover away
        _host.Step(1, 0.5);
        // the first frame back was spent away
        Assert.False(Application.IsPaused);
        // The 0.5 s of the returning frame is dropped, or the game would jump by the time spent
        // away. Only the 0.1 s frame after it moves game time.
        Assert.Equal(gameTime, Time.TimeAsDouble);
        _host.Step(1, 0.1);
        Assert.Equal(gameTime + 0.1, Time.TimeAsDouble, 6);
    }

    [Fact]
    public void Covers_nest()
    {
        var first = Application.Cover();
        var second = Application.Cover();
        _host.Step();
        first.Dispose();
        // The repeated dispose must not count against the second cover, which still has to hold
        // the pause.
        first.Dispose();
        _host.Step();
        Assert.True(Application.IsPaused);
        second.Dispose();
        _host.Step();
        Assert.False(Application.IsPaused);
    }

    [Fact]
    public void The_back_key_under_covers_goes_to_the_newest_alone_and_to_the_game_once_they_are_gone()
    {
        var keys = Make("keys").AddComponent<EscapeWatch>();
        var older = Application.Cover();
        var newer = Application.Cover();
        // Its counts go up while covers are open, so the test relies on Update still running
        // during a pause.
        var backs = Make("backs").AddComponent<CoverWatch>();
        backs.Covers = [older, newer];
        _host.Step();
        _host.Input.TapKey(KeyCode.Escape);
        _host.Step(3);
        // Index 0 is the older cover and 1 the newer. Three frames but one count: a tap is a press
        // in a single frame.
        Assert.Equal([0, 1], backs.Backs);
        Assert.False(keys.Seen);

        // the newest goes in the frame of a press: the press is still not the game's, and the older cover has it next
        backs.CloseOnBack = newer;
        _host.Input.TapKey(KeyCode.Escape);
        _host.Step(3);
        Assert.Equal([0, 2], backs.Backs);
        Assert.False(keys.Seen);
        // With the newest cover gone, the same key now reaches the older one, so the counts go
        // from [0, 2] to [1, 2].
        _host.Input.TapKey(KeyCode.Escape);
        _host.Step(2);
        Assert.Equal([1, 2], backs.Backs);

        // a key held from under the cover is no press once it goes
        _host.Input.KeyDown(KeyCode.Escape);
        _host.Step();
        Assert.Equal([2, 2], backs.Backs);
        older.Dispose();
        _host.Step(2);
        Assert.False(keys.Seen);
        // Only letting go and pressing anew makes a press that the game may see.
        _host.Input.KeyUp(KeyCode.Escape);
        _host.Step();
        _host.Input.TapKey(KeyCode.Escape);
        _host.Step();
        Assert.True(keys.Seen);
        Assert.Equal([2, 2], backs.Backs);
    }

    /// <summary>
    /// Counts the back presses each cover reports, by its index in Covers, and can close one cover
    /// in the very frame of its press.
    /// </summary>
    private sealed class CoverWatch : ScriptBehaviour
    {
        public Application.ScreenCover[] Covers { get; set; } = [];

        public int[] Backs { get; private set; } = [];

        public Application.ScreenCover? CloseOnBack { get; set; }

        protected override void Update()
        {
            // Sized on the first Update after Covers is set, so Backs is empty until a frame has
            // run. A change in length starts all counts from zero.
            if (Backs.Length != Covers.Length)
            {
                Backs = new int[Covers.Length];
            }

            for (var i = 0; i < Covers.Length; i++)
            {
                if (Covers[i].BackPressed)
                {
                    Backs[i]++;
                    if (ReferenceEquals(Covers[i], CloseOnBack))
                    {
                        // The disposed cover stays in Covers and is still asked in later frames,
                        // where it must report no press.
                        Covers[i].Dispose();
                    }
                }
            }
        }
    }

    private sealed class EscapeWatch : ScriptBehaviour
    {
        /// <summary>
        /// Latches: once a press has been seen it stays true, so a test can run several frames
        /// before it looks.
        /// </summary>
        public bool Seen { get; private set; }

        protected override void Update() => Seen |= Input.GetKeyDown(KeyCode.Escape);
    }
}
