using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Game;
using MainBattle;
using MainBattle._3d.Entity.Nest;
using MainBattle.Model;
using TestSupport;

namespace TentacleIsles.Bench;

/// <summary>
/// One headless frame of the battle's unit layer: pooled monsters from the game's templates wandering their nests,
/// some chasing and attacking a hero standing among them, with their animators, event clocks, agents and the
/// battle's regeneration and respawn ticks. Island 1's population (10 monsters at six nests) and a crowd of 500
/// (50 nests of 10). Goals: 1 ms and 5 ms, no allocation once warm.
/// </summary>
[MemoryDiagnoser]
public class UnitLayerBenchmark
{
    private HeadlessHost? _host;
    private ScriptedBattle? _battle;

    [Params(10, 500)]
    public int Monsters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        Engine.Random.InitState(3);
        _host = new HeadlessHost(content: GameContent.Register(new ContentRegistry()));
        MonsterNestEntityController.Rules = new ScriptedRespawnRules();
        _battle = new ScriptedBattle { RecordHits = false };
        if (Monsters <= 10)
        {
            IslandOne(_battle);
        }
        else
        {
            Crowd(_battle, Monsters);
        }

        // long enough for every agent to have planned, walked, paused and wandered again
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        MonsterNestEntityController.Rules = MainBattleRespawnRules.Shared;
        _host?.Dispose();
    }

    [Benchmark]
    public int Frame()
    {
        _host!.Step(1, 1.0 / 60.0);
        _battle!.Tick();
        return _battle.BattleUnits.Count;
    }

    private static void IslandOne(ScriptedBattle battle)
    {
        UnitWorld.Ground(20f);
        var beach = Nest(battle, new Vector3(-6f, 0f, 4f), 4f, 1);
        var dunes = Nest(battle, new Vector3(6f, 0f, 4f), 4f, 2);
        var tree = Nest(battle, new Vector3(0f, 0f, 8f), 0f, 3);
        var rocks = Nest(battle, new Vector3(-8f, 0f, -6f), 4f, 4);
        var elite = Nest(battle, new Vector3(8f, 0f, -6f), 4f, 5);
        var boss = Nest(battle, new Vector3(0f, 0f, -12f), 5f, 6);
        for (var i = 0; i < 3; i++)
        {
            battle.Spawn(beach, UnitWorld.Row(101 + i, "monster_soldier_001", hp: 400));
            battle.Spawn(dunes, UnitWorld.Row(104 + i, "monster_soldier_002", hp: 600, pointId: 2));
        }

        battle.Spawn(tree, UnitWorld.Row(107, "resource_tree_001", MainBattlePointType.ResourcePoint, attack: -1,
            moveSpeed: 0f, pointId: 3));
        battle.Spawn(rocks, UnitWorld.Row(108, "monster_soldier_003", pointId: 4));
        battle.Spawn(elite, UnitWorld.Row(111, "monster_elitesoldier_001", MainBattlePointType.EliteMonster,
            pointId: 5));
        battle.Spawn(boss, UnitWorld.Row(112, "monster_boss_001", MainBattlePointType.OrangeIconBoss, pointId: 6));
        // the hero stands by the beach group: three fight it, the rest go about their nests
        UnitWorld.Hero(battle, new Vector3(-6f, 0f, 4f), hp: int.MaxValue);
    }

    private static void Crowd(ScriptedBattle battle, int count)
    {
        UnitWorld.Ground(60f);
        var nests = count / 10;
        var id = 1000;
        for (var n = 0; n < nests; n++)
        {
            var at = new Vector3(((n % 10) * 11f) - 50f, 0f, ((n / 10) * 11f) - 25f);
            var nest = Nest(battle, at, 6f, n + 1);
            for (var i = 0; i < 10; i++)
            {
                battle.Spawn(nest, UnitWorld.Row(id++, "monster_soldier_00" + ((n % 9) + 1), hp: 400, pointId: n + 1));
            }
        }

        UnitWorld.Hero(battle, new Vector3(-50f, 0f, -25f), hp: int.MaxValue);
    }

    private static MonsterNestEntityController Nest(ScriptedBattle battle, Vector3 at, float size, int point)
    {
        var nest = UnitWorld.Nest(at, new Vector2(size, size), point);
        battle.BindNest(nest);
        return nest;
    }
}
