/*
 * Arranges children in rows of equal cells, filling the given width and growing downwards.
 * OnMeasure stores the width, has ComputeCellSize derive the column count and cell size, measures
 * each child to exactly that size and sets the grid's own height. OnLayout reuses the stored width
 * and column count, so it must run after a measure pass. The children's own size modes, gravity
 * and margins are not read.
 */
using System.Numerics;
using Engine;

namespace ZamoUI.BetterLayout;

/// <summary>Equal cells in rows; the column count follows from the width and the designed cell size.</summary>
public class GridLayout : ViewGroup
{
    [SerializeField] private int minColumns = 3;
    [SerializeField] private Vector2 designedCellSize;
    /// <summary>
    /// Fraction of the designed width that a cell may shrink to when columns are counted. A lower
    /// value fits more columns.
    /// </summary>
    [SerializeField] private float minScalingRatio = 1f;
    [SerializeField] private Vector2 spacing;
    /// <summary>
    /// Cell height ÷ cell width. The height comes from this and not from designedCellSize, whose Y
    /// plays no part in the computation.
    /// </summary>
    [SerializeField] private float itemSizeRatio = 1f;
    private float _myWidth;

    public int MinColumns
    {
        get => minColumns;
        set
        {
            if (minColumns != value)
            {
                minColumns = value;
                SetBetterLayoutDirty();
            }
        }
    }

    public Vector2 DesignedCellSize
    {
        get => designedCellSize;
        set
        {
            if (designedCellSize != value)
            {
                designedCellSize = value;
                SetBetterLayoutDirty();
            }
        }
    }

    public float MinScalingRatio
    {
        get => minScalingRatio;
        set
        {
            if (minScalingRatio != value)
            {
                minScalingRatio = value;
                SetBetterLayoutDirty();
            }
        }
    }

    public Vector2 Spacing => spacing;

    public float ItemSizeRatio
    {
        get => itemSizeRatio;
        set
        {
            if (itemSizeRatio != value)
            {
                itemSizeRatio = value;
                SetBetterLayoutDirty();
            }
        }
    }

    /// <summary>
    /// Zero until the first measure and at least 1 after it, which the divisions in OnLayout rely
    /// on.
    /// </summary>
    public int RealColumnCount { get; private set; }

    public Vector2 RealCellSize { get; private set; }

    public void SetSpacing(Vector2 value)
    {
        if (spacing != value)
        {
            spacing = value;
            SetBetterLayoutDirty();
        }
    }

    private void ComputeCellSize()
    {
        var avail = _myWidth - Padding.start - Padding.end;
        // Adding one spacing to the width makes up for the last column having no gap after it.
        // Width 320, spacing 10 and cell width 100 give 330 / 110 = 3 columns.
        var fitting = (int)MathF.Floor((avail + spacing.X) / (spacing.X + minScalingRatio * designedCellSize.X));
        // The larger count wins, and a minimum of zero or less is ignored. With a minimum of 3
        // where only 2 fit, 3 are used and the cells shrink below the scaled width.
        var columns = minColumns <= 0 || minColumns < fitting ? fitting : minColumns;
        // no column fits and no minimum is set: one column, rather than cells of infinite or NaN size
        RealColumnCount = Math.Max(1, columns);
        // Shares out what the gaps leave, so the columns fill the width exactly: 350 with three
        // columns and spacing 10 gives (350 - 20) / 3 = 110.
        var cellWidth = (avail - spacing.X * (RealColumnCount - 1)) / RealColumnCount;
        RealCellSize = new Vector2(cellWidth, itemSizeRatio * cellWidth);
    }

    protected override void OnMeasure(MeasureMode widthMode, float width, MeasureMode heightMode, float height)
    {
        _myWidth = width;
        ComputeCellSize();
        var cell = RealCellSize;
        for (var i = 0; i < Children.Count; i++)
        {
            Children[i].Measure(MeasureMode.Exactly, cell.X, MeasureMode.Exactly, cell.Y);
        }

        // The division is done in double so that a part-filled row counts: 7 children in 3 columns
        // need 3 rows.
        var rows = (int)Math.Ceiling(Children.Count / (double)RealColumnCount);
        // The height follows from the rows whatever height was offered. With no children there are
        // no rows, and the Max keeps the gap count at zero, leaving just the padding.
        ApplySize(_myWidth, PaddingTop + cell.Y * rows + spacing.Y * Math.Max(rows - 1, 0) + PaddingBottom);
    }

    protected override void OnLayout()
    {
        var rtl = ShouldLayoutRightToLeft;
        for (var i = 0; i < Children.Count; i++)
        {
            var child = Children[i];
            int column = i % RealColumnCount, row = i / RealColumnCount;
            float w = child.Width, h = child.Height;
            // Right-to-left counts columns from the right edge: width 320, cells of 100, spacing
            // 10 and no padding give 220, 110 and 0.
            var left = rtl
                ? _myWidth - w - PaddingRight - (spacing.X + w) * column
                : PaddingLeft + (spacing.X + w) * column;
            // Lower rows have more negative positions, since vertical offsets run down from the
            // top edge at 0.
            child.Layout(left, -PaddingTop - (spacing.Y + h) * row);
        }
    }
}
