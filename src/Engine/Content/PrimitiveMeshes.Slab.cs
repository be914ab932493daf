using System.Numerics;
using Engine.Rendering;

namespace Engine.Content;

public static partial class PrimitiveMeshes
{
    /// <summary>
    /// A 2D outline on XZ (points as (x, z), either direction, simple polygon, convex or not) extruded from y = 0 up to
    /// <paramref name="height"/>: a flat top and hard-edged sides, no bottom. Top UVs are the world XZ
    /// coordinates times <paramref name="uvScale"/>; side UVs run along the perimeter and up the side.
    /// An outline of fewer than 3 distinct points gives an empty mesh and a warning.
    /// </summary>
    public static Mesh ExtrudedSlab(IReadOnlyList<Vector2> outline, float height, Color32 topColor, Color32 sideColor, float uvScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(outline);
        var points = CleanOutline(outline);
        if (points.Count < 3)
        {
            Debug.LogWarning($"ExtrudedSlab: outline needs at least 3 distinct points (got {points.Count})");
            return new Mesh("Slab");
        }

        if (SignedArea(points) < 0f)
        {
            points.Reverse();
        }

        var b = new MeshBuilder(topColor);
        var first = b.VertexCount;
        foreach (var p in points)
        {
            b.Vertex(new Vector3(p.X, height, p.Y), Vector3.UnitY, p * uvScale);
        }

        foreach (var (i0, i1, i2) in Triangulate(points))
        {
            b.Triangle(first + i0, first + i1, first + i2);
        }

        b.Color = sideColor;
        var run = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var c = points[(i + 1) % points.Count];
            var d = c - a;
            var len = d.Length();

            // counter-clockwise outline: the outside is to the right of each edge
            var n = Vector3.Normalize(new Vector3(d.Y, 0f, -d.X));
            var v0 = b.Vertex(new Vector3(a.X, 0f, a.Y), n, new Vector2(run * uvScale, 0f));
            var v1 = b.Vertex(new Vector3(c.X, 0f, c.Y), n, new Vector2((run + len) * uvScale, 0f));
            var v2 = b.Vertex(new Vector3(c.X, height, c.Y), n, new Vector2((run + len) * uvScale, height * uvScale));
            var v3 = b.Vertex(new Vector3(a.X, height, a.Y), n, new Vector2(run * uvScale, height * uvScale));
            b.Quad(v0, v1, v2, v3);
            run += len;
        }

        return b.Build("Slab");
    }

    /// <summary>Twice the signed area; positive when counter-clockwise with x right and z up.</summary>
    internal static float SignedArea(IReadOnlyList<Vector2> points)
    {
        var sum = 0f;
        for (var i = 0; i < points.Count; i++)
        {
            var a = points[i];
            var c = points[(i + 1) % points.Count];
            sum += a.X * c.Y - c.X * a.Y;
        }

        return sum;
    }

    // Drops repeated points (including a closing copy of the first) and collinear middles.
    private static List<Vector2> CleanOutline(IReadOnlyList<Vector2> outline)
    {
        var pts = new List<Vector2>(outline.Count);
        foreach (var p in outline)
        {
            if (pts.Count == 0 || Vector2.DistanceSquared(pts[^1], p) > 1e-12f)
            {
                pts.Add(p);
            }
        }

        if (pts.Count > 1 && Vector2.DistanceSquared(pts[0], pts[^1]) <= 1e-12f)
        {
            pts.RemoveAt(pts.Count - 1);
        }

        for (var i = 0; i < pts.Count && pts.Count >= 3;)
        {
            var prev = pts[(i + pts.Count - 1) % pts.Count];
            var next = pts[(i + 1) % pts.Count];
            if (MathF.Abs(Cross(pts[i] - prev, next - pts[i])) < 1e-9f)
            {
                pts.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }

        return pts;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    // Ear clipping over a counter-clockwise simple polygon.
    private static List<(int, int, int)> Triangulate(List<Vector2> pts)
    {
        var result = new List<(int, int, int)>(pts.Count - 2);
        var remaining = new List<int>(pts.Count);
        for (var i = 0; i < pts.Count; i++)
        {
            remaining.Add(i);
        }

        var guard = pts.Count * pts.Count;
        var k = 0;
        while (remaining.Count > 3 && guard-- > 0)
        {
            var n = remaining.Count;
            int ip = remaining[(k + n - 1) % n], ic = remaining[k % n], inx = remaining[(k + 1) % n];
            if (IsEar(pts, remaining, ip, ic, inx))
            {
                result.Add((ip, ic, inx));
                remaining.RemoveAt(k % n);
                k = System.Math.Max(0, k - 1);
            }
            else
            {
                k = (k + 1) % n;
            }
        }

        if (remaining.Count == 3)
        {
            result.Add((remaining[0], remaining[1], remaining[2]));
        }
        else if (remaining.Count > 3)
        {
            // self-intersecting outline: fan the rest rather than leave a hole
            Debug.LogWarning("ExtrudedSlab: outline is not simple; top face approximated");
            for (var i = 1; i + 1 < remaining.Count; i++)
            {
                result.Add((remaining[0], remaining[i], remaining[i + 1]));
            }
        }

        return result;
    }

    private static bool IsEar(List<Vector2> pts, List<int> remaining, int ip, int ic, int inx)
    {
        Vector2 a = pts[ip], b = pts[ic], c = pts[inx];
        if (Cross(b - a, c - b) <= 0f)
        {
            return false; // reflex corner
        }

        foreach (var j in remaining)
        {
            if (j != ip && j != ic && j != inx && InTriangle(pts[j], a, b, c))
            {
                return false;
            }
        }

        return true;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
}
