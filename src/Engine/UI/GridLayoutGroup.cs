/*
 * Reports how much room a grid of equal cells wants, then puts the children into those cells. The
 * two CalculateLayoutInput methods turn the child count and the constraint into column and row
 * counts and pass the sizes to SetLayoutInputForAxis. Both SetLayout methods go through
 * SetCellsAlongAxis: axis 0 only sizes the children, and axis 1 places them on both axes. The
 * width has to be settled before the vertical steps, because a flexible grid derives its columns
 * from the current rectangle.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>Children in cells of one size, filled along the start axis from the start corner.</summary>
public class GridLayoutGroup : LayoutGroup
{
    /// <summary>
    /// The numbers carry meaning: SetCellsAlongAxis reads value % 2 as "right" and value / 2 as
    /// "lower", so LowerLeft = 2 gives 0 and 1. Renumbering breaks the mirroring.
    /// </summary>
    public enum Corner
    {
        UpperLeft = 0,
        UpperRight = 1,
        LowerLeft = 2,
        LowerRight = 3,
    }

    /// <summary>
    /// The direction in which consecutive children run before wrapping: Horizontal fills a row
    /// first, Vertical a column.
    /// </summary>
    public enum Axis
    {
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>
    /// Flexible fits as many cells as the rectangle holds; a fixed count sets one direction and the
    /// child count decides the other.
    /// </summary>
    public enum Constraint
    {
        Flexible = 0,
        FixedColumnCount = 1,
        FixedRowCount = 2,
    }

    [SerializeField] private Corner _startCorner = Corner.UpperLeft;
    [SerializeField] private Axis _startAxis = Axis.Horizontal;
    [SerializeField] private Vector2 _cellSize = new(100f, 100f);
    [SerializeField] private Vector2 _spacing;
    [SerializeField] private Constraint _constraint = Constraint.Flexible;
    [SerializeField] private int _constraintCount = 2;

    public Corner StartCorner
    {
        get => _startCorner;
        set => SetProperty(ref _startCorner, value);
    }

    public Axis StartAxis
    {
        get => _startAxis;
        set => SetProperty(ref _startAxis, value);
    }

    public Vector2 CellSize
    {
        get => _cellSize;
        set => SetProperty(ref _cellSize, value);
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    public Constraint ConstraintMode
    {
        get => _constraint;
        set => SetProperty(ref _constraint, value);
    }

    /// <summary>Columns or rows for the fixed constraints; at least 1.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        // Clamped before it is stored, so 0 or -3 becomes 1 and the count can serve as a divisor.
        set => SetProperty(ref _constraintCount, System.Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        int minColumns, preferredColumns;
        var count = RectChildren.Count;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case Constraint.FixedRowCount:
                // Rounds up to whole columns: 7 children in 3 rows give 2.332, so 3. The small
                // subtraction keeps a quotient that rounding has pushed just above a whole number
                // from adding a column.
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square grid: 10 children have a root of about 3.16, so 4
                // columns. The minimum stays at one column.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }

        // Each column brings one spacing, and the last one is taken off again: 3 columns of 100
        // with spacing 10 need 330 - 10 = 320 plus padding. The -1 reports no opinion on flexible
        // size.
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1f, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = RectChildren.Count;
        int minRows;
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            case Constraint.FixedRowCount:
                minRows = _constraintCount;
                break;
            default:
                var width = RectTransform.Rect.Width;
                // One spacing is added because the last column has no gap after it: a width of 320
                // without padding, cells of 100 and spacing 10 give 330 / 110 = 3 columns. The
                // 0.001 keeps an exact fit from rounding down to 2.
                var columns = System.Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                minRows = (int)MathF.Ceiling(count / (float)columns);
                break;
        }

        var space = Padding.Vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        // Minimum and preferred height are the same, since the row count is already decided here.
        SetLayoutInputForAxis(space, space, -1f, 1);
    }

    public override void SetLayoutHorizontal() => SetCellsAlongAxis(0);

    public override void SetLayoutVertical() => SetCellsAlongAxis(1);

    private void SetCellsAlongAxis(int axis)
    {
        var children = RectChildren;
        var count = children.Count;
        if (axis == 0)
        {
            // sizes are set on the horizontal step, positions on the vertical step, when both are known
            for (var i = 0; i < count; i++)
            {
                var child = children[i];
                // With both anchors on the parent's top left corner, the size delta is the child's
                // whole size and does not follow the parent's.
                child.AnchorMin = new Vector2(0f, 1f);
                child.AnchorMax = new Vector2(0f, 1f);
                child.SizeDelta = _cellSize;
            }

            return;
        }

        var rect = RectTransform.Rect;
        int cellsX, cellsY;
        var constraintCount = System.Math.Max(1, _constraintCount);
        switch (_constraint)
        {
            case Constraint.FixedColumnCount:
                cellsX = constraintCount;
                // Integer division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3 rows.
                cellsY = count > cellsX ? (count + cellsX - 1) / cellsX : 1;
                break;
            case Constraint.FixedRowCount:
                cellsY = constraintCount;
                cellsX = count > cellsY ? (count + cellsY - 1) / cellsY : 1;
                break;
            default:
                // A step of zero or less cannot be divided by, so the line counts as endless; the
                // clamps below bring the count back to the number of children.
                cellsX = _cellSize.X + _spacing.X <= 0f
                    ? int.MaxValue
                    : System.Math.Max(1, (int)MathF.Floor((rect.Width - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                cellsY = _cellSize.Y + _spacing.Y <= 0f
                    ? int.MaxValue
                    : System.Math.Max(1, (int)MathF.Floor((rect.Height - Padding.Vertical + _spacing.Y + 0.001f) / (_cellSize.Y + _spacing.Y)));
                break;
        }

        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (_startAxis == Axis.Horizontal)
        {
            // perMainAxis is where a line wraps, while actualX and actualY count the cells in use.
            // With room for 5 columns and 3 children, actualX is 3, so the alignment works on the
            // filled block. The inner Max(1, ...) keeps the upper bound of Clamp from dropping
            // below 1 when there are no children.
            perMainAxis = cellsX;
            actualX = System.Math.Clamp(cellsX, 1, System.Math.Max(1, count));
            actualY = System.Math.Clamp(cellsY, 1, System.Math.Max(1, (int)MathF.Ceiling(count / (float)perMainAxis)));
        }
        else
        {
            perMainAxis = cellsY;
            actualY = System.Math.Clamp(cellsY, 1, System.Math.Max(1, count));
            actualX = System.Math.Clamp(cellsX, 1, System.Math.Max(1, (int)MathF.Ceiling(count / (float)perMainAxis)));
        }

        // Size of the used block without padding, which is what GetStartOffset is given to align.
        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (var i = 0; i < count; i++)
        {
            int x, y;
            if (_startAxis == Axis.Horizontal)
            {
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }

            // Mirrors the index inside the used block: with 3 columns, x = 0 becomes 2. A
            // part-filled last row therefore leaves its gap on the left.
            if (cornerX == 1)
            {
                x = actualX - 1 - x;
            }

            if (cornerY == 1)
            {
                y = actualY - 1 - y;
            }

            SetChildAlongAxis(children[i], 0, start.X + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }
    }
}
