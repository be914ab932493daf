using ZamoUtils;

namespace MainBattle.Model;

/// <summary>
/// How one attack is made: its type, the hero's weapon slot (0: none) and, when set, the attack value to use instead
/// of the attacker's. The all-zero value means no context.
/// </summary>
public readonly record struct MainBattleAttackContext(
    MainBattleAttackType AttackType,
    int WeaponIndex,
    HugeNumber AttackPowerOverride,
    bool HasAttackPowerOverride)
{
    public static MainBattleAttackContext FromAttackType(MainBattleAttackType attackType) =>
        new(attackType, 0, 0, false);

    public static MainBattleAttackContext FromWeapon(int weaponIndex, MainBattleAttackType attackType,
        HugeNumber attackPower) =>
        new(attackType, weaponIndex, attackPower, true);
}
