/*
 * Checks how a player manager comes up from what the store holds: nothing, a played save, an older
 * version, damaged values, or a data set without weapons. A test seeds values through
 * PlayerPreference or as raw Store text, calls scope.Start(), then compares the manager's model
 * with the stored keys. The store outlives the manager, so a second scope.Start() within one scope
 * stands for a restart on the same data. Seeds must be in place before the start they should
 * affect, and a LogCapture is opened after the setup whose log output should not count. Tests that
 * damage the database file itself also hold a StoreHome.
 */
using Common.Business;
using Common.Preference;
using Engine;
using MainBattle;
using TestSupport;
using ZamoUtils;
using static Game.Tests.Common.Player.PlayerScope;

namespace Game.Tests.Common.Player;

public sealed class PlayerLoadTests
{
    /// <summary>
    /// Uses HugeNumber's own store text, so the expected entries follow the number format instead
    /// of repeating it by hand.
    /// </summary>
    private static string Big(double value) => new HugeNumber(value).ToStoreString();

    [Fact]
    public void A_first_start_writes_the_default_save()
    {
        using var scope = new PlayerScope();
        var manager = scope.Start();

        // This is the complete store after a first start, not a selection: the comparison below
        // fails on an extra key as well as on a missing one, so a new default must be added here
        // too.
        var expected = new Dictionary<string, string>
        {
            ["SaveVersion"] = "3", ["HeroName"] = "TempCubeHero", ["HeroMaxHpHugeNumber"] = Big(100),
            ["HeroMoveSpeedLevel"] = "1", ["HeroHpRecoveryPerSecondHugeNumber"] = Big(0.5), ["HeroCritRateLevel"] = "1",
            ["HeroCritDamageLevel"] = "1", ["HeroDodgeLevel"] = "0", ["HeroUniversalDefense"] = Big(0),
            ["HeroUniversalDefensePercent"] = "0", ["HeroSuperCritRateLevel"] = "0", ["HeroSuperCritDamageLevel"] = "1",
            ["HeroGlobalAttackPercentLevel"] = "0", ["HeroGlobalDefensePercentLevel"] = "0", ["Diamond"] = Big(0),
            ["VipExpDecimal"] = "0", ["HeroMaxHpRewardBonusHugeNumber"] = Big(0),
            ["HeroHpRecoveryRewardBonusHugeNumber"] = Big(0), ["HeroMoveSpeedLevelRewardBonus"] = "0",
            ["HasExperiencedMainHeroFirstBorn"] = "false", ["MainBattleAdRewardOfferShownCount"] = "0",
            ["OwnedWeapons"] = "[{\"WeaponId\":1,\"Level\":1,\"IsPinned\":false}]", ["EquippedWeaponIds"] = "[1,0,0,0,0]",
            ["UnlockedMainHeroWeaponSlotIndexes"] = "[1]",
        };
        // The suffix is the attack type's number: 1 is axe, 2 knife and 3 hammer. Attack percent
        // starts at 1 while defense percent starts at 0.
        for (var n = 1; n <= 3; n++)
        {
            expected["HeroAttackPower_" + n] = Big(0);
            expected["HeroAttackPowerPercent_" + n] = "1";
            expected["HeroDefensePower_" + n] = Big(0);
            expected["HeroDefensePowerPercent_" + n] = "0";
        }

        // Both sides are sorted by key, so the order in which the store lists its entries plays no
        // part.
        Assert.Equal(expected.OrderBy(p => p.Key), Snapshot().OrderBy(p => p.Key));
        var hero = manager.MainHeroModel!;
        Assert.True(manager.IsInitialized);
        Assert.Equal(1, hero.GetWeaponByIndex(1)!.Id);
        Assert.Equal((1, 1), (manager.WeaponModels.Single().Id, manager.WeaponModels.Single().Level));
        Assert.Equal((new HugeNumber(100), new HugeNumber(0.5)), (hero.MaxHp, hero.HpRecoveryPerSecond));
        Assert.Equal((1, 1, 1, 1), (hero.MoveSpeedLevel, hero.CritRateLevel, hero.CritDamageLevel, hero.SuperCritDamageLevel));
        // Depends on the default save writing the first-born flag as false. With the key absent,
        // the preference reads true and the first-born point would be skipped.
        Assert.True(manager.ShouldUseMainHeroFirstBornPoint);
        Assert.True(manager.IsMainHeroWeaponSlotUnlocked(1));
    }

    [Fact]
    public void A_restart_keeps_everything()
    {
        using var scope = new PlayerScope();
        var manager = scope.Start();
        // A cell is "type_value". Here 1_50 adds 50 max HP, 4_3 adds 3 knife attack, 7_2 grants
        // weapon 2 and 6_2 adds 2 move speed levels.
        Assert.True(manager.TryApplyMonsterReward("1_50", null));
        Assert.True(manager.TryApplyMonsterReward("4_3", null));
        Assert.True(manager.TryApplyMonsterReward("7_2", null));
        Assert.True(manager.TryApplyMonsterReward("6_2", null));
        // The order matters: a locked slot refuses a weapon, and a weapon that is not owned can be
        // neither equipped nor pinned. Weapon 2 came from the 7_2 reward above.
        Assert.True(manager.TryUnlockMainHeroWeaponSlot(3));
        Assert.True(manager.TryEquipMainHeroWeaponSlot(3, 2));
        Assert.True(manager.TrySetOwnedWeaponPinned(2, true));
        manager.AddDiamond(40);
        manager.AddVipExp(12.5m);
        manager.MarkMainHeroFirstBornExperienced();
        Assert.True(manager.TrySaveMainHeroLocation(new System.Numerics.Vector3(3, 0, 4), 2));
        var before = Snapshot();

        manager = scope.Start();
        // Loading must leave every stored key as it was. A start that folded a reward bonus into
        // its base value and saved it would show up here, and would add the bonus again at each
        // restart.
        Assert.Equal(before.OrderBy(p => p.Key), Snapshot().OrderBy(p => p.Key));
        var hero = manager.MainHeroModel!;
        // Base 100 plus the bonus of 50. Move speed below is likewise base 1 plus bonus 2.
        Assert.Equal(new HugeNumber(150), hero.MaxHp);
        Assert.Equal(new HugeNumber(3), hero.GetAttackPowerBonus(MainBattleAttackType.Knife));
        Assert.Equal(3, hero.MoveSpeedLevel);
        Assert.Equal((2, true), (hero.GetWeaponByIndex(3)!.Id, hero.GetWeaponByIndex(3)!.IsPinned));
        Assert.Equal([1, 2], manager.WeaponModels.Select(w => w.Id));
        // 12.5 points lie between the first two VIP thresholds, 10 and 60, which gives level 1.
        Assert.Equal((new HugeNumber(40), 12.5m, 1), (manager.Diamond, manager.VipExp, manager.VipLevel));
        Assert.False(manager.ShouldUseMainHeroFirstBornPoint);
        Assert.True(manager.TryGetSavedMainHeroLocation(out var where, out var island));
        Assert.Equal((new System.Numerics.Vector3(3, 0, 4), 2), (where, island));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Older_saves_are_migrated(int? version)
    {
        using var scope = new PlayerScope();
        // For the null case the version key is never written, which is a different store state
        // from a stored 0 but must lead to the same result.
        if (version is { } v)
        {
            PlayerPreference.SaveVersion = v;
        }

        // The seeds differ from the default save, so the asserts can tell a kept value from a
        // reset one.
        PlayerPreference.HeroName = "Kraken";
        PlayerPreference.HeroMaxHp = 250;
        PlayerPreference.HeroCritRateLevel = 4;
        PlayerPreference.HeroDodgeLevel = 7;
        PlayerPreference.SetHeroAttackPowerPercent(MainBattleAttackType.Axe, 2.5f);
        PlayerPreference.HeroSuperCritDamageLevel = 6;
        PlayerPreference.HeroMaxHpRewardBonus = 30;
        PlayerPreference.SetOwnedWeapons([new() { WeaponId = 1, Level = 4 }, new() { WeaponId = 2, Level = 2 }]);
        PlayerPreference.SetEquippedWeaponIds([2, 0, 0, 0, 0]);
        PlayerPreference.SetUnlockedMainHeroWeaponSlotIndexes([1, 2]);
        PlayerPreference.HasExperiencedMainHeroFirstBorn = true;
        PlayerPreference.MainBattleAdRewardOfferShownCount = 4;
        PlayerPreference.Diamond = 500;
        PlayerPreference.VipExp = 20;
        var manager = scope.Start();

        var hero = manager.MainHeroModel!;
        Assert.Equal(3, PlayerPreference.SaveVersion);
        Assert.Equal((new HugeNumber(500), 20m), (manager.Diamond, manager.VipExp));
        if (version is null or <= 0)
        {
            // a save without a version starts again from the default save; only the balances survive
            Assert.Equal(("TempCubeHero", new HugeNumber(100), 1, 0), (hero.Name, hero.MaxHp, hero.CritRateLevel,
                hero.DodgeLevel));
            Assert.Equal((1f, 1), (hero.GetAttackPowerPercent(MainBattleAttackType.Axe), hero.SuperCritDamageLevel));
            Assert.Equal([(1, 1)], manager.WeaponModels.Select(w => (w.Id, w.Level)));
            Assert.Equal(1, hero.GetWeaponByIndex(1)!.Id);
            // Bonuses, the ad offer counter and the unlocked slots are reset along with the hero,
            // so nothing of the old progress leaks into the new save.
            Assert.Equal((new HugeNumber(0), 0, "[1]"), (manager.HeroMaxHpRewardBonus,
                PlayerPreference.MainBattleAdRewardOfferShownCount, Store.GetString("UnlockedMainHeroWeaponSlotIndexes", "")));
            Assert.True(manager.ShouldUseMainHeroFirstBornPoint);
            return;
        }

        // 280 is the saved base of 250 plus the reward bonus of 30. Crit rate stays at 4 from
        // version 1 as well as from version 2.
        Assert.Equal(("Kraken", new HugeNumber(280), 4), (hero.Name, hero.MaxHp, hero.CritRateLevel));
        Assert.Equal((4, 2), (manager.WeaponModels[0].Level, hero.GetWeaponByIndex(1)!.Id));
        Assert.False(manager.ShouldUseMainHeroFirstBornPoint);
        // Coming from version 1, the formula attributes go back to their defaults: dodge 7 to 0,
        // axe percent 2.5 to 1, super crit damage 6 to 1. Version 2 keeps them.
        Assert.Equal(version == 1 ? (0, 1f, 1) : (7, 2.5f, 6),
            (hero.DodgeLevel, hero.GetAttackPowerPercent(MainBattleAttackType.Axe), hero.SuperCritDamageLevel));
    }

    [Fact]
    public void A_played_save_whose_version_the_store_set_aside_as_damaged_keeps_everything_with_one_line()
    {
        // Declared before the scope because using declarations are disposed in reverse order: the
        // scope ends while the store's home still exists.
        using var home = new StoreHome();
        using var scope = new PlayerScope();
        var manager = scope.Start();
        Assert.True(manager.TryApplyMonsterReward("1_50", null));
        Assert.True(manager.TryApplyMonsterReward("7_2", null));
        Assert.True(manager.TryUnlockMainHeroWeaponSlot(2));
        Assert.True(manager.TryEquipMainHeroWeaponSlot(2, 2));
        manager.AddDiamond(40);
        manager.MarkMainHeroFirstBornExperienced();
        // a formula attribute the version 1 migration would reset
        PlayerPreference.HeroDodgeLevel = 7;
        var before = Snapshot();

        // a byte of the stored version changed on disk: its row fails its check at the next start
        home.Restart(() => home.OnPlayerFile("UPDATE prefs SET value_check = value_check + 1 WHERE key = 'SaveVersion';"));
        // The key is gone, so by its value alone this save looks like one without a version, which
        // would be reset to the defaults. WasSetAside is what tells the two cases apart.
        Assert.True(Store.WasSetAside("SaveVersion"));
        Assert.False(Store.ContainsKey("SaveVersion"));
        using var log = new LogCapture();
        manager = scope.Start();

        // The snapshot taken before the damage includes SaveVersion, so equality also shows that
        // the start wrote the version back.
        Assert.Equal(before.OrderBy(p => p.Key), Snapshot().OrderBy(p => p.Key));
        Assert.Equal((new HugeNumber(150), 7, 2), (manager.MainHeroModel!.MaxHp, manager.MainHeroModel.DodgeLevel,
            manager.MainHeroModel.GetWeaponByIndex(2)!.Id));
        Assert.False(manager.ShouldUseMainHeroFirstBornPoint);
        // The whole list is compared, so a second warning during this start would fail the test
        // too.
        Assert.Equal(["PlayerManager: the save version was damaged and set aside; keeping the saved progress and adding "
            + "defaults only for missing values."], log.Warnings);
    }

    [Fact]
    public void A_version_set_aside_in_a_store_without_progress_starts_from_the_default_save()
    {
        using var home = new StoreHome();
        using var scope = new PlayerScope();
        // The store holds a version and a balance but no hero values. Diamonds do not count as
        // progress, so losing the version here leads to the default save.
        PlayerPreference.SaveVersion = 3;
        PlayerPreference.Diamond = 500;
        home.Restart(() => home.OnPlayerFile("UPDATE prefs SET value_check = value_check + 1 WHERE key = 'SaveVersion';"));
        using var log = new LogCapture();
        var manager = scope.Start();

        Assert.Equal(("TempCubeHero", new HugeNumber(500)), (manager.MainHeroModel!.Name, manager.Diamond));
        Assert.True(manager.ShouldUseMainHeroFirstBornPoint);
        // Nothing but the version was lost and no progress is being rescued, so the start stays
        // quiet, unlike in the test above.
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void A_new_install_holding_only_diamonds_starts_from_the_defaults_and_keeps_them()
    {
        using var scope = new PlayerScope();
        // No version is written at all here, so the start takes the path of a new save and must
        // not overwrite balances that are already stored.
        PlayerPreference.Diamond = 500;
        PlayerPreference.VipExp = 20;
        var manager = scope.Start();
        Assert.Equal((new HugeNumber(500), 20m), (manager.Diamond, manager.VipExp));
        Assert.Equal("TempCubeHero", manager.MainHeroModel!.Name);
        Assert.True(manager.ShouldUseMainHeroFirstBornPoint);
    }

    [Fact]
    public void Saved_values_are_sanitised_on_load_and_on_save()
    {
        using var scope = new PlayerScope();
        // Without a current version the start would replace the seeds below with the default save
        // before they could be cleaned up.
        PlayerPreference.SaveVersion = 3;
        // ids the table lacks are dropped; a repeated id keeps its place and takes the later level
        PlayerPreference.SetOwnedWeapons([new() { WeaponId = 99, Level = 3 }, new() { WeaponId = 2, Level = 0 },
            new() { WeaponId = 3, Level = 2 }, new() { WeaponId = 2, Level = 5, IsPinned = true }]);
        // Slot 1 is left out on purpose. The start adds it behind the saved entries, giving [2,1].
        PlayerPreference.SetUnlockedMainHeroWeaponSlotIndexes([2]);
        // Three entries where five slots exist: the start pads the list with zeros. A weapon may
        // sit in one slot only, so the first of the two 2s wins.
        PlayerPreference.SetEquippedWeaponIds([2, 2, 3]);
        PlayerPreference.HeroMaxHp = 0.5;
        PlayerPreference.HeroHpRecoveryPerSecond = -1;
        var manager = scope.Start();

        // Weapon 99 is dropped. Weapon 2 keeps its first place but takes level 5 and the pin from
        // its later entry, ahead of weapon 3.
        Assert.Equal([(2, 5, true), (3, 2, false)], manager.WeaponModels.Select(w => (w.Id, w.Level, w.IsPinned)));
        Assert.Equal("[2,0,0,0,0]", Store.GetString("EquippedWeaponIds", "")); // slot 3 is locked, slot 2 repeats
        Assert.Equal("[2,1]", Store.GetString("UnlockedMainHeroWeaponSlotIndexes", ""));
        // A negative recovery falls back to the default 0.5, and a max HP between 0 and 1 ends up
        // as 1.
        Assert.Equal(new HugeNumber(0.5), manager.MainHeroModel!.HpRecoveryPerSecond);
        Assert.Equal(new HugeNumber(1), PlayerPreference.HeroMaxHp);

        // Once the unknown weapon is dropped nothing is owned, so the start grants weapon 1 at
        // level 1 again.
        PlayerPreference.SetOwnedWeapons([new() { WeaponId = 99, Level = 3 }]);
        PlayerPreference.HeroMaxHp = 0;
        PlayerPreference.HeroHpRecoveryPerSecond = 0;
        manager = scope.Start();
        Assert.Equal((1, 1), (manager.WeaponModels.Single().Id, manager.WeaponModels.Single().Level));
        // Zero is treated differently for the two values: max HP goes back to its default of 100,
        // while a recovery of 0 is valid and stays.
        Assert.Equal((new HugeNumber(100), new HugeNumber(0)),
            (manager.MainHeroModel!.MaxHp, manager.MainHeroModel.HpRecoveryPerSecond));
    }

    [Fact]
    public void A_corrupt_number_is_kept_aside_and_the_start_goes_on()
    {
        using var scope = new PlayerScope();
        var manager = scope.Start();
        Assert.True(manager.TryApplyMonsterReward("3_7", null));
        // Written as raw text because the typed setters would store a well-formed number. The
        // first start has already saved a valid version, so these two keys are the only damage.
        Store.SetString("Diamond", "12|");
        Store.SetString("HeroMaxHpRewardBonusHugeNumber", "lots");
        using var log = new LogCapture();

        manager = scope.Start();
        Assert.True(manager.IsInitialized);
        // The axe bonus from 3_7 survives, so one unreadable number does not reset its neighbours.
        Assert.Equal(new HugeNumber(7), manager.MainHeroModel!.GetAttackPowerBonus(MainBattleAttackType.Axe));
        // A copy is stored under the original key followed by the suffix, so cutting at the first
        // dot gives back the name of the damaged key.
        var aside = Snapshot().Where(p => p.Key.Contains(PlayerPreference.CorruptSuffix, StringComparison.Ordinal))
            .ToDictionary(p => p.Key[..p.Key.IndexOf('.', StringComparison.Ordinal)], p => p.Value);
        Assert.Equal(new Dictionary<string, string> { ["Diamond"] = "12|", ["HeroMaxHpRewardBonusHugeNumber"] = "lots" },
            aside);
        Assert.Equal(2, log.Lines.Count(l => l.Type == LogType.Warning));

        // the managers after it start as usual
        Vip.VipManager.Instance.OnInit();
        Assert.Equal(0, Vip.VipManager.Instance.GetVipLevel(manager.VipExp));
    }

    [Fact]
    public void Corrupt_lists_are_kept_aside_and_slots_come_back_from_claimed_rewards()
    {
        using var scope = new PlayerScope(data =>
        {
            // A special reward "1_3" opens slot 3. The padded " 1_4 " checks that spaces around a
            // cell are ignored.
            data.MonsterData![0].SpecialReward = "1_3";
            data.MonsterData![1].SpecialReward = " 1_4 ";
            data.MonsterData![2].SpecialReward = "1_5"; // not claimed
        });
        var manager = scope.Start();
        Assert.True(manager.TryApplyMonsterReward("7_2", null));
        // Weapon 2 replaces weapon 1 in slot 1, so finding weapon 1 there after the restart proves
        // that the slot was refilled and not just left alone.
        Assert.True(manager.TryEquipMainHeroWeaponSlot(1, 2));
        var claimed = PlayerManager.ClaimedSlotRewards.Store;
        // Claims are kept by monster id in a store of their own, so they outlive the damage to the
        // player's lists and can be used to rebuild the slots.
        claimed.SetBool("MonsterSpecialRewardClaimed_" + global::Manager.DicDataManager.Instance.AllMonsterData![0].Id, true);
        claimed.SetBool("MonsterSpecialRewardClaimed_" + global::Manager.DicDataManager.Instance.AllMonsterData![1].Id, true);
        Store.SetString("OwnedWeapons", "[{\"WeaponId\":1,");
        Store.SetString("EquippedWeaponIds", "{}");
        Store.SetString("UnlockedMainHeroWeaponSlotIndexes", "[1,3,4");
        using var log = new LogCapture();

        manager = scope.Start();
        Assert.Equal(3, log.Lines.Count(l => l.Type == LogType.Warning && l.Text.Contains("kept as", StringComparison.Ordinal)));
        // Slot 1 is open by default, and 3 and 4 come from the two claimed rewards. Slot 5 stays
        // locked because its reward was not claimed.
        Assert.Equal([1, 3, 4], PlayerPreference.GetUnlockedMainHeroWeaponSlotIndexes());
        Assert.True(manager.IsMainHeroWeaponSlotUnlocked(4));
        Assert.False(manager.IsMainHeroWeaponSlotUnlocked(5));
        // the re-granted default weapon is in the hand, not an empty slot
        Assert.Equal(1, manager.MainHeroModel!.GetWeaponByIndex(1)!.Id);
        var aside = Snapshot().Where(p => p.Key.Contains(PlayerPreference.CorruptSuffix, StringComparison.Ordinal))
            .Select(p => p.Value).Order(StringComparer.Ordinal);
        Assert.Equal(new[] { "[1,3,4", "[{\"WeaponId\":1,", "{}" }.Order(StringComparer.Ordinal), aside);
    }

    [Fact]
    public void Balances_added_before_the_start_add_to_the_stored_ones()
    {
        using var scope = new PlayerScope();
        PlayerPreference.Diamond = 300;
        PlayerPreference.VipExp = 50;
        // Built by hand instead of through scope.Start(), so that the balances can be changed
        // before OnInit has loaded anything.
        var early = new PlayerManager();
        early.AddDiamond(20);
        early.AddVipExp(5);
        // The additions must start from the stored 300 and 50. Starting from an unloaded balance
        // of zero would overwrite them with 20 and 5.
        Assert.Equal((new HugeNumber(320), 55m), (PlayerPreference.Diamond, PlayerPreference.VipExp));
        early.OnInit();
        // OnInit writes a default save here, as no version is stored, and must neither reset the
        // balances nor count the early additions twice.
        Assert.Equal((new HugeNumber(320), 55m), (early.Diamond, early.VipExp));
    }

    [Fact]
    public void Without_weapon_rows_the_manager_stays_down_and_refuses()
    {
        using var scope = new PlayerScope(data => data.WeaponData!.Clear());
        using var log = new LogCapture();
        var manager = scope.Start();
        Assert.False(manager.IsInitialized);
        Assert.Null(manager.MainHeroModel);
        Assert.False(manager.TryApplyMonsterReward("1_5", null));
        Assert.False(manager.TryEquipMainHeroWeaponSlot(1, 1));
        // The last argument is null, so the call has to refuse before it needs it.
        Assert.Null(manager.CreateMainHero(default, System.Numerics.Quaternion.Identity, null!));
        // One line for the failed start and one for each refused call, in call order.
        Assert.Equal(
        [
            "PlayerManager init failed, weapon data is empty.",
            "PlayerManager is not initialized, cannot apply monster reward.",
            "PlayerManager is not initialized, cannot update hero weapon slot.",
            "PlayerManager is not initialized, cannot create main hero.",
        ], log.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Text));
    }
}
