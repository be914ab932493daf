/*
 * Answers where held views lie relative to the viewport and the wider recycling window, and
 * reports items that newly came into view. RelativeCorner converts world corners to the scroll
 * rect's own space, where they are compared with the bounds stored at the last layout pass; y
 * grows upward, so a vertical list's head is at the larger y. The recycling code uses the window
 * tests to choose lines to drop or add, and UpdateVisibleItemAppearAnimations runs after a handled
 * scroll or a rebuild.
 */
using System.Numerics;
using Engine.UI;
using ZamoUI.RecyclerView.Animation;

namespace ZamoUI.RecyclerView;

public partial class RecyclerScrollRect
{
    /// <summary>The first view from the head whose far edge is inside the viewport's near edge.</summary>
    public ItemViewWrap? FirstVisibleItemView
    {
        get
        {
            // Relies on the pool running from head to tail. The strict test leaves out a view
            // whose bottom merely touches the viewport's top, and the opposite edge is not
            // checked.
            for (var i = 0; i < ItemViewsPool.Count; i++)
            {
                var view = ItemViewsPool.GetAtIndex(i)!;
                if (IsVertical
                        ? GetRelativeMinY(view.RectTransform) < _viewportBounds.Max.Y
                        : GetRelativeMaxX(view.RectTransform) > _viewportBounds.Min.X)
                {
                    return view;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Searches back from the tail with the edges swapped; null means that no held view passes.
    /// </summary>
    public ItemViewWrap? LastVisibleItemView
    {
        get
        {
            for (var i = ItemViewsPool.Count - 1; i >= 0; i--)
            {
                var view = ItemViewsPool.GetAtIndex(i)!;
                if (IsVertical
                        ? GetRelativeMaxY(view.RectTransform) > _viewportBounds.Min.Y
                        : GetRelativeMinX(view.RectTransform) < _viewportBounds.Max.X)
                {
                    return view;
                }
            }

            return null;
        }
    }

    /// <summary>
    /// Only the near edge has to be inside, so a view longer than the viewport can qualify. With
    /// the viewport's top at 0, a view whose top comes out at 0.0005 still counts.
    /// </summary>
    public ItemViewWrap? FirstCompletelyVisibleItemView
    {
        get
        {
            for (var i = 0; i < ItemViewsPool.Count; i++)
            {
                var view = ItemViewsPool.GetAtIndex(i)!;
                if (IsVertical
                        ? GetRelativeMaxY(view.RectTransform) <= _viewportBounds.Max.Y + Tolerance
                        : GetRelativeMinX(view.RectTransform) >= _viewportBounds.Min.X - Tolerance)
                {
                    return view;
                }
            }

            return null;
        }
    }

    public ItemViewWrap? LastCompletelyVisibleItemView
    {
        get
        {
            for (var i = ItemViewsPool.Count - 1; i >= 0; i--)
            {
                var view = ItemViewsPool.GetAtIndex(i)!;
                if (IsVertical
                        ? GetRelativeMinY(view.RectTransform) >= _viewportBounds.Min.Y - Tolerance
                        : GetRelativeMaxX(view.RectTransform) <= _viewportBounds.Max.X + Tolerance)
                {
                    return view;
                }
            }

            return null;
        }
    }

    /// <summary>The viewport in the scroll rect's own space, as the last layout pass saw it.</summary>
    public Bounds2 ViewportBounds => _viewportBounds;

    /// <summary>The viewport widened by the recycling margins.</summary>
    public Bounds2 RecyclableViewBounds => _recyclableViewBounds;

    // edges computed through world corners land a hair off exact values; "at or inside" must still hold
    private const float Tolerance = 0.001f;

    public float GetRelativeMaxY(RectTransform rect) => RelativeCorner(rect, 2).Y;

    public float GetRelativeMinY(RectTransform rect) => RelativeCorner(rect, 0).Y;

    public float GetRelativeMaxX(RectTransform rect) => RelativeCorner(rect, 2).X;

    public float GetRelativeMinX(RectTransform rect) => RelativeCorner(rect, 0).X;

    /// <summary>
    /// Tests the bottom edge, so a view counts as above only once it has wholly left the window;
    /// touching the border is not enough.
    /// </summary>
    public bool IsAboveRecyclableViewBounds(ItemViewWrap view) =>
        GetRelativeMinY(view.RectTransform) > _recyclableViewBounds.Max.Y;

    public bool IsBelowRecyclableViewBounds(ItemViewWrap view) =>
        GetRelativeMaxY(view.RectTransform) < _recyclableViewBounds.Min.Y;

    public bool IsBeforeRecyclableViewBounds(ItemViewWrap view) =>
        GetRelativeMaxX(view.RectTransform) < _recyclableViewBounds.Min.X;

    public bool IsAfterRecyclableViewBounds(ItemViewWrap view) =>
        GetRelativeMinX(view.RectTransform) > _recyclableViewBounds.Max.X;

    /// <summary>
    /// Tests overlap along the scroll axis only; a view that just touches an edge is outside.
    /// </summary>
    public bool IsInViewport(ItemViewWrap view)
    {
        var rect = view.RectTransform;
        return IsVertical
            ? GetRelativeMaxY(rect) > _viewportBounds.Min.Y && GetRelativeMinY(rect) < _viewportBounds.Max.Y
            : GetRelativeMaxX(rect) > _viewportBounds.Min.X && GetRelativeMinX(rect) < _viewportBounds.Max.X;
    }

    /// <summary>
    /// Corner 0 is the lower left and 2 the upper right. The _corners buffer is shared and
    /// overwritten by every call, so the wanted corner is read out at once.
    /// </summary>
    private Vector3 RelativeCorner(RectTransform rect, int corner)
    {
        rect.GetWorldCorners(_corners);
        return SelfRect.InverseTransformPoint(_corners[corner]);
    }

    /// <summary>
    /// Items are tracked by adapter position, not by view, since views change items. With 3, 4, 5
    /// visible before and 4, 5, 6 now, only 6 is reported; 3 is reported again if it returns. The
    /// two sets then swap roles, which reuses both without allocating.
    /// </summary>
    private void UpdateVisibleItemAppearAnimations(RecyclerItemAppearReason reason)
    {
        var first = FirstVisibleItemView?.ItemView.AdapterPosition ?? 0;
        var last = LastVisibleItemView?.ItemView.AdapterPosition ?? 0;
        _seenAdapterPositions.Clear();
        for (var i = 0; i < ItemViewsPool.Count; i++)
        {
            var view = ItemViewsPool.GetAtIndex(i)!;
            if (!IsInViewport(view))
            {
                continue;
            }

            var position = view.ItemView.AdapterPosition;
            _seenAdapterPositions.Add(position);
            if (!_visibleAdapterPositions.Contains(position))
            {
                LayoutAnimation?.OnItemViewAppear(view, first, last, reason);
            }
        }

        (_visibleAdapterPositions, _seenAdapterPositions) = (_seenAdapterPositions, _visibleAdapterPositions);
    }
}
