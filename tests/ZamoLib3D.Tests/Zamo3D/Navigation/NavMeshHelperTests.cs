/*
 * Tests NavMeshHelper's point searches and moves, and the WorldToUIPositionCom follower, on a
 * headless host. The constructor lays out two walkable rectangles with a gap between x = 20 and x
 * = 30, and the expected coordinates follow from those edges. Searches answer at once, while moves
 * and followers need frames from the host. The helper keeps arrival callbacks in a static
 * collection, so the move tests also check that it ends up empty.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Rendering;
using TestSupport;
using Zamo3D;

namespace ZamoLib3D.Tests.Zamo3D.Navigation;

public sealed class NavMeshHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();

    public NavMeshHelperTests()
    {
        // a 20 × 20 field of area 0, and an island of area 2 east of it
        var surface = new GameObject("ground").AddComponent<NavSurface>();
        surface.AddRect(Vector2.Zero, new Vector2(20f, 20f));
        surface.AddRect(new Vector2(30f, 0f), new Vector2(40f, 20f), area: 2);
    }

    public void Dispose()
    {
        _log.Dispose();
        _host.Dispose();
    }

    /// <summary>
    /// Evaluated lazily: each enumeration reads the log as it stands at that moment.
    /// </summary>
    private IEnumerable<string> Warnings => _log.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Text);

    /// <summary>
    /// The area mask and speed are set while the object is inactive, so the agent is enabled with
    /// its final settings.
    /// </summary>
    private static NavMeshAgent Agent(Vector3 at, int areaMask = NavMesh.AllAreas)
    {
        var go = new GameObject("agent");
        go.Transform.Position = at;
        go.SetActive(false);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.AreaMask = areaMask;
        agent.Speed = 5f;
        go.SetActive(true);
        return agent;
    }

    public static TheoryData<float, float, bool> OffTheMesh => new()
    {
        // distance west of the field's edge, the x answered, whether a warning is logged
        { 5f, 0f, false },
        { 50f, 0f, false },
        { 150f, -150f, true },
    };

    [Theory]
    [MemberData(nameof(OffTheMesh))]
    public void The_safe_search_answers_the_nearest_walkable_point_or_the_target_itself(float off, float expectedX, bool warns)
    {
        // The field's west edge is x = 0, so an offset of 5 gives (-5, 0, 10), whose nearest
        // walkable point is (0, 0, 10). At 150 nothing is found and the target itself comes back.
        var target = new Vector3(-off, 0f, 10f);

        var found = NavMeshHelper.GetNavMeshNearestPositionSafe(target);

        Assert.Equal(expectedX, found.X, 0.3f);
        Assert.Equal(10f, found.Z, 0.3f);
        Assert.Equal(warns, Warnings.Any(w => w.StartsWith("Cannot find valid pos near the target point", StringComparison.Ordinal)));
        // With nothing in reach the methods differ: both nearest-position searches return the
        // target, while the sampling method returns the zero vector.
        if (warns)
        {
            Assert.Equal(target, found);
            Assert.Equal(target, NavMeshHelper.GetNavMeshNearestPosition(target));
            Assert.Equal(Vector3.Zero, NavMeshHelper.GetNavMeshSamplePosition(NavMesh.AllAreas, target));
        }
    }

    [Fact]
    public void An_agent_restricted_to_one_area_is_never_answered_a_point_of_another()
    {
        // Area masks hold one bit per area, so 1 << 2 (4) admits only the island's area 2.
        var islander = Agent(new Vector3(35f, 0f, 10f), areaMask: 1 << 2);
        // One unit from the field's edge at x = 20 and nine from the island's at x = 30. An
        // unrestricted search therefore answers 20, and the islander must be given 30 although it
        // is farther.
        var between = new Vector3(21f, 0f, 10f);

        Assert.Equal(30f, NavMeshHelper.GetNavMeshNearestPositionSafe(between, islander).X, 0.3f);
        Assert.Equal(20f, NavMeshHelper.GetNavMeshNearestPositionSafe(between).X, 0.3f);

        // the plain search takes the area under the agent's feet
        Assert.Equal(30f, NavMeshHelper.GetNavMeshNearestPosition(between, islander).X, 0.3f);
        Assert.Equal(1 << 2, NavMeshHelper.GetCurrentAreaMask(islander.Transform.Position));
        // x = 25 lies in the gap, five units from either rectangle, where the answer is -1.
        Assert.Equal(-1, NavMeshHelper.GetCurrentAreaMask(new Vector3(25f, 0f, 10f)));
    }

    [Fact]
    public void A_move_arrives_calls_back_once_and_leaves_the_agent_stopped()
    {
        var agent = Agent(new Vector3(2f, 0f, 2f));
        var goal = new Vector3(12f, 0f, 6f);
        var arrivals = 0;

        NavMeshHelper.MoveToDestination(agent, goal, () =>
        {
            arrivals++;
            // Checked inside the callback, so it holds for the moment of arrival and not only for
            // the later resting state.
            Assert.True(agent.RemainingDistance <= 0.1f);
        });
        _host.RunUntil(() => arrivals > 0, 600);
        // Runs on after the arrival so that a callback fired twice would show up in the count.
        _host.Step(30);

        Assert.Equal(1, arrivals);
        Assert.True(agent.IsStopped);
        Assert.True(Vector3.Distance(goal, agent.Transform.Position) < 0.15f);
        Assert.Empty(NavMeshHelper.Callbacks);
    }

    [Fact]
    public void A_second_move_replaces_the_first_callback_and_a_stop_drops_it()
    {
        var agent = Agent(new Vector3(2f, 0f, 2f));
        var heard = new List<string>();

        NavMeshHelper.MoveToDestination(agent, new Vector3(4f, 0f, 2f), () => heard.Add("first"));
        // No frame runs between the two moves, so the first callback is still pending when it is
        // replaced.
        NavMeshHelper.MoveToDestination(agent, new Vector3(10f, 0f, 2f), () => heard.Add("second"));
        _host.RunUntil(() => heard.Count > 0, 600);
        _host.Step(10);
        Assert.Equal(["second"], heard);

        NavMeshHelper.MoveToDestination(agent, new Vector3(18f, 0f, 2f), () => heard.Add("third"));
        _host.Step(10);
        NavMeshHelper.StopMove(agent);
        // Taken right after the stop. The 200 frames that follow give a leftover callback time to
        // fire, and the 0.3 tolerance allows the agent a little drift.
        var stoppedAt = agent.Transform.Position;
        _host.Step(200);

        Assert.Equal(["second"], heard);
        Assert.True(agent.IsStopped);
        Assert.True(Vector3.Distance(stoppedAt, agent.Transform.Position) < 0.3f);
        Assert.Empty(NavMeshHelper.Callbacks);
    }

    [Fact]
    public void A_follower_sits_over_its_target_and_goes_when_the_target_does()
    {
        // Only the UI camera is handed to the followers; the target is projected through this one,
        // which carries the main camera tag.
        var world = new GameObject("world camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        world.Transform.Position = new Vector3(0f, 0f, -10f);
        var ui = new GameObject("ui camera").AddComponent<Camera>();
        ui.Orthographic = true;
        ui.OrthographicSize = 5f;
        // Set far from the world camera, so a follower that merely copied the target's world
        // position would miss the expected point.
        ui.Transform.Position = new Vector3(100f, 0f, -10f);
        var target = new GameObject("target");
        target.Transform.Position = new Vector3(1f, 2f, 0f);
        var keeper = new GameObject("keeper");
        var leaver = new GameObject("leaver");
        // A depth of its own, to show that following moves only X and Y.
        leaver.Transform.Position = new Vector3(0f, 0f, 3f);
        var stays = WorldToUIPositionCom.SetWorldToUIPositionComTo(keeper.Transform, target.Transform, ui);
        stays.destroyWhenTargetDestroyed = false;
        var goes = WorldToUIPositionCom.SetWorldToUIPositionComTo(leaver.Transform, target.Transform, ui);
        goes.offset2d = new Vector3(0.5f, 0f, 0f);

        _host.Step();

        // Repeats the expected mapping by hand: world point to screen through the world camera,
        // then screen to world through the UI camera.
        var screen = world.WorldToScreenPoint(target.Transform.Position);
        var expected = ui.ScreenToWorldPoint(screen);
        Assert.True(Vector2.Distance(new(expected.X, expected.Y), new(keeper.Transform.Position.X, keeper.Transform.Position.Y)) < 1e-3f);
        Assert.Equal(expected.X + 0.5f, leaver.Transform.Position.X, 1e-3f);
        Assert.Equal(3f, leaver.Transform.Position.Z);
        // Remembered before the target is destroyed: the keeper must stay exactly here, while the
        // leaver, with the flag at its default, goes.
        var kept = keeper.Transform.Position;

        EngineObject.Destroy(target);
        _host.Step(2);

        Assert.False(leaver.Exists());
        Assert.True(keeper.Exists());
        Assert.Equal(kept, keeper.Transform.Position);
    }
}
