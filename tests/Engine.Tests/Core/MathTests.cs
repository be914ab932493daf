/*
 * Pins down the conventions of the rotation and scalar helpers: axis directions, order of
 * rotation, angle ranges, clamping and what happens at degenerate input. Rotations are judged by
 * what they do to vectors or by the angle between them, through Near and SameRotation, because the
 * raw numbers may differ for one and the same rotation. The tests share no state.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class MathTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The quaternions q and -q turn everything alike, so comparing components could fail on equal
    /// rotations. The limit is 0.05 degrees.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(QuaternionX.Angle(expected, actual) < 0.05f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The last two rows tell the orders apart. For (90, 90, 0), X first sends forward down and Y
    /// leaves it there; Y first would send it right, where X leaves it.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> AxisCases => new()
    {
        // euler, local axis, where it ends up in the world
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },   // turning right about Y: forward becomes right
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },  // pitching down 90: forward points down
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },   // rolling 90: right points up
        { new Vector3(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY }, // X before Y
        { new Vector3(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },  // Z before X
    };

    [Theory]
    [MemberData(nameof(AxisCases))]
    public void Euler_applies_z_then_x_then_y_in_a_left_handed_world(Vector3 euler, Vector3 axis, Vector3 expected) =>
        Near(expected, QuaternionX.Euler(euler).Rotate(axis));

    public static TheoryData<Vector3> EulerRoundTrips => new()
    {
        new Vector3(0, 0, 0),
        new Vector3(10, 20, 30),
        new Vector3(350, 45, 180),
        new Vector3(63.4f, 180, 0),
        new Vector3(89.9f, 10, 0),
        new Vector3(270.5f, 300, 5),
    };

    [Theory]
    [MemberData(nameof(EulerRoundTrips))]
    public void Euler_round_trips_through_the_quaternion(Vector3 euler)
    {
        var q = QuaternionX.Euler(euler);
        var back = QuaternionX.ToEuler(q);
        // The angles themselves aren't compared with the input, since different triples can
        // describe one rotation.
        SameRotation(q, QuaternionX.Euler(back));
        Assert.All([back.X, back.Y, back.Z], a => Assert.InRange(a, 0f, 360f));
    }

    [Fact]
    public void Euler_at_gimbal_lock_still_gives_the_same_rotation()
    {
        // At a pitch of 90 degrees yaw and roll turn about the same axis, so the 30 and 20 can't
        // be told apart again; only the combined rotation can survive.
        var q = QuaternionX.Euler(90, 30, 20);
        SameRotation(q, QuaternionX.Euler(QuaternionX.ToEuler(q)));
    }

    public static TheoryData<Vector3, Vector3> LookCases => new()
    {
        { new Vector3(0, 0, 1), Vector3.UnitY },
        { new Vector3(1, 0, 0), Vector3.UnitY },
        { new Vector3(-3, 2, -5), Vector3.UnitY },
        { new Vector3(0, -1, 0), Vector3.UnitY }, // straight down: up falls back to +Z
        { new Vector3(0, 1, 0), Vector3.UnitY },
        { new Vector3(1, 1, 1), Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void LookRotation_points_forward_keeps_up_and_round_trips(Vector3 forward, Vector3 up)
    {
        var q = QuaternionX.LookRotation(forward, up);
        var f = q.Rotate(Vector3.UnitZ);
        var u = q.Rotate(Vector3.UnitY);
        Near(Vector3.Normalize(forward), f);
        // When forward is parallel to up, as in the straight up and down cases, this product is
        // about zero, so a little rounding below it is allowed.
        Assert.True(Vector3.Dot(u, up) >= -1e-4f, "up axis flipped");
        Assert.True(MathF.Abs(Vector3.Dot(f, u)) < 1e-4f);
        // right is up × forward: the left-handed cross
        Near(Vector3.Normalize(Vector3.Cross(u, f)), q.Rotate(Vector3.UnitX));
        // Feeding the rotation its own axes must give it back, which also covers the cases where
        // the given up was not perpendicular to forward.
        SameRotation(q, QuaternionX.LookRotation(q.Rotate(Vector3.UnitZ), q.Rotate(Vector3.UnitY)));
    }

    [Fact]
    public void Looking_straight_down_matches_a_90_degree_pitch() =>
        SameRotation(QuaternionX.Euler(90, 0, 0), QuaternionX.LookRotation(-Vector3.UnitY));

    [Fact]
    public void Product_rotates_by_the_right_operand_first()
    {
        var yaw = QuaternionX.Euler(0, 90, 0);
        var pitch = QuaternionX.Euler(90, 0, 0);
        // Pitch first sends forward down and yaw leaves it there. The swapped product would end up
        // pointing right.
        Near(QuaternionX.Euler(90, 90, 0).Rotate(Vector3.UnitZ), (yaw * pitch).Rotate(Vector3.UnitZ));
    }

    [Fact]
    public void Rotation_helpers_agree()
    {
        var a = QuaternionX.Euler(0, 10, 0);
        var b = QuaternionX.Euler(0, 100, 0);
        Assert.Equal(90f, QuaternionX.Angle(a, b), 2);
        // The two yaws are 90 degrees apart: a step of 30 from 10 lands on 40, while a step of 500
        // stops at b.
        SameRotation(QuaternionX.Euler(0, 40, 0), QuaternionX.RotateTowards(a, b, 30));
        SameRotation(b, QuaternionX.RotateTowards(a, b, 500));
        SameRotation(b, QuaternionX.Slerp(a, b, 7)); // clamped
        SameRotation(QuaternionX.AngleAxis(90, Vector3.UnitY), QuaternionX.FromToRotation(Vector3.UnitZ, Vector3.UnitX));
        // Opposite vectors define no single axis to turn about, so only the end position is
        // checked.
        Near(-Vector3.UnitZ, QuaternionX.FromToRotation(Vector3.UnitZ, -Vector3.UnitZ).Rotate(Vector3.UnitZ));
    }

    /// <summary>
    /// The tolerance is relative, about a millionth of the larger value: 0.0005 passes at 1000, but
    /// 2e-6 fails at 1. Near zero a tiny fixed floor takes over, between 7 and 9 times
    /// float.Epsilon.
    /// </summary>
    public static TheoryData<float, float, bool> ApproximatelyCases => new()
    {
        { 1f, 1f + 5e-7f, true },
        { 1f, 1f + 2e-6f, false },
        { 1000f, 1000.0005f, true },
        { 0f, float.Epsilon * 7, true },
        { 0f, float.Epsilon * 9, false },
        { 0f, 1e-7f, false },
    };

    [Theory]
    [MemberData(nameof(ApproximatelyCases))]
    public void Approximately_scales_its_tolerance_with_magnitude(float a, float b, bool expected)
    {
        Assert.Equal(expected, Mathf.Approximately(a, b));
        Assert.Equal(expected, Mathf.Approximately(b, a));
    }

    /// <summary>
    /// From 350 to 10 the raw difference is -340, which wraps to 20. Exactly half a turn stays
    /// +180, and whole turns drop out: 90 - (-720) = 810 gives 90.
    /// </summary>
    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-720f, 90f, 90f)]
    public void DeltaAngle_takes_the_short_way(float from, float to, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(from, to), 3);

    [Fact]
    public void Scalar_helpers_handle_their_edges()
    {
        Assert.Equal(2.5f, Mathf.Repeat(-0.5f, 3f), 5);
        // A zero length gives 0 and not NaN; InverseLerp with equal ends below does likewise.
        Assert.Equal(0f, Mathf.Repeat(5f, 0f));
        // Goes up to 2 and one step back, so 3 gives 1.
        Assert.Equal(1f, Mathf.PingPong(3f, 2f), 5);
        Assert.Equal(0f, Mathf.InverseLerp(2f, 2f, 5f));
        Assert.Equal(1f, Mathf.InverseLerp(0f, 10f, 20f));
        Assert.Equal(10f, Mathf.Lerp(0f, 10f, 2f));
        Assert.Equal(20f, Mathf.LerpUnclamped(0f, 10f, 2f));
        Assert.Equal(5f, Mathf.MoveTowards(4f, 5f, 3f));
        // Zero counts as positive, unlike MathF.Sign, which returns 0 for it.
        Assert.Equal(1f, Mathf.Sign(0f));
        Assert.Equal(0.5f, Mathf.SmoothStep(0f, 1f, 0.5f), 5);
    }

    [Fact]
    public void SmoothDamp_reaches_the_target_without_overshooting()
    {
        float x = 0f, v = 0f;
        var max = 0f;
        for (var i = 0; i < 300; i++)
        {
            // The velocity in v carries over between calls. 300 steps of 1/60 s make 5 s, many
            // times the smoothing time of 0.3 s.
            x = Mathf.SmoothDamp(x, 10f, ref v, 0.3f, float.PositiveInfinity, 1f / 60f);
            max = MathF.Max(max, x);
        }

        Assert.InRange(max, 0f, 10f);
        Assert.Equal(10f, x, 2);
        Assert.Equal(0f, Mathf.SmoothDamp(0f, 10f, ref v, 0.3f, 5f, 0f)); // no time, no move
    }

    [Fact]
    public void PerlinNoise_stays_in_unit_range_and_is_smooth()
    {
        // Started at the opposite ends of the range, so that the first sample replaces both.
        var min = 1f;
        var max = 0f;
        for (var i = 0; i < 20000; i++)
        {
            // Runs from -300 to about 2440, so negative coordinates are covered too.
            var x = i * 0.137f - 300f;
            var y = i * 0.071f + 17f;
            var n = Mathf.PerlinNoise(x, y);
            min = MathF.Min(min, n);
            max = MathF.Max(max, n);
            Assert.True(MathF.Abs(n - Mathf.PerlinNoise(x + 0.001f, y)) < 0.01f);
        }

        // The bounds work both ways: no sample may leave 0 to 1, and the samples must come near
        // both ends, which a constant result would fail.
        Assert.InRange(min, 0f, 0.2f);
        Assert.InRange(max, 0.8f, 1f);
        Assert.Equal(Mathf.PerlinNoise(3.3f, 4.4f), Mathf.PerlinNoise(3.3f, 4.4f));
    }
}
