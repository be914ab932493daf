/*
 * Checks that a guarded callback drops calls that come too soon after the last accepted one, and
 * that it measures time by the monotonic clock. The constructor puts a hand-driven clock into the
 * static Clock, which guards share, and Dispose restores the system clock so that later tests see
 * real time.
 */
using ZamoUI;

namespace ZamoLibUI.Tests.ZamoUI;

public sealed class ReTriggerPreventActionTests : IDisposable
{
    private readonly ManualTime _time = new();

    public ReTriggerPreventActionTests() => ReTriggerPreventAction.Clock = _time;

    public void Dispose() => ReTriggerPreventAction.Clock = TimeProvider.System;

    /// <summary>A monotonic clock that moves only when told, with a wall clock that can be set back.</summary>
    private sealed class ManualTime : TimeProvider
    {
        public long Ticks { get; set; }

        public DateTimeOffset Wall { get; set; } = new(2030, 1, 1, 0, 0, 0, TimeSpan.Zero);

        /// <summary>
        /// One timestamp unit equals one TimeSpan tick, so Advance can add TimeSpan ticks directly
        /// and elapsed times come out right.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        public override long GetTimestamp() => Ticks;

        public override DateTimeOffset GetUtcNow() => Wall;

        public void Advance(int milliseconds) => Ticks += TimeSpan.FromMilliseconds(milliseconds).Ticks;
    }

    /// <summary>
    /// Dropped calls do not restart the wait. With gaps of 200, 200, 200 the calls at 200 and 400
    /// are dropped, and the one at 600 is measured from the first and runs, giving 2.
    /// </summary>
    [Theory]
    [InlineData(new[] { 300 }, 1)]
    [InlineData(new[] { 600 }, 2)]
    [InlineData(new[] { 300, 300 }, 2)]
    [InlineData(new[] { 200, 200, 200 }, 2)]
    public void Calls_closer_than_half_a_second_to_the_last_accepted_one_are_dropped(int[] gaps, int runs)
    {
        var count = 0;
        var guarded = ReTriggerPreventAction.Prevent(() => count++);
        guarded();
        foreach (var gap in gaps)
        {
            _time.Advance(gap);
            guarded();
        }

        Assert.Equal(runs, count);
    }

    [Fact]
    public void Setting_the_wall_clock_back_does_not_block_the_callback()
    {
        var seen = new List<(int, string)>();
        var guarded = ReTriggerPreventAction.Prevent<int, string>((a, b) => seen.Add((a, b)));
        guarded(1, "a");
        // The wall clock jumps back two hours while the monotonic one moves on by 600 ms; a guard
        // that used wall time would see a negative gap and drop the second call.
        _time.Wall -= TimeSpan.FromHours(2);
        _time.Advance(600);
        guarded(2, "b");
        Assert.Equal([(1, "a"), (2, "b")], seen);
    }
}
