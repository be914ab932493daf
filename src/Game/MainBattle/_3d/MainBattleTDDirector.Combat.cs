/*
 * Settles hits and deaths for the battle. AttackArrive works out the damage, gives it to the
 * target and reports it through the hero damage events. A dying monster goes through
 * MonsterDeathStarted, which hands it to the hero's devour or completes it at once; UnitDead then
 * records the kill, pays the reward and returns the monster to the pool. For the main hero,
 * UnitDead informs the monsters and replaces the hero at the birth point. The unit registry and
 * MainHero are shared by these paths, so the order in which they change matters.
 */
using App;
using Common.Business;
using Common.Preference;
using Engine;
using MainBattle._3d.Entity.Unit;
using MainBattle._3d.Particle;
using MainBattle.Business;
using MainBattle.Model;
using Manager;
using ZamoPreferences;
using ZamoUtils;

namespace MainBattle._3d;

public sealed partial class MainBattleTDDirector
{
    public void AttackArrive(MainBattleUnitEntityController? origin, MainBattleAttackContext attackContext,
        MainBattleUnitEntityController? target)
    {
        // A hit that can no longer count ends here, before a critical or dodge is rolled and
        // before any event.
        if (origin?.UnitModel is not { CanAttack: true } originModel ||
            target?.UnitModel is not { } targetModel || !target.CanBeAttacked)
        {
            return;
        }

        var attackType = attackContext.AttackType;
        var attack = attackContext.HasAttackPowerOverride
            ? attackContext.AttackPowerOverride
            : originModel.GetAttackPower(attackType);
        var damage = BattleHelper.CalculateDamage(attack, targetModel.GetDefensePower(attackType));
        // Both sides' factors are joined into one: attack 1.5 and defence 0.8 scale the damage by
        // 1.2. The target's own reduction comes after this.
        damage = BattleHelper.CalculateIncomingDamageByFactor(damage,
            originModel.GlobalAttackFactor * targetModel.GlobalDefenseFactor);
        damage = targetModel.CalculateIncomingDamage(attackType, damage);

        var heroAttacker = originModel as MainBattleHeroModel;
        var isCritical = false;
        // Rolled only for a hero's hit that does damage: 40 with a factor of 1.5 becomes 60. A
        // factor of 0 or less leaves the damage alone, but the hit is still reported as critical.
        if (heroAttacker is not null && damage > 0 && heroAttacker.TryCalculateCriticalHit(out var factor))
        {
            isCritical = true;
            if (factor > 0f)
            {
                damage *= factor;
            }
        }

        var heroTarget = target as MainBattleHeroEntityController;
        // Comes before the dodge, so a dodged or harmless hit also marks the hero as attacked.
        heroTarget?.MarkAttacked();
        if (heroTarget is not null && targetModel is MainBattleHeroModel heroTargetModel && damage > 0 &&
            heroTargetModel.TryCalculateDodge())
        {
            // The event carries the damage that was avoided, critical included. Returning here
            // skips TakeDamage and the attacker's damage report.
            HeroTakeDamage?.Invoke(new HeroTakeDamageInfo(damage, true));
            return;
        }

        var monsterTarget = targetModel as MainBattleMonsterModel;
        var heroHitsMonster = heroAttacker is not null && monsterTarget is not null && damage > 0;
        if (heroHitsMonster)
        {
            var particles = (origin as MainBattleHeroEntityController)?.GetWeaponParticleController(attackContext);
            // The weapon's own effects are preferred; the shared pool at the target's hit pose is
            // the fallback. Either is started before TakeDamage, while the target's pose is still
            // that of the hit.
            if (particles.Exists())
            {
                particles.PlayHit(attackType, target);
            }
            else
            {
                MainBattleParticlePool.PlayHit(attackType, target.BeHitWorldPosition, target.BeHitWorldRotation);
            }
        }

        // Reached with zero damage too; only the effects, the sound and the hero's damage event
        // ask for more than zero.
        target.TakeDamage(damage);
        if (heroHitsMonster && TDSounds.TryGetHeroAttackSound(attackType, out var sound))
        {
            AudioPlayer.Instance.PlayTDSound(sound, origin.Position);
        }

        if (heroTarget is not null && targetModel is MainBattleHeroModel && damage > 0)
        {
            HeroTakeDamage?.Invoke(new HeroTakeDamageInfo(damage, false));
        }

        if (heroAttacker is null)
        {
            return;
        }

        // An index of 1 or more in the context wins, otherwise the hero's weapon for this attack
        // type is looked up. If that gives less than 1, no weapon can be credited and nothing is
        // reported.
        var weaponIndex = attackContext.WeaponIndex >= 1 ? attackContext.WeaponIndex : heroAttacker.GetWeaponIndex(attackType);
        if (weaponIndex < 1 || HeroCauseDamage is null)
        {
            return;
        }

        // Zero damage is reported as well. The weakness and resistance lists are null when the
        // target is not a monster.
        HeroCauseDamage.Invoke(new HeroCauseDamageInfo(weaponIndex, damage, attackType, isCritical,
            monsterTarget?.WeaknessTypes, monsterTarget?.LessWeaknessTypes, monsterTarget?.ResistanceTypes,
            monsterTarget?.LessResistanceTypes));
    }

    public void MonsterDeathStarted(MainBattleMonsterEntityController? monster)
    {
        if (!monster.Exists())
        {
            return;
        }

        // Once the devour has started, it takes charge of the death and nothing more is done here.
        if (MainHero.Exists() && TryStartDevour(MainHero, monster))
        {
            return;
        }

        Debug.LogWarning("MainBattleTDDirector cannot play devour death for " + monster.GameObject.Name +
                         ". Configure MainBattleUnitEntity.DevourTentacleController on the hero's object template;" +
                         " the monster's death is completed immediately.", monster);
        // No devour will finish this death, so it is completed here.
        monster.CompleteAnimationDeath();
    }

    public void UnitDead(MainBattleUnitEntityController? unitEntity)
    {
        if (unitEntity is null)
        {
            return;
        }

        if (unitEntity is MainBattleMonsterEntityController monster)
        {
            // The kill is recorded while the monster is still registered. Recycling comes last,
            // because a pooled monster can be handed out again by the next spawn.
            OnMonsterDead(monster);
            _registry.UnregisterUnit(monster);
            MainBattleMonsterPool.RecycleMonster(monster);
            return;
        }

        _registry.UnregisterUnit(unitEntity);
        // The flag lets the hero's death run once; a repeated call only unregisters.
        if (unitEntity is MainBattleHeroEntityController hero && hero == MainHero && !_isMainHeroDeathHandled)
        {
            _isMainHeroDeathHandled = true;
            var monsters = _registry.MonsterUnits;
            // The list is live and OnMainHeroDead may shorten it, hence the backward walk and the
            // second bounds check. If the call at index 4 leaves two monsters, indexes 3 and 2 are
            // skipped and 1 and 0 still get their turn.
            for (var i = monsters.Count - 1; i >= 0; i--)
            {
                if (i < monsters.Count && monsters[i] is MainBattleMonsterEntityController m)
                {
                    m.OnMainHeroDead();
                }
            }

            // Listeners run before the respawn, so MainHero is still the dead hero for them.
            MainHeroDied?.Invoke();
            RespawnMainHero(hero);
        }
    }

    public void RespawnMainHero(MainBattleHeroEntityController? deadHero)
    {
        // Only the current main hero is replaced; a late call for an earlier one does nothing.
        if (deadHero is null || deadHero != MainHero)
        {
            return;
        }

        // The camera lets go before the object is destroyed. If it is already gone, null is
        // passed, as its transform can't be used.
        CameraManager.Instance.ClearFollowTarget(deadHero.Exists() ? deadHero.Transform : null);
        _createdUnits.Remove(deadHero);
        MainHero = null;
        if (deadHero.Exists())
        {
            EngineObject.Destroy(deadHero.GameObject);
        }

        // The island goes back to 1 before the new hero is made, and the location is saved last,
        // when the new hero is in place.
        MainBattleManager.Instance.TryChangeCurrentIsland(1, 0);
        CreateMainHeroAtBirthPoint(true);
        TrySaveCurrentMainHeroLocation();
    }

    // the death's bookkeeping in the battle rules and the reward it pays are saved as one step
    private void OnMonsterDead(MainBattleMonsterEntityController monster) =>
        SavedSteps.Together("a monster's death", () => RecordMonsterDeath(monster));

    private void RecordMonsterDeath(MainBattleMonsterEntityController monster)
    {
        UnregisterMonsterGridCell(monster);
        var model = monster.Monster;
        var nest = monster.MonsterNest;
        var rules = MainBattleManager.Instance;
        // Asked before the kill is passed on to the nest and the rules below, so this monster is
        // not yet counted.
        if (model is not null && !rules.HasKilledAnyMonster())
        {
            AppTracker.Instance.TrackerQzOObeDone();
        }

        if (nest.Exists())
        {
            nest.NotifyMonsterDead(monster, model);
        }

        if (model?.PointType is MainBattlePointType.EliteMonster or MainBattlePointType.OrangeIconBoss
            or MainBattlePointType.RedIconBoss or MainBattlePointType.SpecialEliteMonster)
        {
            AppTracker.Instance.TrackMonsterDefeat(model.Id);
        }

        // A monster without a model is passed on as id 0. Its nest bubble is still refreshed
        // below, but there is no reward to pay.
        var unlocked = rules.TryUnlockIslandsByMonsterKill(model?.Id ?? 0);
        if (model is null)
        {
            RefreshMonsterRefreshBubble(nest);
            return;
        }

        MonsterDefeated?.Invoke(model.PointType, unlocked);
        // Read before the reward is applied, or the old and new levels would be the same. A weapon
        // going from 3 to 4 is reported as 3 and 4; one not owned before starts from 0.
        var previousLevel = GetMonsterRewardWeaponLevel(model.Reward);
        // Slot 0 stands for no newly unlocked slot, and TryAutoEquipSpecialRewardWeapon then does
        // nothing.
        var slot = rules.TryApplyMonsterSpecialReward(model, out var unlockedSlot) ? unlockedSlot : 0;
        RefreshMonsterRefreshBubble(nest);
        // If no reward is applied, the sound, the equipping and the reward events are skipped,
        // while the defeat event and the bubble refresh have already happened.
        if (!PlayerManager.Instance.TryApplyMonsterReward(model.Reward, MainHero, out var reward))
        {
            return;
        }

        AudioPlayer.Instance.PlayUISound(reward.Type == MainBattleRewardType.WeaponLevelUp
            ? UISounds.GetWeapon
            : UISounds.GetAttribute);
        // Follows the reward, since the weapon to equip may only have become the player's through
        // it.
        TryAutoEquipSpecialRewardWeapon(slot, reward);
        if (reward.Type == MainBattleRewardType.WeaponLevelUp)
        {
            NotifyMonsterWeaponLevelUpApplied(reward.IntValue, previousLevel);
        }
        else
        {
            MonsterRewardApplied?.Invoke(reward);
        }
    }

    /// <summary>
    /// Gives 0 for a reward that can't be parsed, one that is not a weapon level, or a weapon not
    /// yet owned.
    /// </summary>
    private static int GetMonsterRewardWeaponLevel(string? rawReward) =>
        MainBattleReward.TryParse(rawReward, out var reward) && reward.Type == MainBattleRewardType.WeaponLevelUp &&
        PlayerManager.Instance.TryGetOwnedWeapon(reward.IntValue, out var weapon)
            ? weapon.Level
            : 0;

    private void TryAutoEquipSpecialRewardWeapon(int slot, MainBattleReward reward)
    {
        if (slot < 1 || reward.Type != MainBattleRewardType.WeaponLevelUp || reward.IntValue < 1)
        {
            return;
        }

        // Slot 1 is set through the player data and needs no living hero. Higher slots are
        // tentacles counted from 1, so slot 3 is tentacle 2, and they need the hero in the scene.
        if (slot == 1)
        {
            PlayerManager.Instance.TryEquipMainHeroWeaponSlot(1, reward.IntValue);
            return;
        }

        if (MainHero.Exists())
        {
            MainHero.TryEquipTentacleWeapon(slot - 1, reward.IntValue);
            return;
        }

        Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{0} cannot auto equip special reward weapon {1}, main hero is missing.", nameof(MainBattleTDDirector),
            reward.IntValue));
    }

    private void NotifyMonsterWeaponLevelUpApplied(int weaponId, int previousLevel)
    {
        // Looked up again after the reward, so the level reported is the one the player now has.
        if (PlayerManager.Instance.TryGetOwnedWeapon(weaponId, out var weapon))
        {
            MonsterWeaponLevelUpApplied?.Invoke(new MainBattleWeaponLevelUpInfo(weaponId, previousLevel, weapon.Level));
            return;
        }

        Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{0} cannot show weapon reward {1}, owned weapon is missing after applying the reward.",
            nameof(MainBattleTDDirector), weaponId));
    }

    /// <summary>
    /// False covers a missing or destroyed controller as well as a refused start; the caller then
    /// completes the death itself.
    /// </summary>
    private static bool TryStartDevour(MainBattleHeroEntityController hero, MainBattleMonsterEntityController monster) =>
        hero.DevourTentacleController is { } devour && devour.Exists() && devour.TryStartDevour(monster);
}
