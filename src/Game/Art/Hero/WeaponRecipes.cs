using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;

namespace Art.Hero;

/// <summary>
/// The nine weapons, each in a hand size and a tentacle size. The head's shape tells the type (axe: a broad wedge
/// blade, knife: a long thin blade, hammer: a heavy block) and its colour and trim the rarity (1 plain steel, 2 green,
/// 3 blue with a glowing gem); rarer weapons wear their type's blue look. Every weapon's handle runs along its node's
/// up axis from the node, the grip at the origin, so a hand or a tentacle tip holds it by the handle.
/// </summary>
public static class WeaponRecipes
{
    public enum Kind
    {
        Axe = 1,
        Knife = 2,
        Hammer = 3,
    }

    /// <summary>Weapon id to its kind and the rarity its look is built for, as its icon has them: the purple and
    /// yellow weapons (10 to 15) are built like their type's blue one.</summary>
    public static readonly IReadOnlyDictionary<int, (Kind Kind, int Rarity)> Weapons =
        new Dictionary<int, (Kind, int)>
        {
            [1] = (Kind.Axe, 1), [2] = (Kind.Knife, 1), [3] = (Kind.Axe, 2), [4] = (Kind.Knife, 2),
            [5] = (Kind.Knife, 3), [6] = (Kind.Hammer, 2), [7] = (Kind.Hammer, 1), [8] = (Kind.Hammer, 3),
            [9] = (Kind.Axe, 3), [10] = (Kind.Axe, 3), [11] = (Kind.Knife, 3), [12] = (Kind.Hammer, 3),
            [13] = (Kind.Axe, 3), [14] = (Kind.Knife, 3), [15] = (Kind.Hammer, 3),
        };

    private static readonly Color32 Wood = new(118, 78, 46, 255);
    private static readonly Color32 Grip = new(60, 40, 30, 255);

    // head colour per rarity: plain steel, verdant green, deep blue; the trim picks the rarity out even more
    private static readonly Color32[] Metal = [new(205, 210, 218, 255), new(96, 206, 104, 255), new(74, 140, 240, 255)];
    private static readonly Color32[] Trim = [new(150, 150, 158, 255), new(238, 214, 92, 255), new(120, 240, 255, 255)];

    public static string TentacleWeaponPath(Kind kind, int rarity) => "Scene/TentacleWeapon/Tentacle" + kind + rarity;

    public static string HandleWeaponPath(Kind kind, int rarity) => "Scene/HandleWeapon/Handle" + kind + rarity;

    public static void Register(ContentRegistry registry)
    {
        foreach (var kind in new[] { Kind.Axe, Kind.Knife, Kind.Hammer })
        {
            for (var rarity = 1; rarity <= 3; rarity++)
            {
                var (k, r) = (kind, rarity);
                registry.Template(HandleWeaponPath(k, r), root => Build(root, k, r, 0.75f));
                // the tentacle carries bigger weapons so they read from the battle camera
                registry.Template(TentacleWeaponPath(k, r), root => Build(root, k, r, 1.05f));
            }
        }
    }

    /// <summary>Builds a weapon under root; the size scales everything (1: about a metre long).</summary>
    public static void Build(GameObject root, Kind kind, int rarity, float size)
    {
        rarity = Math.Clamp(rarity, 1, 3);
        var metal = Metal[rarity - 1];
        var trim = Trim[rarity - 1];
        var material = new Material(Shader.Find(Shader.LitName)!) { Color = Color.White };
        var handleLength = kind == Kind.Knife ? 0.34f : 0.72f;
        Part(root, material, "Handle", PrimitiveMeshes.Cylinder(0.035f * size, handleLength * size, 10, kind == Kind.Knife ? Grip : Wood),
            new Vector3(0f, handleLength * 0.5f * size, 0f));
        var top = handleLength * size;
        switch (kind)
        {
            case Kind.Axe:
                // a broad blade to one side of the haft, its edge facing forward
                Part(root, material, "Blade", PrimitiveMeshes.Wedge(new Vector3(0.06f, 0.34f, 0.36f) * size, metal),
                    new Vector3(0f, top - (0.14f * size), 0.2f * size));
                Part(root, material, "Cap", PrimitiveMeshes.Box(new Vector3(0.09f, 0.12f, 0.09f) * size, trim),
                    new Vector3(0f, top - (0.12f * size), 0f));
                break;
            case Kind.Knife:
                Part(root, material, "Guard", PrimitiveMeshes.Box(new Vector3(0.07f, 0.04f, 0.22f) * size, trim),
                    new Vector3(0f, top, 0f));
                Part(root, material, "Blade", PrimitiveMeshes.Box(new Vector3(0.03f, 0.62f, 0.1f) * size, metal),
                    new Vector3(0f, top + (0.33f * size), 0f));
                Part(root, material, "Point", PrimitiveMeshes.Cone(0.05f * size, 0.14f * size, 4, metal),
                    new Vector3(0f, top + (0.64f * size), 0f));
                break;
            default:
                Part(root, material, "Head", PrimitiveMeshes.Box(new Vector3(0.2f, 0.2f, 0.36f) * size, metal),
                    new Vector3(0f, top, 0f));
                Part(root, material, "Band", PrimitiveMeshes.Box(new Vector3(0.22f, 0.07f, 0.22f) * size, trim),
                    new Vector3(0f, top, 0f));
                break;
        }

        // the release effect flares at the head
        var release = new GameObject("ReleasePoint");
        release.Transform.SetParent(root.Transform, false);
        release.Transform.LocalPosition = new Vector3(0f, top, 0f);
        root.AddComponent<MainBattle._3d.Particle.MainBattleWeaponParticleController>().ReleaseParticlePos = release.Transform;

        if (rarity == 3)
        {
            Part(root, material, "Gem", PrimitiveMeshes.Sphere(0.05f * size, 10, 6, trim), new Vector3(0.06f * size, top - (0.1f * size), 0f));
        }
    }

    private static void Part(GameObject root, Material material, string name, Mesh mesh, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
