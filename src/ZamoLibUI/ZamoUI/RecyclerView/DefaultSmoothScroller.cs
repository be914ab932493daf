/*
 * Picks a scroll direction by comparing the target line with the completely visible items, then
 * moves the list one step per update until that line is reached. Targets at lower positions scroll
 * toward the tail, those at higher ones toward the head. The remaining distance is counted in
 * adapter positions, not in units of length.
 */
using ZamoUI.RecyclerView.Layout;

namespace ZamoUI.RecyclerView;

/// <summary>Scrolls until the target line is completely visible: full steps while far, easing out over the last 20 positions.</summary>
public sealed class DefaultSmoothScroller : SmoothScroller
{
    public const float FullStep = 50f;

    public DefaultSmoothScroller(RecyclerScrollRect scrollRect, LayoutManager layoutManager, int adapterPosition)
        : base(scrollRect, layoutManager, adapterPosition)
    {
    }

    /// <summary>The step for a target k positions away: 50·sin(π/2·k/20) below 20, 50 from there.</summary>
    public static float StepFor(int k) => k >= 20 ? FullStep : FullStep * MathF.Sin(MathF.PI * (0.5f + 0.5f * (20 - k) / 20f));

    /// <summary>
    /// Null means nothing to scroll: the target line is already within the completely visible
    /// range, or no item is completely visible to measure from.
    /// </summary>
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

        // Compares line starts, not items: if the last visible item is 7 and its line starts at 6,
        // a target of 6 counts as visible.
        var lastLine = LayoutManager.FirstAdapterPositionOfLine(last.ItemView.AdapterPosition);
        return lastLine >= linePositionStart ? null : ScrollDirection.ToHead;
    }

    protected override bool OnUpdateScrollToTail(int toLinePositionStart)
    {
        var v = ScrollRect.FirstCompletelyVisibleItemView;
        // Without a completely visible item there is no distance to work with, so scrolling ends.
        if (v is null)
        {
            Stop();
            return true;
        }

        // Ten positions left give a step of about 35.4, one left about 3.9, and at 0 the step is
        // practically nothing.
        var k = v.ItemView.AdapterPosition - toLinePositionStart;
        var done = k <= 0;
        ScrollRect.ScrollToTailBy(StepFor(k));
        return done;
    }

    protected override bool OnUpdateScrollToHead(int toLinePositionStart)
    {
        var v = ScrollRect.LastCompletelyVisibleItemView;
        if (v is null)
        {
            Stop();
            return true;
        }

        var line = LayoutManager.FirstAdapterPositionOfLine(v.ItemView.AdapterPosition);
        var k = toLinePositionStart - line;
        // Judged from the state before this step, so the arrival is reported by the update after
        // the one that reached the line.
        var done = line >= toLinePositionStart;
        ScrollRect.ScrollToHeadBy(StepFor(k));
        return done;
    }
}
