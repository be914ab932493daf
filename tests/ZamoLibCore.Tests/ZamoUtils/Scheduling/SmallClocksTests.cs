/*
 * Checks a latch that counts arrivals and a clock that steps once enough game time has passed. The
 * clock does not advance by itself: the tests step the host by 0.125 s and then call OnUpdate, in
 * that order, so that it sees the new time.
 */
using Engine.Hosting;
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Scheduling;

public sealed class SmallClocksTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void CountDownLatch_fires_on_the_nth_arrival_and_on_every_later_one()
    {
        var fired = new List<int>();
        var arrivals = 0;
        // The callback reads the loop variable when it runs, so the list holds the arrival numbers
        // 3 and 4.
        var latch = new CountDownLatch(3, () => fired.Add(arrivals));

        for (arrivals = 1; arrivals <= 4; arrivals++)
        {
            latch.CountDown();
        }

        Assert.Equal([3, 4], fired);
    }

    // frames of 1/8 s keep game time exact
    public static readonly TheoryData<float, int[]> ClockSteps = new()
    {
        { 0.25f, [3, 6, 9, 12] },
        { 0f, [5, 10] },
        { -1f, [5, 10] },
        { 2f, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12] },
    };

    [Theory]
    [MemberData(nameof(ClockSteps))]
    public void UpdateClockCom_steps_when_more_than_the_gap_less_the_delay_has_passed(float delay, int[] expected)
    {
        var frame = 0;
        var steps = new List<int>();
        // With delay 0.25 the limit is 0.5 - 0.25 = 0.25 s. Two frames only equal it, so the third
        // steps. With 0, four frames equal 0.5 and the fifth steps; -1 must act like 0, and 2 puts
        // the limit below zero.
        var clock = UpdateClockCom.CreateInstance(0.5f, () => steps.Add(frame), delay);

        for (frame = 1; frame <= 12; frame++)
        {
            _host.Step(1, 0.125);
            clock.OnUpdate();
        }

        Assert.Equal(expected, steps);
    }

    [Fact]
    public void UpdateClockCom_does_not_step_while_paused()
    {
        var steps = 0;
        var clock = new UpdateClockCom(0.5f, () => steps++);
        clock.Pause();
        for (var i = 0; i < 12; i++)
        {
            _host.Step(1, 0.125);
            clock.OnUpdate();
        }

        Assert.Equal(0, steps);
        // No frame passes after resuming, yet one update steps: the 1.5 s spent paused count
        // towards the gap.
        clock.Resume();
        clock.OnUpdate();
        Assert.Equal(1, steps);
    }
}
