/*
 * Checks helpers that pin a stretched rect to its parent's top, zero a rigid body's motion and
 * queue a box's edges as debug lines. xUnit builds a new instance of the class for each test case,
 * so a fresh headless host exists before the body runs and is disposed after it. The tests build
 * objects in that host, call a helper and compare the state it leaves behind.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.UI;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.SceneObjects;

public sealed class RectBodyBoundsHelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    public static TheoryData<string, Vector2> PinCases => new()
    {
        { "top-left", new Vector2(0f, 1f) },
        { "top-center", new Vector2(0.5f, 1f) },
    };

    [Theory]
    [MemberData(nameof(PinCases))]
    public void Pinning_a_stretched_rect_to_the_top_keeps_its_size(string pin, Vector2 point)
    {
        var parent = new GameObject("parent").AddComponent<RectTransform>();
        parent.Pivot = Vector2.Zero;
        parent.SizeDelta = new Vector2(200f, 100f);
        var rect = new GameObject("item").AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = new Vector2(-20f, -10f);
        // With stretched anchors SizeDelta is an offset from the parent's size: 200 - 20 = 180
        // wide and 100 - 10 = 90 high.
        Assert.Equal(180f, rect.Rect.Width, 3);

        if (pin == "top-left")
        {
            rect.SetTopLeftAnchor();
        }
        else
        {
            rect.SetTopCenterAnchor();
        }

        Assert.Equal((point, point, point), (rect.AnchorMin, rect.AnchorMax, rect.Pivot));
        // Both anchors now coincide, so SizeDelta must hold the full size; left at (-20, -10) it
        // would give a negative one.
        Assert.Equal(new Vector2(180f, 90f), rect.SizeDelta);
        Assert.Equal(180f, rect.Rect.Width, 3);
        Assert.Equal(90f, rect.Rect.Height, 3);
    }

    [Fact]
    public void Reset_dynamics_stops_motion_and_spin()
    {
        var body = new GameObject("body").AddComponent<Rigidbody>();
        body.Velocity = new Vector3(1f, 2f, 3f);
        body.AngularVelocity = new Vector3(4f, 5f, 6f);

        body.ResetDynamics();

        Assert.Equal((Vector3.Zero, Vector3.Zero), (body.Velocity, body.AngularVelocity));
    }

    [Fact]
    public void Drawing_bounds_queues_its_twelve_edges_axis_by_axis_in_the_colour()
    {
        var bounds = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));
        var min = bounds.Min;
        var max = bounds.Max;

        bounds.Draw(Color.Magenta);

        var lines = DebugLines.Lines;
        Assert.Equal(12, lines.Count);
        var corners = new HashSet<Vector3>();
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            // Edges come in runs of four per axis: 0-3 along X, 4-7 along Y and 8-11 along Z.
            var axis = i / 4;
            Assert.Equal(Color.Magenta, line.Color);

            // runs from min to max along its own axis and nowhere else
            var delta = line.End - line.Start;
            Assert.Equal((max - min)[axis], delta[axis]);
            // Squared length less the squared part along the axis is zero only when the other two
            // components are zero.
            Assert.Equal(0f, delta.LengthSquared() - (delta[axis] * delta[axis]));
            Assert.Equal(min[axis], line.Start[axis]);
            corners.Add(line.Start);
            corners.Add(line.End);
        }

        // twelve edges along three axes touch all eight corners, each edge once
        Assert.Equal(8, corners.Count);
        Assert.Equal(12, lines.Select(l => (l.Start, l.End)).Distinct().Count());

        // Queued lines last for one frame, so a step must leave the list empty.
        _host.Step();
        Assert.Empty(DebugLines.Lines);
    }
}
