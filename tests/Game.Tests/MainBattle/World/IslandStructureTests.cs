/*
 * Tests for the ground grid of the islands, the trigger between two islands and the island gate.
 * The tests that build scene objects open a HeadlessHost first and create their objects under it.
 * Grid and Gate assemble the smallest objects the controllers can work on, and the tests then call
 * the controllers directly. The gate test with an animator also steps the host, because its
 * callback waits for a clip that needs time to play.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Rendering;
using global::MainBattle._3d.Entity.World;
using global::MainBattle.Business;
using Xunit;

namespace Game.Tests.MainBattle.World;

public sealed class IslandStructureTests
{
    /// <summary>
    /// Cell size comes from the template's mesh, so the tile gets a 1 by 1 plane, from which the
    /// controller reports cells of 3 by 6. The defaults give 10 by 10 cells.
    /// </summary>
    private static GridLandEntityController Grid(float width = 30f, float height = 60f)
    {
        var tile = new GameObject("Tile");
        tile.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Plane(1f, 1f);
        var grid = new GameObject("Grid").AddComponent<GridLandEntityController>();
        grid.PlaneTemplate = tile.Transform;
        grid.Width = width;
        grid.Height = height;
        return grid;
    }

    /// <summary>
    /// Cell counts round up and stay at 1 or more: 31 / 3 = 10.33 gives 11 cells, which cover 11 ×
    /// 3 = 33, and an area of 0 by 0 still gets one cell, 3 wide.
    /// </summary>
    [Theory]
    [InlineData(30f, 60f, 10, 10, 30f)]
    [InlineData(31f, 60f, 11, 10, 33f)]
    [InlineData(0f, 0f, 1, 1, 3f)]
    public void CellsAreTheTileAtThreeBySixAndTheGridCoversTheArea(float width, float height, int cellsX, int cellsZ,
        float coveredX)
    {
        using var host = new HeadlessHost();
        var grid = Grid(width, height);
        Assert.Equal(new Vector2(3f, 6f), grid.CellSize);
        Assert.Equal((cellsX, cellsZ), grid.GridSize);
        Assert.Equal(coveredX, grid.ActualSize.X, 4);
    }

    /// <summary>
    /// The 30 by 60 grid is centred on the origin, so x runs from -15 to 15. For x = 0.5, (0.5 +
    /// 15) / 3 = 5.17 gives cell 5; x = 15 would give 10 and is held at 9. An overshoot of 0.0003
    /// is tolerated, 0.01 is not, and a miss returns cell (0, 0). The height of 4 plays no part.
    /// </summary>
    [Theory]
    [InlineData(15f, 30f, true, 9, 9)]
    [InlineData(15.0003f, 30f, true, 9, 9)]
    [InlineData(15.01f, 30f, false, 0, 0)]
    [InlineData(-15f, -30f, true, 0, 0)]
    [InlineData(0.5f, 7f, true, 5, 6)]
    public void PositionsMapToCellsAndTheFarEdgeBelongsToTheLastCell(float x, float z, bool inside, int cx, int cz)
    {
        using var host = new HeadlessHost();
        var grid = Grid();
        Assert.Equal(inside, grid.TryGetCell(new Vector3(x, 4f, z), out var cell));
        Assert.Equal((cx, cz), cell);
    }

    /// <summary>
    /// A cell is in the window when it lies at most one step from the centre on both axes,
    /// diagonals included: (5, 3) is one off each way, (6, 4) is two off in x.
    /// </summary>
    [Theory]
    [InlineData(4, 4, 5, 3, true)]
    [InlineData(4, 4, 6, 4, false)]
    [InlineData(4, 4, 3, 5, true)]
    [InlineData(4, 4, 4, 2, false)]
    public void TheActiveWindowIsThreeByThree(int hx, int hz, int x, int z, bool inWindow) =>
        Assert.Equal(inWindow, GridLandEntityController.IsInActiveWindow((hx, hz), (x, z)));

    [Fact]
    public void AGridWithoutATileHasNoCells()
    {
        using var host = new HeadlessHost();
        var grid = new GameObject("Grid").AddComponent<GridLandEntityController>();
        Assert.False(grid.TryGetCell(Vector3.Zero, out _));
        Assert.False(grid.HasValidGridMetrics);
    }

    /// <summary>
    /// Within the band around the line the answer is 0, meaning no switch: 0.4 is still inside, 0.6
    /// is past it. Two equal islands, or a key of 0 on one side, give 0 however far away the
    /// position is.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 0.4f, 0)]
    [InlineData(1, 2, 0.6f, 2)]
    [InlineData(1, 2, -0.6f, 1)]
    [InlineData(2, 2, 3f, 0)]
    [InlineData(0, 2, 3f, 0)]
    public void ABoundarySwitchesOnlyPastItsBand(int a, int b, float along, int island)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Boundary");
        go.Transform.SetPositionAndRotation(new Vector3(0f, 0f, -20f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        var boundary = go.AddComponent<IslandBoundaryTriggerEntityController>();
        boundary.IslandA = (MainBattleManager.IslandKey)a;
        boundary.IslandB = (MainBattleManager.IslandKey)b;
        // the right axis points north (-Z): island B lies that way
        Assert.Equal(island, boundary.GetIslandIdForPosition(new Vector3(0.3f, 0f, -20f - along)));
    }

    [Fact]
    public void AGateOpensWithItsClipCallsBackAtTheEndAndAnInstantOpenDropsAWaitingCallback()
    {
        using var host = new HeadlessHost();
        var (gate, obstacle) = Gate(withAnimator: true);
        var calls = new List<string>();
        // The gate counts as open and stops blocking navigation at once; the callback alone waits
        // for the clip. The clip lasts 1.2 s, so it is still running after 30 steps and over after
        // 90.
        gate.Open(true, () => calls.Add("animated"));
        Assert.True(gate.IsOpen);
        Assert.False(obstacle.Enabled);
        Assert.True(gate.IsWaitingForOpenAnimation);
        host.Step(30);
        Assert.Empty(calls);
        host.Step(60);
        Assert.Equal(["animated"], calls);

        var (second, _) = Gate(withAnimator: true);
        second.Open(true, () => calls.Add("dropped"));
        host.Step(10);
        // The instant open replaces the pending callback. The 120 steps that follow outlast the
        // clip, so a callback that had survived would show up in the list.
        second.Open(false, () => calls.Add("instant"));
        host.Step(120);
        Assert.Equal(["animated", "instant"], calls);
    }

    [Fact]
    public void AGateWithoutAnAnimatorCompletesAtOnce()
    {
        using var host = new HeadlessHost();
        var (gate, _) = Gate(withAnimator: false);
        var called = 0;
        gate.Open(true, () => called++);
        Assert.Equal(1, called);
        Assert.False(gate.IsWaitingForOpenAnimation);
    }

    /// <summary>
    /// The curve is bound by the path "Door", so the child must keep that name for the clip to turn
    /// it. ConfigureReferences comes last, once the obstacle, door and optional animator exist.
    /// </summary>
    private static (IslandGateEntityController Gate, NavMeshObstacle Obstacle) Gate(bool withAnimator)
    {
        var go = new GameObject("Gate");
        var obstacle = go.AddComponent<NavMeshObstacle>();
        var door = new GameObject("Door");
        door.Transform.SetParent(go.Transform, false);
        if (withAnimator)
        {
            var clip = new AnimationClip("Open") { WrapMode = WrapMode.ClampForever };
            clip.SetCurve("Door", AnimatedProperty.LocalEulerY, AnimationCurve.Linear(0f, 0f, 1.2f, 100f));
            var controller = new AnimatorController("Gate");
            var layer = controller.AddLayer("Base Layer");
            layer.AddState("Closed");
            layer.AddState("Open", clip).Loop = false;
            layer.DefaultState = "Closed";
            go.AddComponent<Animator>().RuntimeAnimatorController = controller;
        }

        var gate = go.AddComponent<IslandGateEntityController>();
        gate.ConfigureReferences();
        return (gate, obstacle);
    }
}
