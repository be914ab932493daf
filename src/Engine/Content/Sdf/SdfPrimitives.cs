/*
 * Computes signed distances for the basic shapes and for shapes built out of others, as handed out
 * by the SdfShape factories. Primitives measure from a point to their own edge, while combinators
 * call Distance on the shapes they hold and merge the results, so a nested shape is evaluated as a
 * recursive tree for each sampled point.
 */
using System.Numerics;

namespace Engine.Content;

internal sealed class SdfCircle(Vector2 center, float radius) : SdfShape
{
    public override float Distance(Vector2 p) => Vector2.Distance(p, center) - radius;
}

internal sealed class SdfRoundedBox : SdfShape
{
    private readonly Vector2 _center;
    private readonly Vector2 _half;
    private readonly float _radius;

    public SdfRoundedBox(Vector2 center, Vector2 halfSize, float radius)
    {
        _center = center;
        _half = Vector2.Abs(halfSize);
        // Abs keeps this upper bound from going negative, since Clamp throws when max is below
        // min.
        _radius = System.Math.Clamp(radius, 0f, MathF.Min(_half.X, _half.Y));
    }

    public override float Distance(Vector2 p)
    {
        // Measures to the box shrunk by the radius, then takes the radius off. With half size (10,
        // 5), radius 2 and an offset of (13, 0), q is (5, -3), the length is 5 and the distance 3.
        var q = Vector2.Abs(p - _center) - _half + new Vector2(_radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - _radius;
    }
}

internal sealed class SdfCapsule(Vector2 a, Vector2 b, float radius) : SdfShape
{
    public override float Distance(Vector2 p)
    {
        var pa = p - a;
        var ba = b - a;
        var len2 = ba.LengthSquared();
        var h = len2 > 0f ? System.Math.Clamp(Vector2.Dot(pa, ba) / len2, 0f, 1f) : 0f;
        return (pa - ba * h).Length() - radius;
    }
}

internal sealed class SdfRing(Vector2 center, float radius, float width) : SdfShape
{
    public override float Distance(Vector2 p) => MathF.Abs(Vector2.Distance(p, center) - radius) - width * 0.5f;
}

internal sealed class SdfPolygon(Vector2[] vertices) : SdfShape
{
    public override float Distance(Vector2 p)
    {
        var v = vertices;
        if (v.Length < 3)
        {
            return float.PositiveInfinity;
        }

        var best = float.PositiveInfinity;
        var sign = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var len2 = e.LengthSquared();
            var t = len2 > 0f ? System.Math.Clamp(Vector2.Dot(w, e) / len2, 0f, 1f) : 0f;
            best = MathF.Min(best, (w - e * t).LengthSquared());

            // Each edge crossed by a ray to +x flips inside/outside: the even-odd rule.
            var above = p.Y >= v[i].Y;
            // With >= at one end and < at the other, a vertex level with p belongs to one side, so
            // the ray does not count it twice.
            var below = p.Y < v[j].Y;
            var left = e.X * w.Y > e.Y * w.X;
            if ((above && below && left) || (!above && !below && !left))
            {
                sign = -sign;
            }
        }

        return sign * MathF.Sqrt(best);
    }
}

internal sealed class SdfEllipse : SdfShape
{
    private readonly Vector2 _center;
    private readonly Vector2 _radii;

    public SdfEllipse(Vector2 center, Vector2 radii)
    {
        _center = center;
        _radii = Vector2.Max(Vector2.Abs(radii), new Vector2(1e-4f));
    }

    public override float Distance(Vector2 p)
    {
        var q = p - _center;
        var k1 = (q / (_radii * _radii)).Length();
        // k1 is zero at the centre, where the division below would give NaN.
        if (k1 < 1e-6f)
        {
            return -MathF.Min(_radii.X, _radii.Y);
        }

        // k0 is 1 on the edge and k1 scales the result to pixels: radii (4, 2) and offset (6, 0)
        // give 1.5 * 0.5 / 0.375 = 2.
        var k0 = (q / _radii).Length();
        return k0 * (k0 - 1f) / k1;
    }
}

internal sealed class SdfUnion(SdfShape a, SdfShape b) : SdfShape
{
    public override float Distance(Vector2 p) => MathF.Min(a.Distance(p), b.Distance(p));
}

internal sealed class SdfSubtract(SdfShape a, SdfShape b) : SdfShape
{
    /// <summary>
    /// Negating b swaps its inside and outside, so the max is negative where p is in a and outside
    /// b.
    /// </summary>
    public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), -b.Distance(p));
}

internal sealed class SdfIntersect(SdfShape a, SdfShape b) : SdfShape
{
    public override float Distance(Vector2 p) => MathF.Max(a.Distance(p), b.Distance(p));
}

internal sealed class SdfOffset(SdfShape shape, float amount) : SdfShape
{
    public override float Distance(Vector2 p) => shape.Distance(p) - amount;
}

internal sealed class SdfOutline(SdfShape shape, float width) : SdfShape
{
    public override float Distance(Vector2 p) => MathF.Abs(shape.Distance(p)) - width * 0.5f;
}
