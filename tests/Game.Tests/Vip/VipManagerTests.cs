/*
 * Runs the VIP perks against a two-level table: multiplied monster drops, the once-a-day chest,
 * its red dot and the extra weapon slot. A test builds a scope around that table, calls Start to
 * get the player, and adds experience to reach the level whose perks it needs. The scope also
 * supplies what the outcome depends on, namely the game clock, the current island and the random
 * rolls, so results can be compared as exact numbers. The claim day and the red dots are read from
 * the static VipPreference and RedDotManager, which the scope's manager changes as a side effect.
 */
using Engine;
using MainBattle;
using MainBattle.Business;
using RedDot;
using TestSupport;
using Vip.Preference;
using ZamoUtils;
using static Generated.DicData._GameDicData;

namespace Game.Tests.Meta;

public sealed class VipManagerTests
{
    /// <summary>
    /// Level 1 carries the perks under test, with one tag per perk because a row whose counts
    /// differ is dropped whole. Level 2, at 100 experience, is the one that holds the extra weapon
    /// slot, 8_1.
    /// </summary>
    private static MetaScope Scope(params string[] perks) => new(data => data.VipData =
    [
        new VipData { VipLv = 1, VipExp = 10, VipRewards = perks, RewardsTag = [.. perks.Select(_ => 1)] },
        new VipData { VipLv = 2, VipExp = 100, VipRewards = ["4_1", "8_1"], RewardsTag = [1, 1] },
    ]);

    /// <summary>
    /// The chance is a percentage and the comparison is strict: for 1_20 a roll of 0.1999 applies
    /// and 0.2 does not. With 2_10 and 1_90 together only the triple perk is rolled, so 0.5 gives
    /// nothing although the double perk stands at 90. Health, regeneration and the three attacks
    /// can be multiplied; move speed, weapon levels and defense stay as they are even at 100
    /// percent.
    /// </summary>
    [Theory]
    [InlineData(MainBattleRewardType.MaxHp, "1_20", 0.1999, true, 2)]
    [InlineData(MainBattleRewardType.MaxHp, "1_20", 0.2, false, 1)]
    [InlineData(MainBattleRewardType.HpRecovery, "2_50", 0.0, true, 3)]
    [InlineData(MainBattleRewardType.AxeAttack, "3_1", 0.0099, true, 4)]
    [InlineData(MainBattleRewardType.HammerAttack, "3_100", 0.99999999, true, 4)]
    [InlineData(MainBattleRewardType.KnifeAttack, "3_150", 0.99999999, true, 4)]
    [InlineData(MainBattleRewardType.KnifeAttack, "2_10,1_90", 0.05, true, 3)]
    [InlineData(MainBattleRewardType.KnifeAttack, "2_10,1_90", 0.5, false, 1)]
    [InlineData(MainBattleRewardType.MaxHp, "4_1,5_50", 0.0, false, 1)]
    [InlineData(MainBattleRewardType.MoveSpeedLevel, "1_100", 0.0, false, 1)]
    [InlineData(MainBattleRewardType.WeaponLevelUp, "1_100", 0.0, false, 1)]
    [InlineData(MainBattleRewardType.AxeDefense, "1_100", 0.0, false, 1)]
    public void The_drop_perk_multiplies_attribute_drops_when_the_roll_is_below_its_chance(MainBattleRewardType type,
        string perks, double roll, bool applied, int multiplier)
    {
        using var scope = Scope(perks.Split(','));
        var player = scope.Start();
        player.AddVipExp(10);
        scope.Rolls(roll);
        var reward = new MainBattleReward(type, 6, 9);
        Assert.Equal(applied, scope.Vip.TryApplyMonsterAttributeDropBonus(reward, out var adjusted));
        // Only Value is multiplied, 6 to 24 for a quadruple drop, while IntValue stays 9. A
        // refused bonus still hands back the reward, unchanged.
        Assert.Equal((type, new HugeNumber(6 * multiplier), 9), (adjusted.Type, adjusted.Value, adjusted.IntValue));
    }

    [Fact]
    public void The_daily_chest_gives_health_regeneration_and_an_attack_raised_by_the_level_bonus()
    {
        using var scope = Scope("4_1", "5_50");
        var player = scope.Start();
        // The three middle numbers are the attack values, followed by health 200 and regeneration
        // 10. With one attack above 0, the pick must land on it whatever its roll.
        scope.Island = MetaScope.MakeIsland(2, 0, 40, 0, 200, 10);
        Assert.False(scope.Vip.CanClaimDailyChestNow());   // level 0: no chest yet
        player.AddVipExp(10);
        Assert.True(scope.Vip.IsDailyChestUnlocked);
        Assert.True(scope.Vip.CanClaimDailyChest);

        IReadOnlyList<MainBattleReward>? granted = null;
        scope.Vip.DailyChestRewardsGranted += r => granted = r;
        var hpBefore = player.MainHeroModel!.MaxHp;
        // A roll r becomes the factor 0.4 + 0.2 * r, so 0.0, 1.0 and 0.5 give 0.4, 0.6 and 0.5.
        // Health is then 200 * 0.4 * 1.5 = 120.
        scope.Rolls(0.99, 0.0, 1.0, 0.5);                  // attack pick, then one factor per reward
        Assert.True(scope.Vip.TryClaimDailyChest(null, out var rewards));

        // factors 0.4, 0.6 and 0.5 of the island's values, times 1.5; only the knife value is above 0
        Assert.Equal([(MainBattleRewardType.MaxHp, 120.0), (MainBattleRewardType.HpRecovery, 9.0), (MainBattleRewardType.KnifeAttack, 30.0)],
            rewards.Select(r => (r.Type, Math.Round((double)r.Value, 3))));
        // Listeners receive the very list the caller gets, not a copy.
        Assert.Same(rewards, granted);
        // The claim itself has already raised the hero's health, so a caller must not apply the
        // rewards again.
        Assert.Equal(hpBefore + new HugeNumber(120), player.MainHeroModel!.MaxHp);
        // The day is stored as the number yyyyMMdd, which makes a later day a larger key.
        Assert.Equal(20250610, VipPreference.LastDailyChestClaimDayKey);
        Assert.True(scope.Vip.IsDailyChestClaimed);
        // A refused claim sets the out list to an empty one, never null.
        Assert.False(scope.Vip.TryClaimDailyChest(null, out rewards));
        Assert.Empty(rewards);
    }

    [Fact]
    public void Without_a_bonus_each_value_lies_between_four_and_six_tenths_of_the_island_value()
    {
        using var scope = Scope("4_1");
        var player = scope.Start();
        player.AddVipExp(10);
        scope.Island = MetaScope.MakeIsland(3, 90, 90, 90, 800, 30);
        // The first roll picks among the attacks above 0, and 0.0 takes the first, the axe. The
        // other three give the lowest factor, 0.4: 800, 30 and 90 become 320, 12 and 36.
        scope.Rolls(0.0, 0.0, 0.0, 0.0);
        Assert.True(scope.Vip.TryClaimDailyChest(null, out var low));
        Assert.Equal([320.0, 12.0, 36.0], low.Select(r => Math.Round((double)r.Value, 3)));
        Assert.Equal(MainBattleRewardType.AxeAttack, low[2].Type);

        // One claim a day is allowed, so the second one needs the next day.
        scope.Now = scope.Now.AddDays(1);
        // Rolls just under 1 reach the last attack, the hammer, and factors just under 0.6, which
        // round to 480, 18 and 54.
        scope.Rolls(0.9999999, 0.9999999, 0.9999999, 0.9999999);
        Assert.True(scope.Vip.TryClaimDailyChest(null, out var high));
        Assert.Equal([480.0, 18.0, 54.0], high.Select(r => Math.Round((double)r.Value, 3)));
        Assert.Equal(MainBattleRewardType.HammerAttack, high[2].Type);
    }

    [Fact]
    public void The_chest_comes_back_only_on_a_later_day_of_the_game_clock()
    {
        using var scope = Scope("4_1");
        var player = scope.Start();
        player.AddVipExp(10);
        scope.Now = new DateTime(2025, 6, 10, 23, 59, 59, DateTimeKind.Utc);
        Assert.True(scope.Vip.TryClaimDailyChest(null, out _));

        // One second after the first claim is enough, since the calendar day counts and not the
        // hours passed.
        scope.Now = new DateTime(2025, 6, 11, 0, 0, 0, DateTimeKind.Utc);
        Assert.True(scope.Vip.TryClaimDailyChest(null, out _));

        // the clock set back a day finds the chest taken; the claim ahead is taken as that day's
        scope.Now = new DateTime(2025, 6, 10, 8, 0, 0, DateTimeKind.Utc);
        Assert.False(scope.Vip.CanClaimDailyChestNow());
        Assert.False(scope.Vip.TryClaimDailyChest(null, out _));
        // The key has moved down from 20250611 to the day the clock now shows.
        Assert.Equal(20250610, VipPreference.LastDailyChestClaimDayKey);

        // a claim a week ahead (the clock stood ahead once) holds the chest back one day, not the week
        scope.Now = new DateTime(2025, 6, 18, 8, 0, 0, DateTimeKind.Utc);
        Assert.True(scope.Vip.TryClaimDailyChest(null, out _));
        scope.Now = new DateTime(2025, 6, 11, 9, 0, 0, DateTimeKind.Utc);
        // This refused attempt matters for the next step: it pulls the key back from 20250618 to
        // the 11th, so that the 12th counts as later.
        Assert.False(scope.Vip.TryClaimDailyChest(null, out _));
        scope.Now = new DateTime(2025, 6, 12, 0, 0, 1, DateTimeKind.Utc);
        Assert.True(scope.Vip.TryClaimDailyChest(null, out _));
        Assert.Equal(20250612, VipPreference.LastDailyChestClaimDayKey);

        // before the game clock's first reading nothing is claimable
        scope.Now = DateTime.MinValue;
        Assert.False(scope.Vip.CanClaimDailyChestNow());
    }

    [Fact]
    public void An_island_without_health_or_attack_values_gives_no_chest()
    {
        using var scope = Scope("4_1");
        var player = scope.Start();
        player.AddVipExp(10);
        using var log = new LogCapture();
        // The cases are no island at all, health 0 with an attack of 10, and health 50 with no
        // attack above 0. Either value missing is enough to withhold the chest.
        foreach (var island in new[] { null, MetaScope.MakeIsland(1, 10, 0, 0, 0, 10), MetaScope.MakeIsland(1, -1, 0, 0, 50, 10) })
        {
            scope.Island = island;
            Assert.False(scope.Vip.CanClaimDailyChestNow());
            Assert.False(scope.Vip.TryClaimDailyChest(null, out _));
        }

        // Having nothing to give is a normal state, so it is refused silently, and the key stays 0
        // so that the day is not used up.
        Assert.DoesNotContain(log.Lines, l => l.Type == LogType.Warning);
        Assert.Equal(0, VipPreference.LastDailyChestClaimDayKey);
    }

    [Fact]
    public void The_chest_red_dot_follows_the_level_and_the_claim()
    {
        using var scope = Scope("4_1");
        var player = scope.Start();
        Assert.False(RedDotManager.Instance.IsActive(RedDotKeys.VipDailyChest));

        player.AddVipExp(10);      // the level change refreshes the dot
        Assert.True(RedDotManager.Instance.IsActive(RedDotKeys.VipDailyChest));
        // The VIP entry's own dot lights along with the chest's.
        Assert.True(RedDotManager.Instance.IsActive(RedDotKeys.Vip));

        Assert.True(scope.Vip.TryClaimDailyChest(null, out _));
        // The claim puts the dot out by itself, with no separate refresh.
        Assert.False(RedDotManager.Instance.IsActive(RedDotKeys.VipDailyChest));
    }

    [Fact]
    public void The_extra_weapon_slot_opens_at_start_for_a_player_already_there_and_the_moment_the_level_is_reached()
    {
        using (var scope = Scope("4_1"))
        {
            var player = scope.Start();
            Assert.False(player.IsMainHeroWeaponSlotUnlocked(5));
            player.AddVipExp(10);
            Assert.False(player.IsMainHeroWeaponSlotUnlocked(5));
            // 10 + 90 meets the threshold of 100 exactly, which is level 2 and its 8_1 perk.
            player.AddVipExp(90);
            Assert.True(player.IsMainHeroWeaponSlotUnlocked(5));
            Assert.Contains("SlotUnlocked:5", scope.TakePlayerEvents());
        }

        using (var scope = Scope("4_1"))
        {
            // The experience is stored before Start, so no level is gained afterwards and the
            // start itself has to open the slot.
            global::Common.Preference.PlayerPreference.VipExp = 150;
            var player = scope.Start();
            Assert.True(player.IsMainHeroWeaponSlotUnlocked(5));
        }
    }
}
