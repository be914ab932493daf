/*
 * Lays out a vertical list in lines of equal-width cells. The span cache says which cells a
 * position takes and so where lines start and end; AppendLine and PrependLine walk positions up to
 * such a border, take views from the pending pool or the list, place them and insert them into the
 * shared item pool. RecycleLine does the reverse. The cache has to be rebuilt through
 * OnDataSetChanged or OnRefactorAffectedRange after the item count changes and before a line is
 * laid out, since a position outside it throws.
 */
using System.Numerics;

namespace ZamoUI.RecyclerView.Layout;

/// <summary>
/// A vertical grid: each line holds up to the span count of cells, an item taking one or more cells; a grid offset
/// lets a view reach beyond its cells (or leave a gap when negative).
/// </summary>
public sealed class GridLayoutManager : LayoutManager
{
    private readonly int _spanCount;
    private ISpanSizeLookup? _spanSizeLookup;
    private SpanSizeLookupCache _spanSizeLookupCache;

    public GridLayoutManager(int spanCount)
    {
        // no cells would divide the content's width by zero
        _spanCount = Math.Max(1, spanCount);
        // This cache is still empty, so span queries throw until the first rebuild; without a
        // lookup an item takes one cell.
        _spanSizeLookupCache = new SpanSizeLookupCache(_spanCount, null);
    }

    /// <summary>
    /// The answer is not clamped, so it has to lie between 1 and the span count for the cells to
    /// stay inside the grid.
    /// </summary>
    public interface ISpanSizeLookup
    {
        int GetSpanSize(int position);
    }

    /// <summary>
    /// A positive X widens the view by X on both sides; a positive Y lifts it Y above the line's
    /// top and takes 2Y off the height it adds to the line.
    /// </summary>
    public interface IGridOffsetLookup
    {
        (float X, float Y) GetGridOffset(int position);
    }

    /// <summary>Setting it empties the cache: rebuild the list (a data-set change) before it lays out again.</summary>
    public ISpanSizeLookup? SpanSizeLookup
    {
        get => _spanSizeLookup;
        set
        {
            _spanSizeLookup = value;
            _spanSizeLookupCache = new SpanSizeLookupCache(_spanCount, value);
        }
    }

    public IGridOffsetLookup? GridOffsetLookup { get; set; }

    public SpanSizeLookupCache SpanCache => _spanSizeLookupCache;

    public override ScrollOrientation Orientation => ScrollOrientation.Vertical;

    public override ItemViewWrap? FirstOfTailLine =>
        Pool.TailItemView is { } tail ? FirstOfLine(tail.ItemView.AdapterPosition) : null;

    /// <summary>
    /// The position just before the tail line's start belongs to the line above, so its line is
    /// looked up; position 0 has no line above it.
    /// </summary>
    public override ItemViewWrap? FirstOfSecondTailLine =>
        FirstOfTailLine is { } first && first.ItemView.AdapterPosition != 0
            ? FirstOfLine(first.ItemView.AdapterPosition - 1)
            : null;

    public override ItemViewWrap? FirstOfSecondHeadLine
    {
        get
        {
            var pool = Pool;
            var n = Math.Min(_spanCount, pool.Count);
            // Looks from the head for the view that ends in the last column; the position after it
            // starts the second line. The result is null when no scanned view ends there or the
            // next position is not shown.
            for (var i = 0; i < n; i++)
            {
                var view = pool.GetAtIndex(i)!;
                var position = view.ItemView.AdapterPosition;
                if (_spanSizeLookupCache.GetSpanInfo(position).Last == _spanCount - 1)
                {
                    return pool.GetAtAdapterPosition(position + 1);
                }
            }

            return null;
        }
    }

    public bool IsFirstOneOfLine(int position) => _spanSizeLookupCache.GetSpanInfo(position).First == 0;

    /// <summary>
    /// The cache's last position ends its line even when cells stay free; testing it first also
    /// keeps position + 1 inside the cache.
    /// </summary>
    public bool IsLastOneOfLine(int position) =>
        position + 1 == _spanSizeLookupCache.Count || _spanSizeLookupCache.GetSpanInfo(position + 1).First == 0;

    /// <summary>The shown view at the start of the position's line, or null.</summary>
    public ItemViewWrap? FirstOfLine(int anyAdapterPositionInLine)
    {
        for (var j = 0; j < _spanCount && anyAdapterPositionInLine - j >= 0; j++)
        {
            var p = anyAdapterPositionInLine - j;
            if (_spanSizeLookupCache.GetSpanInfo(p).First == 0)
            {
                return Pool.GetAtAdapterPosition(p);
            }
        }

        return null;
    }

    public override int FirstAdapterPositionOfLine(int anyAdapterPositionInLine)
    {
        var any = anyAdapterPositionInLine;
        // Count itself has no span info, so the search goes back to the nearest item ending in the
        // last column. With 3 columns and 5 one-cell items, position 2 does, so the answer is 3;
        // with 6 items it is 6, a new line.
        if (any == _spanSizeLookupCache.Count)
        {
            // the line a new item at the end would join
            for (var i = 0; i < any && i < _spanCount; i++)
            {
                if (_spanSizeLookupCache.GetSpanInfo(any - i - 1).Last == _spanCount - 1)
                {
                    return any - i;
                }
            }

            return 0;
        }

        for (var j = 0; j < _spanCount && any - j >= 0; j++)
        {
            if (_spanSizeLookupCache.GetSpanInfo(any - j).First == 0)
            {
                return any - j;
            }
        }

        return 0;
    }

    public override (int Items, float Size) AppendLine(int fromAdapterPosition, PendingItemViewsPool? pending)
    {
        var pool = Pool;
        // The logical index for the line's first view; zero or less means there is no view to
        // continue from, and the line starts at the content's top.
        var i = pool.HeadItemView is { } head ? fromAdapterPosition - head.ItemView.AdapterPosition : 0;
        var lineTop = 0f;
        var siblingBase = 0;
        if (i > 0)
        {
            var prev = pool.GetAtIndex(i - 1)!;
            var (_, prevOy) = Offset(prev.ItemView.AdapterPosition);
            lineTop = prev.RectTransform.AnchoredPosition.Y - prevOy - prev.LineHeight;
            siblingBase = prev.RectTransform.GetSiblingIndex() + 1;
        }
        else
        {
            i = 0;
        }

        var cellWidth = CellWidth;
        var count = Adapter.ItemsCount;
        var k = 0;
        var lineHeight = 0f;
        for (var p = fromAdapterPosition; p < count; p++)
        {
            var (s, _) = _spanSizeLookupCache.GetSpanInfo(p);
            var (ox, oy) = Offset(p);
            var reused = pending?.Pop(Adapter.GetItemType(p), p);
            // A view from the pending pool already shows this position, so it is neither bound nor
            // resized again; a fresh one is attached behind its left neighbour.
            var view = reused ?? Fresh(p, siblingBase + k, cellWidth);
            Place(view, new Vector2(cellWidth * s - ox, lineTop + oy), reused is not null);
            pool.Insert(i + k, view);
            lineHeight = MathF.Max(lineHeight, view.Height - 2f * oy);
            k++;
            if (IsLastOneOfLine(p))
            {
                break;
            }
        }

        // The height is known once the whole line is in, and the next AppendLine reads it from the
        // line's last view.
        SetLineHeight(i, k, lineHeight);
        return (k, lineHeight);
    }

    public override (int Items, float Size) PrependLine(int fromAdapterPosition)
    {
        var pool = Pool;
        var i = pool.HeadItemView is { } head ? fromAdapterPosition - head.ItemView.AdapterPosition : 0;
        float baseY;
        int sibling;
        if (i > 0)
        {
            var baseView = pool.GetAtIndex(i)!;
            // The top of the line that the new one will stand on, with the view's own offset
            // removed.
            baseY = baseView.RectTransform.AnchoredPosition.Y - Offset(baseView.ItemView.AdapterPosition).Y;
            sibling = baseView.RectTransform.GetSiblingIndex();
        }
        else
        {
            i = 0;
            sibling = 0;
            baseY = pool.HeadItemView is { } headView
                ? headView.RectTransform.AnchoredPosition.Y - Offset(headView.ItemView.AdapterPosition).Y
                : 0f;
        }

        var cellWidth = CellWidth;
        var k = 0;
        var lineHeight = 0f;
        for (var p = fromAdapterPosition; p >= 0; p--)
        {
            var (s, _) = _spanSizeLookupCache.GetSpanInfo(p);
            var (ox, oy) = Offset(p);
            var view = Fresh(p, sibling, cellWidth);
            // Positions run downwards while the index stays the same, so a later insertion pushes
            // the earlier ones right and the line ends up in ascending order.
            pool.Insert(i, view);
            Place(view, new Vector2(cellWidth * s - ox, baseY + oy), false);
            lineHeight = MathF.Max(lineHeight, view.Height - 2f * oy);
            k++;
            if (IsFirstOneOfLine(p))
            {
                break;
            }
        }

        // The views were placed with their tops on the lower line's top, as the line height was
        // not yet known. Now they move up by it: with a base of -100 and heights 40 and 60, both
        // tops go to -40.
        for (var j = 0; j < k; j++)
        {
            var view = pool.GetAtIndex(i + j)!;
            var at = view.RectTransform.AnchoredPosition;
            view.RectTransform.AnchoredPosition = new Vector2(at.X, at.Y + lineHeight);
            view.LineHeight = lineHeight;
        }

        return (k, lineHeight);
    }

    public override (int Items, float Size) RecycleLine(int fromAdapterPosition, PendingItemViewsPool? pending)
    {
        var pool = Pool;
        if (pool.TailItemView is not { } tail || tail.ItemView.AdapterPosition < fromAdapterPosition)
        {
            return (0, 0f);
        }

        var t = tail.ItemView.AdapterPosition;
        var k = 0;
        var lineHeight = 0f;
        // Measures before anything is removed, because a full repo destroys the views it is given;
        // it stops at the line's end or the last shown view.
        for (var p = fromAdapterPosition; ; p++)
        {
            var view = pool.GetAtAdapterPosition(p);
            if (view is null)
            {
                break;
            }

            lineHeight = MathF.Max(lineHeight, view.Height - 2f * Offset(p).Y);
            k++;
            if (IsLastOneOfLine(p) || p + 1 > t)
            {
                break;
            }
        }

        // Goes from the back so that the lower indices stay valid: removing position 3 first would
        // move 4 into its slot, and the lookup for 4 would then find 5. It also leaves the line in
        // ascending order in the pending pool.
        for (var j = k - 1; j >= 0; j--)
        {
            var view = pool.RemoveAtAdapterPosition(fromAdapterPosition + j)!;
            if (pending is not null)
            {
                pending.Prepend(view);
            }
            else
            {
                List.ItemViewsRepo.Put(view);
            }
        }

        return (k, lineHeight);
    }

    public override void OnDataSetChanged() => _spanSizeLookupCache.Rebuild(0, Adapter.ItemsCount);

    /// <summary>
    /// Spans before the start are kept, so their sizes must not have changed.
    /// </summary>
    public override void OnRefactorAffectedRange(int affectedPositionStart) =>
        _spanSizeLookupCache.Rebuild(affectedPositionStart, Adapter.ItemsCount);

    private float CellWidth => Content.Rect.Width / _spanCount;

    private (float X, float Y) Offset(int position) => GridOffsetLookup?.GetGridOffset(position) ?? (0f, 0f);

    private void SetLineHeight(int index, int count, float lineHeight)
    {
        for (var j = 0; j < count; j++)
        {
            Pool.GetAtIndex(index + j)!.LineHeight = lineHeight;
        }
    }

    private ItemViewWrap Fresh(int position, int sibling, float cellWidth)
    {
        var (s, e) = _spanSizeLookupCache.GetSpanInfo(position);
        var (ox, _) = Offset(position);
        var view = RequestFor(position);
        // The width is set before binding so that wrapping text is measured against it. With cells
        // 100 wide, a view on cells 1 to 2 with X offset 5 is 210 wide and is placed at 95.
        SetSize(view, 2f * ox + cellWidth * (e - s + 1), view.Height);
        AttachAndBind(view, position, sibling);
        return view;
    }
}
