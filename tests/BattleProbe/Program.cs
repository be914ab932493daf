using System.Globalization;
using System.Numerics;
using App;
using Engine;
using Engine.Raylib;
using Game;
using MainBattle;
using MainBattle._3d.Entity.Unit;
using MainBattle.Business;
using Manager;

namespace BattleProbe;

/// <summary>
/// The game launched in a window into its battle. "--scene island1" stands the hero beside the beach soldiers once the battle is ready; "--scene gate" stands the hero on the bridge past the gate and unlocks island 2, so the gate is presented and
/// opens; "--scene respawn" fells the hero, which is reborn on the respawn point and heals there. The run ends a moment after that (a few seconds into the battle); the last frame is saved; the probe prints the hero's screen position (HERO_X, HERO_Y), the monsters in
/// view (MONSTERS_IN_VIEW), GATE_OPEN, RECOVERY (the hero's recovery glow on), and the mean frame time of the battle in milliseconds (FRAME_MS).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        var shot = Arg(args, "--screenshot") ?? "battle.png";
        var scene = Arg(args, "--scene") ?? "island1";
        var frames = int.Parse(Arg(args, "--frames") ?? "100000", CultureInfo.InvariantCulture);
        Application.Product = GameProduct.Info;
        GameContent.Register(ContentRegistry.Current);
        RaylibDrawing? drawing = null;
        Script? script = null;
        var result = RaylibHost.Run(new RaylibHostOptions
        {
            Title = "BattleProbe",
            Width = 392,
            Height = 825,
            Resizable = false,
            Sound = false,
            FrameLimit = frames,
            ScreenshotPath = shot,
            CreateRenderer = () => (drawing = new RaylibDrawing()).Renderer,
            Booted = () =>
            {
                Application.RunInBackground = true;
                GameStartup.Run();
                var go = new GameObject("BattleProbeScript");
                EngineObject.DontDestroyOnLoad(go);
                script = go.AddComponent<Script>();
                script.Mode = scene;
            },
            AfterLastFrame = _ => script?.Report(),
        });
        drawing?.Dispose();
        if (!result.ScreenshotSaved)
        {
            Console.Error.WriteLine("ERROR screenshot not saved");
            return 3;
        }

        return script is { Ready: true } ? 0 : 2;
    }

    private static string? Arg(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}

internal sealed class Script : ScriptBehaviour
{
    private double _readyAt = -1;
    private double _frameTime;
    private int _frames;
    private bool _unlocked;
    private int _presentedFrames;

    public string Mode { get; set; } = "island1";

    public bool Ready => _readyAt >= 0;

    private static MainBattleScenario? Battle => ScenarioRouter.Instance.CurrentScenario as MainBattleScenario;

    protected override void Update()
    {
        var hero = Battle?.TDDirector?.MainHero;
        if (hero is null)
        {
            return;
        }

        var now = Time.UnscaledTimeAsDouble;
        if (_readyAt < 0)
        {
            _readyAt = now;
            if (Mode == "island1")
            {
                // beside the beach soldiers, so the fight is in view below the map
                Place(hero, new Vector3(-3.5f, 0f, 5.5f));
            }
            else if (Mode == "gate")
            {
                // the hero waits on the far side of the gate, so the opened doors show below it
                Place(hero, new Vector3(-0.5f, 0f, -23.5f));
                // untouchable, as after a respawn, while the brutes of island 2 look on
                hero.SuppressTargetingUntilControlMove();
            }
            else if (Mode == "respawn")
            {
                // the player moves, falls, and is reborn on the respawn point with 1 HP, where it heals
                hero.SetMoveInput(new Vector2(0.5f, 0f));
                hero.StopControlMove();
                hero.TakeDamage(hero.UnitModel!.MaxHp * 10);
            }
        }

        if (now - _readyAt > 1.0)
        {
            _frameTime += Time.UnscaledDeltaTime;
            _frames++;
        }

        // enough of the battle for the frame-time figure, and for the gate its whole presentation: then the picture
        // is taken; a busy machine only takes more frames to get here (--frames caps the run)
        var gate = Battle!.TDDirector!.SceneEntityController?.IslandGates.FirstOrDefault(g => g.IslandAId == 1 && g.IslandBId == 2);
        var presented = Mode switch
        {
            "gate" => _unlocked && gate is { IsOpen: true } && Battle.GateUnlockPresentation is not { IsPresenting: true },
            // the picture while the reborn hero heals, before it is whole again
            "respawn" => hero.IsHeroRespawnRecoveryActive,
            _ => true,
        };
        if (presented && (Mode == "respawn" || now - _readyAt > 4.0))
        {
            _presentedFrames++;
            if (_presentedFrames > (Mode == "respawn" ? 15 : 30))
            {
                Application.Quit();
            }
        }

        if (Mode == "gate" && !_unlocked && now - _readyAt > 1.5)
        {
            // the shore's elite and boss fall to one blow; the boss's first kill opens island 2
            _unlocked = true;
            foreach (var unit in Battle!.TDDirector!.CreatedUnits.ToArray())
            {
                if (unit is MainBattleMonsterEntityController { Monster.Id: 111 or 112 } m)
                {
                    Battle.TDDirector.AttackArrive(hero, new MainBattle.Model.MainBattleAttackContext(
                        MainBattleAttackType.Hammer, 1, 1e12, true), m);
                }
            }
        }
    }

    private static void Place(MainBattleHeroEntityController hero, Vector3 at)
    {
        if (hero.Agent is { } agent)
        {
            agent.Warp(at);
        }
        else
        {
            hero.Transform.Position = at;
        }
    }

    public void Report()
    {
        var director = Battle?.TDDirector;
        var hero = director?.MainHero;
        var camera = CameraManager.Instance.MainCamera;
        if (hero is not null)
        {
            var at = camera.WorldToScreenPoint(hero.Position + new Vector3(0f, 0.6f, 0f));
            Console.WriteLine($"HERO_X {at.X.ToString("0", CultureInfo.InvariantCulture)}");
            Console.WriteLine($"HERO_Y {at.Y.ToString("0", CultureInfo.InvariantCulture)}");
        }

        var inView = 0;
        foreach (var unit in director?.CreatedUnits ?? [])
        {
            if (unit is MainBattleMonsterEntityController m && m.GameObject.ActiveInHierarchy)
            {
                var p = camera.WorldToScreenPoint(m.Position);
                if (p.Z > 0 && p.X >= 0 && p.X < Screen.Width && p.Y >= 0 && p.Y < Screen.Height)
                {
                    inView++;
                }
            }
        }

        Console.WriteLine($"MONSTERS_IN_VIEW {inView}");
        var gate = director?.SceneEntityController?.IslandGates.FirstOrDefault(g => g.IslandAId == 1 && g.IslandBId == 2);
        Console.WriteLine($"GATE_OPEN {(gate is { IsOpen: true } ? 1 : 0)}");
        Console.WriteLine($"RECOVERY {(hero is { IsHeroRespawnRecoveryActive: true } ? 1 : 0)}");
        Console.WriteLine($"FRAME_MS {(_frames > 0 ? _frameTime * 1000.0 / _frames : 0).ToString("0.00", CultureInfo.InvariantCulture)}");
    }
}
