/*
 * Checks what NavMesh.SamplePosition answers for points off the mesh, on it and inside areas cut
 * out of it. Each test builds its surface through NavWorld.Ground and queries at once, without
 * stepping a frame, so blockers, obstacles and activity changes have to count immediately. The out
 * parameter carries the nearest point, its distance and its area as a mask.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public sealed class SampleTests : NavWorld
{
    /// <summary>
    /// The ground ends at x = 20, so off is the exact distance to the nearest mesh point: 50 off is
    /// missed with radius 8 and found with radius 100.
    /// </summary>
    [Theory]
    [InlineData(5f, 8f, true)]
    [InlineData(5f, 100f, true)]
    [InlineData(50f, 8f, false)]
    [InlineData(50f, 100f, true)]
    [InlineData(150f, 8f, false)]
    [InlineData(150f, 100f, false)]
    public void Sampling_finds_the_mesh_edge_only_within_the_radius(float off, float radius, bool found)
    {
        Ground(20f, 20f);
        var target = new Vector3(20f + off, 0f, 10.1f);

        Assert.Equal(found, NavMesh.SamplePosition(target, out var hit, radius, NavMesh.AllAreas));

        Assert.Equal(found, hit.Hit);
        if (found)
        {
            Assert.Equal(off, hit.Distance, 2);
            Assert.True(Vector3.Distance(new Vector3(20f, 0f, 10.1f), hit.Position) < 0.01f, $"{hit.Position}");
            // Mask is a bit, not an area index: area 0 gives 1 << 0 = 1.
            Assert.Equal(1, hit.Mask);
        }
    }

    [Fact]
    public void A_point_on_the_mesh_answers_itself_at_the_mesh_height()
    {
        Ground(10f, 10f, height: 2f);

        Assert.True(NavMesh.SamplePosition(new Vector3(3.3f, 0f, 4.4f), out var hit, 8f, NavMesh.AllAreas));

        Assert.Equal(new Vector3(3.3f, 2f, 4.4f), hit.Position);
        // The query is at height 0 and the mesh at 2, so the whole distance is vertical.
        Assert.Equal(2f, hit.Distance, 4);
    }

    [Fact]
    public void Area_masks_and_blockers_keep_points_out()
    {
        var surface = Ground(10f, 10f);
        // a strip of area 3 down the middle, a blocked square in the corner
        surface.AddRect(new Vector2(4f, 0f), new Vector2(6f, 10f), area: 3);
        surface.AddBlockerRect(new Vector2(0f, 0f), new Vector2(2f, 2f));
        var inStrip = new Vector3(5f, 0f, 5f);

        Assert.True(NavMesh.SamplePosition(inStrip, out var hit, 8f, 1 << 3));
        Assert.Equal(1 << 3, hit.Mask);
        Assert.True(NavMesh.SamplePosition(inStrip, out hit, 8f, 1 << 0));
        Assert.Equal(1, hit.Mask);
        // The strip replaces the area 0 ground under it, so the nearest area 0 point from x = 5
        // lies on its border at 4 or 6, 1 away.
        Assert.Equal(1f, hit.Distance, 2);
        Assert.False(NavMesh.SamplePosition(inStrip, out _, 8f, 1 << 5));

        Assert.True(NavMesh.SamplePosition(new Vector3(0.5f, 0f, 0.5f), out hit, 8f, NavMesh.AllAreas));
        // From (0.5, 0.5) the blocked square ends soonest at x = 2 or z = 2, hence 2 - 0.5 = 1.5.
        Assert.Equal(1.5f, hit.Distance, 2);
    }

    [Fact]
    public void A_surface_counts_only_while_its_object_is_active()
    {
        var surface = Ground(10f, 10f);
        surface.GameObject.SetActive(false);

        Assert.False(NavMesh.SamplePosition(new Vector3(5f, 0f, 5f), out _, 8f, NavMesh.AllAreas));

        surface.GameObject.SetActive(true);
        Assert.True(NavMesh.SamplePosition(new Vector3(5f, 0f, 5f), out _, 8f, NavMesh.AllAreas));
    }

    [Fact]
    public void An_agent_radius_keeps_points_clear_of_edges_blockers_and_obstacles()
    {
        var surface = Ground(10f, 10f);
        surface.AddBlockerRect(new Vector2(4f, 4f), new Vector2(6f, 6f));
        surface.AgentRadius = 0.5f;
        var rock = new GameObject("rock");
        rock.Transform.Position = new Vector3(8f, 0f, 8f);
        var obstacle = rock.AddComponent<NavMeshObstacle>();
        obstacle.Carve = true;

        Assert.True(NavMesh.SamplePosition(new Vector3(-3f, 0f, 2f), out var hit, 8f, NavMesh.AllAreas));
        // The ground starts at x = 0 and the radius moves the usable edge to 0.5; the upper limit
        // leaves 0.26 of slack.
        Assert.InRange(hit.Position.X, 0.5f, 0.76f);
        Assert.True(NavMesh.SamplePosition(new Vector3(5f, 0f, 3.8f), out hit, 8f, NavMesh.AllAreas));
        // The blocker begins at z = 4, so points must stay at or below 4 - 0.5 = 3.5.
        Assert.InRange(hit.Position.Z, 3.24f, 3.5f);
        // the obstacle's 0.5 half-size plus the radius
        Assert.True(NavMesh.SamplePosition(new Vector3(8f, 0f, 7.5f), out hit, 8f, NavMesh.AllAreas));
        Assert.InRange(hit.Position.Z, 6.74f, 7f);
    }
}
