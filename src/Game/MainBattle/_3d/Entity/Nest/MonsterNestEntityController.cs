/*
 * Tracks the monsters and rows of one spawn point. Rows enter through RegisterMonsterModel or
 * TrackPendingRespawn, and living monsters through RegisterAliveMonster. NotifyMonsterDead takes a
 * monster out, reports the death to Rules and, for a row that refreshes, starts a countdown whose
 * end raises RespawnRequested; spawning is left to the listener, which registers the new monster
 * again. The daily count is cached from Rules, so code that changes rows or pending entries must
 * call UpdateCachedRefreshState before it raises RuntimeStateChanged. ResetRuntimeState returns
 * the nest to its empty state between battles.
 */
using System.Numerics;
using Engine;
using MainBattle._3d.Entity.Unit;
using MainBattle.Business;
using MainBattle.Model;
using Zamo3D;

namespace MainBattle._3d.Entity.Nest;

/// <summary>
/// One monster point of an island: where its monsters are born (a rectangle around it), which rows belong to it,
/// the living monsters it spawned and the respawns it waits for, counted down in game time. The battle rules decide
/// whether a due respawn may happen; the nest raises <see cref="RespawnRequested"/> when it may. It persists nothing.
/// </summary>
public sealed partial class MonsterNestEntityController : TDEntity
{
    public const float DailyLimitRetryInterval = 1.0f;
    /// <summary>
    /// With the count below, priorities run from 10 to 89.
    /// </summary>
    public const int MonsterAvoidancePriorityMin = 10;
    public const int MonsterAvoidancePriorityCount = 80;

    private static readonly ProfilerMarker ScheduleMarker = new("MainBattle.MonsterNest.Schedule");

    [SerializeField] private MainBattleManager.IslandKey islandId = MainBattleManager.IslandKey.Island1;
    [SerializeField] private int islandPointId = 1;
    [SerializeField] private Vector3 randomAreaOffset;
    [SerializeField] private Vector2 randomAreaSize = new(4f, 4f);
    [SerializeField] private Vector3 refreshBubbleOffset = new(0f, 2f, 0f);

    /// <summary>
    /// May hold destroyed monsters until PruneDestroyed runs, so code that counts or searches it
    /// should prune first, as the public getters do.
    /// </summary>
    private readonly List<MainBattleMonsterEntityController> _aliveMonsters = new(4);
    private readonly List<PendingRespawn> _pendingRespawns = new(2);
    private readonly List<MonsterModel.IReadOnly> _monsterModels = new(2);
    /// <summary>
    /// Where the next priority search starts, from 0 to 79 and relative to
    /// MonsterAvoidancePriorityMin.
    /// </summary>
    private int _nextAliveMonsterAvoidancePriorityOffset;
    /// <summary>
    /// int.MinValue stands for no refresh row, the same id UpdateCachedRefreshState uses when it
    /// finds none.
    /// </summary>
    private int _cachedRefreshMonsterId = int.MinValue;
    private int _cachedRemainingRefreshTimes;

    /// <summary>What every nest asks about deaths and respawns: the battle rules.</summary>
    public static IMonsterRespawnRules Rules { get; set; } = MainBattleRespawnRules.Shared;

    /// <summary>
    /// ResetRuntimeState drops these handlers, so a listener must subscribe again for the next
    /// battle.
    /// </summary>
    public event Action<MonsterNestEntityController, MonsterModel.IReadOnly>? RespawnRequested;

    public event Action<MonsterNestEntityController>? RuntimeStateChanged;

    /// <summary>
    /// Carries true when the first respawn becomes pending and false when none is left. Its
    /// handlers are dropped on reset too.
    /// </summary>
    public event Action<MonsterNestEntityController, bool>? PendingRespawnAvailabilityChanged;

    public int IslandId => (int)islandId;

    public MainBattleManager.IslandKey IslandKey
    {
        get => islandId;
        set => islandId = value;
    }

    /// <summary>A negative point number reads as 0.</summary>
    public int IslandPointId
    {
        // Clamped on reading as well, because the serialized field can be filled without passing
        // the setter.
        get => Math.Max(0, islandPointId);
        set => islandPointId = Math.Max(0, value);
    }

    public Vector3 RandomAreaOffset
    {
        get => randomAreaOffset;
        set => randomAreaOffset = value;
    }

    public Vector2 RandomAreaSize
    {
        get => randomAreaSize;
        // Clamped per component: (-1, 4) becomes (0, 4).
        set => randomAreaSize = Vector2.Max(Vector2.Zero, value);
    }

    public Vector3 RefreshBubbleOffset
    {
        get => refreshBubbleOffset;
        set => refreshBubbleOffset = value;
    }

    public Vector3 BirthPosition => Transform.Position;

    public Quaternion BirthRotation => Transform.Rotation;

    public IReadOnlyList<MonsterModel.IReadOnly> MonsterModels => _monsterModels;

    public IReadOnlyList<PendingRespawn> PendingRespawns => _pendingRespawns;

    public bool HasPendingRespawns => _pendingRespawns.Count > 0;

    public bool HasAliveMonsters
    {
        get
        {
            // Reading this property can shrink the list, since destroyed monsters are removed
            // first.
            PruneDestroyed();
            return _aliveMonsters.Count > 0;
        }
    }

    public IReadOnlyList<MainBattleMonsterEntityController> AliveMonsters
    {
        get
        {
            PruneDestroyed();
            // Hands out the live list and not a copy, so it changes as monsters are registered or
            // die during a walk over it.
            return _aliveMonsters;
        }
    }

    public int CachedRemainingRefreshTimes => _cachedRemainingRefreshTimes;

    /// <summary>The row that refreshes most each day (the smaller id on a tie); none when no row refreshes.</summary>
    public MonsterModel.IReadOnly? RefreshMonsterModel
    {
        get
        {
            MonsterModel.IReadOnly? best = null;
            foreach (var m in _monsterModels)
            {
                if (m.RefreshTimes <= 0)
                {
                    continue;
                }

                if (best is null || m.RefreshTimes > best.RefreshTimes ||
                    (m.RefreshTimes == best.RefreshTimes && m.Id < best.Id))
                {
                    best = m;
                }
            }

            return best;
        }
    }

    public bool HasRefreshBubbleData => RefreshMonsterModel is not null;

    /// <summary>The row the mini-map shows: the highest point-type priority, the smaller id on a tie.</summary>
    public MonsterModel.IReadOnly? MiniMapMonsterModel
    {
        get
        {
            MonsterModel.IReadOnly? best = null;
            var bestPriority = int.MinValue;
            foreach (var m in _monsterModels)
            {
                var p = GetMiniMapMonsterPriority(m);
                if (best is null || p > bestPriority || (p == bestPriority && m.Id < best.Id))
                {
                    best = m;
                    bestPriority = p;
                }
            }

            return best;
        }
    }

    /// <summary>
    /// The living monsters are checked last, so the list is pruned and counted just when the row
    /// qualifies for a bubble.
    /// </summary>
    public bool ShouldShowRefreshBubble =>
        RefreshMonsterModel is { PointType: not MainBattlePointType.SmallMonsterOrGroup } && !HasAliveMonsters;

    /// <summary>
    /// Higher wins. Null and unlisted types give 0, below small monsters; special elites at 30 sit
    /// between resource points and ordinary elites.
    /// </summary>
    public static int GetMiniMapMonsterPriority(MonsterModel.IReadOnly? monster) => monster?.PointType switch
    {
        MainBattlePointType.SmallMonsterOrGroup => 10,
        MainBattlePointType.ResourcePoint => 20,
        MainBattlePointType.EliteMonster => 40,
        MainBattlePointType.OrangeIconBoss => 50,
        MainBattlePointType.RedIconBoss => 60,
        MainBattlePointType.SpecialEliteMonster => 30,
        _ => 0,
    };

    /// <summary>
    /// Repeats the setter's clamp for sizes that came in through the serialized field; a negative
    /// one would turn the ranges below around.
    /// </summary>
    public Vector2 GetPositiveRandomAreaSize() => Vector2.Max(Vector2.Zero, randomAreaSize);

    /// <summary>A resource point stands exactly at the nest; anything else anywhere in its area.</summary>
    public Vector3 GetBirthPosition(MainBattlePointType pointType) =>
        pointType == MainBattlePointType.ResourcePoint ? Transform.Position : GetRandomBirthPosition();

    public Vector3 GetRandomBirthPosition()
    {
        // The area is centred on the offset: a size of 4 gives -2 to 2 on that axis, and a size of
        // 0 gives the centre line.
        var size = GetPositiveRandomAreaSize();
        var x = Engine.Random.Range(-size.X * 0.5f, size.X * 0.5f);
        var z = Engine.Random.Range(-size.Y * 0.5f, size.Y * 0.5f);
        // The offset is added in local space, so the area turns and moves with the nest.
        return Transform.TransformPoint(randomAreaOffset + new Vector3(x, 0f, z));
    }

    /// <summary>Inside the area seen from above; its edges count as inside.</summary>
    public bool ContainsWorldPosition(Vector3 worldPosition)
    {
        // Brought into the same local space that births use, so a rotated nest needs no extra
        // handling. Height is ignored.
        var local = Transform.InverseTransformPoint(worldPosition);
        var size = GetPositiveRandomAreaSize();
        return MathF.Abs(local.X - randomAreaOffset.X) <= size.X * 0.5f &&
               MathF.Abs(local.Z - randomAreaOffset.Z) <= size.Y * 0.5f;
    }

    public void RegisterMonsterModel(MonsterModel.IReadOnly? monsterModel)
    {
        // A null row or an id already registered changes nothing, so no event follows.
        if (!TryAddModel(monsterModel))
        {
            return;
        }

        UpdateCachedRefreshState();
        RuntimeStateChanged?.Invoke(this);
    }

    public void SynchronizeRefreshStateFromPreference()
    {
        // Compares with the cached row and count first, so repeated calls without a change stay
        // silent.
        if (UpdateCachedRefreshState())
        {
            RuntimeStateChanged?.Invoke(this);
        }
    }

    public void RegisterAliveMonster(MainBattleMonsterEntityController? monster)
    {
        if (monster is null)
        {
            return;
        }

        // Destroyed monsters go first, so the list that the duplicate check and the priority
        // search walk holds living ones.
        PruneDestroyed();
        if (_aliveMonsters.Contains(monster))
        {
            return;
        }

        if (monster.CanUseDynamicAvoidancePriority)
        {
            // Chosen before the monster joins the list, so the priority it already has does not
            // count as taken by itself.
            monster.SetNavMeshAvoidancePriority(NextFreeAvoidancePriority());
        }

        _aliveMonsters.Add(monster);
        if (monster.Monster is { } row)
        {
            // A living monster of the row ends the pending state kept by the rules, so a later
            // synchronization does not find it there.
            Rules.ClearMonsterRespawnPending(row);
        }

        UpdateCachedRefreshState();
        RuntimeStateChanged?.Invoke(this);
    }

    public void NotifyMonsterDead(MainBattleMonsterEntityController? monster, MonsterModel.IReadOnly? monsterModel)
    {
        // Works for a null monster too, so a death can be reported by its row alone.
        var removed = monster is not null && _aliveMonsters.Remove(monster);
        // Without a row the rules cannot be told; listeners hear of it just when the list really
        // changed.
        if (monsterModel is null)
        {
            if (removed)
            {
                RuntimeStateChanged?.Invoke(this);
            }

            return;
        }

        // The rules hear of the death even when the row does not refresh; the returned time is
        // used just for rows that do.
        var remaining = Rules.MarkMonsterDeadAndGetRespawnRemainingTime(monsterModel);
        if (monsterModel.RefreshTimes > 0)
        {
            // TrackPendingRespawn raises RuntimeStateChanged itself, hence the return before the
            // call below.
            TrackPendingRespawn(monsterModel, remaining);
            return;
        }

        RuntimeStateChanged?.Invoke(this);
    }

    /// <summary>Forgets everything of the last battle and every respawn handler; state listeners stay.</summary>
    public void ResetRuntimeState()
    {
        // Remembered before the lists are cleared, so the closing availability event is sent just
        // when something was pending.
        var hadPending = HasPendingRespawns;
        _aliveMonsters.Clear();
        _pendingRespawns.Clear();
        _monsterModels.Clear();
        RespawnRequested = null;
        _cachedRefreshMonsterId = int.MinValue;
        _cachedRemainingRefreshTimes = 0;
        _nextAliveMonsterAvoidancePriorityOffset = 0;
        // Raised after the fields are reset, so listeners that read the nest see it empty.
        RuntimeStateChanged?.Invoke(this);
        if (hadPending)
        {
            PendingRespawnAvailabilityChanged?.Invoke(this, false);
        }

        // Dropped last, so the listeners still receive the false sent above.
        PendingRespawnAvailabilityChanged = null;
    }

    /// <summary>
    /// Keeps ids unique. The first row object registered for an id stays; a later one with the same
    /// id is ignored.
    /// </summary>
    private bool TryAddModel(MonsterModel.IReadOnly? monsterModel)
    {
        if (monsterModel is null)
        {
            return false;
        }

        foreach (var m in _monsterModels)
        {
            if (m.Id == monsterModel.Id)
            {
                return false;
            }
        }

        _monsterModels.Add(monsterModel);
        return true;
    }

    /// <summary>
    /// Returns true when the refresh row or its remaining count differs from the cache, and leaves
    /// the event to the caller. A nest without a refresh row yields int.MinValue and 0, which
    /// equals the reset state and so counts as no change.
    /// </summary>
    private bool UpdateCachedRefreshState()
    {
        var refresh = RefreshMonsterModel;
        var id = refresh?.Id ?? int.MinValue;
        var remaining = refresh is null ? 0 : Rules.GetMonsterRemainingRefreshTimes(refresh.Id, refresh.RefreshTimes);
        if (id == _cachedRefreshMonsterId && remaining == _cachedRemainingRefreshTimes)
        {
            return false;
        }

        _cachedRefreshMonsterId = id;
        _cachedRemainingRefreshTimes = remaining;
        return true;
    }

    /// <summary>
    /// Searches round robin from the stored offset: at offset 79 the first candidate is 89, and
    /// taking it sets the offset back to 0, so the next search starts at 10.
    /// </summary>
    private int NextFreeAvoidancePriority()
    {
        for (var i = 0; i < MonsterAvoidancePriorityCount; i++)
        {
            var candidate = ((i + _nextAliveMonsterAvoidancePriorityOffset) % MonsterAvoidancePriorityCount) +
                            MonsterAvoidancePriorityMin;
            if (!PriorityTaken(candidate))
            {
                _nextAliveMonsterAvoidancePriorityOffset =
                    (candidate - MonsterAvoidancePriorityMin + 1) % MonsterAvoidancePriorityCount;
                return candidate;
            }
        }

        // Reached when all 80 values are in use. Duplicates are then handed out in turn, so they
        // spread over the range and do not pile up on one value.
        var fallback = _nextAliveMonsterAvoidancePriorityOffset + MonsterAvoidancePriorityMin;
        _nextAliveMonsterAvoidancePriorityOffset =
            (_nextAliveMonsterAvoidancePriorityOffset + 1) % MonsterAvoidancePriorityCount;
        return fallback;
    }

    private bool PriorityTaken(int priority)
    {
        foreach (var m in _aliveMonsters)
        {
            // Monsters that are destroyed or do not use dynamic avoidance do not block a value.
            if (m.IsAlive() && m.CanUseDynamicAvoidancePriority && m.NavMeshAvoidancePriority == priority)
            {
                return true;
            }
        }

        return false;
    }

    private void PruneDestroyed()
    {
        // Backwards, because RemoveAt shifts just the entries that were already checked.
        for (var i = _aliveMonsters.Count - 1; i >= 0; i--)
        {
            if (!_aliveMonsters[i].IsAlive())
            {
                _aliveMonsters.RemoveAt(i);
            }
        }
    }
}
