/*
 * Answers geometric questions about points, polygons and segments without changing its inputs.
 * IsInArea casts a ray and counts crossings, while IsPointInsidePolygon adds up the angles under
 * which the point sees the edges. The two differ where a polygon overlaps itself: an area wound
 * round twice is outside for the first and inside for the second. SegmentIntersection solves for a
 * position along each segment, with Cross as the test for parallel directions.
 */
using System.Numerics;

namespace ZamoUtils;

public static partial class Extend
{
    /// <summary>
    /// The float value of π widened to double, slightly above Math.PI; one of the two angles
    /// subtracted below comes from MathF and has that precision.
    /// </summary>
    private const double PiAsFloat = 3.1415927410125732;
    private const double TwoPiAsFloat = 6.2831854820251465;

    /// <summary>Even-odd test of the point against the polygon on the XZ plane; y is ignored.</summary>
    public static bool IsInArea(this Vector3 pos, IReadOnlyList<Vector3> posList)
    {
        var n = posList.Count;
        var inside = false;
        // The index j trails i by one and starts at the last corner, so the closing edge is tested
        // too. An empty list skips the loop and answers false.
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float xi = posList[i].X, zi = posList[i].Z, xj = posList[j].X, zj = posList[j].Z;
            // The first test passes only edges whose ends lie on different sides of pos.Z, so zj -
            // zi cannot be zero in the division. The second asks whether the edge crosses that
            // line at a larger x than the point. In the square from (0,0) to (2,2), the point
            // (1,1) has a crossing at x = 2 but not at x = 0: one toggle, inside.
            if (zj > pos.Z != zi > pos.Z && pos.X - xi < (xj - xi) * (pos.Z - zi) / (zj - zi))
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>Winding-angle test; a point on an edge answers <paramref name="containEdge"/>.</summary>
    public static bool IsPointInsidePolygon(this Vector2 p, Vector2[] poly, bool containEdge)
    {
        ArgumentNullException.ThrowIfNull(poly);
        var n = poly.Length;
        var sum = 0d;
        for (var i = 0; i < n; i++)
        {
            var a = poly[i];
            var b = poly[i == 0 ? n - 1 : i - 1];
            // The two products hold when p lies within the edge's x and y extents; the cross
            // product then checks that it is on the line. This must come before the angles, which
            // are ambiguous for a point on the edge.
            if ((a.X - p.X) * (p.X - b.X) >= 0 && (a.Y - p.Y) * (p.Y - b.Y) >= 0
                && MathF.Abs((p.X - a.X) * (b.Y - a.Y) - (p.Y - a.Y) * (b.X - a.X)) < 0.00001f)
            {
                return containEdge;
            }

            var d = MathF.Atan2(a.Y - p.Y, a.X - p.X) - Math.Atan2(b.Y - p.Y, b.X - p.X);
            // Brings the step back to at most half a turn, since Atan2 jumps at ±π: angles 3.0 and
            // -3.0 differ by 6.0, which becomes about -0.28.
            if (d >= PiAsFloat)
            {
                d -= TwoPiAsFloat;
            }
            else if (d <= -PiAsFloat)
            {
                d += TwoPiAsFloat;
            }

            sum += d;
        }

        // Counts half turns, so one loop gives 2 or -2 depending on corner order, and an outside
        // point gives 0.
        var winding = (int)MathF.Round((float)(sum / Math.PI), MidpointRounding.ToEven);
        return winding != 0;
    }

    /// <summary>
    /// Whether segments p0–p1 and q0–q1 meet, and where; for overlapping collinear segments the overlap point
    /// nearest p0. Ends count as part of the segments.
    /// </summary>
    public static bool SegmentIntersection(Vector2 p0, Vector2 p1, Vector2 q0, Vector2 q1, out Vector2 intersection)
    {
        const float epsilon = 1e-6f;
        intersection = Vector2.Zero;
        var r = p1 - p0;
        var s = q1 - q0;
        var qp = q0 - p0;
        var denominator = Cross(r, s);

        if (MathF.Abs(denominator) < epsilon)
        {
            if (MathF.Abs(Cross(qp, r)) >= epsilon)
            {
                return false; // parallel, apart
            }

            var rr = Vector2.Dot(r, r);
            if (rr < epsilon)
            {
                // p is a single point: it meets q when it lies on q
                var ss = Vector2.Dot(s, s);
                var onQ = ss < epsilon ? qp.LengthSquared() < epsilon : IsBetween(-Vector2.Dot(qp, s) / ss);
                if (onQ)
                {
                    intersection = p0;
                }

                return onQ;
            }

            // Positions of q's two ends along p, where 0 is p0 and 1 is p1. Clamped to 0..1 they
            // bound the overlap: for p from x = 0 to 4 and q from 6 to 2, t0 = 1.5 and t1 = 0.5,
            // so from = 0.5 and the answer is x = 2.
            var t0 = Vector2.Dot(qp, r) / rr;
            var t1 = t0 + Vector2.Dot(s, r) / rr;
            var from = MathF.Max(MathF.Min(t0, t1), 0);
            var to = MathF.Min(MathF.Max(t0, t1), 1);
            if (from > to)
            {
                return false;
            }

            intersection = p0 + r * from;
            return true;
        }

        // Solves p0 + r·t = q0 + s·u. For p (0,0)–(4,0) and q (1,-1)–(1,1) the denominator is 8, t
        // = 0.25 and u = 0.5, which meet at (1,0).
        var t = Cross(qp, s) / denominator;
        var u = Cross(qp, r) / denominator;
        if (!IsBetween(t) || !IsBetween(u))
        {
            return false;
        }

        intersection = p0 + r * t;
        return true;

        // The slack lets segments that just touch at an end survive rounding; t is not clamped, so
        // the point may lie a hair beyond the end.
        static bool IsBetween(float v) => v >= -epsilon && v <= 1 + epsilon;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
