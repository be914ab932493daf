/*
 * Runs hooks that destroy, hide, create or toggle objects in the middle of an engine pass and
 * checks which hooks still follow. Small private behaviours each perform one such act, while a
 * Recorder on the same or another object writes its hooks to a shared log. Where siblings must
 * wake in one pass, the object is built inactive and then activated. Steps after the act bring out
 * hooks that come late or twice.
 */
using Engine.Hosting;

namespace Engine.Tests.Core;

/// <summary>Hooks that change the world while the engine walks it.</summary>
public sealed class LifecycleEdgeTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _logs = new();

    /// <summary>
    /// The log is static and outlives a test, so lines from an earlier one have to go first.
    /// </summary>
    public LifecycleEdgeTests() => Recorder.Log.Clear();

    public void Dispose()
    {
        _host.Dispose();
        _logs.Dispose();
    }

    private sealed class SiblingKiller : ScriptBehaviour
    {
        /// <summary>
        /// Runs while the Recorder, added after it, is still waiting for its own Awake in the same
        /// pass.
        /// </summary>
        protected override void Awake() => DestroyImmediate(GetComponent<Recorder>());
    }

    private sealed class SelfRemover : ScriptBehaviour
    {
        protected override void Awake() => DestroyImmediate(this);
    }

    private sealed class SelfRemoverOnDisable : ScriptBehaviour
    {
        protected override void OnDisable() => DestroyImmediate(this);
    }

    private sealed class AdoptsInOnDestroy : ScriptBehaviour
    {
        /// <summary>
        /// Attaches a new child to an object whose destruction is already under way.
        /// </summary>
        protected override void OnDestroy()
        {
            var child = new GameObject("late child");
            child.AddComponent<Recorder>();
            child.Transform.SetParent(Transform);
        }
    }

    private sealed class SelfHider : ScriptBehaviour
    {
        protected override void Awake() => GameObject.SetActive(false);
    }

    /// <summary>
    /// Passes destruction on from hook to hook: each OnDestroy asks for the next object's
    /// destruction and also creates a new one.
    /// </summary>
    private sealed class Cascade : ScriptBehaviour
    {
        public GameObject? Next;

        protected override void OnDestroy()
        {
            Recorder.Log.Add(Name + ":OnDestroy");
            if (Next is not null)
            {
                Destroy(Next);
            }

            // objects made while tearing down must not break the pass
            new GameObject("made in OnDestroy");
        }
    }

    [Fact]
    public void A_component_destroyed_by_an_earlier_sibling_s_awake_never_wakes()
    {
        var go = new GameObject("a");
        // On an active object the first component would wake as soon as it was added, before its
        // sibling existed.
        go.SetActive(false);
        go.AddComponent<SiblingKiller>();
        go.AddComponent<Recorder>();
        go.SetActive(true);
        _host.Step();
        // The log lacks even OnDestroy, since the Recorder never woke.
        Assert.Empty(Recorder.Log.Lines);
        Assert.Empty(_logs.Errors);
    }

    [Fact]
    public void A_component_that_removes_itself_in_awake_does_not_cost_the_next_one_its_hooks()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        // Its removal shortens the component list during the walk, and the Recorder behind it must
        // not be skipped.
        go.AddComponent<SelfRemover>();
        go.AddComponent<Recorder>();
        go.SetActive(true);
        _host.Step();
        Assert.Equal(["a:Awake", "a:OnEnable", "a:Start", "a:Update", "a:LateUpdate"], Recorder.Log.Lines);
    }

    [Fact]
    public void A_component_that_removes_itself_in_on_disable_does_not_leave_the_next_one_updating()
    {
        var go = new GameObject("a");
        go.AddComponent<SelfRemoverOnDisable>();
        go.AddComponent<Recorder>();
        // Gets the start-up hooks out of the way, so that after the clear the log shows only what
        // deactivating causes.
        _host.Step();
        Recorder.Log.Clear();

        go.SetActive(false);
        // A component left in the update list by mistake would log an Update here.
        _host.Step();

        Assert.Equal(["a:OnDisable"], Recorder.Log.Lines);
    }

    [Fact]
    public void A_child_attached_by_its_parent_s_destroy_hook_is_destroyed_with_it()
    {
        var parent = new GameObject("parent");
        parent.AddComponent<AdoptsInOnDestroy>();
        _host.Step();
        EngineObject.Destroy(parent);
        _host.Step(2);

        // The child wakes when it is made but goes down with its parent before any Start or
        // Update.
        Assert.Equal(["late child:Awake", "late child:OnEnable", "late child:OnDisable", "late child:OnDestroy"],
            Recorder.Log.Lines);
    }

    [Fact]
    public void An_awake_that_deactivates_its_object_defers_the_rest_until_it_is_active_again()
    {
        var go = new GameObject("a");
        go.SetActive(false);
        go.AddComponent<SelfHider>();
        go.AddComponent<Recorder>();
        // SelfHider hides the object during this activation, so the Recorder's turn doesn't come.
        go.SetActive(true);
        Assert.Empty(Recorder.Log.Lines);
        // The second activation goes through because SelfHider has had its Awake; a second one
        // would hide the object again.
        go.SetActive(true);
        Assert.Equal(["a:Awake", "a:OnEnable"], Recorder.Log.Lines);
    }

    [Fact]
    public void Destroys_asked_for_by_destroy_hooks_run_in_the_same_pass()
    {
        var a = new GameObject("a").AddComponent<Cascade>();
        var b = new GameObject("b").AddComponent<Cascade>();
        var c = new GameObject("c").AddComponent<Cascade>();
        a.Next = b.GameObject;
        b.Next = c.GameObject;
        // Only a is asked for here; b and c follow from the hooks, and a single step must deal
        // with all three.
        EngineObject.Destroy(a.GameObject);
        _host.Step();
        Assert.Equal(["a:OnDestroy", "b:OnDestroy", "c:OnDestroy"], Recorder.Log.Lines);
        Assert.All([a, b, c], x => Assert.False(x.Exists()));
        Assert.Empty(_logs.Errors);
    }

    [Fact]
    public void Quit_survives_hooks_that_create_and_destroy_objects()
    {
        var a = new GameObject("a").AddComponent<Cascade>();
        a.Next = new GameObject("b");
        // Takes the object out of the normal scene, so that quitting has to clear up these objects
        // too.
        EngineObject.DontDestroyOnLoad(a.GameObject);
        // Disposing is the quit: a's hook then destroys b and creates another object during the
        // teardown.
        _host.Dispose();
        Assert.False(a.Exists());
        Assert.Empty(_logs.Errors);
    }

    [Fact]
    public void Re_enabling_during_the_start_pass_does_not_start_twice()
    {
        var a = new GameObject("a").AddComponent<Recorder>();
        var toggler = new GameObject("t").AddComponent<Toggler>();
        toggler.Target = a;
        // The second frame would bring out a Start that had been queued twice.
        _host.Step(2);
        Assert.Equal(1, Recorder.Log.Lines.Count(l => l == "a:Start"));
    }

    private sealed class Toggler : ScriptBehaviour
    {
        public Behaviour? Target;

        /// <summary>
        /// Turns the target off and on within the start pass, which could queue it for Start a
        /// second time.
        /// </summary>
        protected override void Start()
        {
            Target!.Enabled = false;
            Target.Enabled = true;
        }
    }
}
