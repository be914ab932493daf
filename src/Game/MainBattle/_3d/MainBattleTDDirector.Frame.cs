/*
 * Runs the battle's per-frame work through four update actions: nest respawns, waking and sleeping
 * monsters by grid cell, health recovery, and saving the hero's location. Nests join a schedule
 * through an event, their ticks are spread over frames, and the monsters they request wait in a
 * queue drained under a count and time limit. When the hero changes cell, the affected monsters
 * get a desired state at once, and a second budgeted queue applies it over later frames. The Bind
 * methods attach the actions, and UnbindAllUpdates detaches them and empties the grid queue.
 */
using System.Diagnostics;
using Common.Business;
using Engine;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.Unit;
using MainBattle.Business;
using MainBattle.Model;
using ZamoUtils;
using Debug = Engine.Debug;

namespace MainBattle._3d;

public sealed partial class MainBattleTDDirector
{
    /// <summary>
    /// Time one frame may spend applying queued grid states. The clock is read after each monster,
    /// so a frame can overrun by the cost of its last one.
    /// </summary>
    public const double MonsterGridStateRefreshBudgetMilliseconds = 1.5;
    public const double MonsterRespawnBudgetMilliseconds = 1.0;
    /// <summary>
    /// Works beside the time budget: a frame stops after two monsters even if both were cheap, or
    /// after one if that one used up the millisecond.
    /// </summary>
    public const int MonsterRespawnMaxPerFrame = 2;
    /// <summary>
    /// Divisor for the nest schedule, so a full pass over an unchanged list takes at most four
    /// frames.
    /// </summary>
    public const int MonsterNestTickSpreadFrames = 4;
    /// <summary>
    /// Counts active time only; the timer stands still while the application is unfocused or in the
    /// background.
    /// </summary>
    public const float MainHeroLocationSaveIntervalSeconds = 300.0f;
    public const float SavedMainHeroLocationNavMeshSearchRadius = 2.0f;

    /// <summary>
    /// Converted to Stopwatch ticks to match BudgetTimestamp. At a frequency of 10,000,000 ticks a
    /// second, 1.5 ms becomes 15,000.
    /// </summary>
    public static readonly long MonsterGridStateRefreshBudgetTicks =
        (long)(Stopwatch.Frequency * MonsterGridStateRefreshBudgetMilliseconds / 1000.0);

    public static readonly long MonsterRespawnBudgetTicks =
        (long)(Stopwatch.Frequency * MonsterRespawnBudgetMilliseconds / 1000.0);

    private static readonly ProfilerMarker MonsterNestScheduleMarker = new("MainBattle.MonsterNest.ScheduleBatch");
    private static readonly ProfilerMarker MonsterRespawnQueueMarker = new("MainBattle.MonsterRespawnQueue.Process");

    /// <summary>
    /// Visiting order of the nests that have respawns waiting. The set below holds the same nests
    /// for quick membership tests, so a change to one must be made to the other.
    /// </summary>
    private readonly List<MonsterNestEntityController> _scheduledMonsterNests = new(128);
    private readonly HashSet<MonsterNestEntityController> _scheduledMonsterNestSet = new(128);
    private readonly Queue<MonsterRespawnRequest> _pendingMonsterRespawns = new(128);
    /// <summary>
    /// Slot of the next nest to tick, kept between frames so that a pass resumes where the last
    /// frame stopped.
    /// </summary>
    private int _scheduledMonsterNestIndex;

    /// <summary>
    /// Cell of a nest, cached at its first successful lookup and kept until Destroy, so a nest is
    /// treated as fixed in place.
    /// </summary>
    private readonly Dictionary<MonsterNestEntityController, (int X, int Y)> _monsterNestGridCells = new(128);
    /// <summary>
    /// Maps a monster to its cell, while the next dictionary maps a cell to its monsters.
    /// RegisterMonsterGridCell and UnregisterMonsterGridCell keep the two in step.
    /// </summary>
    private readonly Dictionary<MainBattleMonsterEntityController, (int X, int Y)> _monsterGridCells = new(128);
    private readonly Dictionary<(int X, int Y), List<MainBattleMonsterEntityController>> _monstersByGridCell = new(128);
    /// <summary>
    /// Monsters whose desired state is decided but perhaps not yet applied. Entries before the
    /// refresh index are done, yet stay in the list until the whole queue is cleared.
    /// </summary>
    private readonly List<MainBattleMonsterEntityController> _pendingMonsterGridStateRefresh = new(128);
    private readonly HashSet<MainBattleMonsterEntityController> _pendingMonsterGridStateRefreshSet = new(128);
    /// <summary>
    /// Scratch list for RefreshMonsterGridState, reused so that a cell change need not allocate a
    /// new one.
    /// </summary>
    private readonly List<MainBattleMonsterEntityController> _carriedMonsterGridStateRefresh = new(128);
    private readonly HashSet<MonsterNestEntityController> _gridOutsideWarningNests = [];
    private readonly HashSet<MainBattleMonsterEntityController> _missingNestWarningMonsters = [];
    /// <summary>
    /// Lists left empty by UnregisterMonsterGridCell, ready for the next cell that gains its first
    /// monster.
    /// </summary>
    private readonly Stack<List<MainBattleMonsterEntityController>> _cellListPool = new();
    private int _pendingMonsterGridStateRefreshIndex;
    /// <summary>
    /// Meaningful only while the flag below is true; Destroy clears the flag and leaves this value
    /// as it was.
    /// </summary>
    private (int X, int Y) _currentMonsterGridCell;
    private bool _hasCurrentMonsterGridCell;
    private bool _hasWarnedHeroOutsideGrid;

    private bool _isMonsterNestRuntimeUpdateBound;
    private bool _isMonsterGridStateRefreshUpdateBound;
    private bool _isHpRecoveryUpdateBound;
    private bool _isMainHeroLocationPersistenceBound;
    private bool _applicationHasFocus;
    private bool _isAppInBackground;
    private bool _hasSavedForCurrentInactivePeriod;
    /// <summary>
    /// Set at binding and at the start of an active period, so that the first frame's delta, which
    /// may cover the time away, is not added to the timer.
    /// </summary>
    private bool _skipNextMainHeroLocationTimerTick;
    private float _mainHeroLocationSaveElapsedSeconds;

    /// <summary>
    /// The delegates are created once and kept, so unbinding hands back the same instances that
    /// were bound.
    /// </summary>
    private Action? _nestRuntimeAction;
    private Action? _gridRefreshAction;
    private Action? _hpRecoveryAction;
    private Action? _locationTickAction;
    private Action<bool>? _focusHandler;
    private Action? _backgroundHandler;
    private Action? _foregroundHandler;
    private Action? _quitHandler;

    public bool HasCurrentMonsterGridCell => _hasCurrentMonsterGridCell;

    public (int X, int Y) CurrentMonsterGridCell => _currentMonsterGridCell;

    public IReadOnlyList<MonsterNestEntityController> ScheduledMonsterNests => _scheduledMonsterNests;

    public int PendingMonsterRespawnCount => _pendingMonsterRespawns.Count;

    /// <summary>
    /// Subtracts the entries already applied: with 40 queued and 15 done, 25 are still pending.
    /// </summary>
    public int PendingMonsterGridStateCount => _pendingMonsterGridStateRefresh.Count - _pendingMonsterGridStateRefreshIndex;

    public float MainHeroLocationSaveElapsedSeconds => _mainHeroLocationSaveElapsedSeconds;

    public readonly record struct MonsterRespawnRequest(MonsterNestEntityController Nest, MonsterModel.IReadOnly MonsterModel);

    /// <summary>The nest runtime action: a quarter of the waiting nests ticked, then the requested monsters made.</summary>
    public void TickMonsterNestRuntime()
    {
        // Nests go first, so a monster requested during this tick can already be made in the same
        // frame.
        TickScheduledMonsterNests();
        ProcessMonsterRespawnQueue();
    }

    /// <summary>
    /// Only queues the request. The monster is made later by ProcessMonsterRespawnQueue, so several
    /// nests coming due together do not create everything in one frame.
    /// </summary>
    public void OnMonsterNestRespawnRequested(MonsterNestEntityController? nest, MonsterModel.IReadOnly? monsterModel)
    {
        if (nest is not null && monsterModel is not null)
        {
            _pendingMonsterRespawns.Enqueue(new MonsterRespawnRequest(nest, monsterModel));
        }
    }

    /// <summary>
    /// Adds a nest to the schedule or takes it out. Repeated calls with the same value change
    /// nothing, because the set reports whether membership really changed.
    /// </summary>
    public void OnPendingRespawnAvailabilityChanged(MonsterNestEntityController? nest, bool hasPendingRespawns)
    {
        if (nest is null)
        {
            return;
        }

        if (!hasPendingRespawns)
        {
            if (_scheduledMonsterNestSet.Remove(nest))
            {
                // The nest has already left the set, so the removal is told not to touch the set
                // again.
                var index = _scheduledMonsterNests.IndexOf(nest);
                RemoveScheduledMonsterNestAt(index, false);
            }

            return;
        }

        if (_scheduledMonsterNestSet.Add(nest))
        {
            _scheduledMonsterNests.Add(nest);
        }
    }

    /// <summary>
    /// Moves the active window to the hero's cell. Without force, an unchanged cell ends the call
    /// early; with force, an unchanged cell leads to a full refresh of the monsters.
    /// </summary>
    public void RefreshMainHeroGridCell(bool force)
    {
        var hero = MainHero;
        if (!hero.Exists())
        {
            return;
        }

        // Looks the grid up again if none was found at Create, so culling can begin once a grid is
        // there.
        _gridLandEntityController ??= Entity.World.GridLandEntityController.Current;
        var grid = _gridLandEntityController;
        if (grid is null)
        {
            return;
        }

        if (grid.TryGetCell(hero.Position, out var cell))
        {
            // Rearms the warning, so leaving the grid again logs once more.
            _hasWarnedHeroOutsideGrid = false;
            if (!force && _hasCurrentMonsterGridCell && _currentMonsterGridCell == cell)
            {
                return;
            }

            RefreshMonsterGridState(cell);
            return;
        }

        // The current cell is left alone here, so monsters keep the window of the hero's last
        // valid position. The flag stops the warning from repeating on each frame spent outside.
        if (!_hasWarnedHeroOutsideGrid)
        {
            _hasWarnedHeroOutsideGrid = true;
            Debug.LogWarning(
                "Main hero is outside GridLandEntityController. Keep the last valid monster grid window; if none exists, fail open.");
        }
    }

    /// <summary>The grid action: recentre on the hero, then apply queued states within the budget.</summary>
    public void TickMonsterGridStateRefresh()
    {
        RefreshMainHeroGridCell(false);
        if (_pendingMonsterGridStateRefreshIndex >= _pendingMonsterGridStateRefresh.Count)
        {
            return;
        }

        var start = BudgetTimestamp();
        // The loop tests the budget after the work, so at least one monster is applied per frame
        // and the queue keeps moving even when a single one exceeds the budget.
        do
        {
            var monster = _pendingMonsterGridStateRefresh[_pendingMonsterGridStateRefreshIndex++];
            ApplyPreparedMonsterGridState(monster);
        }
        while (_pendingMonsterGridStateRefreshIndex < _pendingMonsterGridStateRefresh.Count &&
               BudgetTimestamp() - start < MonsterGridStateRefreshBudgetTicks);

        if (_pendingMonsterGridStateRefreshIndex >= _pendingMonsterGridStateRefresh.Count)
        {
            ClearPendingMonsterGridState();
        }
    }

    public void TickHpRecoveryUnits() => _registry.TickHpRecovery(Time.DeltaTime);

    /// <summary>
    /// Files the monster under the cell of its nest, not of its own position, so wandering does not
    /// move it between cells. Returns false when no cell can be found, and the monster is then left
    /// unfiled.
    /// </summary>
    public bool RegisterMonsterGridCell(MainBattleMonsterEntityController? monster)
    {
        if (monster is null)
        {
            return false;
        }

        // Removes any earlier entry first, so a monster registered twice is not listed in two
        // cells or twice in one.
        UnregisterMonsterGridCell(monster);
        if (!TryResolveMonsterGridCell(monster, out var cell))
        {
            return false;
        }

        _monsterGridCells[monster] = cell;
        if (!_monstersByGridCell.TryGetValue(cell, out var list))
        {
            list = _cellListPool.Count > 0 ? _cellListPool.Pop() : new List<MainBattleMonsterEntityController>(8);
            _monstersByGridCell[cell] = list;
        }

        list.Add(monster);
        return true;
    }

    public void UnregisterMonsterGridCell(MainBattleMonsterEntityController? monster)
    {
        if (monster is null || !_monsterGridCells.Remove(monster, out var cell))
        {
            return;
        }

        if (_monstersByGridCell.TryGetValue(cell, out var list))
        {
            list.Remove(monster);
            // Empty cells are dropped from the dictionary, so a cell found there has at least one
            // monster.
            if (list.Count == 0)
            {
                _monstersByGridCell.Remove(cell);
                _cellListPool.Push(list);
            }
        }
    }

    /// <summary>
    /// Decides and applies in one step, outside the queue and its budget; AddCreatedUnit uses it so
    /// that a new monster does not wait for a later frame.
    /// </summary>
    public void ApplyMonsterGridStateImmediately(MainBattleMonsterEntityController monster)
    {
        PrepareMonsterGridState(monster);
        ApplyPreparedMonsterGridState(monster);
    }

    /// <summary>
    /// Saves the position and island of a living, active hero and reports whether that worked. A
    /// refusal leaves the timer untouched, so the periodic save tries again on the next active
    /// frame.
    /// </summary>
    public bool TrySaveCurrentMainHeroLocation()
    {
        var hero = MainHero;
        if (!hero.Exists() || !hero.GameObject.ActiveInHierarchy || hero.UnitModel is not { IsDead: false })
        {
            return false;
        }

        var rules = MainBattleManager.Instance;
        var island = rules.CurrentIslandId;
        // The save call comes last in the chain, so it runs only for an island number that is at
        // least 1, defined in the enum and unlocked.
        if (island < 1 || !Enum.IsDefined((MainBattleManager.IslandKey)island) || !rules.IsIslandUnlocked(island) ||
            !PlayerManager.Instance.TrySaveMainHeroLocation(hero.Position, island))
        {
            return false;
        }

        // Any successful save restarts the interval, including one made on losing focus.
        _mainHeroLocationSaveElapsedSeconds = 0f;
        return true;
    }

    // Timestamps in Stopwatch ticks, read off the platform's clock: real time in the window, the manual clock
    // headless, so a scripted run does the same work per frame however busy the machine is.
    private static long BudgetTimestamp() => (long)(Time.RealtimeSinceStartupAsDouble * Stopwatch.Frequency);

    private void TickScheduledMonsterNests()
    {
        MonsterNestScheduleMarker.Begin();
        // The finally block ends the marker on the early return and on an exception too, keeping
        // Begin and End paired.
        try
        {
            if (_scheduledMonsterNests.Count == 0)
            {
                _scheduledMonsterNestIndex = 0;
                return;
            }

            // Rounds the quarter up, so a short list still advances: 10 nests give 13 / 4 = 3 per
            // frame, and 3 nests give 6 / 4 = 1.
            var n = Math.Max(1, (_scheduledMonsterNests.Count + MonsterNestTickSpreadFrames - 1) / MonsterNestTickSpreadFrames);
            var now = Time.GameTime;
            for (var i = 0; i < n && _scheduledMonsterNests.Count > 0; i++)
            {
                NormalizeScheduledMonsterNestIndex();
                var nest = _scheduledMonsterNests[_scheduledMonsterNestIndex];
                // Drops nests that were destroyed or have nothing left to respawn. The cursor
                // stays put, because the next nest slides into the freed slot.
                if (!nest.Exists() || !nest.HasPendingRespawns)
                {
                    RemoveScheduledMonsterNestAt(_scheduledMonsterNestIndex, true);
                    continue;
                }

                nest.TickScheduledRespawns(now);
                // The tick can raise PendingRespawnAvailabilityChanged and so remove this nest
                // from the list. The cursor advances only if the nest still holds the slot;
                // otherwise the nest that moved in would be skipped.
                if (_scheduledMonsterNestIndex < _scheduledMonsterNests.Count &&
                    _scheduledMonsterNests[_scheduledMonsterNestIndex] == nest)
                {
                    _scheduledMonsterNestIndex++;
                }
            }

            NormalizeScheduledMonsterNestIndex();
        }
        finally
        {
            MonsterNestScheduleMarker.End();
        }
    }

    /// <summary>
    /// Removes one entry while keeping the cursor on the same nest. With the cursor at 5, removing
    /// slot 2 shifts the later nests down and the cursor becomes 4. An index of -1 from a failed
    /// search is ignored.
    /// </summary>
    private void RemoveScheduledMonsterNestAt(int index, bool removeFromSet)
    {
        if (index < 0 || index >= _scheduledMonsterNests.Count)
        {
            return;
        }

        if (removeFromSet)
        {
            _scheduledMonsterNestSet.Remove(_scheduledMonsterNests[index]);
        }

        _scheduledMonsterNests.RemoveAt(index);
        if (index < _scheduledMonsterNestIndex)
        {
            _scheduledMonsterNestIndex--;
        }

        NormalizeScheduledMonsterNestIndex();
    }

    /// <summary>
    /// Wraps the cursor to the start once it runs past the end, which makes the schedule a ring.
    /// </summary>
    private void NormalizeScheduledMonsterNestIndex()
    {
        if (_scheduledMonsterNestIndex < 0 || _scheduledMonsterNestIndex >= _scheduledMonsterNests.Count)
        {
            _scheduledMonsterNestIndex = 0;
        }
    }

    private void ProcessMonsterRespawnQueue()
    {
        if (_pendingMonsterRespawns.Count == 0)
        {
            return;
        }

        MonsterRespawnQueueMarker.Begin();
        try
        {
            var start = BudgetTimestamp();
            var handled = 0;
            while (handled < MonsterRespawnMaxPerFrame && _pendingMonsterRespawns.Count > 0)
            {
                CreateQueuedMonsterRespawn(_pendingMonsterRespawns.Dequeue());
                handled++;
                // Checked after a creation, so a request is served even if it alone takes longer
                // than the budget; the rest wait for the next frame.
                if (BudgetTimestamp() - start >= MonsterRespawnBudgetTicks)
                {
                    break;
                }
            }
        }
        finally
        {
            MonsterRespawnQueueMarker.End();
        }
    }

    /// <summary>
    /// Turns one request into a monster in play. The request has already left the queue, so if the
    /// nest is gone or creation yields null it is dropped, not retried.
    /// </summary>
    private void CreateQueuedMonsterRespawn(MonsterRespawnRequest request)
    {
        var nest = request.Nest;
        var model = request.MonsterModel;
        if (!nest.Exists() || model is null)
        {
            return;
        }

        // The id counter goes in by reference, so these monsters share one sequence with those
        // made in Ready.
        var monster = MainBattleManager.Instance.CreateMonster(ref _nextUnitIdInScenario, model,
            nest.GetBirthPosition(model.PointType), nest.BirthRotation, this, nest);
        if (monster is null)
        {
            return;
        }

        nest.RegisterAliveMonster(monster);
        RefreshMonsterRefreshBubble(nest);
        AddCreatedUnit(monster);
    }

    /// <summary>
    /// Finds the cell of the monster's nest, from the cache if possible. A false result means the
    /// cell is unknown, and callers then keep the monster active.
    /// </summary>
    private bool TryResolveMonsterGridCell(MainBattleMonsterEntityController monster, out (int X, int Y) cell)
    {
        cell = default;
        var nest = monster.MonsterNest;
        if (!nest.Exists())
        {
            if (_missingNestWarningMonsters.Add(monster))
            {
                Debug.LogWarning(monster.GameObject.Name +
                                 " has no MonsterNestEntityController. Keep it active for monster grid culling.");
            }

            return false;
        }

        // Forgets the earlier warning, so a monster that loses its nest again is reported again.
        _missingNestWarningMonsters.Remove(monster);
        if (_monsterNestGridCells.TryGetValue(nest, out cell))
        {
            return true;
        }

        if (_gridLandEntityController is null)
        {
            return false;
        }

        if (_gridLandEntityController.TryGetCell(nest.Transform.Position, out cell))
        {
            _monsterNestGridCells[nest] = cell;
            return true;
        }

        // A failed lookup is not cached, so it is tried again on the next call, but the warning is
        // logged once per nest.
        if (_gridOutsideWarningNests.Add(nest))
        {
            Debug.LogWarning(nest.GameObject.Name + " is outside GridLandEntityController. Keep its monsters active.");
        }

        return false;
    }

    /// <summary>
    /// Errs towards active: without a hero cell, a grid or a cell for the monster it answers true,
    /// so missing data does not put a monster to sleep. An unregistered monster is filed on the
    /// way.
    /// </summary>
    private bool ShouldMonsterBeGridRuntimeActive(MainBattleMonsterEntityController monster)
    {
        if (!_hasCurrentMonsterGridCell || _gridLandEntityController is null)
        {
            return true;
        }

        if (!_monsterGridCells.TryGetValue(monster, out var cell))
        {
            if (!RegisterMonsterGridCell(monster))
            {
                return true;
            }

            cell = _monsterGridCells[monster];
        }

        return Entity.World.GridLandEntityController.IsInActiveWindow(_currentMonsterGridCell, cell);
    }

    private void PrepareMonsterGridState(MainBattleMonsterEntityController monster) =>
        monster.SetGridRuntimeDesiredActive(ShouldMonsterBeGridRuntimeActive(monster));

    private void ApplyPreparedMonsterGridState(MainBattleMonsterEntityController monster)
    {
        // Frames may pass between queueing and applying, so the monster is checked again before it
        // is touched.
        if (!MainBattleUnitRegistry.IsLiveMonster(monster))
        {
            return;
        }

        if (monster.IsGridRuntimeDesiredActive)
        {
            monster.WakeFromRuntimeSleep();
            // Waking need not succeed; the monster joins the registry only if it reports itself
            // active afterwards.
            if (monster.IsRuntimeActive)
            {
                _registry.RegisterUnit(monster);
            }

            return;
        }

        // Permission to sleep is given at once, but the monster is put to sleep here only if it
        // can already sleep at its nest; otherwise it stays in play for now.
        monster.AllowGridRuntimeSleep();
        if (monster.CanSleepAtNest)
        {
            _registry.SleepMonsterAtNest(monster);
        }
    }

    private void QueuePreparedMonsterGridState(MainBattleMonsterEntityController monster)
    {
        if (_pendingMonsterGridStateRefreshSet.Add(monster))
        {
            _pendingMonsterGridStateRefresh.Add(monster);
        }
    }

    /// <summary>
    /// Only sets flags and queues. The cell's list must not change during this loop, so waking and
    /// sleeping are left to the queue.
    /// </summary>
    private void QueueMonsterGridCellState((int X, int Y) cell, bool active)
    {
        if (!_monstersByGridCell.TryGetValue(cell, out var list))
        {
            return;
        }

        foreach (var monster in list)
        {
            if (MainBattleUnitRegistry.IsLiveMonster(monster))
            {
                monster.SetGridRuntimeDesiredActive(active);
                QueuePreparedMonsterGridState(monster);
            }
        }
    }

    private void ClearPendingMonsterGridState()
    {
        // List, set and index are reset together, since the index points into the list and the set
        // mirrors it.
        _pendingMonsterGridStateRefresh.Clear();
        _pendingMonsterGridStateRefreshSet.Clear();
        _pendingMonsterGridStateRefreshIndex = 0;
    }

    /// <summary>
    /// Recentres the window on the hero's cell. The first cell, or a forced refresh of the same
    /// one, rechecks all created monsters; a move to another cell queues only the difference
    /// between the windows plus unfinished work. Wakes are queued ahead of sleeps, so the budget is
    /// spent first on monsters near the hero.
    /// </summary>
    private void RefreshMonsterGridState((int X, int Y) heroCell)
    {
        if (!_hasCurrentMonsterGridCell || _currentMonsterGridCell == heroCell)
        {
            ClearPendingMonsterGridState();
            _hasCurrentMonsterGridCell = true;
            _currentMonsterGridCell = heroCell;
            FullMonsterGridRefresh();
            return;
        }

        // Saves entries not yet applied. A monster in a cell common to both windows would not be
        // found by the difference below and would lose its pending change.
        _carriedMonsterGridStateRefresh.Clear();
        for (var i = _pendingMonsterGridStateRefreshIndex; i < _pendingMonsterGridStateRefresh.Count; i++)
        {
            var pending = _pendingMonsterGridStateRefresh[i];
            if (MainBattleUnitRegistry.IsLiveMonster(pending))
            {
                _carriedMonsterGridStateRefresh.Add(pending);
            }
        }

        ClearPendingMonsterGridState();
        var old = _currentMonsterGridCell;
        // Must be set before the carried monsters are prepared, because their desired state is
        // judged against this field.
        _currentMonsterGridCell = heroCell;
        // Queues cells that enter the window. If the window reaches one cell each way, a move from
        // (5, 5) to (6, 5) wakes column 7 here and puts column 4 to sleep in the later loop.
        for (var dz = -1; dz <= 1; dz++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var cell = (heroCell.X + dx, heroCell.Y + dz);
                if (!Entity.World.GridLandEntityController.IsInActiveWindow(old, cell))
                {
                    QueueMonsterGridCellState(cell, true);
                }
            }
        }

        foreach (var carried in _carriedMonsterGridStateRefresh)
        {
            if (MainBattleUnitRegistry.IsLiveMonster(carried))
            {
                // The state is decided afresh, as the hero's move may have reversed it. Those
                // already queued by their cell are not added twice.
                PrepareMonsterGridState(carried);
                if (carried.IsGridRuntimeDesiredActive)
                {
                    QueuePreparedMonsterGridState(carried);
                }
            }
        }

        for (var dz = -1; dz <= 1; dz++)
        {
            for (var dx = -1; dx <= 1; dx++)
            {
                var cell = (old.X + dx, old.Y + dz);
                if (!Entity.World.GridLandEntityController.IsInActiveWindow(heroCell, cell))
                {
                    QueueMonsterGridCellState(cell, false);
                }
            }
        }

        // Carried monsters that should sleep come last, using the state prepared in the first
        // carried pass.
        foreach (var carried in _carriedMonsterGridStateRefresh)
        {
            if (MainBattleUnitRegistry.IsLiveMonster(carried) && !carried.IsGridRuntimeDesiredActive)
            {
                QueuePreparedMonsterGridState(carried);
            }
        }

        _carriedMonsterGridStateRefresh.Clear();
    }

    /// <summary>
    /// Makes two passes over the created units: the first decides each live monster's state and
    /// queues the active ones, the second queues the rest, so wakes come before sleeps.
    /// </summary>
    private void FullMonsterGridRefresh()
    {
        foreach (var unit in _createdUnits)
        {
            if (unit is MainBattleMonsterEntityController monster && MainBattleUnitRegistry.IsLiveMonster(monster))
            {
                PrepareMonsterGridState(monster);
                if (monster.IsGridRuntimeDesiredActive)
                {
                    QueuePreparedMonsterGridState(monster);
                }
            }
        }

        foreach (var unit in _createdUnits)
        {
            if (unit is MainBattleMonsterEntityController monster && MainBattleUnitRegistry.IsLiveMonster(monster) &&
                !monster.IsGridRuntimeDesiredActive)
            {
                QueuePreparedMonsterGridState(monster);
            }
        }
    }

    private void BindMonsterNestRuntimeUpdate()
    {
        if (_isMonsterNestRuntimeUpdateBound)
        {
            return;
        }

        _isMonsterNestRuntimeUpdateBound = true;
        SupportBehavior.Instance.AddUpdateAction(_nestRuntimeAction ??= TickMonsterNestRuntime);
    }

    private void BindMonsterGridStateRefreshUpdate()
    {
        if (_isMonsterGridStateRefreshUpdateBound)
        {
            return;
        }

        _isMonsterGridStateRefreshUpdateBound = true;
        SupportBehavior.Instance.AddUpdateAction(_gridRefreshAction ??= TickMonsterGridStateRefresh);
    }

    private void BindHpRecoveryUpdate()
    {
        if (_isHpRecoveryUpdateBound)
        {
            return;
        }

        _isHpRecoveryUpdateBound = true;
        SupportBehavior.Instance.AddUpdateAction(_hpRecoveryAction ??= TickHpRecoveryUnits);
    }

    /// <summary>
    /// Reads the present focus and background state before subscribing, since the events report
    /// only later changes.
    /// </summary>
    private void BindMainHeroLocationPersistence()
    {
        if (_isMainHeroLocationPersistenceBound)
        {
            return;
        }

        var lifecycle = AppLifecycle.Instance;
        _applicationHasFocus = Application.IsFocused;
        _isAppInBackground = !lifecycle.IsForeground;
        _mainHeroLocationSaveElapsedSeconds = 0f;
        _hasSavedForCurrentInactivePeriod = false;
        _skipNextMainHeroLocationTimerTick = true;
        SupportBehavior.Instance.AddUpdateAction(_locationTickAction ??= TickMainHeroLocationPersistence);
        Application.FocusChanged += _focusHandler ??= OnApplicationFocusChanged;
        lifecycle.OnAppGoesBackground += _backgroundHandler ??= OnAppGoesBackground;
        lifecycle.OnAppGoesForeground += _foregroundHandler ??= OnAppGoesForeground;
        lifecycle.OnAppQuiting += _quitHandler ??= OnAppQuitting;
        _isMainHeroLocationPersistenceBound = true;
    }

    /// <summary>
    /// Detaches whatever is bound and clears the flags, so a second call detaches nothing and Start
    /// can bind again. Respawn requests still queued are left for Destroy to clear.
    /// </summary>
    private void UnbindAllUpdates()
    {
        var support = SupportBehavior.Instance;
        if (_isMainHeroLocationPersistenceBound)
        {
            _isMainHeroLocationPersistenceBound = false;
            support.RemoveUpdateAction(_locationTickAction);
            Application.FocusChanged -= _focusHandler;
            var lifecycle = AppLifecycle.Instance;
            lifecycle.OnAppGoesBackground -= _backgroundHandler;
            lifecycle.OnAppGoesForeground -= _foregroundHandler;
            lifecycle.OnAppQuiting -= _quitHandler;
        }

        if (_isHpRecoveryUpdateBound)
        {
            _isHpRecoveryUpdateBound = false;
            support.RemoveUpdateAction(_hpRecoveryAction);
        }

        if (_isMonsterGridStateRefreshUpdateBound)
        {
            _isMonsterGridStateRefreshUpdateBound = false;
            support.RemoveUpdateAction(_gridRefreshAction);
        }

        if (_isMonsterNestRuntimeUpdateBound)
        {
            _isMonsterNestRuntimeUpdateBound = false;
            support.RemoveUpdateAction(_nestRuntimeAction);
        }

        ClearPendingMonsterGridState();
        _registry.ClearHpRecovery();
    }

    private void TickMainHeroLocationPersistence()
    {
        if (_skipNextMainHeroLocationTimerTick)
        {
            _skipNextMainHeroLocationTimerTick = false;
            return;
        }

        // Both signals must agree that the application is active before time is counted.
        if (!_applicationHasFocus || _isAppInBackground)
        {
            return;
        }

        _mainHeroLocationSaveElapsedSeconds += MathF.Max(0f, Time.UnscaledDeltaTime);
        // On success the save sets the timer to zero. On failure it stays at or above 300, so the
        // next active frame tries again.
        if (_mainHeroLocationSaveElapsedSeconds >= MainHeroLocationSaveIntervalSeconds)
        {
            TrySaveCurrentMainHeroLocation();
        }
    }

    private void OnApplicationFocusChanged(bool hasFocus)
    {
        _applicationHasFocus = hasFocus;
        if (hasFocus)
        {
            // Regaining focus is not enough while the application is still marked as in the
            // background; OnAppGoesForeground then starts the period.
            if (!_isAppInBackground)
            {
                BeginActivePeriod();
            }

            return;
        }

        SaveOncePerInactivePeriod();
    }

    private void OnAppGoesBackground()
    {
        _isAppInBackground = true;
        SaveOncePerInactivePeriod();
    }

    private void OnAppGoesForeground()
    {
        _isAppInBackground = false;
        if (_applicationHasFocus)
        {
            BeginActivePeriod();
        }
    }

    private void OnAppQuitting() => SaveOncePerInactivePeriod();

    private void BeginActivePeriod()
    {
        _hasSavedForCurrentInactivePeriod = false;
        _skipNextMainHeroLocationTimerTick = true;
    }

    /// <summary>
    /// Losing focus, going to the background and quitting can follow one another, so the first
    /// successful save blocks the others until a new active period. A failed save leaves the flag
    /// clear, and the next signal tries again.
    /// </summary>
    private void SaveOncePerInactivePeriod()
    {
        if (!_hasSavedForCurrentInactivePeriod && TrySaveCurrentMainHeroLocation())
        {
            _hasSavedForCurrentInactivePeriod = true;
        }
    }
}
