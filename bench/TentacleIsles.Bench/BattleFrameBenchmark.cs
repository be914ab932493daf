using System.Diagnostics;
using App;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Game;
using MainBattle;
using MainBattle._3d.Entity.Unit;
using MainBattle.Business;

namespace TentacleIsles.Bench;

/// <summary>
/// One headless frame of the launched battle: the director's per-frame work, the units, the hero, the camera and the
/// scenario's ad clock. The island-1 population as the game starts, and 500 monsters spread over every nest (the
/// grid keeps those of the far islands asleep). The hero stands untouchable, as after a respawn, so the frame stays
/// steady. Goals: 2 ms and 8 ms, no allocation once warm.
/// </summary>
[MemoryDiagnoser]
public class BattleFrameBenchmark
{
    private string? _home;
    private HeadlessHost? _host;

    /// <summary>0: the battle as launched; otherwise monsters are added over every nest up to this many.</summary>
    [Params(0, 500)]
    public int Monsters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Engine.Debug.ConsoleEnabled = false;
        Engine.Random.InitState(3);
        Application.Product = GameProduct.Info;
        _home = Path.Combine(Path.GetTempPath(), "ti-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_home);
        Environment.SetEnvironmentVariable(UserDataFolder.HomeVariable, _home);
        File.WriteAllText(Path.Combine(_home, "remote_config.json"), "{}");
        Platform.Plugin.DeviceBridge.SimCardRegion = "US";
        ScenarioRouter.Instance.CurrentScenario = null;
        _host = new HeadlessHost(content: GameContent.Register(new ContentRegistry()));
        GameStartup.Run();
        var wall = Stopwatch.StartNew();
        while (ScenarioRouter.Instance.CurrentScenario is not MainBattleScenario { TDDirector.MainHero: not null })
        {
            if (wall.Elapsed.TotalSeconds > 60)
            {
                throw new TimeoutException("no battle within 60 s");
            }

            _host.Step(1);
            Thread.Yield();
        }

        var director = ((MainBattleScenario)ScenarioRouter.Instance.CurrentScenario).TDDirector!;
        director.MainHero!.SuppressTargetingUntilControlMove();
        var nests = director.SceneEntityController!.MonsterNests;
        var present = director.CreatedUnits.Count(u => u is MainBattleMonsterEntityController);
        for (var i = 0; present + i < Monsters; i++)
        {
            var nest = nests[i % nests.Count];
            var row = nest.MonsterModels[0];
            var id = director.NextUnitIdInScenario;
            var monster = MainBattleManager.Instance.CreateMonster(ref id, row, nest.GetBirthPosition(row.PointType),
                nest.BirthRotation, director, nest);
            nest.RegisterAliveMonster(monster);
            director.AddCreatedUnit(monster);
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
        _host?.Dispose();
        if (_home is not null)
        {
            Directory.Delete(_home, recursive: true);
        }
    }

    [Benchmark]
    public int Frame()
    {
        _host!.Step(1, 1.0 / 60.0);
        return Time.FrameCount;
    }
}
