using System.Numerics;
using BenchmarkDotNet.Attributes;
using Common.UI;
using Engine;
using Engine.Hosting;
using Game;
using MainBattle;
using MainBattle._3d.Entity.Unit;
using MainBattle._3d.Entity.World;
using MainBattle.Business;
using MainBattle.Model;
using MainBattle.UI;
using ZamoUtils;

namespace TentacleIsles.Bench;

/// <summary>
/// One headless frame of the battle HUD in a busy fight: five damage readouts popping in and holding, four
/// damage-taken and four reward lines rising and fading, the weapon-up and island banners playing, and the mini-map
/// following a walking hero. Each iteration of 60 frames starts with the hits shown again (outside the measurement).
/// Goal: 0.5 ms and no allocation per frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(60)]
public class HudFrameBenchmark
{
    private static readonly IReadOnlyList<MainBattleAttackType> Weak = [MainBattleAttackType.Axe];

    private HeadlessHost? _host;
    private MainBattleMainViewController? _hud;
    private MainBattleHeroEntityController? _hero;
    private float _angle;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost(content: GameContent.Register(new ContentRegistry()));
        UIRootManager.Instance.Init();
        _hud = MainBattleMainViewController.Show(UIRootManager.Instance.GetLayer(UILayer.Common));
        _hero = new GameObject("Hero").AddComponent<MainBattleHeroEntityController>();
        var a = new GameObject("A").Transform;
        a.Position = new Vector3(-20f, 0f, -20f);
        var b = new GameObject("B").Transform;
        b.Position = new Vector3(20f, 0f, 20f);
        var gate = new GameObject("Gate").AddComponent<IslandGateEntityController>();
        var scene = new GameObject("Scene").AddComponent<MainBattleSceneEntityController>();
        scene.Configure(new GameObject("Spring").AddComponent<HeroRespawnPointEntityController>(), a, b, [], [gate]);
        _hud!.BindMiniMap(_hero, scene);
        for (var i = 0; i < 120; i++)
        {
            Show();
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [IterationSetup]
    public void Show()
    {
        var hud = _hud!;
        for (var w = 1; w <= 5; w++)
        {
            hud.ShowHeroCauseDamage(new HeroCauseDamageInfo(w, new HugeNumber(1234 * w), MainBattleAttackType.Axe, w == 1,
                Weak, null, null, null));
        }

        for (var i = 0; i < 4; i++)
        {
            hud.ShowHeroTakeDamage(new HeroTakeDamageInfo(new HugeNumber(30 + i), i == 2));
            hud.ShowMonsterReward(new MainBattleReward(MainBattleRewardType.MaxHp, new HugeNumber(5 + i), 0));
        }
    }

    [Benchmark]
    public void Frame()
    {
        _angle += 0.02f;
        _hero!.Transform.Position = new Vector3(MathF.Cos(_angle) * 8f, 0f, MathF.Sin(_angle) * 8f);
        _host!.Step(1, 1.0 / 60.0);
    }
}
