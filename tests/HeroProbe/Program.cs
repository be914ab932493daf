using System.Globalization;
using System.Numerics;
using Common.Business;
using Engine;
using Engine.Content;
using Engine.InputSystem;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Game;
using Generated.DicData;
using MainBattle;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.Unit;
using MainBattle._3d.Particle;
using MainBattle.Model;
using ProtoBuf;
using TestSupport;

namespace HeroProbe;

/// <summary>
/// The hero from its template with a hand axe and four tentacle weapons, walking where the pointer drags (a held
/// left button; without one a scripted drag walks it into a group of soldiers) and fighting them: hand swings,
/// curved tentacle strikes with follow-through, dying soldiers swallowed by the devour tentacle. Saves a screenshot
/// mid-fight (the clock stops once the hand has hit and two tentacles lash after 5 s; the run ends a few frames
/// later, --frames caps it) and prints WALKED metres, HAND_HITS,
/// TENTACLE_HITS, FOLLOW_THROUGHS, DEVOURED, ATTACKING (tentacles
/// attacking in the last frame) and TENTACLE_PIXELS (tentacle-coloured pixels in the picture).
/// </summary>
internal static class Program
{
    public static readonly Color32 GroundColor = new(92, 150, 70, 255);

    private static int Main(string[] args)
    {
        var shot = args.Length >= 2 && args[0] == "--screenshot" ? args[1] : "hero.png";
        var frames = args.Length >= 4 && args[2] == "--frames" ? int.Parse(args[3], CultureInfo.InvariantCulture) : 420;
        Application.Product = GameProduct.Info;
        ContentRegistry.Current = GameContent.Register(new ContentRegistry());
        RaylibRenderer? renderer = null;
        Fight? fight = null;
        try
        {
            var result = RaylibHost.Run(new RaylibHostOptions
            {
                Width = 480,
                Height = 720,
                Title = "HeroProbe",
                Resizable = false,
                Sound = false,
                FrameLimit = frames,
                ScreenshotPath = shot,
                CreateRenderer = () => renderer = new RaylibRenderer(),
                Booted = () => fight = Build(),
                AfterLastFrame = _ => fight!.Report(renderer!),
            });
            if (!result.ScreenshotSaved)
            {
                Console.Error.WriteLine("ERROR screenshot not saved");
                return 3;
            }

            return 0;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("ERROR " + e.Message);
            return 2;
        }
    }

    private static Fight Build()
    {
        Application.RunInBackground = true;
        Debug.ConsoleEnabled = false;
        Engine.Random.InitState(3);
        MonsterNestEntityController.Rules = new ScriptedRespawnRules();
        using (var stream = typeof(GameDicData).Assembly.GetManifestResourceStream(
                   "GameStreamingAssets/Protos/GameDicData.bytes")!)
        {
            Manager.DicDataManager.Instance.Accept(Serializer.Deserialize<GameDicData>(stream));
        }

        Vip.VipManager.Instance.OnInit();
        var player = PlayerManager.Instance;
        player.OnInit();

        var lit = new Material(Shader.Find(Shader.LitName)!) { Color = Color.White };
        var ground = new GameObject("Ground");
        ground.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Plane(40f, 40f, 1, 1, GroundColor);
        ground.AddComponent<MeshRenderer>().SharedMaterial = lit;
        UnitWorld.Ground(15f);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.92f, 1f);
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(55f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f, 1f);
        light.Intensity = 0.85f;

        var battle = new ScriptedBattle();
        var nest = UnitWorld.Nest(new Vector3(0f, 0f, -1.5f), new Vector2(3f, 2f), 1);
        battle.BindNest(nest);
        for (var i = 0; i < 5; i++)
        {
            battle.Spawn(nest, UnitWorld.Row(101 + i, "monster_soldier_00" + (1 + (i % 3)), hp: 60, attack: 1,
                moveSpeed: 1.2f, coolDown: 2, search: 4f, disengage: 6f));
        }

        var hero = player.CreateMainHero(new Vector3(0f, 0f, 5f), QuaternionX.Euler(0f, 180f, 0f), battle)!;
        battle.MainHero = hero;
        // four tentacle weapons of every type and rarity on the four tentacles
        int[] weapons = [3, 4, 6, 9];
        for (var tentacle = 1; tentacle <= 4; tentacle++)
        {
            player.TryApplyMonsterReward("7_" + weapons[tentacle - 1], hero);
            player.TryUnlockMainHeroWeaponSlot(tentacle + 1);
            hero.TryEquipTentacleWeapon(tentacle, weapons[tentacle - 1]);
        }

        MainBattleParticlePool.PrewarmReleaseAndHitParticles();
        var fight = new Fight(camera, battle, hero);
        new GameObject("Drive").AddComponent<Drive>().Fight = fight;
        return fight;
    }
}

/// <summary>What the probe drives and counts.</summary>
internal sealed class Fight
{
    private readonly Vector3 _start;

    public Fight(Camera camera, ScriptedBattle battle, MainBattleHeroEntityController hero)
    {
        Camera = camera;
        Battle = battle;
        Hero = hero;
        _start = hero.Position;
        battle.Attacked += (origin, context, _) =>
        {
            if (origin == hero)
            {
                if (context.WeaponIndex >= 2)
                {
                    TentacleHits++;
                }
                else
                {
                    HandHits++;
                }
            }
        };
    }

    public Camera Camera { get; }

    public ScriptedBattle Battle { get; }

    public MainBattleHeroEntityController Hero { get; }

    public int HandHits { get; private set; }

    public int TentacleHits { get; private set; }

    public int FollowThroughs { get; set; }

    public float Walked => Vector3.Distance(_start, Hero.Position);

    public void Report(RaylibRenderer renderer)
    {
        var devoured = Battle.Dead.Count(u => u is MainBattleMonsterEntityController);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"WALKED {Walked:0.00}"));
        Console.WriteLine($"HAND_HITS {HandHits}");
        Console.WriteLine($"TENTACLE_HITS {TentacleHits}");
        Console.WriteLine($"FOLLOW_THROUGHS {FollowThroughs}");
        Console.WriteLine($"DEVOURED {devoured}");
        Console.WriteLine($"ATTACKING {Hero.UnitEntity!.WeaponControllers.Count(w => w.IsAttacking)}");
        var frame = renderer.Capture()!;
        var tentacle = 0;
        for (var y = 0; y < frame.Height; y++)
        {
            for (var x = 0; x < frame.Width; x++)
            {
                var c = frame.GetPixel(x, y);
                if (c.R > c.G + 30 && c.B > c.G + 30)
                {
                    tentacle++;
                }
            }
        }

        Console.WriteLine($"TENTACLE_PIXELS {tentacle}");
    }
}

/// <summary>
/// The joystick's stand-in: while the left button is held the hero walks towards the ground point under the
/// pointer; without a held button a scripted drag leads it to the soldiers and lets go. The camera follows.
/// </summary>
internal sealed class Drive : ScriptBehaviour
{
    private static readonly Engine.Plane GroundPlane = new(Vector3.UnitY, 0f);

    private readonly MainBattleHeroWeaponController.AttackPhase[] _phases = new MainBattleHeroWeaponController.AttackPhase[4];

    private int _heldFrames;

    public Fight? Fight { get; set; }

    protected override void Update()
    {
        var fight = Fight!;
        var hero = fight.Hero;
        Vector3? dragTo = null;
        if (Input.GetMouseButton(0))
        {
            var ray = fight.Camera.ScreenPointToRay(new Vector3(Input.MousePosition, 0f));
            if (GroundPlane.Raycast(ray, out var distance))
            {
                dragTo = ray.GetPoint(distance);
            }
        }
        else if (Time.GameTime < 1.1f)
        {
            dragTo = new Vector3(0.3f, 0f, 0.4f);
        }

        if (dragTo is { } point && Vector3.DistanceSquared(point, hero.Position) > 0.04f)
        {
            // the hero walks opposite to the joystick's deflection, so the deflection points away from the goal
            var away = hero.Position - point;
            away.Y = 0f;
            hero.SetMoveInput(away.Length() > 1f ? Vector3.Normalize(away) : away);
        }
        else
        {
            hero.StopControlMove();
        }

        fight.Battle.Tick();
        var worn = hero.UnitEntity!.WeaponControllers;
        // a few frames of the held picture, then done; a loaded machine only takes more frames to get here
        if (Time.TimeScale == 0f && ++_heldFrames > 10)
        {
            Application.Quit();
        }

        for (var i = 0; i < worn.Count && i < _phases.Length; i++)
        {
            var phase = worn[i].CurrentAttackPhase;
            if (phase == MainBattleHeroWeaponController.AttackPhase.FollowThrough && _phases[i] != phase)
            {
                fight.FollowThroughs++;
            }

            _phases[i] = phase;
        }
    }

    protected override void LateUpdate()
    {
        // hold the picture mid-fight: once well into the fight and the hand has landed a blow, stop the clock while
        // two tentacles are lashing; checked after every update of the frame, so no attack ends after the check
        if (Time.TimeScale > 0f && Time.GameTime > 5f && Fight!.HandHits > 0 &&
            Fight.Hero.UnitEntity!.WeaponControllers.Count(w => w.IsAttacking) >= 2)
        {
            Time.TimeScale = 0f;
        }

        var p = Fight!.Hero.Position;
        Fight.Camera.Transform.Position = p + new Vector3(0f, 6.8f, 6.2f);
        Fight.Camera.Transform.LookAt(p + new Vector3(0f, 0.9f, -1.2f));
    }
}
