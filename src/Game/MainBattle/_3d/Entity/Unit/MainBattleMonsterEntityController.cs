/*
 * Carries a pooled monster through setup, fighting, sleep at its nest and return to the pool.
 * SetupMonster places the object and stores nest and battle before Init resets the flags of the
 * new life. Sleep is agreed in steps: SetGridRuntimeDesiredActive(false), then
 * AllowGridRuntimeSleep, after which Update asks the battle through TrySleepInactiveMonster while
 * CanSleepAtNest holds; SleepAtNest and WakeFromRuntimeSleep do the switching. The flag
 * _isRuntimeActive ties this together, since a sleeping monster cannot be attacked.
 * _isResourcePoint turns off agent and default AI and lets the obstacle and visual helpers act.
 */
using System.Numerics;
using Engine;
using MainBattle._3d.Entity.Nest;
using MainBattle.Model;
using Zamo3D;
using ZamoUtils;

namespace MainBattle._3d.Entity.Unit;

/// <summary>
/// A monster: it targets the hero, keeps it within its disengage range, wanders its nest's area with pauses,
/// regenerates only 5 s after its last hit, sleeps at its nest when the battle wants it to, and dies in two stages
/// (the devour tentacle or its "Die" event completes the death, once). Pooled: every life is reset by
/// <see cref="SetupMonster"/> and <see cref="Init"/> and cleared again by <see cref="RecycleToPool"/>. Resource points
/// stand still, block the mesh and shake when hit.
/// </summary>
[TDRequiresPresenter(typeof(MainBattleUnitPresenter))]
public partial class MainBattleMonsterEntityController : MainBattleUnitEntityController
{
    public const float HpRecoveryDelayAfterAttacked = 5.0f;
    public const float CommonMonsterMaxWanderStayDuration = 2.0f;
    public const float BossMaxWanderStayDuration = 4.0f;

    private static readonly ProfilerMarker SetupMarker = new("MainBattle.Monster.Setup");

    private MonsterNestEntityController? _monsterNest;
    /// <summary>
    /// Raised by Init and again when a death starts, and not reset by RecycleToPool, so a number
    /// remembered from an earlier life or from before the death no longer matches.
    /// </summary>
    private int _deathSequence;
    /// <summary>
    /// Negative infinity means not hit yet: the time since the last hit then comes out infinite,
    /// and regeneration need not wait.
    /// </summary>
    private float _lastAttackedTime = float.NegativeInfinity;
    private bool _hasAnimator;
    private bool _isResourcePoint;
    private bool _deathStartNotified;
    private bool _deathCompleted;
    private bool _isDevourGrabbed;
    private bool _isRuntimeActive;
    private bool _isGridRuntimeDesiredActive;
    private bool _isGridRuntimeSleepAllowed;
    /// <summary>
    /// Guards the one capture of the scale; later lives reuse it, because by then the transform may
    /// hold a shrunken scale.
    /// </summary>
    private bool _hasOriginLocalScale;
    private Vector3 _originLocalScale = Vector3.One;

    public MonsterNestEntityController? MonsterNest => _monsterNest;

    public MonsterModel.IReadOnly? Monster => (UnitModel as MainBattleMonsterModel)?.Monster;

    public int DeathSequence => _deathSequence;

    public bool IsDevourGrabbed => _isDevourGrabbed;

    public bool IsDeathCompleted => _deathCompleted;

    public bool IsRuntimeActive => _isRuntimeActive;

    public bool IsGridRuntimeDesiredActive => _isGridRuntimeDesiredActive;

    public bool IsResourcePointMonster => _isResourcePoint;

    public float LastAttackedTime => _lastAttackedTime;

    public override bool UseNavMeshAgent => !_isResourcePoint;

    public override bool UseDefaultAi => _hasAnimator && !_isResourcePoint;

    public override bool CanBeAttacked => base.CanBeAttacked && _isRuntimeActive;

    protected override bool ForceRestartAttackAnim => true;

    /// <summary>
    /// Returns -1 when there is no live agent; SetNavMeshAvoidancePriority itself writes only 0 to
    /// 99.
    /// </summary>
    public int NavMeshAvoidancePriority =>
        UseNavMeshAgent && Agent is { } agent && agent.IsAlive() ? agent.AvoidancePriority : -1;

    /// <summary>
    /// False without a model, and for a monster that cannot move, has no speed or has no wander
    /// radius.
    /// </summary>
    public bool CanUseDynamicAvoidancePriority =>
        !_isResourcePoint && UnitModel is { CanMove: true, MoveSpeed: > 0f, WanderRadius: > 0f };

    /// <summary>
    /// Holds between the start of the death and its completion, until the first grab;
    /// PrepareDevourGrab relies on it to refuse a second one.
    /// </summary>
    public bool CanBeDevouredByTentacle =>
        BattleUnitState == MainBattleUnitState.Dying && !_deathCompleted && !_isDevourGrabbed;

    /// <summary>
    /// Needs both flags: no longer wanted active, and sleep expressly allowed since that last
    /// change.
    /// </summary>
    public bool CanSleepForGridRuntime => !_isGridRuntimeDesiredActive && _isGridRuntimeSleepAllowed;

    /// <summary>Awake, alive, idle or wandering, without a target, at a nest (and, unless a resource point, inside
    /// its area).</summary>
    public bool CanSleepAtNest =>
        _isRuntimeActive && UnitModel is { IsDead: false } &&
        BattleUnitState is MainBattleUnitState.Idle or MainBattleUnitState.Wander &&
        MainTarget is null && _monsterNest.IsAlive() &&
        (_isResourcePoint || _monsterNest.ContainsWorldPosition(Position));

    public static bool IsResourcePoint(MainBattleUnitModel? unitModel) =>
        unitModel is MainBattleMonsterModel { Monster.PointType: MainBattlePointType.ResourcePoint };

    /// <summary>Instantiates the template (adding a monster controller when it has none) and sets it up.</summary>
    public static MainBattleMonsterEntityController? CreateMonster(GameObject? template, Vector3 birthPos,
        Quaternion birthRotation, MainBattleUnitModel? battleUnitModel, IMainBattleTD? battleTDInterface,
        MonsterNestEntityController? monsterNest)
    {
        // Without a template nothing is instantiated and the caller gets null, so the result must
        // be checked.
        if (template is null)
        {
            return null;
        }

        var instance = EngineObject.Instantiate(template, birthPos, birthRotation);
        var monster = instance.GetComponent<MainBattleMonsterEntityController>() ??
                      instance.AddComponent<MainBattleMonsterEntityController>();
        monster.SetupMonster(birthPos, birthRotation, battleUnitModel, battleTDInterface, monsterNest);
        return monster;
    }

    public void SetupMonster(Vector3 birthPos, Quaternion birthRotation, MainBattleUnitModel? battleUnitModel,
        IMainBattleTD? battleTDInterface, MonsterNestEntityController? monsterNest)
    {
        SetupMarker.Begin();
        try
        {
            if (!_hasOriginLocalScale)
            {
                _originLocalScale = Transform.LocalScale;
                _hasOriginLocalScale = true;
            }

            // a devoured monster was shrunk to nothing
            Transform.LocalScale = _originLocalScale;
            Transform.SetPositionAndRotation(birthPos, birthRotation);
            // Init sets neither nest nor battle, so both are stored before it runs.
            _monsterNest = monsterNest;
            BattleTDInterface = battleTDInterface;
            // Must come before the two visual calls below, as ResetResourcePointVisual does
            // nothing while this flag is false. Init works it out again from its own model, so it
            // can also be called alone.
            _isResourcePoint = IsResourcePoint(battleUnitModel);
            if (_isResourcePoint)
            {
                CaptureResourcePointRestRotation();
                ResetResourcePointVisual();
            }

            GameObject.SetActive(true);
            Init(battleUnitModel);
        }
        finally
        {
            // In a finally block, so the profiler sample is closed even when the setup throws.
            SetupMarker.End();
        }
    }

    public override void Init(MainBattleUnitModel? unitModel)
    {
        // A reused monster starts awake and wanted active, so a sleep permission from its former
        // life cannot take effect.
        _isGridRuntimeSleepAllowed = false;
        _deathSequence++;
        _isRuntimeActive = true;
        _isGridRuntimeDesiredActive = true;
        // the base adds it again, so a reused monster holds it once
        RemoveAnimKeyframeCallback();
        _hasAnimator = AnimDirector is not null;
        _isResourcePoint = IsResourcePoint(unitModel);
        if (_isResourcePoint)
        {
            CaptureResourcePointRestRotation();
        }

        ResetResourcePointVisual();
        // The base initialisation starts with the agent off and, for a resource point, the
        // obstacle on; the obstacle call does nothing for other monsters.
        DisableNavMeshAgent();
        SetResourcePointObstacleEnabled(true);
        base.Init(unitModel);
        _isDevourGrabbed = false;
        _deathStartNotified = false;
        _deathCompleted = false;
        _lastAttackedTime = float.NegativeInfinity;
        // Repeated after the base initialisation, so the new life begins with no shake running and
        // a resource point at its rest rotation.
        StopResourceHitShake(true);
        ResetResourcePointVisual();
        NotifyHpChanged();
    }

    protected override void Update()
    {
        base.Update();
        TickResourceHitShake(Time.DeltaTime);
        // Asked again on each update while both conditions hold, so a request that does not lead
        // to sleep is simply repeated.
        if (CanSleepForGridRuntime && CanSleepAtNest)
        {
            BattleTDInterface?.TrySleepInactiveMonster(this);
        }
    }

    protected override void TickHpRecovery(float deltaTime)
    {
        if (UnitModel is null)
        {
            return;
        }

        // The timer is held at zero during the delay, so no part of the wait counts towards the
        // first tick. After a hit at 100 s, 104.9 s still resets it, and from 105 s on time is
        // collected.
        if (Time.GameTime - _lastAttackedTime < HpRecoveryDelayAfterAttacked)
        {
            HpRecoveryTickTimer = 0f;
            return;
        }

        if (TryApplyHpRecoveryTicks(deltaTime))
        {
            NotifyHpChanged();
        }
    }

    /// <summary>
    /// Null when the monster has no battle, as after RecycleToPool.
    /// </summary>
    protected override MainBattleUnitEntityController? GetImmediateMainTarget() => BattleTDInterface?.MainHero;

    protected override Vector3 GetRandomWanderPosition()
    {
        // A random birth position of the nest is moved to a nearby mesh point; without a live nest
        // the base picks the place.
        if (_monsterNest.IsAlive())
        {
            return NavMeshHelper.GetNavMeshNearestPositionSafe(_monsterNest.GetRandomBirthPosition(), Agent);
        }

        return base.GetRandomWanderPosition();
    }

    protected override float GetWanderStayDuration() => Engine.Random.Range(0f, GetMaxWanderStayDuration());

    /// <summary>
    /// Upper limit for the random pause: 4 s for the two boss point types, 2 s for others, also
    /// when there is no monster model.
    /// </summary>
    public float GetMaxWanderStayDuration() =>
        Monster?.PointType is MainBattlePointType.OrangeIconBoss or MainBattlePointType.RedIconBoss
            ? BossMaxWanderStayDuration
            : CommonMonsterMaxWanderStayDuration;

    /// <summary>
    /// The range comes from this unit's own model and the target is not looked at; without a model
    /// it is 0.
    /// </summary>
    protected override float GetMainTargetLoseRange(MainBattleUnitEntityController? target) => UnitModel switch
    {
        MainBattleMonsterModel monster => monster.DisengageRange,
        { } other => other.SearchRange,
        _ => 0f,
    };

    public override void TakeDamage(HugeNumber damage)
    {
        // Checked first, so a hit on a sleeping monster neither delays regeneration nor shakes it.
        if (!CanBeAttacked)
        {
            return;
        }

        _lastAttackedTime = Time.GameTime;
        HpRecoveryTickTimer = 0f;
        // Started before the damage is applied, so that a death caused by this hit finds the shake
        // running and can stop it.
        TryPlayResourceHitShake();
        base.TakeDamage(damage);
    }

    public void SetNavMeshAvoidancePriority(int priority)
    {
        if (UseNavMeshAgent && Agent is { } agent && agent.IsAlive())
        {
            // Values outside the range are clamped, so 150 becomes 99 and -5 becomes 0.
            agent.AvoidancePriority = Math.Clamp(priority, 0, 99);
        }
    }

    public void SetGridRuntimeDesiredActive(bool active)
    {
        // A real change withdraws the permission, while repeating the same value keeps it. After
        // false, allow, true, false the monster needs a new AllowGridRuntimeSleep before it may
        // sleep.
        if (_isGridRuntimeDesiredActive != active)
        {
            _isGridRuntimeSleepAllowed = false;
        }

        _isGridRuntimeDesiredActive = active;
    }

    public void AllowGridRuntimeSleep()
    {
        // Ignored while the monster is wanted active, so the permission cannot be given in
        // advance.
        if (!_isGridRuntimeDesiredActive)
        {
            _isGridRuntimeSleepAllowed = true;
        }
    }

    /// <summary>Goes to sleep at the nest with full HP; only while <see cref="CanSleepAtNest"/> holds.</summary>
    public void SleepAtNest()
    {
        // Checks the monster's own condition but not the grid flags; those are tested in Update
        // before the battle is asked.
        if (!CanSleepAtNest)
        {
            return;
        }

        CancelCurrentAttack();
        // From here CanBeAttacked is false, so TakeDamage returns early until the monster wakes.
        _isRuntimeActive = false;
        MainTarget = null;
        ClearWanderState();
        ClearRepathTime();
        StopMove();
        SetBattleUnitState(MainBattleUnitState.Idle);
        HpRecoveryTickTimer = 0f;
        _lastAttackedTime = float.NegativeInfinity;
        if (UnitModel is { } model)
        {
            model.SetCurrentHp(model.MaxHp);
        }

        NotifyHpChanged();
        // Comes after the HP change, so the registration is refreshed against the full HP. The
        // movement was stopped above while the agent was still enabled, and the object is switched
        // off last.
        RefreshHpRecoveryRegistration();
        DisableNavMeshAgent();
        SetResourcePointObstacleEnabled(false);
        GameObject.SetActive(false);
    }

    public void WakeFromRuntimeSleep()
    {
        // Does nothing for a monster that is awake, dead, dying or without a model.
        if (_isRuntimeActive || UnitModel is not { IsDead: false } ||
            BattleUnitState is MainBattleUnitState.Dying or MainBattleUnitState.Dead)
        {
            return;
        }

        _isRuntimeActive = true;
        // The object is activated before its agent and obstacle are turned on, the reverse of
        // SleepAtNest. The grid flags are left alone, so a caller that wants it to stay awake also
        // sets the desired state to true.
        GameObject.SetActive(true);
        CancelCurrentAttack();
        MainTarget = null;
        ClearWanderState();
        ClearRepathTime();
        HpRecoveryTickTimer = 0f;
        _lastAttackedTime = float.NegativeInfinity;
        EnableNavMeshAgent(false);
        SetResourcePointObstacleEnabled(true);
        SetBattleUnitState(MainBattleUnitState.Idle);
        ResetDefaultAiSchedule();
    }

    /// <summary>The hero died: stand down at once and take one regeneration step.</summary>
    public void OnMainHeroDead()
    {
        if (BattleUnitState is MainBattleUnitState.Dying or MainBattleUnitState.Dead)
        {
            return;
        }

        CancelCurrentAttack();
        MainTarget = null;
        ClearWanderState();
        ClearRepathTime();
        StopMove();
        SetBattleUnitState(MainBattleUnitState.Idle);
        ResetDefaultAiSchedule();
        HpRecoveryTickTimer = 0f;
        _lastAttackedTime = float.NegativeInfinity;
        // One tick interval is applied directly, past the delay after a hit. Clearing the hit time
        // above also lets normal regeneration go on without waiting. Listeners are told only when
        // the model reports a change.
        if (UnitModel is { } model && model.ApplyHpRecovery(HpRecoveryTickInterval))
        {
            NotifyHpChanged();
            RefreshHpRecoveryRegistration();
        }
    }

    public void SetRuntimeMaxHp(HugeNumber maxHp, bool restoreFullHp)
    {
        // Units whose model is not a monster model are left unchanged.
        if (UnitModel is not MainBattleMonsterModel model)
        {
            return;
        }

        model.SetRuntimeMaxHp(maxHp, restoreFullHp);
        NotifyHpChanged();
        RefreshHpRecoveryRegistration();
    }

    /// <summary>Puts the unit back for the pool: still, unflashed, without nest, battle or flags, inactive.</summary>
    public void RecycleToPool()
    {
        StopMove();
        MainTarget = null;
        StopBeHitFlash(true);
        BattleTDInterface = null;
        _monsterNest = null;
        _hasAnimator = false;
        StopResourceHitShake(true);
        // The visual reset and the obstacle switch below need _isResourcePoint, so they must run
        // before that flag is cleared; afterwards both would do nothing.
        ResetResourcePointVisual();
        DisableNavMeshAgent();
        SetResourcePointObstacleEnabled(false);
        _deathStartNotified = false;
        _deathCompleted = false;
        _isDevourGrabbed = false;
        _isRuntimeActive = false;
        _isResourcePoint = false;
        _isGridRuntimeDesiredActive = false;
        _isGridRuntimeSleepAllowed = false;
        GameObject.SetActive(false);
        Transform.LocalScale = _originLocalScale;
    }
}
