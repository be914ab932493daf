using MainBattle._3d.Entity.Unit;
using MainBattle.Model;

namespace MainBattle._3d;

/// <summary>
/// The battle director as every battle unit sees it: registration, enemy lists, hits, deaths, regeneration needs and
/// sleep requests. Main thread only.
/// </summary>
public interface IMainBattleTD
{
    /// <summary>Every registered unit, live (not a copy).</summary>
    IReadOnlyList<MainBattleUnitEntityController> BattleUnits { get; }

    MainBattleHeroEntityController? MainHero { get; }

    /// <summary><see cref="MainBattleUnitGroup.Hero"/> gives the live monster list; any other group the heroes.</summary>
    IReadOnlyList<MainBattleUnitEntityController> GetEnemyUnits(MainBattleUnitGroup unitGroup);

    void RegisterUnit(MainBattleUnitEntityController? unitEntity);

    void UnregisterUnit(MainBattleUnitEntityController? unitEntity);

    void RefreshUnitHpRecovery(MainBattleUnitEntityController? unitEntity);

    void AttackArrive(MainBattleUnitEntityController? origin, MainBattleAttackContext attackContext,
        MainBattleUnitEntityController? target);

    void MonsterDeathStarted(MainBattleMonsterEntityController? monster);

    void UnitDead(MainBattleUnitEntityController? unitEntity);

    void TrySleepInactiveMonster(MainBattleMonsterEntityController? monster);
}
