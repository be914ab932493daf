/*
 * Checks how a monster's special reward cell is parsed and how a kill then applies it. The theory
 * feeds raw cell texts straight to the parser and compares result, slot and logged warning. The
 * fact builds a RulesWorld from its own rows and runs a fixed list of kills against one manager,
 * so each kill depends on the slots and claims left by those before it.
 */
using Common.Business;
using MainBattle.Business;
using MainBattle.Preference;

namespace Game.Tests.MainBattle.Rules;

public sealed class SpecialRewardTests
{
    [Theory]
    [InlineData("1_2", true, 2, null)]
    [InlineData(" 1_5 ", true, 5, null)]
    [InlineData("-1", false, 0, null)]
    [InlineData("  ", false, 0, null)]
    [InlineData("1_6", false, 0, "Invalid monster special reward equipment slot: 1_6.")]
    [InlineData("0_2", false, 0, "Invalid monster special reward type: 0_2.")]
    [InlineData("x_2", false, 0, "Invalid monster special reward type: x_2.")]
    [InlineData("3_2", false, 0, "Invalid monster special reward type: 3_2.")]
    [InlineData("1_0", false, 0, "Invalid monster special reward value: 1_0.")]
    [InlineData("1_2_3", false, 0, "Invalid monster special reward format: 1_2_3.")]
    public void Reward_cells_parse_to_a_slot_or_warn(string text, bool parsed, int slot, string? warning)
    {
        using var log = new TestSupport.LogCapture();
        // Tuple elements are evaluated left to right, so TryParse has filled reward before
        // IntValue is read.
        Assert.Equal((parsed, slot), (MainBattleSpecialReward.TryParse(text, out var reward), reward.IntValue));
        Assert.Equal(parsed, reward.HasReward);
        // With no warning given the log must be empty, so "-1" and blank cells have to be refused
        // silently.
        Assert.Equal(warning is null ? [] : [warning], log.Lines.Select(l => l.Text));
    }

    [Fact]
    public void The_shore_elite_unlocks_slot_2_once_and_a_reward_for_an_open_slot_stays_unclaimed_and_warns_at_every_kill()
    {
        // Rows 111 and 131 both aim at slot 2. The world starts with slot 1 open, so whichever is
        // killed first takes the reward.
        using var world = new RulesWorld(islands: [new() { Id = 1 }], monsters:
        [
            RulesWorld.Row(111, type: 3, specialReward: "1_2"),
            RulesWorld.Row(131, type: 3, specialReward: "1_2"),
            RulesWorld.Row(112, type: 4, specialReward: "-1"),
        ]);
        var m = world.Manager;

        // kill, unlocked now, slot given, claimed afterwards
        var kills = new (int Monster, bool Unlocked, int Slot, bool Claimed)[]
        {
            (111, true, 2, true),
            (111, false, 0, true),
            (131, false, 0, false),    // its slot is open already: nothing given, never claimed
            (131, false, 0, false),
            (112, false, 0, false),
        };
        foreach (var (monster, unlocked, slot, claimed) in kills)
        {
            // The call has to stay first in the tuple: the slot and the claimed flag are read
            // after it and show the state the kill left.
            Assert.Equal((unlocked, slot, claimed), (m.TryApplyMonsterSpecialReward(world.Monster(monster), out var s),
                s, MainBattlePreference.IsMonsterSpecialRewardClaimed(monster)));
        }

        Assert.True(PlayerManager.Instance.IsMainHeroWeaponSlotUnlocked(2));
        Assert.Equal(Enumerable.Repeat("Monster 131 special reward 1_2 targets already unlocked equipment slot 2.", 2),
            world.Warnings);
        // A null model is refused with false instead of throwing.
        Assert.False(m.TryApplyMonsterSpecialReward(null, out _));
    }
}
