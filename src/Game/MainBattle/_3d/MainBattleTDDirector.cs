/*
 * Carries a battle from setup to teardown and brings its units into play. Create finds the scene
 * and grid, Start binds the per-frame actions, and Ready makes the hero and then the island's
 * monsters. The hero comes first so that his grid cell, where one is found, is known when the
 * monsters' states are decided. Hero, first monsters and respawned monsters all enter through
 * AddCreatedUnit. Stop saves the location and unbinds the actions; Destroy does the same if still
 * needed, then removes the units and clears the shared state.
 */
using System.Numerics;
using App;
using Common.Business;
using Engine;
using Engine.Navigation;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.Unit;
using MainBattle._3d.Entity.World;
using MainBattle._3d.Particle;
using MainBattle.Business;
using MainBattle.Model;
using Manager;
using ZamoUtils;

namespace MainBattle._3d;

/// <summary>
/// The referee of one battle: it places the hero and the first monsters, keeps the units in play, resolves every
/// hit, handles deaths and rewards and runs the battle's per-frame work. Units see it only as
/// <see cref="IMainBattleTD"/>. The battle scenario drives it through Create, Start, Ready, Stop and Destroy.
/// </summary>
public sealed partial class MainBattleTDDirector : IMainBattleTD
{
    private readonly MainBattleUnitRegistry _registry = new();
    /// <summary>
    /// Holds created units even while they are asleep. The full grid refresh and Destroy walk this
    /// list, not the registry.
    /// </summary>
    private readonly List<MainBattleUnitEntityController> _createdUnits = new(128);
    private MainBattleSceneEntityController? _mainBattleSceneEntityController;
    private GridLandEntityController? _gridLandEntityController;
    /// <summary>
    /// Passed by reference to the calls that create monsters, and set back to 1 in Destroy.
    /// </summary>
    private int _nextUnitIdInScenario = 1;
    private bool _isMainHeroDeathHandled;

    public event Action<HeroCauseDamageInfo>? HeroCauseDamage;

    public event Action<HeroTakeDamageInfo>? HeroTakeDamage;

    public event Action<MainBattleHeroEntityController>? MainHeroChanged;

    public event Action<MainBattlePointType, bool>? MonsterDefeated;

    public event Action<MainBattleReward>? MonsterRewardApplied;

    public event Action<MainBattleWeaponLevelUpInfo>? MonsterWeaponLevelUpApplied;

    public event Action? MainHeroDied;

    public MainBattleSceneEntityController? SceneEntityController => _mainBattleSceneEntityController;

    public GridLandEntityController? GridLand => _gridLandEntityController;

    /// <summary>
    /// Island of the saved location when the battle starts from one, otherwise 1. A respawn leaves
    /// it unchanged.
    /// </summary>
    public int InitialMainHeroIslandId { get; private set; } = 1;

    public MainBattleHeroEntityController? MainHero { get; private set; }

    public IReadOnlyList<MainBattleUnitEntityController> BattleUnits => _registry.BattleUnits;

    public IReadOnlyList<MainBattleUnitEntityController> MonsterUnits => _registry.MonsterUnits;

    public IReadOnlyList<MainBattleUnitEntityController> CreatedUnits => _createdUnits;

    public int NextUnitIdInScenario => _nextUnitIdInScenario;

    public IReadOnlyList<MainBattleUnitEntityController> GetEnemyUnits(MainBattleUnitGroup unitGroup) =>
        _registry.GetEnemyUnits(unitGroup);

    public void RegisterUnit(MainBattleUnitEntityController? unitEntity) => _registry.RegisterUnit(unitEntity);

    public void UnregisterUnit(MainBattleUnitEntityController? unitEntity) => _registry.UnregisterUnit(unitEntity);

    public void RefreshUnitHpRecovery(MainBattleUnitEntityController? unitEntity) =>
        _registry.RefreshUnitHpRecovery(unitEntity);

    public void TrySleepInactiveMonster(MainBattleMonsterEntityController? monster) =>
        _registry.TrySleepInactiveMonster(monster);

    public Task Create()
    {
        InitCampController();
        MainBattleParticlePool.PrewarmReleaseAndHitParticles();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Each binding is guarded by its own flag, so calling this again does not attach an action
    /// twice. The actions may tick before Ready; until a hero exists, the grid and location work
    /// return early.
    /// </summary>
    public Task Start()
    {
        BindMonsterNestRuntimeUpdate();
        BindMonsterGridStateRefreshUpdate();
        BindHpRecoveryUpdate();
        BindMainHeroLocationPersistence();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Needs the scene found by Create. Call it once per battle: the nest handlers are added
    /// without a guard, and Destroy takes off one of each.
    /// </summary>
    public Task Ready()
    {
        CreateMainHeroAtBirthPoint(false);
        var nests = _mainBattleSceneEntityController?.MonsterNests;
        if (nests is not null)
        {
            foreach (var nest in nests)
            {
                if (!nest.Exists())
                {
                    continue;
                }

                // Reset comes before the subscriptions, so whatever a nest raises while resetting
                // does not reach this director.
                nest.ResetRuntimeState();
                nest.RespawnRequested += OnMonsterNestRespawnRequested;
                nest.PendingRespawnAvailabilityChanged += OnPendingRespawnAvailabilityChanged;
            }

            var monsters = MainBattleManager.Instance.CreateIslandPointMonsters(nests, this, ref _nextUnitIdInScenario);
            foreach (var monster in monsters)
            {
                AddCreatedUnit(monster);
            }

            // Runs after the monsters are created, so the bubbles reflect the nests as they stand
            // at the start of play.
            foreach (var nest in nests)
            {
                RefreshMonsterRefreshBubble(nest);
            }
        }

        return Task.CompletedTask;
    }

    public Task Stop()
    {
        // Skips the save if the current inactive period already has one. It must precede the
        // unbinding, which clears the flag Destroy uses to see that Stop has run.
        if (!_hasSavedForCurrentInactivePeriod)
        {
            TrySaveCurrentMainHeroLocation();
        }

        UnbindAllUpdates();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Tears the battle down in order: last save, unbinding, nest handlers, hero, units, nests,
    /// then shared state. The handlers go first so that destroying units and resetting nests cannot
    /// schedule new respawns.
    /// </summary>
    public Task Destroy()
    {
        // The flag is false after Stop, so the location is saved here only if the battle is
        // destroyed without being stopped.
        if (_isMainHeroLocationPersistenceBound && !_hasSavedForCurrentInactivePeriod)
        {
            TrySaveCurrentMainHeroLocation();
        }

        UnbindAllUpdates();
        var nests = _mainBattleSceneEntityController?.MonsterNests;
        if (nests is not null)
        {
            foreach (var nest in nests)
            {
                if (nest.Exists())
                {
                    nest.RespawnRequested -= OnMonsterNestRespawnRequested;
                    nest.PendingRespawnAvailabilityChanged -= OnPendingRespawnAvailabilityChanged;
                }
            }
        }

        if (MainHero is { } hero)
        {
            // A hero whose object is already gone has no usable transform, so null is passed
            // instead.
            CameraManager.Instance.ClearFollowTarget(hero.Exists() ? hero.Transform : null);
            MainHero = null;
        }

        foreach (var unit in _createdUnits)
        {
            if (unit.Exists())
            {
                EngineObject.Destroy(unit.GameObject);
            }
        }

        if (nests is not null)
        {
            foreach (var nest in nests)
            {
                if (nest.Exists())
                {
                    nest.ResetRuntimeState();
                }
            }
        }

        _scheduledMonsterNests.Clear();
        _scheduledMonsterNestSet.Clear();
        // Requests left over would otherwise create monsters for these nests in the next battle.
        _pendingMonsterRespawns.Clear();
        _scheduledMonsterNestIndex = 0;
        MainBattleMonsterPool.Clear();
        MainBattleParticlePool.Clear();
        _createdUnits.Clear();
        _registry.Clear();
        _monsterNestGridCells.Clear();
        _monsterGridCells.Clear();
        _monstersByGridCell.Clear();
        _gridOutsideWarningNests.Clear();
        _missingNestWarningMonsters.Clear();
        _mainBattleSceneEntityController = null;
        _gridLandEntityController = null;
        _hasCurrentMonsterGridCell = false;
        InitialMainHeroIslandId = 1;
        _nextUnitIdInScenario = 1;
        _hasWarnedHeroOutsideGrid = false;
        _isMainHeroDeathHandled = false;
        // Drops the subscribers, so listeners from this battle are neither kept alive nor called
        // by a later one.
        HeroCauseDamage = null;
        HeroTakeDamage = null;
        MainHeroChanged = null;
        MonsterDefeated = null;
        MonsterRewardApplied = null;
        MonsterWeaponLevelUpApplied = null;
        MainHeroDied = null;
        return Task.CompletedTask;
    }

    /// <summary>Creates and places a hero: at the battle's start, or at the respawn point after a death.</summary>
    public MainBattleHeroEntityController? CreateMainHeroAtBirthPoint(bool isRespawn)
    {
        if (!PlayerManager.Instance.IsInitialized)
        {
            Debug.LogWarning("PlayerManager is not initialized, skip main hero creation.");
            return null;
        }

        if (!TryResolveMainHeroBirthPoint(isRespawn, out var position, out var rotation, out var usedFirstBorn))
        {
            return null;
        }

        var hero = PlayerManager.Instance.CreateMainHero(position, rotation, this);
        // Assigned before the null check, so a failed creation also clears the reference to the
        // previous hero.
        MainHero = hero;
        if (hero is null)
        {
            return null;
        }

        _isMainHeroDeathHandled = false;
        // Marked only once the hero exists, so a failed creation does not use up the first-born
        // start.
        if (usedFirstBorn)
        {
            PlayerManager.Instance.MarkMainHeroFirstBornExperienced();
        }

        if (isRespawn)
        {
            // A respawned hero starts with 1 health, and the respawn point's recovery check is
            // started for him.
            hero.SetCurrentHp(1);
            hero.SuppressTargetingUntilControlMove();
            _mainBattleSceneEntityController?.HeroRespawnPoint?.StartRecoveryCheck(hero);
            AudioPlayer.Instance.PlayTDSound(TDSounds.HeroRespawn, hero.Position);
        }

        AddCreatedUnit(hero);
        // Forced because the hero may stand in the same cell as before, where an ordinary refresh
        // would return without rechecking the monsters.
        RefreshMainHeroGridCell(true);
        CameraManager.Instance.SetFollowTarget(hero.Transform);
        // Raised last, so listeners find the hero registered, the grid refreshed and the camera
        // following.
        MainHeroChanged?.Invoke(hero);
        return hero;
    }

    /// <summary>
    /// Common entry for heroes and monsters: sets the parent, lists the unit and, for a monster,
    /// settles its grid state. A unit that is missing or destroyed is ignored.
    /// </summary>
    public void AddCreatedUnit(MainBattleUnitEntityController? unit)
    {
        if (!unit.Exists())
        {
            return;
        }

        var root = unit is MainBattleHeroEntityController
            ? _mainBattleSceneEntityController?.HeroRuntimeRoot
            : _mainBattleSceneEntityController?.MonsterRuntimeRoot;
        if (root is not null && unit.Transform.Parent != root)
        {
            unit.Transform.SetParent(root, true);
        }

        // Keeps a unit listed once even if it is added again. The search is linear in the number
        // of created units.
        if (!_createdUnits.Contains(unit))
        {
            _createdUnits.Add(unit);
        }

        if (unit is MainBattleMonsterEntityController monster)
        {
            // The cell must be filed before the state is applied, since the state depends on it.
            RegisterMonsterGridCell(monster);
            ApplyMonsterGridStateImmediately(monster);
        }
    }

    public static void RefreshMonsterRefreshBubble(MonsterNestEntityController? nest)
    {
        if (!nest.Exists())
        {
            return;
        }

        if (nest.ShouldShowRefreshBubble)
        {
            MainBattleRefreshBubbles.AddMonsterRefreshBubble(nest);
        }
        else
        {
            MainBattleRefreshBubbles.RemoveMonsterRefreshBubble(nest);
        }
    }

    /// <summary>
    /// A missing scene or grid is only logged. Without a scene the hero is placed at the world
    /// origin and no nests are used; without a grid the monsters stay active.
    /// </summary>
    private void InitCampController()
    {
        _mainBattleSceneEntityController = MainBattleSceneEntityController.Current;
        _gridLandEntityController = GridLandEntityController.Current;
        if (_mainBattleSceneEntityController is null)
        {
            Debug.LogWarning("MainBattleSceneEntityController not found in current main battle scene.");
        }

        if (_gridLandEntityController is null)
        {
            Debug.LogWarning(
                "GridLandEntityController not found in current main battle scene. Monster grid culling will fail open.");
        }
    }

    /// <summary>
    /// Chooses where the hero stands. A respawn uses MainHeroBirthPoint; a start tries the
    /// first-born point, then a saved location, then the birth point. False is returned only when
    /// the first-born point is due but not configured; other gaps fall back to the world origin.
    /// </summary>
    private bool TryResolveMainHeroBirthPoint(bool isRespawn, out Vector3 position, out Quaternion rotation,
        out bool usedFirstBorn)
    {
        position = Vector3.Zero;
        rotation = Quaternion.Identity;
        usedFirstBorn = false;
        if (!isRespawn)
        {
            InitialMainHeroIslandId = 1;
        }

        var scene = _mainBattleSceneEntityController;
        if (scene is null)
        {
            return true;
        }

        Transform? point;
        if (isRespawn)
        {
            point = scene.MainHeroBirthPoint;
        }
        else if (PlayerManager.Instance.ShouldUseMainHeroFirstBornPoint)
        {
            point = scene.MainHeroFirstBornPoint;
            if (point is null)
            {
                Debug.LogWarning(
                    "MainBattleSceneEntityController.MainHeroFirstBornPoint is not configured, skip first-born main hero creation.");
                return false;
            }

            usedFirstBorn = true;
        }
        else if (TryResolveSavedMainHeroLocation(out var saved, out var islandId))
        {
            position = saved;
            // The saved location gives a position and an island but no facing, so the rotation is
            // borrowed from the birth point.
            rotation = scene.MainHeroBirthPoint?.Rotation ?? Quaternion.Identity;
            InitialMainHeroIslandId = islandId;
            return true;
        }
        else
        {
            point = scene.MainHeroBirthPoint;
        }

        if (point is null)
        {
            Debug.LogWarning("MainBattleSceneEntityController.MainHeroBirthPoint is not configured, use world origin.");
            return true;
        }

        position = point.Position;
        rotation = point.Rotation;
        return true;
    }

    /// <summary>
    /// Accepts a saved location only if its island exists and is unlocked and the NavMesh can be
    /// sampled within 2.0 of it. The island id may be set even when the result is false, so use it
    /// only on true.
    /// </summary>
    private static bool TryResolveSavedMainHeroLocation(out Vector3 position, out int islandId)
    {
        position = Vector3.Zero;
        if (!PlayerManager.Instance.TryGetSavedMainHeroLocation(out var saved, out islandId) ||
            MainBattleManager.Instance.GetIslandModel(islandId) is null ||
            !MainBattleManager.Instance.IsIslandUnlocked(islandId) ||
            !NavMesh.SamplePosition(saved, out var hit, SavedMainHeroLocationNavMeshSearchRadius, NavMesh.AllAreas))
        {
            return false;
        }

        // Returns the sampled point, not the saved one, so the hero starts on the NavMesh even if
        // the save was slightly off it.
        position = hit.Position;
        return true;
    }
}
