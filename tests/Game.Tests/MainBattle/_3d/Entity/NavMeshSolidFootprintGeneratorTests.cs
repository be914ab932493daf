/*
 * Checks how the footprint generator limits its settings: values are written to the raw fields,
 * OnValidate is called by hand, and the results are read back through the properties.
 */
using Engine;
using Engine.Hosting;
using MainBattle._3d.Entity;

namespace Game.Tests.MainBattle._3d.Entity;

public sealed class NavMeshSolidFootprintGeneratorTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Edited_settings_are_clamped_and_the_source_root_falls_back_to_the_own_node()
    {
        var generator = new GameObject("Footprint").AddComponent<NavMeshSolidFootprintGenerator>();
        Assert.Same(generator.Transform, generator.SourceRoot);
        // As a mask, -1 has all bits set, so by default no layer is left out.
        Assert.Equal(-1, generator.SourceLayers.Value);

        // Each value lies outside its range and ends on the nearest limit, for example area 40 on
        // 31 and, further down, -3 on 0.
        generator.cellSize = 0.001f;
        generator.obstacleSliceHeight = -1f;
        generator.groundContactTolerance = -0.5f;
        generator.maxRasterCells = 10;
        generator.area = 40;
        generator.slabThickness = 0f;
        generator.OnValidate();

        Assert.Equal(0.005f, generator.CellSize);
        Assert.Equal(0.01f, generator.ObstacleSliceHeight);
        Assert.Equal(0f, generator.GroundContactTolerance);
        Assert.Equal(1024, generator.MaxRasterCells);
        Assert.Equal(31, generator.Area);
        Assert.Equal(0.01f, generator.SlabThickness);

        generator.area = -3;
        generator.OnValidate();
        Assert.Equal(0, generator.Area);
    }
}
