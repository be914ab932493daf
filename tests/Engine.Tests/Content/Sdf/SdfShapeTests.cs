/*
 * Checks the signed distances of SdfShape: negative inside, zero on the edge and positive outside.
 * Primitives and combined shapes share one table of points whose distances can be worked out by
 * hand, many of them from 3-4-5 triangles. Separate tests cover polygons that cross themselves or
 * have too few points to enclose an area.
 */
using System.Numerics;
using Engine.Content;

namespace Engine.Tests.Content.Sdf;

public sealed class SdfShapeTests
{
    private static readonly SdfShape Square =
        SdfShape.Polygon(new Vector2(0, 0), new Vector2(10, 0), new Vector2(10, 10), new Vector2(0, 10));

    /// <summary>
    /// The rounded box corner is measured from the arc's centre: (6, 5) is 5 from (3, 1), less
    /// radius 1, which gives 4. A radius above the shorter half size is capped to it. Segment takes
    /// a full width and Capsule a radius, so width 2 puts the edge 1 from the line. Subtract takes
    /// the larger of the first distance and the negated second: max(-5, 3) = 3 in the hole.
    /// Outline(2) is a band centred on the edge: |-5| - 1 = 4.
    /// </summary>
    public static TheoryData<string, SdfShape, Vector2, float> Distances => new()
    {
        { "circle centre", SdfShape.Circle(new(10, 10), 5), new(10, 10), -5f },
        { "circle edge", SdfShape.Circle(new(10, 10), 5), new(15, 10), 0f },
        { "circle outside", SdfShape.Circle(new(10, 10), 5), new(10, 22), 7f },
        { "box inside", SdfShape.RoundedBox(Vector2.Zero, new(4, 2)), Vector2.Zero, -2f },
        { "box side", SdfShape.RoundedBox(Vector2.Zero, new(4, 2)), new(6, 0), 2f },
        { "box sharp corner", SdfShape.RoundedBox(Vector2.Zero, new(4, 2)), new(7, 6), 5f },
        { "box round corner", SdfShape.RoundedBox(Vector2.Zero, new(4, 2), 1), new(6, 5), 4f },
        { "box radius capped", SdfShape.RoundedBox(Vector2.Zero, new(4, 2), 10), new(0, 4), 2f },
        { "segment middle", SdfShape.Segment(Vector2.Zero, new(10, 0), 2), new(5, 0), -1f },
        { "segment side", SdfShape.Segment(Vector2.Zero, new(10, 0), 2), new(5, 3), 2f },
        { "segment cap", SdfShape.Segment(Vector2.Zero, new(10, 0), 2), new(13, 4), 4f },
        { "capsule of zero length", SdfShape.Capsule(new(1, 1), new(1, 1), 2), new(4, 5), 3f },
        { "polygon centre", Square, new(5, 5), -5f },
        { "polygon near side", Square, new(5, 12), 2f },
        { "polygon corner", Square, new(-3, -4), 5f },
        { "polygon inside near edge", Square, new(9, 5), -1f },
        { "ring band", SdfShape.Ring(Vector2.Zero, 10, 2), new(10, 0), -1f },
        { "ring hole", SdfShape.Ring(Vector2.Zero, 10, 2), Vector2.Zero, 9f },
        { "ring outside", SdfShape.Ring(Vector2.Zero, 10, 2), new(0, -13), 2f },
        { "star tip", SdfShape.Star(Vector2.Zero, 5, 10, 4), new(0, 10), 0f },
        { "star above tip", SdfShape.Star(Vector2.Zero, 5, 10, 4), new(0, 12), 2f },
        { "ellipse long axis", SdfShape.Ellipse(Vector2.Zero, new(10, 5)), new(12, 0), 2f },
        { "ellipse short axis", SdfShape.Ellipse(Vector2.Zero, new(10, 5)), new(0, -7), 2f },
        { "ellipse inside", SdfShape.Ellipse(Vector2.Zero, new(10, 5)), new(0, 4), -1f },
        { "ellipse centre", SdfShape.Ellipse(Vector2.Zero, new(10, 5)), Vector2.Zero, -5f },
        { "union", SdfShape.Union(SdfShape.Circle(Vector2.Zero, 2), SdfShape.Circle(new(10, 0), 2)), new(7, 0), 1f },
        { "subtract", SdfShape.Subtract(SdfShape.Circle(Vector2.Zero, 5), SdfShape.Circle(Vector2.Zero, 3)), Vector2.Zero, 3f },
        { "subtract keeps rim", SdfShape.Subtract(SdfShape.Circle(Vector2.Zero, 5), SdfShape.Circle(Vector2.Zero, 3)), new(4, 0), -1f },
        { "intersect", SdfShape.Intersect(SdfShape.Circle(Vector2.Zero, 5), SdfShape.Circle(new(6, 0), 5)), new(3, 0), -2f },
        { "offset grows", SdfShape.Circle(Vector2.Zero, 5).Offset(2), new(7, 0), 0f },
        { "offset rounds corners", SdfShape.RoundedBox(Vector2.Zero, new(4, 4)).Offset(1), new(7, 8), 4f },
        { "outline band", SdfShape.Circle(Vector2.Zero, 5).Outline(2), Vector2.Zero, 4f },
    };

    [Theory]
    [MemberData(nameof(Distances))]
    public void Distances_at_known_points_are_negative_inside(string name, SdfShape shape, Vector2 point, float expected)
    {
        // The row's name goes into the message because a bare pair of floats would not tell which
        // shape failed.
        Assert.True(MathF.Abs(shape.Distance(point) - expected) < 1e-4f, $"{name}: {shape.Distance(point)} != {expected}");
    }

    [Fact]
    public void A_self_crossing_polygon_fills_by_even_odd()
    {
        // A pentagram drawn as one stroke: its middle is crossed twice, so it is a hole.
        var pentagon = new Vector2[5];
        for (var i = 0; i < 5; i++)
        {
            // Starting at a quarter turn puts point 0 at the top, and the others follow at steps
            // of 72 degrees on a circle of radius 10.
            var a = MathF.PI / 2 + i * 2 * MathF.PI / 5;
            pentagon[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 10;
        }

        // Joining each second point makes the sides cross; taken in order 0 to 4 they would form a
        // plain pentagon with a filled middle.
        var pentagram = SdfShape.Polygon(pentagon[0], pentagon[2], pentagon[4], pentagon[1], pentagon[3]);

        Assert.True(pentagram.Distance(Vector2.Zero) > 0f);
        Assert.True(pentagram.Distance(new Vector2(0, 7)) < 0f); // inside the top point
        // Star follows the outer contour without crossings, so its middle is filled, unlike that
        // of the pentagram.
        Assert.True(SdfShape.Star(Vector2.Zero, 5, 10, 4).Distance(Vector2.Zero) < 0f);
    }

    [Fact]
    public void A_polygon_of_under_three_points_is_empty()
    {
        var line = SdfShape.Polygon(Vector2.Zero, new Vector2(10, 0));

        // The sample lies on the line itself, where a degenerate polygon would otherwise report
        // distance 0 and paint a half-covered streak. Zero coverage needs a distance of at least
        // 0.5.
        Assert.Equal(0f, SdfCanvas.Coverage(line.Distance(new Vector2(5, 0))));
    }
}
