/*
 * Checks the store behind the battle's saved state: key names, UTC day arithmetic, the daily
 * refresh quota, pending respawns and the handling of damaged values. MainBattlePreference is
 * static and shared, so the constructor clears it before each test, while a LogCapture per test
 * collects warnings. Values are written through the setters or, to simulate damage, straight
 * through GetPreference, and then read back through the getters. Time is passed in as fixed UTC
 * instants around Noon, except where the default start time is tested.
 */
using MainBattle.Preference;
using TestSupport;

namespace Game.Tests.MainBattle.Rules;

public sealed class MainBattlePreferenceTests : IDisposable
{
    private static readonly DateTime Noon = new(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly LogCapture _log = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before every one and no case
    /// sees keys left by another.
    /// </summary>
    public MainBattlePreferenceTests() => MainBattlePreference.ClearAll();

    public void Dispose() => _log.Dispose();

    /// <summary>
    /// The order must match the prefix list in the key test, which compares the two position by
    /// position.
    /// </summary>
    private static Func<int, string>[] Builders =>
    [
        MainBattlePreference.GetMonsterRefreshDayKey, MainBattlePreference.GetMonsterRemainingRefreshTimesKey,
        MainBattlePreference.GetMonsterPermanentlyDeadKey, MainBattlePreference.GetMonsterKilledOnceKey,
        MainBattlePreference.GetMonsterSpecialRewardClaimedKey, MainBattlePreference.GetIslandUnlockedKey,
        MainBattlePreference.GetMonsterRespawnPendingKey, MainBattlePreference.GetMonsterRespawnStartedUtcTicksKey,
        MainBattlePreference.GetMonsterRespawnReadyUtcTicksKey,
    ];

    /// <summary>
    /// The query runs afresh on each use, so it sees warnings logged since the last look.
    /// </summary>
    private IEnumerable<string> Warnings => _log.Lines.Where(l => l.Type == Engine.LogType.Warning).Select(l => l.Text);

    [Theory]
    [InlineData(112, "112")]
    [InlineData(0, "0")]
    [InlineData(-7, "-7")]
    public void Every_key_is_its_prefix_then_the_decimal_id(int id, string digits)
    {
        // Cutting the digits off the end leaves the bare prefix; for -7 the minus sign belongs to
        // the two characters cut. These strings name saved data, so changing a prefix would make
        // existing saves unreadable under the new key.
        Assert.Equal(
        [
            "MonsterRefreshDay_", "MonsterRemainingRefreshTimes_", "MonsterPermanentlyDead_", "MonsterKilledOnce_",
            "MonsterSpecialRewardClaimed_", "IslandUnlocked_", "MonsterRespawnPending_",
            "MonsterRespawnStartedUtcTicks_", "MonsterRespawnReadyUtcTicks_",
        ], Builders.Select(b => b(id)[..^digits.Length]));
        Assert.All(Builders, b => Assert.EndsWith(digits, b(id), StringComparison.Ordinal));
        Assert.Equal("MainBattle", MainBattlePreference.GetPreference().FileName);
    }

    [Theory]
    [InlineData("2025-03-01T23:59:59Z", 20250301, "2025-03-02T00:00:00Z")]
    [InlineData("2025-01-31T00:00:00Z", 20250131, "2025-02-01T00:00:00Z")]
    [InlineData("2024-12-31T18:30:00Z", 20241231, "2025-01-01T00:00:00Z")]
    [InlineData("2024-02-28T08:00:00Z", 20240228, "2024-02-29T00:00:00Z")]
    public void Day_keys_and_the_next_utc_midnight(string instant, int dayKey, string next)
    {
        // AdjustToUniversal is needed because a plain parse turns a "Z" instant into local time,
        // and the checks below rely on a UTC value.
        var t = DateTime.Parse(instant, System.Globalization.CultureInfo.InvariantCulture,
            System.Globalization.DateTimeStyles.AdjustToUniversal);
        // The key is the date written as one number, 2025 * 10000 + 3 * 100 + 1 = 20250301, so a
        // later day has a larger key. A local time must be converted to UTC first, which the next
        // line checks.
        Assert.Equal(dayKey, MainBattlePreference.GetUtcDayKey(t));
        Assert.Equal(dayKey, MainBattlePreference.GetUtcDayKey(t.ToLocalTime()));
        var nextStart = MainBattlePreference.GetNextUtcDayStart(t);
        Assert.Equal(next, nextStart.ToString("yyyy-MM-ddTHH:mm:ssZ", System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(DateTimeKind.Utc, nextStart.Kind);
    }

    [Fact]
    public void The_quota_refills_once_per_later_utc_day_and_never_for_an_earlier_one()
    {
        // each step: the daily refresh at the instant, the count it leaves, then one refresh spent
        var steps = new (DateTime At, bool Granted, int Remaining)[]
        {
            (Noon, true, 3),
            (Noon.AddHours(11), false, 2),           // same day: the spent refresh stays spent
            (Noon.AddHours(12), true, 3),            // 00:00 next day: full quota, whatever was left
            (Noon.AddDays(-2), false, 2),            // clock set back two days: nothing granted, that day taken as granted
            (Noon.AddDays(-2).AddHours(11), false, 1), // the rest of that day: still nothing
            (Noon.AddDays(-1), true, 3),             // the day after it refills: the day ahead no longer holds it back
            (Noon.AddDays(31), true, 3),             // a month later
        };
        foreach (var (at, granted, remaining) in steps)
        {
            // The tuple is evaluated from left to right, so the refresh runs before the count is
            // read.
            Assert.Equal((granted, remaining), (MainBattlePreference.EnsureMonsterDailyRefresh(5, 3, at),
                MainBattlePreference.GetMonsterRemainingRefreshTimes(5, 3)));
            // Each step spends one, which is why the next step without a grant shows one less: 3,
            // then 2.
            Assert.True(MainBattlePreference.TryConsumeMonsterRefreshTime(5, 3));
        }

        // A daily limit of 0 forbids spending, yet the stored count of 2 is still read as it is,
        // not cut to the limit.
        Assert.False(MainBattlePreference.TryConsumeMonsterRefreshTime(5, 0));
        Assert.Equal(2, MainBattlePreference.GetMonsterRemainingRefreshTimes(5, 0));
        // A negative stored count reads as 0 and can't be spent.
        MainBattlePreference.GetPreference().SetInt(MainBattlePreference.GetMonsterRemainingRefreshTimesKey(5), -4);
        Assert.Equal(0, MainBattlePreference.GetMonsterRemainingRefreshTimes(5, 3));
        Assert.False(MainBattlePreference.TryConsumeMonsterRefreshTime(5, 3));
        // Only the first step back warns. It also stores 20250227 as the granted day, so the later
        // check on that day finds nothing ahead.
        Assert.Equal(
            [
                "Stored day 20250302 for key MonsterRefreshDay_5 is ahead of today 20250227: the clock stood ahead; "
                + "counting today as granted.",
            ], Warnings);
    }

    [Fact]
    public void A_pending_respawn_is_a_flag_and_two_instants_that_clear_together()
    {
        Assert.Equal(DateTime.MinValue, MainBattlePreference.GetMonsterRespawnReadyUtc(9));
        // The ready instant comes first and the start second. The start is given in local time to
        // show that it is stored as UTC.
        MainBattlePreference.SetMonsterRespawnPending(9, Noon.AddSeconds(30), Noon.ToLocalTime());
        Assert.True(MainBattlePreference.IsMonsterRespawnPending(9));
        Assert.Equal((Noon, Noon.AddSeconds(30)),
            (MainBattlePreference.GetMonsterRespawnStartedUtc(9), MainBattlePreference.GetMonsterRespawnReadyUtc(9)));
        Assert.Equal(DateTimeKind.Utc, MainBattlePreference.GetMonsterRespawnReadyUtc(9).Kind);

        // Without a start argument the current time is used, so the bounds are taken on either
        // side of the call.
        var before = DateTime.UtcNow;
        MainBattlePreference.SetMonsterRespawnPending(9, Noon);
        Assert.InRange(MainBattlePreference.GetMonsterRespawnStartedUtc(9), before, DateTime.UtcNow);

        MainBattlePreference.ClearMonsterRespawnPending(9);
        Assert.False(MainBattlePreference.IsMonsterRespawnPending(9));
        // The fallback of -1 tells a stored 0 from a missing key: clearing writes 0 ticks, which
        // the getters read as DateTime.MinValue.
        Assert.Equal(0, MainBattlePreference.GetPreference().GetLong(MainBattlePreference.GetMonsterRespawnReadyUtcTicksKey(9), -1));
        Assert.Equal(DateTime.MinValue, MainBattlePreference.GetMonsterRespawnStartedUtc(9));
    }

    // the key, how it is damaged, and which field of the state below falls back (to 0, false, no instant, or for
    // the day key a quota granted afresh)
    public static TheoryData<string, Action<ZamoPreferences.Preferences, string>, int> CorruptValues => new()
    {
        { MainBattlePreference.GetMonsterRemainingRefreshTimesKey(7), (s, k) => s.SetString(k, "three"), 0 },
        { MainBattlePreference.GetMonsterKilledOnceKey(7), (s, k) => s.SetString(k, "yes"), 1 },
        { MainBattlePreference.GetIslandUnlockedKey(2), (s, k) => s.SetDouble(k, 1.0), 3 },
        { MainBattlePreference.GetMonsterRespawnStartedUtcTicksKey(7), (s, k) => s.SetString(k, "noon"), 5 },
        { MainBattlePreference.GetMonsterRespawnReadyUtcTicksKey(7), (s, k) => s.SetLong(k, long.MaxValue), 6 },
        { MainBattlePreference.GetMonsterRefreshDayKey(7), (s, k) => s.SetInt(k, 20251399), 8 },
    };

    [Theory]
    [MemberData(nameof(CorruptValues))]
    public void A_corrupt_value_reads_as_its_default_with_one_warning_and_nothing_else_is_lost(string key,
        Action<ZamoPreferences.Preferences, string> corrupt, int field)
    {
        // Every field gets a value that differs from its fallback, so a loss would show. Monster 8
        // stands for a neighbour that must stay untouched.
        MainBattlePreference.EnsureMonsterDailyRefresh(7, 5, Noon);
        MainBattlePreference.TryConsumeMonsterRefreshTime(7, 5);
        MainBattlePreference.SetMonsterKilledOnce(7, true);
        MainBattlePreference.SetMonsterSpecialRewardClaimed(7, true);
        MainBattlePreference.SetIslandUnlocked(2, true);
        MainBattlePreference.SetMonsterRespawnPending(7, Noon.AddSeconds(90), Noon);
        MainBattlePreference.SetMonsterKilledOnce(8, true);
        corrupt(MainBattlePreference.GetPreference(), key);

        // The daily refresh must come last: with a damaged day key it grants a new quota, which
        // would change the count read by the first entry.
        object[] State() =>
        [
            MainBattlePreference.GetMonsterRemainingRefreshTimes(7, 5), MainBattlePreference.IsMonsterKilledOnce(7),
            MainBattlePreference.IsMonsterSpecialRewardClaimed(7), MainBattlePreference.IsIslandUnlocked(2),
            MainBattlePreference.IsMonsterRespawnPending(7), MainBattlePreference.GetMonsterRespawnStartedUtc(7).Ticks,
            MainBattlePreference.GetMonsterRespawnReadyUtc(7).Ticks, MainBattlePreference.IsMonsterKilledOnce(8),
            MainBattlePreference.EnsureMonsterDailyRefresh(7, 5, Noon),
        ];

        // The count is 5 less the one spent, and the refresh gives false since the day was already
        // granted.
        object[] expected = [4, true, true, true, true, Noon.Ticks, Noon.AddSeconds(90).Ticks, true, false];
        // Only the damaged field moves to its fallback. For the day key, false becomes true,
        // because an unreadable day counts as not yet granted.
        expected[field] = expected[field] switch { int => 0, bool b => !b, long => 0L, var v => v };
        Assert.Equal(expected, State());
        // Reading everything again must not repeat the warning for the same damaged key.
        State();
        Assert.Single(Warnings, w => w.Contains(key, StringComparison.Ordinal));
        Assert.Single(Warnings);
    }

    [Fact]
    public void A_corrupt_value_written_again_reads_back_and_may_warn_again_later()
    {
        var key = MainBattlePreference.GetMonsterKilledOnceKey(3);
        MainBattlePreference.GetPreference().SetString(key, "x");
        Assert.False(MainBattlePreference.IsMonsterKilledOnce(3));
        // Writing a good value also ends the silence for this key, so the second damage below
        // warns anew and the total is 2.
        MainBattlePreference.SetMonsterKilledOnce(3, true);
        Assert.True(MainBattlePreference.IsMonsterKilledOnce(3));
        MainBattlePreference.GetPreference().SetString(key, "y");
        Assert.False(MainBattlePreference.IsMonsterKilledOnce(3));
        Assert.Equal(2, Warnings.Count());
    }
}
