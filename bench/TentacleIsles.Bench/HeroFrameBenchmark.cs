using System.Numerics;
using BenchmarkDotNet.Attributes;
using Common.Business;
using Engine;
using Engine.Hosting;
using Game;
using Generated.DicData;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.Unit;
using ProtoBuf;
using TestSupport;

namespace TentacleIsles.Bench;

/// <summary>
/// One headless frame of the hero from its template fighting an immortal soldier with its hand axe and four tentacle
/// weapons that attack back to back (charge, curved strike, follow-through, return), with the hero's movement,
/// targeting and facing, the weapons' poses and the idle wiggles. Without the tentacle meshes (their rebuild has its
/// own benchmark) and with them. Goal for the hero's frame: 0.2 ms, no allocation once warm.
/// </summary>
[MemoryDiagnoser]
public class HeroFrameBenchmark
{
    private HeadlessHost? _host;
    private ScriptedBattle? _battle;
    private string? _home;

    [Params(false, true)]
    public bool Meshes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        Engine.Random.InitState(3);
        Application.Product = GameProduct.Info;
        _home = Directory.CreateTempSubdirectory("hero-bench-").FullName;
        Environment.SetEnvironmentVariable(UserDataFolder.HomeVariable, _home);
        _host = new HeadlessHost(content: GameContent.Register(new ContentRegistry()));
        MonsterNestEntityController.Rules = new ScriptedRespawnRules();
        using (var stream = typeof(GameDicData).Assembly.GetManifestResourceStream(
                   "GameStreamingAssets/Protos/GameDicData.bytes")!)
        {
            Manager.DicDataManager.Instance.Accept(Serializer.Deserialize<GameDicData>(stream));
        }

        Vip.VipManager.Instance.OnInit();
        var player = PlayerManager.Instance;
        player.OnInit();
        UnitWorld.Ground(10f);
        _battle = new ScriptedBattle { RecordHits = false, FixedDamage = 0 };
        var nest = UnitWorld.Nest(new Vector3(0f, 0f, 2f), Vector2.Zero);
        _battle.BindNest(nest);
        _battle.Spawn(nest, UnitWorld.Row(101, hp: 1000000, attack: 0, moveSpeed: 0.01f));
        var hero = player.CreateMainHero(Vector3.Zero, Quaternion.Identity, _battle)!;
        _battle.MainHero = hero;
        int[] weapons = [3, 4, 6, 9];
        for (var tentacle = 1; tentacle <= 4; tentacle++)
        {
            player.TryApplyMonsterReward("7_" + weapons[tentacle - 1], hero);
            player.TryUnlockMainHeroWeaponSlot(tentacle + 1);
            hero.TryEquipTentacleWeapon(tentacle, weapons[tentacle - 1]);
        }

        foreach (var mesh in hero.GetComponentsInChildren<SpiralRootTentacle>(true))
        {
            mesh.Enabled = Meshes;
        }

        MainBattle._3d.Particle.MainBattleParticlePool.PrewarmReleaseAndHitParticles();
        var tentacleHits = 0;
        _battle.Attacked += (_, context, _) => tentacleHits += context.WeaponIndex >= 2 ? 1 : 0;
        for (var i = 0; i < 600; i++)
        {
            Frame();
        }

        if (tentacleHits < 20 || hero.UnitEntity!.WeaponControllers.Count != 4)
        {
            throw new InvalidOperationException("the four tentacles are not fighting: " + tentacleHits + " hits");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        MonsterNestEntityController.Rules = MainBattleRespawnRules.Shared;
        _host?.Dispose();
        Environment.SetEnvironmentVariable(UserDataFolder.HomeVariable, null);
        if (_home is not null)
        {
            Directory.Delete(_home, true);
        }
    }

    [Benchmark]
    public int Frame()
    {
        _host!.Step(1, 1.0 / 60.0);
        _battle!.Tick();
        return _battle.BattleUnits.Count;
    }
}
