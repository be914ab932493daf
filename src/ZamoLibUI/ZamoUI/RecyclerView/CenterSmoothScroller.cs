using ZamoUI.RecyclerView.Layout;

namespace ZamoUI.RecyclerView;

/// <summary>Scrolls until the target line's first item is centred, slowing down over the last 50 units.</summary>
public sealed class CenterSmoothScroller : SmoothScroller
{
    public const float FullStep = 50f;

    public CenterSmoothScroller(RecyclerScrollRect scrollRect, LayoutManager layoutManager, int adapterPosition)
        : base(scrollRect, layoutManager, adapterPosition)
    {
    }

    /// <summary>The view's centre along the scroll axis, in the scroll rect's own space.</summary>
    public float CenterPositionOfView(ItemViewWrap itemView)
    {
        ArgumentNullException.ThrowIfNull(itemView);
        var rect = itemView.RectTransform;
        return IsVertical
            ? ScrollRect.GetRelativeMaxY(rect) - itemView.Height / 2f
            : ScrollRect.GetRelativeMinX(rect) + itemView.Width / 2f;
    }

    public float CenterPositionOfScrollRect()
    {
        var rect = ScrollRect.SelfRect;
        var size = rect.Rect.Size;
        return IsVertical ? size.Y * (0.5f - rect.Pivot.Y) : size.X * (0.5f - rect.Pivot.X);
    }

    /// <summary>
    /// The step for a view a units from the centre, with d half the viewport: 50 from 50 units on, else
    /// 50·sin(π/2·a/d), never more than a so a short viewport does not carry the target past the centre.
    /// </summary>
    public static float StepFor(float a, float d)
    {
        if (a >= FullStep)
        {
            return FullStep;
        }

        var step = d > 0f ? FullStep * MathF.Sin(MathF.PI * (0.5f + 0.5f * (d - a) / d)) : a;
        return MathF.Min(step, a);
    }

    protected override ScrollDirection? ComputeScrollDirection(int linePositionStart)
    {
        var first = ScrollRect.FirstCompletelyVisibleItemView;
        var last = ScrollRect.LastCompletelyVisibleItemView;
        if (first is null || last is null)
        {
            return null;
        }

        if (linePositionStart < first.ItemView.AdapterPosition)
        {
            return ScrollDirection.ToTail;
        }

        if (LayoutManager.FirstAdapterPositionOfLine(last.ItemView.AdapterPosition) < linePositionStart)
        {
            return ScrollDirection.ToHead;
        }

        var v = ScrollRect.ItemViewsPool.GetAtAdapterPosition(linePositionStart);
        if (v is null)
        {
            return null;
        }

        var c = CenterPositionOfView(v) - CenterPositionOfScrollRect();
        return IsVertical
            ? c > 0f ? ScrollDirection.ToTail : ScrollDirection.ToHead
            : c < 0f ? ScrollDirection.ToTail : ScrollDirection.ToHead;
    }

    protected override bool OnUpdateScrollToTail(int toLinePositionStart) => Step(toLinePositionStart, toTail: true);

    protected override bool OnUpdateScrollToHead(int toLinePositionStart) => Step(toLinePositionStart, toTail: false);

    private bool Step(int toLine, bool toTail)
    {
        var step = FullStep;
        if (ScrollRect.ItemViewsPool.GetAtAdapterPosition(toLine) is { } v)
        {
            var a = MathF.Abs(CenterPositionOfView(v) - CenterPositionOfScrollRect());
            if (a < 1f)
            {
                return true;
            }

            var size = ScrollRect.SelfRect.Rect.Size;
            step = StepFor(a, (IsVertical ? size.Y : size.X) / 2f);
        }

        if (toTail)
        {
            ScrollRect.ScrollToTailBy(step);
        }
        else
        {
            ScrollRect.ScrollToHeadBy(step);
        }

        return false;
    }
}
