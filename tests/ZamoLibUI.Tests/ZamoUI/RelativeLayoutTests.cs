/*
 * Checks how RelativeLayout orders its children by their rules, turns the rules into edges and
 * applies gravity to the result. A test puts a group in a 1000 by 1000 root, adds items of fixed
 * intrinsic size, lets the fixture run a pass, then measures the group with explicit modes and
 * reads positions with TopLeft. Rules changed afterwards take effect on the next MeasureAndLayout.
 * X grows to the right, and Y is negative going down.
 */
using ZamoUI.BetterLayout;
using static ZamoLibUI.Tests.ZamoUI.LayoutFixture;

namespace ZamoLibUI.Tests.ZamoUI;

public sealed class RelativeLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for every test, so no layout tree is carried over.
    /// </summary>
    private readonly LayoutFixture _f = new(1000, 1000);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The direction is always forced, so the expected left edges do not depend on a default.
    /// </summary>
    private RelativeLayout Group(bool rtl = false)
    {
        var root = _f.Root<FrameLayout>(1000, 1000);
        var g = Child<RelativeLayout, FrameLayoutParameter>(root, "Relative").View;
        g.LayoutDirection = rtl ? LayoutDirectionMode.ForceRightToLeft : LayoutDirectionMode.ForceLeftToRight;
        return g;
    }

    /// <summary>
    /// The setup callback runs after the sizes are set and can override them. Items start out
    /// aligned to the parent's start, so tests of sibling rules switch AlignStartToParent off.
    /// </summary>
    private static (View View, RelativeLayoutParameter P) Item(View parent, float w, float h,
        Action<RelativeLayoutParameter>? setup = null)
    {
        var (view, p) = Child<View, RelativeLayoutParameter>(parent, "Item", q =>
        {
            q.IntrinsicWidth = w;
            q.IntrinsicHeight = h;
            setup?.Invoke(q);
        });
        return (view, p);
    }

    [Fact]
    public void The_parent_alignment_is_applied_last_so_it_wins_until_switched_off()
    {
        var g = Group();
        var (_, a) = Item(g, 100, 10);
        var (b, bp) = Item(g, 50, 10);
        // This rule alone would put b at 100, the end of a, but the default start alignment
        // overrides it and keeps b at 0.
        bp.ToEndOf = a.GetComponent<View>();
        _f.Pass();
        MeasureAndLayout(g, MeasureMode.Exactly, 400, MeasureMode.Exactly, 100);
        Assert.Equal(0f, TopLeft(b).X);

        bp.AlignStartToParent = false;
        MeasureAndLayout(g, MeasureMode.Exactly, 400, MeasureMode.Exactly, 100);
        Assert.Equal(100f, TopLeft(b).X);
    }

    [Fact]
    public void Without_rules_the_children_are_measured_last_first()
    {
        var g = Group();
        var views = new[] { Item(g, 10, 10).View, Item(g, 10, 10).View, Item(g, 10, 10).View };
        var order = new List<View>();
        foreach (var v in views)
        {
            v.OnLayoutChanged = order.Add;
        }

        _f.Pass();
        var sorted = new View?[3];
        var graph = new RelativeLayout.DependencyGraph();
        foreach (var v in views)
        {
            graph.Add(v);
        }

        // With no rules there are no edges in the graph, and the views come out in the reverse of
        // the order they were added.
        graph.GetSortedViews(sorted, RelativeLayoutParameter.RulesHorizontal);
        Assert.Equal([views[2], views[1], views[0]], sorted);
    }

    [Fact]
    public void A_rule_on_an_inactive_anchor_follows_that_anchor_or_falls_back_to_the_edge()
    {
        var g = Group();
        var (c, _) = Item(g, 70, 10);
        var (a, ap) = Item(g, 100, 10, p =>
        {
            p.AlignStartToParent = false;
            p.ToEndOf = c;
        });
        // b hangs on a, which is inactive, and a hangs on c. The rule is followed through a to c,
        // so b starts at 70, where c ends.
        var (b, bp) = Item(g, 50, 10, p =>
        {
            p.AlignStartToParent = false;
            p.ToEndOf = a;
        });
        // a has no ToStartOf rule to follow, so d finds no anchor on that side and stays at 0.
        var (d, dp) = Item(g, 20, 10, p =>
        {
            p.AlignStartToParent = false;
            p.ToStartOf = a;
        });
        _ = ap;
        a.GameObject.SetActive(false);
        _f.Pass();
        MeasureAndLayout(g, MeasureMode.Exactly, 400, MeasureMode.Exactly, 100);
        Assert.Equal(70f, TopLeft(b).X);
        Assert.Equal(0f, TopLeft(d).X);

        // The parent's end edge now replaces the missing anchor: 400 - 20 = 380.
        dp.AlignWithParentIfMissing = true;
        MeasureAndLayout(g, MeasureMode.Exactly, 400, MeasureMode.Exactly, 100);
        Assert.Equal(400f - 20, TopLeft(d).X);
        _ = bp;
    }

    [Fact]
    public void A_cycle_fails_the_measure_and_the_next_measure_does_not_crash()
    {
        var g = Group();
        var (a, ap) = Item(g, 10, 10, p => p.AlignStartToParent = false);
        var (b, bp) = Item(g, 10, 10, p => p.AlignStartToParent = false);
        // Each of the two waits for the other, so no child can be placed first and the sort has to
        // fail.
        ap.ToEndOf = b;
        bp.ToEndOf = a;
        _f.Pass();
        var e = Assert.Throws<ArgumentException>(() =>
            MeasureAndLayout(g, MeasureMode.Exactly, 400, MeasureMode.Exactly, 100));
        Assert.Equal("Circular dependencies cannot exists in RelativeLayout", e.Message);

        // still dirty: the next measure sorts again and fails the same way, never on a missing child
        Assert.Throws<ArgumentException>(() => g.Measure(MeasureMode.Exactly, 401, MeasureMode.Exactly, 100));

        // Removing one rule breaks the cycle: b goes to 0 and a follows at 10, the width of b.
        bp.ToEndOf = null;
        MeasureAndLayout(g, MeasureMode.Exactly, 400, MeasureMode.Exactly, 100);
        Assert.Equal((10f, 0f), (TopLeft(a).X, TopLeft(b).X));
    }

    /// <summary>
    /// A child of 100 in a group of 300 leaves 200 spare: Center puts half of it, 100, on the left,
    /// and End in a left-to-right group puts all 200 there.
    /// </summary>
    public static TheoryData<bool, GravityHorizontal, float> GravityCases => new()
    {
        { false, GravityHorizontal.End, 200 },
        { true, GravityHorizontal.End, 200 },
        { false, GravityHorizontal.Center, 100 },
        { true, GravityHorizontal.Start, 200 },
    };

    [Theory]
    [MemberData(nameof(GravityCases))]
    public void Group_gravity_moves_the_children_box(bool rtl, GravityHorizontal gravity, float left)
    {
        var g = Group(rtl);
        g.GravityHorizontal = gravity;
        var (child, _) = Item(g, 100, 10);
        _f.Pass();
        MeasureAndLayout(g, MeasureMode.Exactly, 300, MeasureMode.Exactly, 100);
        Assert.Equal(left, TopLeft(child).X);
    }

    [Fact]
    public void Vertical_centre_gravity_centres_the_box()
    {
        var g = Group();
        g.GravityVertical = GravityVertical.Center;
        var (child, _) = Item(g, 10, 50);
        _f.Pass();
        MeasureAndLayout(g, MeasureMode.Exactly, 300, MeasureMode.Exactly, 200);
        // (200 - 50) / 2 = 75 below the top edge.
        Assert.Equal(-75f, TopLeft(child).Y);
    }

    [Fact]
    public void A_centred_child_is_centred_again_once_a_wrapping_width_is_known()
    {
        var g = Group();
        Item(g, 100, 10);
        var (b, _) = Item(g, 50, 10, p =>
        {
            p.CenterHorizontal = true;
            p.AlignStartToParent = false;
        });
        _f.Pass();
        // The width is only a limit here, so the group shrinks to its widest child, 100. Centring
        // against the limit of 400 would give 175; against the final width it is (100 - 50) / 2 =
        // 25.
        MeasureAndLayout(g, MeasureMode.AtMost, 400, MeasureMode.Exactly, 100);
        Assert.Equal((100f, 25f), (g.Width, TopLeft(b).X));
    }

    [Fact]
    public void Two_edges_force_the_span_and_free_edges_bound_an_intrinsic_size()
    {
        var g = Group();
        // The start alignment is already on, so this pins both edges and the intrinsic width of 30
        // is ignored.
        var (stretched, _) = Item(g, 30, 10, p => p.AlignEndToParent = true);
        // Pinned at the start only: it may take its own width, but no more than the 300 available.
        var (bounded, _) = Item(g, 900, 10);
        _f.Pass();
        MeasureAndLayout(g, MeasureMode.Exactly, 300, MeasureMode.Exactly, 100);
        Assert.Equal((300f, 300f), (stretched.Width, bounded.Width));
    }

    [Fact]
    public void Right_to_left_start_rules_place_a_child_to_the_left_of_its_anchor()
    {
        var g = Group(rtl: true);
        var (a, _) = Item(g, 100, 10);
        var (b, _) = Item(g, 50, 10, p =>
        {
            p.AlignStartToParent = false;
            p.ToEndOf = a;
        });
        _f.Pass();
        MeasureAndLayout(g, MeasureMode.Exactly, 300, MeasureMode.Exactly, 100);
        // The start is on the right: a takes 300 - 100 = 200, and the end of a is its left side,
        // so b goes to 200 - 50 = 150.
        Assert.Equal((200f, 150f), (TopLeft(a).X, TopLeft(b).X));
    }
}
