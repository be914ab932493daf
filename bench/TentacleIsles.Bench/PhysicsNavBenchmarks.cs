/*
 * Times a physics trigger step, a navigation frame and a pair of navmesh lookups over two separate
 * scenes. Each setup method names the benchmarks it serves, so the bodies list is filled only for
 * TriggerStep and the agents list only for the other two. Both scenes live in the one host field,
 * and stepping that host is what runs the physics or the agents. Each setup ends by calling its
 * own benchmark method in a loop, so the measured calls start from a scene already in motion.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Physics;

namespace TentacleIsles.Bench;

/// <summary>
/// One fixed step's trigger pass over 200 colliders (100 trigger volumes, 100 moving bodies), and one frame of 50
/// agents walking back and forth across an island with walls. Neither may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class PhysicsNavBenchmarks
{
    private readonly List<NavMeshAgent> _agents = [];
    private readonly List<Transform> _bodies = [];
    private HeadlessHost? _host;
    private int _frame;

    [GlobalSetup(Target = nameof(TriggerStep))]
    public void SetupTriggers()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost();
        for (var i = 0; i < 100; i++)
        {
            var volume = new GameObject("volume " + i);
            // Integer arithmetic lays the volumes out as a 10 by 10 grid with a spacing of 3;
            // number 47, for example, stands at X 21, Z 12.
            volume.Transform.Position = new Vector3(i % 10 * 3f, 0f, i / 10 * 3f);
            volume.Transform.Rotation = QuaternionX.Euler(0f, i * 7f, 0f);
            var box = volume.AddComponent<BoxCollider>();
            box.Size = new Vector3(2f, 2f, 1f);
            box.IsTrigger = true;

            var body = new GameObject("body " + i);
            body.AddComponent<Rigidbody>().IsKinematic = true;
            if (i % 2 == 0)
            {
                body.AddComponent<SphereCollider>();
            }
            else
            {
                body.AddComponent<CapsuleCollider>();
            }

            _bodies.Add(body.Transform);
        }

        // 200 steps match the modulo in TriggerStep, so each body has been through its whole sweep
        // once before measuring starts.
        for (var f = 0; f < 200; f++)
        {
            TriggerStep();
        }
    }

    [Benchmark]
    public void TriggerStep()
    {
        // bodies sweep across the volumes so contacts keep entering and leaving
        _frame++;
        for (var i = 0; i < _bodies.Count; i++)
        {
            // X climbs from 0 to 29.85 in steps of 0.15, then jumps back to 0. The factor 13
            // staggers the bodies: in frame 1, body 0 is at 0.15 and body 1 at 14 * 0.15 = 2.1.
            var t = (_frame + i * 13) % 200 * 0.15f;
            _bodies[i].Position = new Vector3(t, 0f, i % 10 * 3f + 0.5f);
        }

        _host!.Step(1, 0.02);
    }

    [GlobalSetup(Targets = [nameof(AgentFrame), nameof(SampleSafe)])]
    public void SetupAgents()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost();
        var ground = new GameObject("ground").AddComponent<NavSurface>();
        ground.AddRect(Vector2.Zero, new Vector2(60f, 40f));
        for (var w = 0; w < 4; w++)
        {
            var x = 10f + w * 12f;
            // The opening alternates between Z 28 to 32 and Z 0 to 4, so an agent crossing the
            // island has to weave from wall to wall. For the odd walls the first blocker runs from
            // Z 0 to 0 and has no depth.
            var gapZ = w % 2 == 0 ? 30f : 2f;
            ground.AddBlockerRect(new Vector2(x, 0f), new Vector2(x + 1f, gapZ - 2f));
            ground.AddBlockerRect(new Vector2(x, gapZ + 2f), new Vector2(x + 1f, 40f));
        }

        for (var i = 0; i < 50; i++)
        {
            var go = new GameObject("agent " + i);
            go.Transform.Position = new Vector3(2f + i % 5, 0f, 2f + i / 5 * 3.5f);
            var agent = go.AddComponent<NavMeshAgent>();
            agent.Speed = 4f;
            agent.AvoidancePriority = 10 + i;
            _agents.Add(agent);
        }

        for (var f = 0; f < 600; f++)
        {
            AgentFrame();
        }
    }

    [Benchmark]
    public void AgentFrame()
    {
        for (var i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            // A new destination is given only on arrival; while a path is still pending the
            // remaining distance doesn't yet describe the new trip, so the agent is left alone.
            if (!a.PathPending && a.RemainingDistance <= 0.35f)
            {
                // The half the agent stands in picks the opposite end as its goal, which keeps it
                // crossing all four walls. Z depends on the index, from 2 to 36.2, so ten goals
                // are shared by fifty agents.
                var east = a.Transform.Position.X < 30f;
                a.SetDestination(new Vector3(east ? 57f : 2f, 0f, 2f + i % 10 * 3.8f));
            }
        }

        _host!.Step(1, 1.0 / 60.0);
    }

    [Benchmark]
    public bool SampleSafe()
    {
        // the hero's per-step lookup: near the mesh the small radius answers; far off, the large one
        var near = NavMesh.SamplePosition(new Vector3(62f, 0f, 20f), out _, 8f, NavMesh.AllAreas);
        // X 110 lies 50 beyond the ground's edge at 60, so radius 8 finds nothing and the search
        // goes on to radius 100. One call therefore costs three lookups.
        var far = NavMesh.SamplePosition(new Vector3(110f, 0f, 20f), out _, 8f, NavMesh.AllAreas)
            || NavMesh.SamplePosition(new Vector3(110f, 0f, 20f), out _, 100f, NavMesh.AllAreas);
        return near && far;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        _agents.Clear();
        _bodies.Clear();
    }
}
