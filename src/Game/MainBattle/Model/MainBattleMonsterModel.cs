/*
 * Holds the combat state of a monster unit: HP, speed and ranges are copied from a
 * MonsterModel.IReadOnly, while attack power, damage factors and type lists are read from that
 * model on each call. Construction and reuse both go through ResetForSpawn, so a new and a reused
 * monster start with the same identity, HP and ranges. Damage takes two steps:
 * CalculateIncomingDamage applies the monster's factor, and the inherited ApplyDamage then
 * subtracts whatever amount it is given. The inherited ApplyHpRecovery takes its rate from the
 * override here.
 */
using MainBattle.Business;
using ZamoUtils;

namespace MainBattle.Model;

/// <summary>A monster's combat state over its shared row model; pooled monsters reuse it through ResetForSpawn.</summary>
public sealed class MainBattleMonsterModel : MainBattleUnitModel
{
    public const float DefaultHpRecoveryMaxHpRatePerSecond = 0.06f;
    public const float DefaultAttackRange = 2.5f;
    public const float DefaultWanderRadius = 5.0f;

    private MonsterModel.IReadOnly _monster;

    public MainBattleMonsterModel(int unitIdInScenario, MainBattleUnitGroup unitGroup, MonsterModel.IReadOnly monster)
        : base(unitIdInScenario, unitGroup)
    {
        AttackRange = DefaultAttackRange;
        WanderRadius = DefaultWanderRadius;
        _monster = monster ?? throw new ArgumentNullException(nameof(monster));
        ResetForSpawn(unitIdInScenario, unitGroup, monster);
    }

    public MonsterModel.IReadOnly Monster => _monster;

    /// <summary>The distance at which the monster gives up its target.</summary>
    public float DisengageRange { get; set; }

    public IReadOnlyList<MainBattleAttackType> WeaknessTypes => _monster.WeaknessTypes;

    public IReadOnlyList<MainBattleAttackType> LessWeaknessTypes => _monster.LessWeaknessTypes;

    public IReadOnlyList<MainBattleAttackType> ResistanceTypes => _monster.ResistanceTypes;

    public IReadOnlyList<MainBattleAttackType> LessResistanceTypes => _monster.LessResistanceTypes;

    /// <summary>Rewrites every combat value in place for a new spawn; the stored regeneration is left alone.</summary>
    public void ResetForSpawn(int unitIdInScenario, MainBattleUnitGroup unitGroup, MonsterModel.IReadOnly monster)
    {
        // The null check runs before the other writes, so a rejected reset leaves a reused unit as
        // it was.
        _monster = monster ?? throw new ArgumentNullException(nameof(monster));
        ResetIdentity(unitIdInScenario, unitGroup);
        Name = monster.Name;
        MaxHp = new HugeNumber(monster.MaxHp);
        // Has to follow MaxHp: a reused unit may still hold 0 HP, and refilling it is what makes
        // IsDead false again.
        CurrentHp = MaxHp;
        MoveSpeed = monster.MoveSpeed;
        CanMove = monster.CanMove;
        AttackType = (MainBattleAttackType)monster.AttackType;
        CanAttack = monster.CanAttack;
        // The model's value is taken as seconds between attacks, so a larger number means slower
        // attacks.
        AttackInterval = monster.AttackSpeed;
        SearchRange = GetSearchRange(monster);
        DisengageRange = GetDisengageRange(monster, SearchRange);
        AttackRange = DefaultAttackRange;
        WanderRadius = DefaultWanderRadius;
    }

    public override HugeNumber GetAttackPower(MainBattleAttackType attackType) => _monster.GetAttackPower();

    public override HugeNumber GetDefensePower(MainBattleAttackType attackType) => 0;

    public override HugeNumber CalculateIncomingDamage(MainBattleAttackType attackType, HugeNumber damage) =>
        BattleHelper.CalculateIncomingDamageByFactor(damage, _monster.GetIncomingDamageFactor(attackType));

    /// <summary>Monsters heal 6 % of their current maximum per second, whatever rate is stored.</summary>
    public override HugeNumber GetHpRecoveryPerSecond() => MaxHp * new HugeNumber(DefaultHpRecoveryMaxHpRatePerSecond);

    /// <summary>Changes the maximum (at least 1), keeping the HP share unless restoring to full.</summary>
    public void SetRuntimeMaxHp(HugeNumber maxHp, bool restoreFullHp)
    {
        // The share is worked out before MaxHp is replaced: 30 of 120 HP gives 0.25, so a new
        // maximum of 200 leaves 50 HP. An old maximum of 0 has no share to divide by and counts as
        // full.
        var fraction = 1f;
        if (MaxHp > 0)
        {
            fraction = Math.Clamp(ToFloat(CurrentHp / MaxHp), 0f, 1f);
        }

        MaxHp = maxHp < 1 ? 1 : maxHp;
        CurrentHp = restoreFullHp ? MaxHp : MaxHp * new HugeNumber(fraction);
    }

    public static float GetCombatRange(MonsterModel.IReadOnly? monster, int index)
    {
        // A null monster, a null list and an index outside the list end in 0, which callers read
        // as "no range given".
        if (monster?.CombatRange is not { } ranges || index < 0 || ranges.Count <= index)
        {
            return 0f;
        }

        var range = ranges[index];
        return range > 0f ? range : 0f;
    }

    public static float GetSearchRange(MonsterModel.IReadOnly? monster) => GetCombatRange(monster, 0);

    public static float GetDisengageRange(MonsterModel.IReadOnly? monster, float searchRange)
    {
        // The result is at least the search range, so a target just found is not given up at once:
        // with a search range of 8, an entry of 12 gives 12, while 6 or no entry gives 8.
        var range = GetCombatRange(monster, 1);
        return range <= 0f ? searchRange : Math.Max(range, searchRange);
    }

    private static float ToFloat(HugeNumber value)
    {
        try
        {
            return (float)value;
        }
        catch (OverflowException)
        {
            // A quotient that does not fit a float counts as a full share.
            return 1f;
        }
    }
}
