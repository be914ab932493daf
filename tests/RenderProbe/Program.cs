using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Raylib;
using Engine.Raylib.Rendering;
using Engine.Rendering;

namespace RenderProbe;

/// <summary>
/// Draws a row of cubes sharing one mesh and one material (drawn as one instanced run) and a half-transparent pane
/// in front of the middle one, then prints, for the last frame: CUBE i r g b at the pixel the camera projects each
/// cube centre to, PANE r g b where the pane covers the middle cube, and CALLS n, the mesh draw calls made.
/// With --lit the cubes are lit by a sun, turned and stretched; with --mixed each cube has a mesh of its own, so they
/// are drawn as one batch of different meshes instead.
/// With --crowd as well (lit, own meshes), a row of small cubes sharing one mesh stands below them, too many to be
/// copied into the batch: CROWD i r g b reports each one's centre pixel.
/// With --shadow it draws lit ground seen from above instead, with a row of pillars outside the view (small, so
/// the shadow pass draws them in one batched call) whose shadows fall into it, and prints SHADOWED i r g b where
/// pillar i's shadow lands, GAP r g b on the ground between two of those shadows and LIT r g b on open ground.
/// With --shadow-move as well, the pillars stand for many frames (long enough to count as settled scenery) before the
/// last one steps in over the gap; the report follows a few frames later. With --shadow-walk it walks there instead,
/// a step each frame. With --shadow-swap the last one keeps its
/// place but is given another, much thinner mesh instead.
/// With --shadow-mixed each pillar has a mesh of its own instead, one of them too big to be batched; with
/// --shadow-stacked each is six slices of one small mesh side by side, too many copies to be batched.
/// </summary>
internal static class Program
{
    public static readonly Color32 CubeColor = new(255, 0, 255, 255);
    private static readonly Vector3[] Cubes =
        [new(-2.4f, 0.6f, 0f), new(-1.2f, -0.9f, 0.5f), new(0f, 0f, 0f), new(1.2f, 1.1f, -0.5f), new(2.4f, -0.3f, 1f)];

    private static int Main(string[] args)
    {
        var shot = args.Length >= 2 && args[0] == "--screenshot" ? args[1] : "renderprobe.png";
        var swap = args.Contains("--shadow-swap");
        var walk = args.Contains("--shadow-walk");
        var move = swap || walk || args.Contains("--shadow-move");
        var mixed = args.Contains("--shadow-mixed");
        var stacked = args.Contains("--shadow-stacked");
        var lit = args.Contains("--lit");
        var crowd = args.Contains("--crowd");
        var ownMeshes = crowd || args.Contains("--mixed");
        lit |= crowd;
        var shadow = move || mixed || stacked || args.Contains("--shadow");
        RaylibRenderer? renderer = null;
        Camera? camera = null;
        var frames = 0;
        try
        {
            var result = RaylibHost.Run(new RaylibHostOptions
            {
                Width = 400,
                Height = 300,
                Title = "RenderProbe",
                Resizable = false,
                Msaa = false,
                Sound = false,
                FrameLimit = move ? MovedAtFrame + WalkSteps + 4 : 3,
                ScreenshotPath = shot,
                CreateRenderer = () => renderer = new RaylibRenderer(),
                Booted = () => camera = shadow ? BuildShadowed(mixed, stacked) : Build(lit, ownMeshes, crowd),
                FrameShown = () =>
                {
                    if (walk && ++frames >= MovedAtFrame && frames < MovedAtFrame + WalkSteps)
                    {
                        var step = (frames - MovedAtFrame + 1) / (float)WalkSteps;
                        _movingPillar!.Transform.Position = new Vector3(PillarsX[^1] + ((GapPoint.X - PillarsX[^1]) * step), 3f, 7f);
                    }
                    else if (!walk && move && ++frames == MovedAtFrame)
                    {
                        if (swap)
                        {
                            // a mesh of its own, made the same way, so it carries the same version number
                            _movingPillar!.GetComponent<MeshFilter>()!.SharedMesh = PrimitiveMeshes.Box(0.02f);
                        }
                        else
                        {
                            _movingPillar!.Transform.Position = new Vector3(GapPoint.X, 3f, 7f);
                        }
                    }
                },
                AfterLastFrame = _ =>
                {
                    if (shadow)
                    {
                        ReportShadow(renderer!, camera!);
                    }
                    else
                    {
                        Report(renderer!, camera!);
                    }
                },
            });
            return result.ScreenshotSaved ? 0 : 3;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine("ERROR " + e.Message);
            return 2;
        }
    }

    private static readonly Vector3[] Crowd = [.. Enumerable.Range(0, 20).Select(i => new Vector3(-3.8f + (i * 0.4f), -2.2f, 0f))];
    private static bool _crowd;

    private static Camera Build(bool lit, bool ownMeshes, bool crowd)
    {
        _crowd = crowd;
        Application.RunInBackground = true;
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -8f);
        cameraObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 3f * MathF.PI / 180f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color32(16, 32, 64, 255);

        var box = PrimitiveMeshes.Box(0.6f);
        var solid = new Material(Shader.Find(lit ? Shader.LitName : Shader.UnlitName)!) { Color = CubeColor };
        if (lit)
        {
            var sun = new GameObject("Sun");
            sun.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.7f) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
            sun.AddComponent<Light>().Shadows = LightShadows.None;
        }

        foreach (var position in Cubes)
        {
            var cube = new GameObject("Cube");
            cube.Transform.Position = position;
            cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, position.X * 0.3f);
            if (lit)
            {
                // turned and stretched, so each face's normal takes the whole model matrix to come out right
                cube.Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, position.Y * 0.4f);
                cube.Transform.LocalScale = new Vector3(1.2f, 0.7f, 1f);
            }

            cube.AddComponent<MeshFilter>().SharedMesh = ownMeshes ? PrimitiveMeshes.Box(0.6f) : box;
            cube.AddComponent<MeshRenderer>().SharedMaterial = solid;
        }

        var small = PrimitiveMeshes.Box(0.3f);
        foreach (var position in crowd ? Crowd : [])
        {
            var cube = new GameObject("Crowd");
            cube.Transform.Position = position;
            cube.AddComponent<MeshFilter>().SharedMesh = small;
            cube.AddComponent<MeshRenderer>().SharedMaterial = solid;
        }

        // half-transparent green, nearer the camera than the middle cube; drawn after it, over it
        var pane = new GameObject("Pane");
        pane.Transform.Position = new Vector3(0f, 0f, -1.5f);
        pane.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Quad();
        pane.AddComponent<MeshRenderer>().SharedMaterial =
            new Material(Shader.Find(Shader.ParticlesAlphaName)!) { Color = new Color(0f, 1f, 0f, 0.5f) };
        return camera;
    }

    // Straight down from 8 units up the view reaches about 4.6 units up and down the ground, 6 across. The pillars
    // stand 7 units off, their tops 2 units below the camera and well outside the view, and a 45-degree sun throws
    // their shadows 6 units back towards the middle of the picture, each 1.5 units wide.
    private static readonly float[] PillarsX = [-3f, 0f, 3f];
    private static readonly Vector3 GapPoint = new(1.5f, 0f, 2.5f);
    private static readonly Vector3 LitPoint = new(0f, 0f, -2.5f);
    private const int MovedAtFrame = 60;
    private const int WalkSteps = 8;
    private static GameObject? _movingPillar;

    private static Camera BuildShadowed(bool mixed, bool stacked)
    {
        Application.RunInBackground = true;
        var cameraObject = new GameObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 8f, 0f);
        cameraObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color32(16, 32, 64, 255);

        var sunObject = new GameObject("Sun");
        sunObject.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
        var sun = sunObject.AddComponent<Light>();
        sun.Shadows = LightShadows.Soft;
        sun.ShadowStrength = 1f;
        RenderSettings.Sun = sun;

        var box = PrimitiveMeshes.Box(1f);
        var lit = Shader.Find(Shader.LitName)!;
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.1f, 0f);
        ground.Transform.LocalScale = new Vector3(40f, 0.2f, 40f);
        ground.AddComponent<MeshFilter>().SharedMesh = box;
        ground.AddComponent<MeshRenderer>().SharedMaterial = new Material(lit) { Color = Color.White };

        var stone = new Material(lit) { Color = Color.White };
        var block = PrimitiveMeshes.Box(1f);
        foreach (var x in stacked ? PillarsX : [])
        {
            // side by side, so every slice's shadow reaches the view
            for (var k = 0; k < 6; k++)
            {
                var part = new GameObject("Slice");
                part.Transform.Position = new Vector3(x - 0.625f + (k * 0.25f), 3f, 7f);
                part.Transform.LocalScale = new Vector3(0.25f, 6f, 1.5f);
                part.AddComponent<MeshFilter>().SharedMesh = block;
                part.AddComponent<MeshRenderer>().SharedMaterial = stone;
            }
        }

        foreach (var x in stacked ? [] : PillarsX)
        {
            var pillar = new GameObject("Pillar");
            pillar.Transform.Position = new Vector3(x, 3f, 7f);
            pillar.Transform.LocalScale = new Vector3(1.5f, 6f, 1.5f);
            pillar.AddComponent<MeshFilter>().SharedMesh = mixed ? PillarMesh(x) : box;
            pillar.AddComponent<MeshRenderer>().SharedMaterial = stone;
            _movingPillar = pillar;
        }

        return camera;
    }

    // with --shadow-mixed every pillar has a box of its own, and the last one carries spare vertices enough to be
    // drawn alone instead of with the small casters
    private static Mesh PillarMesh(float x)
    {
        var mesh = PrimitiveMeshes.Box(1f);
        if (x < PillarsX[^1])
        {
            return mesh;
        }

        var vertices = new List<Vector3>();
        mesh.GetVertices(vertices);
        var triangles = mesh.GetTriangles(0);
        vertices.AddRange(Enumerable.Repeat(Vector3.Zero, 1000));
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles, 0);
        return mesh;
    }

    private static void ReportShadow(RaylibRenderer renderer, Camera camera)
    {
        var frame = renderer.Capture()!;
        var points = PillarsX.Select((x, i) => ($"SHADOWED {i}", new Vector3(x, 0f, 2.5f)))
            .Append(("GAP", GapPoint)).Append(("LIT", LitPoint));
        foreach (var (name, point) in points)
        {
            var p = camera.WorldToViewportPoint(point);
            var c = frame.GetPixel((int)MathF.Floor(p.X * frame.Width), (int)MathF.Floor((1f - p.Y) * frame.Height));
            Console.WriteLine($"{name} {c.R} {c.G} {c.B}");
        }
    }

    private static void Report(RaylibRenderer renderer, Camera camera)
    {
        var frame = renderer.Capture()!;
        for (var i = 0; i < Cubes.Length; i++)
        {
            var p = camera.WorldToViewportPoint(Cubes[i]);
            var c = frame.GetPixel((int)MathF.Floor(p.X * frame.Width), (int)MathF.Floor((1f - p.Y) * frame.Height));
            Console.WriteLine($"CUBE {i} {c.R} {c.G} {c.B}");
        }

        for (var i = 0; _crowd && i < Crowd.Length; i++)
        {
            var p = camera.WorldToViewportPoint(Crowd[i]);
            var c = frame.GetPixel((int)MathF.Floor(p.X * frame.Width), (int)MathF.Floor((1f - p.Y) * frame.Height));
            Console.WriteLine($"CROWD {i} {c.R} {c.G} {c.B}");
        }

        var middle = camera.WorldToViewportPoint(Cubes[2]);
        var pane = frame.GetPixel((int)MathF.Floor(middle.X * frame.Width), (int)MathF.Floor((1f - middle.Y) * frame.Height));
        Console.WriteLine($"PANE {pane.R} {pane.G} {pane.B}");
        Console.WriteLine($"CALLS {renderer.DrawCalls}");
    }
}
