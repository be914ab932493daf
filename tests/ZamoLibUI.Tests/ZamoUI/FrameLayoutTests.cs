/*
 * Checks the measuring and placing of children in FrameLayout, the root that wraps its content,
 * and the views that keep an aspect ratio. Group puts the view under test into a 1000 by 1000
 * root. The tests then run a full layout pass and measure the view again with limits of their own
 * through LayoutFixture's helpers. Positions are read as the top left corner with y growing
 * upwards, so a child 5 below the top edge is at -5.
 */
using System.Numerics;
using ZamoUI.BetterLayout;
using ZamoUI.BetterLayout.AspectRatio;
using static ZamoLibUI.Tests.ZamoUI.LayoutFixture;
using SizeMode = ZamoUI.BetterLayout.BaseLayoutParameter.SizeMode;

namespace ZamoLibUI.Tests.ZamoUI;

public sealed class FrameLayoutTests : IDisposable
{
    private readonly LayoutFixture _f = new(1000, 1000);

    public void Dispose() => _f.Dispose();

    private T Group<T>() where T : View =>
        Child<T, FrameLayoutParameter>(_f.Root<FrameLayout>(1000, 1000), typeof(T).Name).View;

    /// <summary>
    /// The first child sets the wrapped height: 50 plus 20 of padding gives 70. The filling child
    /// cannot know this until the group's height is settled, so it has to be measured a second
    /// time, to 70 - 20 - 10 = 40.
    /// </summary>
    [Fact]
    public void A_match_parent_child_is_measured_again_to_the_wrapped_height()
    {
        var g = Group<FrameLayout>();
        g.Padding = new LayoutRect(10, 10, 10, 10);
        Leaf<FrameLayoutParameter>(g, 100, 50);
        var fill = Leaf<FrameLayoutParameter>(g, 100, 5, p =>
        {
            p.HeightMode = SizeMode.MatchParent;
            // The last two numbers are the vertical margins, which make up the 10 subtracted
            // below.
            p.Margin = new LayoutRect(0, 0, 4, 6);
        });
        _f.Pass();
        MeasureAndLayout(g, MeasureMode.Exactly, 400, MeasureMode.AtMost, 600);
        Assert.Equal(70f, g.Height);
        Assert.Equal(70f - 20 - 10, fill.Height);
    }

    /// <summary>
    /// The group is 300 by 200 and the child 50 by 50. Without gravity the child goes to the
    /// reading start: x is 5 from left to right, and 300 - 5 - 50 = 245 from right to left. End is
    /// the opposite side. Bottom gives -(200 - 5 - 50) = -145.
    /// </summary>
    public static TheoryData<bool, GravityHorizontal, GravityVertical, Vector2> PlacementCases => new()
    {
        { true, GravityHorizontal.NoGravity, GravityVertical.NoGravity, new Vector2(300 - 5 - 50, -5) },
        { false, GravityHorizontal.NoGravity, GravityVertical.Center, new Vector2(5, -75) },
        { false, GravityHorizontal.End, GravityVertical.Bottom, new Vector2(245, -145) },
        { true, GravityHorizontal.End, GravityVertical.Top, new Vector2(5, -5) },
    };

    [Theory]
    [MemberData(nameof(PlacementCases))]
    public void Children_align_by_their_own_gravity(bool rtl, GravityHorizontal h, GravityVertical v, Vector2 topLeft)
    {
        var g = Group<FrameLayout>();
        g.LayoutDirection = rtl ? LayoutDirectionMode.ForceRightToLeft : LayoutDirectionMode.ForceLeftToRight;
        var child = Leaf<FrameLayoutParameter>(g, 50, 50, p =>
        {
            p.GravityHorizontal = h;
            p.GravityVertical = v;
            // The centred case has no vertical margins, so its y is simply -(200 - 50) / 2 = -75.
            p.Margin = v == GravityVertical.Center ? new LayoutRect(5, 5, 0, 0) : new LayoutRect(5, 5, 5, 5);
        });
        _f.Pass();
        MeasureAndLayout(g, MeasureMode.Exactly, 300, MeasureMode.Exactly, 200);
        Assert.Equal(topLeft, TopLeft(child));
    }

    [Fact]
    public void A_wrapping_root_takes_its_single_childs_height_and_keeps_its_size_with_two()
    {
        // The starting height of 100 is to be replaced by that of the content: 320 plus the
        // vertical padding of 8 and 12 makes 340.
        var root = _f.Root<WrapContentRootFrameLayout>(300, 100);
        root.Padding = new LayoutRect(0, 0, 8, 12);
        var (content, _) = Child<LinearLayout, FrameLayoutParameter>(root, "Content", p =>
        {
            p.WidthMode = SizeMode.MatchParent;
            p.HeightMode = SizeMode.WrapContent;
        });
        Leaf<LinearLayoutParameter>(content, 10, 320);
        _f.Pass();
        Assert.Equal(340f, root.Height);

        // With two children there is no single height to follow, so the root stops adapting and
        // stays at 340.
        Leaf<FrameLayoutParameter>(root, 10, 10);
        _f.Pass();
        Assert.Equal(340f, root.Height);
    }

    /// <summary>
    /// The ratio is 0.5. An exact width of 300 gives a height of 150, cut to 100 where the limit is
    /// 100. A width that is just a limit leaves the group wrapped around its leaf of 40 by 20.
    /// </summary>
    public static TheoryData<MeasureMode, float, MeasureMode, float, Vector2> AspectCases => new()
    {
        { MeasureMode.Exactly, 300, MeasureMode.AtMost, 1000, new Vector2(300, 150) },
        { MeasureMode.Exactly, 300, MeasureMode.AtMost, 100, new Vector2(300, 100) },
        { MeasureMode.AtMost, 300, MeasureMode.AtMost, 1000, new Vector2(40, 20) },
    };

    [Theory]
    [MemberData(nameof(AspectCases))]
    public void Width_decides_height_only_for_an_exact_width(MeasureMode wm, float w, MeasureMode hm, float h,
        Vector2 size)
    {
        var g = Group<AspectRatioFrameLayout>();
        g.HeightAspectRatio = 0.5f;
        Leaf<FrameLayoutParameter>(g, 40, 20);
        _f.Pass();
        MeasureAndLayout(g, wm, w, hm, h);
        Assert.Equal(size, Size(g));
    }

    [Fact]
    public void The_unused_ratio_is_stored_without_dirtying()
    {
        var g = Group<AspectRatioView>();
        // The pass clears the layout request left by adding the view, so a later request can come
        // only from a setter.
        _f.Pass();
        Assert.False(g.IsLayoutRequested);
        // In the default mode width decides height, so this ratio has no effect on the size: it is
        // stored, but no new layout is requested. The same value set as the height ratio requests
        // one.
        g.WidthAspectRatio = 3f;
        Assert.Equal(3f, g.WidthAspectRatio);
        Assert.False(g.IsLayoutRequested);
        g.HeightAspectRatio = 3f;
        Assert.True(g.IsLayoutRequested);
    }

    [Fact]
    public void A_clone_keeps_the_ratio_settings()
    {
        var g = Group<AspectRatioRelativeLayout>();
        // The three values differ from one another, so ratios swapped or lost in cloning would
        // show.
        g.AspectRatioMode = AspectRatioMode.HeightDecidesWidth;
        g.WidthAspectRatio = 2f;
        g.HeightAspectRatio = 0.25f;
        var clone = Engine.EngineObject.Instantiate(g, g.Transform.Parent);
        Assert.NotSame(g, clone);
        Assert.Equal((AspectRatioMode.HeightDecidesWidth, 2f, 0.25f),
            (clone.AspectRatioMode, clone.WidthAspectRatio, clone.HeightAspectRatio));
    }

    [Fact]
    public void The_helper_rejects_an_unknown_mode()
    {
        // 7 and 9 are cast to enum values that are not defined. Both helpers throw instead of
        // falling back to some default mode.
        Assert.Throws<ArgumentOutOfRangeException>(() => AspectRatioUtil.CalculateAspectRatio((AspectRatioMode)7, 1,
            1, MeasureMode.Exactly, 1, MeasureMode.Exactly, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            ViewGroup.GetChildMeasureSpec(MeasureMode.Exactly, 1, (SizeMode)9, 1));
    }
}
