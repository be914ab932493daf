/*
 * Checks ray casts, closest points, bounds and overlaps of box, sphere and capsule colliders
 * against distances worked out by hand. Make places an object, adds the collider and then applies
 * its settings; MakeShape maps the short names used in the theory rows to such colliders. No test
 * steps a frame, so each query must see transforms, switches and sizes as they stand at that
 * moment. The host is created before each test and disposed after it by xUnit.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;

namespace Engine.Tests.Physics;

public sealed class QueryTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Position, rotation and scale are set before the collider is added, and setup runs last, so
    /// it can override the collider's defaults. An omitted scale means one, not zero.
    /// </summary>
    private static T Make<T>(Vector3 position, Vector3? euler = null, Vector3? scale = null, Action<T>? setup = null)
        where T : Collider
    {
        var go = new GameObject(typeof(T).Name);
        go.Transform.Position = position;
        go.Transform.Rotation = QuaternionX.Euler(euler ?? Vector3.Zero);
        go.Transform.LocalScale = scale ?? Vector3.One;
        var c = go.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    /// <summary>
    /// Shapes sit at the origin, so a row's expected distance is the start distance less the
    /// shape's half extent. An unknown name throws rather than testing the wrong shape.
    /// </summary>
    private static Collider MakeShape(string shape) => shape switch
    {
        "box" => Make<BoxCollider>(Vector3.Zero, setup: b => b.Size = new Vector3(2f)),
        // 4 long on local X, turned so that length lies along world Z
        "box turned" => Make<BoxCollider>(Vector3.Zero, new Vector3(0, 90, 0), setup: b => b.Size = new Vector3(4, 2, 2)),
        "box scaled" => Make<BoxCollider>(Vector3.Zero, scale: new Vector3(1, 1, 6)),
        "sphere scaled" => Make<SphereCollider>(Vector3.Zero, scale: new Vector3(2, 3, 1)),
        "capsule" => Make<CapsuleCollider>(Vector3.Zero, setup: c => c.Height = 4f),
        "capsule lying" => Make<CapsuleCollider>(Vector3.Zero, new Vector3(0, 0, 90), setup: c => c.Height = 4f),
        "capsule along Z" => Make<CapsuleCollider>(Vector3.Zero, scale: new Vector3(1, 1, 2), setup: c =>
        {
            c.Direction = 2;
            c.Height = 4f;
        }),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// Each row holds shape, origin, direction, expected distance and expected normal. For "box",
    /// size 2 puts the near face at z = -1, so a ray from -5 travels 4. For "sphere scaled" the
    /// largest scale wins: 0.5 * 3 = 1.5, and 5 - 1.5 = 3.5. The capsule's height includes its
    /// caps, so height 4 ends at 2 and its straight part at 1.5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, Vector3> Rays => new()
    {
        { "box", new(0, 0, -5), Vector3.UnitZ, 4f, -Vector3.UnitZ },
        { "box", new(5, 0.5f, 0), -Vector3.UnitX, 4f, Vector3.UnitX },
        { "box turned", new(0, 0, -5), Vector3.UnitZ, 3f, -Vector3.UnitZ },
        { "box scaled", new(0, 0, -5), Vector3.UnitZ, 2f, -Vector3.UnitZ },
        { "sphere scaled", new(0, 0, -5), Vector3.UnitZ, 3.5f, -Vector3.UnitZ },
        { "capsule", new(0, 1.5f, -5), Vector3.UnitZ, 4.5f, -Vector3.UnitZ },
        { "capsule", new(0, 5, 0), -Vector3.UnitY, 3f, Vector3.UnitY },
        { "capsule lying", new(1.5f, 5, 0), -Vector3.UnitY, 4.5f, Vector3.UnitY },
        { "capsule lying", new(-5, 0, 0), Vector3.UnitX, 3f, -Vector3.UnitX },
        // height 4 stretched to 8 along Z
        { "capsule along Z", new(0, 0, -5), Vector3.UnitZ, 1f, -Vector3.UnitZ },
        { "capsule along Z", new(0, 5, 3.5f), -Vector3.UnitY, 4.5f, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Rays_hit_each_shape_where_its_transform_puts_it(string shape, Vector3 origin, Vector3 direction,
        float distance, Vector3 normal)
    {
        var c = MakeShape(shape);

        // The full name is needed because inside this namespace plain Physics means the namespace
        // Engine.Tests.Physics, not the class.
        Assert.True(Engine.Physics.Physics.Raycast(new Ray(origin, direction), out var hit, 100f));
        Assert.Same(c, hit.Collider);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(normal, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.True(Vector3.Distance(origin + direction * distance, hit.Point) < 1e-3f);
        // A limit 0.01 short of the surface must miss, which shows that the maximum distance is
        // kept in world units even on scaled shapes.
        Assert.False(c.Raycast(new Ray(origin, direction), out _, distance - 0.01f));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere scaled")]
    [InlineData("capsule")]
    public void Rays_that_start_inside_or_point_away_see_nothing(string shape)
    {
        var c = MakeShape(shape);

        // The three rays start at the centre, point directly away, and pass 5 units to the side.
        Assert.False(c.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, 100f));
        Assert.False(c.Raycast(new Ray(new Vector3(0, 0, -5), -Vector3.UnitZ), out _, 100f));
        Assert.False(c.Raycast(new Ray(new Vector3(0, 0, -5), Vector3.UnitX), out _, 100f));
    }

    [Fact]
    public void Scene_casts_honour_layers_triggers_distance_and_order()
    {
        var near = Make<BoxCollider>(new Vector3(0, 0, 2));
        near.GameObject.Layer = 8;
        var trigger = Make<BoxCollider>(new Vector3(0, 0, 4), setup: b => b.IsTrigger = true);
        var far = Make<SphereCollider>(new Vector3(0, 0, 6));
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.True(Engine.Physics.Physics.Raycast(ray, out var hit, 100f));
        Assert.Same(near, hit.Collider);
        // The inverted mask leaves out layer 8 alone, so the ray passes through the near box and
        // reaches the trigger, which counts as a hit by default.
        Assert.True(Engine.Physics.Physics.Raycast(ray, out hit, 100f, ~(1 << 8)));
        Assert.Same(trigger, hit.Collider);
        Assert.True(Engine.Physics.Physics.Raycast(ray, out hit, 100f, ~(1 << 8), QueryTriggerInteraction.Ignore));
        Assert.Same(far, hit.Collider);
        // The near box is 1 deep around z = 2, so its face at 1.5 lies beyond the limit of 1.
        Assert.False(Engine.Physics.Physics.Raycast(ray, out _, 1f));

        var all = new List<RaycastHit>();
        Assert.Equal(3, Engine.Physics.Physics.RaycastAll(ray, all, 100f));
        // The list must run from nearest to farthest; here that is also the order of creation.
        Assert.Equal([near, trigger, far], all.Select(h => h.Collider));

        // switched off or on an inactive object: invisible to queries
        near.Enabled = false;
        far.GameObject.SetActive(false);
        // Only the trigger is left, and both switches take effect without a frame in between.
        Assert.Equal(1, Engine.Physics.Physics.RaycastAll(ray, all, 100f));
    }

    public static TheoryData<string, Vector3, Vector3> Closest => new()
    {
        // the box turned 45° about Y reaches x = √2 with a corner
        { "box 45", new(5, 0, 0), new(MathF.Sqrt(2f), 0, 0) },
        { "box 45", new(0.2f, 0.1f, 0.3f), new(0.2f, 0.1f, 0.3f) },
        { "sphere scaled", new(0, 0, 5), new(0, 0, 1.5f) },
        { "capsule", new(3, 1, 0), new(0.5f, 1, 0) },
        { "capsule", new(0, 9, 0), new(0, 2, 0) },
        { "capsule lying", new(0, 9, 0), new(0, 0.5f, 0) },
    };

    [Theory]
    [MemberData(nameof(Closest))]
    public void Closest_point_is_on_the_surface_or_the_point_itself_inside(string shape, Vector3 point,
        Vector3 expected)
    {
        // MakeShape has no entry for this name and would throw, so the turned box is made here.
        var c = shape == "box 45"
            ? Make<BoxCollider>(Vector3.Zero, new Vector3(0, 45, 0), setup: b => b.Size = new Vector3(2f))
            : MakeShape(shape);

        Assert.True(Vector3.Distance(expected, c.ClosestPoint(point)) < 1e-3f, $"{c.ClosestPoint(point)}");
    }

    [Fact]
    public void Bounds_cover_the_turned_shape()
    {
        var box = Make<BoxCollider>(new Vector3(1, 0, 0), new Vector3(0, 45, 0), setup: b => b.Size = new Vector3(2f));

        // The half diagonal of a 2 by 2 square is √2, so the box centred at x = 1 reaches about
        // 2.414. A turn about Y leaves the height alone.
        Assert.Equal(1f + MathF.Sqrt(2f), box.Bounds.Max.X, 4);
        Assert.Equal(1f, box.Bounds.Max.Y, 4);

        box.Transform.Position = new Vector3(10, 0, 0);
        // Bounds are read again right after the move and must follow the transform.
        Assert.Equal(10f, box.Bounds.Center.X, 4);
    }

    [Theory]
    [InlineData(0.2f, false)]
    [InlineData(0.8f, true)]
    public void Overlap_sphere_tests_the_shape_not_its_bounds(float radius, bool touches)
    {
        // the turned box's bounds reach the probe; the box itself only when the probe is large enough
        var box = Make<BoxCollider>(Vector3.Zero, new Vector3(0, 45, 0), setup: b => b.Size = new Vector3(2f));
        var found = new List<Collider>();

        // The probe's centre is 1.2 * √2 ≈ 1.697 from the box centre, along a face normal. The
        // face is 1 out, so the gap is about 0.697: radius 0.2 falls short and 0.8 reaches. The
        // bounds extend to 1.414 on X and Z and so contain the probe's centre.
        Engine.Physics.Physics.OverlapSphere(new Vector3(1.2f, 0, 1.2f), radius, found);

        Assert.Equal(touches, found.Contains(box));
    }

    /// <summary>
    /// The centres lie offset * √2 apart along a face normal of the turned box. Two boxes touch
    /// below 1 + 1 = 2: 1.5 gives 2.121 and misses, 1.3 gives 1.838 and overlaps. With the capsule
    /// the limit is 1 + 0.5 = 1.5, so 1.0, at 1.414, overlaps.
    /// </summary>
    [Theory]
    [InlineData("box", 1.5f, false)]
    [InlineData("box", 1.3f, true)]
    [InlineData("capsule", 1.5f, false)]
    [InlineData("capsule", 1.0f, true)]
    public void Turned_boxes_overlap_only_when_separating_axes_fail(string other, float offset, bool overlap)
    {
        var a = Make<BoxCollider>(Vector3.Zero, new Vector3(0, 45, 0), setup: b => b.Size = new Vector3(2f));
        Collider b = other == "box"
            ? Make<BoxCollider>(new Vector3(offset, 0, offset), new Vector3(0, 45, 0), setup: x => x.Size = new Vector3(2f))
            : Make<CapsuleCollider>(new Vector3(offset, 0, offset), setup: c => c.Radius = 0.5f);

        // The bounds meet in each row, so a false result below can only come from the exact shape
        // test.
        Assert.True(a.Bounds.Intersects(b.Bounds));
        Assert.Equal(overlap, ShapeMath.Overlap(a.Shape, b.Shape));
    }
}
