using System.Numerics;

namespace Engine.Content;

/// <summary>
/// A signed distance over the canvas plane: negative inside, zero on the edge, positive outside. Shapes live in pixel
/// space with the origin at the texture's lower-left corner and y growing upwards, the same way texture rows run, so
/// pixel (x, y) is sampled at its centre (x + 0.5, y + 0.5).
/// </summary>
public abstract class SdfShape
{
    /// <summary>Signed distance in pixels from <paramref name="p"/> to the edge.</summary>
    public abstract float Distance(Vector2 p);

    public static SdfShape Circle(Vector2 center, float radius) => new SdfCircle(center, radius);

    /// <summary>Axis-aligned box of the given half size; corners rounded by <paramref name="radius"/> (capped at the smaller half side).</summary>
    public static SdfShape RoundedBox(Vector2 center, Vector2 halfSize, float radius = 0f) =>
        new SdfRoundedBox(center, halfSize, radius);

    /// <summary>A stroke of <paramref name="width"/> from <paramref name="a"/> to <paramref name="b"/> with round caps.</summary>
    public static SdfShape Segment(Vector2 a, Vector2 b, float width) => new SdfCapsule(a, b, width * 0.5f);

    public static SdfShape Capsule(Vector2 a, Vector2 b, float radius) => new SdfCapsule(a, b, radius);

    /// <summary>A closed polygon; self-crossing outlines fill by the even-odd rule. Fewer than three points give an empty shape.</summary>
    public static SdfShape Polygon(params ReadOnlySpan<Vector2> points) => new SdfPolygon(points.ToArray());

    /// <summary>A band of <paramref name="width"/> centred on the circle of <paramref name="radius"/>.</summary>
    public static SdfShape Ring(Vector2 center, float radius, float width) => new SdfRing(center, radius, width);

    /// <summary>A star of <paramref name="points"/> tips on <paramref name="outerRadius"/>, first tip straight up.</summary>
    public static SdfShape Star(Vector2 center, int points, float outerRadius, float innerRadius, float rotationDegrees = 0f)
    {
        points = System.Math.Max(points, 2);
        var vertices = new Vector2[points * 2];
        var start = MathF.PI / 2f + rotationDegrees * (MathF.PI / 180f);
        for (var i = 0; i < vertices.Length; i++)
        {
            var angle = start + i * MathF.PI / points;
            var r = (i & 1) == 0 ? outerRadius : innerRadius;
            vertices[i] = center + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }

        return new SdfPolygon(vertices);
    }

    /// <summary>Axis-aligned ellipse; exact on the axes, a close estimate elsewhere (good near the edge, where it matters).</summary>
    public static SdfShape Ellipse(Vector2 center, Vector2 radii) => new SdfEllipse(center, radii);

    public static SdfShape Union(SdfShape a, SdfShape b) => new SdfUnion(a, b);

    /// <summary><paramref name="a"/> with <paramref name="b"/> cut out of it.</summary>
    public static SdfShape Subtract(SdfShape a, SdfShape b) => new SdfSubtract(a, b);

    public static SdfShape Intersect(SdfShape a, SdfShape b) => new SdfIntersect(a, b);

    /// <summary>Grows (positive) or shrinks (negative) the shape; growing rounds its corners.</summary>
    public SdfShape Offset(float amount) => new SdfOffset(this, amount);

    /// <summary>A band of <paramref name="width"/> centred on this shape's edge.</summary>
    public SdfShape Outline(float width) => new SdfOutline(this, width);
}
