using System.Diagnostics;
using App;
using Engine;
using Engine.Hosting;
using Game;
using MainBattle;
using MainBattle._3d;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.Unit;
using MainBattle.Business;

namespace TentacleIsles.Bench;

/// <summary>
/// The battle launched headless through the game's own start-up, in a throw-away home folder, with the hero
/// standing untouchable (as after a respawn) so the frames stay steady.
/// </summary>
internal sealed class LaunchedBattle : IDisposable
{
    private readonly string _home;
    private readonly HeadlessHost _host;

    public LaunchedBattle()
    {
        Engine.Random.InitState(3);
        _home = FreshInstall();
        GameManager.StartupTimeLimitSeconds = 1e6f;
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

        Director = ((MainBattleScenario)ScenarioRouter.Instance.CurrentScenario).TDDirector!;
        Director.MainHero!.SuppressTargetingUntilControlMove();
    }

    public MainBattleTDDirector Director { get; }

    /// <summary>A fresh install's home folder, set for the game to use; answers its path.</summary>
    public static string FreshInstall()
    {
        Engine.Debug.ConsoleEnabled = false;
        Application.Product = GameProduct.Info;
        var home = Path.Combine(Path.GetTempPath(), "ti-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        Environment.SetEnvironmentVariable(UserDataFolder.HomeVariable, home);
        File.WriteAllText(Path.Combine(home, "remote_config.json"), "{}");
        // outside the consent regions: a form nobody answers would hold the launch
        Platform.Plugin.DeviceBridge.SimCardRegion = "US";
        ScenarioRouter.Instance.CurrentScenario = null;
        return home;
    }

    /// <summary>
    /// The six nests nearest the hero, where a swarm piles up; with <paramref name="walkersOnly"/> not those of
    /// standing resource points, so every monster added walks.
    /// </summary>
    public static List<MonsterNestEntityController> NearestNests(MainBattleTDDirector director, bool walkersOnly)
    {
        var hero = director.MainHero!.Transform.Position;
        return director.SceneEntityController!.MonsterNests
            .Where(n => !walkersOnly || n.MonsterModels[0].PointType != MainBattlePointType.ResourcePoint)
            .OrderBy(n => System.Numerics.Vector3.Distance(n.BirthPosition, hero))
            .Take(6)
            .ToList();
    }

    /// <summary>Adds <paramref name="count"/> monsters, one per nest in turn.</summary>
    public static void AddMonsters(MainBattleTDDirector director, IReadOnlyList<MonsterNestEntityController> nests, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var nest = nests[i % nests.Count];
            var row = nest.MonsterModels[0];
            var id = director.NextUnitIdInScenario;
            var monster = MainBattleManager.Instance.CreateMonster(ref id, row, nest.GetBirthPosition(row.PointType),
                nest.BirthRotation, director, nest);
            nest.RegisterAliveMonster(monster);
            director.AddCreatedUnit(monster);
        }
    }

    /// <summary>Adds monsters, one per nest in turn, until the battle holds <paramref name="total"/>.</summary>
    public void FillNests(IReadOnlyList<MonsterNestEntityController> nests, int total) =>
        AddMonsters(Director, nests, total - Director.CreatedUnits.Count(u => u is MainBattleMonsterEntityController));

    public int Frame()
    {
        _host.Step(1, 1.0 / 60.0);
        return Time.FrameCount;
    }

    public void Dispose()
    {
        _host.Dispose();
        GameManager.StartupTimeLimitSeconds = 60f;
        Directory.Delete(_home, recursive: true);
    }
}
