/*
 * Tests the component that places two inner points, B and C, on a quadratic Bézier arc between a
 * start and an end node. The Placer helper wires up the nodes, a step of the host lets the
 * component run, and the tests then read its control point and the positions it wrote.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using MainBattle._3d.Entity;
using TestSupport;

namespace Game.Tests.MainBattle._3d.Entity;

public sealed class TentacleBezierPointPlacerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    [InlineData(-0.7f)]
    public void The_points_sit_at_a_third_and_two_thirds_of_the_raised_arc(float height)
    {
        var placer = Placer(new Vector3(1f, 0f, 2f), new Vector3(4f, 0.6f, -1f), height);
        _host.Step(1);

        Assert.True(placer.HasValidCurve);
        var s = placer.startPoint!.Position;
        var e = placer.endPoint!.Position;
        var k = placer.ControlPoint;
        // The control point is measured from the middle of the line between the ends. The next
        // check looks at the side: multiplying by height turns the sign round for a negative
        // height, which must lower the arc.
        Assert.True(Vector3.Distance((s + e) / 2f, k) - MathF.Abs(height) < 1e-4f);
        Assert.True(Vector3.Dot(k - ((s + e) / 2f), Vector3.UnitY) * height >= 0f, "raised towards world up");
        AssertNear(TentacleBezierPointPlacer.EvaluateQuadraticBezier(s, k, e, 1f / 3f), placer.pointB!.Position);
        AssertNear(TentacleBezierPointPlacer.EvaluateQuadraticBezier(s, k, e, 2f / 3f), placer.pointC!.Position);
        if (height == 0f)
        {
            // With no height the control point is the midpoint, and the curve becomes the straight
            // line walked at even speed, so a third of the curve is a third of the line.
            AssertNear(Vector3.Lerp(s, e, 1f / 3f), placer.pointB.Position);
        }
    }

    [Fact]
    public void A_vertical_line_raises_the_arc_along_world_forward_and_warns_once()
    {
        using var log = new LogCapture();
        var placer = Placer(Vector3.Zero, new Vector3(0f, 2f, 0f), 1f);
        _host.Step(3);

        // World up has no part across a vertical line, so forward (+Z) takes its place: midpoint
        // (0, 1, 0) plus 1 along Z. Three steps must still log a single warning.
        AssertNear(new Vector3(0f, 1f, 1f), placer.ControlPoint);
        var warnings = log.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Text).ToList();
        Assert.Equal(
            ["TentacleBezierPointPlacer on Placer: start/end direction is nearly parallel to world Y, so the requested height direction is degenerate. Using a stable fallback direction."],
            warnings);
    }

    [Fact]
    public void Coincident_ends_or_a_missing_node_move_nothing()
    {
        var placer = Placer(new Vector3(1f, 1f, 1f), new Vector3(1f, 1f, 1f), 1f);
        // A position the component would not choose by itself, so any write to the point is
        // noticed.
        placer.pointB!.Position = new Vector3(9f, 9f, 9f);
        _host.Step(2);
        Assert.False(placer.HasValidCurve);
        Assert.Equal(new Vector3(9f, 9f, 9f), placer.pointB.Position);

        // The ends are pulled apart first, so the missing point C is the sole reason left to
        // refuse. Point B must stay put too: the points are placed together or not at all.
        placer.endPoint!.Position = new Vector3(3f, 1f, 1f);
        placer.pointC = null;
        _host.Step(2);
        Assert.False(placer.HasValidCurve);
        Assert.Equal(new Vector3(9f, 9f, 9f), placer.pointB.Position);
    }

    private static TentacleBezierPointPlacer Placer(Vector3 start, Vector3 end, float height)
    {
        var placer = new GameObject("Placer").AddComponent<TentacleBezierPointPlacer>();
        placer.startPoint = new GameObject("S").Transform;
        placer.endPoint = new GameObject("E").Transform;
        placer.pointB = new GameObject("B").Transform;
        placer.pointC = new GameObject("C").Transform;
        placer.startPoint.Position = start;
        placer.endPoint.Position = end;
        placer.height = height;
        return placer;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
