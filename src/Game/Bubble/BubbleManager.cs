/*
 * Creates, finds and retires the bubbles that follow battle units and nests. Static battle events
 * reach it through stored delegates: HP bubbles are instantiated on resume, hidden on suspend and
 * destroyed on removal, while refresh bubbles move between an active map and a queue under an
 * inactive pool root. Engine objects can be destroyed while the maps still refer to them, so
 * lookups test Exists() and drop or skip dead entries. OnInit starts the prewarm and
 * OnRegisterListeners connects the events; the layer and the pool root are also rebuilt on demand.
 * An engine state reset clears the state of the run.
 */
using System.Globalization;
using System.Numerics;
using Common.Business;
using Common.UI;
using Engine;
using Engine.Rendering;
using Generated;
using MainBattle._3d;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.Unit;
using MainBattle.Model;
using MainBattle.UI.View;
using Manager;
using ZamoUtils;

namespace Bubble;

/// <summary>
/// Owns the bubbles over the battle on the Bubble layer: one HP bubble per registered unit, and the pool of nest
/// refresh bubbles, prewarmed one per frame at start-up so that showing one during play instantiates nothing. Tip
/// toasts are only requested here; the battle HUD shows them.
/// </summary>
public sealed class BubbleManager : IBusinessManager
{
    /// <summary>
    /// A target for the prewarm and not a cap: when the pool runs dry, further bubbles are created
    /// on demand and join the pool once recycled.
    /// </summary>
    public const int PrewarmCount = 30;
    public const string PoolRootName = "MonsterRefreshBubblePool";
    public const string HpBubbleNameFormat = "MainBattleScene://HpBubble/{0}";

    /// <summary>
    /// Keyed by GetUnitId. An entry can outlive its object or belong to an earlier unit with the
    /// same id, so users check existence, and ownership before changing a live bubble.
    /// </summary>
    private readonly Dictionary<int, HpBubbleController> _hpBubbles = [];
    /// <summary>
    /// Keyed by the instance id of the nest's game object. A controller belongs either here or in
    /// the pool queue, not in both, or one bubble could be bound to two nests.
    /// </summary>
    private readonly Dictionary<int, MonsterRefreshBubbleController> _activeRefreshBubbles = [];
    private readonly Queue<MonsterRefreshBubbleController> _refreshBubblePool = new();
    private readonly Action _prewarmStep;
    private readonly Action<MainBattleUnitEntityController> _onUnitResumed;
    private readonly Action<MainBattleUnitEntityController> _onUnitSuspended;
    private readonly Action<MainBattleUnitEntityController> _onUnitRemoved;
    private readonly Action<MonsterNestEntityController> _onNestAdded;
    private readonly Action<MonsterNestEntityController> _onNestRemoved;
    private Transform? _bubbleTransform;
    private Transform? _poolRoot;
    private GameObject? _refreshBubbleTemplate;
    /// <summary>
    /// Records that the load was tried, not that it succeeded, so a missing template is not loaded
    /// again within a run.
    /// </summary>
    private bool _templateLoaded;
    private bool _warnedMissingTemplate;
    private bool _isPrewarming;
    /// <summary>
    /// Counts pooled and active refresh bubbles together; it rises on creation and falls when a
    /// destroyed one is noticed.
    /// </summary>
    private int _monsterRefreshBubbleInstanceCount;

    private BubbleManager()
    {
        _prewarmStep = PrewarmMonsterRefreshBubble;
        // The lambda drops the return value to fit the Action type. It is stored once because a
        // new lambda at each call would not match in a later unsubscribe.
        _onUnitResumed = unit => ResumeHpBubble(unit);
        _onUnitSuspended = SuspendHpBubble;
        _onUnitRemoved = RemoveHpBubble;
        _onNestAdded = nest => AddMonsterRefreshBubble(nest);
        _onNestRemoved = RemoveMonsterRefreshBubble;
        EngineRuntime.StateReset += ResetRun;
    }

    public static BubbleManager Instance { get; } = new();

    /// <summary>Raised by <see cref="AddTipPopupBubble"/> with the title and whether a warning icon is wanted.</summary>
    public event Action<string, bool>? TipPopupRequested;

    /// <summary>Listeners still subscribed to tip requests, for teardown checks.</summary>
    internal int TipPopupListenerCount => TipPopupRequested?.GetInvocationList().Length ?? 0;

    /// <summary>The world camera every bubble projects through: the camera manager's persistent main camera.</summary>
    public Func<Camera?> WorldCamera { get; set; } = DefaultWorldCamera;

    public int MonsterRefreshBubbleInstanceCount => _monsterRefreshBubbleInstanceCount;

    public int PooledMonsterRefreshBubbleCount => _refreshBubblePool.Count;

    public bool IsPrewarming => _isPrewarming;

    /// <summary>
    /// Exists() covers null as well as a destroyed object, so callers get null instead of a dead
    /// reference.
    /// </summary>
    public Transform? PoolRoot => _poolRoot.Exists() ? _poolRoot : null;

    public void OnInit()
    {
        // The layer is fetched first because the pool root is parented to it, and the pool root
        // must be there to hold the prewarmed bubbles.
        _bubbleTransform = UIRootManager.Instance.GetLayer(UILayer.Bubble);
        EnsurePoolRoot();
        StartPrewarm();
    }

    // a scene's own camera is absorbed into the manager's and destroyed, so a bubble bound to it would stop following
    public static Camera? DefaultWorldCamera() => CameraManager.Instance.MainCamera;

    /// <summary>
    /// Follows the battle: a registered unit shows its bubble, a sleeping one hides it; an emptied nest shows its
    /// refresh bubble and a refilled one hands it back to the pool.
    /// </summary>
    public void OnRegisterListeners()
    {
        // Removing before adding keeps a single subscription per event even if this method runs
        // more than once; removing a handler that is not there does nothing.
        MainBattleRefreshBubbles.Added -= _onNestAdded;
        MainBattleRefreshBubbles.Added += _onNestAdded;
        MainBattleRefreshBubbles.Removed -= _onNestRemoved;
        MainBattleRefreshBubbles.Removed += _onNestRemoved;
        MainBattleHpBubbles.Resumed -= _onUnitResumed;
        MainBattleHpBubbles.Resumed += _onUnitResumed;
        MainBattleHpBubbles.Suspended -= _onUnitSuspended;
        MainBattleHpBubbles.Suspended += _onUnitSuspended;
        MainBattleHpBubbles.Removed -= _onUnitRemoved;
        MainBattleHpBubbles.Removed += _onUnitRemoved;
    }

    /// <summary>The unit's bubble, shown again when it was suspended, or a new one.</summary>
    public HpBubbleController? ResumeHpBubble(IHpBubbleUnit? unit)
    {
        if (unit is null)
        {
            return null;
        }

        var key = GetUnitId(unit);
        if (_hpBubbles.TryGetValue(key, out var existing))
        {
            // The same id can come back with another unit object. Reuse therefore needs both a
            // living bubble and the very same unit; otherwise the old bubble is dropped and a new
            // one made.
            if (existing.Exists() && ReferenceEquals(existing.Unit, unit))
            {
                existing.SetSuspended(false);
                return existing;
            }

            _hpBubbles.Remove(key);
            if (existing.Exists())
            {
                EngineObject.Destroy(existing.GameObject);
            }
        }

        var bubble = CreateHpBubble(unit, GetBubbleTransform(), WorldCamera(), unit.HpBubbleOffset);
        // Creation gives null for a dead unit, a missing parent or a missing template. Nothing is
        // stored then, so a later resume tries again.
        if (bubble is not null)
        {
            _hpBubbles[key] = bubble;
        }

        return bubble;
    }

    public void SuspendHpBubble(IHpBubbleUnit? unit)
    {
        if (unit is null || !_hpBubbles.TryGetValue(GetUnitId(unit), out var bubble))
        {
            return;
        }

        if (!bubble.Exists())
        {
            _hpBubbles.Remove(GetUnitId(unit));
            return;
        }

        // A bubble that now belongs to another unit with the same id is left showing.
        if (ReferenceEquals(bubble.Unit, unit))
        {
            bubble.SetSuspended(true);
        }
    }

    public void RemoveHpBubble(IHpBubbleUnit? unit)
    {
        if (unit is null)
        {
            return;
        }

        var key = GetUnitId(unit);
        // A live bubble is removed only by its own unit: if A and then B used id 7, a late removal
        // of A leaves B's bubble alone. An entry whose object is already destroyed is cleared
        // regardless of the unit.
        if (!_hpBubbles.TryGetValue(key, out var bubble) || (bubble.Exists() && !ReferenceEquals(bubble.Unit, unit)))
        {
            return;
        }

        _hpBubbles.Remove(key);
        if (bubble.Exists())
        {
            EngineObject.Destroy(bubble.GameObject);
        }
    }

    public void ClearHpBubbles()
    {
        foreach (var bubble in _hpBubbles.Values)
        {
            if (bubble.Exists())
            {
                EngineObject.Destroy(bubble.GameObject);
            }
        }

        _hpBubbles.Clear();
    }

    /// <summary>
    /// A suspended bubble is still returned, since suspending keeps its entry; a destroyed one
    /// gives null without being pruned here.
    /// </summary>
    public HpBubbleController? GetHpBubble(IHpBubbleUnit? unit) =>
        unit is not null && _hpBubbles.TryGetValue(GetUnitId(unit), out var bubble) && bubble.Exists() ? bubble : null;

    /// <summary>The unit model's id in the battle, or the object's instance id for a unit without a model.</summary>
    public static int GetUnitId(IHpBubbleUnit unit) =>
        unit.UnitModel?.UnitIdInScenario ?? unit.Transform.GameObject.GetInstanceID();

    /// <summary>Makes a unit's bubble under the parent: the monster template for monsters, the hero's for the rest.</summary>
    public static HpBubbleController? CreateHpBubble(IHpBubbleUnit? unit, Transform? parent, Camera? camera, Vector3 offset)
    {
        if (!HpBubbleController.IsAlive(unit) || !parent.Exists())
        {
            return null;
        }

        // A unit without a model compares as not a monster and so gets the hero template.
        var isMonster = unit!.UnitModel?.UnitGroup == MainBattleUnitGroup.Monster;
        var template = Resources.Load<GameObject>(isMonster
            ? RPrefabsExtension.Path_UI_MainBattle_MonsterHpBubble
            : RPrefabsExtension.Path_UI_MainBattle_HeroHpBubble);
        if (template is null)
        {
            return null;
        }

        var id = GetUnitId(unit);
        var go = EngineObject.Instantiate(template, parent, false);
        go.Name = string.Format(CultureInfo.InvariantCulture, HpBubbleNameFormat, id);
        HpBubbleController controller = isMonster
            ? go.AddComponent<MonsterHpBubbleController>()
            : go.AddComponent<HpBubbleController>();
        // The id is set before the object is activated and initialised, so it is in place when
        // either runs.
        controller.unitIdInScenario = id;
        go.SetActive(true);
        controller.Initialize(unit, camera, offset);
        return controller;
    }

    /// <summary>Shows the nest's refresh bubble (refreshing the one it already has); null when it should show none.</summary>
    public MonsterRefreshBubbleController? AddMonsterRefreshBubble(IRefreshBubbleNest? nest)
    {
        if (!MonsterRefreshBubbleController.IsAlive(nest) || !nest!.ShouldShowRefreshBubble)
        {
            return null;
        }

        var key = nest.Transform.GameObject.GetInstanceID();
        if (_activeRefreshBubbles.TryGetValue(key, out var active))
        {
            // A bubble already bound to this nest is updated in place, so repeated add events
            // neither rebind it nor take another from the pool.
            if (active.Exists() && active.IsBoundTo(nest))
            {
                active.RefreshNow();
                return active;
            }

            // The entry leaves the map before the bubble is recycled, so it is not active and
            // pooled at once, and a destroyed one is not subtracted from the count a second time
            // by DropDestroyedPoolEntries.
            _activeRefreshBubbles.Remove(key);
            RecycleMonsterRefreshBubble(active);
        }

        var bubble = GetMonsterRefreshBubble();
        if (bubble is null)
        {
            return null;
        }

        bubble.Bind(nest, GetBubbleTransform(), WorldCamera());
        _activeRefreshBubbles[key] = bubble;
        return bubble;
    }

    public void RemoveMonsterRefreshBubble(IRefreshBubbleNest? nest)
    {
        if (nest is null)
        {
            return;
        }

        var key = nest.Transform.Exists() ? nest.Transform.GameObject.GetInstanceID() : int.MinValue;
        // Lookup and removal happen in one step, so a second removal for the same nest finds
        // nothing and cannot queue the bubble twice.
        if (_activeRefreshBubbles.Remove(key, out var bubble))
        {
            RecycleMonsterRefreshBubble(bubble);
        }
    }

    public void ClearMonsterRefreshBubbles()
    {
        foreach (var bubble in _activeRefreshBubbles.Values)
        {
            RecycleMonsterRefreshBubble(bubble);
        }

        _activeRefreshBubbles.Clear();
    }

    /// <summary>
    /// A plain lookup: it creates nothing, and a destroyed nest or bubble gives null.
    /// </summary>
    public MonsterRefreshBubbleController? GetActiveMonsterRefreshBubble(IRefreshBubbleNest? nest) =>
        nest is not null && nest.Transform.Exists() &&
        _activeRefreshBubbles.TryGetValue(nest.Transform.GameObject.GetInstanceID(), out var bubble) && bubble.Exists()
            ? bubble
            : null;

    /// <summary>Asks the battle HUD for a tip toast; nothing is shown here.</summary>
    public void AddTipPopupBubble(string title, bool needWarningIcon = true) =>
        TipPopupRequested?.Invoke(title ?? string.Empty, needWarningIcon);

    private Transform GetBubbleTransform()
    {
        // The cached layer may have been destroyed since it was stored, so it is fetched again
        // when it no longer exists.
        if (!_bubbleTransform.Exists())
        {
            _bubbleTransform = UIRootManager.Instance.GetLayer(UILayer.Bubble);
        }

        return _bubbleTransform;
    }

    private void EnsurePoolRoot()
    {
        if (_poolRoot.Exists())
        {
            return;
        }

        // Pooled bubbles are children of the old root and are destroyed along with it, so dead
        // entries are purged and the count corrected before a new root takes over.
        DropDestroyedPoolEntries();
        var go = new GameObject(PoolRootName);
        go.AddComponent<Engine.UI.RectTransform>();
        go.Transform.SetParent(GetBubbleTransform(), false);
        // Keeping the root inactive keeps its children inactive in the hierarchy, so pooled
        // bubbles are not drawn.
        go.SetActive(false);
        _poolRoot = go.Transform;
    }

    // a new engine run: the bubbles, the pool and a running prewarm went with the old one, and the template comes
    // from the new run's content
    private void ResetRun()
    {
        // References are dropped without Destroy calls. Resetting the flags and the count lets the
        // next OnInit start a fresh prewarm and the next creation load the template again.
        _hpBubbles.Clear();
        _activeRefreshBubbles.Clear();
        _refreshBubblePool.Clear();
        _monsterRefreshBubbleInstanceCount = 0;
        _isPrewarming = false;
        _templateLoaded = false;
        _refreshBubbleTemplate = null;
        _warnedMissingTemplate = false;
        _bubbleTransform = null;
        _poolRoot = null;
    }

    private void DropDestroyedPoolEntries()
    {
        // The count is fixed before the loop because living bubbles go back to the end of the same
        // queue. One full turn keeps their order: A, dead, C becomes A, C and lowers the count by
        // one.
        var count = _refreshBubblePool.Count;
        for (var i = 0; i < count; i++)
        {
            var bubble = _refreshBubblePool.Dequeue();
            if (bubble.Exists())
            {
                _refreshBubblePool.Enqueue(bubble);
            }
            else
            {
                LowerInstanceCount();
            }
        }

        // Looping over a copy allows entries to be removed from the dictionary on the way.
        foreach (var (key, bubble) in _activeRefreshBubbles.ToArray())
        {
            if (!bubble.Exists())
            {
                _activeRefreshBubbles.Remove(key);
                LowerInstanceCount();
            }
        }
    }

    private void StartPrewarm()
    {
        // The flag prevents a second registration of the step. Existing instances count towards
        // the target, so with 12 present the prewarm makes 18 more.
        if (_isPrewarming || _monsterRefreshBubbleInstanceCount >= PrewarmCount)
        {
            return;
        }

        _isPrewarming = true;
        SupportBehavior.Instance.AddUpdateAction(_prewarmStep);
    }

    private void PrewarmMonsterRefreshBubble()
    {
        if (_monsterRefreshBubbleInstanceCount < PrewarmCount)
        {
            // One bubble is made per call, and the early return keeps the step registered while
            // more are needed. The call that makes the 30th falls through and unregisters it, as
            // does a failed creation, so a missing template is not retried every frame.
            var made = CreateMonsterRefreshBubble();
            if (made is not null)
            {
                _refreshBubblePool.Enqueue(made);
                if (_monsterRefreshBubbleInstanceCount < PrewarmCount)
                {
                    return;
                }
            }
        }

        _isPrewarming = false;
        SupportBehavior.Instance.RemoveUpdateAction(_prewarmStep);
    }

    private MonsterRefreshBubbleController? CreateMonsterRefreshBubble()
    {
        EnsurePoolRoot();
        if (!_templateLoaded)
        {
            _templateLoaded = true;
            _refreshBubbleTemplate = Resources.Load<GameObject>(RPrefabsExtension.Path_UI_MainBattle_MonsterRefreshBubble);
        }

        if (_refreshBubbleTemplate is null)
        {
            if (!_warnedMissingTemplate)
            {
                _warnedMissingTemplate = true;
                Debug.LogWarning(nameof(BubbleManager) + " has no refresh bubble template at " +
                                 RPrefabsExtension.Path_UI_MainBattle_MonsterRefreshBubble);
            }

            return null;
        }

        var go = EngineObject.Instantiate(_refreshBubbleTemplate, _poolRoot!, false);
        go.Name = MonsterRefreshBubbleController.PooledName;
        // BuildRefreshBubble adds the view but no controller, so the controller is normally
        // attached here; one already on the template is reused.
        var controller = go.GetComponent<MonsterRefreshBubbleController>() ??
                         go.AddComponent<MonsterRefreshBubbleController>();
        go.SetActive(false);
        // The new bubble is counted but not queued; the caller either enqueues it or binds it
        // straight away.
        _monsterRefreshBubbleInstanceCount++;
        return controller;
    }

    private MonsterRefreshBubbleController? GetMonsterRefreshBubble()
    {
        // Destroyed entries are discarded and subtracted until a living bubble turns up; an empty
        // queue leads to a new instance.
        while (_refreshBubblePool.Count > 0)
        {
            var bubble = _refreshBubblePool.Dequeue();
            if (bubble.Exists())
            {
                return bubble;
            }

            LowerInstanceCount();
        }

        return CreateMonsterRefreshBubble();
    }

    private void RecycleMonsterRefreshBubble(MonsterRefreshBubbleController? bubble)
    {
        // A null or destroyed bubble cannot be reused, so it is taken off the count and not
        // queued.
        if (!bubble.Exists())
        {
            LowerInstanceCount();
            return;
        }

        // The pool root may have been destroyed since the bubble was taken out, so it is ensured
        // before the bubble is handed back to it.
        EnsurePoolRoot();
        bubble.RecycleToPool(_poolRoot);
        _refreshBubblePool.Enqueue(bubble);
    }

    /// <summary>
    /// Clamped at zero, so a loss noticed after a reset has cleared the count cannot make it
    /// negative.
    /// </summary>
    private void LowerInstanceCount() =>
        _monsterRefreshBubbleInstanceCount = Math.Max(0, _monsterRefreshBubbleInstanceCount - 1);
}
