/*
 * Drives the engine's trigger messages through a headless host and checks which enter, stay and
 * exit calls scripts receive. Gate builds a trigger box without a body and Hero a sphere with an
 * optional kinematic body; the Contacts script on both writes its messages as text to a log. A
 * test builds its scene, advances the host by steps or until a condition holds, then compares the
 * logs. xUnit creates a new instance of the class for each test case, so each has its own host,
 * disposed afterwards.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public sealed class Contacts : ScriptBehaviour
    {
        public List<string> Log = [];

        protected override void OnTriggerEnter(Collider other) => Log.Add("enter " + other.Name);

        protected override void OnTriggerStay(Collider other) => Log.Add("stay " + other.Name);

        protected override void OnTriggerExit(Collider other) => Log.Add("exit " + other.Name);
    }

    /// <summary>Moves its object along X each fixed step, before the trigger pass of that step.</summary>
    public sealed class Mover : ScriptBehaviour
    {
        public float Step = 0.5f;
        public int Steps;

        protected override void FixedUpdate()
        {
            Steps++;
            Transform.Position += new Vector3(Step, 0, 0);
        }
    }

    /// <summary>
    /// The box is 2 wide and centred on the origin, so it spans -1 to 1 on each axis. It has no
    /// Rigidbody, so a contact needs one on the other side.
    /// </summary>
    private static Contacts Gate()
    {
        var go = new GameObject("gate");
        go.AddComponent<BoxCollider>().Size = new Vector3(2f);
        go.GetComponent<BoxCollider>()!.IsTrigger = true;
        return go.AddComponent<Contacts>();
    }

    private static GameObject Hero(float x, bool body = true)
    {
        var go = new GameObject("hero");
        go.Transform.Position = new Vector3(x, 0, 0);
        go.AddComponent<SphereCollider>();
        if (body)
        {
            go.AddComponent<Rigidbody>().IsKinematic = true;
        }

        go.AddComponent<Contacts>();
        return go;
    }

    /// <summary>
    /// Builds the whole log of one pass: the first touching step gives an enter, the next ones a
    /// stay each, and the first step apart gives the exit.
    /// </summary>
    private static string[] Expected(string other, int stays) =>
        [$"enter {other}", .. Enumerable.Repeat($"stay {other}", stays), $"exit {other}"];

    [Fact]
    public void A_body_moving_through_a_trigger_enters_stays_and_exits_on_both_sides()
    {
        var gate = Gate();
        var hero = Hero(-3f);
        var mover = hero.AddComponent<Mover>();

        // Sixteen steps of 0.5 carry the hero from -3 to 5, well past the gate, so the exit is in
        // the log before it is compared.
        _host.RunUntil(() => mover.Steps >= 16, 200);

        // centre -1.5 first touches the box [-1, 1]; at 2 it has left
        Assert.Equal(Expected("hero", 6), gate.Log);
        // The six stays are at centres -1, -0.5, 0, 0.5, 1 and 1.5; merely touching at 1.5 still
        // counts as contact.
        Assert.Equal(Expected("gate", 6), hero.GetComponent<Contacts>()!.Log);
    }

    [Fact]
    public void The_body_on_a_parent_hears_its_child_colliders_contacts()
    {
        var gate = Gate();
        var hero = new GameObject("hero");
        hero.AddComponent<Rigidbody>().IsKinematic = true;
        var heroContacts = hero.AddComponent<Contacts>();
        var foot = new GameObject("foot");
        foot.Transform.SetParent(hero.Transform, false);
        foot.AddComponent<SphereCollider>();

        _host.Step(3);

        // The parent has the body and script but no collider. Its log names the gate, while the
        // gate is told of the child that holds the collider, not of the parent.
        Assert.Equal("enter gate", heroContacts.Log[0]);
        Assert.Equal("enter foot", gate.Log[0]);
    }

    [Fact]
    public void Nothing_happens_without_a_body_or_a_trigger()
    {
        var gate = Gate();
        var walker = Hero(0f, body: false);
        var solid = new GameObject("solid");
        solid.AddComponent<BoxCollider>();
        solid.AddComponent<Rigidbody>();
        var solidContacts = solid.AddComponent<Contacts>();

        _host.Step(5);

        // Distinct folds the repeated stays into one, so the result doesn't depend on how many
        // steps the contact lasted.
        Assert.Equal(["enter solid", "stay solid"], gate.Log.Distinct());
        // neither side has a body, or neither side is a trigger
        Assert.Empty(walker.GetComponent<Contacts>()!.Log);
        Assert.DoesNotContain(solidContacts.Log, l => l.Contains("hero"));
    }

    [Fact]
    public void Paused_time_runs_no_trigger_pass()
    {
        var gate = Gate();
        Time.TimeScale = 0f;
        Hero(0f);

        _host.Step(10);
        Assert.Empty(gate.Log);

        // The hero has been inside all along, so the first pass after time resumes must report a
        // plain enter.
        Time.TimeScale = 1f;
        _host.RunUntil(() => gate.Log.Count > 0, 10);
        Assert.Equal("enter hero", gate.Log[0]);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_contact_ended_by_switching_off_reports_no_exit(string how)
    {
        var gate = Gate();
        var hero = Hero(0f);
        _host.RunUntil(() => gate.Log.Count > 0, 10);

        switch (how)
        {
            case "disable":
                hero.GetComponent<SphereCollider>()!.Enabled = false;
                break;
            case "deactivate":
                hero.SetActive(false);
                break;
            default:
                EngineObject.Destroy(hero);
                break;
        }

        // The enter logged before the switch is dropped, so an empty log afterwards proves that
        // neither a stay nor an exit came.
        gate.Log.Clear();
        _host.Step(5);
        Assert.Empty(gate.Log);

        if (how == "disable")
        {
            // back on while still inside: a fresh contact
            hero.GetComponent<SphereCollider>()!.Enabled = true;
            _host.RunUntil(() => gate.Log.Count > 0, 10);
            Assert.Equal("enter hero", gate.Log[0]);
        }
    }

    [Fact]
    public void Switching_off_and_on_between_steps_starts_a_new_contact()
    {
        var gate = Gate();
        var hero = Hero(0f);
        // Waiting for two entries means the contact is past its enter, so a surviving contact
        // would next log a stay.
        _host.RunUntil(() => gate.Log.Count > 1, 10);
        gate.Log.Clear();

        hero.SetActive(false);
        hero.SetActive(true);
        _host.RunUntil(() => gate.Log.Count > 0, 10);

        Assert.Equal("enter hero", gate.Log[0]);
    }
}
