using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Queries over the enabled <see cref="NavSurface"/>s, and the per-frame navigation step: carving obstacles are
/// re-stamped when they change, then agents plan, follow their paths and keep apart.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    private static readonly List<NavSurface> Surfaces = [];
    private static readonly List<NavMeshObstacle> Obstacles = [];
    private static readonly List<NavMeshAgent> Agents = [];
    private static NavMeshAgent[] s_agentSnapshot = new NavMeshAgent[16];
    private static bool s_carveDirty;
    private static readonly SeparationGrid Crowd = new();
    private static CrowdMember[] s_members = new CrowdMember[16];
    private static Vector2[] s_pushes = new Vector2[16];
    private static int[] s_memberAgent = new int[16];

    static NavMesh()
    {
        EngineRuntime.StateReset += Reset;
        PlayerLoop.Register(PlayerLoopPhase.Navigation, Step);
    }

    /// <summary>Changes whenever walkable cells may have changed (surfaces rebuilt, obstacles re-carved).</summary>
    internal static int Version { get; private set; }

    /// <summary>Changes when surfaces come or go, so agents waiting off the mesh try to land again.</summary>
    internal static int SurfaceVersion { get; private set; }

    private static void Reset()
    {
        Surfaces.Clear();
        Obstacles.Clear();
        Agents.Clear();
        Array.Clear(s_agentSnapshot);
        s_carveDirty = false;
    }

    internal static void AddSurface(NavSurface s)
    {
        if (!Surfaces.Contains(s))
        {
            Surfaces.Add(s);
        }

        SurfacesChanged();
    }

    internal static void RemoveSurface(NavSurface s)
    {
        Surfaces.Remove(s);
        SurfacesChanged();
    }

    internal static void SurfacesChanged()
    {
        SurfaceVersion++;
        Version++;
        s_carveDirty = true;
    }

    internal static void GridRebuilt()
    {
        Version++;
        s_carveDirty = true;
    }

    internal static void AddObstacle(NavMeshObstacle o)
    {
        if (!Obstacles.Contains(o))
        {
            Obstacles.Add(o);
        }

        s_carveDirty = true;
    }

    internal static void RemoveObstacle(NavMeshObstacle o)
    {
        if (Obstacles.Remove(o) && o.Carve)
        {
            s_carveDirty = true;
        }
    }

    internal static void MarkCarveDirty() => s_carveDirty = true;

    internal static void AddAgent(NavMeshAgent a)
    {
        if (!Agents.Contains(a))
        {
            Agents.Add(a);
        }
    }

    internal static void RemoveAgent(NavMeshAgent a) => Agents.Remove(a);

    /// <summary>
    /// Nearest point of the mesh within <paramref name="maxDistance"/> of <paramref name="sourcePosition"/>, on an
    /// area in <paramref name="areaMask"/> (−1 for all). The point lies inside the nearest walkable cell.
    /// </summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        hit.Position = new Vector3(float.PositiveInfinity);
        hit.Distance = float.PositiveInfinity;
        UpdateCarving();
        var found = false;
        var best = maxDistance;
        for (var i = 0; i < Surfaces.Count; i++)
        {
            var grid = Surfaces[i].Grid;
            if (grid.Sample(sourcePosition, best, areaMask, out var point, out var cell, out var d2))
            {
                found = true;
                best = MathF.Sqrt(d2);
                hit.Position = point;
                hit.Distance = best;
                hit.Mask = 1 << grid.Area[cell];
                hit.Hit = true;
            }
        }

        return found;
    }

    /// <summary>The surface grid with a walkable cell under the point, if any.</summary>
    internal static NavGrid? GridAt(Vector3 p, int areaMask)
    {
        for (var i = 0; i < Surfaces.Count; i++)
        {
            var grid = Surfaces[i].Grid;
            if (grid.CellAt(p, areaMask) >= 0)
            {
                return grid;
            }
        }

        return null;
    }

    /// <summary>Re-stamps every carving obstacle when one was switched, moved or reshaped.</summary>
    private static void UpdateCarving()
    {
        for (var i = 0; i < Obstacles.Count; i++)
        {
            if (Obstacles[i].Carve && Obstacles[i].Changed())
            {
                s_carveDirty = true;
            }
        }

        if (!s_carveDirty)
        {
            return;
        }

        for (var i = 0; i < Surfaces.Count; i++)
        {
            var grid = Surfaces[i].Grid;
            Array.Clear(grid.Carved);
            for (var j = 0; j < Obstacles.Count; j++)
            {
                if (Obstacles[j].Carve)
                {
                    Obstacles[j].Stamp(grid);
                }
            }
        }

        // a grid rebuilt just above asks for carving again; it has been stamped already
        s_carveDirty = false;
        Version++;
    }

    private static void Step()
    {
        UpdateCarving();
        var n = Agents.Count;
        // no game time, no movement: the crowd's push-out waits too (it moves agents whatever the step)
        if (n == 0 || Time.DeltaTime <= 0f)
        {
            return;
        }

        if (s_agentSnapshot.Length < n)
        {
            s_agentSnapshot = new NavMeshAgent[System.Math.Max(n, s_agentSnapshot.Length * 2)];
        }

        Agents.CopyTo(s_agentSnapshot);
        var dt = Time.DeltaTime;
        for (var i = 0; i < n; i++)
        {
            var a = s_agentSnapshot[i];
            if (a.IsActiveAndEnabled && !a.IsDestroyed)
            {
                a.Step(dt);
            }
            else
            {
                // switched off earlier this frame: no stale place for the separation pass
                a.TakesPart = false;
            }
        }

        Separate(n);
        for (var i = 0; i < n; i++)
        {
            var a = s_agentSnapshot[i];
            if (a.IsActiveAndEnabled && !a.IsDestroyed)
            {
                a.FinishStep(dt);
            }

            s_agentSnapshot[i] = null!;
        }
    }

    /// <summary>Pushes overlapping agents apart; see <see cref="SeparationGrid"/>.</summary>
    private static void Separate(int n)
    {
        if (s_members.Length < n)
        {
            s_members = new CrowdMember[s_agentSnapshot.Length];
            s_pushes = new Vector2[s_agentSnapshot.Length];
            s_memberAgent = new int[s_agentSnapshot.Length];
        }

        var count = 0;
        for (var i = 0; i < n; i++)
        {
            var a = s_agentSnapshot[i];
            if (!a.TakesPart)
            {
                continue;
            }

            ref var m = ref s_members[count];
            m.Position = new Vector2(a.Planned.X, a.Planned.Z);
            m.Velocity = new Vector2(a.Velocity.X, a.Velocity.Z);
            m.Radius = a.Radius;
            m.Priority = a.AvoidancePriority;
            m.Order = i;
            s_pushes[count] = a.Push;
            s_memberAgent[count] = i;
            count++;
        }

        Crowd.Separate(s_members.AsSpan(0, count), s_pushes.AsSpan(0, count));
        for (var k = 0; k < count; k++)
        {
            s_agentSnapshot[s_memberAgent[k]].Push = s_pushes[k];
        }
    }
}
