/*
 * Evaluates waypoint paths and shake offsets directly at chosen fractions of their run, without a
 * tween or a runner. The start position is handed to Evaluate rather than stored among the
 * waypoints, so one path can be walked from wherever its object stands.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public sealed class PathAndShakeTests
{
    [Fact]
    public void Linear_path_is_walked_at_constant_speed_from_the_start()
    {
        var path = new TweenPath([new Vector3(3, 0, 0), new Vector3(3, 1, 0)], PathType.Linear, 10);
        var start = Vector3.Zero; // total length 4: three along x, one up
        Assert.Equal(Vector3.Zero, path.Evaluate(start, 0f));
        // 0.375 of length 4 is 1.5 along x; 0.875 is 3.5, which is the whole of x and half of the
        // climb.
        Assert.Equal(new Vector3(1.5f, 0, 0), path.Evaluate(start, 0.375f));
        Assert.Equal(new Vector3(3, 0.5f, 0), path.Evaluate(start, 0.875f));
        Assert.Equal(new Vector3(3, 1, 0), path.Evaluate(start, 1f));
        Assert.Equal(new Vector3(3, 1, 0), path.Evaluate(start, 1.5f));
    }

    [Fact]
    public void Catmull_rom_path_passes_through_every_waypoint()
    {
        Vector3[] points = [new(1, 1, 0), new(2, 0, 0), new(3, 1, 0)];
        var path = new TweenPath(points, PathType.CatmullRom, 10);
        var seen = new List<Vector3>();
        for (int i = 0; i <= 1000; i++)
        {
            seen.Add(path.Evaluate(Vector3.Zero, i / 1000f));
        }

        foreach (var p in points)
        {
            // The straight chords add up to about 4.24, so even samples lie about 0.004 apart,
            // well inside the tolerance.
            Assert.Contains(seen, s => Vector3.Distance(s, p) < 0.02f);
        }

        Assert.Equal(points[^1], seen[^1]);
    }

    [Fact]
    public void Shake_stays_within_strength_and_ends_where_it_started()
    {
        var start = new Vector3(5, 5, 5);
        var strength = new Vector3(1, 2, 0);
        // The fixed seed repeats the same shake on each run.
        var shake = new ShakeOffsets(0.5f, strength, 10, 90f, fadeOut: true, new System.Random(7));
        bool moved = false;
        for (int i = 0; i <= 100; i++)
        {
            var off = shake.Evaluate(start, i / 100f) - start;
            Assert.InRange(MathF.Abs(off.X), 0f, 1f);
            Assert.InRange(MathF.Abs(off.Y), 0f, 2f);
            Assert.Equal(0f, off.Z);
            // A shake that stayed still would pass the range checks, so one offset longer than 0.5
            // is required.
            moved |= off.LengthSquared() > 0.25f;
        }

        Assert.True(moved);
        Assert.Equal(start, shake.Evaluate(start, 1f));
        Assert.Equal(start, shake.Evaluate(start, 0f));
    }
}
