/*
 * Checks the base behaviour of layout views: measuring and its cache, size limits, direction,
 * translation, child order and safe area margins. Each test builds a small tree through
 * LayoutFixture, runs a layout pass with Pass and compares positions from TopLeft, where Y grows
 * upwards and a view further down has a negative Y. CountingView records the calls that get
 * through to measuring and layout, which makes skipped work visible. The direction rule on
 * BetterLayout is static and is cleared after each test.
 */
using System.Numerics;
using Engine;
using ZamoUI.BetterLayout;
using static ZamoLibUI.Tests.ZamoUI.LayoutFixture;

namespace ZamoLibUI.Tests.ZamoUI;

public sealed class ViewTests : IDisposable
{
    private readonly LayoutFixture _f = new();

    public void Dispose()
    {
        // Left in place, the rule would turn the layouts of later tests right to left.
        BetterLayout.IsRightToLeftLayout = null;
        _f.Dispose();
    }

    /// <summary>
    /// Counts work actually done: a Measure call answered from the cache does not reach OnMeasure
    /// and leaves no entry here.
    /// </summary>
    private sealed class CountingView : View
    {
        public List<(MeasureMode, float, MeasureMode, float)> Measures { get; } = [];

        public int Layouts { get; private set; }

        protected override void OnMeasure(MeasureMode widthMode, float width, MeasureMode heightMode, float height)
        {
            Measures.Add((widthMode, width, heightMode, height));
            base.OnMeasure(widthMode, width, heightMode, height);
        }

        protected override void OnLayout() => Layouts++;
    }

    /// <summary>
    /// Returns a view already laid out at 100 by 40. Measures is emptied but Layouts is not, so a
    /// test on layouts must compare with a count taken beforehand.
    /// </summary>
    private CountingView Counting()
    {
        var root = _f.Root<FrameLayout>(300, 300);
        var (view, _) = Child<CountingView, FrameLayoutParameter>(root, "Counted", p =>
        {
            p.IntrinsicWidth = 100;
            p.IntrinsicHeight = 40;
        });
        _f.Pass();
        view.Measures.Clear();
        return view;
    }

    [Fact]
    public void A_second_measure_with_the_same_specs_hits_the_cache_and_layout_measures_again()
    {
        var view = Counting();
        // Marks the view dirty so that the first Measure does real work. The second, with equal
        // specs, is answered from the cache and sets the flag that asks for a measure before
        // layout.
        view.RequestLayout();
        view.Measure(MeasureMode.Exactly, 80, MeasureMode.AtMost, 30);
        view.Measure(MeasureMode.Exactly, 80, MeasureMode.AtMost, 30);
        Assert.Single(view.Measures);
        Assert.NotEqual(0, view.Flags & View.FlagMeasureNeededBeforeLayout);

        // Layout honours that flag by measuring again with the last specs, which gives the second
        // entry.
        view.Layout(0, 0);
        Assert.Equal(2, view.Measures.Count);
        Assert.Equal((MeasureMode.Exactly, 80f, MeasureMode.AtMost, 30f), view.Measures[1]);
    }

    [Fact]
    public void An_exact_spec_matching_the_current_size_neither_measures_nor_lays_out()
    {
        var view = Counting();
        var layouts = view.Layouts;
        Assert.False(view.IsLayoutRequested);
        // The exact size equals the present 100 by 40 and no layout is pending, so there is
        // nothing to compute. Layout still moves the view to its new place without calling
        // OnLayout.
        view.Measure(MeasureMode.Exactly, 100, MeasureMode.Exactly, 40);
        view.Layout(5, -5);
        Assert.Empty(view.Measures);
        Assert.Equal(layouts, view.Layouts);
        Assert.Equal(new Vector2(5, -5), TopLeft(view));
    }

    /// <summary>
    /// A maximum of 5 is below the minimum of 10 and is ignored, so 200 stands. A maximum of 120
    /// caps 200 to 120, and an available 80 then cuts that to 80. With no maximum, a minimum of 250
    /// raises 200 to 250.
    /// </summary>
    public static TheoryData<float, float, float, float, float> MaxMinCases => new()
    {
        // max, min, preferred, at most, expected
        { 0, 10, 200, 300, 200 },
        { 5, 10, 200, 300, 200 },
        { 120, 10, 200, 300, 120 },
        { 120, 10, 200, 80, 80 },
        { 0, 250, 200, 300, 250 },
    };

    [Theory]
    [MemberData(nameof(MaxMinCases))]
    public void Maximum_counts_only_above_the_minimum(float max, float min, float preferred, float atMost, float expected)
    {
        var view = Counting();
        view.MaxWidth = max;
        view.MinWidth = min;
        Assert.Equal(expected, view.ResolveMaxMinWidth(preferred, atMost));
    }

    [Fact]
    public void Padding_and_margins_mirror_with_the_direction()
    {
        var root = _f.Root<LinearLayout>(300, 300);
        // The first two values are start and end, not left and right, so they swap sides when the
        // direction turns: 10 and 30 become 30 and 10.
        root.Padding = new LayoutRect(10, 30, 0, 0);
        Assert.Equal((10f, 30f), (root.PaddingLeft, root.PaddingRight));

        root.IsHierarchyRightToLeft = true;
        Assert.Equal((30f, 10f), (root.PaddingLeft, root.PaddingRight));
        Assert.Equal(5f, root.MarginLeft(new LayoutRect(1, 5, 0, 0)));

        // A forced direction outranks the one inherited from the hierarchy, so the left padding is
        // 10 again.
        root.LayoutDirection = LayoutDirectionMode.ForceLeftToRight;
        Assert.Equal(10f, root.PaddingLeft);
    }

    [Fact]
    public void Forcing_the_direction_the_hierarchy_already_has_dirties_nothing()
    {
        // Installed before the view is built, so that its first pass already takes over the
        // right-to-left direction.
        BetterLayout.IsRightToLeftLayout = () => true;
        var view = Counting();
        Assert.True(view.IsHierarchyRightToLeft);
        var raised = 0;
        view.OnLayoutDirectionChanged = _ => raised++;

        // The effective direction is right to left before and after, so neither the callback nor a
        // layout request may follow. The opposite setting below does change it and triggers both.
        view.LayoutDirection = LayoutDirectionMode.ForceRightToLeft;
        Assert.Equal(0, raised);
        Assert.False(view.IsLayoutRequested);

        view.LayoutDirection = LayoutDirectionMode.ForceLeftToRight;
        Assert.Equal(1, raised);
        Assert.True(view.IsLayoutRequested);
    }

    [Fact]
    public void Translation_moves_at_once_and_survives_the_next_layout()
    {
        var root = _f.Root<LinearLayout>(300, 300);
        var leaf = Leaf<LinearLayoutParameter>(root, 50, 50);
        _f.Pass();
        Assert.Equal(Vector2.Zero, TopLeft(leaf));

        // The position changes straight away without requesting a layout.
        leaf.Translation = new Vector2(7, -3);
        Assert.Equal(new Vector2(7, -3), TopLeft(leaf));
        Assert.False(leaf.IsLayoutRequested);

        root.Padding = new LayoutRect(10, 0, 0, 0);
        _f.Pass();
        // Layout places the view at 10 and adds the translation on top: 10 + 7 = 17, with Y still
        // at -3.
        Assert.Equal(new Vector2(17, -3), TopLeft(leaf));
    }

    [Fact]
    public void A_root_with_a_translation_stays_put_over_many_passes()
    {
        var root = _f.Root<FrameLayout>(200, 200);
        _f.Pass();
        root.Translation = new Vector2(0, -40);
        // If a pass took the translated position as its new base, the offset would add up,
        // reaching -200 after five rounds. Both requests are repeated so that each round really
        // lays out.
        for (var i = 0; i < 5; i++)
        {
            root.RequestLayout();
            Engine.UI.LayoutRebuilder.MarkLayoutForRebuild(root.RectTransform);
            _f.Pass();
        }

        Assert.Equal(new Vector2(0, -40), TopLeft(root));
    }

    [Fact]
    public void Children_are_ordered_by_sorting_order_then_sibling_index()
    {
        var root = _f.Root<LinearLayout>(100, 300);
        var a = Leaf<LinearLayoutParameter>(root, 10, 10);
        var b = Leaf<LinearLayoutParameter>(root, 10, 10);
        var c = Leaf<LinearLayoutParameter>(root, 10, 10);
        // The lower order moves b to the front, while a and c share an order and keep their
        // sibling sequence. At 10 high each, b lies at 0, a at -10 and c at -20.
        b.SortingOrder = -1;
        _f.Pass();
        Assert.Equal([b, a, c], root.Children);
        Assert.Equal([-10f, 0f, -20f], [TopLeft(a).Y, TopLeft(b).Y, TopLeft(c).Y]);
    }

    [Fact]
    public void An_inactive_child_loses_its_links_except_in_a_relative_layout()
    {
        var frame = _f.Root<FrameLayout>(100, 100);
        var inFrame = Leaf<FrameLayoutParameter>(frame, 10, 10);
        var relative = _f.Root<RelativeLayout>(100, 100);
        var inRelative = Leaf<RelativeLayoutParameter>(relative, 10, 10);
        _f.Pass();
        inFrame.GameObject.SetActive(false);
        inRelative.GameObject.SetActive(false);
        _f.Pass();

        // The frame layout drops the inactive child from its list, whereas the relative layout
        // keeps both the child and its parent link.
        Assert.DoesNotContain(inFrame, frame.Children);
        Assert.Contains(inRelative, relative.Children);
        Assert.Same(relative, inRelative.Parent);
    }

    [Fact]
    public void A_stretched_root_lays_out_again_when_the_window_is_resized()
    {
        var root = _f.StretchedRoot<LinearLayout>();
        root.Orientation = LinearLayout.LayoutOrientation.Horizontal;
        // Both children have no width of their own and equal weight, so they split the root in
        // half: 200 each at first and 300 each once the screen is 600 wide.
        var left = Leaf<LinearLayoutParameter>(root, 0, 50, p => p.LayoutWeight = 1);
        var right = Leaf<LinearLayoutParameter>(root, 0, 50, p => p.LayoutWeight = 1);
        _f.Pass();
        Assert.Equal((200f, 200f), (left.Width, TopLeft(right).X));

        _f.Host.SetScreenSize(600, 800);
        _f.Pass();
        Assert.Equal((300f, 300f), (left.Width, TopLeft(right).X));
    }

    [Fact]
    public void A_root_takes_its_direction_from_the_installed_rule_and_hands_it_down()
    {
        var root = _f.Root<LinearLayout>(300, 100);
        root.Orientation = LinearLayout.LayoutOrientation.Horizontal;
        var (inner, _) = Child<LinearLayout, LinearLayoutParameter>(root, "Inner", p => p.IntrinsicWidth = 100);
        _f.Pass();
        Assert.False(inner.ShouldLayoutRightToLeft);

        var rtl = true;
        BetterLayout.IsRightToLeftLayout = () => rtl;
        // Tells the layouts that the answer of the rule has changed. The nested view picks it up
        // through its root and moves to 300 - 100 = 200.
        BetterLayout.OnLayoutDirectionChanged();
        _f.Pass();
        Assert.True(inner.ShouldLayoutRightToLeft);
        Assert.Equal(200f, TopLeft(inner).X);
    }

    /// <summary>
    /// On the 1080 by 2400 screen the second area leaves 40 on the left, 1080 - 40 - 1010 = 30 on
    /// the right, 2400 - 60 - 2250 = 90 above and 60 below. Right to left, the first two values
    /// swap.
    /// </summary>
    public static TheoryData<ScreenRect, bool, LayoutRect> SafeAreaCases => new()
    {
        { new ScreenRect(0, 60, 1080, 2250), false, new LayoutRect(0, 0, 90, 60) },
        { new ScreenRect(40, 60, 1010, 2250), false, new LayoutRect(40, 30, 90, 60) },
        { new ScreenRect(40, 60, 1010, 2250), true, new LayoutRect(30, 40, 90, 60) },
    };

    [Theory]
    [MemberData(nameof(SafeAreaCases))]
    public void Safe_area_margins_follow_the_screen_and_the_direction(ScreenRect area, bool rtl, LayoutRect expected)
    {
        _f.Host.SetScreenSize(1080, 2400);
        _f.Host.SetSafeArea(area);
        _f.Pass();
        BetterLayout.IsRightToLeftLayout = rtl ? () => true : null;
        Assert.Equal(expected, BetterLayout.SafeAreaMargin);
        _f.Host.SetSafeArea(null);
    }

    [Fact]
    public void Layout_rects_compare_per_side_within_a_thousandth()
    {
        // A difference of 0.0005 on one side counts as equal and one of 0.002 does not. Comparing
        // with a string gives false, even if its text looks like the rectangle.
        Assert.Equal(new LayoutRect(1, 2, 3, 4), new LayoutRect(1.0005f, 2, 3, 4));
        Assert.NotEqual(new LayoutRect(1, 2, 3, 4), new LayoutRect(1.002f, 2, 3, 4));
        Assert.False(new LayoutRect(1, 2, 3, 4).Equals("(1, 2, 3, 4)"));
    }

    [Fact]
    public void A_vertical_slide_also_brings_the_other_axis_home()
    {
        var root = _f.Root<FrameLayout>(100, 100);
        var leaf = Leaf<FrameLayoutParameter>(root, 10, 10);
        _f.Pass();
        leaf.Translation = new Vector2(30, 0);
        // The vertical move also takes X from 30 back to 0, so a view left off to the side by an
        // earlier slide does not stay there.
        leaf.DOTranslationMoveY(-50, 0.2f);
        _f.Host.Step(30);
        Assert.Equal(new Vector2(0, -50), leaf.Translation);
        Assert.Equal(new Vector2(0, -50), TopLeft(leaf));
    }
}
