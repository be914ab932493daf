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
        if (n == 0)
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

    /// <summary>
    /// Pushes overlapping agents apart. The one with the larger priority number gives way; equal numbers share
    /// the push, so a crowd of one nest with distinct priorities untangles without standing off.
    /// </summary>
    private static void Separate(int n)
    {
        for (var i = 0; i < n; i++)
        {
            var a = s_agentSnapshot[i];
            if (!a.TakesPart)
            {
                continue;
            }

            for (var j = i + 1; j < n; j++)
            {
                var b = s_agentSnapshot[j];
                if (!b.TakesPart)
                {
                    continue;
                }

                var d = new Vector2(b.Planned.X - a.Planned.X, b.Planned.Z - a.Planned.Z);
                var reach = a.Radius + b.Radius;
                var len2 = d.LengthSquared();
                if (len2 >= reach * reach)
                {
                    continue;
                }

                var len = MathF.Sqrt(len2);
                var dir = len > 1e-4f ? d / len : new Vector2(((i + j) & 1) == 0 ? 1f : -1f, 0f);
                // half the overlap per frame keeps crowds from jittering
                var push = (reach - len) * 0.5f;
                float shareA, shareB;
                if (a.AvoidancePriority == b.AvoidancePriority)
                {
                    shareA = shareB = 0.5f;
                }
                else if (a.AvoidancePriority < b.AvoidancePriority)
                {
                    shareA = 0f;
                    shareB = 1f;
                }
                else
                {
                    shareA = 1f;
                    shareB = 0f;
                }

                // closing in on each other: both also step to their right, so head-on pairs pass instead of pushing
                var closing = Vector2.Dot(new Vector2(b.Velocity.X - a.Velocity.X, b.Velocity.Z - a.Velocity.Z), dir) < 0f;
                var side = closing ? new Vector2(dir.Y, -dir.X) * 0.5f : Vector2.Zero;
                a.Push -= (dir + side) * (push * shareA);
                b.Push += (dir + side) * (push * shareB);
            }
        }
    }
}
