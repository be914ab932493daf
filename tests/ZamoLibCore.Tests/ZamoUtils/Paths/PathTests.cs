/*
 * Checks the curves of ZamoUtils.MathPath and the two PathTools calls that consume an IPath.
 * Bezier and Radar are asked directly for points at given seconds, including times outside their
 * range and a full time of zero. TimeRecorder stands in as a path that remembers which times it
 * was asked for, so the sampling can be judged without any curve. The tween test needs a
 * HeadlessHost, because the transform moves only as frames are stepped.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using TestSupport;
using ZamoUtils.MathPath;

namespace ZamoLibCore.Tests.ZamoUtils.Paths;

public sealed class PathTests
{
    private static readonly Vector3 Origin = Vector3.Zero;

    /// <summary>
    /// At 1 of 2 seconds the curve is half way: a quarter of each end plus half of the bend, 0.25 *
    /// (2, 0, 0) + 0.5 * (1, 2, 0) = (1, 1, 0). Times below 0 give the start, times of 2 or more
    /// the end.
    /// </summary>
    public static TheoryData<float, Vector3> BezierPoints => new()
    {
        { 1f, new Vector3(1, 1, 0) },
        { -1f, Origin },
        { 0f, Origin },
        { 2f, new Vector3(2, 0, 0) },
        { 5f, new Vector3(2, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(BezierPoints))]
    public void A_bezier_curve_is_clamped_to_its_ends(float sec, Vector3 expected)
    {
        var curve = new Bezier(Origin, new Vector3(2, 0, 0), new Vector3(1, 2, 0), 2f);

        Assert.Equal(expected, curve.GetPointAt(sec));
    }

    [Fact]
    public void A_bezier_curve_of_no_time_is_at_its_end_for_any_later_time()
    {
        var curve = new Bezier(Origin, new Vector3(2, 0, 0), new Vector3(1, 2, 0), 0f);

        // With a full time of 0, dividing the time by it would give infinity or NaN, so both sides
        // of zero are pinned: 0 is the start, anything later the end.
        Assert.Equal(new Vector3(2, 0, 0), curve.GetPointAt(0.1f));
        Assert.Equal(Origin, curve.GetPointAt(0f));
    }

    [Fact]
    public void A_projectile_lands_on_its_end_with_its_vertex_half_way()
    {
        var shot = new Radar(Origin, new Vector3(10, 0, 0), 2f, Radar.Gravity);

        // Ten units in 2 seconds is 5 per second along x. The expected vertex height of 5 after 1
        // second means a starting climb of 10 that gravity uses up by then.
        AssertNear(new Vector3(5, 5, 0), shot.GetVertex());
        AssertNear(new Vector3(10, 0, 0), shot.GetPointAt(2f));
        // The wide tolerance leaves room for a speed measured over a 0.01 second interval, in
        // which the climb itself changes by about 0.1.
        AssertNear(new Vector3(5, 10, 0), shot.GetSpeedAt(0f, 0.01f), 0.1f);
        AssertNear(new Vector3(5, 0, 0), shot.GetSpeedAt(1f, 0.01f), 0.1f);
        // it never moves along z, so it passes no z at all
        Assert.Equal(Vector3.Zero, shot.GetPointAroundZ(0f));
    }

    [Fact]
    public void A_projectile_of_no_time_logs_and_stays_at_its_start()
    {
        using var log = new LogCapture();
        var start = new Vector3(1, 2, 3);
        var shot = new Radar(start, new Vector3(10, 0, 0), 0f, Radar.Gravity);

        Assert.Equal("Time is 0", Assert.Single(log.Errors));
        Assert.Equal(start, shot.GetPointAt(0f));
        Assert.Equal(start, shot.GetPointAt(3f));
    }

    /// <summary>
    /// Accuracy counts the steps, not the points: 4 over 2 seconds gives 0.5 second steps and five
    /// samples. Zero or less leaves only the end.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 0f, 0.5f, 1f, 1.5f, 2f })]
    [InlineData(1, new[] { 0f, 2f })]
    [InlineData(0, new[] { 2f })]
    [InlineData(-3, new[] { 2f })]
    public void A_path_is_sampled_at_equal_steps_and_its_end(int accuracy, float[] times)
    {
        var path = new TimeRecorder(2f);

        PathTools.SamplePoints(path, accuracy);

        Assert.Equal(times, path.Asked);
    }

    [Fact]
    public void DoPath_moves_the_transform_through_the_samples_over_the_full_time()
    {
        using var host = new HeadlessHost();
        var target = new GameObject("shot").Transform;
        var curve = new Bezier(Origin, new Vector3(2, 0, 0), new Vector3(1, 2, 0), 2f);

        var tween = PathTools.DoPath(target, curve, 8);
        host.Step(61, 1.0 / 60); // a frame to start, then one second
        // on the way it follows the bend, not the straight line to the end
        Assert.True(target.Position.Y > 0.5f, $"on the way it is at {target.Position}");
        Assert.False(tween.IsComplete);
        // Together with the first 61 frames this passes the 2 second duration, so the tween must
        // have finished.
        host.Step(70, 1.0 / 60);

        AssertNear(new Vector3(2, 0, 0), target.Position);
        Assert.True(tween.IsComplete);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    private sealed class TimeRecorder(float fullTime) : IPath
    {
        public List<float> Asked { get; } = [];

        public Vector3 GetPointAt(float sec)
        {
            Asked.Add(sec);
            return new Vector3(sec, 0, 0);
        }

        public float GetFullTime() => fullTime;
    }
}
