/*
 * Checks how game objects and components are found and called: messages by method name, component
 * lookups up and down the hierarchy, finds by name, tag and type, layer masks, and trigger
 * contacts. The recurring question is what inactive, disabled or destroyed objects still take part
 * in. Most tests act on objects directly without stepping the host, so the results are immediate
 * and not those of a later frame. Receiver and Gate record the calls they get in lists that the
 * tests compare.
 */
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Core;

public sealed class ObjectQueryTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _logs = new();

    public void Dispose()
    {
        _host.Dispose();
        _logs.Dispose();
    }

    public sealed class Receiver : ScriptBehaviour
    {
        public List<string> Got = [];

        /// <summary>
        /// Private on purpose of the test: a message has to find a method by name whatever its
        /// access.
        /// </summary>
        private void OnPoolSpawn() => Got.Add("spawn");

        public void OnHit(int damage) => Got.Add("hit " + damage);
    }

    /// <summary>
    /// Needs no body; it serves as a second behaviour type to look up, by type and by name as text.
    /// </summary>
    public sealed class TentacleIdleWiggle : ScriptBehaviour
    {
    }

    /// <summary>
    /// The columns are method, argument, options, expected calls and number of logged errors. A
    /// wrong argument type means no call and one error, just like a missing method that requires a
    /// receiver.
    /// </summary>
    public static TheoryData<string, object?, SendMessageOptions, string[], int> MessageCases => new()
    {
        { "OnPoolSpawn", null, SendMessageOptions.RequireReceiver, ["spawn"], 0 },
        { "OnHit", 5, SendMessageOptions.RequireReceiver, ["hit 5"], 0 },
        { "OnMissing", null, SendMessageOptions.DontRequireReceiver, [], 0 },
        { "OnMissing", null, SendMessageOptions.RequireReceiver, [], 1 },
        { "OnHit", "not an int", SendMessageOptions.RequireReceiver, [], 1 },
        // no value for a value-type parameter passes its default
        { "OnHit", null, SendMessageOptions.RequireReceiver, ["hit 0"], 0 },
    };

    [Theory]
    [MemberData(nameof(MessageCases))]
    public void SendMessage_reaches_matching_methods_with_an_optional_receiver(string method, object? arg,
        SendMessageOptions options, string[] expected, int errors)
    {
        var go = new GameObject("target");
        var r = go.AddComponent<Receiver>();
        r.Enabled = false; // disabled components still receive
        go.SendMessage(method, arg, options);
        Assert.Equal(expected, r.Got);
        Assert.Equal(errors, _logs.Errors.Count());
    }

    [Fact]
    public void Inactive_objects_get_no_messages_and_broadcast_reaches_active_descendants()
    {
        var root = new GameObject("root");
        var a = root.AddComponent<Receiver>();
        var child = new GameObject("child");
        child.Transform.SetParent(root.Transform);
        var b = child.AddComponent<Receiver>();
        root.BroadcastMessage("OnPoolSpawn");
        Assert.Equal((1, 1), (a.Got.Count, b.Got.Count));

        // A direct message to the inactive child and a broadcast from root both pass it by, so
        // only root's count rises, from (1, 1) to (2, 1).
        child.SetActive(false);
        child.SendMessage("OnPoolSpawn", null, SendMessageOptions.DontRequireReceiver);
        root.BroadcastMessage("OnPoolSpawn");
        Assert.Equal((2, 1), (a.Got.Count, b.Got.Count));
    }

    [Fact]
    public void Component_lookups_on_self_children_and_parents()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        mid.Transform.SetParent(root.Transform);
        var leaf = new GameObject("leaf");
        leaf.Transform.SetParent(mid.Transform);
        var wiggle = root.AddComponent<TentacleIdleWiggle>();
        var deep = leaf.AddComponent<Receiver>();
        // Makes leaf inactive in the hierarchy too, although its own flag is still set; that is
        // why the plain child search finds nothing.
        mid.SetActive(false);

        Assert.Null(root.GetComponentInChildren<Receiver>());
        Assert.Same(deep, root.GetComponentInChildren<Receiver>(includeInactive: true));
        var all = new List<ScriptBehaviour>();
        root.GetComponentsInChildren(true, all);
        Assert.Equal([wiggle, deep], all);
        // The same list is passed again and must end up with only this result: the call replaces
        // the old contents and doesn't append.
        root.GetComponentsInChildren(false, all);
        Assert.Equal([wiggle], all);

        var midWiggle = mid.AddComponent<TentacleIdleWiggle>();
        Assert.Same(wiggle, leaf.GetComponentInParent<TentacleIdleWiggle>()); // inactive mid skipped
        Assert.Same(midWiggle, leaf.GetComponentInParent<TentacleIdleWiggle>(includeInactive: true));
        // Takes effect at once, without a frame, so the next lookup from leaf goes past mid and
        // reaches root.
        EngineObject.DestroyImmediate(midWiggle);
        Assert.Same(wiggle, leaf.GetComponentInParent("TentacleIdleWiggle", includeInactive: true));
        Assert.Same(wiggle, root.GetComponent("TentacleIdleWiggle"));
        Assert.Same(wiggle, root.GetComponent(typeof(TentacleIdleWiggle).FullName!));
        // Names given as text must match in case.
        Assert.Null(root.GetComponent("tentacleidlewiggle"));
        // The existing component is returned and no second one is added.
        Assert.Same(root.GetComponent<ScriptBehaviour>(), root.GetOrAddComponent<TentacleIdleWiggle>());
        Assert.True(leaf.TryGetComponent<Receiver>(out _));
    }

    [Fact]
    public void Tags_layers_and_finds()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera", Layer = LayerMask.NameToLayer("UI") };
        Assert.Equal(5, cam.Layer);
        Assert.Same(cam, GameObject.FindWithTag("MainCamera"));
        Assert.Same(cam, GameObject.Find("Main Camera"));
        Assert.True(cam.CompareTag("MainCamera"));

        // Layers become bits of an int mask, and 40 is no such bit. The value is refused with one
        // error and the old layer stays.
        cam.Layer = 40;
        Assert.Equal(5, cam.Layer);
        Assert.Single(_logs.Errors);

        cam.SetActive(false);
        Assert.Null(GameObject.FindWithTag("MainCamera"));
        // The same inactive object that the tag search passes over is found once inactive objects
        // are asked for.
        Assert.Same(cam, EngineObject.FindFirstObjectByType<GameObject>(FindObjectsInactive.Include));
    }

    [Fact]
    public void Layer_names_and_masks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal("UI", LayerMask.LayerToName(5));
        Assert.Equal(-1, LayerMask.NameToLayer("Event"));
        // Layer names are static and outlast this test, so the finally block takes the name away
        // again even if an assertion fails.
        LayerMask.SetLayerName(9, "Event");
        try
        {
            Assert.Equal(9, LayerMask.NameToLayer("Event"));
            // Bits 5 and 9 make 32 + 512 = 544; the unknown name adds nothing.
            Assert.Equal((1 << 5) | (1 << 9), LayerMask.GetMask("UI", "Event", "Nope"));
            LayerMask mask = LayerMask.GetMask("Event");
            Assert.True(mask.Contains(9));
            Assert.False(mask.Contains(5));
        }
        finally
        {
            LayerMask.SetLayerName(9, null);
        }
    }

    [Fact]
    public void Instance_ids_are_unique_and_finds_skip_objects_being_destroyed()
    {
        var a = new GameObject("same");
        var b = new GameObject("same");
        Assert.NotEqual(a.GetInstanceID(), b.GetInstanceID());
        // No frame follows, so the object is only marked for destruction, and yet the finds below
        // must already leave it out.
        EngineObject.Destroy(a);
        Assert.Same(b, GameObject.Find("same"));
        Assert.Equal([b], EngineObject.FindObjectsByType<GameObject>(FindObjectsSortMode.InstanceID));
    }

    public sealed class Gate : ScriptBehaviour
    {
        public List<string> Contacts = [];

        protected override void OnTriggerEnter(Collider other) => Contacts.Add("enter " + other.Name);

        protected override void OnTriggerExit(Collider other) => Contacts.Add("exit " + other.Name);
    }

    [Fact]
    public void Trigger_contacts_reach_running_behaviours_with_the_hook()
    {
        var gate = new GameObject("gate");
        var on = gate.AddComponent<Gate>();
        var off = gate.AddComponent<Gate>();
        // Sits on the same object as the enabled gate, so the two differ only in this flag.
        off.Enabled = false;
        // Has no trigger hooks, so the contact has to pass over it without trouble.
        gate.AddComponent<Receiver>();
        var hero = new GameObject("hero").AddComponent<SphereCollider>();

        // Sent by hand, so the test covers the delivery to behaviours without needing a physics
        // step.
        ScriptBehaviour.SendTrigger(gate, TriggerEvent.Enter, hero);
        ScriptBehaviour.SendTrigger(gate, TriggerEvent.Exit, hero);

        Assert.Equal(["enter hero", "exit hero"], on.Contacts);
        Assert.Empty(off.Contacts);
    }
}
