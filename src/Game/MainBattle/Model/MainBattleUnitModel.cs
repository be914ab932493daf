using ZamoUtils;

namespace MainBattle.Model;

/// <summary>
/// The combat state of one live unit: HP, speed, ranges, attack type and interval, with the damage and regeneration
/// rules. HP never leaves 0 .. <see cref="MaxHp"/>; a dead unit takes no damage and recovers nothing on its own.
/// </summary>
public abstract class MainBattleUnitModel
{
    protected MainBattleUnitModel(int unitIdInScenario, MainBattleUnitGroup unitGroup)
    {
        UnitIdInScenario = unitIdInScenario;
        UnitGroup = unitGroup;
    }

    public int UnitIdInScenario { get; set; }

    public MainBattleUnitGroup UnitGroup { get; set; }

    public virtual string Name { get; set; } = string.Empty;

    public virtual HugeNumber MaxHp { get; set; }

    public virtual HugeNumber CurrentHp { get; set; }

    public virtual float MoveSpeed { get; set; }

    public virtual bool CanMove { get; set; }

    public virtual float SearchRange { get; set; }

    public virtual float AttackRange { get; set; }

    /// <summary>Seconds between attacks.</summary>
    public virtual float AttackInterval { get; set; }

    public virtual float WanderRadius { get; set; }

    public virtual MainBattleAttackType AttackType { get; set; }

    public virtual bool CanAttack { get; set; }

    public virtual HugeNumber HpRecoveryPerSecond { get; set; }

    public virtual float GlobalAttackFactor => 1f;

    public virtual float GlobalDefenseFactor => 1f;

    public bool IsDead => CurrentHp <= 0;

    public bool CanRecoverHpOverTime => !IsDead && CurrentHp < MaxHp && GetHpRecoveryPerSecond() > 0;

    public abstract HugeNumber GetAttackPower(MainBattleAttackType attackType);

    public abstract HugeNumber GetDefensePower(MainBattleAttackType attackType);

    public virtual HugeNumber CalculateIncomingDamage(MainBattleAttackType attackType, HugeNumber damage) => damage;

    public virtual void ApplyDamage(HugeNumber damage)
    {
        if (IsDead || damage <= 0)
        {
            return;
        }

        var left = CurrentHp - damage;
        CurrentHp = left < 0 ? 0 : left;
    }

    /// <summary>Adds rate × seconds, capped at the maximum; false when nothing could be added.</summary>
    public virtual bool ApplyHpRecovery(float seconds)
    {
        // written so that a NaN also counts as no time
        if (!(seconds > 0f) || IsDead)
        {
            return false;
        }

        var rate = GetHpRecoveryPerSecond();
        if (rate <= 0 || CurrentHp >= MaxHp)
        {
            return false;
        }

        var hp = CurrentHp + rate * new HugeNumber(seconds);
        CurrentHp = hp > MaxHp ? MaxHp : hp;
        return true;
    }

    public virtual bool RecoverHp(HugeNumber amount)
    {
        if (IsDead || amount <= 0 || CurrentHp >= MaxHp)
        {
            return false;
        }

        var hp = CurrentHp + amount;
        CurrentHp = hp > MaxHp ? MaxHp : hp;
        return true;
    }

    public virtual void SetCurrentHp(HugeNumber hp)
    {
        if (hp <= 0)
        {
            CurrentHp = 0;
        }
        else
        {
            CurrentHp = hp > MaxHp ? MaxHp : hp;
        }
    }

    public virtual HugeNumber GetHpRecoveryPerSecond() => HpRecoveryPerSecond;

    public void ResetIdentity(int unitIdInScenario, MainBattleUnitGroup unitGroup)
    {
        UnitIdInScenario = unitIdInScenario;
        UnitGroup = unitGroup;
    }
}
