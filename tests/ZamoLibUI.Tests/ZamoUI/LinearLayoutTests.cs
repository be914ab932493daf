/*
 * Checks the linear, auto-sizing, grid and maximum-width layout groups by building small view
 * trees and comparing sizes and positions with hand-computed numbers. A test builds a group under
 * a frame root, adds leaves with fixed intrinsic sizes, then calls Pass so that the group collects
 * its children. Only then does MeasureAndLayout give the group a spec for each axis, and the
 * asserts read the result. Skipping Pass, or adding leaves after it, would measure a group that
 * does not know those children. Vertical positions grow more negative downwards.
 */
using ZamoUI.BetterLayout;
using ZamoUI.BetterLayout.MaxWidth;
using static ZamoLibUI.Tests.ZamoUI.LayoutFixture;
using SizeMode = ZamoUI.BetterLayout.BaseLayoutParameter.SizeMode;

namespace ZamoLibUI.Tests.ZamoUI;

public sealed class LinearLayoutTests : IDisposable
{
    /// <summary>
    /// xUnit constructs this class anew for each test case, so trees never mix between cases and
    /// Dispose closes the host after each one.
    /// </summary>
    private readonly LayoutFixture _f = new(1000, 1000);

    public void Dispose() => _f.Dispose();

    /// <summary>A linear layout under a frame root, so it can be measured with any spec.</summary>
    private T Group<T>() where T : LinearLayout
    {
        // The frame root is only a parent: MeasureAndLayout later calls the group directly, so the
        // size the group gets comes from the test and not from this 1000 by 1000 rectangle.
        var root = _f.Root<FrameLayout>(1000, 1000);
        return Child<T, FrameLayoutParameter>(root, "Group").View;
    }

    /// <summary>
    /// Padding of 10 at top and bottom and the 100-high leaf leave 300 - 20 - 100 = 180. A weight
    /// sum of 0 falls back to the children's own total, 1 + 3 = 4, giving 45 and 135. An explicit
    /// sum of 8 gives 180 / 8 = 22.5 per unit, so 22.5 and 67.5, and half the space stays empty.
    /// </summary>
    public static TheoryData<float, float, float> WeightCases => new()
    {
        // weight sum, B's height, C's height
        { 0, 45, 135 },
        { 8, 22.5f, 67.5f },
    };

    [Theory]
    [MemberData(nameof(WeightCases))]
    public void Weighted_children_share_what_the_others_leave(float weightSum, float b, float c)
    {
        var g = Group<LinearLayout>();
        g.Padding = new LayoutRect(0, 0, 10, 10);
        g.WeightSum = weightSum;
        var a = Leaf<LinearLayoutParameter>(g, 50, 100);
        var vb = Leaf<LinearLayoutParameter>(g, 50, 0, p => p.LayoutWeight = 1);
        var vc = Leaf<LinearLayoutParameter>(g, 50, 0, p => p.LayoutWeight = 3);
        _f.Pass();
        MeasureAndLayout(g, MeasureMode.Exactly, 200, MeasureMode.Exactly, 300);
        Assert.Equal([100f, b, c], [a.Height, vb.Height, vc.Height]);
        // The run starts below the top padding at -10, the next child follows the 100-high one at
        // -110, and the last sits a further b down. The comparison is exact, which works because
        // these values have exact float forms.
        Assert.Equal([-10f, -110f, -110f - b], [TopLeft(a).Y, TopLeft(vb).Y, TopLeft(vc).Y]);
    }

    [Fact]
    public void Weighted_shares_never_go_negative_when_the_fixed_children_overflow()
    {
        // The fixed leaf takes 400 of 300, so the remainder is -100; the weighted child must get 0
        // and not a negative height.
        var g = Group<LinearLayout>();
        Leaf<LinearLayoutParameter>(g, 50, 400);
        var weighted = Leaf<LinearLayoutParameter>(g, 50, 0, p => p.LayoutWeight = 1);
        _f.Pass();
        MeasureAndLayout(g, MeasureMode.Exactly, 200, MeasureMode.Exactly, 300);
        Assert.Equal(0f, weighted.Height);
    }

    [Fact]
    public void One_match_parent_child_fills_an_at_most_height_and_later_ones_collapse()
    {
        var g = Group<LinearLayout>();
        g.Padding = new LayoutRect(0, 0, 5, 5);
        Leaf<LinearLayoutParameter>(g, 50, 100);
        var fill = Leaf<LinearLayoutParameter>(g, 50, 0, p =>
        {
            p.HeightMode = SizeMode.MatchParent;
            // LayoutRect takes the two horizontal sides first, then top and bottom, so this margin
            // uses 3 + 2 = 5 of the height.
            p.Margin = new LayoutRect(0, 0, 3, 2);
        });
        var second = Leaf<LinearLayoutParameter>(g, 50, 0, p => p.HeightMode = SizeMode.MatchParent);
        var weighted = Leaf<LinearLayoutParameter>(g, 50, 0, p => p.LayoutWeight = 1);
        _f.Pass();
        MeasureAndLayout(g, MeasureMode.Exactly, 200, MeasureMode.AtMost, 500);
        // Under AtMost the filling child pushes the group up to the whole 500. That child gets 500
        // - 10 padding - 100 leaf - 5 margin = 385, so nothing is left for the second match-parent
        // child or the weighted one.
        Assert.Equal(500f, g.Height);
        Assert.Equal(500f - 10 - 100 - 5, fill.Height);
        Assert.Equal((0f, 0f), (second.Height, weighted.Height));
    }

    /// <summary>
    /// A 50-wide child in 300 has 250 to spare: the right edge puts it at 250, the centre at 125,
    /// the left at 0. Start and End swap sides in right-to-left, and NoGravity on both levels means
    /// the start side, hence 250 in the third case. A child's own gravity wins over the group's.
    /// </summary>
    public static TheoryData<bool, GravityHorizontal, GravityHorizontal, float> CrossGravityCases => new()
    {
        // right-to-left, group gravity, child gravity, child's left in a 300-wide group
        { false, GravityHorizontal.End, GravityHorizontal.NoGravity, 250 },
        { true, GravityHorizontal.End, GravityHorizontal.NoGravity, 0 },
        { true, GravityHorizontal.NoGravity, GravityHorizontal.NoGravity, 250 },
        { false, GravityHorizontal.End, GravityHorizontal.Center, 125 },
        { false, GravityHorizontal.NoGravity, GravityHorizontal.Start, 0 },
    };

    [Theory]
    [MemberData(nameof(CrossGravityCases))]
    public void A_child_without_gravity_follows_the_group_across_the_axis(bool rtl, GravityHorizontal group,
        GravityHorizontal own, float left)
    {
        var g = Group<LinearLayout>();
        g.GravityHorizontal = group;
        g.LayoutDirection = rtl ? LayoutDirectionMode.ForceRightToLeft : LayoutDirectionMode.ForceLeftToRight;
        var child = Leaf<LinearLayoutParameter>(g, 50, 20, p => p.GravityHorizontal = own);
        _f.Pass();
        MeasureAndLayout(g, MeasureMode.Exactly, 300, MeasureMode.Exactly, 100);
        Assert.Equal(left, TopLeft(child).X);
    }

    [Fact]
    public void Bottom_gravity_stacks_the_run_against_the_bottom_edge()
    {
        var g = Group<LinearLayout>();
        g.GravityVertical = GravityVertical.Bottom;
        var a = Leaf<LinearLayoutParameter>(g, 10, 50);
        var b = Leaf<LinearLayoutParameter>(g, 10, 30);
        _f.Pass();
        MeasureAndLayout(g, MeasureMode.Exactly, 100, MeasureMode.Exactly, 200);
        // The run is 50 + 30 = 80 high, so it starts 200 - 80 = 120 down, and the second child
        // follows at 120 + 50 = 170.
        Assert.Equal([-120f, -170f], [TopLeft(a).Y, TopLeft(b).Y]);
    }

    [Fact]
    public void Right_to_left_runs_from_the_right_edge_leftwards()
    {
        var g = Group<LinearLayout>();
        g.Orientation = LinearLayout.LayoutOrientation.Horizontal;
        g.LayoutDirection = LayoutDirectionMode.ForceRightToLeft;
        // The first value is the start side, which is the right edge here: the first child ends at
        // 300 - 10 = 290 and begins at 250. The second child's margin of 5 likewise lies on its
        // right, so its left is 250 - 5 - 60 = 185.
        g.Padding = new LayoutRect(10, 0, 0, 0);
        var first = Leaf<LinearLayoutParameter>(g, 40, 10);
        var second = Leaf<LinearLayoutParameter>(g, 60, 10, p => p.Margin = new LayoutRect(5, 0, 0, 0));
        _f.Pass();
        MeasureAndLayout(g, MeasureMode.Exactly, 300, MeasureMode.Exactly, 50);
        Assert.Equal(290f, TopLeft(first).X + first.Width);
        Assert.Equal(250f - 5 - 60, TopLeft(second).X);
    }

    [Theory]
    [InlineData(300, 90)]
    [InlineData(400, 100)]
    public void Auto_size_shares_equally_only_when_the_children_do_not_fit(float offered, float each)
    {
        // Each child needs 100 plus margins of 10, so three need 330. In 300 they do not fit and
        // share (300 - 30) / 3 = 90 each; in 400 they keep their 100.
        var g = Group<AutoSizeLinearLayout>();
        g.Orientation = LinearLayout.LayoutOrientation.Horizontal;
        var views = Enumerable.Range(0, 3)
            .Select(_ => Leaf<LinearLayoutParameter>(g, 100, 20, p => p.Margin = new LayoutRect(5, 5, 0, 0)))
            .ToArray();
        _f.Pass();
        MeasureAndLayout(g, MeasureMode.Exactly, offered, MeasureMode.Exactly, 50);
        Assert.All(views, v => Assert.Equal(each, v.Width));
    }

    /// <summary>
    /// Cells are square by design and scale with the column width. At 700, three columns fit, since
    /// 3 * 200 + 2 * 20 = 640, and stretch to (700 - 40) / 3 = 220; seven children make three rows
    /// with two gaps of 10. At 500 only two would fit, but the minimum forces three of 460 / 3. At
    /// 100 not even one fits, yet one column of 100 remains.
    /// </summary>
    public static TheoryData<float, int, int, int, float> GridCases => new()
    {
        // width, min columns, children, columns, height
        { 700, 3, 7, 3, 3 * 220 + 20 },
        { 500, 3, 3, 3, 460f / 3 },
        { 100, 0, 2, 1, 2 * 100 + 10 },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void Grid_columns_follow_the_width(float width, int minColumns, int children, int columns, float height)
    {
        var root = _f.Root<FrameLayout>(1000, 1000);
        var grid = Child<GridLayout, FrameLayoutParameter>(root, "Grid").View;
        grid.MinColumns = minColumns;
        grid.DesignedCellSize = new System.Numerics.Vector2(200, 200);
        grid.SetSpacing(new System.Numerics.Vector2(20, 10));
        for (var i = 0; i < children; i++)
        {
            Leaf<FrameLayoutParameter>(grid, 1, 1);
        }

        _f.Pass();
        MeasureAndLayout(grid, MeasureMode.Exactly, width, MeasureMode.AtMost, 2000);
        Assert.Equal(columns, grid.RealColumnCount);
        Assert.Equal(height, grid.Height, 3);
        // Guards the case with a minimum of 0 columns, where dividing the width by a zero count
        // would give an infinite or NaN cell size.
        Assert.True(float.IsFinite(grid.RealCellSize.X));
    }

    [Fact]
    public void Max_width_variant_turns_the_width_exact()
    {
        var root = _f.Root<FrameLayout>(1000, 1000);
        var g = Child<MaxWidthLinearLayout, FrameLayoutParameter>(root, "G").View;
        Leaf<LinearLayoutParameter>(g, 10, 10);
        _f.Pass();
        // The cap turns an offer of at most 1000 into exactly 600, although the content is only 10
        // wide. An exact 500 is below the cap and stands, and a cap of 0 switches the limit off,
        // so the width wraps to 10. The children do not change in between, so one Pass serves all
        // three measurements.
        g.SimpleMaxWidth = 600;
        MeasureAndLayout(g, MeasureMode.AtMost, 1000, MeasureMode.Exactly, 10);
        Assert.Equal(600f, g.Width);
        MeasureAndLayout(g, MeasureMode.Exactly, 500, MeasureMode.Exactly, 10);
        Assert.Equal(500f, g.Width);
        g.SimpleMaxWidth = 0;
        MeasureAndLayout(g, MeasureMode.AtMost, 1000, MeasureMode.Exactly, 10);
        Assert.Equal(10f, g.Width);
    }
}
