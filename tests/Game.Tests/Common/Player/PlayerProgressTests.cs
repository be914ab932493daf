/*
 * Checks what changes a running player manager: monster rewards, purchases, reward batches, weapon
 * slots, pins, diamonds and VIP experience. Most tests start a manager in a PlayerScope, perform
 * an action, then compare its return value, the changed store keys, the raised events and the
 * logged warnings. TakeEvents hands over the events gathered so far and empties the list, so it is
 * called after the setup to leave only those of the action under test. Snapshots and log captures
 * are likewise taken after the setup.
 */
using System.Globalization;
using Common.Business;
using Engine;
using Engine.Hosting;
using MainBattle;
using MainBattle._3d.Entity.Unit;
using MainBattle.Business;
using MainBattle.Model;
using TestSupport;
using ZamoUtils;
using static Game.Tests.Common.Player.PlayerScope;

namespace Game.Tests.Common.Player;

public sealed class PlayerProgressTests
{
    private static IEnumerable<string> Warnings(LogCapture log) =>
        log.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Text);

    /// <summary>
    /// The number before the underscore is the reward type and the rest is its amount. Types 3 to 5
    /// are axe, knife and hammer attack; 8 to 10 are defense in the same order.
    /// </summary>
    [Theory]
    [InlineData("1_50", "HeroMaxHpRewardBonusHugeNumber")]
    [InlineData("2_1.5", "HeroHpRecoveryRewardBonusHugeNumber")]
    [InlineData("3_4", "HeroAttackPower_1")]
    [InlineData("4_4", "HeroAttackPower_2")]
    [InlineData("5_4", "HeroAttackPower_3")]
    [InlineData("6_2", "HeroMoveSpeedLevelRewardBonus")]
    [InlineData("7_3", "OwnedWeapons")]
    [InlineData("8_1", "HeroDefensePower_1")]
    [InlineData("9_1", "HeroDefensePower_2")]
    [InlineData("10_1", "HeroDefensePower_3")]
    public void A_reward_changes_exactly_its_own_keys(string cell, string key)
    {
        using var scope = new PlayerScope();
        var manager = scope.Start();
        var before = Snapshot();
        Assert.True(manager.TryApplyMonsterReward(cell, null, out var applied));
        Assert.Equal([key], ChangedKeys(before, Snapshot()));
        Assert.Equal(cell.Split('_')[0], ((int)applied.Type).ToString(CultureInfo.InvariantCulture));
        // A weapon reward is the one kind here that announces a change; attribute rewards are
        // saved without an event.
        Assert.Equal(applied.Type == MainBattleRewardType.WeaponLevelUp ? ["EquipmentChanged"] : [], scope.TakeEvents());

        // paid for, the balance is saved too
        manager.AddDiamond(10);
        // Taken again after the diamonds are added, so the Diamond key counts as changed only
        // through the purchase, which takes 4 of the 10.
        before = Snapshot();
        Assert.True(manager.TryPurchaseMainBattleReward(applied, 4, null));
        Assert.Equal(new[] { key, "Diamond" }.Order(), ChangedKeys(before, Snapshot()));
    }

    [Fact]
    public void Monster_rewards_add_up_on_the_hero()
    {
        using var scope = new PlayerScope();
        var manager = scope.Start();
        using var log = new LogCapture();
        // The cell "-1" is refused without a warning, unlike a reward that names an unknown
        // weapon.
        Assert.False(manager.TryApplyMonsterReward("-1", null));
        Assert.Empty(Warnings(log));

        foreach (var cell in new[] { "1_50", "2_1.5", "4_3", "4_2", "6_2", "9_5" })
        {
            Assert.True(manager.TryApplyMonsterReward(cell, null));
        }

        var hero = manager.MainHeroModel!;
        // 100 + 50 max HP and 0.5 + 1.5 recovery. The two knife rewards of 3 and 2 add up to 5.
        Assert.Equal((new HugeNumber(150), new HugeNumber(2)), (hero.MaxHp, hero.HpRecoveryPerSecond));
        Assert.Equal(new HugeNumber(5), hero.GetAttackPowerBonus(MainBattleAttackType.Knife));
        Assert.Equal(new HugeNumber(5), hero.GetDefensePower(MainBattleAttackType.Knife));
        // The hero's level is base 1 plus 2, while the manager reports the bonus of 2 on its own.
        Assert.Equal((3, 2), (hero.MoveSpeedLevel, manager.HeroMoveSpeedLevelRewardBonus));
    }

    [Fact]
    public void The_vip_drop_perk_multiplies_attribute_rewards_and_the_live_hero_heals_by_it()
    {
        using var scope = new PlayerScope(data =>
        {
            data.VipData![0].VipRewards = ["2_150", "4_1"];
            data.VipData![0].RewardsTag = [1, 1];
        });
        var manager = scope.Start();
        // Ten points reach the first threshold. The perk belongs to that VIP level, so this has to
        // come before the rewards.
        manager.AddVipExp(10);
        Assert.Equal(1, manager.VipLevel);
        using var host = new HeadlessHost();
        var hero = new GameObject("Hero").AddComponent<MainBattleHeroEntityController>();
        var unit = new MainBattleHeroModel(0, MainBattleUnitGroup.Hero, manager.MainHeroModel!) { CurrentHp = 40 };
        hero.Init(unit);

        Assert.True(manager.TryApplyMonsterReward("1_20", hero, out var applied));
        // With this perk data the 20 in the cell arrives as 60, and the applied reward reports the
        // multiplied amount.
        Assert.Equal((MainBattleRewardType.MaxHp, new HugeNumber(60)), (applied.Type, applied.Value));
        Assert.Equal(new HugeNumber(160), manager.MainHeroModel!.MaxHp);
        // The unit on the field gains the same 60 in both values: max HP goes from 100 to 160 and
        // current HP from 40 to 100. It is not healed to full.
        Assert.Equal((new HugeNumber(160), new HugeNumber(100)), (unit.MaxHp, unit.CurrentHp));

        // move speed, weapons and defense are never multiplied
        Assert.True(manager.TryApplyMonsterReward("6_2", hero, out applied));
        Assert.Equal(2, applied.IntValue);
        Assert.True(manager.TryApplyMonsterReward("8_2", hero, out applied));
        Assert.Equal(new HugeNumber(2), applied.Value);
    }

    [Fact]
    public void Weapon_rewards_grant_or_raise_without_equipping()
    {
        using var scope = new PlayerScope();
        var manager = scope.Start();
        Assert.True(manager.TryApplyMonsterReward("7_2", null));
        Assert.True(manager.TryGetOwnedWeapon(2, out var knife));
        // A first grant gives level 1, unpinned. The search over slots 1 to 5 answers 0 because
        // the weapon is in none of them.
        Assert.Equal((1, false, 0), (knife.Level, knife.IsPinned, manager.FindMainHeroWeaponSlotById(2, 1, 5)));
        for (var i = 0; i < 3; i++)
        {
            manager.TryApplyMonsterReward("7_2", null);
        }

        Assert.True(manager.TryApplyMonsterReward("7_2", null));
        // One grant and four raises. The object fetched after the first grant shows the new level,
        // so raising changes the owned model in place.
        Assert.Equal(5, knife.Level);
        Assert.Equal(Enumerable.Repeat("EquipmentChanged", 5), scope.TakeEvents());

        using var log = new LogCapture();
        // An unknown weapon is refused with a warning. The undefined type 11 is refused silently,
        // which is why a single line is expected.
        Assert.False(manager.TryApplyMainBattleReward(new MainBattleReward(MainBattleRewardType.WeaponLevelUp, 77, 77), null));
        Assert.False(manager.TryApplyMainBattleReward(new MainBattleReward((MainBattleRewardType)11, 1, 0), null));
        Assert.Equal(["PlayerManager cannot apply weapon reward, weapon 77 not found."], Warnings(log));
        Assert.Empty(scope.TakeEvents());
    }

    /// <summary>
    /// The edges of the balance of 100: a free purchase, one that takes it to exactly 0, and one
    /// that is a single diamond short.
    /// </summary>
    [Theory]
    [InlineData(0, true, 100)]
    [InlineData(100, true, 0)]
    [InlineData(101, false, 100)]
    public void A_purchase_pays_only_what_the_balance_covers(double cost, bool bought, double left)
    {
        using var scope = new PlayerScope();
        var manager = scope.Start();
        manager.AddDiamond(100);
        scope.TakeEvents();
        using var log = new LogCapture();
        var reward = new MainBattleReward(MainBattleRewardType.AxeAttack, 5, 0);
        Assert.Equal(bought, manager.TryPurchaseMainBattleReward(reward, cost, null));
        Assert.Equal(new HugeNumber(left), manager.Diamond);
        Assert.Equal(new HugeNumber(left), global::Common.Preference.PlayerPreference.Diamond);
        // The event carries the new balance, not the price. A free purchase leaves the balance
        // alone and raises no event.
        Assert.Equal(bought && cost > 0 ? ["DiamondChanged:0"] : [], scope.TakeEvents());
        Assert.Empty(Warnings(log));

        Assert.False(manager.TryPurchaseMainBattleReward(reward, -1, null));
        // A negative cost is a wrong call and is logged, while an ordinary lack of diamonds above
        // is not.
        Assert.Equal(["PlayerManager cannot apply reward with negative diamond cost:" + new HugeNumber(-1) + "."], Warnings(log));
    }

    [Fact]
    public void A_batch_applies_all_or_nothing()
    {
        using var scope = new PlayerScope();
        var manager = scope.Start();
        using var log = new LogCapture();
        var before = Snapshot();
        // In the first two batches a valid max HP reward precedes the refused one, so applying
        // entries one by one would leave 5 HP behind. The other two hold a zero amount and a
        // defense reward, which batches do not accept.
        MainBattleReward[][] refused =
        [
            [new(MainBattleRewardType.MaxHp, 5, 0), new(MainBattleRewardType.WeaponLevelUp, 2, 2)],
            [new(MainBattleRewardType.MaxHp, 5, 0), new(MainBattleRewardType.MoveSpeedLevel, 1, 1)],
            [new(MainBattleRewardType.HpRecovery, 0, 0)],
            [new(MainBattleRewardType.KnifeDefense, 3, 0)],
        ];
        foreach (var batch in refused)
        {
            Assert.False(manager.TryApplyMainBattleRewards(batch, null, out var none));
            Assert.Empty(none);
        }

        Assert.False(manager.TryApplyMainBattleRewards([], null, out _));
        // Cuts off the common start of the message and its final period, leaving the reward type.
        // The empty batch adds no line.
        Assert.Equal(["WeaponLevelUp", "MoveSpeedLevel", "HpRecovery", "KnifeDefense"],
            Warnings(log).Select(w => w["PlayerManager cannot atomically apply reward type:".Length..^1]));
        Assert.Empty(ChangedKeys(before, Snapshot()));

        // Max HP appears twice on purpose: the amounts add up to 25, and the applied list still
        // reports both entries in order.
        MainBattleReward[] chest =
            [new(MainBattleRewardType.MaxHp, 20, 0), new(MainBattleRewardType.HammerAttack, 4, 0), new(MainBattleRewardType.MaxHp, 5, 0)];
        Assert.True(manager.TryApplyMainBattleRewards(chest, null, out var applied));
        Assert.Equal(chest, applied);
        Assert.Equal(new HugeNumber(125), manager.MainHeroModel!.MaxHp);
        Assert.Equal(["HeroAttackPower_3", "HeroMaxHpRewardBonusHugeNumber"], ChangedKeys(before, Snapshot()));
        Assert.Empty(scope.TakeEvents());
    }

    [Fact]
    public void Weapon_level_ups_are_bought_together()
    {
        using var scope = new PlayerScope();
        var manager = scope.Start();
        manager.AddDiamond(30);
        scope.TakeEvents();
        // The price of 30 covers the whole purchase, not each entry, and uses up the balance.
        Assert.True(manager.TryPurchaseWeaponLevelRewards([5, 5], 2, 30, null, out var levelUps));
        // Each entry adds 2 levels, and the second one builds on the first. A previous level of 0
        // means that the weapon was not owned yet.
        Assert.Equal([(5, 0, 2), (5, 2, 4)], levelUps.Select(l => (l.WeaponId, l.PreviousLevel, l.CurrentLevel)));
        Assert.True(manager.TryGetOwnedWeapon(5, out var blue));
        Assert.Equal(4, blue.Level);
        // The payment is announced before the weapons, and two level-ups raise a single equipment
        // event.
        Assert.Equal(["DiamondChanged:0", "EquipmentChanged"], scope.TakeEvents());

        using var log = new LogCapture();
        var before = Snapshot();
        // Weapon 2 alone would be valid, but the unknown 99 must stop the whole purchase; the last
        // assert confirms that weapon 2 was not granted.
        Assert.False(manager.TryPurchaseWeaponLevelRewards([2, 99], 1, 0, null));
        Assert.False(manager.TryPurchaseWeaponLevelRewards([2], 0, 0, null));
        // The balance is 0 by now, so a price of 1 is refused without a warning.
        Assert.False(manager.TryPurchaseWeaponLevelRewards([2], 1, 1, null));
        Assert.Equal(["PlayerManager cannot apply weapon rewards, weapon 99 not found.",
            "PlayerManager cannot apply empty or invalid weapon rewards."], Warnings(log));
        Assert.Empty(ChangedKeys(before, Snapshot()));
        Assert.False(manager.IsOwnedWeapon(2));
    }

    /// <summary>
    /// An action is a verb with one or two numbers: "equip slot weapon", "clear slot", "unlock
    /// slot" or "pin weapon 1". Equipping weapon 0 empties the slot, and "equip 4 1" moves weapon 1
    /// out of slot 1, as a weapon sits in one slot at a time.
    /// </summary>
    [Theory]
    [InlineData("equip 2 2", true, null, "EquipmentChanged", "1,2,0,0,0")]
    [InlineData("equip 4 1", true, null, "EquipmentChanged", "0,0,0,1,0")]
    [InlineData("equip 1 0", true, null, "EquipmentChanged", "0,0,0,0,0")]
    [InlineData("equip 0 2", false, "update hero weapon slot 0, slot is out of range", "", "1,0,0,0,0")]
    [InlineData("equip 6 2", false, "update hero weapon slot 6, slot is out of range", "", "1,0,0,0,0")]
    [InlineData("equip 3 2", false, "update hero weapon slot 3, slot is locked", "", "1,0,0,0,0")]
    [InlineData("equip 2 99", false, "equip weapon 99, weapon data not found", "", "1,0,0,0,0")]
    [InlineData("equip 2 5", false, "equip weapon 5, weapon is not owned", "", "1,0,0,0,0")]
    [InlineData("clear 2", true, null, "EquipmentChanged", "1,0,0,0,0")]
    [InlineData("clear 1", true, null, "EquipmentChanged", "0,0,0,0,0")]
    [InlineData("clear 3", false, "update hero weapon slot 3, slot is locked", "", "1,0,0,0,0")]
    [InlineData("unlock 3", true, null, "SlotUnlocked:3", "1,0,0,0,0")]
    [InlineData("unlock 2", false, null, "", "1,0,0,0,0")]
    [InlineData("unlock 1", false, null, "", "1,0,0,0,0")]
    [InlineData("unlock 6", false, "unlock hero weapon slot 6, slot is out of range", "", "1,0,0,0,0")]
    [InlineData("pin 2 1", true, null, "", "1,0,0,0,0")]
    [InlineData("pin 5 1", false, "set weapon 5 pinned, weapon is not owned", "", "1,0,0,0,0")]
    public void Equip_unlock_and_pin(string action, bool succeeds, string? warning, string events, string slots)
    {
        using var scope = new PlayerScope();
        var manager = scope.Start();
        // Sets the ground for the cases: weapons 1, 2 and 3 are owned, slots 1, 2 and 4 are open,
        // and weapon 1 is in slot 1. Slots 3 and 5 stay locked.
        manager.TryApplyMonsterReward("7_2", null);
        manager.TryApplyMonsterReward("7_3", null);
        manager.TryUnlockMainHeroWeaponSlot(2);
        manager.TryUnlockMainHeroWeaponSlot(4);
        scope.TakeEvents();
        var before = Snapshot();
        using var log = new LogCapture();

        var words = action.Split(' ');
        var a = int.Parse(words[1], CultureInfo.InvariantCulture);
        var b = words.Length > 2 ? int.Parse(words[2], CultureInfo.InvariantCulture) : 0;
        var result = words[0] switch
        {
            "equip" => manager.TryEquipMainHeroWeaponSlot(a, b),
            "clear" => manager.TryClearMainHeroWeaponSlot(a),
            "unlock" => manager.TryUnlockMainHeroWeaponSlot(a),
            _ => manager.TrySetOwnedWeaponPinned(a, b == 1),
        };

        Assert.Equal(succeeds, result);
        Assert.Equal(warning is null ? [] : ["PlayerManager cannot " + warning + "."], Warnings(log));
        Assert.Equal(events.Length == 0 ? [] : [events], scope.TakeEvents());
        Assert.Equal(slots, string.Join(",", global::Common.Preference.PlayerPreference.GetEquippedWeaponIds()));
        // A refused action must not write anything, not even a list with the same meaning in
        // another form.
        if (!succeeds)
        {
            Assert.Empty(ChangedKeys(before, Snapshot()));
        }

        // Pinning raises no event and leaves the slots alone, so its effect is visible only in the
        // stored weapon list.
        if (action == "pin 2 1")
        {
            Assert.Contains("{\"WeaponId\":2,\"Level\":1,\"IsPinned\":true}", Store.GetString("OwnedWeapons", ""),
                StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Diamonds_and_vip_exp_only_grow_by_positive_amounts()
    {
        using var scope = new PlayerScope();
        var manager = scope.Start();
        using var log = new LogCapture();
        // Zero and negative amounts are refused with a warning each and raise no event.
        manager.AddDiamond(0);
        manager.AddDiamond(-5);
        manager.AddVipExp(0);
        Assert.Empty(scope.TakeEvents());
        Assert.Equal(3, Warnings(log).Count());

        // thresholds 10 and 60: one jump across both raises one level event
        manager.AddVipExp(75);
        Assert.Equal(["VipExpChanged:75", "VipLevelChanged:2"], scope.TakeEvents());
        // 76 is still on level 2, so the experience event comes alone.
        manager.AddVipExp(1);
        Assert.Equal(["VipExpChanged:76"], scope.TakeEvents());
        // Adding the largest decimal to 76 would overflow and throw in plain decimal arithmetic;
        // the total has to stop at the maximum instead.
        manager.AddVipExp(decimal.MaxValue);
        Assert.Equal(decimal.MaxValue, manager.VipExp);
        Assert.Equal(decimal.MaxValue.ToString(CultureInfo.InvariantCulture), Store.GetString("VipExpDecimal", ""));
        manager.AddDiamond(7);
        // Looks at the last event because those of the large VIP addition are still in the list. A
        // balance of 7 also shows that the refused amounts above changed nothing.
        Assert.Equal("DiamondChanged:7", scope.TakeEvents()[^1]);
    }
}
