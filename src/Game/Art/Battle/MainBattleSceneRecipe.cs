/*
 * Builds the visible world of the battle and, alongside it, the ground that units may walk on.
 * Build creates a single NavSurface and passes it to the island, bridge and wall builders; each
 * adds its shapes to it next to the meshes it draws, so sight and walkability stay matched by
 * hand. Meadows and bridge strips are walkable; trees, rocks and the VIP wall are blockers. Shapes
 * and places come from BattleWorldLayout, colours from IslandPalette. The sun and camera come last
 * and also set the global fog.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Navigation;
using Engine.Rendering;
using static Art.SceneParts;

namespace Art.Battle;

/// <summary>
/// "MainBattleScene": the sea, three islands with shores, meadows and paths in their own colours, trees and rocks
/// that block the way, the bridges, the walkable ground over all of it, the sun and the battle camera.
/// </summary>
public static class MainBattleSceneRecipe
{
    public const string SceneName = "MainBattleScene";

    internal static readonly Color32 Sea = new(28, 92, 150, 255);
    internal static readonly Color32 Shallows = new(62, 164, 186, 255);
    internal static readonly Color32 Planks = new(150, 110, 70, 255);
    internal static readonly Color32 PlanksSide = new(112, 80, 52, 255);

    // slab tops: the beach at 0.3 below the ground, the meadow is the ground, paths a hair above
    private const float SlabBase = -0.8f;

    public static void Build(SceneBuilder scene)
    {
        var lit = new Material(Shader.Find(Shader.LitName)!) { Color = Color.White };
        var world = scene.Create("World");
        var ground = scene.Create("Ground", world.Transform).AddComponent<NavSurface>();
        ground.AgentRadius = 0.3f;
        // One material per ground layer, indexed by the Layers enum; everything that stands on the
        // ground uses the plain one.
        var layers = GroundLayers(lit);

        // the sea is the lowest surface: what lies under it is hidden by it, so its shadow could never be seen
        var sea = Solid(scene, "Sea", world.Transform, PrimitiveMeshes.Plane(400, 400, 1, 1, Sea), layers[(int)Layers.Sea],
            new Vector3(0, -0.6f, -45f));
        sea.GetComponent<MeshRenderer>()!.ShadowCastingMode = ShadowCastingMode.Off;
        foreach (var island in BattleWorldLayout.Islands)
        {
            BuildIsland(scene, world.Transform, ground, island, lit, layers);
        }

        foreach (var bridge in BattleWorldLayout.Bridges)
        {
            BuildBridge(scene, world.Transform, ground, bridge, lit);
        }

        BuildVipWall(scene, world.Transform, ground, lit);
        BuildSun(scene);
        BuildCamera(scene);
    }

    private static void BuildIsland(SceneBuilder scene, Transform parent, NavSurface ground,
        BattleWorldLayout.IslandShape island, Material lit, Material[] layers)
    {
        var palette = IslandPalette.For(island.Id);
        var root = scene.Create("Island" + island.Id, parent);
        var shore = BattleWorldLayout.Outline(island);
        // The same outline, at 0.9 of the island, is drawn as grass and registered as walkable
        // below, so units stop at the edge of the meadow and do not step onto the beach.
        var meadow = BattleWorldLayout.Outline(island, 0.9f);
        // Each top is the base plus the slab's height: shallows -0.8 + 0.24 = -0.56, just above
        // the sea at -0.6; beach -0.2; meadow 0; path 0.021. Keep that order when changing a
        // height, or a layer vanishes beneath its neighbour.
        Solid(scene, "Shallows", root.Transform, PrimitiveMeshes.ExtrudedSlab(BattleWorldLayout.Outline(island, 1.12f),
            0.24f, Shallows, Shallows), layers[(int)Layers.Shallows], new Vector3(0, -0.8f, 0));
        Solid(scene, "Beach", root.Transform, PrimitiveMeshes.ExtrudedSlab(shore, 0.6f, palette.Sand, palette.SandSide),
            layers[(int)Layers.Beach], new Vector3(0, SlabBase, 0));
        Solid(scene, "Meadow", root.Transform, PrimitiveMeshes.ExtrudedSlab(meadow, 0.8f, palette.Grass, palette.GrassSide),
            layers[(int)Layers.Meadow], new Vector3(0, SlabBase, 0));
        ground.AddPolygon(meadow, BattleWorldLayout.GroundHeight);

        var c = island.Centre;
        // Drawn without adding to the walkable ground, as the meadow's polygon is already there.
        Solid(scene, "Path", root.Transform, PrimitiveMeshes.ExtrudedSlab(BattleWorldLayout.PathOutline(island), 0.02f,
            palette.Path, palette.Path), layers[(int)Layers.Path], new Vector3(0, 0.001f, 0));

        // Seeded by the island's id, so each build places the same scenery and the same blockers.
        // Adding or reordering random draws in the loop reshuffles everything after them.
        var random = new System.Random(island.Id * 7919);
        // The meshes are made once per island and shared by its trees and rocks.
        var trunk = PrimitiveMeshes.Cylinder(0.16f, 1.0f, 8, palette.Bark);
        var crown = PrimitiveMeshes.Cone(0.8f, 1.8f, 9, palette.Leaves);
        var crownTop = PrimitiveMeshes.Cone(0.55f, 1.2f, 9, palette.LeavesDark);
        var rock = PrimitiveMeshes.Sphere(0.6f, 9, 6, palette.Stone);
        var placed = new List<Vector2>();
        // At most 60 tries for 14 pieces: rejected spots use up a try, so a crowded island can end
        // with fewer, and the loop is sure to stop.
        for (var i = 0; i < 60 && placed.Count < 14; i++)
        {
            // trees and rocks fringe the meadow, clear of the path, the nests and the points of birth
            var a = (float)(random.NextDouble() * MathF.Tau);
            // Gives 0.55 to 0.85 of the island's radii: away from the centre and short of the
            // meadow's edge at 0.9.
            var r = 0.55f + (float)(random.NextDouble() * 0.3f);
            var at = c + new Vector2(MathF.Cos(a) * island.RadiusX * r, MathF.Sin(a) * island.RadiusZ * r);
            if (!IsClearForScenery(at, placed))
            {
                continue;
            }

            placed.Add(at);
            // The count already includes this piece, so the 3rd, 6th, 9th and 12th become rocks: 4
            // rocks and 10 trees when all 14 find a place.
            if (placed.Count % 3 == 0)
            {
                var stone = Solid(scene, "Rock", root.Transform, rock, lit, new Vector3(at.X, 0.1f, at.Y));
                stone.Transform.LocalScale = new Vector3(1.3f, 0.8f, 1.1f);
                // A square of 1.5, about the size of the stretched rock, whose half width is 0.6 ×
                // 1.3 = 0.78.
                ground.AddBlockerRect(at - new Vector2(0.75f), at + new Vector2(0.75f));
            }
            else
            {
                var tree = scene.Create("Tree", root.Transform);
                tree.Transform.LocalPosition = new Vector3(at.X, 0f, at.Y);
                Solid(scene, "Trunk", tree.Transform, trunk, lit, new Vector3(0, 0.5f, 0));
                Solid(scene, "Crown", tree.Transform, crown, lit, new Vector3(0, 1.0f, 0));
                Solid(scene, "CrownTop", tree.Transform, crownTop, lit, new Vector3(0, 2.1f, 0));
                // Covers the trunk of radius 0.16 with a margin but not the crown of 0.8, so units
                // may walk beneath the outer branches.
                ground.AddBlockerRect(at - new Vector2(0.4f), at + new Vector2(0.4f));
            }
        }
    }

    // The ground's layers lie stacked, each a little under and wider than the one above, and all the screen over:
    // drawn after everything standing on them and top layer first, each pixel passes the depth test once and is
    // shaded once, not once per layer.
    private enum Layers
    {
        /// <summary>
        /// The order carries meaning: a member's value is its index into the array from
        /// GroundLayers and its place in the drawing order. Sea must stay last, because the array's
        /// length is taken from it.
        /// </summary>
        Path,
        Meadow,
        Beach,
        Shallows,
        Sea,
    }

    /// <summary>
    /// Copies the material and gives the copies rising queues, from Geometry + 1 for the path to
    /// Geometry + 5 for the sea. The material passed in keeps its own queue.
    /// </summary>
    private static Material[] GroundLayers(Material lit) =>
        [.. Enumerable.Range(0, (int)Layers.Sea + 1).Select(i => new Material(lit) { RenderQueue = RenderQueue.Geometry + 1 + i })];

    /// <summary>
    /// Tests a spot on the ground plane, where Y stands for the world's Z, and rejects it at the
    /// first rule it breaks. The caller adds accepted spots to the list, so later ones keep clear
    /// of them.
    /// </summary>
    private static bool IsClearForScenery(Vector2 at, List<Vector2> placed)
    {
        // Keeps a strip 5.2 wide around X = 0 free, where the path runs.
        if (MathF.Abs(at.X) < 2.6f)
        {
            return false;
        }

        foreach (var nest in BattleWorldLayout.Nests)
        {
            if (Vector2.Distance(at, new Vector2(nest.Position.X, nest.Position.Z)) < 4.5f)
            {
                return false;
            }
        }

        Vector3[] births = [BattleWorldLayout.FirstBornPoint, BattleWorldLayout.RespawnPoint];
        foreach (var birth in births)
        {
            if (Vector2.Distance(at, new Vector2(birth.X, birth.Z)) < 3.5f)
            {
                return false;
            }
        }

        foreach (var other in placed)
        {
            // Two rock squares of side 1.5 can overlap up to a distance of 2.12, their diagonal;
            // 2.2 rules that out.
            if (Vector2.Distance(at, other) < 2.2f)
            {
                return false;
            }
        }

        // Keeps clear of the VIP wall's line. The wall's half depth of 0.4 and a rock's 0.75 add
        // up to 1.15, so 1.5 leaves a gap. The gate's opening is kept free in the same way.
        return MathF.Abs(at.Y - BattleWorldLayout.VipArea.Z) > 1.5f;
    }

    private static void BuildBridge(SceneBuilder scene, Transform parent, NavSurface ground,
        BattleWorldLayout.BridgeShape bridge, Material lit)
    {
        var half = bridge.Width / 2f;
        // South has the greater Z, so SouthZ must exceed NorthZ for a positive length.
        var length = bridge.SouthZ - bridge.NorthZ;
        var deck = scene.Create("Bridge" + bridge.IslandA + "_" + bridge.IslandB, parent);
        deck.Transform.Position = new Vector3(bridge.X, 0f, (bridge.SouthZ + bridge.NorthZ) / 2f);
        // The deck's top is at -0.16 + 0.15 = -0.01, a hair under the ground level. It is 0.2
        // wider on each side than the walkable strip, which makes room for the rails.
        Solid(scene, "Deck", deck.Transform, PrimitiveMeshes.Box(new Vector3(bridge.Width + 0.4f, 0.3f, length), Planks),
            lit, new Vector3(0, -0.16f, 0));
        var rail = PrimitiveMeshes.Box(new Vector3(0.18f, 0.5f, length), PlanksSide);
        // The rail is 0.18 thick, so its inner face lies 0.01 outside the walkable strip and its
        // outer face just within the deck.
        Solid(scene, "RailWest", deck.Transform, rail, lit, new Vector3(-half - 0.1f, 0.2f, 0));
        Solid(scene, "RailEast", deck.Transform, rail, lit, new Vector3(half + 0.1f, 0.2f, 0));
        // The deck is just a picture; this strip is what lets a path lead from one meadow to the
        // next. It is as wide as the bridge without the rails.
        ground.AddRect(new Vector2(bridge.X - half, bridge.NorthZ), new Vector2(bridge.X + half, bridge.SouthZ),
            BattleWorldLayout.GroundHeight);
    }

    private static void BuildVipWall(SceneBuilder scene, Transform parent, NavSurface ground, Material lit)
    {
        var wall = BattleWorldLayout.VipArea;
        var palette = IslandPalette.For(wall.IslandId);
        var root = scene.Create("VipWall", parent);
        var halfGate = wall.GateWidth / 2f;
        const float reach = 16f;
        // Each segment runs from the gate's edge to the reach. With a gate 4 wide, halfGate is 2:
        // a segment is 14 long, centred at 9, and spans 2 to 16.
        var segment = PrimitiveMeshes.Box(new Vector3(reach - halfGate, 1.6f, 0.8f), palette.Stone);
        Solid(scene, "WallWest", root.Transform, segment, lit, new Vector3(-(reach + halfGate) / 2f, 0.7f, wall.Z));
        Solid(scene, "WallEast", root.Transform, segment, lit, new Vector3((reach + halfGate) / 2f, 0.7f, wall.Z));
        // Same footprint as the wall segments, as drawing them blocks nobody. The gap between the
        // two is left to the VIP gate that MainBattleAdditiveSceneRecipe builds.
        ground.AddBlockerRect(new Vector2(-reach, wall.Z - 0.4f), new Vector2(-halfGate, wall.Z + 0.4f));
        ground.AddBlockerRect(new Vector2(halfGate, wall.Z - 0.4f), new Vector2(reach, wall.Z + 0.4f));
    }

    private static void BuildSun(SceneBuilder scene)
    {
        var sun = scene.Create("Sun");
        sun.Transform.EulerAngles = new Vector3(52f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.95f, 0.86f, 1f);
        light.Intensity = 0.8f;
        light.Shadows = LightShadows.Soft;
        light.ShadowStrength = 0.55f;
        // The fog settings are static and belong to no object of this scene, so they are not
        // removed with it.
        RenderSettings.Fog = true;
        // The same colour as the camera's background, so far land fades into the sky without an
        // edge; change both together.
        RenderSettings.FogColor = new Color(0.62f, 0.78f, 0.9f, 1f);
        // The camera stands about 20 from the point it looks at, so fog from 28 on leaves the
        // middle of the view clear.
        RenderSettings.FogStartDistance = 28f;
        RenderSettings.FogEndDistance = 70f;
    }

    /// <summary>The battle view the camera manager takes over: above and south of the first-born point.</summary>
    private static void BuildCamera(SceneBuilder scene)
    {
        var offset = new Vector3(0f, 18f, 9f);
        var go = scene.Create("Main Camera");
        go.Tag = Camera.MainCameraTag;
        // Looking along the reversed offset aims the camera exactly at the first-born point, about
        // 63 degrees down for 18 up and 9 back. Changing the offset keeps the aim.
        go.Transform.SetPositionAndRotation(BattleWorldLayout.FirstBornPoint + offset, QuaternionX.LookRotation(-offset));
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.NearClipPlane = 0.3f;
        camera.FarClipPlane = 200f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.62f, 0.78f, 0.9f, 1f);
    }
}
