/*
 * Builds the interactive layer of the battle: points, triggers, nests, gates and the grid, all
 * under one root object that carries the scene controller. Positions and sizes come from
 * BattleWorldLayout, which MainBattleSceneRecipe also reads for the islands and bridges, so the
 * two scenes line up as long as both keep to it. Build hands the points to the controller first,
 * then creates the grid, nests, gates and boundaries. It ends with two configure calls on the
 * root, which have to follow the creation of those children.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Navigation;
using Engine.Physics;
using Engine.Rendering;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.World;
using MainBattle.Business;

namespace Art.Battle;

/// <summary>
/// "MainBattleAdditiveScene": what the battle plays on. The scene root with the points of birth and the run-time
/// parents, the land grid, every island point's nest, the gates with their opening, the island boundaries.
/// </summary>
public static class MainBattleAdditiveSceneRecipe
{
    public const string SceneName = "MainBattleAdditiveScene";
    /// <summary>
    /// Names both the clip and the animator state of a gate, so changing it renames the two
    /// together.
    /// </summary>
    public const string OpenClipName = "Open";

    // laid at 3 × 6 the tile makes cells of 9 × 18: the 3 × 3 window around the hero holds its whole island
    public const float TileSize = 3f;

    internal static readonly Color32 PillarStone = new(120, 116, 110, 255);
    internal static readonly Color32 DoorWood = new(124, 70, 40, 255);
    private static readonly Color32 DoorBand = new(200, 60, 48, 255);
    internal static readonly Color32 VipDoor = new(220, 176, 52, 255);
    private static readonly Color32 RespawnGlow = new(120, 220, 240, 255);
    private static readonly Color32 NestSoil = new(92, 70, 52, 255);

    public static void Build(SceneBuilder scene)
    {
        // One white material serves everything drawn here; the differences in colour come from the
        // colour arguments of the mesh builders.
        var lit = new Material(Shader.Find(Shader.LitName)!) { Color = Color.White };
        var rootObject = scene.Create("MainBattleScene");
        var root = rootObject.AddComponent<MainBattleSceneEntityController>();

        var firstBorn = scene.Create("HeroFirstBornPoint", rootObject.Transform);
        firstBorn.Transform.Position = BattleWorldLayout.FirstBornPoint;
        var respawn = BuildRespawnPoint(scene, rootObject.Transform, lit);
        var heroRoot = scene.Create("HeroRuntimeRoot", rootObject.Transform).Transform;
        var monsterRoot = scene.Create("MonsterRuntimeRoot", rootObject.Transform).Transform;
        // the map picture is drawn over the same square, so markers land on its islands
        var miniMapA = scene.Create("MiniMapRangePointA", rootObject.Transform).Transform;
        // MiniMapMin and MiniMapMax are points on the ground plane: their Y is the world's Z, and
        // the height is filled in from GroundHeight.
        miniMapA.Position = new Vector3(BattleWorldLayout.MiniMapMin.X, BattleWorldLayout.GroundHeight, BattleWorldLayout.MiniMapMin.Y);
        var miniMapB = scene.Create("MiniMapRangePointB", rootObject.Transform).Transform;
        miniMapB.Position = new Vector3(BattleWorldLayout.MiniMapMax.X, BattleWorldLayout.GroundHeight, BattleWorldLayout.MiniMapMax.Y);
        root.Configure(firstBorn, respawn, heroRoot, monsterRoot, miniMapA, miniMapB);

        BuildGrid(scene, rootObject.Transform);
        // One disc of radius 1 is shared by all nests. BuildNest scales it, so with a unit disc
        // the scale is the radius itself; another radius here would resize every patch.
        var soil = PrimitiveMeshes.Disc(1f, 20, NestSoil);
        foreach (var spot in BattleWorldLayout.Nests)
        {
            BuildNest(scene, rootObject.Transform, spot, soil, lit);
        }

        foreach (var bridge in BattleWorldLayout.Bridges)
        {
            // The layout stores island ids as plain integers. The cast to IslandKey is unchecked,
            // so an id without an enum member passes through silently; keep the two in step.
            BuildGate(scene, rootObject.Transform, (MainBattleManager.IslandKey)bridge.IslandA,
                (MainBattleManager.IslandKey)bridge.IslandB, bridge.GatePosition, bridge.Width, DoorWood, lit);
            // The boundary trigger shares the gate's position but is an object of its own, so it
            // does not hang on the gate's doors or obstacle.
            BuildBoundary(scene, rootObject.Transform, bridge);
        }

        // The VIP gate stands within one island, so both sides get the same key: for island 2 the
        // object is called "IslandGate_2_2". It gets no boundary, as no second island lies behind
        // it.
        var vip = BattleWorldLayout.VipArea;
        BuildGate(scene, rootObject.Transform, (MainBattleManager.IslandKey)vip.IslandId,
            (MainBattleManager.IslandKey)vip.IslandId, vip.GatePosition, vip.GateWidth, VipDoor, lit);

        // These two run last, once each nest, gate and boundary hangs under the root. A new kind
        // of child belongs above them.
        root.ConfigureMonsterNests();
        root.ConfigureFromChildren();
    }

    private static HeroRespawnPointEntityController BuildRespawnPoint(SceneBuilder scene, Transform parent, Material lit)
    {
        var go = scene.Create("HeroRespawnPoint", parent);
        go.Transform.Position = BattleWorldLayout.RespawnPoint;
        var trigger = go.AddComponent<BoxCollider>();
        trigger.Size = BattleWorldLayout.RespawnPointSize;
        // Lifts the box by half its height so that it stands on the point instead of being half
        // sunk: a height of 2 spans 0 to 2 above the ground.
        trigger.Center = new Vector3(0f, BattleWorldLayout.RespawnPointSize.Y / 2f, 0f);
        trigger.IsTrigger = true;
        // Kinematic, so the trigger has a body but gravity and pushes do not move it.
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var ring = scene.Create("Ring", go.Transform);
        ring.Transform.LocalPosition = new Vector3(0f, 0.02f, 0f);
        ring.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Torus(1.5f, 0.12f, 28, 6, RespawnGlow);
        ring.AddComponent<MeshRenderer>().SharedMaterial = lit;
        // Flattens the ring to 30% of its height, so it reads as a low band on the ground; its
        // width is unchanged.
        ring.Transform.LocalScale = new Vector3(1f, 0.3f, 1f);
        return go.AddComponent<HeroRespawnPointEntityController>();
    }

    private static void BuildGrid(SceneBuilder scene, Transform parent)
    {
        var go = scene.Create("GridLand", parent);
        go.Transform.Position = BattleWorldLayout.GridCentre;
        // the tile whose size, laid at 3 × 6, makes the cells; it is never drawn
        var tile = scene.Create("GridTile", go.Transform);
        tile.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Plane(TileSize, TileSize);
        // Switched off and not left out, because the grid controller is given its transform as the
        // template below.
        tile.SetActive(false);
        var grid = go.AddComponent<GridLandEntityController>();
        grid.Width = BattleWorldLayout.GridSize.X;
        grid.Height = BattleWorldLayout.GridSize.Y;
        grid.PlaneTemplate = tile.Transform;
    }

    private static void BuildNest(SceneBuilder scene, Transform parent, BattleWorldLayout.NestSpot spot, Mesh soil,
        Material lit)
    {
        var go = scene.Create("MonsterNest_" + spot.IslandId + "_" + spot.PointId, parent);
        go.Transform.Position = spot.Position;
        var nest = go.AddComponent<MonsterNestEntityController>();
        nest.IslandKey = (MainBattleManager.IslandKey)spot.IslandId;
        nest.IslandPointId = spot.PointId;
        nest.RandomAreaSize = spot.AreaSize;
        var patch = scene.Create("Soil", go.Transform);
        patch.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        // The patch reaches 0.6 of the longer side, a little past the half side, and is at least
        // 0.9. An area of 4 × 2 gives 2.4; one of 1 × 1 would give 0.6 and is raised to 0.9. The
        // corners of a square area, at 0.71 of the side, stay outside it.
        var radius = MathF.Max(0.9f, MathF.Max(spot.AreaSize.X, spot.AreaSize.Y) * 0.6f);
        patch.Transform.LocalScale = new Vector3(radius, 1f, radius);
        patch.AddComponent<MeshFilter>().SharedMesh = soil;
        patch.AddComponent<MeshRenderer>().SharedMaterial = lit;
    }

    /// <summary>Two stone pillars with a pair of doors that swing open; closed, the doors block the way.</summary>
    private static void BuildGate(SceneBuilder scene, Transform parent, MainBattleManager.IslandKey islandA,
        MainBattleManager.IslandKey islandB, Vector3 position, float width, Color32 doorColour, Material lit)
    {
        // The gate is built around its own middle, so the opening runs from -half to half along
        // local X.
        var half = width / 2f;
        var go = scene.Create("IslandGate_" + (int)islandA + "_" + (int)islandB, parent);
        go.Transform.Position = position;
        var pillar = PrimitiveMeshes.Box(new Vector3(0.9f, 3.2f, 0.9f), PillarStone);
        // A pillar is 0.9 thick, so shifting it 0.45 beyond the opening puts its inner face
        // exactly at the edge and keeps the full width free. Half of its height of 3.2 sets it on
        // the ground.
        Solid(scene, "PillarWest", go.Transform, pillar, lit, new Vector3(-half - 0.45f, 1.6f, 0f));
        Solid(scene, "PillarEast", go.Transform, pillar, lit, new Vector3(half + 0.45f, 1.6f, 0f));
        // The lintel spans 3.15 to 3.65 in height and so sinks 0.05 into the pillar tops, leaving
        // no gap. With width + 2 it sticks out 0.1 past each pillar.
        Solid(scene, "Lintel", go.Transform, PrimitiveMeshes.Box(new Vector3(width + 2f, 0.5f, 1f), PillarStone), lit,
            new Vector3(0f, 3.4f, 0f));
        // Each panel covers half of the opening, so the closed pair meets in the middle.
        var panel = PrimitiveMeshes.Box(new Vector3(half, 2.4f, 0.25f), doorColour);
        // A little deeper than the panel, 0.3 against 0.25, so the band shows on both faces and
        // does not lie flush with the wood.
        var band = PrimitiveMeshes.Box(new Vector3(half, 0.25f, 0.3f), DoorBand);
        // The two names are also the curve paths in CreateGateController; renaming a door here
        // without renaming it there leaves it unanimated.
        foreach (var (name, side) in new[] { ("DoorWest", -1f), ("DoorEast", 1f) })
        {
            // hinged at its pillar; the panel hangs towards the middle
            var hinge = scene.Create(name, go.Transform);
            hinge.Transform.LocalPosition = new Vector3(side * half, 0f, 0f);
            // The offset points from the hinge back to the middle. With a width of 4 the west
            // hinge sits at -2 and its panel at +1 from it, so the panel covers -2 to 0.
            Solid(scene, "Panel", hinge.Transform, panel, lit, new Vector3(-side * half / 2f, 1.2f, 0f));
            Solid(scene, "Band", hinge.Transform, band, lit, new Vector3(-side * half / 2f, 1.6f, 0f));
        }

        // Solid gives the doors no collider; the way is blocked by this box, which is carved out
        // of the walkable ground. The "Open" clip turns the hinges and leaves the obstacle as it
        // is. The extra 0.5 of width reaches 0.25 into each pillar, so no gap stays at the edges.
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Shape = NavMeshObstacleShape.Box;
        obstacle.Size = new Vector3(width + 0.5f, 2.5f, 0.8f);
        obstacle.Center = new Vector3(0f, 1.25f, 0f);
        obstacle.Carve = true;

        var animator = go.AddComponent<Animator>();
        animator.RuntimeAnimatorController = CreateGateController();
        var gate = go.AddComponent<IslandGateEntityController>();
        gate.IslandA = islandA;
        gate.IslandB = islandB;
        // Comes after the doors, the obstacle and the animator have been added and both island
        // keys set.
        gate.ConfigureReferences();
    }

    private static AnimatorController CreateGateController()
    {
        // ClampForever holds the last key, so the doors stay at 105 degrees when the clip has run
        // out.
        var open = new AnimationClip(OpenClipName) { WrapMode = WrapMode.ClampForever };
        // a creak, then the doors swing wide towards the far island
        open.SetCurve("DoorWest", AnimatedProperty.LocalEulerY,
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, -6f), new Keyframe(1.2f, -105f)));
        // Mirrors the west door with the signs turned, so the pair opens evenly: 6 degrees the
        // wrong way by 0.25 s, then out to 105 at 1.2 s.
        open.SetCurve("DoorEast", AnimatedProperty.LocalEulerY,
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.25f, 6f), new Keyframe(1.2f, 105f)));
        var controller = new AnimatorController("IslandGate");
        var layer = controller.AddLayer("Base Layer");
        // Has neither a clip nor a transition leading out, so the doors rest as built until the
        // "Open" state is played by name.
        layer.AddState("Closed");
        var state = layer.AddState(OpenClipName, open);
        state.Loop = false;
        layer.DefaultState = "Closed";
        return controller;
    }

    private static void BuildBoundary(SceneBuilder scene, Transform parent, BattleWorldLayout.BridgeShape bridge)
    {
        var go = scene.Create("IslandBoundary_" + bridge.IslandA + "_" + bridge.IslandB, parent);
        // its right axis points north, to island B
        go.Transform.SetPositionAndRotation(bridge.GatePosition, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        var box = go.AddComponent<BoxCollider>();
        // The box is turned a quarter, so its local X runs along the bridge and its Z across it.
        // SouthZ must be greater than NorthZ: -10 and -16 give a length of 6, the reverse a
        // negative size. The extra 1 lets it reach half a unit past each edge of the bridge.
        box.Size = new Vector3(bridge.SouthZ - bridge.NorthZ, 4f, bridge.Width + 1f);
        box.Center = new Vector3(0f, 2f, 0f);
        box.IsTrigger = true;
        go.AddComponent<Rigidbody>().IsKinematic = true;
        var boundary = go.AddComponent<IslandBoundaryTriggerEntityController>();
        boundary.IslandA = (MainBattleManager.IslandKey)bridge.IslandA;
        boundary.IslandB = (MainBattleManager.IslandKey)bridge.IslandB;
    }

    /// <summary>
    /// Adds what is needed for drawing and no collider, in spite of the name; blocking is left to
    /// the gate's obstacle. The position is relative to the parent, which the hinged door parts
    /// rely on.
    /// </summary>
    private static void Solid(SceneBuilder scene, string name, Transform parent, Mesh mesh, Material material,
        Vector3 localPosition)
    {
        var go = scene.Create(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<MeshFilter>().SharedMesh = mesh;
        go.AddComponent<MeshRenderer>().SharedMaterial = material;
    }
}
