/*
 * Checks when a dead monster returns, through the calls the game makes:
 * GetInitialMonsterSpawnState on a build, MarkMonsterDeadAndGetRespawnRemainingTime at a death,
 * and TryResolvePendingMonsterRespawn when a timer is checked. Each test sets up a RulesWorld with
 * its own clock, random factor and monster rows. The build grants the day's quota, a death only
 * schedules the return, and the respawn spends one refresh. Quota and pending times live in
 * MainBattlePreference, so a manager from Restart carries on where another left off.
 */
using MainBattle.Business;
using MainBattle.Preference;
using static MainBattle.Business.MainBattleManager.MonsterSpawnState;

namespace Game.Tests.MainBattle.Rules;

public sealed class RespawnRulesTests
{
    /// <summary>
    /// Two minutes before UTC midnight, so a 120 s cool-down started here ends exactly as the day
    /// changes.
    /// </summary>
    private static readonly DateTime LateEvening = new(2025, 3, 1, 23, 58, 0, DateTimeKind.Utc);

    // 1 small group, cool-down 10, twice a day; 2 small with no cool-down; 3 an elite once a day;
    // 4 a boss that never returns; 5 a resource point
    private static RulesWorld World(DateTime? start = null) => new(start, islands: [new() { Id = 1 }], monsters:
    [
        RulesWorld.Row(1, type: 1, coolDown: 10, refreshTimes: 2),
        RulesWorld.Row(2, type: 1, coolDown: 0, refreshTimes: 3),
        RulesWorld.Row(3, type: 3, coolDown: 120, refreshTimes: 1),
        RulesWorld.Row(4, type: 4, coolDown: 600, refreshTimes: 0),
        RulesWorld.Row(5, type: 2, coolDown: 45, refreshTimes: 10),
    ]);

    /// <summary>
    /// Small monsters wait coolDown * (0.8 + 0.4 * factor), so 10 s becomes 8, 10 or 12 s. Monsters
    /// 3 and 5 ignore the factor, and a cool-down of 0 stays 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0f, 8f)]
    [InlineData(1, 0.5f, 10f)]
    [InlineData(1, 1f, 12f)]
    [InlineData(2, 1f, 0f)]
    [InlineData(3, 1f, 120f)]
    [InlineData(5, 0f, 45f)]
    public void A_death_with_refreshes_left_waits_its_cool_down_small_monsters_by_a_random_factor(int id,
        float factor, float wait)
    {
        using var world = World();
        world.Factor = factor;
        var monster = world.Monster(id);
        // The first build has to come before the death, since it grants the quota that lets the
        // monster wait only its cool-down.
        Assert.Equal(SpawnNow, world.Manager.GetInitialMonsterSpawnState(monster, out _));

        Assert.Equal(wait, world.Manager.MarkMonsterDeadAndGetRespawnRemainingTime(monster), 3);
        Assert.Equal(world.Clock.Now.AddSeconds(wait), MainBattlePreference.GetMonsterRespawnReadyUtc(id),
            TimeSpan.FromMilliseconds(1));
        Assert.True(world.Manager.TryGetPendingMonsterRespawnTiming(monster, world.Clock.Now, out var remaining,
            out var total));
        Assert.Equal((wait, wait), (remaining, total), FloatPair);
        // A wait of 0 is still a pending respawn, but it is not reported as a cool-down.
        Assert.Equal(wait > 0, world.Manager.TryGetMonsterRespawnCooldown(monster, out _, out _));
        Assert.True(MainBattlePreference.IsMonsterKilledOnce(id));
        Assert.Equal(monster.RefreshTimes, world.Remaining(id));   // nothing spent at death
    }

    [Fact]
    public void A_monster_without_daily_respawns_dies_for_good()
    {
        using var world = World();
        var boss = world.Monster(4);
        Assert.Equal(SpawnNow, world.Manager.GetInitialMonsterSpawnState(boss, out _));
        Assert.Equal(0f, world.Manager.MarkMonsterDeadAndGetRespawnRemainingTime(boss));
        // With no daily refreshes the death is stored as permanent and nothing is scheduled, so
        // the 0 returned above does not mean an immediate return. Later builds answer Skip, as
        // they do for a null monster.
        Assert.True(MainBattlePreference.IsMonsterPermanentlyDead(4));
        Assert.False(MainBattlePreference.IsMonsterRespawnPending(4));
        Assert.False(world.Manager.TryResolvePendingMonsterRespawn(boss, out _));
        Assert.Equal(MainBattleManager.MonsterSpawnState.Skip, world.Manager.GetInitialMonsterSpawnState(boss, out _));
        Assert.Equal(MainBattleManager.MonsterSpawnState.Skip, world.Manager.GetInitialMonsterSpawnState(null, out _));
        Assert.Equal(0f, world.Manager.GetMonsterRespawnTotalTime(boss, -3f));
    }

    [Fact]
    public void An_elite_once_a_day_across_utc_midnight_and_restarts()
    {
        using var world = World(LateEvening);
        var elite = world.Monster(3);
        var m = world.Manager;

        // (what happens, state or result, remaining seconds, refreshes left)
        var log = new List<(string, object, float, int)>();
        // Each build uses a new manager, while m goes on handling deaths and timers; both see the
        // same store. The tuple is evaluated in order, so the count is read after the call has had
        // its effect.
        void Build(string label) => log.Add((label, world.Restart().GetInitialMonsterSpawnState(elite, out var r), r,
            world.Remaining(3)));

        Build("first build 23:58");
        log.Add(("dies 23:58", "dies", m.MarkMonsterDeadAndGetRespawnRemainingTime(elite), world.Remaining(3)));
        world.Clock.Advance(60);
        Build("restart 23:59");
        // The clock now stands at 00:00:30, past the due time of 00:00:00 and in a new day.
        // Resolving first refills the quota to 1 and then spends it.
        world.Clock.Advance(90);
        log.Add(("nest timer 00:00:30", m.TryResolvePendingMonsterRespawn(elite, out var r1), r1, world.Remaining(3)));
        world.Clock.Advance(30);
        log.Add(("dies 00:01", "dies", m.MarkMonsterDeadAndGetRespawnRemainingTime(elite), world.Remaining(3)));
        m.TryGetPendingMonsterRespawnTiming(elite, world.Clock.Now, out _, out var total);
        // For a wait until midnight the total is the whole UTC day, although only 86340 s remain
        // at 00:01.
        Assert.Equal(86400f, total);
        world.Clock.Advance(240);
        Build("restart 00:05");
        world.Clock.Now = new DateTime(2025, 3, 3, 0, 0, 10, DateTimeKind.Utc);
        Build("restart next day 00:00:10");
        // The build before this one brought the elite back and spent the day's refresh. It is
        // alive now, so building again costs nothing and still spawns it with 0 left.
        Build("restart again");

        Assert.Equal(
        [
            ("first build 23:58", SpawnNow, 0f, 1),
            ("dies 23:58", "dies", 120f, 1),
            ("restart 23:59", Pending, 60f, 1),
            ("nest timer 00:00:30", true, 0f, 0),        // the new day's refresh, spent by this respawn
            ("dies 00:01", "dies", 86340f, 0),           // quota used up: back at the next UTC midnight
            ("restart 00:05", Pending, 86100f, 0),
            ("restart next day 00:00:10", SpawnNow, 0f, 0),
            ("restart again", SpawnNow, 0f, 0),
        ], log.Select(e => (e.Item1, e.Item2, (float)Math.Round(e.Item3), e.Item4)).Cast<(string, object, float, int)>());
    }

    [Fact]
    public void A_twice_a_day_group_spends_refreshes_only_on_respawns_and_refills_at_midnight()
    {
        using var world = World(LateEvening.AddHours(-12));
        var group = world.Monster(1);
        var m = world.Manager;
        // The highest factor makes the group's cool-down 12 s.
        world.Factor = 1f;

        // the first build of each day grants the quota; an alive monster costs nothing of it
        Assert.Equal(SpawnNow, m.GetInitialMonsterSpawnState(group, out _));
        Assert.Equal(SpawnNow, world.Restart().GetInitialMonsterSpawnState(group, out _));
        Assert.Equal(2, world.Remaining(1));

        var deaths = new List<(float Wait, bool Resolved, int Left)>();
        for (var i = 0; i < 3; i++)
        {
            var wait = m.MarkMonsterDeadAndGetRespawnRemainingTime(group);
            // The cap of 60 s lets a 12 s cool-down run out but keeps the third wait, which lasts
            // until midnight, unfinished on the same day.
            world.Clock.Advance(Math.Min(wait, 60));
            deaths.Add((wait, m.TryResolvePendingMonsterRespawn(group, out _), world.Remaining(1)));
        }

        // Two respawns use up the quota 24 s after 11:58, so the third death waits for midnight:
        // 12 h and 120 s less those 24 s, or 43296 s.
        Assert.Equal([(12f, true, 1), (12f, true, 0), (12f * 3600 + 120 - 24, false, 0)],
            deaths.Select(d => ((float)Math.Round(d.Wait), d.Resolved, d.Left)));

        // the game clock's new day refills every monster; the waiting group comes back on its next check
        world.Clock.Now = LateEvening.AddMinutes(2);
        m.RefreshMonsterDailyState(world.Clock.Now);
        Assert.Equal((2, 3), (world.Remaining(1), world.Remaining(2)));
        Assert.True(m.TryResolvePendingMonsterRespawn(group, out _));
        Assert.Equal(1, world.Remaining(1));
    }

    [Fact]
    public void A_due_respawn_that_finds_the_quota_used_up_waits_for_midnight_from_now()
    {
        using var world = World();
        var group = world.Monster(1);
        world.Manager.GetInitialMonsterSpawnState(group, out _);
        world.Manager.MarkMonsterDeadAndGetRespawnRemainingTime(group);
        // The quota is emptied after the death was scheduled, so the cool-down ends with nothing
        // left to pay for the respawn.
        MainBattlePreference.GetPreference().SetInt(MainBattlePreference.GetMonsterRemainingRefreshTimesKey(1), 0);
        world.Clock.Advance(3600);

        Assert.Equal(Pending, world.Restart().GetInitialMonsterSpawnState(group, out var remaining));
        // The clock went from noon to 13:00, which leaves 11 hours to midnight. The stored start
        // moves to now along with the new due time, so the wait no longer refers to the death.
        Assert.Equal(11 * 3600f, remaining);
        Assert.Equal(world.Clock.Now, MainBattlePreference.GetMonsterRespawnStartedUtc(1));
        Assert.Equal(LateEvening.Date.AddDays(1), MainBattlePreference.GetMonsterRespawnReadyUtc(1));
        Assert.Equal(86400f, world.Manager.GetMonsterRespawnTotalTime(group, remaining));
    }

    [Fact]
    public void A_clock_set_back_neither_freezes_a_cool_down_nor_refills_a_quota()
    {
        using var world = World();
        var elite = world.Monster(3);
        var group = world.Monster(1);
        var m = world.Manager;
        m.GetInitialMonsterSpawnState(elite, out _);
        m.GetInitialMonsterSpawnState(group, out _);
        // The elite keeps its one refresh, since a death spends none; the respawn further down
        // takes it. The group's count is set to 0 so that any wrong refill would show.
        m.MarkMonsterDeadAndGetRespawnRemainingTime(elite);
        MainBattlePreference.GetPreference().SetInt(MainBattlePreference.GetMonsterRemainingRefreshTimesKey(1), 0);

        // three days back: the 120 s cool-down still takes 120 s, from now
        world.Clock.Now = RulesWorld.Noon.AddDays(-3).AddSeconds(30);
        Assert.True(m.TryGetPendingMonsterRespawnTiming(elite, world.Clock.Now, out var remaining, out var total));
        Assert.Equal((120f, 120f), (remaining, total), FloatPair);
        world.Clock.Advance(119);
        Assert.False(m.TryResolvePendingMonsterRespawn(elite, out remaining));
        Assert.Equal(1f, remaining, 3);
        world.Clock.Advance(1);
        Assert.True(m.TryResolvePendingMonsterRespawn(elite, out _));

        // going back grants nothing: the day granted lies ahead, so the day the clock shows counts as granted
        m.RefreshMonsterDailyState(world.Clock.Now);
        world.Clock.Advance(3600);
        m.RefreshMonsterDailyState(world.Clock.Now);
        Assert.Equal((0, 0), (world.Remaining(1), world.Remaining(3)));
        // The sixth word of the warning is the key. Only monsters 1 and 3 had been built, so only
        // they had a stored day that could lie ahead, and the second refresh adds no further
        // warning.
        Assert.Equal(["MonsterRefreshDay_1", "MonsterRefreshDay_3"],
            world.Warnings.Select(w => w.Split(' ')[5]).Order(StringComparer.Ordinal));

        // the next day on that clock refills as usual
        world.Clock.Now = RulesWorld.Noon.AddDays(-2);
        m.RefreshMonsterDailyState(world.Clock.Now);
        Assert.Equal((2, 1), (world.Remaining(1), world.Remaining(3)));
    }

    [Fact]
    public void A_respawn_due_further_off_than_any_wait_is_brought_within_the_longest_one()
    {
        using var world = World();
        var elite = world.Monster(3);
        var now = world.Clock.Now;

        // (when it was scheduled, when it is due) -> seconds left: a day at most, the wait it was given if shorter
        var cases = new (DateTime Started, DateTime Due, float Left)[]
        {
            (now.AddHours(-1), now.AddDays(30), 86400f),
            (DateTime.MinValue, now.AddYears(10), 86400f),
            (now.AddDays(6), now.AddDays(6).AddSeconds(120), 120f),   // scheduled with the clock a week ahead
            (now.AddMinutes(-1), now.AddSeconds(60), 60f),            // an ordinary wait is left alone
        };
        foreach (var (started, due, left) in cases)
        {
            MainBattlePreference.SetMonsterRespawnPending(3, due, started);
            Assert.True(world.Manager.TryGetPendingMonsterRespawnTiming(elite, now, out var remaining, out _));
            Assert.Equal(left, remaining, 1);
            // The shortened due time is written back to the store, not merely returned, so later
            // reads count down from it.
            Assert.Equal(now.AddSeconds(left), MainBattlePreference.GetMonsterRespawnReadyUtc(3));
        }

        // Three cases are shortened, but only two of them give this warning.
        Assert.Equal(2, world.Warnings.Count(w => w.Contains("further off than any wait", StringComparison.Ordinal)));
    }

    private static readonly IEqualityComparer<(float, float)> FloatPair = new FloatPairComparer();

    /// <summary>
    /// Compares remaining and total time with a tolerance of a thousandth of a second, because the
    /// waits pass through float and DateTime arithmetic.
    /// </summary>
    private sealed class FloatPairComparer : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) x, (float, float) y) =>
            Math.Abs(x.Item1 - y.Item1) < 1e-3 && Math.Abs(x.Item2 - y.Item2) < 1e-3;

        /// <summary>
        /// Pairs that count as equal may differ slightly in value, so a hash of the numbers could
        /// break the rule that equal items share a hash. A constant keeps it.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
