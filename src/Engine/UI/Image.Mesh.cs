/*
 * Builds the image's vertices and triangles for its type. Graphic.Rebuild calls OnPopulateMesh
 * when the vertices are dirty, and that picks one of the generators or a plain quad. Sliced and
 * tiled images work out four cut positions per axis, for the rectangle and for the texture, and
 * leave the cells to SpriteMesh. Filled images are computed in a unit square, and Map and MapUv
 * carry each point to the rectangle and the texture alike, so a partial fill crops the picture
 * without squeezing it.
 */
using System.Numerics;

namespace Engine.UI;

public sealed partial class Image
{
    // more tiles than this would pass the 16-bit index range; the tiles grow instead
    private const int MaxTiles = 16000;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        // The same helper is used again on each rebuild, and the generators only append. Clearing
        // first also means that a fill amount of 0 leaves an empty mesh.
        vh.Clear();
        var sprite = ActiveSprite;
        // Without a sprite only the filled type keeps its shape, using the full 0 to 1 texture
        // range; the others draw the base quad.
        if (sprite is null)
        {
            if (_type == ImageType.Filled)
            {
                GenerateFilled(vh, GetPixelAdjustedRect(), new Vector4(0f, 0f, 1f, 1f));
            }
            else
            {
                base.OnPopulateMesh(vh);
            }

            return;
        }

        switch (_type)
        {
            // A sliced sprite without a border has nothing to cut, so it falls through to the
            // single stretched quad.
            case ImageType.Sliced when HasBorder:
                GenerateSliced(vh, sprite);
                break;
            case ImageType.Tiled:
                GenerateTiled(vh, sprite);
                break;
            case ImageType.Filled:
                GenerateFilled(vh, DrawingRect(sprite), sprite.OuterUv);
                break;
            default:
                var r = DrawingRect(sprite);
                var uv = sprite.OuterUv;
                vh.AddQuad(r.Min, r.Max, Color, new Vector2(uv.X, uv.Y), new Vector2(uv.Z, uv.W));
                break;
        }
    }

    /// <summary>The rectangle a simple or filled sprite covers, narrowed to the sprite's aspect when asked.</summary>
    private Rect DrawingRect(Sprite sprite)
    {
        var r = GetPixelAdjustedRect();
        // The height checks also protect the two ratios below from division by zero.
        if (!_preserveAspect || _type is ImageType.Sliced or ImageType.Tiled || sprite.Rect.Height <= 0f || r.Height <= 0f)
        {
            return r;
        }

        var pivot = RectTransform.Pivot;
        var spriteRatio = sprite.Rect.Width / sprite.Rect.Height;
        var rectRatio = r.Width / r.Height;
        // The side that is too long shrinks, and the pivot decides where the freed space goes. A
        // 200 x 100 sprite in a 100 x 100 rectangle gets a height of 50, and a pivot of 0.5 moves
        // it up by 25. The position must change before the size, because it uses the old size.
        if (spriteRatio > rectRatio)
        {
            var h = r.Width / spriteRatio;
            r.Y += (r.Height - h) * pivot.Y;
            r.Height = h;
        }
        else
        {
            var w = r.Height * spriteRatio;
            r.X += (r.Width - w) * pivot.X;
            r.Width = w;
        }

        return r;
    }

    /// <summary>Borders in canvas units (left, bottom, right, top), shrunk evenly where they would overlap.</summary>
    private Vector4 AdjustedBorders(Sprite sprite, Rect r) => SpriteMesh.FitBorders(sprite.Border / MultipliedPixelsPerUnit, r);

    private void GenerateSliced(VertexHelper vh, Sprite sprite)
    {
        var r = GetPixelAdjustedRect();
        var b = AdjustedBorders(sprite, r);
        var outer = sprite.OuterUv;
        var inner = sprite.InnerUv;
        // Four cuts per axis bound a 3 x 3 set of cells. Positions and texture coordinates are
        // listed in the same order, so index i in one belongs to index i in the other; borders
        // come as left, bottom, right, top in X, Y, Z, W.
        Span<float> xs = [r.XMin, r.XMin + b.X, r.XMax - b.Z, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + b.Y, r.YMax - b.W, r.YMax];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        SpriteMesh.AddSliced(vh, xs, ys, us, vs, Color, _fillCenter);
    }

    private void GenerateTiled(VertexHelper vh, Sprite sprite)
    {
        var r = GetPixelAdjustedRect();
        var b = HasBorder ? AdjustedBorders(sprite, r) : Vector4.Zero;
        var outer = sprite.OuterUv;
        var inner = HasBorder ? sprite.InnerUv : outer;
        var ppu = MultipliedPixelsPerUnit;
        // A tile is the sprite's middle without borders, in canvas units: 64 pixels with borders
        // of 8 on both sides at 2 pixels per unit give 24.
        var tileW = (sprite.Rect.Width - sprite.Border.X - sprite.Border.Z) / ppu;
        var tileH = (sprite.Rect.Height - sprite.Border.Y - sprite.Border.W) / ppu;
        var midW = r.Width - b.X - b.Z;
        var midH = r.Height - b.Y - b.W;
        // When the borders use up the sprite's whole width, one tile stretches over the middle;
        // the same goes for the height below.
        if (tileW <= 0f)
        {
            tileW = midW;
        }

        if (tileH <= 0f)
        {
            tileH = midH;
        }

        if (tileW > 0f && tileH > 0f)
        {
            var count = MathF.Ceiling(midW / tileW) * MathF.Ceiling(midH / tileH);
            // Growing both sides by the square root divides the count by the full ratio: 64000
            // tiles give a factor of 2 and about 16000 tiles. Rounding up to whole tiles makes
            // this approximate.
            if (count > MaxTiles)
            {
                var grow = MathF.Sqrt(count / MaxTiles);
                tileW *= grow;
                tileH *= grow;
            }
        }

        // Without a border the outer cuts coincide with the inner ones, so the edge strips have no
        // width and only the middle is left.
        Span<float> xs = [r.XMin, r.XMin + b.X, r.XMax - b.Z, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + b.Y, r.YMax - b.W, r.YMax];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        SpriteMesh.AddTiled(vh, xs, ys, us, vs, tileW, tileH, Color, _fillCenter);
    }

    private void GenerateFilled(VertexHelper vh, Rect r, Vector4 uv)
    {
        var amount = _fillAmount;
        if (amount <= 0f)
        {
            return;
        }

        // A straight fill is one quad cut at the amount. Origin 1 keeps the far end, right or top:
        // an amount of 0.25 sets the minimum to 0.75.
        if (_fillMethod is FillMethodType.Horizontal or FillMethodType.Vertical)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            var fromEnd = _fillOrigin == 1;
            if (_fillMethod == FillMethodType.Horizontal)
            {
                if (fromEnd)
                {
                    min.X = 1f - amount;
                }
                else
                {
                    max.X = amount;
                }
            }
            else if (fromEnd)
            {
                min.Y = 1f - amount;
            }
            else
            {
                max.Y = amount;
            }

            vh.AddQuad(Map(r, min), Map(r, max), Color, MapUv(uv, min), MapUv(uv, max));
            return;
        }

        // a fan from the centre over the part of the rectangle the swept angle covers, in normalised space
        var dir = _fillClockwise ? -1f : 1f;
        // Out-of-range origins go to the nearest end, so -2 acts as 0 instead of reaching the
        // default arm of the switches.
        var o = System.Math.Clamp(_fillOrigin, 0, 3);
        Vector2 centre;
        float start;
        float sweep;
        if (_fillMethod == FillMethodType.Radial90)
        {
            // from a corner, starting along one edge
            centre = o switch { 0 => new Vector2(0f, 0f), 1 => new Vector2(0f, 1f), 2 => new Vector2(1f, 1f), _ => new Vector2(1f, 0f) };
            // Angles are in degrees, counterclockwise from the right. This one points from the
            // corner into the rectangle, and the start lies 45 to one side: origin 0 clockwise
            // starts at 90, straight up, and sweeps towards 0.
            var inward = o switch { 0 => 45f, 1 => -45f, 2 => -135f, _ => 135f };
            start = inward - dir * 45f;
            sweep = 90f * amount;
        }
        else if (_fillMethod == FillMethodType.Radial180)
        {
            // from the middle of an edge, starting along that edge
            centre = o switch { 0 => new Vector2(0.5f, 0f), 1 => new Vector2(0f, 0.5f), 2 => new Vector2(0.5f, 1f), _ => new Vector2(1f, 0.5f) };
            // Points from the edge's middle straight inwards. Origin 0 clockwise starts at 180,
            // along the bottom edge to the left, and passes over the top to the right.
            var inward = o switch { 0 => 90f, 1 => 0f, 2 => -90f, _ => 180f };
            start = inward - dir * 90f;
            sweep = 180f * amount;
        }
        else
        {
            centre = new Vector2(0.5f, 0.5f);
            // The start points at the origin's side: 0 bottom, 1 right, 2 top, 3 left.
            start = o switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
            sweep = 360f * amount;
        }

        var color = (Color32)Color;
        var first = vh.CurrentVertCount;
        vh.AddVert(new Vector3(Map(r, centre), 0f), color, MapUv(uv, centre));
        AddFanPoint(vh, r, uv, color, BoxHit(centre, start));

        Span<Vector2> corners = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        Span<float> offsets = stackalloc float[4];
        Span<int> order = stackalloc int[4];
        var n = 0;
        for (var i = 0; i < 4; i++)
        {
            var d = corners[i] - centre;
            // In a quarter fill one corner is the centre itself; it has no direction and is
            // already in the mesh.
            if (d.LengthSquared() < 1e-10f)
            {
                continue;
            }

            var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            // Degrees swept before this corner is reached. Clockwise from the bottom, start -90,
            // the lower left corner lies at -135, which gives 45.
            var offset = Mod((angle - start) * dir, 360f);
            // Corners past the sweep are left out, and so are those on its first or last ray,
            // where the BoxHit points already stand and a second point would only add an empty
            // triangle.
            if (offset <= 1e-4f || offset >= sweep - 1e-4f)
            {
                continue;
            }

            // insertion by sweep order
            var j = n++;
            // The corners are listed clockwise from the lower left, which need not match where the
            // sweep starts or turns. Out of order, the fan's triangles would overlap.
            while (j > 0 && offsets[j - 1] > offset)
            {
                offsets[j] = offsets[j - 1];
                order[j] = order[j - 1];
                j--;
            }

            offsets[j] = offset;
            order[j] = i;
        }

        for (var i = 0; i < n; i++)
        {
            AddFanPoint(vh, r, uv, color, corners[order[i]]);
        }

        AddFanPoint(vh, r, uv, color, BoxHit(centre, start + dir * sweep));
        var last = vh.CurrentVertCount - 1;
        // Joins the centre to each pair of neighbouring rim points. Half a full-circle fill from
        // the bottom has a start, two corners and an end, so 4 rim points make 3 triangles.
        for (var i = first + 1; i < last; i++)
        {
            vh.AddTriangle(first, i, i + 1);
        }
    }

    private static void AddFanPoint(VertexHelper vh, Rect r, Vector4 uv, Color32 color, Vector2 n) =>
        vh.AddVert(new Vector3(Map(r, n), 0f), color, MapUv(uv, n));

    /// <summary>Where a ray from a point inside the unit square at an angle (degrees) leaves it.</summary>
    private static Vector2 BoxHit(Vector2 from, float degrees)
    {
        // Takes the nearer of the walls the ray heads for: from (0.5, 0.5) at 0 degrees only the
        // right wall counts, at distance 0.5, giving (1, 0.5).
        var rad = degrees * MathF.PI / 180f;
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var t = float.MaxValue;
        // Components close to zero are ignored. From the middle of the bottom edge at 180 degrees,
        // the sine comes out as a tiny non-zero number; if it were negative and counted, the
        // distance would be 0 and the hit would fall back onto the centre.
        if (d.X > 1e-6f)
        {
            t = System.Math.Min(t, (1f - from.X) / d.X);
        }
        else if (d.X < -1e-6f)
        {
            t = System.Math.Min(t, -from.X / d.X);
        }

        if (d.Y > 1e-6f)
        {
            t = System.Math.Min(t, (1f - from.Y) / d.Y);
        }
        else if (d.Y < -1e-6f)
        {
            t = System.Math.Min(t, -from.Y / d.Y);
        }

        var p = from + d * t;
        return new Vector2(System.Math.Clamp(p.X, 0f, 1f), System.Math.Clamp(p.Y, 0f, 1f));
    }

    private static float Mod(float a, float m)
    {
        // The remainder takes the sign of a, so -90 % 360 is -90 and needs one turn added to
        // become 270.
        var r = a % m;
        return r < 0f ? r + m : r;
    }

    private static Vector2 Map(Rect r, Vector2 n) => r.Position + n * r.Size;

    private static Vector2 MapUv(Vector4 uv, Vector2 n) =>
        new(uv.X + (uv.Z - uv.X) * n.X, uv.Y + (uv.W - uv.Y) * n.Y);
}
