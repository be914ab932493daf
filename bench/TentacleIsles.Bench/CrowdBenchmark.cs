using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Navigation;
using MainBattle._3d.Entity.Unit;
using MainBattle;

namespace TentacleIsles.Bench;

/// <summary>
/// A crowd around the hero, at 100, 500 and 2,000 monsters. <see cref="Agents"/>: the navigation step alone, the
/// agents wandering a disc as tightly packed as a swarmed beach, bumping into each other and keeping apart; its cost
/// should grow with the crowd, not with its square (goals 1 ms at 500, 4 ms at 2,000). <see cref="Battle"/>: one
/// headless frame of the launched battle with every monster added to the nests of the hero's own island, so all of
/// them are awake. <see cref="Piled"/>: the navigation step alone in that same battle, the monsters piled on their
/// nests as the game leaves them, each sent to a new wander point around its nest on arrival as the game would
/// (held to the same goals as the disc). None may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class CrowdBenchmark
{
    private readonly List<NavMeshAgent> _agents = [];
    private readonly List<MainBattleMonsterEntityController> _walkers = [];
    private LaunchedBattle? _battle;
    private HeadlessHost? _host;
    private System.Random _random = new(7);
    private float _disc;

    [Params(100, 500, 2000)]
    public int Monsters { get; set; }

    [GlobalSetup(Target = nameof(Agents))]
    public void SetupAgents()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost();
        _random = new System.Random(7);
        // about one monster a square metre, as many as crowd the hero's beach
        _disc = MathF.Sqrt(Monsters / MathF.PI);
        var ground = new GameObject("ground").AddComponent<NavSurface>();
        ground.AddRect(new Vector2(-_disc - 4f), new Vector2(_disc + 4f));
        for (var i = 0; i < Monsters; i++)
        {
            var go = new GameObject("monster " + i);
            go.Transform.Position = InDisc();
            var agent = go.AddComponent<NavMeshAgent>();
            agent.Speed = 2.5f;
            agent.Radius = 0.4f;
            agent.AvoidancePriority = 50;
            _agents.Add(agent);
        }

        // long enough for every agent to have walked, arrived and set out again
        for (var f = 0; f < 300; f++)
        {
            Agents();
        }
    }

    [GlobalSetup(Target = nameof(Battle))]
    public void SetupBattle() => LaunchPiled(walkersOnly: false);

    [GlobalSetup(Target = nameof(Piled))]
    public void SetupPiled()
    {
        LaunchPiled(walkersOnly: true);
        foreach (var unit in _battle!.Director.CreatedUnits)
        {
            if (unit is MainBattleMonsterEntityController { Agent.IsActiveAndEnabled: true } monster)
            {
                _walkers.Add(monster);
            }
        }

        for (var i = 0; i < 300; i++)
        {
            Piled();
        }
    }

    /// <param name="walkersOnly">Skip the nests of standing resource points, so every monster added walks.</param>
    private void LaunchPiled(bool walkersOnly)
    {
        _battle = new LaunchedBattle();
        _battle.FillNests(LaunchedBattle.NearestNests(_battle.Director, walkersOnly), Monsters);

        // long enough for every agent to have planned, walked, paused and wandered again
        for (var i = 0; i < 600; i++)
        {
            Battle();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _battle?.Dispose();
        _battle = null;
        _host?.Dispose();
        _host = null;
        _agents.Clear();
        _walkers.Clear();
    }

    [Benchmark]
    public void Agents()
    {
        for (var i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (!a.PathPending && a.RemainingDistance <= 0.5f)
            {
                a.SetDestination(InDisc());
            }
        }

        _host!.Step(1, 1.0 / 60.0);
    }

    [Benchmark]
    public int Battle() => _battle!.Frame();

    [Benchmark]
    public void Piled()
    {
        for (var i = 0; i < _walkers.Count; i++)
        {
            var monster = _walkers[i];
            if (monster.HasArrived(0.5f) && monster.TryGetWanderDestination(out var destination))
            {
                monster.Agent!.SetDestination(destination);
            }
        }

        // the frame's other phases stand still: the last frame's time step is walked again
        PlayerLoop.Run(PlayerLoopPhase.Navigation);
    }

    private Vector3 InDisc()
    {
        var angle = _random.NextSingle() * MathF.Tau;
        var r = _disc * MathF.Sqrt(_random.NextSingle());
        return new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r);
    }
}
