/*
 * Exercises layout groups, the size fitter, text measuring and the rebuild queue on a headless
 * host. A test builds a small tree under one overlay canvas, sets its properties, then lets layout
 * run through `_host.Step()` or a forced rebuild, and reads rectangles back. Sizes that are
 * computed on demand are read without a step. Expected numbers assume y pointing up, so a child
 * further down its group has a more negative `AnchoredPosition.Y`. `RecordingGroup` places nothing
 * and logs its layout calls, which exposes the order of the passes.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host exists by the time the
    /// canvas is created. xUnit builds a new instance per test case, so host and canvas are not
    /// shared between cases.
    /// </summary>
    private readonly HeadlessHost _host = new(400, 800);
    private readonly Canvas _canvas;

    public LayoutTests() => _canvas = UIFixture.OverlayCanvas();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Rebuild_runs_inputs_children_first_and_placement_parents_first_widths_before_heights()
    {
        var log = new List<string>();
        var outer = UIFixture.Add<RecordingGroup>(_canvas.Transform, "outer", new Vector2(100, 100));
        outer.Log = log;
        var inner = UIFixture.Add<RecordingGroup>(outer.Transform, "inner", new Vector2(50, 50));
        inner.Log = log;
        // Creating the groups already queues layout work. This step flushes it and the log is then
        // cleared, so the assertion sees just the rebuild caused by the explicit mark.
        _host.Step();
        log.Clear();

        // Marks the inner group, yet the expected log includes the outer one: the rebuild starts
        // from the outer group, because a parent's sizes can depend on its child's.
        LayoutRebuilder.MarkLayoutForRebuild((RectTransform)inner.Transform);
        _host.Step();

        // Inputs go child before parent, since a parent sums what its children ask for. Placement
        // goes parent before child, since a child divides the room it was given. The horizontal
        // passes finish before the vertical ones begin, so heights can depend on final widths.
        Assert.Equal(["inner:inH", "outer:inH", "outer:setH", "inner:setH", "inner:inV", "outer:inV", "outer:setV", "inner:setV"], log);
    }

    [Fact]
    public void Marks_made_during_a_rebuild_wait_for_the_next_frame()
    {
        var group = UIFixture.Add<RecordingGroup>(_canvas.Transform, "g", new Vector2(100, 100));
        group.Log = [];
        var remarks = 0;
        // Runs inside the vertical placement pass. The first call marks the group again and later
        // calls do not, so `remarks` counts rebuilds: 1 after the first step, 2 after the second,
        // and still 2 after the third because nothing was queued.
        group.OnSetVertical = () =>
        {
            Assert.True(LayoutRebuilder.IsRebuildingLayout);
            if (remarks++ == 0)
            {
                LayoutRebuilder.MarkLayoutForRebuild((RectTransform)group.Transform);
            }
        };
        _host.Step();
        Assert.Equal(1, remarks);
        // The mark made during the pass is still queued here. Handling it in the same frame would
        // give `remarks` 2 and a count of 0, and a group that marks itself on each pass would
        // never let the frame end.
        Assert.Equal(1, LayoutRebuilder.PendingCount);
        Assert.False(LayoutRebuilder.IsRebuildingLayout);

        _host.Step();
        Assert.Equal(2, remarks);
        _host.Step();
        Assert.Equal(2, remarks);
    }

    [Fact]
    public void Force_rebuild_lays_out_at_once_and_preferred_size_takes_the_highest_priority()
    {
        var column = UIFixture.Add<VerticalLayoutGroup>(_canvas.Transform, "col", new Vector2(100, 300));
        column.ChildForceExpandHeight = false;
        column.Spacing = 5;
        column.Padding = new RectOffset(1, 2, 3, 4);
        var a = UIFixture.Add<LayoutElement>(column.Transform, "a", new Vector2(10, 10));
        a.PreferredHeight = 40;
        var b = UIFixture.Child(column.Transform, "b", new Vector2(10, 10));
        // Two layout elements sit on one object. The one with priority 2 wins with 20 although the
        // other asks for 90, so priority decides before size does.
        var low = b.GameObject.AddComponent<LayoutElement>();
        low.PreferredHeight = 90;
        low.LayoutPriority = 0;
        var high = b.GameObject.AddComponent<LayoutElement>();
        high.PreferredHeight = 20;
        high.LayoutPriority = 2;

        // No host step occurs in this test, so the sizes below can come only from this call.
        LayoutRebuilder.ForceRebuildLayoutImmediate((RectTransform)column.Transform);

        var art = (RectTransform)a.Transform;
        Assert.Equal(20f, LayoutUtility.GetPreferredHeight(b));
        // Width is the group's 100 less 1 left and 2 right padding, giving 97. Height stays at the
        // preferred 40 because forced expansion is off, although the column is 300 high.
        Assert.Equal(new Vector2(97, 40), art.Rect.Size);
        Assert.Equal(new Vector2(97, 20), b.Rect.Size);
        // children anchored at the top-left: 3 padding, 40, 5 spacing
        Assert.Equal(-3f - 40 - 5 - 10, b.AnchoredPosition.Y);
        Assert.Equal(3 + 40 + 5 + 20 + 4, column.PreferredHeight);
    }

    /// <summary>
    /// At 130 the 40 left over the preferred total of 90 is split 1:3, so 40 + 10 and 20 + 30. At
    /// 45 the room above the minimum total of 30 is 15 of the 60 between minimum and preferred, so
    /// children get a quarter of their own gap: 10 + 5, 20 + 5, 0 + 5. At 20 the minimums hold and
    /// the row overflows. Force expand raises flexible sizes below 1 to 1, so 40 is split 1:1:3.
    /// </summary>
    public static TheoryData<float, bool, float[]> RowCases => new()
    {
        // group width, force expand -> child widths; children: (min 10, preferred 30), (min 20, preferred 40, flexible 1), (preferred 20, flexible 3)
        { 90, false, [30, 40, 20] },
        { 130, false, [30, 50, 50] },
        { 45, false, [15, 25, 5] },
        { 20, false, [10, 20, 0] },
        { 130, true, [30 + 8, 40 + 8, 20 + 24] },
    };

    [Theory]
    [MemberData(nameof(RowCases))]
    public void Row_shares_room_between_minimum_preferred_and_flexible_sizes(float width, bool expand, float[] expected)
    {
        var row = UIFixture.Add<HorizontalLayoutGroup>(_canvas.Transform, "row", new Vector2(width, 50));
        row.ChildForceExpandWidth = expand;
        var a = UIFixture.Add<LayoutElement>(row.Transform, "a", Vector2.One);
        a.MinWidth = 10;
        a.PreferredWidth = 30;
        var b = UIFixture.Add<LayoutElement>(row.Transform, "b", Vector2.One);
        b.MinWidth = 20;
        b.PreferredWidth = 40;
        b.FlexibleWidth = 1;
        // `MinWidth` is left unset here and counts as 0, which is why this child shrinks to
        // nothing in the narrowest case.
        var c = UIFixture.Add<LayoutElement>(row.Transform, "c", Vector2.One);
        c.PreferredWidth = 20;
        c.FlexibleWidth = 3;
        _host.Step();

        var widths = new[] { a, b, c }.Select(e => ((RectTransform)e.Transform).Rect.Width).ToArray();
        Assert.Equal(expected, widths);
        // Anchored positions are those of the child's centre, so subtracting half the width gives
        // its left edge. The first child starts at 0 and the second directly after it, as no
        // padding or spacing is set.
        Assert.Equal(0f, ((RectTransform)a.Transform).AnchoredPosition.X - ((RectTransform)a.Transform).Rect.Width / 2, 3);
        Assert.Equal(widths[0] + widths[1] / 2, ((RectTransform)b.Transform).AnchoredPosition.X, 3);
    }

    /// <summary>
    /// A start corner mirrors within the columns and rows in use, not within the whole group. With
    /// LowerRight and Vertical, five cells in columns of three use two columns, so the first cell
    /// is at column 1, row 2. A fixed row count of 2 with a horizontal axis gives three columns,
    /// five halved and rounded up. The case with count 0 runs down to row 4, past the bottom of the
    /// group.
    /// </summary>
    public static TheoryData<GridLayoutGroup.Corner, GridLayoutGroup.Axis, GridLayoutGroup.Constraint, int, int[]> GridCases => new()
    {
        // 5 children in a 100 x 100 group of 30 x 30 cells with 5 spacing: three fit per row
        // expected: (column, row) of each child, row 0 at the top
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.Flexible, 0, [0, 0, 1, 0, 2, 0, 0, 1, 1, 1] },
        { GridLayoutGroup.Corner.UpperRight, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.Flexible, 0, [2, 0, 1, 0, 0, 0, 2, 1, 1, 1] },
        { GridLayoutGroup.Corner.LowerLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.Flexible, 0, [0, 1, 1, 1, 2, 1, 0, 0, 1, 0] },
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, GridLayoutGroup.Constraint.Flexible, 0, [0, 0, 0, 1, 0, 2, 1, 0, 1, 1] },
        { GridLayoutGroup.Corner.LowerRight, GridLayoutGroup.Axis.Vertical, GridLayoutGroup.Constraint.Flexible, 0, [1, 2, 1, 1, 1, 0, 0, 2, 0, 1] },
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.FixedColumnCount, 2, [0, 0, 1, 0, 0, 1, 1, 1, 0, 2] },
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.FixedRowCount, 2, [0, 0, 1, 0, 2, 0, 0, 1, 1, 1] },
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Vertical, GridLayoutGroup.Constraint.FixedRowCount, 2, [0, 0, 0, 1, 1, 0, 1, 1, 2, 0] },
        // a count of 0 is taken as 1
        { GridLayoutGroup.Corner.UpperLeft, GridLayoutGroup.Axis.Horizontal, GridLayoutGroup.Constraint.FixedColumnCount, 0, [0, 0, 0, 1, 0, 2, 0, 3, 0, 4] },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void Grid_places_cells_from_the_start_corner_along_the_start_axis(GridLayoutGroup.Corner corner,
        GridLayoutGroup.Axis axis, GridLayoutGroup.Constraint constraint, int count, int[] expected)
    {
        var grid = UIFixture.Add<GridLayoutGroup>(_canvas.Transform, "grid", new Vector2(100, 100));
        grid.CellSize = new Vector2(30, 30);
        grid.Spacing = new Vector2(5, 5);
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        grid.ConstraintMode = constraint;
        grid.ConstraintCount = count;
        var cells = new List<RectTransform>();
        for (var i = 0; i < 5; i++)
        {
            cells.Add(UIFixture.Child(grid.Transform, "c" + i, new Vector2(1, 1)));
        }

        _host.Step();

        for (var i = 0; i < 5; i++)
        {
            Assert.Equal(new Vector2(30, 30), cells[i].Rect.Size);
            // Turns the centre of a 30 x 30 cell into its top-left corner: half a cell left and
            // half a cell up.
            var topLeft = cells[i].AnchoredPosition - new Vector2(15, -15);
            // Neighbouring cells are 35 apart, 30 of cell plus 5 of spacing. Column 2, row 1
            // therefore has its corner at (70, -35).
            Assert.Equal(new Vector2(expected[i * 2] * 35, -expected[i * 2 + 1] * 35), topLeft);
        }
    }

    [Fact]
    public void Grid_reports_its_preferred_size_and_follows_children_switched_off()
    {
        var grid = UIFixture.Add<GridLayoutGroup>(_canvas.Transform, "grid", new Vector2(100, 100));
        grid.CellSize = new Vector2(30, 30);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        var cells = new List<RectTransform>();
        for (var i = 0; i < 3; i++)
        {
            cells.Add(UIFixture.Child(grid.Transform, "c" + i, new Vector2(1, 1)));
        }

        _host.Step();
        // Three cells in two columns need two rows, and with no spacing set that is 2 * 30 in both
        // directions.
        Assert.Equal(60f, grid.PreferredWidth);
        Assert.Equal(60f, grid.PreferredHeight);

        // An inactive child gives up its slot. The second cell moves to the first place, with its
        // centre at (15, -15), and the two remaining cells fit in one row of 30.
        cells[0].GameObject.SetActive(false);
        _host.Step();
        Assert.Equal(new Vector2(15, -15), cells[1].AnchoredPosition);
        Assert.Equal(30f, grid.PreferredHeight);
    }

    [Fact]
    public void Content_size_fitter_sizes_to_its_group_and_to_text()
    {
        var column = UIFixture.Add<VerticalLayoutGroup>(_canvas.Transform, "col", new Vector2(100, 10));
        column.ChildForceExpandHeight = false;
        var fitter = column.GameObject.AddComponent<ContentSizeFitter>();
        // The fitter writes the height of the same object whose group reports the preferred
        // height, so the column grows from 10 to 3 * 25 = 75.
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        for (var i = 0; i < 3; i++)
        {
            UIFixture.Add<LayoutElement>(column.Transform, "row" + i, new Vector2(10, 10)).PreferredHeight = 25;
        }

        var label = UIFixture.Add<Engine.UI.Text>(_canvas.Transform, "label", new Vector2(10, 10));
        var labelFitter = label.GameObject.AddComponent<ContentSizeFitter>();
        labelFitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        labelFitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        label.FontSize = 20;
        label.Text = "abcd\nef";
        _host.Step();

        Assert.Equal(75f, ((RectTransform)column.Transform).Rect.Height);
        // A character is estimated at half the font size, so the longer line, "abcd", is 4 * 10 =
        // 40 wide, and the line break makes two lines.
        Assert.Equal(new Vector2(40, 2 * 20 * TextMeasure.LineSpacing), ((RectTransform)label.Transform).Rect.Size);

        // Changing the text alone must queue a new fit: 8 characters * 10 gives 80 after the next
        // step.
        label.Text = "abcdefgh";
        _host.Step();
        Assert.Equal(80f, ((RectTransform)label.Transform).Rect.Width);
    }

    [Fact]
    public void A_cloned_group_keeps_its_own_padding()
    {
        var column = UIFixture.Add<VerticalLayoutGroup>(_canvas.Transform, "col", new Vector2(100, 10));
        column.Padding = new RectOffset(1, 2, 10, 4);
        var clone = EngineObject.Instantiate(column.GameObject).GetComponent<VerticalLayoutGroup>()!;
        // Changes the offset object in place instead of assigning a new one. If the clone shared
        // that object with its source, the source's top padding would read 20 as well.
        clone.Padding.Top = 20;

        Assert.Equal((1, 2, 20, 4), (clone.Padding.Left, clone.Padding.Right, clone.Padding.Top, clone.Padding.Bottom));
        Assert.Equal(10, column.Padding.Top);
    }

    [Fact]
    public void Wrapped_text_reports_the_height_of_its_lines_at_its_width()
    {
        var label = UIFixture.Add<Engine.UI.Text>(_canvas.Transform, "label", new Vector2(40, 10));
        label.FontSize = 10;
        label.Text = "aaaa bbbb cccc";
        Assert.Equal(10 * TextMeasure.LineSpacing, label.PreferredHeight, 3);

        label.EnableWordWrapping = true;
        // At size 10 a character counts as 5, so a width of 40 holds 8 characters. "aaaa bbbb" has
        // 9 and must break, which leaves one word per line.
        Assert.Equal(3 * 10 * TextMeasure.LineSpacing, label.PreferredHeight, 3);
        // Preferred width ignores wrapping: 14 characters * 5 = 70.
        Assert.Equal(70f, label.PreferredWidth, 3);
    }

    public sealed class RecordingGroup : LayoutGroup
    {
        /// <summary>
        /// Starts as a list of its own so that calls made before a test assigns a shared list have
        /// somewhere to go. Groups sharing one list reveal their relative order.
        /// </summary>
        public List<string> Log = [];
        public Action? OnSetVertical;

        public override void CalculateLayoutInputHorizontal()
        {
            // The base still runs here, while the other three overrides replace their pass with a
            // log entry, so children keep the size the test gave them.
            base.CalculateLayoutInputHorizontal();
            Log.Add(Name + ":inH");
        }

        public override void CalculateLayoutInputVertical() => Log.Add(Name + ":inV");

        public override void SetLayoutHorizontal() => Log.Add(Name + ":setH");

        public override void SetLayoutVertical()
        {
            Log.Add(Name + ":setV");
            OnSetVertical?.Invoke();
        }
    }
}
