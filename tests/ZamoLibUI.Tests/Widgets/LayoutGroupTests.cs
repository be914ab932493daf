/*
 * Checks the layout components: how the grid derives columns and cell size, how a maximum caps a
 * preferred width, and how relative rules place siblings against each other. The relative tests
 * build a 400 × 300 group through Group, set rules on its children and run Layout, which rebuilds
 * at once, so positions can be read straight after it. Rules stay set between passes, so later
 * steps in a test build on earlier ones.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TestSupport;
using ZamoUI.Layout;

namespace ZamoLibUI.Tests.Widgets;

public sealed class LayoutGroupTests : IDisposable
{
    private readonly WidgetFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The columns share what the gaps leave: (1000 - 5 × 10) / 6 = 158.333. A fixed aspect takes
    /// the height from the 200 : 100 cell size, here 79.167. At a width of 300, MinColumns forces 3
    /// columns of (300 - 20) / 3 = 93.333.
    /// </summary>
    [Theory]
    [InlineData(1000f, 0, true, 6, 158.333f, 79.167f)]
    [InlineData(1000f, 0, false, 6, 158.333f, 70f)]
    [InlineData(300f, 3, true, 3, 93.333f, 46.667f)]
    [InlineData(100f, 0, true, 1, 100f, 50f)]
    [InlineData(0f, 0, true, 1, 0f, 0f)]
    public void The_grid_fits_as_many_minimum_cells_as_it_can_and_never_fewer_than_one(float width, int minColumns,
        bool fixedAspect, int columns, float cellWidth, float cellHeight)
    {
        var grid = _f.Add<BetterGridLayoutGroup>(new Vector2(width, 400));
        grid.CellSize = new Vector2(200, 100);
        grid.Spacing = new Vector2(10, 10);
        grid.MinColumns = minColumns;
        grid.FixedAspectRatio = fixedAspect;
        var cell = grid.ComputeCellSize(new Vector2(width, 400));
        Assert.Equal(columns, grid.RealColumnCount);
        Assert.Equal(cellWidth, cell.X, 2);
        Assert.Equal(cellHeight, cell.Y, 2);
        // Guards the zero-width row, where a division by zero would give NaN or infinity.
        Assert.True(float.IsFinite(cell.X) && float.IsFinite(cell.Y));
    }

    /// <summary>
    /// A negative maximum means no limit, so 500 stays 500.
    /// </summary>
    [Theory]
    [InlineData(500f, 300f, 300f)]
    [InlineData(500f, -1f, 500f)]
    [InlineData(200f, 300f, 200f)]
    public void A_max_size_element_caps_its_preferred_size(float preferred, float max, float reported)
    {
        var element = _f.Add<MaxSizeLayoutElement>(new Vector2(10, 10));
        element.PreferredWidth = preferred;
        element.MaxWidth = max;
        Assert.Equal(reported, element.PreferredWidth);
    }

    [Fact]
    public void Relative_rules_place_children_against_the_parent_and_their_siblings()
    {
        var (group, a, b) = Group();
        a.MarginRight = 5;
        a.MarginLeft = 10;
        // Cleared so that the left edge is decided by ToRightOf alone.
        b.AlignLeftToParent = false;
        b.ToRightOf = a;
        b.MarginLeft = 5;
        Layout(group);
        Assert.Equal(new Vector2(10, 0), a.Rect.AnchoredPosition);
        Assert.Equal(new Vector2(100, 100), a.Rect.SizeDelta);
        // Both margins count: 10 + 100 for a, 5 for its right margin and 5 for b's left one.
        Assert.Equal(120f, b.Rect.AnchoredPosition.X);

        // stretched between a and the parent's right: exactly the gap between the edges
        b.AlignRightToParent = true;
        b.MarginRight = 7;
        Layout(group);
        Assert.Equal(400f - 7f - 120f, b.Rect.SizeDelta.X, 3);

        b.AlignTopToParent = false;
        b.Above = null;
        b.CenterVertical = true;
        Layout(group);
        // Positions run downwards from the top as negative y, so centring 100 in 300 gives -100.
        Assert.Equal(-(300f - 100f) / 2f, b.Rect.AnchoredPosition.Y);
    }

    [Fact]
    public void A_cycle_fails_and_the_next_pass_starts_from_fresh_values()
    {
        var (group, a, b) = Group();
        a.AlignLeftToParent = false;
        b.AlignLeftToParent = false;
        a.ToRightOf = b;
        b.ToRightOf = a;
        using (var log = new LogCapture())
        {
            Layout(group);
            Assert.Contains(RelativeLayoutGroup.HorizontalCycle, log.Errors);
        }

        // Only a is released; b still stands to its right and so lands at a's width, 100.
        a.ToRightOf = null;
        a.AlignLeftToParent = true;
        Layout(group);
        Assert.Equal(100f, b.Rect.AnchoredPosition.X);
    }

    [Fact]
    public void A_deep_chain_without_a_cycle_resolves()
    {
        // Every element but the last depends on the one after it, so placing the first means
        // following the whole chain. The last sits at 0 and 24 widths of 10 put the first at 240.
        // A limit on depth mistaken for a cycle would log an error here.
        var group = _f.Add<RelativeLayoutGroup>(new Vector2(4000, 300));
        var elements = Enumerable.Range(0, 25).Select(_ => _f.Add<RelativeLayoutElement>(new Vector2(10, 10), parent: group.Transform)).ToList();
        for (var i = 0; i < elements.Count; i++)
        {
            elements[i].IntrinsicWidth = 10;
            if (i < elements.Count - 1)
            {
                elements[i].AlignLeftToParent = false;
                elements[i].ToRightOf = elements[i + 1];
            }
        }

        using var log = new LogCapture();
        Layout(group);
        Assert.Empty(log.Errors);
        Assert.Equal(240f, elements[0].Rect.AnchoredPosition.X);
    }

    /// <summary>
    /// The children start at 1 × 1, so the 100 × 100 seen after a pass comes from the layout and
    /// not from the set-up.
    /// </summary>
    private (RelativeLayoutGroup, RelativeLayoutElement, RelativeLayoutElement) Group()
    {
        var group = _f.Add<RelativeLayoutGroup>(new Vector2(400, 300));
        var a = _f.Add<RelativeLayoutElement>(new Vector2(1, 1), parent: group.Transform);
        var b = _f.Add<RelativeLayoutElement>(new Vector2(1, 1), parent: group.Transform);
        return (group, a, b);
    }

    private static void Layout(RelativeLayoutGroup group) =>
        LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)group.Transform);
}
