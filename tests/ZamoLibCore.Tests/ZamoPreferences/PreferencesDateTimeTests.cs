/*
 * Checks how Preferences keeps a DateTime: stored as UTC ticks in a long and handed back as UTC or
 * local time, as the reader asks. Where a restart matters, a second Preferences over the same
 * _impl plays the next run, since it starts with nothing cached. The constructor moves the process
 * to another time zone and Dispose puts the old one back. xUnit makes a new instance for each test
 * case, so each starts with an empty _impl.
 */
using ZamoPreferences;

namespace ZamoLibCore.Tests.ZamoPreferences;

public sealed class PreferencesDateTimeTests : IDisposable
{
    private static readonly DateTime Instant = new(2026, 12, 27, 10, 30, 0, DateTimeKind.Utc);
    /// <summary>
    /// Null when TZ was not set; passing null back in Dispose removes the variable again.
    /// </summary>
    private readonly string? _tz;
    private readonly RecordingImpl _impl = new();

    public PreferencesDateTimeTests()
    {
        // a zone away from UTC, so a missed conversion shows
        _tz = Environment.GetEnvironmentVariable("TZ");
        Environment.SetEnvironmentVariable("TZ", "Pacific/Honolulu");
        // TimeZoneInfo caches the local zone, so the new TZ would not be seen without this.
        // Honolulu is ten hours behind UTC, which makes Instant 00:30 local time.
        TimeZoneInfo.ClearCachedData();
    }

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TZ", _tz);
        TimeZoneInfo.ClearCachedData();
    }

    public static TheoryData<DateTimeKind, bool> Cases => new()
    {
        { DateTimeKind.Utc, false },
        { DateTimeKind.Utc, true },
        { DateTimeKind.Local, false },
        { DateTimeKind.Local, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_date_reads_back_in_the_asked_zone_in_this_run_and_after_a_restart(DateTimeKind written, bool local)
    {
        // Both forms name the same moment, so the stored ticks and the reads must not depend on
        // which was written.
        var value = written == DateTimeKind.Utc ? Instant : Instant.ToLocalTime();
        var store = new Preferences("Dates", _impl);
        store.SetDateTime("login", value);

        var sameRun = store.GetDateTime("login", local);
        var nextRun = new Preferences("Dates", _impl).GetDateTime("login", local);

        foreach (var read in new[] { sameRun, nextRun })
        {
            Assert.NotNull(read);
            Assert.Equal(local ? DateTimeKind.Local : DateTimeKind.Utc, read.Value.Kind);
            Assert.Equal(Instant, read.Value.ToUniversalTime());
        }

        // Ticks of the unconverted local time would be ten hours lower.
        Assert.Equal(Instant.Ticks, _impl.Raw("login"));
    }

    [Fact]
    public void The_same_cached_date_answers_both_zones()
    {
        var store = new Preferences("Dates", _impl);
        store.SetDateTime("d", Instant);

        Assert.Equal(DateTimeKind.Local, store.GetDateTime("d", true)!.Value.Kind);
        Assert.Equal(DateTimeKind.Utc, store.GetDateTime("d", false)!.Value.Kind);
    }

    /// <summary>
    /// Zero marks an empty date; the other two lie outside the range DateTime accepts, whose
    /// constructor would throw on them.
    /// </summary>
    public static TheoryData<long> NoDateTicks => new() { 0L, -5L, long.MaxValue };

    [Theory]
    [MemberData(nameof(NoDateTicks))]
    public void Ticks_that_are_no_date_give_each_caller_its_own_default(long ticks)
    {
        // Written straight to the back-end, so the store meets the ticks on its first read with
        // nothing cached.
        _impl.SetLong("d", ticks);
        var store = new Preferences("Dates", _impl);
        var fallback = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        // Three reads with different defaults: the default given to one caller must not be
        // remembered for the next. The last one also shows that a UTC fallback is converted when
        // local time is asked for.
        Assert.Null(store.GetDateTime("d"));
        Assert.Equal(fallback, store.GetDateTime("d", false, fallback));
        Assert.Equal(DateTimeKind.Local, store.GetDateTime("d", true, fallback)!.Value.Kind);
    }

    [Fact]
    public void An_empty_date_stores_zero_and_reads_as_the_callers_default_in_this_run_as_after_a_restart()
    {
        var store = new Preferences("Dates", _impl);
        store.SetDateTime("d", Instant);
        store.SetDateTime("d", null);
        var fallback = new DateTime(2021, 5, 5, 0, 0, 0, DateTimeKind.Utc);

        Assert.Equal(0L, _impl.Raw("d"));
        Assert.Equal(fallback, store.GetDateTime("d", false, fallback));
        Assert.Equal(fallback, new Preferences("Dates", _impl).GetDateTime("d", false, fallback));
        // The key still exists and holds 0, so the default of 9 is not used.
        Assert.Equal(0L, store.GetLong("d", 9));
    }

    [Fact]
    public void A_long_write_of_the_key_is_seen_by_the_next_date_read()
    {
        var store = new Preferences("Dates", _impl);
        store.SetDateTime("d", Instant);

        // The date written above may be cached, so a long write to the same key has to replace it
        // as well as the stored value.
        store.SetLong("d", Instant.AddDays(1).Ticks);

        Assert.Equal(Instant.AddDays(1), store.GetDateTime("d"));
    }
}
