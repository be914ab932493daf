/*
 * Keeps the list of enabled colliders and answers ray and sphere queries by walking it from start
 * to end. Colliders enter and leave through Add and Remove as they are enabled and disabled. A
 * query first filters by layer and trigger setting in Accepts, then asks the collider's cached
 * world shape for the exact answer. The static constructor hooks the trigger pass and the reset
 * into the runtime, and both work on the same list.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Scene queries over the enabled colliders, and the trigger pass that runs after each fixed step's FixedUpdate.
/// </summary>
public static partial class Physics
{
    /// <summary>Every layer except "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>
    /// All 32 bits are set, so no layer is filtered out.
    /// </summary>
    public const int AllLayers = -1;

    /// <summary>
    /// Order matters: the trigger pass and the queries go by index, and Raycast settles equal
    /// distances by it.
    /// </summary>
    private static readonly List<Collider> Colliders = [];

    /// <summary>
    /// Runs once, before the class is first used, so the reset handler and the trigger pass are
    /// registered a single time.
    /// </summary>
    static Physics()
    {
        EngineRuntime.StateReset += Reset;
        PlayerLoop.Register(PlayerLoopPhase.AfterFixedStep, RunTriggerPass);
    }

    /// <summary>Whether queries with <see cref="QueryTriggerInteraction.UseGlobal"/> report triggers.</summary>
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Enabled colliders on active objects, in enable order; the live list.</summary>
    public static IReadOnlyList<Collider> AllColliders => Colliders;

    internal static void Add(Collider c)
    {
        // Keeps an entry unique; a duplicate would be returned twice by the list queries and
        // paired with itself in the trigger pass. The check is linear in the number of colliders.
        if (!Colliders.Contains(c))
        {
            Colliders.Add(c);
        }
    }

    internal static void Remove(Collider c) => Colliders.Remove(c);

    /// <summary>
    /// Restores the starting state: no colliders, triggers visible to queries, and no remembered
    /// contacts that could be compared with the next run.
    /// </summary>
    private static void Reset()
    {
        Colliders.Clear();
        QueriesHitTriggers = true;
        ResetTriggers();
    }

    private static bool Accepts(Collider c, int layerMask, QueryTriggerInteraction triggers)
    {
        // The layer picks one bit of the mask: layer 2 tests 1 << 2 = 4, which
        // DefaultRaycastLayers leaves out. C# uses only the low five bits of the shift count, so
        // layers must lie in 0 to 31.
        if ((layerMask & (1 << c.GameObject.Layer)) == 0)
        {
            return false;
        }

        if (!c.IsTrigger)
        {
            return true;
        }

        // An explicit Collide overrides the global switch; UseGlobal follows it, and other values
        // leave triggers out.
        return triggers == QueryTriggerInteraction.Collide
            || (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction =
            QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        var found = false;
        // Shrinks with each closer hit, so farther colliders fail inside their own ray test. After
        // a hit at 5, one at 8 is rejected there.
        var best = maxDistance;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!Accepts(c, layerMask, queryTriggerInteraction) || !c.Raycast(ray, out var hit, best))
            {
                continue;
            }

            // The strict comparison keeps the collider enabled first when two hits are equally
            // far.
            if (!found || hit.Distance < hitInfo.Distance)
            {
                hitInfo = hit;
                best = hit.Distance;
                found = true;
            }
        }

        return found;
    }

    /// <summary>
    /// For callers that need only yes or no; triggers follow QueriesHitTriggers.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out _, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Clears <paramref name="results"/> and fills it with every hit, nearest first; returns the count.</summary>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction =
            QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            // Uses the full maxDistance for each collider, since farther hits must be kept as
            // well.
            if (Accepts(c, layerMask, queryTriggerInteraction) && c.Raycast(ray, out var hit, maxDistance))
            {
                results.Add(hit);
            }
        }

        // List.Sort is not stable, so hits at equal distance may come in either order.
        results.Sort(HitOrder);
        return results.Count;
    }

    private static readonly Comparison<RaycastHit> HitOrder = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>Clears <paramref name="results"/> and fills it with the colliders touching the sphere.</summary>
    public static int OverlapSphere(Vector3 position, float radius, List<Collider> results,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        // The probe is a segment of zero length, the form the overlap test expects for a sphere. A
        // negative radius becomes 0, which tests a single point.
        var probe = new WorldShape
        {
            Kind = ShapeKind.Sphere,
            Center = position,
            Rotation = Quaternion.Identity,
            A = position,
            B = position,
            Radius = MathF.Max(0f, radius),
        };
        var probeBounds = probe.Bounds;
        for (var i = 0; i < Colliders.Count; i++)
        {
            var c = Colliders[i];
            if (!Accepts(c, layerMask, queryTriggerInteraction))
            {
                continue;
            }

            ref readonly var shape = ref c.Shape;
            // The box test is cheap and skips the exact one for distant shapes. A shape that just
            // touches the sphere counts.
            if (shape.Bounds.Intersects(probeBounds) && ShapeMath.Overlap(shape, probe))
            {
                results.Add(c);
            }
        }

        return results.Count;
    }
}
