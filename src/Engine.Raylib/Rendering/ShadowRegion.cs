using System.Numerics;
using Engine.Rendering;

namespace Engine.Raylib.Rendering;

/// <summary>
/// The part of the shadow map a camera can read: its frustum cut down to the box around the shadow receivers it
/// sees, seen from the light. Only that part needs clearing and drawing; the rest of the map is never sampled.
/// </summary>
internal static class ShadowRegion
{
    // box and frustum corners are numbered by bits: 1 = +x, 2 = +y, 4 = +z
    private static readonly (int A, int B)[] Edges =
        [(0, 1), (2, 3), (4, 5), (6, 7), (0, 2), (1, 3), (4, 6), (5, 7), (0, 4), (1, 5), (2, 6), (3, 7)];

    /// <summary>
    /// Light clip-space rectangle (min x, min y, max x, max y) around the points that are inside both the camera's
    /// frustum and <paramref name="receivers"/>, or false when the two do not meet. The light's projection is
    /// orthographic.
    /// </summary>
    public static bool TryLightRect(in Matrix4x4 viewerViewProjection, in Bounds receivers, in Matrix4x4 lightViewProjection,
        out Vector4 rect)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        if (!Matrix4x4.Invert(viewerViewProjection, out var inverse))
        {
            // a degenerate camera: keep the whole box
            inverse = default;
        }

        Span<Vector3> frustum = stackalloc Vector3[8];
        Span<Vector3> box = stackalloc Vector3[8];
        var lo = receivers.Min;
        var hi = receivers.Max;
        for (var i = 0; i < 8; i++)
        {
            var ndc = new Vector4((i & 1) != 0 ? 1f : -1f, (i & 2) != 0 ? 1f : -1f, (i & 4) != 0 ? 1f : -1f, 1f);
            var p = Vector4.Transform(ndc, inverse);
            frustum[i] = new Vector3(p.X, p.Y, p.Z) / p.W;
            box[i] = new Vector3((i & 1) != 0 ? hi.X : lo.X, (i & 2) != 0 ? hi.Y : lo.Y, (i & 4) != 0 ? hi.Z : lo.Z);
        }

        var inverted = inverse != default;
        var tolerance = 1e-3f * (1f + (hi - lo).Length());
        for (var i = 0; i < 8; i++)
        {
            if (inverted && InBox(frustum[i], lo, hi, tolerance))
            {
                Add(frustum[i], lightViewProjection, ref min, ref max);
            }

            if (!inverted || InFrustum(box[i], viewerViewProjection))
            {
                Add(box[i], lightViewProjection, ref min, ref max);
            }
        }

        // the two solids' surfaces cross where an edge of one passes through a face of the other
        for (var e = 0; inverted && e < Edges.Length; e++)
        {
            var (fa, fb) = (frustum[Edges[e].A], frustum[Edges[e].B]);
            for (var plane = 0; plane < 6; plane++)
            {
                if (Crossing(BoxSide(fa, lo, hi, plane), BoxSide(fb, lo, hi, plane), out var t))
                {
                    var p = Vector3.Lerp(fa, fb, t);
                    if (InBox(p, lo, hi, tolerance) && InFrustum(p, viewerViewProjection))
                    {
                        Add(p, lightViewProjection, ref min, ref max);
                    }
                }
            }

            var (ba, bb) = (box[Edges[e].A], box[Edges[e].B]);
            var (ca, cb) = (Clip(ba, viewerViewProjection), Clip(bb, viewerViewProjection));
            for (var plane = 0; plane < 6; plane++)
            {
                if (Crossing(FrustumSide(ca, plane), FrustumSide(cb, plane), out var t))
                {
                    var p = Vector3.Lerp(ba, bb, t);
                    if (InFrustum(p, viewerViewProjection))
                    {
                        Add(p, lightViewProjection, ref min, ref max);
                    }
                }
            }
        }

        if (min.X > max.X || max.X < -1f || min.X > 1f || max.Y < -1f || min.Y > 1f)
        {
            rect = default;
            return false;
        }

        rect = new Vector4(MathF.Max(min.X, -1f), MathF.Max(min.Y, -1f), MathF.Min(max.X, 1f), MathF.Min(max.Y, 1f));
        return true;
    }

    /// <summary>
    /// The map's texels under <paramref name="rect"/> (bottom-left origin, like GL's scissor), widened by
    /// <paramref name="pad"/> texels for filtered reads at its border and clamped to the map.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Texels(Vector4 rect, int size, int pad)
    {
        var x0 = System.Math.Clamp((int)MathF.Floor((rect.X * 0.5f + 0.5f) * size) - pad, 0, size);
        var y0 = System.Math.Clamp((int)MathF.Floor((rect.Y * 0.5f + 0.5f) * size) - pad, 0, size);
        var x1 = System.Math.Clamp((int)MathF.Ceiling((rect.Z * 0.5f + 0.5f) * size) + pad, 0, size);
        var y1 = System.Math.Clamp((int)MathF.Ceiling((rect.W * 0.5f + 0.5f) * size) + pad, 0, size);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// Multiplied after the light's view-projection, stretches the texels given to the whole clip square, so the
    /// planes of the product cut away casters whose shadow falls outside them. Depth is left as it is.
    /// </summary>
    public static Matrix4x4 Crop((int X, int Y, int Width, int Height) texels, int size)
    {
        var hx = System.Math.Max(texels.Width, 1) / (float)size;
        var hy = System.Math.Max(texels.Height, 1) / (float)size;
        var cx = (texels.X * 2f + texels.Width) / size - 1f;
        var cy = (texels.Y * 2f + texels.Height) / size - 1f;
        var m = Matrix4x4.Identity;
        m.M11 = 1f / hx;
        m.M22 = 1f / hy;
        m.M41 = -cx / hx;
        m.M42 = -cy / hy;
        return m;
    }

    /// <summary>
    /// The box a caster's shadow can fall in: its bounds swept along the light's <paramref name="direction"/> down
    /// to <paramref name="floor"/> (the lowest receiver a camera sees), widened by <paramref name="pad"/> on every
    /// side for the filtered read's neighbour texels. A caster whose box misses every camera's view shadows nothing
    /// that is seen.
    /// </summary>
    public static Bounds Reach(in Bounds caster, Vector3 direction, float floor, float pad)
    {
        var min = caster.Min;
        var max = caster.Max;
        if (direction.Y < -1e-4f && max.Y > floor)
        {
            // the shadow of the caster's top reaches the floor this far along the light
            var shift = direction * ((max.Y - floor) / -direction.Y);
            min = Vector3.Min(min, min + shift);
            max = Vector3.Max(max, max + shift);
            // the sweep stops at the floor
            min.Y = MathF.Min(caster.Min.Y, floor);
        }
        else if (direction.Y >= -1e-4f)
        {
            // a light along the ground or from below: no floor stops the shadow, so it may reach any view
            return Bounds.FromMinMax(caster.Min - new Vector3(1e6f), caster.Max + new Vector3(1e6f));
        }

        return Bounds.FromMinMax(min - new Vector3(pad), max + new Vector3(pad));
    }

    private static void Add(Vector3 p, in Matrix4x4 light, ref Vector2 min, ref Vector2 max)
    {
        var c = Vector4.Transform(new Vector4(p, 1f), light);
        var xy = new Vector2(c.X, c.Y) / c.W;
        min = Vector2.Min(min, xy);
        max = Vector2.Max(max, xy);
    }

    private static bool InBox(Vector3 p, Vector3 lo, Vector3 hi, float tolerance) =>
        p.X >= lo.X - tolerance && p.Y >= lo.Y - tolerance && p.Z >= lo.Z - tolerance
        && p.X <= hi.X + tolerance && p.Y <= hi.Y + tolerance && p.Z <= hi.Z + tolerance;

    private static bool InFrustum(Vector3 p, in Matrix4x4 viewProjection)
    {
        var c = Clip(p, viewProjection);
        var tolerance = 1e-4f * (MathF.Abs(c.X) + MathF.Abs(c.Y) + MathF.Abs(c.Z) + MathF.Abs(c.W)) + 1e-6f;
        for (var plane = 0; plane < 6; plane++)
        {
            if (FrustumSide(c, plane) < -tolerance)
            {
                return false;
            }
        }

        return true;
    }

    private static Vector4 Clip(Vector3 p, in Matrix4x4 viewProjection) => Vector4.Transform(new Vector4(p, 1f), viewProjection);

    // positive inside: the clip-space planes of a GL projection (z from -w to w)
    private static float FrustumSide(Vector4 c, int plane) => plane switch
    {
        0 => c.W + c.X,
        1 => c.W - c.X,
        2 => c.W + c.Y,
        3 => c.W - c.Y,
        4 => c.W + c.Z,
        _ => c.W - c.Z,
    };

    private static float BoxSide(Vector3 p, Vector3 lo, Vector3 hi, int plane) => plane switch
    {
        0 => p.X - lo.X,
        1 => hi.X - p.X,
        2 => p.Y - lo.Y,
        3 => hi.Y - p.Y,
        4 => p.Z - lo.Z,
        _ => hi.Z - p.Z,
    };

    private static bool Crossing(float a, float b, out float t)
    {
        t = 0f;
        if ((a < 0f) == (b < 0f) || a == b)
        {
            return false;
        }

        t = a / (a - b);
        return true;
    }
}
