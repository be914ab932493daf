using MainBattle.Business;
using MainBattle.Preference;
using TestSupport;

namespace Game.Tests.Launch;

public sealed class ClockAheadLaunchTests
{
    // the shore elite: cool-down 120 s, a few refreshes a day
    private const int EliteId = 111;

    private static readonly DateTime RealNoon = new(2026, 5, 10, 12, 0, 0, DateTimeKind.Utc);

    [Fact]
    public void One_launch_a_week_ahead_keeps_the_elite_away_for_at_most_a_day_once_the_clock_is_right()
    {
        using var home = new TempHome();
        var clock = RealNoon.AddDays(7);
        var manager = MainBattleManager.Instance;

        // a week ahead: the elite spends that day's refreshes, then dies again and waits for the next midnight
        int daily;
        using (var ahead = new GameLaunch(home.Folder, utcClock: () => clock))
        {
            Assert.True(ahead.RunToEnd());
            var elite = manager.GetMonsterModel(EliteId)!;
            daily = elite.RefreshTimes;
            for (var i = 0; i < daily; i++)
            {
                manager.MarkMonsterDeadAndGetRespawnRemainingTime(elite);
                clock = clock.AddSeconds(elite.CoolDown);
                Assert.True(manager.TryResolvePendingMonsterRespawn(elite, out _));
            }

            manager.MarkMonsterDeadAndGetRespawnRemainingTime(elite);
            Assert.Equal(RealNoon.AddDays(8).Date, MainBattlePreference.GetMonsterRespawnReadyUtc(EliteId));
        }

        // the clock put right: nothing granted for going back, and no week-long wait either
        clock = RealNoon;
        using var right = new GameLaunch(home.Folder, utcClock: () => clock);
        Assert.True(right.RunToEnd());
        var back = manager.GetMonsterModel(EliteId)!;
        Assert.Equal(0, MainBattlePreference.GetMonsterRemainingRefreshTimes(EliteId, daily));
        Assert.True(manager.TryGetPendingMonsterRespawnTiming(back, clock, out var remaining, out _));
        Assert.InRange(remaining, 1f, 12 * 3600f);
        Assert.Single(right.Log.Warnings, w => w.Contains("MonsterRefreshDay_" + EliteId, StringComparison.Ordinal));

        // the next real day refills it in the running game, and the elite comes back
        clock = RealNoon.Date.AddDays(1).AddSeconds(5);
        Assert.True(right.Game.StepUntil(() => !MainBattlePreference.IsMonsterRespawnPending(EliteId)
                                               || MainBattlePreference.GetMonsterRemainingRefreshTimes(EliteId, daily) == daily));
        if (MainBattlePreference.IsMonsterRespawnPending(EliteId))
        {
            clock = clock.AddSeconds(remaining);
            Assert.True(manager.TryResolvePendingMonsterRespawn(back, out _));
        }

        Assert.False(MainBattlePreference.IsMonsterRespawnPending(EliteId));
        Assert.Empty(right.Errors);
    }
}
