using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Navigation;
using ZamoLog;
using ZamoUtils;

namespace Zamo3D;

/// <summary>Moves agents with an arrival callback, stops them, and finds the nearest walkable point to a position.</summary>
public static class NavMeshHelper
{
    public const float PreferredSampleRadius = 8.0f;
    public const float FallbackSampleRadius = 100.0f;

    private const float ArrivalDistance = 0.1f;
    private const float AreaProbeRadius = 1f;
    private const float SampleRadius = 100f;

    /// <summary>The pending arrival check of each agent; an agent has at most one.</summary>
    public static Dictionary<NavMeshAgent, Action> Callbacks { get; } = [];

    static NavMeshHelper() => EngineRuntime.StateReset += Callbacks.Clear;

    /// <summary>Sends the agent to the target; the callback runs once, when it has arrived.</summary>
    public static void MoveToDestination(NavMeshAgent agent, Vector3 target, Action? onArrived = null)
    {
        ArgumentNullException.ThrowIfNull(agent);
        agent.SetDestination(target);
        agent.IsStopped = false;
        var support = SupportBehavior.Instance;
        if (Callbacks.Remove(agent, out var pending))
        {
            support.RemoveUpdateAction(pending);
        }

        Action? check = null;
        check = () =>
        {
            if (!agent.Exists())
            {
                // nobody will stop a destroyed agent's check: drop it here
                Callbacks.Remove(agent);
                support.RemoveUpdateAction(check);
                return;
            }

            if (!agent.IsOnNavMesh || agent.PathPending || agent.RemainingDistance > ArrivalDistance)
            {
                return;
            }

            support.RemoveUpdateAction(check);
            Callbacks.Remove(agent);
            agent.IsStopped = true;
            onArrived?.Invoke();
        };
        Callbacks[agent] = check;
        support.AddUpdateAction(check);
    }

    /// <summary>Stops the agent and forgets its arrival check without calling it.</summary>
    public static void StopMove(NavMeshAgent agent)
    {
        ArgumentNullException.ThrowIfNull(agent);
        if (agent.Exists() && agent.IsActiveAndEnabled)
        {
            agent.IsStopped = true;
        }

        if (Callbacks.Remove(agent, out var pending))
        {
            SupportBehavior.Instance.RemoveUpdateAction(pending);
        }
    }

    /// <summary>The nearest mesh point within 100 units in the areas; the origin when there is none.</summary>
    public static Vector3 GetNavMeshSamplePosition(int areaMask, Vector3 position) =>
        NavMesh.SamplePosition(position, out var hit, SampleRadius, areaMask) ? hit.Position : Vector3.Zero;

    /// <summary>
    /// The nearest mesh point within 100 units of the target, in the area the agent stands on (all areas without an
    /// agent); the target itself, with a warning, when there is none.
    /// </summary>
    public static Vector3 GetNavMeshNearestPosition(Vector3 target, NavMeshAgent? agent = null)
    {
        var mask = agent is null ? NavMesh.AllAreas : GetCurrentAreaMask(agent.Transform.Position);
        if (NavMesh.SamplePosition(target, out var hit, SampleRadius, mask))
        {
            return hit.Position;
        }

        WarnNoPosition(target, mask);
        return target;
    }

    /// <summary>
    /// The nearest mesh point in the agent's own areas: within 8 units of the target, else within 100; the target
    /// itself, with a warning, when there is none.
    /// </summary>
    public static Vector3 GetNavMeshNearestPositionSafe(Vector3 target, NavMeshAgent? agent = null)
    {
        var mask = agent?.AreaMask ?? NavMesh.AllAreas;
        if (mask < 0)
        {
            mask = NavMesh.AllAreas;
        }

        if (NavMesh.SamplePosition(target, out var hit, PreferredSampleRadius, mask)
            || NavMesh.SamplePosition(target, out hit, FallbackSampleRadius, mask))
        {
            return hit.Position;
        }

        WarnNoPosition(target, mask);
        return target;
    }

    /// <summary>The mask of the area within 1 unit of the position; −1 when there is none.</summary>
    public static int GetCurrentAreaMask(Vector3 position) =>
        NavMesh.SamplePosition(position, out var hit, AreaProbeRadius, NavMesh.AllAreas) ? hit.Mask : NavMesh.AllAreas;

    private static void WarnNoPosition(Vector3 target, int mask) =>
        Log.W(string.Format(CultureInfo.InvariantCulture,
            "Cannot find valid pos near the target point {0}, areaMask {1}.", target, mask));
}
