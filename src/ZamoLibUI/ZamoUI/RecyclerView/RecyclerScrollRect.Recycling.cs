/*
 * Keeps the held lines of a recycling list in step with scrolling, jumps and data changes. While
 * scrolling, one of four direction methods drops lines at the end being left, adds lines at the
 * other, and moves views and content by opposite amounts so that nothing jumps on screen; it
 * returns the content's shift for the drag origin. Data changes go through RefactorAffectedRange:
 * RecycleAfter moves lines into a pending pool, a callback renumbers them, ReAddAfter lays lines
 * out again and ParkLeftovers gives the rest to the repo. The edge tests read bounds stored by
 * UpdateViewBounds, so it has to run before lines are built.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;

namespace ZamoUI.RecyclerView;

public partial class RecyclerScrollRect
{
    /// <summary>Vertical, content moved up: fills the tail, drops head lines, shifts everything back.</summary>
    private Vector2 RecycleTopToBottom()
    {
        var manager = _layoutManager!;
        var count = _viewAdapter!.ItemsCount;
        if (TailAdapterPosition >= count - 1)
        {
            return Vector2.Zero;
        }

        // Writing the content's position below can raise the scroll listener again; the flag makes
        // OnScroll return zero until both ends are consistent.
        _recycling = true;
        var removed = 0f;
        // The test is on the second line, so the head line goes only when the one after it is also
        // wholly outside; one spare line stays beyond the window.
        while (manager.FirstOfSecondHeadLine is { } second && IsAboveRecyclableViewBounds(second))
        {
            removed += manager.RecycleLine(HeadAdapterPosition, null).Size;
        }

        var added = AppendFrom(TailAdapterPosition + 1, null);
        if (removed > 0f)
        {
            // The remaining views move up by what was dropped and the content down by the same.
            // With 120 removed, a view at y −120 goes to 0 while the content's y drops by 120, so
            // its place on screen is unchanged.
            ShiftViews(new Vector2(0f, removed));
            ContentRect.AnchoredPosition += new Vector2(0f, -removed);
        }

        GrowContent(added - removed);
        _recycling = false;
        return new Vector2(0f, -removed);
    }

    /// <summary>Vertical, content moved down: fills the head, drops tail lines, shifts everything back.</summary>
    private Vector2 RecycleBottomToTop()
    {
        var manager = _layoutManager!;
        if (HeadAdapterPosition <= 0)
        {
            return Vector2.Zero;
        }

        _recycling = true;
        var removed = DropTailLines(manager);
        var added = PrependBefore(HeadAdapterPosition - 1);
        // Lines added before the head push the rest down by their size, and the content rises by
        // as much to cancel it. Lines dropped at the tail need no shift, as they only shorten the
        // far end.
        ShiftViews(new Vector2(0f, -added));
        ContentRect.AnchoredPosition += new Vector2(0f, added);
        GrowContent(added - removed);
        _recycling = false;
        return new Vector2(0f, added);
    }

    /// <summary>Horizontal, content moved left: fills the tail at the right, drops head lines at the left.</summary>
    private Vector2 RecycleLeftToRight()
    {
        var manager = _layoutManager!;
        var count = _viewAdapter!.ItemsCount;
        if (TailAdapterPosition >= count - 1)
        {
            return Vector2.Zero;
        }

        _recycling = true;
        var removed = 0f;
        while (manager.FirstOfSecondHeadLine is { } second && IsBeforeRecyclableViewBounds(second))
        {
            removed += manager.RecycleLine(HeadAdapterPosition, null).Size;
        }

        var added = AppendFrom(TailAdapterPosition + 1, null);
        if (removed > 0f)
        {
            // The signs are reversed against the vertical case because x grows towards the tail
            // while y falls towards it.
            ShiftViews(new Vector2(-removed, 0f));
            ContentRect.AnchoredPosition += new Vector2(removed, 0f);
        }

        GrowContent(added - removed);
        _recycling = false;
        return new Vector2(removed, 0f);
    }

    /// <summary>Horizontal, content moved right: fills the head at the left, drops tail lines at the right.</summary>
    private Vector2 RecycleRightToLeft()
    {
        var manager = _layoutManager!;
        if (HeadAdapterPosition <= 0)
        {
            return Vector2.Zero;
        }

        _recycling = true;
        var removed = DropTailLines(manager);
        var added = PrependBefore(HeadAdapterPosition - 1);
        ShiftViews(new Vector2(added, 0f));
        ContentRect.AnchoredPosition += new Vector2(-added, 0f);
        GrowContent(added - removed);
        _recycling = false;
        return new Vector2(-added, 0f);
    }

    private float DropTailLines(Layout.LayoutManager manager)
    {
        var removed = 0f;
        while (manager.FirstOfSecondTailLine is { } second && IsBeyondFarEdge(second) &&
               manager.FirstOfTailLine is { } tailLine)
        {
            removed += manager.RecycleLine(tailLine.ItemView.AdapterPosition, null).Size;
        }

        return removed;
    }

    /// <summary>Adds lines from the position until one lies wholly beyond the window's far edge.</summary>
    private float AppendFrom(int position, PendingItemViewsPool? pending)
    {
        var manager = _layoutManager!;
        var count = _viewAdapter!.ItemsCount;
        var added = 0f;
        for (var p = position; p < count;)
        {
            var (n, size) = manager.AppendLine(p, pending);
            added += size;
            // A line that reports no items would leave p standing still, so it ends the loop.
            // Otherwise the view at p is tested after placing, which keeps the first line beyond
            // the window as the spare.
            if (n <= 0 || IsBeyondFarEdge(ItemViewsPool.GetAtAdapterPosition(p)))
            {
                break;
            }

            p += n;
        }

        return added;
    }

    /// <summary>Adds lines ending at the position, going back, until one lies wholly beyond the near edge.</summary>
    private float PrependBefore(int position)
    {
        var manager = _layoutManager!;
        var added = 0f;
        for (var p = position; p >= 0;)
        {
            var (n, size) = manager.PrependLine(p);
            added += size;
            if (n <= 0 || IsBeyondNearEdge(ItemViewsPool.GetAtAdapterPosition(p)))
            {
                break;
            }

            // Here p is a line's last position: after a line of 3 ending at 8, the next one ends
            // at 5.
            p -= n;
        }

        return added;
    }

    private void ShiftViews(Vector2 by)
    {
        for (var i = 0; i < ItemViewsPool.Count; i++)
        {
            var rect = ItemViewsPool.GetAtIndex(i)!.RectTransform;
            // a slide still running would put the view back where it was
            if (LayoutAnimation is not null && Tweens.IsTweening(rect))
            {
                Tweens.Kill(rect, complete: true);
            }

            rect.AnchoredPosition += by;
        }
    }

    /// <summary>
    /// Changes the content's length along the scroll axis only; a negative amount shrinks it.
    /// </summary>
    private void GrowContent(float by)
    {
        if (by == 0f)
        {
            return;
        }

        var content = ContentRect;
        content.SizeDelta = IsVertical
            ? content.SizeDelta with { Y = content.SizeDelta.Y + by }
            : content.SizeDelta with { X = content.SizeDelta.X + by };
    }

    /// <summary>Takes every line from the position's line to the tail out, into the pending pool in position order.</summary>
    private (int LineStart, float Removed) RecycleAfter(int affectedPositionStart, PendingItemViewsPool pending)
    {
        var manager = _layoutManager!;
        var lineStart = manager.FirstAdapterPositionOfLine(affectedPositionStart);
        var removed = 0f;
        var a = TailAdapterPosition;
        while (a >= 0)
        {
            var s = manager.FirstAdapterPositionOfLine(a);
            if (s < lineStart)
            {
                break;
            }

            removed += manager.RecycleLine(s, pending).Size;
            a = s - 1;
            if (s <= 0)
            {
                break;
            }
        }

        return (lineStart, removed);
    }

    private float ReAddAfter(int affectedPositionStart, PendingItemViewsPool pending)
    {
        var count = _viewAdapter!.ItemsCount;
        if (count == 0)
        {
            return 0f;
        }

        // The line start is looked up again because the change may have regrouped the items, and
        // the clamp keeps the lookup on an existing item.
        var p = _layoutManager!.FirstAdapterPositionOfLine(Math.Min(affectedPositionStart, count - 1));
        return AppendFrom(p, pending);
    }

    /// <summary>
    /// Views the new layout did not take back go to the repo, where RequestItemView can find them
    /// by type.
    /// </summary>
    private void ParkLeftovers(PendingItemViewsPool pending)
    {
        for (var i = 0; i < pending.Count; i++)
        {
            ItemViewsRepo.Put(pending[i]);
        }

        pending.Clear();
    }

    /// <summary>Jumps so the position's line starts at the viewport's head edge.</summary>
    public void ScrollToPosition(int adapterPosition)
    {
        if (adapterPosition < 0 || !_initialized || _viewAdapter is null || _layoutManager is null ||
            adapterPosition >= _viewAdapter.ItemsCount)
        {
            return;
        }

        var pending = new PendingItemViewsPool();
        var (_, removed) = RecycleAfter(Math.Max(0, HeadAdapterPosition), pending);
        var added = ReAddAfter(adapterPosition, pending);
        ParkLeftovers(pending);
        for (var i = 0; i < ItemViewsPool.Count; i++)
        {
            // A jump must not animate, so the old places are forgotten before a later data change
            // could slide views from them.
            ItemViewsPool.GetAtIndex(i)!.PreAnchoredPosition = null;
        }

        GrowContent(added - removed);
        var content = ContentRect;
        content.AnchoredPosition = Vector2.Zero;
        _prevAnchoredPos = Vector2.Zero;
        // The target's line now starts the content, which sits at zero. Filling the lines before
        // it moves the content by their size, and that shift becomes the new drag origin; it is
        // zero when the target's line is the list's first.
        ContentStartPosition = IsVertical ? RecycleBottomToTop() : RecycleRightToLeft();
        _prevAnchoredPos = content.AnchoredPosition;
    }

    /// <summary>Lays out again from the affected position after a change; moved views slide from their old place.</summary>
    private void RefactorAffectedRange(int affectedPositionStart, Action<PendingItemViewsPool> correction)
    {
        var pending = new PendingItemViewsPool();
        var (lineStart, removed) = RecycleAfter(affectedPositionStart, pending);
        // The callback has to run between taking out and adding: it renumbers the pending views to
        // their new positions, so that the re-add can match them to the right items.
        correction(pending);
        var added = ReAddAfter(lineStart, pending);
        ParkLeftovers(pending);
        for (var i = 0; i < ItemViewsPool.Count; i++)
        {
            var view = ItemViewsPool.GetAtIndex(i)!;
            if (view.ItemView.AdapterPosition < affectedPositionStart || view.PreAnchoredPosition is not { } pre)
            {
                continue;
            }

            LayoutAnimation?.OnItemViewMove(view, pre);
            view.PreAnchoredPosition = null;
        }

        GrowContent(added - removed);
    }

    private void OnDataSetChanged()
    {
        StopScroll();
        Reload();
    }

    private void OnItemChanged(int position) => OnItemRangeChanged(position, 1);

    private void OnItemInserted(int position) => OnItemRangeInserted(position, 1);

    private void OnItemRemoved(int position) => OnItemRangeRemoved(position, 1);

    private void OnItemRangeChanged(int positionStart, int itemCount)
    {
        if (!_initialized || _layoutManager is null)
        {
            return;
        }

        _smoothScroller?.Stop();
        var end = positionStart + itemCount;
        // Only held lines need work: with 10 to 20 held, a change of 5 to 7 has end 8, fails 10 <
        // 8, and just informs the layout manager.
        if (ItemViewsPool.Count > 0 && HeadAdapterPosition < end && TailAdapterPosition >= positionStart)
        {
            var a = _layoutManager.FirstAdapterPositionOfLine(Math.Max(HeadAdapterPosition, positionStart));
            RefactorAffectedRange(a, pending =>
            {
                for (var i = 0; i < pending.Count; i++)
                {
                    var p = pending[i].ItemView.AdapterPosition;
                    if (p >= a && p < end)
                    {
                        // −1 matches no position, so the view is no longer taken as already
                        // showing its item. As a is a line start, earlier items of that line are
                        // marked too.
                        pending[i].ItemView.AdapterPosition = -1;
                    }
                }

                _layoutManager.OnRefactorAffectedRange(positionStart);
            });
        }
        else
        {
            _layoutManager.OnRefactorAffectedRange(positionStart);
        }
    }

    private void OnItemRangeInserted(int positionStart, int itemCount)
    {
        if (!_initialized || _layoutManager is null)
        {
            return;
        }

        _smoothScroller?.Stop();
        // Position tail + 1 still counts as touching the held lines, so that a list shorter than
        // the window, or an empty one with tail −1, takes the new items in.
        if (positionStart > TailAdapterPosition + 1)
        {
            _layoutManager.OnRefactorAffectedRange(positionStart);
            return;
        }

        // An insertion before the head is handled from the head. With 10 to 20 held and 2 items
        // inserted at 3, the views become 12 to 22, and positions 10 and 11 are filled with the
        // items that were 8 and 9. The adapter must already count the new items, since the re-add
        // reads ItemsCount.
        var a = Math.Max(HeadAdapterPosition, positionStart);
        RefactorAffectedRange(a, pending =>
        {
            for (var i = 0; i < pending.Count; i++)
            {
                var view = pending[i].ItemView;
                if (view.AdapterPosition >= a)
                {
                    view.AdapterPosition += itemCount;
                }
            }

            _layoutManager.OnRefactorAffectedRange(positionStart);
        });
    }

    private void OnItemRangeRemoved(int positionStart, int itemCount)
    {
        if (!_initialized || _layoutManager is null)
        {
            return;
        }

        _smoothScroller?.Stop();
        if (positionStart > TailAdapterPosition)
        {
            _layoutManager.OnRefactorAffectedRange(positionStart);
            return;
        }

        var a = Math.Max(HeadAdapterPosition, positionStart);
        RefactorAffectedRange(a, pending =>
        {
            for (var i = 0; i < pending.Count; i++)
            {
                var view = pending[i].ItemView;
                if (view.AdapterPosition < a)
                {
                    continue;
                }

                // With 10 to 20 held, removing 2 at 12 marks 12 and 13 and turns 14 into 12.
                // Removing 2 at 3 marks 10 and 11, whose items are now at 8 and 9 ahead of the
                // head, and turns 12 into 10.
                view.AdapterPosition = view.AdapterPosition < a + itemCount ? -1 : view.AdapterPosition - itemCount;
            }

            _layoutManager.OnRefactorAffectedRange(positionStart);
        });
    }

    /// <summary>
    /// Returns whether the viewport's world corners changed, so moving the list counts as well as
    /// resizing it. The old corners are copied out first because GetWorldCorners overwrites the
    /// array.
    /// </summary>
    private bool UpdateViewBounds()
    {
        var before0 = _viewBoundCorners[0];
        var before2 = _viewBoundCorners[2];
        ViewRect.GetWorldCorners(_viewBoundCorners);
        var self = SelfRect;
        var c0 = self.InverseTransformPoint(_viewBoundCorners[0]);
        var c2 = self.InverseTransformPoint(_viewBoundCorners[2]);
        _viewportBounds = new Bounds2(new Vector2(c0.X, c0.Y), new Vector2(c2.X, c2.Y));
        // A viewport 500 high gives a margin of 100 above and below, so the window is 700 high.
        var mx = RecyclingThreshold * (c2.X - c0.X);
        var my = RecyclingThreshold * (c2.Y - c0.Y);
        _recyclableViewBounds = new Bounds2(new Vector2(c0.X - mx, c0.Y - my), new Vector2(c2.X + mx, c2.Y + my));
        return !ZamoUtils.Extend.VectorEquals(before0, _viewBoundCorners[0]) ||
               !ZamoUtils.Extend.VectorEquals(before2, _viewBoundCorners[2]);
    }
}
