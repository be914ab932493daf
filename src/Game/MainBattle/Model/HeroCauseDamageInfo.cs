using ZamoUtils;

namespace MainBattle.Model;

/// <summary>One hit of the hero on a unit, for the battle HUD; the default value is the empty record.</summary>
public readonly struct HeroCauseDamageInfo
{
    public HeroCauseDamageInfo(int weaponIndex, HugeNumber damage, MainBattleAttackType attackType, bool isCriticalHit,
        IReadOnlyList<MainBattleAttackType>? enemyWeaknessTypes,
        IReadOnlyList<MainBattleAttackType>? enemyLessWeaknessTypes,
        IReadOnlyList<MainBattleAttackType>? enemyResistanceTypes,
        IReadOnlyList<MainBattleAttackType>? enemyLessResistanceTypes)
    {
        WeaponIndex = weaponIndex;
        Damage = damage;
        AttackType = attackType;
        IsCriticalHit = isCriticalHit;
        EnemyWeaknessTypes = enemyWeaknessTypes;
        EnemyLessWeaknessTypes = enemyLessWeaknessTypes;
        EnemyResistanceTypes = enemyResistanceTypes;
        EnemyLessResistanceTypes = enemyLessResistanceTypes;
        HasDamage = true;
    }

    public int WeaponIndex { get; }

    public HugeNumber Damage { get; }

    public MainBattleAttackType AttackType { get; }

    public bool IsCriticalHit { get; }

    /// <summary>The target's lists; null when the target is no monster.</summary>
    public IReadOnlyList<MainBattleAttackType>? EnemyWeaknessTypes { get; }

    public IReadOnlyList<MainBattleAttackType>? EnemyLessWeaknessTypes { get; }

    public IReadOnlyList<MainBattleAttackType>? EnemyResistanceTypes { get; }

    public IReadOnlyList<MainBattleAttackType>? EnemyLessResistanceTypes { get; }

    public bool HasDamage { get; }
}
