/*
 * Checks callbacks that the support component runs after a delay. Scaled delays advance with fixed
 * steps of game time, unscaled ones with frames of real time, so the tests choose frame lengths
 * that separate the two. The base class supplies a started component and its host, and Count
 * tallies the runs.
 */
using Engine;

namespace ZamoLibCore.Tests.ZamoUtils.Scheduling;

public sealed class DelayedCallbackTests : SchedulingHost
{
    private int _runs;

    private void Count() => _runs++;

    [Fact]
    public void Delay_zero_runs_at_the_next_tick_of_its_kind()
    {
        Support.AddCallbackAfter(0f, Count);
        Host.Step(1, 0.01); // a frame without a fixed step
        Assert.Equal(0, _runs);
        Host.Step(1, 0.01);
        Assert.Equal(1, _runs);

        Support.AddCallbackAfter(0f, Count, unscaleTime: true);
        // A frame of zero length is still a tick for unscaled callbacks.
        Host.Step(1, 0);
        Assert.Equal(2, _runs);
    }

    [Fact]
    public void Scaled_delays_count_fixed_steps_of_game_time()
    {
        Time.TimeScale = 2f;
        // At 0.02 s of game time per step, four steps give 0.08 and the fifth gives 0.10, the
        // first to pass 0.09.
        Support.AddCallbackAfter(0.09f, Count);

        // 0.01 s of real time is 0.02 s of game time: one fixed step per frame
        Host.Step(4, 0.01);
        Assert.Equal(0, _runs);
        Host.Step(1, 0.01);
        Assert.Equal(1, _runs);
    }

    [Fact]
    public void Time_scale_zero_holds_scaled_delays_but_not_unscaled_ones()
    {
        var scaled = 0;
        var unscaled = 0;
        Time.TimeScale = 0f;
        Support.AddCallbackAfter(0.5f, () => scaled++);
        Support.AddCallbackAfter(0.5f, () => unscaled++, unscaleTime: true);

        // 25 frames are about 0.42 s, short of the delay; ten more make 0.58. The further 120 show
        // that the unscaled callback does not repeat.
        Host.Step(25, 1.0 / 60);
        Assert.Equal((0, 0), (scaled, unscaled));
        Host.Step(10, 1.0 / 60);
        Host.Step(120, 1.0 / 60);
        Assert.Equal((0, 1), (scaled, unscaled));

        Time.TimeScale = 1f;
        Host.Step(35, 1.0 / 60);
        Assert.Equal((1, 1), (scaled, unscaled));
    }

    [Fact]
    public void The_same_callback_scheduled_twice_runs_once_at_the_earlier_time()
    {
        Support.AddCallbackAfter(5f, Count);
        Support.AddCallbackAfter(1f, Count, unscaleTime: true);

        // 54 frames are 0.9 s and 12 more make 1.1, past the earlier time. The last 400 run beyond
        // five seconds to show that the later entry has gone too.
        Host.Step(54, 1.0 / 60);
        Assert.Equal(0, _runs);
        Host.Step(12, 1.0 / 60);
        Assert.Equal(1, _runs);
        Host.Step(400, 1.0 / 60);
        Assert.Equal(1, _runs);
        Assert.Equal(0, Support.PendingDelayedCount);
    }

    [Fact]
    public void RemoveCallback_cancels_every_pending_entry_of_both_kinds()
    {
        // Adds ten, so a total of exactly 10 means this ran once and Count not at all.
        Action other = () => _runs += 10;
        Support.AddCallbackAfter(0.1f, Count);
        Support.AddCallbackAfter(0.2f, Count, unscaleTime: true);
        Support.AddCallbackAfter(0.3f, other, unscaleTime: true);

        Support.RemoveCallback(Count);
        Host.Step(60, 1.0 / 60);

        Assert.Equal(10, _runs);
    }

    [Fact]
    public void A_callback_scheduled_from_a_firing_callback_waits_for_the_next_tick()
    {
        // The inner callback is added while the due ones are firing and must not join that pass,
        // even with no delay.
        Support.AddCallbackAfter(0f, () => Support.AddCallbackAfter(0f, Count, unscaleTime: true), unscaleTime: true);

        Host.Step(1, 0);
        Assert.Equal(0, _runs);
        Host.Step(1, 0);
        Assert.Equal(1, _runs);
    }
}
