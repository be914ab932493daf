using Engine;
using MainBattle._3d;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.Unit;
using MainBattle.Model;
using ZamoUtils;

namespace TestSupport;

/// <summary>
/// A small battle for units to live in: the unit registry, hits resolved as the attacker's attack power, deaths
/// reported to the nest and the dead recycled into the monster pool, and the nests' respawns created from the pool.
/// It records what the units told it.
/// </summary>
public sealed class ScriptedBattle : IMainBattleTD
{
    private readonly List<MonsterNestEntityController> _nests = [];
    private int _nextUnitId = 1;

    public MainBattleUnitRegistry Registry { get; } = new();

    public List<(int Frame, MainBattleUnitEntityController Origin, MainBattleUnitEntityController Target)> Hits { get; } = [];

    public List<MainBattleMonsterEntityController> DeathsStarted { get; } = [];

    public List<MainBattleUnitEntityController> Dead { get; } = [];

    /// <summary>Completes a monster's death as soon as it starts, as when no devour tentacle can take it.</summary>
    public bool CompleteDeathsAtOnce { get; set; }

    /// <summary>Put finished monster deaths back into the pool.</summary>
    public bool RecycleDead { get; set; } = true;

    /// <summary>Keep a record of every hit (benchmarks turn it off: the list would grow).</summary>
    public bool RecordHits { get; set; } = true;

    /// <summary>A fixed damage for every hit instead of the attacker's attack power.</summary>
    public HugeNumber? FixedDamage { get; set; }

    public event Action<MainBattleUnitEntityController, MainBattleUnitEntityController>? HitLanded;

    /// <summary>Every hit with the attack that made it, before its damage.</summary>
    public event Action<MainBattleUnitEntityController, MainBattleAttackContext, MainBattleUnitEntityController>? Attacked;

    public event Action<MainBattleMonsterEntityController>? MonsterSpawned;

    public MainBattleHeroEntityController? MainHero { get; set; }

    public IReadOnlyList<MainBattleUnitEntityController> BattleUnits => Registry.BattleUnits;

    public IReadOnlyList<MainBattleUnitEntityController> GetEnemyUnits(MainBattleUnitGroup unitGroup) =>
        Registry.GetEnemyUnits(unitGroup);

    public void RegisterUnit(MainBattleUnitEntityController? unitEntity) => Registry.RegisterUnit(unitEntity);

    public void UnregisterUnit(MainBattleUnitEntityController? unitEntity) => Registry.UnregisterUnit(unitEntity);

    public void RefreshUnitHpRecovery(MainBattleUnitEntityController? unitEntity) =>
        Registry.RefreshUnitHpRecovery(unitEntity);

    public void AttackArrive(MainBattleUnitEntityController? origin, MainBattleAttackContext attackContext,
        MainBattleUnitEntityController? target)
    {
        if (origin?.UnitModel is not { CanAttack: true } model || target is null || !target.CanBeAttacked)
        {
            return;
        }

        if (RecordHits)
        {
            Hits.Add((Time.FrameCount, origin, target));
        }

        Attacked?.Invoke(origin, attackContext, target);
        target.TakeDamage(FixedDamage ?? (attackContext.HasAttackPowerOverride
            ? attackContext.AttackPowerOverride
            : model.GetAttackPower(attackContext.AttackType)));
        HitLanded?.Invoke(origin, target);
    }

    public void MonsterDeathStarted(MainBattleMonsterEntityController? monster)
    {
        if (monster is null)
        {
            return;
        }

        DeathsStarted.Add(monster);
        if (MainHero?.DevourTentacleController is { } devour && devour.TryStartDevour(monster))
        {
            return;
        }

        if (CompleteDeathsAtOnce)
        {
            monster.CompleteAnimationDeath();
        }
    }

    public void UnitDead(MainBattleUnitEntityController? unitEntity)
    {
        if (unitEntity is null)
        {
            return;
        }

        Dead.Add(unitEntity);
        Registry.UnregisterUnit(unitEntity);
        if (unitEntity is not MainBattleMonsterEntityController monster)
        {
            return;
        }

        monster.MonsterNest?.NotifyMonsterDead(monster, monster.Monster);
        if (RecycleDead)
        {
            MainBattleMonsterPool.RecycleMonster(monster);
        }
    }

    public void TrySleepInactiveMonster(MainBattleMonsterEntityController? monster) =>
        Registry.TrySleepInactiveMonster(monster);

    /// <summary>Lets the nest's respawn requests create monsters from the pool.</summary>
    public void BindNest(MonsterNestEntityController nest)
    {
        nest.ResetRuntimeState();
        nest.RespawnRequested += (n, row) => Spawn(n, row);
        _nests.Add(nest);
    }

    public MainBattleMonsterEntityController? Spawn(MonsterNestEntityController nest, MonsterModel.IReadOnly row)
    {
        nest.RegisterMonsterModel(row);
        var monster = MainBattleMonsterPool.CreateMonster(nest.GetBirthPosition(row.PointType), nest.BirthRotation,
            _nextUnitId++, row, this, nest);
        if (monster is not null)
        {
            nest.RegisterAliveMonster(monster);
            MonsterSpawned?.Invoke(monster);
        }

        return monster;
    }

    /// <summary>The director's per-frame share: regeneration and the nests' respawn countdowns.</summary>
    public void Tick()
    {
        Registry.TickHpRecovery(Time.DeltaTime);
        foreach (var nest in _nests)
        {
            if (nest.HasPendingRespawns)
            {
                nest.TickScheduledRespawns(Time.GameTime);
            }
        }
    }
}

/// <summary>
/// Respawn rules kept in memory: a monster that refreshes is due after its cooldown; a due respawn is granted unless
/// <see cref="Refuse"/> says otherwise, in which case it is retried after <see cref="RefusedWait"/> seconds.
/// </summary>
public sealed class ScriptedRespawnRules : IMonsterRespawnRules
{
    public Func<MonsterModel.IReadOnly, bool> Refuse { get; set; } = static _ => false;

    public float RefusedWait { get; set; }

    public Dictionary<int, int> RemainingRefreshTimes { get; } = [];

    public List<int> Cleared { get; } = [];

    public float MarkMonsterDeadAndGetRespawnRemainingTime(MonsterModel.IReadOnly monster) =>
        monster.RefreshTimes > 0 ? monster.CoolDown : 0f;

    public bool TryResolvePendingMonsterRespawn(MonsterModel.IReadOnly monster, out float remaining)
    {
        var refused = Refuse(monster);
        remaining = refused ? RefusedWait : 0f;
        return !refused;
    }

    public bool TryGetPendingMonsterRespawnTiming(MonsterModel.IReadOnly monster, DateTime utcNow,
        out float remaining, out float total)
    {
        remaining = 0f;
        total = 0f;
        return false;
    }

    public float GetMonsterRespawnTotalTime(MonsterModel.IReadOnly monster, float fallback) =>
        MathF.Max(Math.Max(0, monster.CoolDown), fallback);

    public void ClearMonsterRespawnPending(MonsterModel.IReadOnly monster) => Cleared.Add(monster.Id);

    public int GetMonsterRemainingRefreshTimes(int monsterId, int refreshTimes) =>
        RemainingRefreshTimes.TryGetValue(monsterId, out var left) ? left : Math.Max(0, refreshTimes);
}
