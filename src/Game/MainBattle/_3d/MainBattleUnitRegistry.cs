using Engine;
using MainBattle._3d.Entity.Unit;
using MainBattle.Model;

namespace MainBattle._3d;

/// <summary>
/// The battle's lists of units in play: every registered unit, split by side, and those that regenerate. A unit is
/// in the side list of its group exactly while it is registered; the lists own none of the units. A monster asleep
/// at its nest is off the lists until it wakes.
/// </summary>
public sealed class MainBattleUnitRegistry
{
    private readonly List<MainBattleUnitEntityController> _battleUnits = [];
    private readonly List<MainBattleUnitEntityController> _heroUnits = [];
    private readonly List<MainBattleUnitEntityController> _monsterUnits = [];
    private readonly List<MainBattleUnitEntityController> _hpRecoveryUnits = [];
    private readonly HashSet<MainBattleUnitEntityController> _hpRecoveryUnitSet = [];

    public IReadOnlyList<MainBattleUnitEntityController> BattleUnits => _battleUnits;

    public IReadOnlyList<MainBattleUnitEntityController> HeroUnits => _heroUnits;

    public IReadOnlyList<MainBattleUnitEntityController> MonsterUnits => _monsterUnits;

    public IReadOnlyList<MainBattleUnitEntityController> HpRecoveryUnits => _hpRecoveryUnits;

    /// <summary>Exists, has its monster row and a live model, and is neither dying nor dead.</summary>
    public static bool IsLiveMonster(MainBattleUnitEntityController? unit) =>
        unit is MainBattleMonsterEntityController monster && monster.IsAlive() && monster.Monster is not null &&
        monster.UnitModel is { IsDead: false } &&
        monster.BattleUnitState is not (MainBattleUnitState.Dying or MainBattleUnitState.Dead);

    /// <summary>The hero side's enemies are the monsters; every other side's are the heroes. Live lists.</summary>
    public IReadOnlyList<MainBattleUnitEntityController> GetEnemyUnits(MainBattleUnitGroup unitGroup) =>
        unitGroup == MainBattleUnitGroup.Hero ? _monsterUnits : _heroUnits;

    public void RegisterUnit(MainBattleUnitEntityController? unitEntity)
    {
        if (unitEntity is null || _battleUnits.Contains(unitEntity))
        {
            return;
        }

        _battleUnits.Add(unitEntity);
        if (unitEntity.UnitModel?.UnitGroup == MainBattleUnitGroup.Hero)
        {
            _heroUnits.Add(unitEntity);
        }
        else
        {
            _monsterUnits.Add(unitEntity);
        }

        MainBattleHpBubbles.ResumeHpBubble(unitEntity);
    }

    /// <summary>Forgets the unit everywhere; its HP bubble goes even when it never registered.</summary>
    public void UnregisterUnit(MainBattleUnitEntityController? unitEntity)
    {
        if (unitEntity is null)
        {
            return;
        }

        RemoveFromHpRecovery(unitEntity);
        RemoveFromLists(unitEntity);
        MainBattleHpBubbles.RemoveHpBubble(unitEntity);
    }

    public void RefreshUnitHpRecovery(MainBattleUnitEntityController? unitEntity)
    {
        if (unitEntity is null)
        {
            return;
        }

        if (!unitEntity.NeedsHpRecovery)
        {
            RemoveFromHpRecovery(unitEntity);
            return;
        }

        if (_hpRecoveryUnitSet.Add(unitEntity))
        {
            _hpRecoveryUnits.Add(unitEntity);
        }
    }

    /// <summary>Puts a live monster that the grid wants asleep to sleep at its nest; otherwise nothing.</summary>
    public void TrySleepInactiveMonster(MainBattleMonsterEntityController? monster)
    {
        if (IsLiveMonster(monster) && monster!.CanSleepForGridRuntime && monster.CanSleepAtNest)
        {
            SleepMonsterAtNest(monster);
        }
    }

    public void SleepMonsterAtNest(MainBattleMonsterEntityController? monster)
    {
        if (!IsLiveMonster(monster) || !monster!.CanSleepAtNest)
        {
            return;
        }

        RemoveFromLists(monster);
        MainBattleHpBubbles.SuspendHpBubble(monster);
        monster.SleepAtNest();
    }

    /// <summary>Ticks every regenerating unit; a unit that no longer regenerates leaves the list.</summary>
    public void TickHpRecovery(float deltaTime)
    {
        for (var i = _hpRecoveryUnits.Count - 1; i >= 0; i--)
        {
            if (i >= _hpRecoveryUnits.Count)
            {
                continue;
            }

            var unit = _hpRecoveryUnits[i];
            if (!unit.IsAlive() || !unit.TickRegisteredHpRecovery(deltaTime))
            {
                RemoveFromHpRecovery(unit);
            }
        }
    }

    /// <summary>Forgets every regenerating unit, keeping the unit lists.</summary>
    public void ClearHpRecovery()
    {
        _hpRecoveryUnits.Clear();
        _hpRecoveryUnitSet.Clear();
    }

    public void Clear()
    {
        _battleUnits.Clear();
        _heroUnits.Clear();
        _monsterUnits.Clear();
        _hpRecoveryUnits.Clear();
        _hpRecoveryUnitSet.Clear();
    }

    private void RemoveFromLists(MainBattleUnitEntityController unit)
    {
        _battleUnits.Remove(unit);
        _heroUnits.Remove(unit);
        _monsterUnits.Remove(unit);
    }

    private void RemoveFromHpRecovery(MainBattleUnitEntityController unit)
    {
        if (_hpRecoveryUnitSet.Remove(unit))
        {
            _hpRecoveryUnits.Remove(unit);
        }
    }
}
