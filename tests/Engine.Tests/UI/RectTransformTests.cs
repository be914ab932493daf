/*
 * Checks how a rectangle's anchors, pivot, anchored position and size delta combine into its size,
 * local position and world corners. Most cases hang a child under a 200 x 100 parent whose pivot
 * is at its bottom-left, so a child's local position can be read directly as a distance from that
 * corner. Values are read straight after a property is written, with no host step, so results must
 * be current at once. The host is created first and disposed after the test.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly HeadlessHost _host = new(400, 800);

    public void Dispose() => _host.Dispose();

    private static RectTransform Rect(string name, Transform? parent = null)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        if (parent is not null)
        {
            // Passing false keeps the local values instead of the world position, so the child is
            // placed by its anchors from the start.
            rt.SetParent(parent, false);
        }

        return rt;
    }

    private static RectTransform Parent200x100()
    {
        var parent = Rect("parent");
        // With the pivot at zero the parent's rectangle runs from (0, 0) to (200, 100) in its own
        // space. The expected local positions in the tests depend on this.
        parent.Pivot = Vector2.Zero;
        parent.SizeDelta = new Vector2(200, 100);
        return parent;
    }

    /// <summary>
    /// Size is the parent's size times the anchor span, plus the size delta: 200 * 1 - 20 = 180 in
    /// the third case. The pivot is placed from the point that lies between the anchors in the
    /// pivot's proportion. In the last case pivot x is 1, so that point is x = 200, and -3 gives
    /// 197.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect, Vector2> Placements => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect, local position
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(20, 10), new Rect(-10, -5, 20, 10), new(100, 50) },
        { new(0, 1), new(0, 1), new(0, 1), new(5, -7), new(20, 10), new Rect(0, -10, 20, 10), new(5, 93) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20, -10), new Rect(-90, -45, 180, 90), new(100, 50) },
        { new(0, 0), new(1, 0), new(1, 0), new(-3, 4), new(0, 30), new Rect(-200, 0, 200, 30), new(197, 4) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void Size_per_axis_and_pivot_position_follow_the_anchors(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchored, Vector2 sizeDelta, Rect expectedRect, Vector2 expectedLocal)
    {
        var child = Rect("child", Parent200x100());
        child.AnchorMin = anchorMin;
        child.AnchorMax = anchorMax;
        child.Pivot = pivot;
        child.AnchoredPosition = anchored;
        child.SizeDelta = sizeDelta;

        Assert.Equal(expectedRect, child.Rect);
        Assert.Equal(expectedLocal, new Vector2(child.LocalPosition.X, child.LocalPosition.Y));
    }

    [Fact]
    public void Children_stay_over_their_parent_when_its_pivot_moves()
    {
        var parent = Parent200x100();
        var child = Rect("child", parent);
        child.AnchorMin = new Vector2(1, 0);
        child.AnchorMax = new Vector2(1, 0);
        child.Pivot = new Vector2(1, 0);
        child.SizeDelta = new Vector2(20, 10);
        // The child is anchored to the bottom-right, so this offset is (200, 10) - (200, 100) =
        // (0, -90). Comparing offsets rather than positions leaves out the shift of the parent's
        // own corners.
        var before = TopRight(child) - TopRight(parent);

        // the pivot moves the parent's corners against its position, not its size
        parent.Pivot = new Vector2(0.5f, 0.5f);

        Assert.NotEqual(Vector3.Zero, TopRight(parent));
        Assert.Equal(before, TopRight(child) - TopRight(parent));
    }

    private static Vector3 TopRight(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        // `GetWorldCorners` fills the array from bottom-left through top-left, so index 2 is the
        // top-right.
        return corners[2];
    }

    [Fact]
    public void Stretched_children_follow_their_parent_s_size_and_hear_about_it()
    {
        var parent = Parent200x100();
        var child = Rect("child", parent);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = Vector2.Zero;
        var listener = child.GameObject.AddComponent<DimensionsListener>();
        // Setup may already have notified the listener, so later counts are compared with this
        // baseline.
        var before = listener.Calls;

        parent.SizeDelta = new Vector2(300, 100);

        Assert.Equal(new Vector2(300, 100), child.Rect.Size);
        // One resize of the parent gives exactly one notification on the stretched child. Moving
        // the parent afterwards changes no size and must add none.
        Assert.Equal(before + 1, listener.Calls);
        parent.AnchoredPosition = new Vector2(10, 10);
        Assert.Equal(before + 1, listener.Calls);
    }

    [Fact]
    public void World_corners_run_bottom_left_top_left_top_right_bottom_right()
    {
        var parent = Parent200x100();
        parent.LocalPosition = new Vector3(1000, 0, 0);
        var child = Rect("child", parent);
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.Pivot = Vector2.Zero;
        child.SizeDelta = new Vector2(20, 10);
        child.AnchoredPosition = new Vector2(5, 5);
        // Scaling the parent after the child is placed doubles the child's offset and size but not
        // the parent's own position: 1000 + 2 * 5 = 1010 on the left, and 1010 + 2 * 20 = 1050 on
        // the right.
        parent.LocalScale = new Vector3(2, 2, 1);

        var corners = new Vector3[4];
        child.GetWorldCorners(corners);

        Assert.Equal(new Vector3(1010, 10, 0), corners[0]);
        Assert.Equal(new Vector3(1010, 30, 0), corners[1]);
        Assert.Equal(new Vector3(1050, 30, 0), corners[2]);
        Assert.Equal(new Vector3(1050, 10, 0), corners[3]);
    }

    [Fact]
    public void Writing_the_local_position_moves_the_anchored_position_and_size_helpers_keep_anchors()
    {
        var child = Rect("child", Parent200x100());
        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(1, 0);
        child.LocalPosition = new Vector3(150, 20, 0);
        // The anchors span the full width and the pivot is still centred, so the reference point
        // is (100, 0), and 150 - 100 leaves 50.
        Assert.Equal(new Vector2(50, 20), child.AnchoredPosition);

        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 50);
        Assert.Equal(50, child.Rect.Width);
        // The anchors stay stretched over 200, so a width of 50 has to be stored as 50 - 200 =
        // -150.
        Assert.Equal(-150, child.SizeDelta.X);

        child.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10, 30);
        // Insetting from the top moves both vertical anchors to the top edge. The centre then lies
        // 10 of inset and half of the 30 height below 100, at 75.
        Assert.Equal(new Vector2(1, 1), new Vector2(child.AnchorMin.Y, child.AnchorMax.Y));
        Assert.Equal(100 - 10 - 15, child.LocalPosition.Y);
    }

    [Fact]
    public void Reparenting_places_the_rectangle_against_its_new_parent()
    {
        var small = Parent200x100();
        var big = Rect("big");
        big.Pivot = Vector2.Zero;
        big.SizeDelta = new Vector2(400, 400);
        var child = Rect("child", small);
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = Vector2.Zero;

        child.SetParent(big, false);

        // A stretched child with a zero size delta takes its parent's size, so it must go from 200
        // x 100 to 400 x 400 without being written to again.
        Assert.Equal(new Vector2(400, 400), child.Rect.Size);
    }

    private sealed class DimensionsListener : UIBehaviour
    {
        public int Calls;

        protected override void OnRectTransformDimensionsChange() => Calls++;
    }
}
