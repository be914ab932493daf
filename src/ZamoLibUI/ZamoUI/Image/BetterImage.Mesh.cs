/*
 * Builds the vertices and triangles that BetterImage draws and answers its alpha hit test.
 * OnPopulateMesh takes the active sprite and hands it to one generator by image type; each
 * generator works out a rectangle in local canvas units, pairs it with the sprite's UVs and writes
 * to the VertexHelper. Radial fills go through two static scratch quads, one for positions and one
 * for UVs, which are set, cut in place and then emitted before the next piece overwrites them.
 * IsRaycastLocationValid runs the other way, from a screen point through the aspect step to a
 * texel, so a change to how a type is laid out usually has to be matched there.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using ZamoUI.BetterLayout;

namespace ZamoUI;

public partial class BetterImage
{
    /// <summary>
    /// Ceiling for tiled drawing. At four vertices a tile it allows 65000 / 4 = 16250 tiles before
    /// GenerateTiled enlarges them.
    /// </summary>
    private const int MaxVertices = 65000;

    // reused by every mesh build, on the main thread
    private static readonly Vector3[] s_Xy = new Vector3[4];
    /// <summary>
    /// Holds the UVs of the corners in s_Xy, index for index, with Z unused. They are Vector3 so
    /// that the same RadialCut can process both arrays.
    /// </summary>
    private static readonly Vector3[] s_Uv = new Vector3[4];

    /// <summary>
    /// The rectangle an image with sprite size <paramref name="spriteSize"/> covers inside <paramref name="r"/>:
    /// stretched, fitted (the spare space shared by the pivot), covering, or widened by design-unit offsets.
    /// </summary>
    public static Rect ApplyAspect(PreserveAspectType mode, Rect r, Vector2 spriteSize, Vector2 pivot, Vector2 designSize,
        LayoutRect offsets)
    {
        // The original size is kept because the branches below change r while still computing from
        // w and h.
        var w = r.Width;
        var h = r.Height;
        switch (mode)
        {
            // The size condition guards both modes, so a sprite with an empty side falls to the
            // default and leaves the rectangle as it was.
            case PreserveAspectType.CenterInside or PreserveAspectType.CenterCrop when spriteSize.X > 0f && spriteSize.Y > 0f:
                var a = spriteSize.X / spriteSize.Y;
                var wider = a > w / h;
                // One test serves both modes: fitting a wider sprite and covering with a narrower
                // one both keep the width and derive the height. For a 200x100 rectangle, a square
                // sprite and pivot 0.5, CenterInside keeps the height and gives width 100 with X
                // moved by 50; CenterCrop keeps the width and gives height 200 with Y moved by
                // -50.
                if (wider == (mode == PreserveAspectType.CenterInside))
                {
                    r.Y += (h - w / a) * pivot.Y;
                    r.Height = w / a;
                }
                else
                {
                    r.X += (w - a * h) * pivot.X;
                    r.Width = a * h;
                }

                return r;
            case PreserveAspectType.CustomScope:
                // Converts design units to canvas units, per axis. A 200 wide rectangle with
                // design width 100 gives 2, so a start offset of 10 reaches 20 units to the left.
                // Without a design size the offsets count as canvas units.
                var kx = designSize.X > 0f ? w / designSize.X : 1f;
                var ky = designSize.Y > 0f ? h / designSize.Y : 1f;
                // each side reaches out by its own offset
                r.X -= kx * offsets.start;
                r.Width = w + kx * (offsets.start + offsets.end);
                r.Y -= ky * offsets.bottom;
                r.Height = h + ky * (offsets.top + offsets.bottom);
                return r;
            default:
                return r;
        }
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        ArgumentNullException.ThrowIfNull(vh);
        var sprite = ActiveSprite;
        if (sprite is null)
        {
            // Without a drawable sprite the base graphic fills the mesh, so the vertex helper is
            // left for it to handle.
            base.OnPopulateMesh(vh);
            return;
        }

        // Must come before the generators: GenerateSimple and GenerateSpriteMesh index their
        // triangles from 0, and the ones that return early rely on this to leave an empty mesh.
        vh.Clear();
        switch (m_Type)
        {
            case Type.Simple when m_UseSpriteMesh:
                GenerateSpriteMesh(vh, sprite);
                break;
            case Type.Sliced when HasBorder:
                GenerateSliced(vh, sprite);
                break;
            // Sliced without a border has nothing to slice, so it becomes one stretched quad; the
            // aspect mode is deliberately passed as None here, which matches the bordered case,
            // where it is not applied either.
            case Type.Sliced:
                GenerateSimple(vh, DrawingDimensions(sprite, PreserveAspectType.None), sprite.OuterUv);
                break;
            case Type.Tiled:
                GenerateTiled(vh, sprite);
                break;
            case Type.Filled:
                GenerateFilled(vh, DrawingDimensions(sprite, m_PreserveAspect), sprite.OuterUv);
                break;
            default:
                GenerateSimple(vh, DrawingDimensions(sprite, m_PreserveAspect), sprite.OuterUv);
                break;
        }
    }

    /// <summary>Left, bottom, right and top of the quad a simple or filled sprite covers.</summary>
    public Vector4 DrawingDimensions(Sprite sprite, PreserveAspectType mode)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        var padding = sprite.Padding;
        var r = GetPixelAdjustedRect();
        // The rounded size only serves as the base for the padding fractions; the aspect step
        // below takes the exact size.
        var w = MathF.Round(sprite.Rect.Width, MidpointRounding.ToEven);
        var h = MathF.Round(sprite.Rect.Height, MidpointRounding.ToEven);
        if (mode != PreserveAspectType.None && w > 0f && h > 0f)
        {
            r = ApplyAspect(mode, r, sprite.Rect.Size, RectTransform.Pivot, m_DesignSize, designOffsetLayoutRect);
        }

        // The padding fractions divide by this size, so an empty sprite returns the plain
        // rectangle.
        if (w <= 0f || h <= 0f)
        {
            return new Vector4(r.XMin, r.YMin, r.XMax, r.YMax);
        }

        // Padding is in sprite pixels and shrinks the quad in proportion. With a 100 pixel wide
        // sprite, left padding 10 and a rectangle 200 wide starting at 0, the left edge lands at
        // 20.
        return new Vector4(r.X + r.Width * padding.X / w, r.Y + r.Height * padding.Y / h,
            r.X + r.Width * (w - padding.Z) / w, r.Y + r.Height * (h - padding.W) / h);
    }

    /// <summary>
    /// Takes positions and UVs as left, bottom, right, top. The triangle indices are absolute, so
    /// the helper must be empty on entry.
    /// </summary>
    private void GenerateSimple(VertexHelper vh, Vector4 v, Vector4 uv)
    {
        var color = (Color32)Color;
        vh.AddVert(new Vector3(v.X, v.Y, 0f), color, new Vector2(uv.X, uv.Y));
        vh.AddVert(new Vector3(v.X, v.W, 0f), color, new Vector2(uv.X, uv.W));
        vh.AddVert(new Vector3(v.Z, v.W, 0f), color, new Vector2(uv.Z, uv.W));
        vh.AddVert(new Vector3(v.Z, v.Y, 0f), color, new Vector2(uv.Z, uv.Y));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    // sprites here carry no mesh of their own: their mesh is their rectangle
    private void GenerateSpriteMesh(VertexHelper vh, Sprite sprite)
    {
        var r = GetPixelAdjustedRect();
        if (m_PreserveAspect != PreserveAspectType.None)
        {
            r = ApplyAspect(m_PreserveAspect, r, sprite.Rect.Size, RectTransform.Pivot, m_DesignSize, designOffsetLayoutRect);
        }

        var size = sprite.Rect.Size;
        // Guards the division that makes the sprite pivot a fraction; the mesh stays empty.
        if (size.X <= 0f || size.Y <= 0f)
        {
            return;
        }

        var pivot = RectTransform.Pivot;
        var spritePivot = sprite.Pivot / size;
        var uv = sprite.OuterUv;
        var color = (Color32)Color;
        Span<Vector2> corners = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        foreach (var c in corners)
        {
            // sprite vertex relative to its pivot, over the sprite's bounds, placed on the rectangle
            var local = c - spritePivot;
            // The sprite pivot cancels out, leaving (c.X - pivot.X) * r.Width: with pivot 0.5 and
            // width 200 the corners sit at -100 and 100.
            var x = local.X * r.Width - (pivot.X - spritePivot.X) * r.Width;
            var y = local.Y * r.Height - (pivot.Y - spritePivot.Y) * r.Height;
            vh.AddVert(new Vector3(x, y, 0f), color, new Vector2(uv.X + (uv.Z - uv.X) * c.X, uv.Y + (uv.W - uv.Y) * c.Y));
        }

        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>Borders in canvas units (left, bottom, right, top), shrunk evenly where the two of an axis overlap.</summary>
    private Vector4 AdjustedBorders(Sprite sprite, Rect r)
    {
        // Sprite pixels divided by pixels per unit give canvas units.
        var b = sprite.Border / MultipliedPixelsPerUnit;
        // borders follow the rectangle's pixel snapping first, then shrink to fit
        var size = RectTransform.Rect.Size;
        // Scales by rectangle width over the element's own width, so a border keeps its share when
        // the rectangle passed in differs; an element without width would divide by zero.
        if (size.X != 0f)
        {
            var k = r.Width / size.X;
            b.X *= k;
            b.Z *= k;
        }

        if (size.Y != 0f)
        {
            var k = r.Height / size.Y;
            b.Y *= k;
            b.W *= k;
        }

        return SpriteMesh.FitBorders(b, r);
    }

    /// <summary>
    /// Describes the nine patches as four grid lines per axis, with a UV line for each. For a
    /// rectangle from 0 to 100 with borders 10 and 20 and no padding, xs is 0, 10, 80, 100. Padding
    /// moves only the outermost lines inward.
    /// </summary>
    private void GenerateSliced(VertexHelper vh, Sprite sprite)
    {
        var r = GetPixelAdjustedRect();
        var b = AdjustedBorders(sprite, r);
        var outer = sprite.OuterUv;
        var inner = sprite.InnerUv;
        var padding = sprite.Padding / MultipliedPixelsPerUnit;
        Span<float> xs = [r.XMin + padding.X, r.XMin + b.X, r.XMax - b.Z, r.XMax - padding.Z];
        Span<float> ys = [r.YMin + padding.Y, r.YMin + b.Y, r.YMax - b.W, r.YMax - padding.W];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        SpriteMesh.AddSliced(vh, xs, ys, us, vs, Color, m_FillCenter);
    }

    /// <summary>
    /// Repeats the sprite's middle over the space between the borders, along with border pieces if
    /// there are any. It has two outcomes: a single quad when the texture can wrap by itself,
    /// otherwise a grid of separate tiles whose number is capped.
    /// </summary>
    private void GenerateTiled(VertexHelper vh, Sprite sprite)
    {
        var r = GetPixelAdjustedRect();
        var border = HasBorder;
        var b = border ? AdjustedBorders(sprite, r) : Vector4.Zero;
        var outer = sprite.OuterUv;
        var inner = border ? sprite.InnerUv : outer;
        var ppu = MultipliedPixelsPerUnit;
        var midW = r.Width - b.X - b.Z;
        var midH = r.Height - b.Y - b.W;
        // Size of one tile in canvas units: a 64 pixel sprite with 8 pixel borders on both sides
        // and 1 pixel per unit gives 48.
        var tileW = (sprite.Rect.Width - sprite.Border.X - sprite.Border.Z) / ppu;
        var tileH = (sprite.Rect.Height - sprite.Border.Y - sprite.Border.W) / ppu;
        // A sprite whose borders use up its whole width has no middle to repeat, so one tile spans
        // the space.
        if (tileW <= 0f)
        {
            tileW = midW;
        }

        if (tileH <= 0f)
        {
            tileH = midH;
        }

        // Wrapping repeats the entire texture, so it only works for a sprite that is not packed
        // with others and has no border to keep apart. The texture is present because ActiveSprite
        // yields no sprite without one.
        if (!border && !sprite.Packed && sprite.Texture!.WrapMode == TextureWrapMode.Repeat)
        {
            // the texture repeats itself: one quad with stretched UVs
            if (m_FillCenter && tileW > 0f && tileH > 0f)
            {
                // The UV range grows by the number of repeats: a space of 200 with tiles of 50
                // spans four times the sprite's range, and the wrap mode does the rest.
                var uvMax = new Vector2(inner.X + (inner.Z - inner.X) * midW / tileW, inner.Y + (inner.W - inner.Y) * midH / tileH);
                vh.AddQuad(r.Min, r.Max, Color, new Vector2(inner.X, inner.Y), uvMax);
            }

            return;
        }

        if (tileW > 0f && tileH > 0f)
        {
            var nW = MathF.Ceiling(midW / tileW);
            var nH = MathF.Ceiling(midH / tileH);
            // Counts quads, with border pieces adding two rows and two columns. Without the centre
            // only the ring remains: 3 by 2 tiles give (3 + 2 + 2) * 2 = 14, which is the full 5 *
            // 4 less the inner 6.
            var tiles = m_FillCenter ? (border ? (nW + 2) * (nH + 2) : nW * nH) : (border ? (nW + nH + 2) * 2 : 0);
            // The row count is checked because it divides in the ratio below.
            if (tiles * 4 > MaxVertices && nH > 0f)
            {
                Debug.LogError("Too many sprite tiles on Image \"" + Name + "\". The tile size will be increased. To remove the limit on the number of tiles, set the Wrap mode to Repeat in the Image Import Settings", this);
                // Keeps the proportion of columns to rows while solving for the largest counts
                // that fit. With borders, a filled centre and ratio 1, the root of 16250 is about
                // 127.5; less the two border rows and rounded down that is 125, so 127 * 127 * 4 =
                // 64516 vertices.
                double ratio = border ? (nW + 2.0) / (nH + 2.0) : (double)nW / nH;
                double newH = m_FillCenter ? System.Math.Sqrt(MaxVertices / 4.0 / ratio) : (MaxVertices / 4.0 - 4) / (2 * (ratio + 1));
                double newW = newH * ratio;
                if (border)
                {
                    newH -= 2;
                    newW -= 2;
                }

                // Whole tile counts of at least 1, so the enlarged tiles divide the space evenly.
                tileW = midW / (float)System.Math.Max(1, System.Math.Floor(newW));
                tileH = midH / (float)System.Math.Max(1, System.Math.Floor(newH));
            }
        }

        // Without a border b is zero and inner equals outer, so the outer strips have no width and
        // only the middle is left.
        Span<float> xs = [r.XMin, r.XMin + b.X, r.XMax - b.Z, r.XMax];
        Span<float> ys = [r.YMin, r.YMin + b.Y, r.YMax - b.W, r.YMax];
        Span<float> us = [outer.X, inner.X, inner.Z, outer.Z];
        Span<float> vs = [outer.Y, inner.Y, inner.W, outer.W];
        SpriteMesh.AddTiled(vh, xs, ys, us, vs, tileW, tileH, Color, m_FillCenter);
    }

    /// <summary>
    /// Linear methods shorten the quad and its UVs together, which crops the picture instead of
    /// squashing it. Radial methods split the quad into one, two or four pieces and let RadialCut
    /// trim each. A linear fill, or a radial one at full amount, ends as the single quad at the
    /// bottom.
    /// </summary>
    private void GenerateFilled(VertexHelper vh, Vector4 v, Vector4 outer)
    {
        if (m_FillAmount < 0.001f)
        {
            return;
        }

        var tx0 = outer.X;
        var ty0 = outer.Y;
        var tx1 = outer.Z;
        var ty1 = outer.W;
        if (m_FillMethod == FillMethod.Horizontal)
        {
            var fill = (tx1 - tx0) * m_FillAmount;
            var width = (v.Z - v.X) * m_FillAmount;
            // With the right edge at 100, width 100 and amount 0.25, the quad starts at 75 and
            // shows the last quarter of the UV range.
            if (m_FillOrigin == (int)OriginHorizontal.Right)
            {
                v.X = v.Z - width;
                tx0 = tx1 - fill;
            }
            else
            {
                v.Z = v.X + width;
                tx1 = tx0 + fill;
            }
        }
        else if (m_FillMethod == FillMethod.Vertical)
        {
            var fill = (ty1 - ty0) * m_FillAmount;
            var height = (v.W - v.Y) * m_FillAmount;
            if (m_FillOrigin == (int)OriginVertical.Top)
            {
                v.Y = v.W - height;
                ty0 = ty1 - fill;
            }
            else
            {
                v.W = v.Y + height;
                ty1 = ty0 + fill;
            }
        }

        SetQuad(s_Xy, v.X, v.Y, v.Z, v.W);
        SetQuad(s_Uv, tx0, ty0, tx1, ty1);
        if (m_FillAmount < 1f && m_FillMethod is not (FillMethod.Horizontal or FillMethod.Vertical))
        {
            if (m_FillMethod == FillMethod.Radial90)
            {
                // The origin serves directly as the corner index, since Origin90 lists the corners
                // in SetQuad's order.
                if (RadialCut(s_Xy, s_Uv, m_FillAmount, m_FillClockwise, m_FillOrigin))
                {
                    AddQuad(vh, s_Xy, s_Uv);
                }

                return;
            }

            if (m_FillMethod == FillMethod.Radial180)
            {
                for (var side = 0; side < 2; side++)
                {
                    float fx0, fx1, fy0, fy1;
                    // Picks which half is side 0, so that going from side 0 to side 1 is clockwise
                    // about the origin for all four origins. From the bottom, side 0 is the left
                    // half; from the top, it is the right half.
                    var range = m_FillOrigin > 1 ? 1 : 0;
                    if (m_FillOrigin is 0 or 2)
                    {
                        // left and right halves
                        fy0 = 0f;
                        fy1 = 1f;
                        (fx0, fx1) = side == range ? (0f, 0.5f) : (0.5f, 1f);
                    }
                    else
                    {
                        // top and bottom halves
                        fx0 = 0f;
                        fx1 = 1f;
                        (fy0, fy1) = side == range ? (0.5f, 1f) : (0f, 0.5f);
                    }

                    Half(v, outer, fx0, fy0, fx1, fy1);
                    // Each half covers half of the amount, and the direction decides which fills
                    // first. At 0.75 clockwise, side 0 gets 1.5, clamped to 1, and side 1 gets
                    // 0.5; the other direction swaps them.
                    var amount = m_FillClockwise ? m_FillAmount * 2f - side : m_FillAmount * 2f - (1 - side);
                    // The corner is the one both halves share at the middle of the origin's edge.
                    // For the bottom origin, side 0 turns about corner 3 of the left half and side
                    // 1 about corner 0 of the right half.
                    if (RadialCut(s_Xy, s_Uv, System.Math.Clamp(amount, 0f, 1f), m_FillClockwise, (side + m_FillOrigin + 3) % 4))
                    {
                        AddQuad(vh, s_Xy, s_Uv);
                    }
                }

                return;
            }

            // Quarters run clockwise from the bottom left, the same order as the corners of a
            // quad.
            for (var q = 0; q < 4; q++)
            {
                var (fx0, fx1) = q < 2 ? (0f, 0.5f) : (0.5f, 1f);
                var (fy0, fy1) = q is 0 or 3 ? (0f, 0.5f) : (0.5f, 1f);
                Half(v, outer, fx0, fy0, fx1, fy1);
                // Position of this quarter in the clockwise filling order, shifted by the origin.
                // At amount 0.6 clockwise, slots 0 and 1 are full, slot 2 gets 0.4 and slot 3 is
                // clamped to 0 and skipped.
                var slot = (q + m_FillOrigin) % 4;
                var amount = m_FillClockwise ? m_FillAmount * 4f - slot : m_FillAmount * 4f - (3 - slot);
                // The corner opposite the quarter's own outer corner is the centre of the image,
                // about which the fill turns.
                if (RadialCut(s_Xy, s_Uv, System.Math.Clamp(amount, 0f, 1f), m_FillClockwise, (q + 2) % 4))
                {
                    AddQuad(vh, s_Xy, s_Uv);
                }
            }

            return;
        }

        AddQuad(vh, s_Xy, s_Uv);
    }

    // the part of the quad between the fractions, positions and UVs alike
    private static void Half(Vector4 v, Vector4 uv, float fx0, float fy0, float fx1, float fy1)
    {
        // Overwrites both scratch quads, so a piece must be emitted before the next call.
        SetQuad(s_Xy, Lerp(v.X, v.Z, fx0), Lerp(v.Y, v.W, fy0), Lerp(v.X, v.Z, fx1), Lerp(v.Y, v.W, fy1));
        SetQuad(s_Uv, Lerp(uv.X, uv.Z, fx0), Lerp(uv.Y, uv.W, fy0), Lerp(uv.X, uv.Z, fx1), Lerp(uv.Y, uv.W, fy1));
    }

    // corners bottom-left, top-left, top-right, bottom-right
    private static void SetQuad(Vector3[] q, float x0, float y0, float x1, float y1)
    {
        q[0] = new Vector3(x0, y0, 0f);
        q[1] = new Vector3(x0, y1, 0f);
        q[2] = new Vector3(x1, y1, 0f);
        q[3] = new Vector3(x1, y0, 0f);
    }

    private void AddQuad(VertexHelper vh, Vector3[] xy, Vector3[] uv)
    {
        // Read before adding vertices: radial fills append several quads to one mesh, and each
        // must index its own four.
        var start = vh.CurrentVertCount;
        var color = (Color32)Color;
        for (var i = 0; i < 4; i++)
        {
            vh.AddVert(xy[i], color, new Vector2(uv[i].X, uv[i].Y));
        }

        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>
    /// Cuts a quad to the part a ray from <paramref name="corner"/> sweeps at <paramref name="fill"/> of a right
    /// angle; false when nothing is left.
    /// </summary>
    private static bool RadialCut(Vector3[] xy, Vector3[] uv, float fill, bool invert, int corner)
    {
        if (fill < 0.001f)
        {
            return false;
        }

        // Going round the quad, the horizontal and vertical edges at a corner swap places, so the
        // same turning direction starts from the other kind of edge at odd corners. After this,
        // invert means that the kept part lies along the vertical edge.
        if ((corner & 1) == 1)
        {
            invert = !invert;
        }

        // A full quad needs no cut. The inverted case goes on with angle 0, which leaves the
        // corners where they are.
        if (!invert && fill > 0.999f)
        {
            return true;
        }

        var angle = System.Math.Clamp(fill, 0f, 1f);
        // The angle is measured from the horizontal edge, so a part that grows from the vertical
        // edge ends at the remaining angle: fill 0.25 puts the ray at 0.75 of a right angle.
        if (invert)
        {
            angle = 1f - angle;
        }

        angle *= MathF.PI / 2f;
        var cos = MathF.Cos(angle);
        var sin = MathF.Sin(angle);
        // The same cut is applied to positions and UVs, so the picture stays in place while its
        // outline changes.
        RadialCut(xy, cos, sin, invert, corner);
        RadialCut(uv, cos, sin, invert, corner);
        return true;
    }

    /// <summary>
    /// Moves corners onto the ray from corner i0, with i2 opposite it. Dividing by the larger of
    /// cos and sin finds where the ray leaves the quad, as fractions from i0 to i2. For corner 0,
    /// not inverted, at 22.5 degrees: sin becomes 0.41 and cos 1, so i1 and i2 both land on the
    /// right edge at 0.41 of the height and a triangle along the bottom remains.
    /// </summary>
    private static void RadialCut(Vector3[] q, float cos, float sin, bool invert, int corner)
    {
        var i0 = corner;
        var i1 = (corner + 1) % 4;
        var i2 = (corner + 2) % 4;
        var i3 = (corner + 3) % 4;
        if ((corner & 1) == 1)
        {
            if (sin > cos)
            {
                cos /= sin;
                sin = 1f;
                if (invert)
                {
                    // Computed before i2.X is replaced on the next step, because i2.X is the far
                    // end of the interpolation.
                    q[i1].X = Lerp(q[i0].X, q[i2].X, cos);
                    q[i2].X = q[i1].X;
                }
            }
            else if (cos > sin)
            {
                sin /= cos;
                cos = 1f;
                if (!invert)
                {
                    q[i2].Y = Lerp(q[i0].Y, q[i2].Y, sin);
                    q[i3].Y = q[i2].Y;
                }
            }
            else
            {
                // The ray runs through the opposite corner, so both fractions are 1 and only one
                // neighbour has to move.
                cos = 1f;
                sin = 1f;
            }

            if (!invert)
            {
                q[i3].X = Lerp(q[i0].X, q[i2].X, cos);
            }
            else
            {
                q[i1].Y = Lerp(q[i0].Y, q[i2].Y, sin);
            }
        }
        else
        {
            // At even corners i1 is the vertical neighbour and i3 the horizontal one, the reverse
            // of the odd case, so the same moves apply to swapped indices.
            if (cos > sin)
            {
                sin /= cos;
                cos = 1f;
                if (!invert)
                {
                    q[i1].Y = Lerp(q[i0].Y, q[i2].Y, sin);
                    q[i2].Y = q[i1].Y;
                }
            }
            else if (sin > cos)
            {
                cos /= sin;
                sin = 1f;
                if (invert)
                {
                    q[i2].X = Lerp(q[i0].X, q[i2].X, cos);
                    q[i3].X = q[i2].X;
                }
            }
            else
            {
                cos = 1f;
                sin = 1f;
            }

            if (invert)
            {
                q[i3].Y = Lerp(q[i0].Y, q[i2].Y, sin);
            }
            else
            {
                q[i1].X = Lerp(q[i0].X, q[i2].X, cos);
            }
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>
    /// Alpha test in the sprite's own pixels: the aspect step uses the sprite rectangle's size, as drawing does, so
    /// atlas sprites test the area they cover.
    /// </summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        var threshold = m_AlphaHitTestMinimumThreshold;
        // With the test off, the sprite and its texture are never looked at.
        if (threshold <= 0f)
        {
            return true;
        }

        // Alpha does not exceed 1, so no pixel could pass.
        if (threshold > 1f)
        {
            return false;
        }

        if (ActiveSprite is not { } sprite)
        {
            return true;
        }

        // The element's own rectangle limits hits, even where a cropped or custom-scope picture is
        // drawn beyond it.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(RectTransform, screenPoint, eventCamera, out var local)
            || !RectTransform.Rect.Contains(local))
        {
            return false;
        }

        var r = GetPixelAdjustedRect();
        if (m_PreserveAspect != PreserveAspectType.None)
        {
            r = ApplyAspect(m_PreserveAspect, r, sprite.Rect.Size, RectTransform.Pivot, m_DesignSize, designOffsetLayoutRect);
        }

        // The mapping below divides by this size.
        if (r.Width <= 0f || r.Height <= 0f)
        {
            return false;
        }

        // Measured from the lower left corner of the drawn rectangle, where the sprite's pixels
        // also start.
        var p = local - r.Position;
        float x, y;
        // sliced without a border draws as one quad; tiled repeats its sprite with or without one
        if (m_Type == Type.Tiled || (m_Type == Type.Sliced && HasBorder))
        {
            // Multiplying by pixels per unit turns the fitted canvas borders back into the pixels
            // that MapSliced takes.
            var b = AdjustedBorders(sprite, r) * MultipliedPixelsPerUnit;
            x = MapSliced(p.X, r.Width, sprite.Rect.Width, b.X, b.Z);
            y = MapSliced(p.Y, r.Height, sprite.Rect.Height, b.Y, b.W);
        }
        else
        {
            // Plain proportion: 50 along a rectangle 200 wide hits pixel 16 of a 64 pixel sprite.
            x = p.X / r.Width * sprite.Rect.Width;
            y = p.Y / r.Height * sprite.Rect.Height;
        }

        // Moves from pixels within the sprite to pixels within the texture, which differ when the
        // sprite is only a region of it.
        x += sprite.Rect.X;
        y += sprite.Rect.Y;
        var texture = sprite.Texture!;
        if (!texture.IsReadable)
        {
            Debug.LogError("Using alphaHitTestMinimumThreshold greater than 0 on Image whose sprite texture cannot be read. "
                + $"Texture '{texture.Name}' is not readable. Also make sure to disable sprite packing for this sprite.", this);
            // A texture that cannot be sampled counts as hit, so the image keeps receiving input
            // and the problem only shows in the log.
            return true;
        }

        // GetPixelBilinear takes coordinates as fractions of the texture, hence the division by
        // its full size.
        return texture.GetPixelBilinear(x / texture.Width, y / texture.Height).A >= threshold;
    }

    // a position along one axis of the drawn rectangle to sprite pixels, honouring the slices (borders in pixels)
    private float MapSliced(float pos, float size, float spriteSize, float lo, float hi) =>
        SpriteMesh.SlicedAxisToPixels(pos, size, spriteSize, lo, hi, MultipliedPixelsPerUnit, m_Type == Type.Tiled);
}
