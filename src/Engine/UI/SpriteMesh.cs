using System.Numerics;

namespace Engine.UI;

/// <summary>
/// The mesh pieces every sprite-drawing graphic shares: the nine-slice grid, tiling over it, borders that fit their
/// rectangle, and hit positions mapped back to sprite pixels through the slices.
/// </summary>
public static class SpriteMesh
{
    /// <summary>Shrinks the borders (left, bottom, right, top) evenly where the two of an axis overlap the rectangle.</summary>
    public static Vector4 FitBorders(Vector4 b, Rect r)
    {
        var sumX = b.X + b.Z;
        if (sumX > r.Width && sumX > 0f)
        {
            var k = r.Width / sumX;
            b.X *= k;
            b.Z *= k;
        }

        var sumY = b.Y + b.W;
        if (sumY > r.Height && sumY > 0f)
        {
            var k = r.Height / sumY;
            b.Y *= k;
            b.W *= k;
        }

        return b;
    }

    /// <summary>
    /// The nine cells between the four edges of each axis (<paramref name="xs"/>, <paramref name="ys"/>) with their
    /// UV edges, one quad each; the middle one only when <paramref name="fillCenter"/>.
    /// </summary>
    public static void AddSliced(VertexHelper vh, ReadOnlySpan<float> xs, ReadOnlySpan<float> ys, ReadOnlySpan<float> us,
        ReadOnlySpan<float> vs, Color32 color, bool fillCenter)
    {
        ArgumentNullException.ThrowIfNull(vh);
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                if (!fillCenter && x == 1 && y == 1)
                {
                    continue;
                }

                vh.AddQuad(new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), color,
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
        }
    }

    /// <summary>
    /// The nine cells as <see cref="AddSliced"/> lays them out, with the middle row and column repeating tiles of
    /// <paramref name="tileW"/> × <paramref name="tileH"/> (cut short at the far edge); corners are drawn once.
    /// </summary>
    public static void AddTiled(VertexHelper vh, ReadOnlySpan<float> xs, ReadOnlySpan<float> ys, ReadOnlySpan<float> us,
        ReadOnlySpan<float> vs, float tileW, float tileH, Color32 color, bool fillCenter)
    {
        ArgumentNullException.ThrowIfNull(vh);
        for (var x = 0; x < 3; x++)
        {
            for (var y = 0; y < 3; y++)
            {
                if (xs[x + 1] - xs[x] <= 0f || ys[y + 1] - ys[y] <= 0f || (!fillCenter && x == 1 && y == 1))
                {
                    continue;
                }

                var stepX = x == 1 && tileW > 0f ? tileW : xs[x + 1] - xs[x];
                var stepY = y == 1 && tileH > 0f ? tileH : ys[y + 1] - ys[y];
                for (var x0 = xs[x]; x0 < xs[x + 1] - 1e-4f; x0 += stepX)
                {
                    var x1 = System.Math.Min(x0 + stepX, xs[x + 1]);
                    var u1 = us[x] + (us[x + 1] - us[x]) * ((x1 - x0) / stepX);
                    for (var y0 = ys[y]; y0 < ys[y + 1] - 1e-4f; y0 += stepY)
                    {
                        var y1 = System.Math.Min(y0 + stepY, ys[y + 1]);
                        var v1 = vs[y] + (vs[y + 1] - vs[y]) * ((y1 - y0) / stepY);
                        vh.AddQuad(new Vector2(x0, y0), new Vector2(x1, y1), color, new Vector2(us[x], vs[y]), new Vector2(u1, v1));
                    }
                }
            }
        }
    }

    /// <summary>
    /// A position along one axis of a sliced or tiled rectangle (canvas units from its start) to sprite pixels from
    /// the sprite's start: the borders <paramref name="lo"/> and <paramref name="hi"/> (pixels) map one to one, the
    /// middle stretches or, tiled, repeats.
    /// </summary>
    public static float SlicedAxisToPixels(float pos, float size, float spriteSize, float lo, float hi, float ppu, bool tiled)
    {
        var loUnits = lo / ppu;
        var hiUnits = hi / ppu;
        if (pos < loUnits)
        {
            return pos * ppu;
        }

        if (pos > size - hiUnits)
        {
            return spriteSize - (size - pos) * ppu;
        }

        var span = spriteSize - lo - hi;
        if (tiled)
        {
            var tile = span / ppu;
            return tile <= 0f ? lo : lo + System.Math.Min((pos - loUnits) % tile * ppu, span);
        }

        var middle = size - loUnits - hiUnits;
        return middle <= 0f ? lo : lo + System.Math.Clamp((pos - loUnits) / middle, 0f, 1f) * span;
    }
}
