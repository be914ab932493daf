/*
 * Wraps the navigation agent so the AI can move, stop and test arrival without repeating its
 * conditions. Move orders from the instance go through TryGetRunAgent; raw positions are first
 * moved to the nearest mesh point, sampled ones are passed on as they are. Init enables the agent
 * and warps it onto the mesh before movement begins.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine;
using Engine.Navigation;
using Zamo3D;

namespace MainBattle._3d.Entity.Unit;

public partial class MainBattleUnitEntityController
{
    public NavMeshAgent? Agent => Entity?.NavMeshAgent;

    /// <summary>The agent, when the unit may run and the agent is active, enabled and on the mesh.</summary>
    public bool TryGetRunAgent([NotNullWhen(true)] out NavMeshAgent? agent)
    {
        // The out value can be set even when the result is false, so use it only after true.
        agent = Agent;
        return CanEnterRunState() && agent.IsAlive() && agent.IsActiveAndEnabled && agent.IsOnNavMesh;
    }

    public void MoveToSampledPosition(Vector3 position)
    {
        if (TryGetRunAgent(out var agent))
        {
            MoveToSampledPosition(position, agent);
        }
    }

    public static void MoveToSampledPosition(Vector3 position, NavMeshAgent agent)
    {
        ArgumentNullException.ThrowIfNull(agent);
        agent.SetDestination(position);
        // Needed because a unit halted by StopMove would otherwise keep standing despite its new
        // destination.
        agent.IsStopped = false;
    }

    public void MoveToRawPosition(Vector3 position)
    {
        if (TryGetRunAgent(out var agent))
        {
            MoveToRawPosition(position, agent);
        }
    }

    public static void MoveToRawPosition(Vector3 position, NavMeshAgent agent) =>
        MoveToSampledPosition(NavMeshHelper.GetNavMeshNearestPositionSafe(position, agent), agent);

    public void StopMove()
    {
        var agent = Agent;
        // Does not ask whether the unit may run, so one that has just lost that ability is still
        // halted. An agent already stopped is left alone.
        if (agent.IsAlive() && agent.IsActiveAndEnabled && agent.IsOnNavMesh && !agent.IsStopped)
        {
            NavMeshHelper.StopMove(agent);
        }
    }

    public void EnableNavMeshAgent(bool alwaysWarpToNavMesh)
    {
        if (!UseNavMeshAgent)
        {
            DisableNavMeshAgent();
            return;
        }

        if (Agent is not { } agent || !agent.IsAlive())
        {
            return;
        }

        // Enabled before the mesh test and the warp, which need a working agent.
        agent.Enabled = true;
        agent.Speed = AppliedNavMeshMoveSpeed;
        if (alwaysWarpToNavMesh || !agent.IsOnNavMesh)
        {
            agent.Warp(NavMeshHelper.GetNavMeshNearestPositionSafe(Position, agent));
        }
    }

    public void DisableNavMeshAgent()
    {
        if (Agent is { } agent && agent.IsAlive())
        {
            agent.Enabled = false;
        }
    }

    /// <summary>
    /// The agent holds a copy of the speed, so call this after the model's move speed changes.
    /// </summary>
    public void RefreshNavMeshMoveSpeed()
    {
        if (Agent is { } agent && agent.IsAlive())
        {
            agent.Speed = AppliedNavMeshMoveSpeed;
        }
    }

    public bool HasArrived(float arriveDistance) => Agent is { } agent && HasArrived(agent, arriveDistance);

    /// <summary>
    /// While a path is still being computed the remaining distance says nothing about the new
    /// destination, so that counts as not arrived.
    /// </summary>
    public static bool HasArrived(NavMeshAgent? agent, float arriveDistance) =>
        agent.IsAlive() && agent.IsActiveAndEnabled && !agent.PathPending && agent.RemainingDistance <= arriveDistance;
}
