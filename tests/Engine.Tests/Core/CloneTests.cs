/*
 * Checks how Instantiate copies an object tree: which references are redirected into the clone,
 * which field values travel, and when hooks run. Build makes a root with a child hand and one
 * object outside, and moves the fields of the root's Unit off their initialisers so that copied
 * and reset values can be told apart. The tests then compare the clone with that original. The
 * template test swaps the shared host for one with its own content registry.
 */
using System.Numerics;
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class CloneTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so no objects carry over from one test to the
    /// next.
    /// </summary>
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A plain class held in a component field. It is copied by value: the clone gets its own Tags
    /// list, and Anchor is redirected like the component's own references.
    /// </summary>
    [Serializable]
    public sealed class Stats
    {
        public int Hp = 10;
        public List<string> Tags = [];
        public Transform? Anchor;
    }

    /// <summary>
    /// Carries one field for each copy rule. Public fields and private ones marked SerializeField
    /// are copied; NonSerialized, plain private and delegate fields start from their initialisers.
    /// </summary>
    public sealed class Unit : ScriptBehaviour
    {
        public Transform? Hand;          // inside the hierarchy: follows the clone
        public GameObject? Target;       // outside: kept
        public Unit? Buddy;              // a component inside: follows the clone
        public List<Transform> Parts = [];
        public Stats Stats = new();
        public Vector3 Offset;
        [SerializeField] private float _speed = 1f;
        [NonSerialized] public int Cache = 5;
        /// <summary>
        /// Private and unmarked, so a clone reads 3 again and not the 100 set on the original.
        /// </summary>
        private int _runtimeCounter = 3;
        public Action? Callback;
        /// <summary>
        /// Counts per instance. If a clone took over the count of an original that is already
        /// awake, it would show more than 1 after its own Awake.
        /// </summary>
        public int AwakeCount { get; private set; }

        public float Speed
        {
            get => _speed;
            set => _speed = value;
        }

        public int RuntimeCounter
        {
            get => _runtimeCounter;
            set => _runtimeCounter = value;
        }

        protected override void Awake() => AwakeCount++;
    }

    private static (GameObject Root, Unit Unit, GameObject Outside) Build()
    {
        var outside = new GameObject("outside");
        var root = new GameObject("unit");
        var hand = new GameObject("hand");
        hand.Transform.SetParent(root.Transform, false);
        hand.Transform.LocalPosition = new Vector3(0, 1, 0);
        var unit = root.AddComponent<Unit>();
        // A second Unit on the child gives Buddy a component inside the hierarchy to point at.
        var helper = hand.AddComponent<Unit>();
        unit.Hand = hand.Transform;
        unit.Target = outside;
        unit.Buddy = helper;
        unit.Parts.Add(hand.Transform);
        // Puts an outside reference in the same list as an inside one, so each element has to be
        // judged by itself.
        unit.Parts.Add(outside.Transform);
        unit.Stats.Hp = 42;
        unit.Stats.Tags.Add("elite");
        unit.Stats.Anchor = hand.Transform;
        unit.Offset = new Vector3(1, 2, 3);
        unit.Speed = 7f;
        unit.Cache = 99;
        unit.RuntimeCounter = 100;
        unit.Callback = () => { };
        // Only the root's Unit is disabled; the hand's stays enabled, and the hook test relies on
        // that contrast.
        unit.Enabled = false;
        root.Tag = "Enemy";
        root.Layer = 8;
        return (root, unit, outside);
    }

    [Fact]
    public void Inner_references_follow_the_clone_outer_ones_stay_and_run_time_fields_start_fresh()
    {
        var (root, unit, outside) = Build();
        var clone = EngineObject.Instantiate(root);
        var c = clone.GetComponent<Unit>()!;
        // Looked up by name below the clone, this is the object that redirected references must
        // now point at.
        var cloneHand = clone.Transform.Find("hand")!;

        Assert.Equal("unit(Clone)", clone.Name);
        Assert.Same(cloneHand, c.Hand);
        Assert.Same(outside, c.Target);
        Assert.Same(cloneHand.GameObject.GetComponent<Unit>(), c.Buddy);
        // The first element was redirected to the clone's hand, the second still points at the
        // shared outside object.
        Assert.Equal([cloneHand, outside.Transform], c.Parts);
        Assert.Same(cloneHand, c.Stats.Anchor);
        Assert.Equal(new Vector3(1, 2, 3), c.Offset);
        Assert.Equal(7f, c.Speed);
        Assert.False(c.Enabled);
        Assert.Equal(("Enemy", 8), (clone.Tag, clone.Layer));
        Assert.Equal(new Vector3(0, 1, 0), cloneHand.LocalPosition);

        // run-time fields keep their initialisers
        Assert.Equal(5, c.Cache);
        Assert.Equal(3, c.RuntimeCounter);
        Assert.Null(c.Callback);

        // deep copies: changing the clone leaves the original alone
        Assert.NotSame(unit.Stats, c.Stats);
        Assert.NotSame(unit.Parts, c.Parts);
        // Changes the nested list through the clone; a shallow copy of Stats would show the new
        // tag on the original too.
        c.Stats.Tags.Add("changed");
        Assert.Equal(["elite"], unit.Stats.Tags);
    }

    [Fact]
    public void Hooks_run_once_after_the_whole_clone_is_built()
    {
        var (root, _, _) = Build();
        var clone = EngineObject.Instantiate(root);
        // The root's component comes first, so units[0] is the disabled Unit and units[1] the one
        // on the hand.
        var units = clone.GetComponentsInChildren<Unit>();
        // Awake runs for the disabled component as well, and just once for each.
        Assert.All(units, u => Assert.Equal(1, u.AwakeCount));
        // the disabled one was created but not enabled
        Assert.False(units[0].IsActiveAndEnabled);
        Assert.True(units[1].IsActiveAndEnabled);
    }

    [Fact]
    public void An_inactive_original_gives_an_inactive_clone_that_stays_asleep()
    {
        var (root, _, _) = Build();
        root.SetActive(false);
        var clone = EngineObject.Instantiate(root);
        Assert.False(clone.ActiveSelf);
        // Passing true includes inactive objects. Without them the list could be empty, and
        // Assert.All passes on an empty list without checking anything.
        Assert.All(clone.GetComponentsInChildren<Unit>(true), u => Assert.Equal(0, u.AwakeCount));
    }

    [Fact]
    public void Templates_never_wake_and_their_instances_do()
    {
        // The field's host makes way for one that is built with the registry below. The class's
        // Dispose calls it again afterwards, so disposing twice has to work.
        _host.Dispose();
        // The last part of the path, Soldier, becomes the template's name.
        var registry = new ContentRegistry().Template("Scene/Unit/Soldier", go =>
        {
            var hand = new GameObject("hand");
            hand.Transform.SetParent(go.Transform, false);
            go.AddComponent<Unit>().Hand = hand.Transform;
        });
        using var host = new HeadlessHost(content: registry);

        var template = Resources.Load<GameObject>("Scene/Unit/Soldier")!;
        // Two frames would give a template that was wrongly part of the scene time to wake.
        host.Step(2);
        Assert.Equal("Soldier", template.Name);
        Assert.Equal(0, template.GetComponent<Unit>()!.AwakeCount);
        // The template belongs to no valid scene, which goes with Find not seeing it on the next
        // line.
        Assert.False(template.Scene.IsValid());
        Assert.Null(GameObject.Find("Soldier"));
        Assert.Same(template, Resources.Load<GameObject>("Scene/Unit/Soldier"));

        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(5, 0, 0);
        // The position is in world space: under a parent at x = 5 the instance still ends up at x
        // = 1.
        var instance = EngineObject.Instantiate(template, new Vector3(1, 0, 0), QuaternionX.Euler(0, 90, 0), parent);
        var u = instance.GetComponent<Unit>()!;
        Assert.Equal(1, u.AwakeCount);
        Assert.Same(instance.Transform.GetChild(0), u.Hand);
        Assert.Same(parent, instance.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 0), instance.Transform.Position);
        Assert.Equal(SceneManager.GetActiveScene(), instance.Scene);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Instantiating_under_a_parent_keeps_local_or_world_placement(bool worldPositionStays)
    {
        var original = new GameObject("o");
        original.Transform.Position = new Vector3(1, 0, 0);
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(0, 10, 0);
        // With true the clone stays at (1, 0, 0). With false that value is read as local to the
        // parent at (0, 10, 0), giving (1, 10, 0).
        var clone = EngineObject.Instantiate(original, parent, worldPositionStays);
        Assert.Equal(worldPositionStays ? new Vector3(1, 0, 0) : new Vector3(1, 10, 0), clone.Transform.Position);
    }

    [Fact]
    public void Instantiating_a_component_returns_the_clone_s_component()
    {
        var (_, unit, _) = Build();
        // Cloning a component clones its whole object and returns the matching component on the
        // copy.
        var copy = EngineObject.Instantiate(unit);
        Assert.NotSame(unit, copy);
        Assert.Equal("unit(Clone)", copy.GameObject.Name);
    }

    [Fact]
    public void Instantiating_a_destroyed_object_is_an_argument_error()
    {
        var go = new GameObject("gone");
        // Takes effect at once, with no step needed, so Instantiate is handed an object that is
        // already gone.
        EngineObject.DestroyImmediate(go);
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(go));
    }
}
