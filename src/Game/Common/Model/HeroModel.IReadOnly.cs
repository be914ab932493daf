/*
 * Derives the hero's combat values per attack type and per weapon slot from the weapon list and
 * the four per-type maps that HeroModel stores. Reads by type scan the slots for weapons of that
 * type, while reads by slot go through GetWeaponByIndex; both test a weapon with IsUsable before
 * they touch its AttackType. Nothing is cached, so a changed weapon level, slot or map shows in
 * the next read. Empty slots and missing matches give fallback values instead of exceptions.
 */
using MainBattle;
using ZamoUtils;

namespace Common.Model;

public sealed partial class HeroModel
{
    /// <summary>What battle code reads of the hero; every value is derived when read.</summary>
    public interface IReadOnly
    {
        string Name { get; }

        HugeNumber MaxHp { get; }

        float MoveSpeed { get; }

        int MoveSpeedLevel { get; }

        HugeNumber HpRecoveryPerSecond { get; }

        int CritRateLevel { get; }

        float CritRate { get; }

        int CritDamageLevel { get; }

        float CritDamage { get; }

        int DodgeLevel { get; }

        float DodgeRate { get; }

        int WeaponCount { get; }

        HugeNumber UniversalDefense { get; }

        float UniversalDefensePercent { get; }

        int SuperCritRateLevel { get; }

        float SuperCritRate { get; }

        int SuperCritDamageLevel { get; }

        float SuperCritDamage { get; }

        int GlobalAttackPercentLevel { get; }

        float GlobalAttackPercent { get; }

        int GlobalDefensePercentLevel { get; }

        float GlobalDefensePercent { get; }

        HugeNumber GetAttackPowerBonus(MainBattleAttackType attackType);

        HugeNumber GetAttackPower(MainBattleAttackType attackType);

        float GetAttackPowerPercent(MainBattleAttackType attackType);

        HugeNumber GetDefensePower(MainBattleAttackType attackType);

        float GetDefensePowerPercent(MainBattleAttackType attackType);

        HugeNumber GetFinalDefensePower(MainBattleAttackType attackType);

        float GetAttackCoolDown(MainBattleAttackType attackType);

        int GetWeaponIndex(MainBattleAttackType attackType);

        WeaponModel? GetWeaponByIndex(int slot);

        MainBattleAttackType GetWeaponAttackType(int slot);

        HugeNumber GetWeaponAttackPower(int slot);

        float GetWeaponAttackCoolDown(int slot);
    }

    public HugeNumber GetAttackPowerBonus(MainBattleAttackType attackType) =>
        _attackPowerByType.GetValueOrDefault(attackType);

    /// <summary>(Flat value + every equipped weapon of the type at its level) × the type's multiplier.</summary>
    public HugeNumber GetAttackPower(MainBattleAttackType attackType)
    {
        // The flat value enters once, however many weapons match. With flat 10, two matching
        // weapons of 20 and 30 and a multiplier of 1.5, the result is (10 + 20 + 30) × 1.5 = 90.
        var sum = GetAttackPowerBonus(attackType);
        foreach (var weapon in _weapons)
        {
            // IsUsable has to come first: AttackType throws for a weapon type outside 1 to 3, and
            // && skips it then.
            if (IsUsable(weapon) && weapon!.AttackType == attackType)
            {
                sum += new HugeNumber(weapon.GetAttackPower(weapon.Level));
            }
        }

        return sum * new HugeNumber(GetAttackPowerPercent(attackType));
    }

    public float GetAttackPowerPercent(MainBattleAttackType attackType) =>
        _attackPowerPercentByType.GetValueOrDefault(attackType);

    public HugeNumber GetDefensePower(MainBattleAttackType attackType) =>
        _defensePowerByType.GetValueOrDefault(attackType);

    public float GetDefensePowerPercent(MainBattleAttackType attackType) =>
        _defensePowerPercentByType.GetValueOrDefault(attackType);

    public HugeNumber GetFinalDefensePower(MainBattleAttackType attackType)
    {
        var flat = GetDefensePower(attackType) + UniversalDefense;
        // Both reductions are shares that multiply. Defense 10 plus universal 5, with shares of
        // 0.2 and 0.5, gives 15 × 0.8 × 0.5 = 6; a share of 1 or more brings the result to 0, not
        // below.
        var typeShare = Math.Max(0f, 1f - GetDefensePowerPercent(attackType));
        var universalShare = Math.Max(0f, 1f - Math.Max(0f, UniversalDefensePercent));
        return flat * new HugeNumber(typeShare) * new HugeNumber(universalShare);
    }

    /// <summary>The cool-down of the first weapon of the type, else of the first weapon at all, else 1.</summary>
    public float GetAttackCoolDown(MainBattleAttackType attackType)
    {
        WeaponModel? any = null;
        foreach (var weapon in _weapons)
        {
            if (!IsUsable(weapon))
            {
                continue;
            }

            if (weapon!.AttackType == attackType)
            {
                return weapon.AttackCoolDown;
            }

            // Only the first usable weapon is remembered, and the loop goes on because a later
            // weapon of the wanted type still wins.
            any ??= weapon;
        }

        return any?.AttackCoolDown ?? 1f;
    }

    /// <summary>
    /// Returns the lowest matching slot, counted from 1, so 0 is free to mean that no usable weapon
    /// has the type.
    /// </summary>
    public int GetWeaponIndex(MainBattleAttackType attackType)
    {
        for (var i = 0; i < _weapons.Count; i++)
        {
            if (IsUsable(_weapons[i]) && _weapons[i]!.AttackType == attackType)
            {
                return i + 1;
            }
        }

        return 0;
    }

    /// <summary>
    /// Hands out a weapon of an unknown type too, so the readers below test IsUsable themselves.
    /// </summary>
    public WeaponModel? GetWeaponByIndex(int slot) => slot >= 1 && slot <= _weapons.Count ? _weapons[slot - 1] : null;

    /// <summary>
    /// Axe is also the answer for an empty or out-of-range slot, so the result alone does not show
    /// that a weapon is there.
    /// </summary>
    public MainBattleAttackType GetWeaponAttackType(int slot) =>
        GetWeaponByIndex(slot) is { } weapon && IsUsable(weapon) ? weapon.AttackType : MainBattleAttackType.Axe;

    /// <summary>This one weapon's attack, with the flat value and multiplier of its type; 0 for an empty slot.</summary>
    public HugeNumber GetWeaponAttackPower(int slot)
    {
        if (GetWeaponByIndex(slot) is not { } weapon || !IsUsable(weapon))
        {
            return 0;
        }

        // The flat value is included for this weapon alone, so adding up slots counts it
        // repeatedly: with flat 10 and multiplier 1.5, weapons of 20 and 30 give 45 and 60, while
        // GetAttackPower gives 90.
        var type = weapon.AttackType;
        return (GetAttackPowerBonus(type) + new HugeNumber(weapon.GetAttackPower(weapon.Level)))
               * new HugeNumber(GetAttackPowerPercent(type));
    }

    public float GetWeaponAttackCoolDown(int slot) =>
        GetWeaponByIndex(slot) is { } weapon && IsUsable(weapon) ? weapon.AttackCoolDown : 1f;

    // a weapon of an unknown type counts as no weapon: reads run every frame and must not throw
    private static bool IsUsable(WeaponModel? weapon) => weapon is not null && weapon.HasKnownAttackType;
}
