/*
 * Holds the unit's state and drives it frame by frame. Init must come first: without a model,
 * Update does no more than advance the flash. Update then lowers the cooldown, checks for death,
 * runs combat and, when no swing or target in reach holds the unit, makes an AI decision every 0.1
 * s. State changes go through SetBattleUnitState, which corrects the request, informs the
 * listeners and plays the clip. Regeneration is driven from outside through
 * TickRegisteredHpRecovery.
 */
using System.Numerics;
using Common.Anim;
using Engine;
using MainBattle.Model;
using Zamo3D;

namespace MainBattle._3d.Entity.Unit;

/// <summary>
/// The controller of a fighting unit: its six-state machine, the default AI (take a target, chase, wander around home,
/// attack in range), attacks timed by animation events, damage, death, regeneration in 0.05 s steps, moves on the
/// navigation mesh and the white hit flash. It reaches the battle only through <see cref="BattleTDInterface"/>.
/// </summary>
[TDRequiresPresenter(typeof(MainBattleUnitPresenter))]
public partial class MainBattleUnitEntityController
    : TDPresentableEntityController<MainBattleUnitEntity, MainBattleUnitContract.IP>, MainBattleUnitContract.IV
{
    public const float RepathInterval = 0.2f;
    public const float DefaultAiDecisionInterval = 0.1f;
    /// <summary>
    /// Ten phases of 0.01 s fill one decision interval of 0.1 s; change these values together.
    /// </summary>
    public const int DefaultAiDecisionPhaseCount = 10;
    public const float WanderArriveDistance = 0.35f;
    /// <summary>
    /// A speed of exactly this value still counts as unable to run.
    /// </summary>
    public const float MinMoveSpeed = 0.01f;
    /// <summary>
    /// A model speed of 5 moves the agent at 3.5.
    /// </summary>
    public const float NavMeshMoveSpeedScale = 0.7f;
    public const int MaxWanderDestinationAttempts = 5;
    public const float BeHitFlashDuration = 0.18f;
    /// <summary>
    /// Half of the flash duration. The fall divides by this value too, so the weight reaches zero
    /// at the end only while that ratio holds.
    /// </summary>
    public const float BeHitFlashPeakTime = 0.09f;
    public const float HpRecoveryTickInterval = 0.05f;

    private static int s_flashWhitePropertyId;

    private MainBattleUnitState battleUnitState = MainBattleUnitState.Idle;
    /// <summary>
    /// Counts down past zero; an attack is allowed at zero or below.
    /// </summary>
    private float _attackTimer;
    private float _nextRepathTime;
    private Vector3 _birthPosition;
    private Vector3 _wanderDestination;
    private bool _hasWanderDestination;
    private float _wanderStayUntilTime;
    private float _nextDefaultAiTickTime;
    private bool _isAttacking;
    private float _attackAnimFallbackTimer;
    private float _hpRecoveryTickTimer;
    /// <summary>
    /// Locked when a swing starts and kept apart from MainTarget, which may change before the hit
    /// lands.
    /// </summary>
    private MainBattleUnitEntityController? _attackTarget;
    private Action<MainBattleUnitEntityController, MainBattleUnitState, MainBattleUnitState>? _stateChangedCallback;
    private Action<string>? _animKeyframeCallback;

    /// <summary>The shader property "_FlashWhite", resolved once per process.</summary>
    public static int FlashWhitePropertyId =>
        s_flashWhitePropertyId != 0 ? s_flashWhitePropertyId
            : s_flashWhitePropertyId = Engine.Rendering.Shader.PropertyToID(Game.GameShaders.FlashWhite);

    public IMainBattleTD? BattleTDInterface { get; set; }

    public MainBattleUnitEntityController? MainTarget { get; set; }

    public MainBattleUnitModel? UnitModel { get; private set; }

    public Vector3 Position => Transform.Position;

    public MainBattleUnitState BattleUnitState => battleUnitState;

    public virtual bool UseNavMeshAgent => true;

    public virtual bool UseDefaultAi => true;

    public virtual MainBattleAttackType AttackType => UnitModel?.AttackType ?? MainBattleAttackType.Axe;

    /// <summary>
    /// The state is checked as well as the model, so a unit already dying takes no more hits.
    /// </summary>
    public virtual bool CanBeAttacked =>
        UnitModel is { IsDead: false } && battleUnitState is not (MainBattleUnitState.Dying or MainBattleUnitState.Dead);

    public bool NeedsHpRecovery => UnitModel is { CanRecoverHpOverTime: true };

    public Vector3 HpBubbleOffset => Entity?.HpBubbleOffset ?? Vector3.Zero;

    public Vector3 BeHitWorldPosition => (Entity?.BeHitPos ?? Transform).Position;

    public Quaternion BeHitWorldRotation => (Entity?.BeHitPos ?? Transform).Rotation;

    public MainBattleUnitEntity? UnitEntity => Entity;

    public AnimDirector? AnimDirector => Entity?.Animator;

    public float AppliedNavMeshMoveSpeed => UnitModel is { } m ? m.MoveSpeed * NavMeshMoveSpeedScale : 0f;

    /// <summary>
    /// The same conditions TryAttack checks, apart from the target.
    /// </summary>
    public bool CanStartAttackNow => UnitModel is { CanAttack: true } && _attackTimer <= 0f && !_isAttacking;

    public bool IsAttacking => _isAttacking;

    public float AttackTimer => _attackTimer;

    /// <summary>Where the default wander area is centred: the position at the last <see cref="Init"/>.</summary>
    public Vector3 BirthPosition => _birthPosition;

    public bool HasWanderDestination => _hasWanderDestination;

    public float WanderStayUntilTime => _wanderStayUntilTime;

    public float NextDefaultAiTickTime => _nextDefaultAiTickTime;

    protected float HpRecoveryTickTimer
    {
        get => _hpRecoveryTickTimer;
        set => _hpRecoveryTickTimer = value;
    }

    /// <summary>
    /// Holds a single callback: a new one replaces the old, and null removes it. It runs after the
    /// presenter and before the clip is played.
    /// </summary>
    public void SetBattleUnitStateChangeCallback(
        Action<MainBattleUnitEntityController, MainBattleUnitState, MainBattleUnitState>? callback) =>
        _stateChangedCallback = callback;

    /// <summary>(Re)starts the unit with its model: Idle, no target, on the mesh, registered with the battle.</summary>
    public virtual void Init(MainBattleUnitModel? unitModel)
    {
        // Assigned first, because the agent's speed, the state check and the AI schedule below
        // read it.
        UnitModel = unitModel;
        // Taken before the agent is warped, so the wander centre is where the unit was placed, not
        // the nearest mesh point.
        _birthPosition = Transform.Position;
        MainTarget = null;
        _attackTimer = 0f;
        _nextRepathTime = 0f;
        _attackTarget = null;
        _attackAnimFallbackTimer = 0f;
        _hpRecoveryTickTimer = 0f;
        _isAttacking = false;
        _wanderStayUntilTime = 0f;
        _hasWanderDestination = false;
        // A unit restarted in mid-flash gets its material values back before they could be saved
        // again as originals.
        StopBeHitFlash(true);
        EnableNavMeshAgent(true);
        AnimDirector?.AddAnimEvtCallback(_animKeyframeCallback);
        SetBattleUnitState(MainBattleUnitState.Idle);
        // SetBattleUnitState plays nothing if the unit was already Idle, so the clip is started
        // explicitly.
        PlayAnim(BattleUnitAnimStage.Idle);
        ResetDefaultAiSchedule();
        // Registered after the reset, so the battle receives a unit that is ready; the recovery
        // check follows the registration.
        BattleTDInterface?.RegisterUnit(this);
        RefreshHpRecoveryRegistration();
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        _animKeyframeCallback = AnimKeyframeCallback;
        // The agent stays off until Init has a model and a position to start it with.
        DisableNavMeshAgent();
    }

    protected override void OnDestroy()
    {
        // Materials, callback and registration are released before the base class tears the object
        // down.
        StopBeHitFlash(true);
        RemoveAnimKeyframeCallback();
        BattleTDInterface?.UnregisterUnit(this);
        base.OnDestroy();
    }

    protected override void Update()
    {
        base.Update();
        // Comes before the checks for a missing model and death, so the flash of a killing blow
        // still runs to its end.
        TickBeHitFlash(Time.DeltaTime);
        var model = UnitModel;
        if (model is null || battleUnitState is MainBattleUnitState.Dying or MainBattleUnitState.Dead)
        {
            return;
        }

        _attackTimer -= Time.DeltaTime;
        // Catches health that reached zero by a way other than TakeDamage.
        if (model.IsDead)
        {
            Dead();
            return;
        }

        // Runs each frame so attacks start promptly, while chasing and wandering wait for the
        // slower schedule below.
        var engaged = UseDefaultAi && TickImmediateCombat();
        // During a swing only the fallback timer runs; AI decisions wait until it is over.
        if (_isAttacking)
        {
            TickAttackAnimFallback();
            return;
        }

        var now = Time.GameTime;
        if (UseDefaultAi && !engaged && now >= _nextDefaultAiTickTime)
        {
            _nextDefaultAiTickTime = now + DefaultAiDecisionInterval;
            TickDefaultAi(now);
        }
    }

    public void RefreshHpRecoveryRegistration() => BattleTDInterface?.RefreshUnitHpRecovery(this);

    public void RemoveAnimKeyframeCallback() => AnimDirector?.RemoveAnimEvtCallback(_animKeyframeCallback);

    /// <summary>The director's per-frame regeneration call; false once the unit no longer regenerates.</summary>
    public bool TickRegisteredHpRecovery(float deltaTime)
    {
        if (UnitModel is { CanRecoverHpOverTime: true } model)
        {
            TickHpRecovery(deltaTime);
            // Read again after the tick, since the recovery just applied may have ended the need
            // for more.
            return model.CanRecoverHpOverTime;
        }

        // The leftover time is dropped, so a later recovery begins with a full step.
        _hpRecoveryTickTimer = 0f;
        return false;
    }

    /// <summary>
    /// Does nothing in the base; an override can pass the time to TryApplyHpRecoveryTicks.
    /// </summary>
    protected virtual void TickHpRecovery(float deltaTime)
    {
    }

    /// <summary>Turns elapsed time into whole 0.05 s regeneration steps; the remainder carries over.</summary>
    public bool TryApplyHpRecoveryTicks(float deltaTime)
    {
        // Written as a negation so that NaN is refused along with zero and negative times.
        if (!(deltaTime > 0f) || UnitModel is not { } model)
        {
            return false;
        }

        _hpRecoveryTickTimer += deltaTime;
        var changed = false;
        // From an empty timer, 0.12 s makes two steps and leaves 0.02; another 0.04 s then makes
        // one step and leaves about 0.01. The |= operator still calls the model for each step
        // after the first change.
        while (_hpRecoveryTickTimer >= HpRecoveryTickInterval)
        {
            _hpRecoveryTickTimer -= HpRecoveryTickInterval;
            changed |= model.ApplyHpRecovery(HpRecoveryTickInterval);
        }

        return changed;
    }

    public void ResetHpRecoveryTickTimer() => _hpRecoveryTickTimer = 0f;

    /// <summary>Squared 3D distance; the largest float without a target.</summary>
    public float GetSqrDistanceTo(MainBattleUnitEntityController? target) =>
        target is null ? float.MaxValue : Vector3.DistanceSquared(Position, target.Position);

    /// <summary>
    /// Takes a square root; for range checks, comparing GetSqrDistanceTo with a squared range is
    /// cheaper.
    /// </summary>
    public float GetDistanceTo(MainBattleUnitEntityController? target) =>
        target is null ? float.MaxValue : Vector3.Distance(Position, target.Position);

    /// <summary>
    /// The request is corrected before it is compared, so Chase on an idle unit that cannot run
    /// ends as no change at all. The field is set before the listeners are called, so they read the
    /// new state.
    /// </summary>
    public void SetBattleUnitState(MainBattleUnitState state)
    {
        var target = NormalizeBattleUnitState(state);
        if (target == battleUnitState)
        {
            return;
        }

        var from = battleUnitState;
        battleUnitState = target;
        Presenter?.OnStateChanged(from, target);
        _stateChangedCallback?.Invoke(this, from, target);
        PlayBattleUnitStateAnim(target);
    }

    /// <summary>
    /// Turns running or attacking into Idle when the model does not allow it. The current state is
    /// not considered, which lets Init bring a dead unit back to Idle.
    /// </summary>
    public MainBattleUnitState NormalizeBattleUnitState(MainBattleUnitState state) => state switch
    {
        MainBattleUnitState.Wander or MainBattleUnitState.Chase when !CanEnterRunState() => MainBattleUnitState.Idle,
        MainBattleUnitState.Attack when !CanEnterAttackState() => MainBattleUnitState.Idle,
        _ => state,
    };

    public void PlayBattleUnitStateAnim(MainBattleUnitState state)
    {
        // Dead has no case, so no new clip is requested after the Die clip.
        switch (state)
        {
            case MainBattleUnitState.Idle:
                PlayAnim(BattleUnitAnimStage.Idle);
                break;
            case MainBattleUnitState.Wander:
            case MainBattleUnitState.Chase:
                PlayAnim(BattleUnitAnimStage.Run);
                break;
            case MainBattleUnitState.Attack:
                PlayAnim(GetAttackAnimStage());
                break;
            case MainBattleUnitState.Dying:
                PlayAnim(BattleUnitAnimStage.Die);
                break;
        }
    }

    public bool CanEnterRunState() => UnitModel is { CanMove: true } m && m.MoveSpeed > MinMoveSpeed;

    public bool CanEnterAttackState() => UnitModel is { CanAttack: true };

    /// <summary>
    /// Swaps the model alone, without the resets and registration that Init does.
    /// </summary>
    protected void SetUnitModel(MainBattleUnitModel? model) => UnitModel = model;

    /// <summary>
    /// Does not halt the agent; callers that want the unit to stand also call StopMove.
    /// </summary>
    protected void ClearWanderState()
    {
        _wanderStayUntilTime = 0f;
        _hasWanderDestination = false;
    }

    /// <summary>
    /// Lets the next Chase set a path at once instead of waiting out the interval.
    /// </summary>
    protected void ClearRepathTime() => _nextRepathTime = 0f;
}
