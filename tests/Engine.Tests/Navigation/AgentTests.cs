/*
 * Checks how navigation agents plan, walk, stop, turn and give way on a mesh each test builds for
 * itself. A test usually lays ground, adds agents, sets destinations and then steps the host,
 * because planning and walking happen during steps, while Move, Warp and the result of
 * SetDestination are checked without one. Obstacles and blockers alter the mesh, and
 * NavMesh.SamplePosition is used to ask whether a spot is walkable.
 */
using System.Numerics;
using Engine.Navigation;
using Engine.Tests.Core;

namespace Engine.Tests.Navigation;

public sealed class AgentTests : NavWorld
{
    /// <summary>
    /// The bounds repeat the wall rectangle of the walk-around test and must change with it. They
    /// are strict, so a point exactly on the wall's edge is not counted as inside.
    /// </summary>
    private static bool InWall(Vector3 p) => p.X > 9f && p.X < 11f && p.Z < 8f;

    [Fact]
    public void A_destination_is_planned_at_the_next_step()
    {
        Ground(10f, 10f);
        var agent = Agent(new Vector3(1f, 0f, 1f));

        Assert.True(agent.SetDestination(new Vector3(8f, 0f, 1f)));
        Assert.True(agent.PathPending);
        Assert.False(agent.HasPath);

        Step();
        Assert.False(agent.PathPending);
        Assert.True(agent.HasPath);
        // The straight way is 7 m, and the range allows for the agent having started to walk
        // within the same step that planned the path.
        Assert.InRange(agent.RemainingDistance, 6f, 7f);
        Assert.True(Vector3.Distance(new Vector3(8f, 0f, 1f), agent.Destination) < 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_agent_walks_around_a_wall_to_its_destination(bool wallIsForeignArea)
    {
        var ground = Ground(20f, 10f);
        if (wallIsForeignArea)
        {
            // The ground under this rectangle still exists but belongs to area 3, which the
            // agent's AreaMask of 1 leaves out. Both variants must therefore produce the same
            // detour.
            ground.AddRect(new Vector2(9f, 0f), new Vector2(11f, 8f), area: 3);
        }
        else
        {
            ground.AddBlockerRect(new Vector2(9f, 0f), new Vector2(11f, 8f));
        }

        var agent = Agent(new Vector3(2f, 0f, 2f), setup: a =>
        {
            a.Speed = 4f;
            a.AreaMask = 1;
        });
        var goal = new Vector3(18f, 0f, 2f);

        agent.SetDestination(goal);
        var trail = WalkUntilArrived(agent);

        Assert.True(Flat(goal, agent.Transform.Position) < 0.1f);
        Assert.DoesNotContain(trail, InWall);
        // not even a corner of a blocked cell is cut
        Assert.All(trail, p => Assert.True(NavMesh.SamplePosition(p, out _, 0.01f, 1), $"{p}"));
        // The wall covers Z from 0 to 8 on ground 10 deep, so the only way past is the 2 m strip
        // beyond Z = 8. A trail point there proves the detour was taken.
        Assert.Contains(trail, p => p.Z > 8f);
        // Arrival may be declared slightly short of the goal, so this waits until no distance
        // remains. The extra step then lets the velocity settle at zero.
        Host.RunUntil(() => agent.RemainingDistance == 0f, 40);
        Step();
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Stopping_distance_and_the_stopped_flag_hold_the_agent()
    {
        Ground(20f, 4f);
        var agent = Agent(new Vector3(1f, 0f, 2f), setup: a => a.StoppingDistance = 2f);
        agent.SetDestination(new Vector3(15f, 0f, 2f));
        Step(5);

        agent.IsStopped = true;
        var held = agent.Transform.Position;
        Step(10);
        // Exact equality is intended: a stopped agent must not creep at all over the ten steps.
        Assert.Equal(held, agent.Transform.Position);

        // Clearing the flag resumes the old destination without another SetDestination. The agent
        // should halt 2 m short of X = 15, so at about X = 13.
        agent.IsStopped = false;
        Step(200);
        Assert.Equal(2f, agent.RemainingDistance, 2);
        Assert.InRange(agent.Transform.Position.X, 12.9f, 13.01f);
    }

    [Fact]
    public void A_gate_obstacle_blocks_the_gap_while_on_and_frees_it_when_off()
    {
        var ground = Ground(20f, 10f);
        ground.AddBlockerRect(new Vector2(9f, 0f), new Vector2(11f, 4f));
        ground.AddBlockerRect(new Vector2(9f, 6f), new Vector2(11f, 10f));
        var gate = new GameObject("gate");
        gate.Transform.Position = new Vector3(10f, 0f, 5f);
        var obstacle = gate.AddComponent<NavMeshObstacle>();
        // The two blockers leave a gap from Z = 4 to 6, and a depth of 2 centred on Z = 5 fills it
        // exactly. A width of 1 centred on X = 10 covers 9.5 to 10.5, which is where the limits in
        // the position checks come from.
        obstacle.Size = new Vector3(1f, 2f, 2f);
        obstacle.Carve = true;
        var agent = Agent(new Vector3(2f, 0f, 5f), setup: a => a.Speed = 5f);
        var far = new Vector3(18f, 0f, 5f);

        agent.SetDestination(far);
        Step(200);
        Assert.True(agent.Transform.Position.X < 9.5f, $"{agent.Transform.Position}");
        Assert.False(NavMesh.SamplePosition(new Vector3(10f, 0f, 5f), out _, 0.5f, NavMesh.AllAreas));

        // the way that fell short is planned again once the mesh opens
        obstacle.Enabled = false;
        Step();
        // SetDestination is not called again, so reaching the far side shows that the agent kept
        // its goal and planned anew by itself.
        WalkUntilArrived(agent);
        Assert.True(Flat(far, agent.Transform.Position) < 0.1f);

        // closing while the agent heads back: it re-plans and waits on its side
        agent.SetDestination(new Vector3(2f, 0f, 5f));
        // At speed 5, ten steps of 50 ms cover at most 2.5 m, so the agent is still well east of
        // the gate when it closes.
        Step(10);
        obstacle.Enabled = true;
        Step(200);
        Assert.True(agent.Transform.Position.X > 10.5f, $"{agent.Transform.Position}");
    }

    [Fact]
    public void A_moved_obstacle_carves_where_it_now_stands()
    {
        Ground(10f, 10f);
        var go = new GameObject("rock");
        go.Transform.Position = new Vector3(2f, 0f, 2f);
        var obstacle = go.AddComponent<NavMeshObstacle>();
        obstacle.Carve = true;
        var spot = new Vector3(7f, 0f, 7f);
        Assert.True(NavMesh.SamplePosition(spot, out _, 0.1f, NavMesh.AllAreas));

        go.Transform.Position = spot;
        Step();

        Assert.False(NavMesh.SamplePosition(spot, out _, 0.1f, NavMesh.AllAreas));
        // The hole must follow the obstacle and not be left where it was first placed.
        Assert.True(NavMesh.SamplePosition(new Vector3(2f, 0f, 2f), out _, 0.1f, NavMesh.AllAreas));
    }

    [Theory]
    [InlineData(1f, 1f, 6f, 9.75f)]   // diagonal into the far edge keeps its X part
    [InlineData(0f, 3f, 5f, 9.75f)]   // straight into the edge stops at it
    [InlineData(-1f, 0f, 4f, 9.5f)]   // free move goes all the way
    public void Move_slides_along_the_mesh_edge(float dx, float dz, float x, float minZ)
    {
        Ground(10f, 10f);
        var agent = Agent(new Vector3(5f, 0f, 9.5f));

        // Move takes effect at once, with no step before the position is read. From (5, 9.5), a
        // move of (1, 1) would end at Z = 10.5, so Z is held within the ground's edge at 10 while
        // X still reaches 6.
        agent.Move(new Vector3(dx, 0f, dz));

        var p = agent.Transform.Position;
        Assert.Equal(x, p.X, 1);
        Assert.InRange(p.Z, minZ, 10f);
    }

    [Fact]
    public void The_higher_priority_number_gives_way()
    {
        Ground(10f, 10f);
        var boss = Agent(new Vector3(5f, 0f, 5f), "boss", a => a.AvoidancePriority = 10);
        var minion = Agent(new Vector3(5.2f, 0f, 5f), "minion", a => a.AvoidancePriority = 89);

        Step(30);

        // The agents start only 0.2 m apart and neither has a destination, so separation alone
        // moves them. The boss, with the lower number, has to stay put while the minion covers the
        // whole gap.
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 5f), boss.Transform.Position) < 0.01f);
        Assert.True(Flat(boss.Transform.Position, minion.Transform.Position) > 0.9f);
    }

    [Fact]
    public void The_agent_turns_toward_its_velocity_at_its_angular_speed()
    {
        Ground(10f, 10f);
        var agent = Agent(new Vector3(1f, 0f, 5f), setup: a => a.AngularSpeed = 90f);
        agent.SetDestination(new Vector3(9f, 0f, 5f));

        Step();

        // facing +Z at first, the walk goes +X: 90°/s over 50 ms
        Assert.Equal(4.5f, QuaternionX.Angle(Quaternion.Identity, agent.Transform.Rotation), 2);
        // The quarter turn needs 90 / 4.5 = 20 steps, so 40 more leave ample room to finish it.
        Step(40);
        Assert.True(Vector3.Distance(Vector3.UnitX, agent.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void An_agent_far_from_the_mesh_is_not_placed_and_refuses_destinations()
    {
        // Capture begins before the agent is created, so a warning is caught whether it comes from
        // the failed placement or from the refused destination.
        using var logs = new LogCapture();
        Ground(10f, 10f);
        var agent = Agent(new Vector3(50f, 0f, 50f));

        Assert.False(agent.IsOnNavMesh);
        Assert.False(agent.SetDestination(new Vector3(5f, 0f, 5f)));
        Assert.Contains(logs.Lines, l => l.Type == LogType.Warning && l.Message.Contains("NavMesh"));

        Assert.True(agent.Warp(new Vector3(5f, 0f, 5.5f)));
        Assert.True(agent.IsOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(1f, 0f, 1f)));
    }

    [Fact]
    public void An_agent_waiting_off_the_mesh_lands_once_ground_appears()
    {
        // The agent is created before there is any ground, so its first placement must fail. The
        // step after Ground gives it the chance to try again without a Warp.
        var agent = Agent(new Vector3(5f, 0f, 5f));
        Assert.False(agent.IsOnNavMesh);

        Ground(10f, 10f);
        Step();

        Assert.True(agent.IsOnNavMesh);
    }

    [Fact]
    public void Without_position_updates_the_agent_walks_on_its_own()
    {
        Ground(10f, 10f);
        var agent = Agent(new Vector3(1f, 0f, 5f), setup: a => a.UpdatePosition = false);
        var start = agent.Transform.Position;
        agent.SetDestination(new Vector3(9f, 0f, 5f));

        WalkUntilArrived(agent);

        // The transform must keep its exact start value, and the progress shows only in
        // NextPosition.
        Assert.Equal(start, agent.Transform.Position);
        Assert.True(Flat(new Vector3(9f, 0f, 5f), agent.NextPosition) < 0.1f);
    }

    [Fact]
    public void Equal_agents_meeting_head_on_pass_each_other()
    {
        // The strip is 3 m wide and both agents walk along its middle line, so they must sidestep
        // to get by. Neither sets a priority, so no lower number decides who yields.
        Ground(20f, 3f);
        var east = Agent(new Vector3(1f, 0f, 1.5f), "east");
        var west = Agent(new Vector3(19f, 0f, 1.5f), "west");
        east.SetDestination(new Vector3(19f, 0f, 1.5f));
        west.SetDestination(new Vector3(1f, 0f, 1.5f));

        // Both must count as arrived in the same check, so an agent pushed off its goal by the
        // other keeps the run going.
        Host.RunUntil(() => Arrived(east) && Arrived(west), 2000);

        Assert.True(Flat(new Vector3(19f, 0f, 1.5f), east.Transform.Position) < 0.1f);
        Assert.True(Flat(new Vector3(1f, 0f, 1.5f), west.Transform.Position) < 0.1f);
    }
}
