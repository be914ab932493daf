/*
 * Builds the start scene in code from simple meshes. Register stores a callback under the scene's
 * name; it calls Build for the picture and then adds the GameStart component. Build takes one
 * wobbly outline and scales it for beach, meadow and shallows, so the three stay concentric, and
 * then adds trees, rocks, camera, sun and the script objects. The heights depend on one another,
 * with the sea at y 0.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using static Art.SceneParts;

namespace Game.Start;

/// <summary>The scene shown at start: an island in the sea under a battle-style camera, and the game's name.</summary>
public static class StartScene
{
    public const string Name = "LandingScene";

    private static readonly Color32 Sand = new(214, 184, 120, 255);
    private static readonly Color32 SandSide = new(190, 160, 104, 255);
    private static readonly Color32 Grass = new(92, 160, 64, 255);
    private static readonly Color32 GrassSide = new(84, 140, 62, 255);
    private static readonly Color32 Sea = new(30, 96, 156, 255);
    private static readonly Color32 Shallows = new(64, 170, 190, 255);
    private static readonly Color32 Bark = new(112, 78, 48, 255);
    private static readonly Color32 Leaves = new(48, 122, 66, 255);
    private static readonly Color32 Stone = new(150, 148, 140, 255);

    public static ContentRegistry Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return registry.Scene(Name, scene =>
        {
            Build(scene);
            scene.Create("GameStart").AddComponent<App.GameStart>();
        });
    }

    /// <summary>The island, its camera, light, title, music and toasts, without the launcher.</summary>
    internal static void Build(SceneBuilder scene)
    {
        // Shared by all the solids. The colours are given to the meshes, so the material stays
        // white; another colour here would affect the whole scene.
        var lit = new Material(Shader.Find(Shader.LitName)!) { Color = Color.White };

        var island = scene.Create("Island");
        var beach = Outline(4.3f, 5.6f, 0);
        // Slabs rise from y -0.5, so the beach tops out at -0.5 + 0.8 = 0.3.
        Solid(scene, "Beach", island.Transform, PrimitiveMeshes.ExtrudedSlab(beach, 0.8f, Sand, SandSide), lit,
            new Vector3(0, -0.5f, 0));
        // Its top is at -0.5 + 0.95 = 0.45, above the beach and equal to the y at which the trees
        // are placed. Change the two together.
        Solid(scene, "Meadow", island.Transform, PrimitiveMeshes.ExtrudedSlab(Scale(beach, 0.72f), 0.95f, Grass, GrassSide),
            lit, new Vector3(0, -0.5f, 0));

        // Lies at y 0 and hides the lower 0.5 of the slabs; the shallows reach 0.04, just above
        // it.
        Solid(scene, "Sea", null, PrimitiveMeshes.Plane(80, 80, 1, 1, Sea), lit, Vector3.Zero);
        // a lighter ring of shallow water around the beach, a hair above the sea so it shows
        Solid(scene, "Shallows", island.Transform,
            PrimitiveMeshes.ExtrudedSlab(Scale(beach, 1.2f), 0.54f, Shallows, Shallows), lit, new Vector3(0, -0.5f, 0));

        var trunk = PrimitiveMeshes.Cylinder(0.12f, 0.8f, 10, Bark);
        var crown = PrimitiveMeshes.Cone(0.6f, 1.4f, 12, Leaves);
        var rock = PrimitiveMeshes.Sphere(0.35f, 12, 8, Stone);
        Vector2[] trees = [new(-1.8f, 1.6f), new(-1.1f, 2.6f), new(1.9f, -1.4f), new(1.2f, 2.0f), new(-2.2f, -1.9f)];
        foreach (var at in trees)
        {
            var tree = scene.Create("Tree", island.Transform);
            // The pairs in trees are ground positions, so their Y becomes the world's z.
            tree.Transform.LocalPosition = new Vector3(at.X, 0.45f, at.Y);
            // The trunk is raised by half its 0.8 height and the crown by all of it, so a new
            // trunk height needs both offsets changed.
            Solid(scene, "Trunk", tree.Transform, trunk, lit, new Vector3(0, 0.4f, 0));
            Solid(scene, "Crown", tree.Transform, crown, lit, new Vector3(0, 0.8f, 0));
        }

        Vector3[] rocks = [new(2.6f, 0.3f, 1.5f), new(-0.4f, 0.4f, -3.4f), new(0.6f, 0.45f, 0.4f)];
        foreach (var at in rocks)
        {
            var stone = Solid(scene, "Rock", island.Transform, rock, lit, at);
            // Flattens the 0.35 sphere to 0.42 by 0.245 by 0.35 along x, y and z.
            stone.Transform.LocalScale = new Vector3(1.2f, 0.7f, 1f);
        }

        var cameraObject = scene.Create("Main Camera");
        cameraObject.Tag = Camera.MainCameraTag;
        // the battle view: looking down at the island from the south, facing -Z
        cameraObject.Transform.Position = new Vector3(0, 18, 9);
        // The pitch follows from the position: 18 up and 9 back gives atan(18 / 9), about 63.4
        // degrees, which aims at the island's centre. Moving the camera calls for a new angle.
        cameraObject.Transform.EulerAngles = new Vector3(63.4f, 180f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.55f, 0.75f, 0.92f, 1f);
        cameraObject.AddComponent<Engine.Audio.AudioListener>();

        var sun = scene.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f, 1f);
        light.Intensity = 0.75f;

        // This object and the next two get only a script and no placement here; TitleText sets its
        // own position every frame.
        scene.Create("Title").AddComponent<TitleText>();
        scene.Create("Music").AddComponent<StartSceneMusic>();
        scene.Create("Toasts").AddComponent<ToastView>();
    }

    /// <summary>An irregular oval, the same every run.</summary>
    private static Vector2[] Outline(float radiusX, float radiusZ, int seed)
    {
        const int points = 20;
        var outline = new Vector2[points];
        for (var i = 0; i < points; i++)
        {
            var a = i * MathF.Tau / points;
            // The factor stays between 0.86 and 1.14. The whole multiples 3 and 5 make the curve
            // meet itself after a full turn. For i = 0 and seed 0 it is 1 + 0 + 0.05 * sin(1.7),
            // about 1.05, so a radius of 4.3 gives x of about 4.51.
            var wobble = 1f + (0.09f * MathF.Sin((3 * a) + seed)) + (0.05f * MathF.Sin((5 * a) + 1.7f + seed));
            outline[i] = new Vector2(MathF.Cos(a) * radiusX * wobble, MathF.Sin(a) * radiusZ * wobble);
        }

        return outline;
    }

    /// <summary>
    /// Scales about the origin into a new array, so the beach outline can be used again for the
    /// next slab.
    /// </summary>
    private static Vector2[] Scale(Vector2[] outline, float factor) => [.. outline.Select(p => p * factor)];
}
