/*
 * Checks the ZamoUtils helpers for tolerant comparison, vectors, rotations, polygons, segments and
 * parabolas. Angles go in as degrees, while System.Numerics takes radians, so expected rotations
 * are converted by hand. Most rotations are compared through the absolute dot product, which is
 * near 1 for equal rotations because a quaternion and its negative turn a vector the same way. The
 * polygon and segment cases concentrate on edges, corners and degenerate input.
 */
using System.Numerics;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils;

public sealed class ExtendGeometryTests
{
    [Fact]
    public void Float_comparisons_stop_at_the_tolerance()
    {
        Assert.True(0f.FloatEquals(0.0009f));
        // A float difference of exactly the tolerance is unequal, whereas the double version still
        // accepts 0.001.
        Assert.False(0f.FloatEquals(0.001f));
        Assert.True(0d.DoubleEquals(0.001));
        Assert.False(0d.DoubleEquals(0.0010001));
        Assert.True(new Vector3(1, 2, 3).VectorEquals(new Vector3(1.0005f, 2, 3)));
        Assert.False(new Vector3(1, 2, 3).VectorEquals(new Vector3(1, 2, 3.002f)));
    }

    [Fact]
    public void Vector_components()
    {
        Assert.False(new Vector3(float.NaN, 0, 0).IsLegal());
        Assert.False(new Vector3(0, 0, float.PositiveInfinity).IsLegal());
        Assert.True(Vector3.One.IsLegal());
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(9, 2, 3), v.WithX(9));
        Assert.Equal(new Vector2(1, 3), v.XZ());
        Assert.Equal(new Vector2(2, 3), v.YZ());
        Assert.Equal(new Vector3(7, 1, 2), new Vector2(1, 2).AddX(7));
        Assert.Equal(new Vector3(1, 7, 2), new Vector2(1, 2).AddY(7));
        // The heights 100 and -50 are ignored, leaving a 3-4-5 triangle on the ground plane.
        Assert.Equal(5f, new Vector3(0, 100, 0).DistanceXZ(new Vector3(3, -50, 4)));
        Assert.Equal(5f, new Vector3(0, 0, 100).DistanceXY(new Vector3(3, 4, 0)));
    }

    [Fact]
    public void Rotations_compose_on_the_left()
    {
        var yaw90 = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var pitch90 = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
        // Quaternion products depend on order, so this fixes the existing rotation as the left
        // factor. The added rotation on the right then acts on a vector first.
        Assert.Equal(yaw90 * pitch90, yaw90.AddRotation(pitch90));

        var viaAngles = Quaternion.Identity.AddRotation(new Vector3(0, 90, 0));
        Assert.True(Quaternion.Dot(viaAngles, yaw90) > 0.99999f);

        // SubtractRotation has to undo AddRotation for the same angles, including the order in
        // which the axes are applied.
        var back = yaw90.AddRotation(new Vector3(30, 0, 20)).SubtractRotation(new Vector3(30, 0, 20));
        Assert.True(MathF.Abs(Quaternion.Dot(back, yaw90)) > 0.99999f);
        Assert.True(MathF.Abs(Quaternion.Dot(pitch90.SubtractRotation(pitch90), Quaternion.Identity)) > 0.99999f);
    }

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y()
    {
        var q = Quaternion.Identity.AddRotation(new Vector3(30, 40, 50));
        // The rightmost factor acts first: 50 degrees about z, then 30 about x, then 40 about y.
        // The vector itself still lists the angles as x, y, z.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 40 * MathF.PI / 180)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 30 * MathF.PI / 180)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 50 * MathF.PI / 180);
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.99999f);
    }

    /// <summary>
    /// The corners run round the square without repeating the first, so the closing edge is left to
    /// the helper.
    /// </summary>
    private static readonly Vector2[] UnitSquare = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];

    [Theory]
    [InlineData(0.5f, 0.5f, false, true)]
    [InlineData(1.5f, 0.5f, true, false)]
    [InlineData(1f, 0.5f, true, true)]
    [InlineData(1f, 0.5f, false, false)]
    [InlineData(1f, 1f, false, false)]
    [InlineData(0f, 0f, true, true)]
    public void Point_in_polygon_by_winding(float x, float y, bool containEdge, bool inside)
    {
        Assert.Equal(inside, new Vector2(x, y).IsPointInsidePolygon(UnitSquare, containEdge));
        // A polygon without corners contains nothing, even when edges count as inside.
        Assert.False(new Vector2(x, y).IsPointInsidePolygon([], true));
    }

    [Fact]
    public void Area_test_works_on_the_xz_plane()
    {
        // The corners form a square of side 2 in x and z. Their uneven y values, like the 1000
        // below, must not affect the result.
        Vector3[] area = [new(0, 0, 0), new(2, 5, 0), new(2, -5, 2), new(0, 9, 2)];
        Assert.True(new Vector3(1, 0, 1).IsInArea(area));
        Assert.True(new Vector3(1, 1000, 1).IsInArea(area));
        Assert.False(new Vector3(3, 0, 1).IsInArea(area));
        Assert.False(Vector3.Zero.IsInArea([]));
    }

    /// <summary>
    /// The rows cover a crossing, lines that meet only beyond a segment, a touching end, parallels,
    /// an overlap, a gap on one line and a segment of no length. The overlap runs from x = 3 to 4
    /// and reports 3, the end nearer p0. Without a meeting the point is zero.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, bool, Vector2> Segments => new()
    {
        { new(0, 0), new(2, 2), new(0, 2), new(2, 0), true, new(1, 1) },
        { new(0, 0), new(1, 0), new(2, -1), new(2, 1), false, Vector2.Zero },
        { new(0, 0), new(2, 0), new(2, -1), new(2, 1), true, new(2, 0) },
        { new(0, 0), new(1, 1), new(0, 1), new(1, 2), false, Vector2.Zero },
        { new(0, 0), new(4, 0), new(3, 0), new(6, 0), true, new(3, 0) },
        { new(0, 0), new(1, 0), new(2, 0), new(3, 0), false, Vector2.Zero },
        { new(1, 1), new(1, 1), new(0, 0), new(2, 2), true, new(1, 1) },
    };

    [Theory]
    [MemberData(nameof(Segments))]
    public void Segment_intersection_finds_the_meeting_point(Vector2 p0, Vector2 p1, Vector2 q0, Vector2 q1,
        bool meets, Vector2 at)
    {
        Assert.Equal(meets, Extend.SegmentIntersection(p0, p1, q0, q1, out var point));
        Assert.True(Vector2.Distance(at, point) < 1e-5f, point.ToString());
    }

    [Fact]
    public void Parabola_formulas()
    {
        // Speed squared times sin(2 * angle) over 9.8: 100 * 1 / 9.8 = 10.204. The tolerance is
        // tight enough to reject 9.81.
        Assert.Equal(10.204f, Extend.ParabolaGetMaxDis(10, 45), 0.001f);
        Assert.Equal(Extend.ParabolaGetMaxDis(12, 30), Extend.ParabolaGetDis(12, 30, 0), 0.001f);
        // At speed 10 and 45 degrees the peak is about 2.55, so a height of 100 is never reached
        // and the distance is 0.
        Assert.Equal(0f, Extend.ParabolaGetDis(10, 45, 100));
        // The angle comes before the speed here, the reverse of the distance functions. The height
        // is 0 at the launch and again at the full range.
        Assert.Equal(0f, Extend.ParabolaGetHeight(45, 10, 0));
        Assert.Equal(0f, Extend.ParabolaGetHeight(45, 10, Extend.ParabolaGetMaxDis(10, 45)), 0.001f);
        // A target 20 away is beyond the 10.204 that speed 10 can reach, so no angle exists and
        // callers must expect NaN.
        Assert.True(float.IsNaN(Extend.ParabolaGetAngle(Vector3.Zero, new Vector3(0, 0, 20), 10)));
        var angle = Extend.ParabolaGetAngle(Vector3.Zero, new Vector3(0, 0, 5), 10);
        // A flat and a steep angle both reach 5, so the test feeds the angle back into the range
        // formula and accepts either.
        Assert.Equal(5f, Extend.ParabolaGetMaxDis(10, angle), 0.001f);
    }
}
