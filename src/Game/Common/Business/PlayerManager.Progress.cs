/*
 * Applies rewards, purchases, weapon slot changes and balance gains to the player's in-memory
 * state and stores the result in PlayerPreference. Rewards and weapon purchases enter through a
 * public method that runs a private worker inside SavedSteps.Together; the worker finishes its
 * checks before it takes any diamonds. TryApplyReward changes the state for one reward and
 * SaveAppliedRewardState stores it, so the two switches must cover the same types. Owned weapons
 * are the same model objects as those in _allWeaponModelsById, so a level or pin change shows
 * through both collections.
 */
using System.Globalization;
using Common.Model;
using Common.Preference;
using Engine;
using MainBattle;
using MainBattle._3d.Entity.Unit;
using MainBattle.Business;
using MainBattle.Model;
using ZamoPreferences;
using ZamoUtils;

namespace Common.Business;

// What changes progress while the game runs. Each operation updates the state and the hero model, writes the keys
// it changed, then tells the live hero and raises its events; every refusal leaves state and store untouched.
public sealed partial class PlayerManager
{
    private const string Name = "PlayerManager";

    /// <summary>
    /// Carries the slot number, and is raised after the unlocked list has been stored.
    /// </summary>
    public event Action<int>? MainHeroWeaponSlotUnlocked;

    /// <summary>
    /// Raised for slot changes and also when a weapon is gained or levelled up, so a listener
    /// cannot assume that the slots themselves differ.
    /// </summary>
    public event Action? MainHeroEquipmentChanged;

    /// <summary>
    /// Carries the new balance, not the amount gained or spent.
    /// </summary>
    public event Action<HugeNumber>? DiamondChanged;

    public event Action<decimal>? VipExpChanged;

    public event Action<int>? VipLevelChanged;

    public static bool IsValidMainHeroWeaponSlot(int slot) => slot is >= 1 and <= HeroWeaponSlotCount;

    /// <summary>A monster row's reward text, with the VIP drop perk rolled on it; the applied reward is the rolled one.</summary>
    public bool TryApplyMonsterReward(string? rawReward, MainBattleHeroEntityController? liveHero) =>
        TryApplyMonsterReward(rawReward, liveHero, out _);

    public bool TryApplyMonsterReward(string? rawReward, MainBattleHeroEntityController? liveHero,
        out MainBattleReward appliedReward)
    {
        appliedReward = default;
        if (!IsInitialized)
        {
            Debug.LogWarning("PlayerManager is not initialized, cannot apply monster reward.");
            return false;
        }

        if (!MainBattleReward.TryParse(rawReward, out var reward))
        {
            return false;
        }

        // The result is ignored because the adjusted reward is applied whether or not the perk
        // changed anything.
        Vip.VipManager.Instance.TryApplyMonsterAttributeDropBonus(reward, out var adjusted);
        return TryApplyMainBattleReward(adjusted, default(HugeNumber), liveHero, out appliedReward);
    }

    public bool TryApplyMainBattleReward(MainBattleReward reward, MainBattleHeroEntityController? liveHero) =>
        TryApplyMainBattleReward(reward, default(HugeNumber), liveHero, out _);

    public bool TryApplyMainBattleReward(MainBattleReward reward, MainBattleHeroEntityController? liveHero,
        out MainBattleReward appliedReward) =>
        TryApplyMainBattleReward(reward, default(HugeNumber), liveHero, out appliedReward);

    /// <summary>
    /// Returns false without charging when the cost is negative, the balance is too low or the
    /// reward cannot be applied.
    /// </summary>
    public bool TryPurchaseMainBattleReward(MainBattleReward reward, HugeNumber diamondCost,
        MainBattleHeroEntityController? liveHero) =>
        TryApplyMainBattleReward(reward, diamondCost, liveHero, out _);

    /// <summary>
    /// Attribute rewards applied all together or not at all (max HP, regeneration, the three attacks), and saved
    /// as one step.
    /// </summary>
    public bool TryApplyMainBattleRewards(IReadOnlyList<MainBattleReward>? rewards,
        MainBattleHeroEntityController? liveHero, out IReadOnlyList<MainBattleReward> appliedRewards)
    {
        // A lambda cannot capture an out parameter, so the worker fills this local, which is
        // copied out afterwards. It stays an empty list when the worker refuses.
        IReadOnlyList<MainBattleReward> applied = [];
        var ok = SavedSteps.Together("a reward", () => ApplyMainBattleRewards(rewards, liveHero, out applied));
        appliedRewards = applied;
        return ok;
    }

    private bool ApplyMainBattleRewards(IReadOnlyList<MainBattleReward>? rewards,
        MainBattleHeroEntityController? liveHero, out IReadOnlyList<MainBattleReward> appliedRewards)
    {
        appliedRewards = [];
        if (!IsInitialized)
        {
            Debug.LogWarning("PlayerManager is not initialized, cannot apply main battle rewards.");
            return false;
        }

        if (rewards is not { Count: > 0 })
        {
            return false;
        }

        // The whole list is checked before anything is applied, because the apply loop below has
        // no undo. The type test compares enum values, so it depends on the numeric order of
        // MainBattleRewardType: a member inserted between MaxHp and HammerAttack would be let
        // through.
        foreach (var reward in rewards)
        {
            if (!reward.HasReward || reward.Value <= 0 || reward.Type is < MainBattleRewardType.MaxHp
                    or > MainBattleRewardType.HammerAttack)
            {
                Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                    "{0} cannot atomically apply reward type:{1}.", Name, reward.Type));
                return false;
            }
        }

        // Holds each reward's current-HP increase for the live hero; only a MaxHp reward sets one
        // above zero.
        var increases = new HugeNumber[rewards.Count];
        for (var i = 0; i < rewards.Count; i++)
        {
            // All-or-nothing holds only while every type let through above has a case in
            // TryApplyReward that returns true; a false after the first reward would leave the
            // earlier ones applied in memory.
            if (!TryApplyReward(rewards[i], out increases[i]))
            {
                return false;
            }
        }

        RefreshMainHeroModelAttributes();
        // Each type is stored once, since its key holds the running total. With an axe attack of
        // 10 and rewards of 5 and 7, a single write of 22 covers both.
        var saved = new List<MainBattleRewardType>(rewards.Count);
        foreach (var reward in rewards)
        {
            if (!saved.Contains(reward.Type))
            {
                saved.Add(reward.Type);
                SaveAppliedRewardState(reward.Type);
            }
        }

        // The live hero is told of each reward separately, unlike the saves: two MaxHp rewards of
        // 10 and 20 arrive as two calls with their own increases.
        if (liveHero is not null)
        {
            for (var i = 0; i < rewards.Count; i++)
            {
                liveHero.RefreshPlayerRewardStats(rewards[i], increases[i]);
            }
        }

        // A copy, so later changes to the caller's list do not alter what was reported as applied.
        appliedRewards = [.. rewards];
        return true;
    }

    /// <summary>Raises every listed weapon (a new one starts at 0) by the increase, paid with diamonds.</summary>
    public bool TryPurchaseWeaponLevelRewards(IReadOnlyList<int>? weaponIds, int levelIncreasePerReward,
        HugeNumber diamondCost, MainBattleHeroEntityController? liveHero) =>
        TryPurchaseWeaponLevelRewards(weaponIds, levelIncreasePerReward, diamondCost, liveHero, out _);

    /// <summary>The diamonds and the weapons are saved as one step.</summary>
    public bool TryPurchaseWeaponLevelRewards(IReadOnlyList<int>? weaponIds, int levelIncreasePerReward,
        HugeNumber diamondCost, MainBattleHeroEntityController? liveHero,
        out IReadOnlyList<MainBattleWeaponLevelUpInfo> levelUps)
    {
        IReadOnlyList<MainBattleWeaponLevelUpInfo> infos = [];
        var ok = SavedSteps.Together("a weapon purchase", () =>
            PurchaseWeaponLevelRewards(weaponIds, levelIncreasePerReward, diamondCost, liveHero, out infos));
        levelUps = infos;
        return ok;
    }

    private bool PurchaseWeaponLevelRewards(IReadOnlyList<int>? weaponIds, int levelIncreasePerReward,
        HugeNumber diamondCost, MainBattleHeroEntityController? liveHero,
        out IReadOnlyList<MainBattleWeaponLevelUpInfo> levelUps)
    {
        levelUps = [];
        if (!IsInitialized)
        {
            Debug.LogWarning("PlayerManager is not initialized, cannot apply weapon rewards.");
            return false;
        }

        if (weaponIds is not { Count: > 0 } || levelIncreasePerReward <= 0)
        {
            Debug.LogWarning("PlayerManager cannot apply empty or invalid weapon rewards.");
            return false;
        }

        // Subtracting a negative cost further down would add diamonds.
        if (diamondCost < 0)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "{0} cannot apply weapon rewards with negative diamond cost:{1}.", Name, diamondCost));
            return false;
        }

        // Too few diamonds is an ordinary outcome of play, so it is refused without a warning.
        if (_diamond < diamondCost)
        {
            return false;
        }

        // Every id is checked before any level changes: the loop below ignores the result of each
        // upgrade, indexes the dictionary directly and cannot be rolled back.
        foreach (var id in weaponIds)
        {
            if (!_allWeaponModelsById.ContainsKey(id))
            {
                Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                    "{0} cannot apply weapon rewards, weapon {1} not found.", Name, id));
                return false;
            }
        }

        var list = new List<MainBattleWeaponLevelUpInfo>(weaponIds.Count);
        foreach (var id in weaponIds)
        {
            // An unowned weapon counts as level 0. With an increase of 3, the first pass adds it
            // at level 1 and the next two raise it to 3, so the entry reads 0 to 3. An id listed
            // twice gets a second entry, 3 to 6.
            var previous = TryGetOwnedWeapon(id, out var owned) ? owned.Level : 0;
            for (var i = 0; i < levelIncreasePerReward; i++)
            {
                TryAddOrUpgradeOwnedWeapon(id);
            }

            list.Add(new MainBattleWeaponLevelUpInfo(id, previous, _allWeaponModelsById[id].Level));
        }

        // Taken once for the whole list, whatever its length. A cost of zero leaves the stored
        // balance alone and raises no DiamondChanged.
        _diamond -= diamondCost;
        RefreshMainHeroModelAttributes();
        if (diamondCost > 0)
        {
            PlayerPreference.Diamond = _diamond;
        }

        SaveOwnedWeapons();
        // One call stands for the whole purchase: only the first id is passed, as both numbers of
        // the reward, and there is no HP increase.
        liveHero?.RefreshPlayerRewardStats(
            new MainBattleReward(MainBattleRewardType.WeaponLevelUp, weaponIds[0], weaponIds[0]), default(HugeNumber));
        if (diamondCost > 0)
        {
            DiamondChanged?.Invoke(_diamond);
        }

        // Raised inside the action given to SavedSteps.Together, so listeners run before that call
        // returns, but after the state and keys have been set.
        MainHeroEquipmentChanged?.Invoke();
        levelUps = list;
        return true;
    }

    public bool IsOwnedWeapon(int weaponId) => TryGetOwnedWeapon(weaponId, out _);

    /// <summary>
    /// A weapon is owned when its model from the full table is also in the owned collection; a
    /// known id alone is not enough.
    /// </summary>
    public bool TryGetOwnedWeapon(int weaponId, out WeaponModel weapon)
    {
        if (_allWeaponModelsById.TryGetValue(weaponId, out var model) && _ownedWeaponModels.Contains(model))
        {
            weapon = model;
            return true;
        }

        // The null-forgiving null keeps the out type non-nullable, so callers must not read the
        // weapon after a false result.
        weapon = null!;
        return false;
    }

    /// <summary>Slot 1 always; slots 2 to 5 when the saved unlocked list has them.</summary>
    public bool IsMainHeroWeaponSlotUnlocked(int slot) =>
        IsValidMainHeroWeaponSlot(slot)
        && (slot == DefaultHandleWeaponSlotIndex || PlayerPreference.GetUnlockedMainHeroWeaponSlotIndexes().Contains(slot));

    /// <summary>Unlocks a slot for good; false when it is out of range or already open. Equips nothing.</summary>
    public bool TryUnlockMainHeroWeaponSlot(int slot)
    {
        // Slot 1 is put into the stored list whenever it is missing. This comes before the checks
        // on the requested slot, so it is saved even when that slot is then refused.
        var slots = PlayerPreference.GetUnlockedMainHeroWeaponSlotIndexes();
        if (!slots.Contains(DefaultHandleWeaponSlotIndex))
        {
            slots.Add(DefaultHandleWeaponSlotIndex);
            PlayerPreference.SetUnlockedMainHeroWeaponSlotIndexes(slots);
        }

        if (!IsValidMainHeroWeaponSlot(slot))
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "{0} cannot unlock hero weapon slot {1}, slot is out of range.", Name, slot));
            return false;
        }

        // An open slot returns false with no event, so MainHeroWeaponSlotUnlocked fires only for a
        // slot newly added to the list.
        if (slots.Contains(slot))
        {
            return false;
        }

        slots.Add(slot);
        PlayerPreference.SetUnlockedMainHeroWeaponSlotIndexes(slots);
        MainHeroWeaponSlotUnlocked?.Invoke(slot);
        return true;
    }

    /// <summary>Puts an owned weapon into an open slot, taking it out of any other; weapon id 0 or less clears the slot.</summary>
    public bool TryEquipMainHeroWeaponSlot(int slot, int weaponId)
    {
        if (weaponId <= 0)
        {
            return TryClearMainHeroWeaponSlot(slot);
        }

        // The clear path above skips this check because TryClearMainHeroWeaponSlot runs it itself.
        // It also returns false for a null hero model, which the null-forgiving operators below
        // rely on.
        if (!CanWriteMainHeroWeaponSlot(slot))
        {
            return false;
        }

        if (!_allWeaponModelsById.ContainsKey(weaponId))
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "{0} cannot equip weapon {1}, weapon data not found.", Name, weaponId));
            return false;
        }

        if (!TryGetOwnedWeapon(weaponId, out var weapon))
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "{0} cannot equip weapon {1}, weapon is not owned.", Name, weaponId));
            return false;
        }

        // Keeps a weapon in at most one slot. Moving weapon 7 from slot 2 to slot 4 clears slot 2
        // first, then fills slot 4, and both changes go into a single save. The loop comes after
        // all the checks, so a refused equip empties nothing.
        for (var other = 1; other <= HeroWeaponSlotCount; other++)
        {
            if (other != slot && _mainHeroModel!.GetWeaponByIndex(other)?.Id == weaponId)
            {
                _mainHeroModel.ClearWeaponByIndex(other);
            }
        }

        _mainHeroModel!.SetWeaponByIndex(slot, weapon);
        SavePlayerState();
        MainHeroEquipmentChanged?.Invoke();
        return true;
    }

    /// <summary>
    /// The slot must be open, and slot 1 may be cleared too. Clearing a slot that is already empty
    /// still saves and raises the event.
    /// </summary>
    public bool TryClearMainHeroWeaponSlot(int slot)
    {
        if (!CanWriteMainHeroWeaponSlot(slot))
        {
            return false;
        }

        _mainHeroModel!.ClearWeaponByIndex(slot);
        SavePlayerState();
        MainHeroEquipmentChanged?.Invoke();
        return true;
    }

    /// <summary>
    /// Returns 0, which is not a valid slot number, when there is no hero model yet.
    /// </summary>
    public int FindMainHeroWeaponSlotById(int weaponId, int minWeaponIndex, int maxWeaponIndex) =>
        _mainHeroModel?.FindWeaponIndexById(weaponId, minWeaponIndex, maxWeaponIndex) ?? 0;

    /// <summary>Sets an owned weapon's pin flag and saves; no event.</summary>
    public bool TrySetOwnedWeaponPinned(int weaponId, bool isPinned)
    {
        if (!TryGetOwnedWeapon(weaponId, out var weapon))
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "{0} cannot set weapon {1} pinned, weapon is not owned.", Name, weaponId));
            return false;
        }

        // This changes the shared model object, so the pin also shows wherever that weapon is
        // equipped.
        weapon.SetPinned(isPinned);
        SavePlayerState();
        return true;
    }

    /// <summary>Adds to the stored balance (read from the store first when the start-up has not run yet).</summary>
    public void AddDiamond(HugeNumber amount)
    {
        if (amount <= 0)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "{0} cannot add non-positive diamond amount:{1}.", Name, amount));
            return;
        }

        // Must come before the addition: with 500 stored and not yet loaded, adding 20 has to
        // write 520, not overwrite the balance with 20.
        EnsureBalancesLoaded();
        _diamond += amount;
        PlayerPreference.Diamond = _diamond;
        DiamondChanged?.Invoke(_diamond);
    }

    /// <summary>Adds VIP experience, capped at the largest decimal; raises the level event once when the level moves.</summary>
    public void AddVipExp(decimal amount)
    {
        if (amount <= 0)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "{0} cannot add non-positive VIP exp amount:{1}.", Name, amount));
            return;
        }

        EnsureBalancesLoaded();
        // Read before and after the change, so a gain that crosses several levels raises one
        // event: going from 2 to 5 reports only 5.
        var before = VipLevel;
        // The room left is compared first because adding past decimal.MaxValue throws an
        // OverflowException. The subtraction itself relies on _vipExp not being negative.
        _vipExp = amount > decimal.MaxValue - _vipExp ? decimal.MaxValue : _vipExp + amount;
        PlayerPreference.VipExp = _vipExp;
        VipExpChanged?.Invoke(_vipExp);
        var after = VipLevel;
        if (after != before)
        {
            VipLevelChanged?.Invoke(after);
        }
    }

    /// <summary>The reward's keys and the diamonds paid for it are saved as one step.</summary>
    private bool TryApplyMainBattleReward(MainBattleReward reward, HugeNumber diamondCost,
        MainBattleHeroEntityController? liveHero, out MainBattleReward appliedReward)
    {
        // Needed because the lambda cannot capture the out parameter; it stays at its default when
        // the worker refuses.
        var applied = default(MainBattleReward);
        var ok = SavedSteps.Together("a reward", () => ApplyMainBattleReward(reward, diamondCost, liveHero, out applied));
        appliedReward = applied;
        return ok;
    }

    private bool ApplyMainBattleReward(MainBattleReward reward, HugeNumber diamondCost,
        MainBattleHeroEntityController? liveHero, out MainBattleReward appliedReward)
    {
        appliedReward = default;
        if (!IsInitialized)
        {
            Debug.LogWarning("PlayerManager is not initialized, cannot apply main battle reward.");
            return false;
        }

        if (!reward.HasReward)
        {
            return false;
        }

        // A negative cost would pass the balance test below and then raise the balance when
        // subtracted.
        if (diamondCost < 0)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "{0} cannot apply reward with negative diamond cost:{1}.", Name, diamondCost));
            return false;
        }

        if (_diamond < diamondCost)
        {
            return false;
        }

        // The reward is applied before payment, so a failure costs nothing: with 80 diamonds, a
        // cost of 50 and an unknown weapon id, the method returns false and the balance stays 80.
        if (!TryApplyReward(reward, out var currentHpIncrease))
        {
            return false;
        }

        var paid = diamondCost > 0;
        _diamond -= diamondCost;
        // Comes after the new totals are set and before the live hero is told, so the hero model
        // is already refreshed when RefreshPlayerRewardStats runs.
        RefreshMainHeroModelAttributes();
        if (paid)
        {
            PlayerPreference.Diamond = _diamond;
        }

        SaveAppliedRewardState(reward.Type);
        liveHero?.RefreshPlayerRewardStats(reward, currentHpIncrease);
        appliedReward = reward;
        if (paid)
        {
            DiamondChanged?.Invoke(_diamond);
        }

        // Other reward types leave the weapons as they were, so they do not raise the equipment
        // event.
        if (reward.Type == MainBattleRewardType.WeaponLevelUp)
        {
            MainHeroEquipmentChanged?.Invoke();
        }

        return true;
    }

    /// <summary>
    /// Changes memory only; the caller must refresh the hero model, save and notify. It returns
    /// false for a type without a case or an unknown weapon, in both cases before changing
    /// anything.
    /// </summary>
    private bool TryApplyReward(MainBattleReward reward, out HugeNumber currentHpIncrease)
    {
        currentHpIncrease = default(HugeNumber);
        switch (reward.Type)
        {
            case MainBattleRewardType.MaxHp:
                HeroMaxHpRewardBonus += reward.Value;
                // A larger maximum is also handed on as a current-HP increase, which the caller
                // passes to the live hero.
                currentHpIncrease = reward.Value;
                return true;
            case MainBattleRewardType.HpRecovery:
                HeroHpRecoveryRewardBonus += reward.Value;
                return true;
            case MainBattleRewardType.AxeAttack or MainBattleRewardType.KnifeAttack
                or MainBattleRewardType.HammerAttack:
                var attackType = AttackTypeOf(reward.Type);
                SetHeroAttackPower(attackType, GetHeroAttackPower(attackType) + reward.Value);
                return true;
            case MainBattleRewardType.MoveSpeedLevel:
                HeroMoveSpeedLevelRewardBonus += reward.IntValue;
                return true;
            case MainBattleRewardType.WeaponLevelUp:
                // Here IntValue is the weapon's id, not an amount, so one reward gives exactly one
                // level.
                return TryAddOrUpgradeOwnedWeapon(reward.IntValue);
            case MainBattleRewardType.AxeDefense or MainBattleRewardType.KnifeDefense
                or MainBattleRewardType.HammerDefense:
                var defenseType = AttackTypeOf(reward.Type);
                SetHeroDefensePower(defenseType, GetHeroDefensePower(defenseType) + reward.Value);
                return true;
            // A type without a case is refused here, before the caller takes any payment.
            default:
                return false;
        }
    }

    /// <summary>
    /// Stores the new totals from memory rather than the reward's own value, so it must run after
    /// TryApplyReward. A type with no case here would apply for the session but never be written,
    /// so a new reward type needs a case in both switches.
    /// </summary>
    private void SaveAppliedRewardState(MainBattleRewardType type)
    {
        switch (type)
        {
            case MainBattleRewardType.MaxHp:
                // A negative total is stored as 0 while the value in memory stays as it is;
                // recovery and move speed follow the same rule. Attack and defense powers are
                // written without this floor.
                PlayerPreference.HeroMaxHpRewardBonus = HeroMaxHpRewardBonus < 0 ? 0 : HeroMaxHpRewardBonus;
                break;
            case MainBattleRewardType.HpRecovery:
                PlayerPreference.HeroHpRecoveryRewardBonus =
                    HeroHpRecoveryRewardBonus < 0 ? 0 : HeroHpRecoveryRewardBonus;
                break;
            case MainBattleRewardType.AxeAttack or MainBattleRewardType.KnifeAttack
                or MainBattleRewardType.HammerAttack:
                var attackType = AttackTypeOf(type);
                PlayerPreference.SetHeroAttackPower(attackType, GetHeroAttackPower(attackType));
                break;
            case MainBattleRewardType.MoveSpeedLevel:
                PlayerPreference.HeroMoveSpeedLevelRewardBonus = Math.Max(0, HeroMoveSpeedLevelRewardBonus);
                break;
            case MainBattleRewardType.WeaponLevelUp:
                SaveOwnedWeapons();
                break;
            case MainBattleRewardType.AxeDefense or MainBattleRewardType.KnifeDefense
                or MainBattleRewardType.HammerDefense:
                var defenseType = AttackTypeOf(type);
                PlayerPreference.SetHeroDefensePower(defenseType, GetHeroDefensePower(defenseType));
                break;
        }
    }

    /// <summary>Adds a weapon at level 1 or raises an owned one by one level; equips nothing.</summary>
    private bool TryAddOrUpgradeOwnedWeapon(int weaponId)
    {
        if (!_allWeaponModelsById.TryGetValue(weaponId, out var model))
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "{0} cannot apply weapon reward, weapon {1} not found.", Name, weaponId));
            return false;
        }

        if (_ownedWeaponModels.Contains(model))
        {
            // no upper limit: levels past the attack table use its last entry
            model.SetLevel(model.Level == int.MaxValue ? int.MaxValue : model.Level + 1);
        }
        else
        {
            // The model exists in the full table before the weapon is owned, so its level and pin
            // are set afresh instead of keeping whatever it held.
            model.SetLevel(DefaultHeroWeaponLevel);
            model.SetPinned(false);
            _ownedWeaponModels.Add(model);
        }

        return true;
    }

    /// <summary>
    /// The shared gate for equipping and clearing. It tests start-up, then range, then the stored
    /// unlocked list, and each refusal logs its own warning.
    /// </summary>
    private bool CanWriteMainHeroWeaponSlot(int slot)
    {
        if (!IsInitialized || _mainHeroModel is null)
        {
            Debug.LogWarning("PlayerManager is not initialized, cannot update hero weapon slot.");
            return false;
        }

        if (!IsValidMainHeroWeaponSlot(slot))
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "{0} cannot update hero weapon slot {1}, slot is out of range.", Name, slot));
            return false;
        }

        if (!IsMainHeroWeaponSlotUnlocked(slot))
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "{0} cannot update hero weapon slot {1}, slot is locked.", Name, slot));
            return false;
        }

        return true;
    }

    /// <summary>
    /// Every type not named falls to Hammer, so call it only with attack or defense types, as the
    /// switches above do; MaxHp would also come back as Hammer.
    /// </summary>
    private static MainBattleAttackType AttackTypeOf(MainBattleRewardType type) => type switch
    {
        MainBattleRewardType.AxeAttack or MainBattleRewardType.AxeDefense => MainBattleAttackType.Axe,
        MainBattleRewardType.KnifeAttack or MainBattleRewardType.KnifeDefense => MainBattleAttackType.Knife,
        _ => MainBattleAttackType.Hammer,
    };
}
