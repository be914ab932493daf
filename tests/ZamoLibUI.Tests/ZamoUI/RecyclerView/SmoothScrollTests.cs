/*
 * Checks the step sizes of the two smooth scrollers as plain functions, then runs whole scrolls
 * frame by frame. A running scroll takes over the movement type, inertia and manual axes of the
 * list, and has to give them back whether it arrives or is stopped.
 */
using Engine;
using Engine.UI;
using ZamoUI.RecyclerView;
using ScrollMode = ZamoUI.RecyclerView.RecyclerView.ScrollMode;

namespace ZamoLibUI.Tests.ZamoUI.RecyclerView;

public sealed class SmoothScrollTests
{
    /// <summary>
    /// The values fit 50 * sin(k / 20 * 90°), held at 50 from k = 20 up: k = 10 gives 50 * sin(45°)
    /// = 35.36.
    /// </summary>
    [Theory]
    [InlineData(25, 50f)]
    [InlineData(20, 50f)]
    [InlineData(19, 49.85f)]
    [InlineData(10, 35.36f)]
    [InlineData(2, 7.82f)]
    [InlineData(1, 3.92f)]
    public void The_default_step_eases_out_over_the_last_twenty_positions(int k, float step) =>
        Assert.Equal(step, DefaultSmoothScroller.StepFor(k), 2);

    /// <summary>
    /// A step larger than the remaining distance would carry the row past the centre.
    /// </summary>
    [Theory]
    [InlineData(30f, 250f)]
    [InlineData(30f, 20f)]
    [InlineData(5f, 10f)]
    [InlineData(0.5f, 300f)]
    public void A_centre_step_never_passes_the_centre(float remaining, float halfViewport) =>
        Assert.InRange(CenterSmoothScroller.StepFor(remaining, halfViewport), 0f, remaining);

    [Theory]
    [InlineData(60, ScrollMode.Default)]
    [InlineData(40, ScrollMode.Center)]
    public void A_smooth_scroll_reaches_its_target_while_the_game_is_paused_and_puts_the_settings_back(int target, ScrollMode mode)
    {
        using var list = new ListFixture();
        list.ScrollRect.Movement = ScrollRect.MovementType.Elastic;
        list.ScrollRect.Inertia = true;
        // The time scale is global, so the finally block restores it even when a check fails;
        // otherwise later tests would run with time stopped.
        Time.TimeScale = 0f;
        try
        {
            list.ScrollRect.SmoothScrollToPosition(target, mode);
            Assert.Equal(ScrollRect.MovementType.Clamped, list.ScrollRect.Movement);
            Assert.False(list.ScrollRect.Vertical);
            list.Host.RunUntil(() => list.ScrollRect.SmoothScroller is not { IsScrolling: true }, maxFrames: 600);
        }
        finally
        {
            Time.TimeScale = 1f;
        }

        Assert.False(list.ScrollRect.SmoothScroller!.IsScrolling);
        Assert.Equal(ScrollRect.MovementType.Elastic, list.ScrollRect.Movement);
        Assert.True(list.ScrollRect.Inertia);
        Assert.True(list.ScrollRect.Vertical);
        var top = list.TopOf(target);
        if (mode == ScrollMode.Center)
        {
            // Half the row height of 100 is taken off to get its centre, which must lie within 1
            // of the viewport's centre at -250.
            Assert.InRange(top - 50f, -251f, -249f);
        }
        else
        {
            // completely visible, near the tail edge it came in from
            Assert.InRange(top, -400f, -300f);
        }
    }

    [Fact]
    public void A_centre_scroll_in_a_short_viewport_stops_at_the_centre_instead_of_running_to_the_end()
    {
        // Four rows of 30 fill 120, so the centre is at -60 and half a row is 15.
        using var list = new ListFixture(items: 100, itemSize: 30f, height: 120f);
        list.ScrollRect.SmoothScrollToPosition(12, ScrollMode.Center);
        list.Host.RunUntil(() => list.ScrollRect.SmoothScroller is not { IsScrolling: true }, maxFrames: 600);
        var centre = list.TopOf(12) - 15f;
        Assert.InRange(centre, -61f, -59f);
    }

    [Fact]
    public void A_target_already_in_place_does_not_scroll_and_a_notification_stops_a_running_scroll()
    {
        using var list = new ListFixture();
        // Position 2 is already fully visible, so a scroller is made but never starts.
        list.ScrollRect.SmoothScrollToPosition(2, ScrollMode.Default);
        Assert.False(list.ScrollRect.SmoothScroller!.IsScrolling);

        list.ScrollRect.SmoothScrollToPosition(90, ScrollMode.Default);
        list.Step(3);
        Assert.True(list.ScrollRect.SmoothScroller!.IsScrolling);
        // Row 0 has nothing to do with the target; a change notice for any item ends the scroll.
        list.Adapter.NotifyItemChanged(0);
        Assert.False(list.ScrollRect.SmoothScroller!.IsScrolling);
        Assert.True(list.ScrollRect.Vertical);
        Assert.Equal(ScrollRect.MovementType.Unrestricted, list.ScrollRect.Movement);
    }
}
