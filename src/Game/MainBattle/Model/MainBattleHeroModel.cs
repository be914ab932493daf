/*
 * Adapts the shared hero view to the unit model that combat works with. Name, maximum HP, speed,
 * recovery and the first weapon's type and interval are copies, which change only when
 * RefreshPlayerRewardStats is called. Attack, defense, crit, dodge and weapon queries go to the
 * view at each call. Code that changes the hero's rewards or equipment must therefore call the
 * refresh, or the copies fall behind the live values.
 */
using Common.Model;
using ZamoUtils;

namespace MainBattle.Model;

/// <summary>The hero's combat state, filled from the shared read-only hero view, with its crit and dodge rolls.</summary>
public sealed class MainBattleHeroModel : MainBattleUnitModel
{
    public const float HeroSearchRange = 6f;
    public const float HeroAttackRange = 2.5f;

    private readonly HeroModel.IReadOnly _hero;

    public MainBattleHeroModel(int unitIdInScenario, MainBattleUnitGroup unitGroup, HeroModel.IReadOnly hero)
        : base(unitIdInScenario, unitGroup)
    {
        _hero = hero ?? throw new ArgumentNullException(nameof(hero));
        Name = hero.Name;
        MaxHp = hero.MaxHp;
        CurrentHp = MaxHp;
        MoveSpeed = hero.MoveSpeed;
        CanMove = true;
        CanAttack = true;
        HpRecoveryPerSecond = hero.HpRecoveryPerSecond;
        SearchRange = HeroSearchRange;
        AttackRange = HeroAttackRange;
        // The fallback for an empty slot 1; an equipped weapon replaces it with its own type just
        // below.
        AttackType = MainBattleAttackType.Axe;
        if (hero.GetWeaponByIndex(1) is not null)
        {
            AttackType = hero.GetWeaponAttackType(1);
        }

        AttackInterval = hero.GetWeaponAttackCoolDown(1);
        WanderRadius = 0f;
    }

    public override float GlobalAttackFactor => _hero.GlobalAttackPercent;

    /// <summary>
    /// The share of damage that remains: 0.3 global defense gives 0.7. Values above 1 stop at 0, so
    /// that defense cannot turn damage negative.
    /// </summary>
    public override float GlobalDefenseFactor => Math.Max(0f, 1f - _hero.GlobalDefensePercent);

    public int WeaponCount => _hero.WeaponCount;

    /// <summary>Re-reads the hero view after rewards or equipment changes; a positive increase also heals.</summary>
    public void RefreshPlayerRewardStats(HugeNumber currentHpIncrease)
    {
        Name = _hero.Name;
        MaxHp = _hero.MaxHp;
        MoveSpeed = _hero.MoveSpeed;
        HpRecoveryPerSecond = _hero.HpRecoveryPerSecond;
        CanMove = MoveSpeed > 0f;
        // When slot 1 is empty the previous attack type stays in place, unlike in the constructor,
        // which starts from Axe.
        if (_hero.GetWeaponByIndex(1) is not null)
        {
            AttackType = _hero.GetWeaponAttackType(1);
        }

        AttackInterval = _hero.GetWeaponAttackCoolDown(1);
        // MaxHp is already the new value here, so the heal is capped by it. With 80 HP and a
        // maximum raised to 120, an increase of 20 gives 100 and one of 50 gives 120, not 130.
        // Without an increase, HP is only lowered, when it exceeds a reduced maximum.
        if (currentHpIncrease > 0)
        {
            var hp = CurrentHp + currentHpIncrease;
            CurrentHp = hp > MaxHp ? MaxHp : hp;
        }
        else if (CurrentHp > MaxHp)
        {
            CurrentHp = MaxHp;
        }
    }

    public override HugeNumber GetAttackPower(MainBattleAttackType attackType) => _hero.GetAttackPower(attackType);

    public override HugeNumber GetDefensePower(MainBattleAttackType attackType) =>
        _hero.GetFinalDefensePower(attackType);

    public HugeNumber GetAttackPowerBonus(MainBattleAttackType attackType) => _hero.GetAttackPowerBonus(attackType);

    public float GetAttackPowerPercent(MainBattleAttackType attackType) => _hero.GetAttackPowerPercent(attackType);

    /// <summary>Rolls a critical hit, then (only after one) a super-critical; factor 1 and false without a crit.</summary>
    public bool TryCalculateCriticalHit(out float factor)
    {
        if (Engine.Random.Value < _hero.CritRate)
        {
            factor = _hero.CritDamage;
            // The second roll happens only after the first succeeds, so rates of 0.2 and 0.1 give
            // a super-critical in 0.02 of attacks. The factors multiply: 1.5 and 2 make 3.
            if (Engine.Random.Value < _hero.SuperCritRate)
            {
                factor *= _hero.SuperCritDamage;
            }

            return true;
        }

        factor = 1f;
        return false;
    }

    /// <summary>
    /// Each call rolls anew, so a caller must keep the result of one hit instead of asking twice.
    /// </summary>
    public bool TryCalculateDodge() => Engine.Random.Value < _hero.DodgeRate;

    public int GetWeaponIndex(MainBattleAttackType attackType) => _hero.GetWeaponIndex(attackType);

    public WeaponModel? GetWeaponByIndex(int slot) => _hero.GetWeaponByIndex(slot);

    public float GetWeaponAttackCoolDown(int slot) => _hero.GetWeaponAttackCoolDown(slot);

    /// <summary>The attack of the weapon in the slot; false with the empty context for an empty or untyped slot.</summary>
    public bool TryGetWeaponAttackContext(int slot, out MainBattleAttackContext context)
    {
        // The pattern rejects a missing weapon and one of unknown type together. On success the
        // slot's own attack power goes into the context as the override, to be used in place of
        // the hero's general attack value.
        if (_hero.GetWeaponByIndex(slot) is { HasKnownAttackType: true } weapon)
        {
            context = MainBattleAttackContext.FromWeapon(slot, weapon.AttackType, _hero.GetWeaponAttackPower(slot));
            return true;
        }

        context = default;
        return false;
    }
}
