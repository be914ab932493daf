using System.Numerics;
using Engine;
using Engine.UI;

namespace ZamoUI.Layout;

/// <summary>
/// A grid that works out its cell size from the space it has: as many columns (rows, for a vertical start axis) of
/// at least the minimum cell as fit, at least <see cref="MinColumns"/> and never fewer than one, stretched to fill.
/// </summary>
public class BetterGridLayoutGroup : GridLayoutGroup
{
    [SerializeField] private bool fixedAspectRatio = true;
    [SerializeField] private float scalingRatio = 0.7f;
    [SerializeField] private int minColumns;
    private Vector2 _minCellSize;
    private bool _minCellFixed;

    public bool FixedAspectRatio
    {
        get => fixedAspectRatio;
        set => fixedAspectRatio = value;
    }

    public float ScalingRatio
    {
        get => scalingRatio;
        set => scalingRatio = value;
    }

    public int MinColumns
    {
        get => minColumns;
        set => minColumns = value;
    }

    public int RealColumnCount { get; set; }

    public int RealRowCount { get; set; }

    /// <summary>The least cell: the template's cell size times the scaling ratio, taken once.</summary>
    public Vector2 MinCellSize
    {
        get
        {
            // templates built in code set the cell size after creation, so it is taken at first use
            if (!_minCellFixed)
            {
                _minCellFixed = true;
                _minCellSize = scalingRatio * CellSize;
            }

            return _minCellSize;
        }
    }

    public override void SetLayoutHorizontal()
    {
        SetCellSize();
        base.SetLayoutHorizontal();
    }

    public override void SetLayoutVertical()
    {
        SetCellSize();
        base.SetLayoutVertical();
    }

    /// <summary>The cell size for a group of the given size; also stores the count along the start axis.</summary>
    public Vector2 ComputeCellSize(Vector2 size)
    {
        var m = MinCellSize;
        var p = Padding;
        var spacing = Spacing;
        if (StartAxis == Axis.Horizontal)
        {
            var n = Count(size.X - p.Left - p.Right, m.X, spacing.X);
            RealColumnCount = n;
            var width = (size.X - p.Left - p.Right - spacing.X * (n - 1)) / n;
            return new Vector2(width, fixedAspectRatio && m.X > 0f ? m.Y / m.X * width : m.Y);
        }
        else
        {
            var n = Count(size.Y - p.Top - p.Bottom, m.Y, spacing.Y);
            RealRowCount = n;
            var height = (size.Y - p.Top - p.Bottom - spacing.Y * (n - 1)) / n;
            return new Vector2(fixedAspectRatio && m.Y > 0f ? height / (m.Y / m.X) : m.X, height);
        }
    }

    private int Count(float space, float cell, float spacing)
    {
        var n = cell + spacing > 0f ? (int)MathF.Floor((space + spacing) / (cell + spacing)) : 1;
        if (minColumns > 0 && n < minColumns)
        {
            n = minColumns;
        }

        // narrower than one cell: one stretched cell rather than a division by zero
        return System.Math.Max(1, n);
    }

    private void SetCellSize()
    {
        var cell = ComputeCellSize(RectTransform.Rect.Size);
        if (cell != CellSize)
        {
            CellSize = cell;
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }
}

/// <summary>A layout element whose preferred width and height are capped; a negative cap is none.</summary>
public class MaxSizeLayoutElement : LayoutElement
{
    [SerializeField] private float maxWidth = -1f;
    [SerializeField] private float maxHeight = -1f;

    public float MaxWidth
    {
        get => maxWidth;
        set
        {
            if (SetPropertyUtility.SetStruct(ref maxWidth, value))
            {
                Dirty();
            }
        }
    }

    public float MaxHeight
    {
        get => maxHeight;
        set
        {
            if (SetPropertyUtility.SetStruct(ref maxHeight, value))
            {
                Dirty();
            }
        }
    }

    public override float PreferredWidth
    {
        get => maxWidth < 0f ? base.PreferredWidth : System.Math.Min(base.PreferredWidth, maxWidth);
        set => base.PreferredWidth = value;
    }

    public override float PreferredHeight
    {
        get => maxHeight < 0f ? base.PreferredHeight : System.Math.Min(base.PreferredHeight, maxHeight);
        set => base.PreferredHeight = value;
    }

    private void Dirty()
    {
        if (IsActive() && Transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }
}
