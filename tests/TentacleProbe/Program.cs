/*
 * Builds one posed scene, runs it for a fixed number of frames and measures the last frame by
 * colour. Main hands RaylibHost three callbacks that share captured locals: the renderer is
 * created first, Build then makes the scene and returns the camera, and Report reads both after
 * the last frame. Build also fills the static Tentacles list through Tentacle, and Report walks it
 * in the same order. Meanwhile an Orbit on each tentacle's end node moves the target that the
 * tentacle follows. With --lit-variants none of this happens and LitVariants does a one-frame run
 * of its own.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Engine.Rendering;

namespace TentacleProbe;

/// <summary>
/// A hero-sized body with four tentacles (two blooming, two holding weapons by the handle) and a devour tentacle
/// reaching for a monster, their end points moving. Saves a screenshot and prints, per tentacle, the share of
/// tentacle-coloured pixels in its screen box (INK name share) and the count of wrap-coloured pixels (WRAP count).
/// </summary>
internal static class Program
{
    /// <summary>
    /// Sizes the window and also bounds the pixel scan in Report, as Height does for the rows.
    /// </summary>
    private const int Width = 480;

    /// <summary>With --lit-variants: compiles every lit program variant the game's lit features allow and prints LIT VARIANTS n FAILED keys.</summary>
    private static int LitVariants()
    {
        // Runs before the host starts, so the registrations are in place when the last-frame
        // callback compiles the variants.
        Game.GameShaders.Register();
        RaylibRenderer? renderer = null;
        RaylibHost.Run(new RaylibHostOptions
        {
            Width = 64,
            Height = 64,
            Title = "TentacleProbe",
            Resizable = false,
            Sound = false,
            FrameLimit = 1,
            CreateRenderer = () => renderer = new RaylibRenderer(),
            AfterLastFrame = _ =>
            {
                var (compiled, failed) = renderer!.CompileLitVariants();
                Console.WriteLine($"LIT VARIANTS {compiled} FAILED {string.Join(',', failed)}");
            },
        });
        // The exit code does not depend on the failed list; a caller has to read the printed line.
        return 0;
    }
    private const int Height = 640;

    /// <summary>
    /// About (158, 92, 219) in bytes, so red leads green by 66 and blue leads it by 127. Report's
    /// ink test asks for leads above 30, so a new tint, or light that dims the red lead below that,
    /// changes the INK shares.
    /// </summary>
    private static readonly Color TentacleTint = new(0.62f, 0.36f, 0.86f, 1f);
    private static readonly List<(string Name, MeshRenderer Renderer)> Tentacles = [];

    private static int Main(string[] args)
    {
        // Accepted at any position, and it wins over --screenshot.
        if (args.Contains("--lit-variants"))
        {
            return LitVariants();
        }

        // The option counts just as the first argument with the path second; otherwise the file is
        // tentacles.png.
        var shot = args.Length >= 2 && args[0] == "--screenshot" ? args[1] : "tentacles.png";
        RaylibRenderer? renderer = null;
        Camera? camera = null;
        try
        {
            // 150 frames of 1/60 s put the measured pose at about 2.5 s of game time. Changing
            // either number changes the pose, and with it the INK and WRAP figures.
            var result = RaylibHost.Run(new RaylibHostOptions
            {
                Width = Width,
                Height = Height,
                Title = "TentacleProbe",
                Resizable = false,
                Sound = false,
                FrameLimit = 150,
                // the end points sway with game time: the same frame shows the same pose on any machine
                FixedFrameTime = 1.0 / 60,
                ScreenshotPath = shot,
                CreateRenderer = () => renderer = new RaylibRenderer(),
                Booted = () => camera = Build(),
                AfterLastFrame = _ => Report(renderer!, camera!),
            });
            // Exit codes: 0 for a saved screenshot, 3 for an unsaved one, 2 for an
            // InvalidOperationException. The measured figures do not influence them.
            if (!result.ScreenshotSaved)
            {
                Console.Error.WriteLine("ERROR screenshot not saved");
                return 3;
            }

            Console.WriteLine("SHOT " + Path.GetFullPath(shot));
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("ERROR " + e.Message);
            return 2;
        }
    }

    private static Camera Build()
    {
        // Keeps frames coming when the window has no focus, as on a virtual display.
        Application.RunInBackground = true;
        var lit = Shader.Find(Shader.LitName)!;
        // Solids carry their colours in their meshes and share this white material; tentacles take
        // theirs from the tint.
        var plain = new Material(lit) { Color = Color.White };
        var tentacleMaterial = new Material(lit) { Color = TentacleTint };

        Solid("Ground", PrimitiveMeshes.Plane(30f, 30f, 1, 1, new Color32(104, 164, 78, 255)), plain, Vector3.Zero);

        // the hero's body: a round torso and a head, which the tentacles keep out of
        var body = Solid("Body", PrimitiveMeshes.Sphere(0.5f, 24, 16, new Color32(64, 150, 168, 255)), plain,
            new Vector3(0f, 0.62f, 0f));
        var torso = body.AddComponent<SphereCollider>();
        torso.Radius = 0.5f;
        var head = Solid("Head", PrimitiveMeshes.Sphere(0.3f, 20, 12, new Color32(240, 214, 170, 255)), plain,
            new Vector3(0f, 1.35f, 0.05f));
        var skull = head.AddComponent<SphereCollider>();
        skull.Radius = 0.3f;
        // The monster is left out, so body avoidance does not hold the devour tentacle away from
        // it.
        Collider[] colliders = [torso, skull];

        var monster = Solid("Monster", PrimitiveMeshes.Sphere(0.32f, 20, 12, new Color32(226, 110, 52, 255)), plain,
            new Vector3(0.35f, 0.32f, 1.9f));
        monster.Transform.LocalScale = new Vector3(1f, 0.8f, 1f);

        // back pair blooms, side pair holds weapons; roots face out of the torso
        Tentacle("Bloom left", tentacleMaterial, colliders, body.Transform, new Vector3(-0.55f, 0.45f, -0.7f),
            new Vector3(-1.3f, 2.3f, -0.9f), new Vector3(0.35f, 0.25f, 0.3f), 0.8f, null);
        Tentacle("Bloom right", tentacleMaterial, colliders, body.Transform, new Vector3(0.55f, 0.45f, -0.7f),
            new Vector3(1.35f, 2.2f, -0.8f), new Vector3(0.3f, 0.3f, 0.35f), 1.1f, null);
        Tentacle("Axe", tentacleMaterial, colliders, body.Transform, new Vector3(-0.9f, 0.1f, -0.1f),
            new Vector3(-1.25f, 1.1f, 0.95f), new Vector3(0.25f, 0.2f, 0.3f), 1.6f, Weapon("Axe handle", plain, true));
        Tentacle("Knife", tentacleMaterial, colliders, body.Transform, new Vector3(0.9f, 0.1f, -0.1f),
            new Vector3(1.25f, 1.05f, 1f), new Vector3(0.3f, 0.25f, 0.2f), 2.1f, Weapon("Knife handle", plain, false));

        // the devour tentacle leaves the chest and opens its mouth over the monster
        var devour = Tentacle("Devour", tentacleMaterial, colliders, body.Transform, new Vector3(0.1f, 0.15f, 1f),
            new Vector3(0.35f, 1.05f, 1.85f), new Vector3(0.1f, 0.08f, 0.06f), 2.6f, null);
        // These settings must follow the Tentacle call, which has already given every tentacle
        // without a handle a bloom radius of 0.32.
        devour.tipBloomMouthShape = true;
        devour.tipBloomStartAtTarget = true;
        devour.tipBloomRadius = 0.26f;
        devour.maxBundleRadius = 0.4f;
        devour.strandCount = 6;
        devour.endDirectionLocal = new Vector3(0f, 1f, -0.6f);

        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f, 1f);
        light.Intensity = 0.8f;

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // Stands on the +Z side, where the monster and both weapons are, and looks down at about
        // 35 degrees (4 down over 5.7 along).
        cameraObject.Transform.Position = new Vector3(0f, 5f, 5.9f);
        cameraObject.Transform.LookAt(new Vector3(0f, 1f, 0.2f));
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        // Green exceeds red here, so sky pixels pass neither colour test in Report.
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.92f, 1f);
        return camera;
    }

    /// <summary>
    /// Creates the root node, the moving end and the tentacle between them. A null handle gives a
    /// blooming tip on an empty end node; a handle becomes the end node itself and is wrapped. The
    /// direction may have any length except zero, while restPoint is a world position.
    /// </summary>
    private static SpiralRootTentacle Tentacle(string name, Material material, Collider[] colliders, Transform body,
        Vector3 rootDirection, Vector3 restPoint, Vector3 sway, float phase, Transform? handle)
    {
        var outward = Vector3.Normalize(rootDirection);
        var root = new GameObject(name + " root");
        // 0.5 is the torso collider's radius, so the root sits on its surface. For the axe, (-0.9,
        // 0.1, -0.1) normalizes to about (-0.99, 0.11, -0.11), which puts the root near (-0.49,
        // 0.67, -0.05).
        root.Transform.Position = body.Position + (outward * 0.5f);
        // Forward points into the body, so the -1 on Z in startDirectionLocal below leads outward
        // and the 0.7 on Y lifts the start.
        root.Transform.Rotation = QuaternionX.LookRotation(-outward, Vector3.UnitY);

        var end = handle ?? new GameObject(name + " end").Transform;
        var mover = end.GameObject.AddComponent<Orbit>();
        mover.Rest = restPoint;
        mover.Sway = sway;
        mover.Phase = phase;
        // Places the end at once, after its fields are set; otherwise it would stay at its
        // creation pose until the first Update.
        mover.Place();

        var go = new GameObject(name);
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        var tentacle = go.AddComponent<SpiralRootTentacle>();
        tentacle.startPoint = root.Transform;
        tentacle.endTarget = end;
        tentacle.startDirectionLocal = new Vector3(0f, 0.7f, -1f);
        tentacle.bodyAvoidanceColliders = [.. colliders];
        if (handle is not null)
        {
            // The end target and the wrap target are the same node, so the grip follows the
            // swinging weapon. The bloom is turned off by its zero radius.
            tentacle.enableWeaponHandleWrap = true;
            tentacle.weaponHandleTarget = handle;
            tentacle.tipBloomRadius = 0f;
        }
        else
        {
            // seen from the battle camera the bloom must read at a glance: wider, with petals that stay thick
            tentacle.tipBloomRadius = 0.32f;
            tentacle.strandRadiusCurve = new Engine.Animation.AnimationCurve(new Engine.Animation.Keyframe(0f, 0.75f),
                new Engine.Animation.Keyframe(0.22f, 1f), new Engine.Animation.Keyframe(0.76f, 0.85f),
                new Engine.Animation.Keyframe(1f, 0.4f));
        }

        Tentacles.Add((name, go.GetComponent<MeshRenderer>()!));
        return tentacle;
    }

    /// <summary>A handle along its node's up axis with an axe head or a knife blade beyond it.</summary>
    private static Transform Weapon(string name, Material material, bool axe)
    {
        // The node's origin is the point Orbit moves. With centred meshes the handle spans -0.12
        // to 0.68 on Y and the knife blade 0.68 to 1.38, so a change to one length means shifting
        // the other part.
        var node = new GameObject(name).Transform;
        var wood = new Color32(120, 84, 52, 255);
        var steel = new Color32(196, 204, 214, 255);
        Part(node, PrimitiveMeshes.Cylinder(0.07f, 0.8f, 12, wood), material, new Vector3(0f, 0.28f, 0f), Vector3.One);
        if (axe)
        {
            Part(node, PrimitiveMeshes.Wedge(new Vector3(0.08f, 0.34f, 0.42f), steel), material,
                new Vector3(0f, 0.6f, 0.2f), Vector3.One);
        }
        else
        {
            Part(node, PrimitiveMeshes.Box(new Vector3(0.05f, 0.7f, 0.16f), steel), material,
                new Vector3(0f, 1.03f, 0f), Vector3.One);
        }

        return node;
    }

    private static void Part(Transform parent, Mesh mesh, Material material, Vector3 localPosition, Vector3 scale)
    {
        var go = new GameObject(parent.GameObject.Name + " part");
        // False makes the part take its pose relative to the node, so it moves and tilts with the
        // weapon.
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    private static GameObject Solid(string name, Mesh mesh, Material material, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
        return go;
    }

    private static void Report(RaylibRenderer renderer, Camera camera)
    {
        var frame = renderer.Capture();
        if (frame is null)
        {
            Console.WriteLine("ERROR no capture");
            return;
        }

        foreach (var (name, meshRenderer) in Tentacles)
        {
            // The box is taken around the projected corners of the world bounds, so it also holds
            // background and parts of neighbours. The share therefore compares runs rather than
            // measuring the tentacle's exact area, and overlapping boxes can count the same pixel
            // twice.
            var bounds = meshRenderer.Bounds;
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            for (var corner = 0; corner < 8; corner++)
            {
                // Each bit of the corner number picks a side of one axis: 5 is binary 101, which
                // gives +X, -Y, +Z.
                var p = bounds.Center + bounds.Extents * new Vector3(
                    (corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
                var s = camera.WorldToScreenPoint(p);
                minX = MathF.Min(minX, s.X);
                maxX = MathF.Max(maxX, s.X);
                minY = MathF.Min(minY, s.Y);
                maxY = MathF.Max(maxY, s.Y);
            }

            long ink = 0, wrap = 0, all = 0;
            // Clipped to the window, so a box wholly outside it scans nothing and leaves all at 0.
            for (var y = MathF.Max(minY, 0); y < MathF.Min(maxY, Height); y++)
            {
                for (var x = MathF.Max(minX, 0); x < MathF.Min(maxX, Width); x++)
                {
                    all++;
                    var c = frame.GetPixelAtScreenPoint(x, y, Screen.Width, Screen.Height);
                    if (c.R > c.G + 30 && c.B > c.G + 30)
                    {
                        // Purple: red and blue both well above green. Body, skin, grass and sky
                        // colours fail because green is not the lowest channel by that margin.
                        ink++;
                    }
                    else if (c.R > 70 && c.R > 2.5f * c.G && c.R > 2.5f * c.B)
                    {
                        // Strong red, at least 2.5 times both other channels. The monster's (226,
                        // 110, 52) stays out, since it would need red above 275.
                        wrap++;
                    }
                }
            }

            // An empty scan prints 0 instead of dividing by zero. Underscores keep a name such as
            // "Bloom left" a single word in the line.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"INK {name.Replace(' ', '_')} {(all == 0 ? 0 : (double)ink / all):0.0000}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"WRAP {name.Replace(' ', '_')} {wrap}"));
        }
    }
}

/// <summary>Moves its node around a rest point, as a weapon or the devour head would.</summary>
internal sealed class Orbit : ScriptBehaviour
{
    public Vector3 Rest;
    /// <summary>
    /// Largest offset from Rest on each axis, so the node stays within Rest plus or minus Sway.
    /// </summary>
    public Vector3 Sway;
    public float Phase;

    protected override void Update() => Place();

    /// <summary>
    /// Computes the pose from game time alone, with no stored state, so repeated calls in a frame
    /// agree. Pitch swings between 10 and 40 degrees, and the roll's sign follows the side of
    /// Rest.X, mirroring the left and right weapons.
    /// </summary>
    public void Place()
    {
        // Phase, in radians, keeps the ends from moving in step. X repeats about every 3.7 s (2π /
        // 1.7), while the factors 1.3 and 0.9 give Y and Z other periods.
        var t = Time.GameTime * 1.7f + Phase;
        Transform.Position = Rest + new Vector3(Sway.X * MathF.Sin(t), Sway.Y * MathF.Sin(t * 1.3f + 0.7f),
            Sway.Z * MathF.Cos(t * 0.9f));
        // a held weapon leans out and tips forward as it swings
        Transform.Rotation = QuaternionX.Euler(25f + (15f * MathF.Sin(t)), 0f, Rest.X > 0 ? -30f : 30f);
    }
}
