/*
 * Runs AppManager on an invented UTC clock that moves only with the headless host's frames, where
 * 60 steps make one second. Launch builds a manager on that clock and notes its events in _events,
 * in the order they are raised. AppPreference outlives a manager, so a second Launch within a test
 * acts as a restart of the game that finds the earlier values. The constructor empties that store,
 * which keeps the tests independent of each other.
 */
using App;
using Engine.Hosting;

namespace Game.Tests.App;

public sealed class AppManagerTests : IDisposable
{
    private static readonly DateTime BeforeMidnight = new(2025, 3, 1, 23, 59, 57, 500, DateTimeKind.Utc);

    private readonly HeadlessHost _host = new();
    private readonly List<string> _events = [];
    /// <summary>
    /// Launch's clock reads this field on each call, so changing it also shifts the clock of
    /// managers already running.
    /// </summary>
    private TimeSpan _offset;

    public AppManagerTests() => AppStore.Clear();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_clock_ticks_once_a_second_and_changes_day_at_utc_midnight()
    {
        var app = Launch(BeforeMidnight);
        Assert.Equal(1, AppPreference.PlayerTotalDays);
        Assert.Empty(_events);

        _host.Step(250);

        // 250 steps are about 4.17 seconds, so the clock goes from 23:59:57.5 to about 00:00:01.67
        // and passes four whole seconds. The day change must come before the tick of the same
        // second. The milliseconds are cut off because a tick falls on a frame, not exactly on the
        // second.
        Assert.Equal(["tick 23:59:58", "tick 23:59:59", "day 00:00:00", "tick 00:00:00", "tick 00:00:01"],
            _events.Select(e => e[..e.LastIndexOf('.')]));
        Assert.Equal(2, AppPreference.PlayerTotalDays);
        Assert.Equal("20250302", AppPreference.LastLoginUtcDate);
        Assert.Equal(new DateTime(2025, 3, 2), app.UtcNow.Date);
    }

    [Fact]
    public void Foreground_time_counts_only_while_in_front_and_is_stored_on_pause()
    {
        var app = Launch(BeforeMidnight);
        _host.Step(125);
        Assert.Equal(2, app.PlayerTotalDuration);
        // The seconds so far are held in memory; the store stays at 0 until a pause or an explicit
        // save.
        Assert.Equal(0, AppPreference.TotalForegroundDurationSeconds);

        _host.Minimized = true;
        _host.Step();
        var stored = AppPreference.TotalForegroundDurationSeconds;
        Assert.InRange(stored, 2.0, 2.1);
        // Ten seconds in the background must add nothing to the count.
        _host.Step(600);
        _host.Minimized = false;
        _host.Step();
        Assert.Contains(_events, e => e.StartsWith("sync", StringComparison.Ordinal));
        _host.Step(60);

        // The 61 steps since the return bring the total from about 2.1 to 3.1 seconds, which reads
        // as 3, while the store still holds the value from the pause.
        Assert.Equal(3, app.PlayerTotalDuration);
        Assert.Equal(stored, AppPreference.TotalForegroundDurationSeconds);
        app.SavePlayerTotalDuration();
        Assert.InRange(AppPreference.TotalForegroundDurationSeconds, 3.0, 3.2);
        _host.Step(60);
        // Saving does not restart the count: another second takes it from 3 to 4.
        Assert.Equal(4, app.PlayerTotalDuration);
    }

    [Fact]
    public void A_day_counts_once_and_a_clock_moved_back_does_not_count_again()
    {
        Launch(BeforeMidnight);
        // Three hours earlier is still 1 March, so this second launch adds no day.
        Launch(BeforeMidnight.AddHours(-3));
        Assert.Equal(1, AppPreference.PlayerTotalDays);

        var app = Launch(BeforeMidnight.AddDays(1));
        Assert.Equal(2, AppPreference.PlayerTotalDays);

        // set back a day while running: the day changes, but it was counted already
        _offset = TimeSpan.FromDays(-1);
        _host.Step(70);
        Assert.Contains(_events, e => e.StartsWith("day", StringComparison.Ordinal));
        Assert.Equal(BeforeMidnight.Date, app.UtcNow.Date);
        Launch(BeforeMidnight.AddDays(-5));

        Assert.Equal(2, AppPreference.PlayerTotalDays);
        // the day counted ahead is taken as the clock's day, so the next one on it counts
        Assert.Equal("20250223", AppPreference.LastLoginUtcDate);
        // With the same offset this is 24 February, the day after the stored one, so it counts as
        // the third.
        Launch(BeforeMidnight.AddDays(-4));
        Assert.Equal(3, AppPreference.PlayerTotalDays);
    }

    [Fact]
    public void Statistics_read_zero_before_initialising_and_counters_saturate()
    {
        AppPreference.PlayerTotalDeath = 5;
        var app = new AppManager(() => BeforeMidnight);
        app.IncrementPlayerTotalDeath();
        // Before Initialize the increment is dropped: the manager reads 0 and the stored 5 is
        // untouched.
        Assert.Equal((0, 5), (app.PlayerTotalDeath, AppPreference.PlayerTotalDeath));

        app.Initialize();
        // Set after Initialize on purpose: the increment must start from the stored value, not
        // from a copy taken earlier.
        AppPreference.AdWatchTimes = int.MaxValue;
        app.IncrementPlayerTotalDeath();
        app.IncrementAdWatchTimes();

        Assert.Equal((6, int.MaxValue), (app.PlayerTotalDeath, app.AdWatchTimes));
    }

    /// <summary>
    /// A negative count is treated as zero before one is added, so -5 gives 1, and int.MaxValue
    /// stays where it is instead of wrapping to a negative number.
    /// </summary>
    [Theory]
    [InlineData(-5, 1)]
    [InlineData(0, 1)]
    [InlineData(41, 42)]
    [InlineData(int.MaxValue, int.MaxValue)]
    public void Increment_saturates(int value, int expected) =>
        Assert.Equal(expected, AppManager.IncrementSaturated(value));

    [Theory]
    [InlineData("not a number", "0")]
    [InlineData("-3.5", "0")]
    [InlineData(" 1,234.50 ", "1234.50")]
    [InlineData("0.1", "0.1")]
    [InlineData("", "0")]
    public void A_stored_payment_reads_as_a_decimal_or_zero(string stored, string expected)
    {
        // Written as raw text, past the typed property, since a decimal could not express these
        // malformed values.
        AppStore.SetRaw("PaymentAmountUsd", stored);
        Assert.Equal(decimal.Parse(expected, System.Globalization.CultureInfo.InvariantCulture),
            AppPreference.PaymentAmountUsd);
    }

    private AppManager Launch(DateTime start)
    {
        // Host time already spent is subtracted, so each launch starts exactly at the given time,
        // however many steps came before it.
        var begin = _host.Clock.Now;
        var app = new AppManager(() => start + TimeSpan.FromSeconds(_host.Clock.Now - begin) + _offset);
        app.UtcSecondTick += t => Note("tick", t);
        app.UtcDayChanged += t => Note("day", t);
        app.UtcTimeSynchronized += t => Note("sync", t);
        // The handlers are attached first, so an event raised during Initialize would be noted
        // too.
        app.Initialize();
        return app;
    }

    private void Note(string what, DateTime t) =>
        _events.Add(what + " " + t.ToString("HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
}
