/*
 * Lays out a list in which a line is a single view, so line queries come down to pool lookups and
 * a position is its own line start. AppendLine puts a view after its predecessor in the pool,
 * PrependLine puts one before the view it displaces, and RecycleLine takes one out and hands it to
 * the pending pool or the repo. Both orientations share this path and differ in the axis they read
 * and the sign of the step.
 */
using System.Numerics;

namespace ZamoUI.RecyclerView.Layout;

/// <summary>One item per line, top to bottom or left to right; the content's cross size sizes every view.</summary>
public sealed class LinearLayoutManager : LayoutManager
{
    private readonly ScrollOrientation _scrollOrientation;

    public LinearLayoutManager(ScrollOrientation scrollOrientation)
    {
        _scrollOrientation = scrollOrientation;
    }

    public override ScrollOrientation Orientation => _scrollOrientation;

    private bool Vertical => _scrollOrientation == ScrollOrientation.Vertical;

    public override ItemViewWrap? FirstOfTailLine => Pool.TailItemView;

    public override ItemViewWrap? FirstOfSecondHeadLine => Pool.Count < 2 ? null : Pool.GetAtIndex(1);

    public override ItemViewWrap? FirstOfSecondTailLine => Pool.Count < 2 ? null : Pool.GetAtIndex(Pool.Count - 2);

    public override int FirstAdapterPositionOfLine(int anyAdapterPositionInLine) => anyAdapterPositionInLine;

    public override (int Items, float Size) AppendLine(int fromAdapterPosition, PendingItemViewsPool? pending)
    {
        var pool = Pool;
        // The logical index for the new view; zero or less means there is no predecessor, so it
        // starts at coordinate 0.
        var i = pool.HeadItemView is { } head ? fromAdapterPosition - head.ItemView.AdapterPosition : 0;
        var coordinate = 0f;
        var sibling = 0;
        if (i > 0)
        {
            var prev = pool.GetAtIndex(i - 1)!;
            var at = prev.RectTransform.AnchoredPosition;
            // Down is negative and right is positive: below a view at -100 that is 40 high, the
            // next one starts at -140.
            coordinate = Vertical ? at.Y - prev.Height : at.X + prev.Width;
            sibling = prev.RectTransform.GetSiblingIndex() + 1;
        }
        else
        {
            i = 0;
        }

        // A pending view that still shows this position keeps its size and binding, and Place
        // records where it stood if it moves.
        var reused = pending?.Pop(Adapter.GetItemType(fromAdapterPosition), fromAdapterPosition);
        var view = reused ?? Fresh(fromAdapterPosition, sibling);
        Place(view, Vertical ? new Vector2(0f, coordinate) : new Vector2(coordinate, 0f), reused is not null);
        pool.Insert(i, view);
        return (1, Vertical ? view.Height : view.Width);
    }

    public override (int Items, float Size) PrependLine(int fromAdapterPosition)
    {
        var pool = Pool;
        var i = pool.HeadItemView is { } head ? fromAdapterPosition - head.ItemView.AdapterPosition : 0;
        float coordinate;
        int sibling;
        if (i > 0)
        {
            var baseView = pool.GetAtIndex(i)!;
            coordinate = Axis(baseView.RectTransform.AnchoredPosition);
            sibling = baseView.RectTransform.GetSiblingIndex();
        }
        else
        {
            i = 0;
            sibling = 0;
            coordinate = pool.HeadItemView is { } headView ? Axis(headView.RectTransform.AnchoredPosition) : 0f;
        }

        // The view has to be bound before it is placed, because its own size decides the
        // coordinate: above a base at -100, a view 40 high goes to -60.
        var view = Fresh(fromAdapterPosition, sibling);
        pool.Insert(i, view);
        Place(view, Vertical ? new Vector2(0f, coordinate + view.Height) : new Vector2(coordinate - view.Width, 0f), false);
        return (1, Vertical ? view.Height : view.Width);
    }

    public override (int Items, float Size) RecycleLine(int fromAdapterPosition, PendingItemViewsPool? pending)
    {
        var view = Pool.RemoveAtAdapterPosition(fromAdapterPosition);
        if (view is null)
        {
            return (0, 0f);
        }

        // Read before the view is handed on, since a full repo destroys it.
        var size = Vertical ? view.Height : view.Width;
        if (pending is not null)
        {
            pending.Prepend(view);
        }
        else
        {
            List.ItemViewsRepo.Put(view);
        }

        return (1, size);
    }

    /// <summary>
    /// No state is held per position, so a data change leaves nothing to rebuild.
    /// </summary>
    public override void OnDataSetChanged()
    {
    }

    public override void OnRefactorAffectedRange(int affectedPositionStart)
    {
    }

    private float Axis(Vector2 v) => Vertical ? v.Y : v.X;

    private ItemViewWrap Fresh(int position, int sibling)
    {
        var view = RequestFor(position);
        var content = Content.Rect;
        if (Vertical)
        {
            // The cross size comes first, so that the layout pass in AttachAndBind settles the
            // length against it.
            SetSize(view, content.Width, view.Height);
        }
        else
        {
            SetSize(view, view.Width, content.Height);
        }

        AttachAndBind(view, position, sibling);
        return view;
    }
}
