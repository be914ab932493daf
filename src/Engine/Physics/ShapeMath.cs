/*
 * Decides whether two placed shapes touch, and supplies the segment distances this needs. Overlap
 * picks the test by shape kind: separating axes for two boxes, segment against box for a box and a
 * round shape, and segment against segment for two round ones. Spheres and capsules share the same
 * path, because both are a segment with a radius. Distances stay squared to save square roots, so
 * callers compare them with squared radii.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>Exact overlap tests between placed shapes.</summary>
internal static class ShapeMath
{
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var len2 = Vector3.Dot(ab, ab);
        // A segment of almost no length, such as a sphere's, would divide by zero below.
        if (len2 < 1e-12f)
        {
            return a;
        }

        var t = System.Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Squared distance between segments p1–q1 and p2–q2.</summary>
    public static float SegmentSegmentSqr(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = Vector3.Dot(d1, d1);
        var e = Vector3.Dot(d2, d2);
        var f = Vector3.Dot(d2, r);
        float s, t;
        const float eps = 1e-12f;
        // Segments shrunk to points are handled first, because the general case divides by a and
        // e.
        if (a <= eps && e <= eps)
        {
            return Vector3.Dot(r, r);
        }

        if (a <= eps)
        {
            s = 0f;
            t = System.Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= eps)
            {
                t = 0f;
                s = System.Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Finds the nearest point on the first segment to the other's infinite line. For
                // parallel segments denom is about 0 and any s would do, so 0 is taken.
                s = denom > eps ? System.Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // The best t for that s. If it falls outside 0 to 1 it is clamped, and s must then
                // be found again for that end point. For X ranges 0 to 1 and 3 to 4, s = 0 gives t
                // = -3, so t becomes 0 and s becomes 1, with squared distance 4.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = System.Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = System.Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        var c1 = p1 + d1 * s;
        var c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>Squared distance from segment a–b (box-local) to the box ±h.</summary>
    public static float SegmentBoxSqr(Vector3 a, Vector3 b, Vector3 h)
    {
        // the distance to a convex set along a segment is convex, so a ternary search finds its minimum
        float lo = 0f, hi = 1f;
        // A round keeps two thirds of the range, so about 29 rounds reach 1e-5; the cap of 40 only
        // bounds the loop.
        for (var i = 0; i < 40 && hi - lo > 1e-5f; i++)
        {
            var m1 = lo + (hi - lo) / 3f;
            var m2 = hi - (hi - lo) / 3f;
            // The minimum cannot lie beyond the worse of the two probes, so that end third is
            // dropped.
            if (PointBoxSqr(Vector3.Lerp(a, b, m1), h) <= PointBoxSqr(Vector3.Lerp(a, b, m2), h))
            {
                hi = m2;
            }
            else
            {
                lo = m1;
            }
        }

        return PointBoxSqr(Vector3.Lerp(a, b, (lo + hi) * 0.5f), h);
    }

    /// <summary>
    /// Clamping gives the nearest point of the box, and the point itself when inside, so the result
    /// there is 0. The components of h must not be negative.
    /// </summary>
    private static float PointBoxSqr(Vector3 p, Vector3 h) =>
        Vector3.DistanceSquared(p, Vector3.Clamp(p, -h, h));

    public static bool Overlap(in WorldShape x, in WorldShape y)
    {
        if (x.Kind == ShapeKind.Box && y.Kind == ShapeKind.Box)
        {
            return BoxBox(x, y);
        }

        if (x.Kind == ShapeKind.Box)
        {
            return BoxRound(x, y);
        }

        if (y.Kind == ShapeKind.Box)
        {
            return BoxRound(y, x);
        }

        var r = x.Radius + y.Radius;
        // Touching counts: radii 0.5 and 1 overlap up to a distance of 1.5, compared as 2.25.
        return SegmentSegmentSqr(x.A, x.B, y.A, y.B) <= r * r;
    }

    private static bool BoxRound(in WorldShape box, in WorldShape round)
    {
        // In the box's frame the box is centred and axis-aligned. Turning and moving keep lengths,
        // so the radius needs no change.
        var a = box.ToLocal(round.A);
        var b = box.ToLocal(round.B);
        return SegmentBoxSqr(a, b, box.HalfExtents) <= round.Radius * round.Radius;
    }

    /// <summary>Separating-axis test over the 15 candidate axes.</summary>
    private static bool BoxBox(in WorldShape p, in WorldShape q)
    {
        Span<Vector3> ua = stackalloc Vector3[3];
        Span<Vector3> ub = stackalloc Vector3[3];
        Axes(p.Rotation, ua);
        Axes(q.Rotation, ub);
        var ea = p.HalfExtents;
        var eb = q.HalfExtents;
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        var d = q.Center - p.Center;
        Span<float> t = stackalloc float[3];
        // Nearly parallel edges have a cross product near zero, where rounding alone could seem to
        // separate the boxes. The small margin prevents that, at the price of a barely larger box.
        const float eps = 1e-6f;
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                // r holds q's axes seen from p, with row i for p and column j for q; t is the
                // centre offset in p's frame.
                r[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }

            t[i] = Vector3.Dot(d, ua[i]);
        }

        // Face axes of p. With aligned boxes of half size 0.5, an offset of 1.2 exceeds 0.5 + 0.5,
        // so they are apart.
        for (var i = 0; i < 3; i++)
        {
            var rb = eb.X * ar[i * 3] + eb.Y * ar[i * 3 + 1] + eb.Z * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb)
            {
                return false;
            }
        }

        // Face axes of q; the offset is carried over from p's frame through r.
        for (var j = 0; j < 3; j++)
        {
            var ra = ea.X * ar[j] + ea.Y * ar[3 + j] + ea.Z * ar[6 + j];
            var tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j])
            {
                return false;
            }
        }

        // The nine cross products of an edge of p with an edge of q. An edge adds nothing along
        // its own cross product, so only the other two axes count. The axes are not normalised,
        // which is fine because both sides scale alike.
        for (var i = 0; i < 3; i++)
        {
            var i1 = (i + 1) % 3;
            var i2 = (i + 2) % 3;
            for (var j = 0; j < 3; j++)
            {
                var j1 = (j + 1) % 3;
                var j2 = (j + 2) % 3;
                var ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                var rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                var tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb)
                {
                    return false;
                }
            }
        }

        // No axis separates the boxes, which for convex shapes means that they overlap.
        return true;
    }

    private static void Axes(Quaternion q, Span<Vector3> axes)
    {
        axes[0] = Vector3.Transform(Vector3.UnitX, q);
        axes[1] = Vector3.Transform(Vector3.UnitY, q);
        axes[2] = Vector3.Transform(Vector3.UnitZ, q);
    }
}
