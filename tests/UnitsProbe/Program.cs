/*
 * Boots a 480 by 720 host for a set number of frames and plays a scripted fight in it. Main gives
 * the host two callbacks: Booted builds the scene through Build, and AfterLastFrame prints the
 * tallies through Report, which relies on the renderer and scene locals having been filled by
 * then. Build places the nests, spawns their first monsters and the hero, and attaches a Script,
 * which moves the hero, ticks the battle and strikes during its updates. Scene is the state they
 * share: Script raises its counters and Report reads them together with the battle's own lists of
 * hits and deaths.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Engine.Rendering;
using Game;
using MainBattle;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.Unit;
using MainBattle._3d.Particle;
using MainBattle.Model;
using TestSupport;

namespace UnitsProbe;

/// <summary>
/// One nest of each kind (a soldier group, an elite, a boss, a harvestable tree) spawning pooled monsters that
/// wander, chase a target walking a scripted loop, attack it, flash white when it hits back, die with their puff
/// and respawn on their timer. Saves a screenshot and prints what happened (SPAWNS, RESPAWNS, HITS_TAKEN,
/// HITS_GIVEN, FLASHES, DEATHS, STATE name count) and, for the last frame, MONSTER name r g b at each live
/// monster's projected body and GROUND r g b at an empty spot.
/// </summary>
internal static class Program
{
    public static readonly Color32 GroundColor = new(86, 140, 66, 255);

    private static int Main(string[] args)
    {
        // Arguments are read by position: the path counts only after --screenshot in first place,
        // and the frame count only after --frames in third place. Giving --frames alone therefore
        // leaves the default of 600 frames, which is 10 seconds at the fixed frame time.
        var shot = args.Length >= 2 && args[0] == "--screenshot" ? args[1] : "units.png";
        var frames = args.Length >= 4 && args[2] == "--frames" ? int.Parse(args[3], CultureInfo.InvariantCulture) : 600;
        Application.Product = GameProduct.Info;
        ContentRegistry.Current = GameContent.Register(new ContentRegistry());
        RaylibRenderer? renderer = null;
        Scene? scene = null;
        try
        {
            var result = RaylibHost.Run(new RaylibHostOptions
            {
                Width = 480,
                Height = 720,
                Title = "UnitsProbe",
                Resizable = false,
                Sound = false,
                FrameLimit = frames,
                // the same scripted fight however busy the machine: its counts are read after a fixed number of frames
                FixedFrameTime = 1.0 / 60,
                ScreenshotPath = shot,
                CreateRenderer = () => renderer = new RaylibRenderer(),
                Booted = () => scene = Build(),
                AfterLastFrame = _ => Report(renderer!, scene!),
            });
            // The exit code tells the outcomes apart: 0 for a finished run, 2 for an
            // InvalidOperationException and 3 for a run whose screenshot was not written.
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

    private static Scene Build()
    {
        Application.RunInBackground = true;
        Debug.ConsoleEnabled = false;
        // A fixed seed makes draws from this generator repeat from run to run, which the printed
        // counts depend on as much as on the fixed frame time.
        Engine.Random.InitState(5);
        MonsterNestEntityController.Rules = new ScriptedRespawnRules();
        var lit = new Material(Shader.Find(Shader.LitName)!) { Color = Color.White };
        Solid("Ground", PrimitiveMeshes.Plane(40f, 40f, 1, 1, GroundColor), lit, Vector3.Zero);
        UnitWorld.Ground(12f);

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 12.5f, 9.5f);
        cameraObject.Transform.LookAt(new Vector3(0f, 0f, -0.5f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 52f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.92f, 1f);
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f, 1f);
        light.Intensity = 0.8f;

        var scene = new Scene(camera);
        var battle = scene.Battle;
        battle.CompleteDeathsAtOnce = false;
        var soldiers = Nest(battle, new Vector3(-3.2f, 0f, 2.8f), new Vector2(3f, 2.5f), 1);
        var elite = Nest(battle, new Vector3(3.2f, 0f, 2.8f), new Vector2(2.5f, 2.5f), 2);
        var boss = Nest(battle, new Vector3(2.4f, 0f, -4.2f), new Vector2(3f, 2.5f), 3);
        var tree = Nest(battle, new Vector3(-3f, 0f, -3.6f), Vector2.Zero, 4);
        // The index gives each soldier its own id and model: i = 0 makes 101 with
        // monster_soldier_001, and i = 2 makes 103 with monster_soldier_003.
        for (var i = 0; i < 3; i++)
        {
            battle.Spawn(soldiers, UnitWorld.Row(101 + i, "monster_soldier_00" + (i + 1), hp: 20, attack: 2,
                coolDown: 1, search: 3.5f, disengage: 5f));
        }

        battle.Spawn(elite, UnitWorld.Row(111, "monster_elitesoldier_001", MainBattlePointType.EliteMonster, hp: 40,
            attack: 4, coolDown: 1, search: 3.5f, disengage: 5f));
        battle.Spawn(boss, UnitWorld.Row(112, "monster_boss_001", MainBattlePointType.OrangeIconBoss, hp: 60,
            attack: 6, moveSpeed: 2.4f, attackSpeed: 2f, coolDown: 1, search: 3.5f, disengage: 5f));
        battle.Spawn(tree, UnitWorld.Row(107, "resource_tree_001", MainBattlePointType.ResourcePoint, hp: 20,
            attack: -1, moveSpeed: 0f, coolDown: 1));

        var hero = UnitWorld.Hero(battle, new Vector3(0f, 0f, 6f), hp: 100000);
        // The body and head are placed while they have no parent, then attached with false so that
        // those positions become offsets from the hero. Keeping world positions instead would
        // leave them at the origin while the hero stands at z 6.
        Solid("HeroBody", PrimitiveMeshes.Capsule(0.38f, 1.3f, 16, 6, new Color32(64, 150, 168, 255)), lit,
            new Vector3(0f, 0.65f, 0f)).Transform.SetParent(hero.Transform, false);
        Solid("HeroHead", PrimitiveMeshes.Sphere(0.28f, 16, 10, new Color32(240, 214, 170, 255)), lit,
            new Vector3(0f, 1.45f, 0f)).Transform.SetParent(hero.Transform, false);
        scene.Hero = hero;
        // Scene must be assigned before the script's first Start or Update, as both use it without
        // a null check. The monsters spawned above precede Start, so it counts them directly and
        // not through the spawn event.
        new GameObject("Script").AddComponent<Script>().Scene = scene;
        MainBattleParticlePool.PrewarmReleaseAndHitParticles();
        return scene;
    }

    /// <summary>
    /// Creates a nest and binds it to the battle, then returns it because Spawn needs the nest as
    /// its first argument.
    /// </summary>
    private static MonsterNestEntityController Nest(ScriptedBattle battle, Vector3 at, Vector2 size, int point)
    {
        var nest = UnitWorld.Nest(at, size, point);
        battle.BindNest(nest);
        return nest;
    }

    private static GameObject Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    private static void Report(RaylibRenderer renderer, Scene scene)
    {
        Console.WriteLine($"SPAWNS {scene.Spawns}");
        // Spawns starts out equal to InitialSpawns and grows by one for each later spawn, so the
        // difference is the respawns: 6 at the start and 9 in all prints 3.
        Console.WriteLine($"RESPAWNS {scene.Spawns - scene.InitialSpawns}");
        Console.WriteLine($"HITS_TAKEN {scene.Battle.Hits.Count(h => h.Target == scene.Hero)}");
        Console.WriteLine($"HITS_GIVEN {scene.Battle.Hits.Count(h => h.Origin == scene.Hero)}");
        Console.WriteLine($"FLASHES {scene.Flashes}");
        Console.WriteLine($"DEATHS {scene.Battle.Dead.Count}");
        // Sorting by state keeps the output order independent of which state happened to be
        // entered first.
        foreach (var (state, count) in scene.States.OrderBy(s => s.Key))
        {
            Console.WriteLine($"STATE {state} {count}");
        }

        var frame = renderer.Capture()!;
        foreach (var unit in scene.Battle.BattleUnits)
        {
            // Pooled monsters may be inactive while still listed, and dying ones are on their way
            // out, so neither gives a dependable body colour. The number of MONSTER lines
            // therefore varies with the moment the run ends.
            if (unit is not MainBattleMonsterEntityController monster || !monster.GameObject.ActiveInHierarchy ||
                monster.BattleUnitState is MainBattleUnitState.Dying or MainBattleUnitState.Dead)
            {
                continue;
            }

            var (r, g, b) = Pixel(frame, scene.Camera, monster.BeHitWorldPosition);
            Console.WriteLine($"MONSTER {monster.Monster!.ModelName} {r} {g} {b}");
        }

        // This point lies below the lower edge of the camera's view, so the clamp in Pixel moves
        // the sample to the middle of the bottom row. The hero's loop, with z between -4.4 and
        // 3.2, stays well away from the ground seen there.
        var ground = Pixel(frame, scene.Camera, new Vector3(0f, 0f, 10.5f));
        Console.WriteLine($"GROUND {ground.R} {ground.G} {ground.B}");
    }

    /// <summary>
    /// Projects a world point and reads the frame there. Viewport y grows upwards while frame rows
    /// grow downwards, hence 1 - p.Y: viewport (0.5, 0.25) in a 480 by 720 frame reads column 240,
    /// row 540. Clamping keeps a point on or beyond the edge within the frame, so such a point
    /// returns an edge pixel.
    /// </summary>
    private static (int R, int G, int B) Pixel(FrameCapture frame, Camera camera,
        Vector3 world)
    {
        var p = camera.WorldToViewportPoint(world);
        var x = Math.Clamp((int)MathF.Floor(p.X * frame.Width), 0, frame.Width - 1);
        var y = Math.Clamp((int)MathF.Floor((1f - p.Y) * frame.Height), 0, frame.Height - 1);
        var c = frame.GetPixel(x, y);
        return (c.R, c.G, c.B);
    }
}

/// <summary>What the probe's script drives and counts.</summary>
internal sealed class Scene(Camera camera)
{
    public Camera Camera { get; } = camera;

    public ScriptedBattle Battle { get; } = CreateBattle();

    public MainBattleHeroEntityController? Hero { get; set; }

    /// <summary>
    /// Includes the monsters present at Start, not just those announced by the spawn event.
    /// </summary>
    public int Spawns { get; set; }

    public int InitialSpawns { get; set; }

    public int Flashes { get; set; }

    /// <summary>
    /// Counts entries into each state, not the monsters now in it; a state nobody entered has no
    /// key.
    /// </summary>
    public Dictionary<MainBattleUnitState, int> States { get; } = [];

    private static ScriptedBattle CreateBattle() => new();
}

/// <summary>Walks the target on a loop past every nest and lets it strike the nearest monster in reach.</summary>
internal sealed class Script : ScriptBehaviour
{
    private const float StrikeInterval = 0.25f;
    /// <summary>
    /// Greatest distance between the hero's and a monster's position for a strike; compared
    /// squared, as 6.76.
    /// </summary>
    private const float Reach = 2.6f;
    private static readonly MainBattleAttackType[] Types =
        [MainBattleAttackType.Axe, MainBattleAttackType.Knife, MainBattleAttackType.Hammer];

    /// <summary>
    /// Game time before which no strike is tried, so the first 1.2 seconds pass without one.
    /// </summary>
    private float _nextStrike = 1.2f;
    private int _strikes;

    public Scene? Scene { get; set; }

    /// <summary>
    /// Hooks up the counters. Monsters spawned before this point are counted and given their state
    /// callback by the loop at the end, while later ones get both from the MonsterSpawned handler;
    /// dropping either half would lose state changes.
    /// </summary>
    protected override void Start()
    {
        var scene = Scene!;
        scene.InitialSpawns = scene.Spawns = scene.Battle.BattleUnits.Count(u => u is MainBattleMonsterEntityController);
        scene.Battle.MonsterSpawned += m =>
        {
            scene.Spawns++;
            m.SetBattleUnitStateChangeCallback((_, _, to) =>
                scene.States[to] = scene.States.GetValueOrDefault(to) + 1);
        };
        scene.Battle.HitLanded += (origin, target) =>
        {
            // The flash is checked at the moment the hit is announced, so a hit on a monster that
            // is not flashing then adds nothing.
            if (target is MainBattleMonsterEntityController { IsBeHitFlashing: true })
            {
                scene.Flashes++;
            }
        };
        foreach (var unit in scene.Battle.BattleUnits)
        {
            if (unit is MainBattleMonsterEntityController m)
            {
                m.SetBattleUnitStateChangeCallback((_, _, to) =>
                    scene.States[to] = scene.States.GetValueOrDefault(to) + 1);
            }
        }
    }

    protected override void Update()
    {
        var scene = Scene!;
        var hero = scene.Hero!;
        var t = Time.GameTime;
        // a slow figure of eight through the four nests, pausing nowhere
        var x = 3.4f * MathF.Sin(t * 0.7f);
        // z swings twice as fast as x, which makes the eight. x stays within 3.4 either side of
        // zero and z between -4.4 and 3.2; one full loop takes 2π / 0.7, about 9 seconds, so the
        // default run covers it once.
        var z = -0.6f + (3.8f * MathF.Sin((t * 1.4f) + 0.6f));
        var next = new Vector3(x, 0f, z);
        var step = next - hero.Transform.Position;
        step.Y = 0f;
        // Normalizing a step of almost no length would give no usable direction, so the hero keeps
        // its last rotation.
        if (step.LengthSquared() > 1e-6f)
        {
            hero.Transform.Rotation = Engine.QuaternionX.LookRotation(Vector3.Normalize(step));
        }

        // The hero moves before the tick, so the battle works with this frame's position.
        hero.Transform.Position = next;
        scene.Battle.Tick();
        if (t < _nextStrike)
        {
            return;
        }

        // The wait restarts even if no monster turns out to be in reach, so the next search also
        // comes 0.25 seconds later.
        _nextStrike = t + StrikeInterval;
        MainBattleMonsterEntityController? nearest = null;
        // Starting from the squared reach makes one comparison serve as both range limit and
        // nearest search. On an exact tie the later unit wins.
        var best = Reach * Reach;
        foreach (var unit in scene.Battle.GetEnemyUnits(MainBattleUnitGroup.Hero))
        {
            if (unit is MainBattleMonsterEntityController m && m.CanBeAttacked &&
                Vector3.DistanceSquared(m.Position, hero.Position) <= best)
            {
                best = Vector3.DistanceSquared(m.Position, hero.Position);
                nearest = m;
            }
        }

        if (nearest is null)
        {
            return;
        }

        // The index advances only on a real strike, cycling Axe, Knife, Hammer: the fourth strike
        // uses Axe again.
        var type = Types[_strikes++ % Types.Length];
        MainBattleParticlePool.PlayReleaseAtWorldPose(type, hero.Position + new Vector3(0f, 1f, 0f),
            hero.Transform.Rotation);
        scene.Battle.AttackArrive(hero, MainBattleAttackContext.FromAttackType(type), nearest);
        MainBattleParticlePool.PlayHit(type, nearest.BeHitWorldPosition, nearest.BeHitWorldRotation);
    }
}
