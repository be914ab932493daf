using Platform.Plugin;
using TestSupport;

namespace Platform.Tests.Plugin;

public sealed class SaveFailureLogTests
{
    private sealed class Clock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2026, 12, 28, 21, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public void A_save_that_keeps_failing_is_said_once_then_once_a_minute_with_the_count_and_once_when_it_works()
    {
        var clock = new Clock();
        var failures = new SaveFailureLog(clock);
        using var log = new LogCapture();

        // two stores fail at every write for two and a half minutes, a write every 30 ms
        for (var ms = 0; ms < 150_000; ms += 30)
        {
            clock.Now = clock.Now.AddMilliseconds(30);
            failures.Failed(ms % 60 == 0 ? "Player.mmkv.db" : "MainBattle.mmkv.db", ms / 30 + " changes kept", "disk full");
        }

        var errors = log.Errors.ToList();
        Assert.Equal(3, errors.Count);
        Assert.Equal("[Prefs] saving Player.mmkv.db failed: disk full; 0 changes kept", errors[0]);
        Assert.StartsWith("[Prefs] still not saved after 2000 failed tries: ", errors[1], StringComparison.Ordinal);
        // every store still failing, with what it holds
        Assert.Contains("Player.mmkv.db: disk full; 4000 changes kept | MainBattle.mmkv.db: disk full; 3999 changes kept",
            errors[2], StringComparison.Ordinal);

        // one store saving again is not all of it; the last one is
        failures.Worked("Player.mmkv.db");
        failures.Worked("Settings.mmkv.db");
        Assert.Empty(log.Warnings);
        failures.Worked("MainBattle.mmkv.db");
        Assert.Equal("[Prefs] saving works again: every change to MainBattle.mmkv.db, Player.mmkv.db is saved",
            Assert.Single(log.Warnings));

        // another store that starts to fail is said at once
        clock.Now = clock.Now.AddSeconds(10);
        failures.Failed("Shop.mmkv.db", "2 changes", "read-only");
        Assert.Equal(4, log.Errors.Count());
        Assert.StartsWith("[Prefs] saving Shop.mmkv.db failed: read-only", log.Errors.Last(), StringComparison.Ordinal);
        failures.Worked("Shop.mmkv.db");
        Assert.Equal(2, log.Warnings.Count());

        // failing again within a minute of that, and working again, says nothing more; a minute on it is said again
        clock.Now = clock.Now.AddSeconds(10);
        failures.Failed("Shop.mmkv.db", "1 changes", "read-only");
        failures.Worked("Shop.mmkv.db");
        Assert.Equal(4, log.Errors.Count());
        Assert.Equal(2, log.Warnings.Count());
        clock.Now = clock.Now.AddMinutes(1);
        failures.Failed("Shop.mmkv.db", "3 changes", "read-only");
        Assert.Equal(5, log.Errors.Count());

        // a journal that fails sends its changes straight to the database: said for the first store only
        failures.JournalFailed("Player.mmkv.db", "no space");
        failures.JournalFailed("Shop.mmkv.db", "no space");
        Assert.Equal(6, log.Errors.Count());
    }
}
