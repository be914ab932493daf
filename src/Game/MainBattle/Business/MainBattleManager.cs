using System.Globalization;
using App;
using Common.Business;
using Engine;
using MainBattle.Model;
using MainBattle.Preference;
using static Generated.DicData._GameDicData;

namespace MainBattle.Business;

/// <summary>
/// The battle's persistent rules: island unlocks and the hero's current island, whether each monster appears when
/// the battle is built, when a dead monster comes back (cool-down, daily quota by UTC day, permanent death) and the
/// one-time special rewards. All persistent state lives in <see cref="MainBattlePreference"/>; the manager holds
/// the models and the current island. Warns and answers false, none or Skip instead of throwing. Main thread only.
/// </summary>
public sealed partial class MainBattleManager : IBusinessManager
{
    public const float SmallMonsterRefreshMinFactor = 0.8f;
    public const float SmallMonsterRefreshMaxFactor = 1.2f;
    public const float UtcDayRefreshCooldownSeconds = 86400f;

    private readonly List<IslandModel.IReadOnly> _islandModels = [];
    private readonly List<MonsterModel.IReadOnly> _monsterModels = [];
    private readonly Func<DateTime> _deviceUtcNow;
    private readonly Func<DateTime> _gameUtcNow;
    private readonly Func<float, float, float> _randomRange;

    /// <param name="deviceUtcNow">The device clock.</param>
    /// <param name="gameUtcNow">The game clock's UTC time (refreshed about once a second).</param>
    /// <param name="randomRange">A uniform draw in [min, max].</param>
    internal MainBattleManager(Func<DateTime> deviceUtcNow, Func<DateTime> gameUtcNow,
        Func<float, float, float>? randomRange = null)
    {
        _deviceUtcNow = deviceUtcNow;
        _gameUtcNow = gameUtcNow;
        _randomRange = randomRange ?? Engine.Random.Range;
    }

    public enum IslandKey
    {
        None = 0,
        Island1 = 1,
        Island2 = 2,
        Island3 = 3,
    }

    public enum MonsterSpawnState
    {
        /// <summary>Do not create the monster.</summary>
        Skip = 0,

        /// <summary>Create it now.</summary>
        SpawnNow = 1,

        /// <summary>It waits for a respawn; the remaining seconds come with it.</summary>
        Pending = 2,
    }

    public event Action<int>? CurrentIslandChanged;

    public event Action<int>? IslandUnlocked;

    public static MainBattleManager Instance { get; } =
        new(static () => DeviceClock.UtcNow, static () => AppManager.Instance.UtcNow);

    public IReadOnlyList<IslandModel.IReadOnly> IslandModels => _islandModels;

    public IReadOnlyList<MonsterModel.IReadOnly> MonsterModels => _monsterModels;

    public int CurrentIslandId { get; private set; }

    private DateTime DeviceUtcNow => ToUtc(_deviceUtcNow());

    // before the game clock has its first reading it stands at the minimum: the device clock answers then
    private DateTime GameUtcNow
    {
        get
        {
            var now = _gameUtcNow();
            return now == default ? DeviceUtcNow : ToUtc(now);
        }
    }

    public static bool IsValidIslandId(int islandId) =>
        islandId is >= (int)IslandKey.Island1 and <= (int)IslandKey.Island3;

    /// <summary>Builds the models from the data tables and settles island unlocks without events.</summary>
    public void OnInit()
    {
        var data = Manager.DicDataManager.Instance;
        OnInit(data.AllIslandData, data.AllMonsterData);
    }

    internal void OnInit(IEnumerable<IslandData?>? islandRows, IEnumerable<MonsterData?>? monsterRows)
    {
        _islandModels.Clear();
        _monsterModels.Clear();
        CurrentIslandId = 0;
        foreach (var row in islandRows ?? [])
        {
            _islandModels.Add(CreateIslandModel(row));
        }

        foreach (var row in monsterRows ?? [])
        {
            _monsterModels.Add(CreateMonsterModel(row));
        }

        EnsureIslandUnlockState(notify: false);
    }

    public IslandModel.IReadOnly? GetIslandModel(int islandId)
    {
        foreach (var island in _islandModels)
        {
            if (island.Id == islandId)
            {
                return island;
            }
        }

        return null;
    }

    public MonsterModel.IReadOnly? GetMonsterModel(int monsterId)
    {
        foreach (var monster in _monsterModels)
        {
            if (monster.Id == monsterId)
            {
                return monster;
            }
        }

        return null;
    }

    public bool IsIslandUnlocked(int islandId)
    {
        var island = GetIslandModel(islandId);
        if (island is null)
        {
            return false;
        }

        if (island.UnlockNeedMonsterId <= 0)
        {
            return true;
        }

        return MainBattlePreference.IsIslandUnlocked(island.Id)
               || MainBattlePreference.IsMonsterKilledOnce(island.UnlockNeedMonsterId);
    }

    /// <summary>The unlocked island with the greatest id, the first in table order among equal ids.</summary>
    public IslandModel.IReadOnly? GetLatestUnlockedIslandModel()
    {
        IslandModel.IReadOnly? latest = null;
        foreach (var island in _islandModels)
        {
            if ((latest is null || island.Id > latest.Id) && IsIslandUnlocked(island.Id))
            {
                latest = island;
            }
        }

        return latest;
    }

    public bool HasKilledAnyMonster()
    {
        foreach (var monster in _monsterModels)
        {
            if (MainBattlePreference.IsMonsterKilledOnce(monster.Id))
            {
                return true;
            }
        }

        return false;
    }

    public bool IsLockedIslandUnlockMonster(int monsterId)
    {
        if (monsterId <= 0)
        {
            return false;
        }

        foreach (var island in _islandModels)
        {
            if (island.UnlockNeedMonsterId == monsterId && !IsIslandUnlocked(island.Id))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Settles unlocks; the current island becomes the default, or the first unlocked one, silently.</summary>
    public void InitializeIslandState(int defaultIslandId)
    {
        EnsureIslandUnlockState(notify: false);
        var islandId = IsIslandUnlocked(defaultIslandId) ? defaultIslandId : GetFirstUnlockedIslandId();
        SetCurrentIslandId(islandId, notify: false);
    }

    /// <summary>
    /// Moves the hero's current island to an unlocked target; a positive <paramref name="requiredCurrentIslandId"/>
    /// must be the current one.
    /// </summary>
    public bool TryChangeCurrentIsland(int targetIslandId, int requiredCurrentIslandId)
    {
        if (!IsValidIslandId(targetIslandId))
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "Cannot change island, invalid target island id: {0}", targetIslandId));
            return false;
        }

        if (requiredCurrentIslandId > 0 && requiredCurrentIslandId != CurrentIslandId)
        {
            return false;
        }

        if (!IsIslandUnlocked(targetIslandId))
        {
            return false;
        }

        return SetCurrentIslandId(targetIslandId, notify: true);
    }

    /// <summary>Records the kill and unlocks every island that waited for it, each with its event.</summary>
    public bool TryUnlockIslandsByMonsterKill(int monsterId)
    {
        if (monsterId <= 0)
        {
            return false;
        }

        if (GetMonsterModel(monsterId) is null)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "Cannot unlock island, monster id not found: {0}", monsterId));
            return false;
        }

        MainBattlePreference.SetMonsterKilledOnce(monsterId, true);
        var unlocked = false;
        foreach (var island in _islandModels)
        {
            if (island.UnlockNeedMonsterId == monsterId)
            {
                unlocked |= TrySetIslandUnlocked(island, notify: true);
            }
        }

        return unlocked;
    }

    /// <summary>The first daily refresh of a UTC day for every monster that respawns.</summary>
    public void RefreshMonsterDailyState(DateTime utcNow)
    {
        foreach (var monster in _monsterModels)
        {
            if (monster.RefreshTimes > 0)
            {
                MainBattlePreference.EnsureMonsterDailyRefresh(monster.Id, monster.RefreshTimes, utcNow);
            }
        }
    }

    private static IslandModel CreateIslandModel(IslandData? row) => new(row);

    private static MonsterModel CreateMonsterModel(MonsterData? row) =>
        new(row?.ModelName ?? string.Empty, Math.Max(1f, row?.HealthPoint ?? 0f), Math.Max(0f, row?.MoveSpeed ?? 0f),
            row);

    private static DateTime ToUtc(DateTime instant) =>
        instant.Kind switch
        {
            DateTimeKind.Utc => instant,
            DateTimeKind.Local => instant.ToUniversalTime(),
            _ => DateTime.SpecifyKind(instant, DateTimeKind.Utc),
        };

    private void EnsureIslandUnlockState(bool notify)
    {
        foreach (var island in _islandModels)
        {
            var monsterId = island.UnlockNeedMonsterId;
            if (monsterId > 0)
            {
                if (GetMonsterModel(monsterId) is null)
                {
                    Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                        "Cannot resolve UnlockNeedMonsterId " + "{0} for island {1}.", monsterId, island.Id));
                    continue;
                }

                if (!MainBattlePreference.IsMonsterKilledOnce(monsterId))
                {
                    continue;
                }
            }

            TrySetIslandUnlocked(island, notify);
        }
    }

    private bool TrySetIslandUnlocked(IslandModel.IReadOnly? island, bool notify)
    {
        if (island is null || island.Id <= 0 || MainBattlePreference.IsIslandUnlocked(island.Id))
        {
            return false;
        }

        MainBattlePreference.SetIslandUnlocked(island.Id, true);
        if (notify)
        {
            IslandUnlocked?.Invoke(island.Id);
        }

        return true;
    }

    private bool SetCurrentIslandId(int islandId, bool notify)
    {
        if (islandId <= 0 || islandId == CurrentIslandId)
        {
            return false;
        }

        CurrentIslandId = islandId;
        if (notify)
        {
            CurrentIslandChanged?.Invoke(islandId);
        }

        return true;
    }

    private int GetFirstUnlockedIslandId()
    {
        foreach (var island in _islandModels)
        {
            if (IsIslandUnlocked(island.Id))
            {
                return island.Id;
            }
        }

        return 0;
    }
}
