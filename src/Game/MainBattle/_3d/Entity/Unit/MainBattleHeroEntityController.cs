/*
 * Steers the hero and runs its fights, frame by frame: walking first, then combat, then free
 * facing. SetMoveInput just stores a direction, which TickControlMove applies through the
 * navigation agent. TickCombat keeps or picks a target, offers it to the tentacle weapons and
 * starts hand attacks. From there the animation callbacks take over: OnAttackStarted freezes
 * context and target, the hit callback settles once whether the hit counts, and
 * AttackOverAnimCallback releases the context. While the unit is in the Attack state, walking goes
 * on but does not overwrite that state.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using MainBattle._3d.Particle;
using MainBattle.Business;
using MainBattle.Model;
using Zamo3D;
using ZamoUtils;

namespace MainBattle._3d.Entity.Unit;

/// <summary>
/// The player's hero: the joystick steers it over the navigation mesh, it keeps or picks the nearest enemy within
/// its attack range, swings its hand weapon through the attack animation's events and offers its target to every
/// worn tentacle weapon, which decide for themselves. It reports HP, hits and its death to the battle and writes its
/// position into the global shader vector "_FightCampFirePos" after each frame.
/// </summary>
[TDRequiresPresenter(typeof(MainBattleUnitPresenter))]
public partial class MainBattleHeroEntityController : MainBattleUnitEntityController
{
    public const int MainHandWeaponIndex = 1;
    public const int MinTentacleIndex = 1;
    public const int MaxTentacleIndex = 4;
    /// <summary>
    /// A squared length, so directions shorter than 0.01 count as none.
    /// </summary>
    public const float FaceMoveDirectionSqrMagnitude = 0.0001f;
    /// <summary>
    /// Also squared: a deflection of up to 0.01 counts as no steering.
    /// </summary>
    public const float ControlMoveInputSqrMagnitude = 0.0001f;

    /// <summary>
    /// Shared by all heroes; 0 means the id has not been looked up yet.
    /// </summary>
    private static int s_campFirePropertyId;

    /// <summary>
    /// Held in joystick terms, at most 1 long; the hero walks the opposite way, hence the minus
    /// signs where it is used.
    /// </summary>
    private Vector3 _moveDirection;
    private Vector3 _visualFaceDirection;
    /// <summary>
    /// The enemy in range that the hero fights now. It can change during a swing, which is why the
    /// swing keeps its own target in _currentAttackTarget.
    /// </summary>
    private MainBattleUnitEntityController? _combatTarget;
    private MainBattleUnitEntityController? _currentAttackTarget;
    /// <summary>
    /// Copied when the swing starts, so a weapon or stat change in mid-swing does not alter the hit
    /// under way. Valid while _hasActiveMainAttackContext is true.
    /// </summary>
    private MainBattleAttackContext _activeMainAttackContext;
    private bool _hasActiveMainAttackContext;
    /// <summary>
    /// Says whether this swing's hit has been decided; until then _currentAttackValidationSucceeded
    /// means nothing.
    /// </summary>
    private bool _currentAttackValidationResolved;
    private bool _currentAttackValidationSucceeded;
    private bool _hasVisualFaceDirection;
    /// <summary>
    /// While set, the hero cannot be attacked. Steering above the threshold, Init and Dead clear
    /// it.
    /// </summary>
    private bool _suppressTargetingUntilControlMove;

    /// <summary>
    /// Negative infinity stands for not attacked yet, so the time elapsed since then counts as
    /// endless.
    /// </summary>
    public float LastAttackedTime { get; set; } = float.NegativeInfinity;

    public override bool UseDefaultAi => false;

    /// <summary>
    /// Follows the hand weapon, and through it the choice of attack animation below.
    /// </summary>
    public override MainBattleAttackType AttackType =>
        _currentHandleWeapon is { } weapon ? weapon.AttackType : base.AttackType;

    public override bool CanBeAttacked => base.CanBeAttacked && !_suppressTargetingUntilControlMove;

    public bool IsTargetingSuppressed => _suppressTargetingUntilControlMove;

    public MainBattleUnitEntityController? CombatTarget => _combatTarget;

    public Vector3 MoveDirection => _moveDirection;

    /// <summary>The world direction the hero walks, scaled by the joystick deflection; zero when not steered.</summary>
    public Vector3 ControlMoveWorldDirection =>
        _moveDirection.LengthSquared() > ControlMoveInputSqrMagnitude
            ? new Vector3(-_moveDirection.X, 0f, -_moveDirection.Z)
            : Vector3.Zero;

    /// <summary>
    /// Read from the visual root because RotateFacing turns that node; the hero's own transform
    /// need not face the same way.
    /// </summary>
    public Vector3 MiniMapForward => (UnitEntity?.VisualRoot ?? Transform).Forward;

    public MainBattleHeroDevourTentacleController? DevourTentacleController => UnitEntity?.DevourTentacleController;

    /// <summary>The hero object from its template at the birth position; none, with a warning, without the template.</summary>
    public static MainBattleHeroEntityController? CreateHero(Vector3 birthPos, MainBattleUnitModel battleUnitModel,
        IMainBattleTD battleTDInterface)
    {
        var template = Resources.Load<GameObject>(Generated.RPrefabsExtension.Path_Scene_Hero_Hero);
        if (template is null)
        {
            Debug.LogWarning("MainBattleHeroEntityController cannot create hero, template "
                             + Generated.RPrefabsExtension.Path_Scene_Hero_Hero + " is missing.");
            return null;
        }

        var hero = EngineObject.Instantiate(template);
        hero.Transform.Position = birthPos;
        hero.GetOrAddComponent<MainBattleUnitEntity>();
        var controller = hero.AddComponent<MainBattleHeroEntityController>();
        // Assigned before Init, so it is in place for anything Init sets off.
        controller.BattleTDInterface = battleTDInterface;
        controller.Init(battleUnitModel);
        return controller;
    }

    public override void Init(MainBattleUnitModel? unitModel)
    {
        _suppressTargetingUntilControlMove = false;
        LastAttackedTime = float.NegativeInfinity;
        base.Init(unitModel);
        SetHeroRespawnRecoveryActive(false);
        // Comes after the base call because it reads UnitModel and the unit's entity.
        RefreshHeroWeaponsFromModel();
    }

    protected override void OnDestroy()
    {
        SetHeroRespawnRecoveryActive(false);
        ClearHandleWeaponInstance();
        CancelTentacleWeaponAttacks();
        base.OnDestroy();
    }

    /// <summary>
    /// Walking precedes combat, so range is judged from the position reached this frame. Free
    /// facing comes last because it depends on whether combat has just set or cleared the main
    /// target.
    /// </summary>
    protected override void Update()
    {
        base.Update();
        TickControlMove();
        TickCombat();
        TickVisualFace();
    }

    protected override void LateUpdate()
    {
        base.LateUpdate();
        // Read in LateUpdate, after this frame's Update has moved the hero.
        var p = Transform.Position;
        if (s_campFirePropertyId == 0)
        {
            s_campFirePropertyId = Engine.Rendering.Shader.PropertyToID(Game.GameShaders.CampFirePosition);
        }

        Engine.Rendering.Shader.SetGlobalVector(s_campFirePropertyId, new Vector4(p.X, p.Y, p.Z, 0f));
    }

    // ---- joystick ----

    /// <summary>A joystick deflection (x, y) walks the hero along world (−x, 0, −y).</summary>
    public void SetMoveInput(Vector2 input) => SetMoveInput(new Vector3(input.X, 0f, input.Y));

    public void SetMoveInput(Vector3 worldDirection)
    {
        var flat = new Vector3(worldDirection.X, 0f, worldDirection.Z);
        var h = flat.LengthSquared();
        // Full deflection is capped at length 1 and smaller ones keep theirs: (3, 0, 4) becomes
        // (0.6, 0, 0.8), while (0.3, 0, 0.4) stays and walks at half speed.
        _moveDirection = h > 1f ? Vector3.Normalize(flat) : flat;
        if (h > ControlMoveInputSqrMagnitude)
        {
            _suppressTargetingUntilControlMove = false;
        }
    }

    public void StopControlMove()
    {
        _moveDirection = Vector3.Zero;
        if (UnitModel is not null && BattleUnitState is not (MainBattleUnitState.Dying or MainBattleUnitState.Dead))
        {
            StopMove();
            // A running swing keeps its state so that it can play to its end.
            if (BattleUnitState != MainBattleUnitState.Attack)
            {
                SetBattleUnitState(MainBattleUnitState.Idle);
            }
        }
    }

    public void SuppressTargetingUntilControlMove() => _suppressTargetingUntilControlMove = true;

    /// <summary>
    /// Sets a facing that holds while there is no main target. A direction that is almost zero
    /// removes it, and the hero again faces where it walks.
    /// </summary>
    public void SetVisualFaceDirection(Vector3 worldDirection)
    {
        var flat = new Vector3(worldDirection.X, 0f, worldDirection.Z);
        if (flat.LengthSquared() <= FaceMoveDirectionSqrMagnitude)
        {
            _hasVisualFaceDirection = false;
            _visualFaceDirection = Vector3.Zero;
            return;
        }

        _visualFaceDirection = Vector3.Normalize(flat);
        _hasVisualFaceDirection = true;
    }

    /// <summary>
    /// Moves the hero by one frame's step, or stands it still when there is no steering. It does
    /// nothing while the hero is dying or dead, or while the agent is off the mesh.
    /// </summary>
    private void TickControlMove()
    {
        if (UnitModel is null || BattleUnitState is MainBattleUnitState.Dying or MainBattleUnitState.Dead
            || Agent is not { IsActiveAndEnabled: true, IsOnNavMesh: true } agent)
        {
            return;
        }

        if (_moveDirection.LengthSquared() <= ControlMoveInputSqrMagnitude)
        {
            StopMove();
            if (BattleUnitState != MainBattleUnitState.Attack)
            {
                SetBattleUnitState(MainBattleUnitState.Idle);
            }

            return;
        }

        agent.IsStopped = false;
        if (BattleUnitState != MainBattleUnitState.Attack)
        {
            SetBattleUnitState(MainBattleUnitState.Chase);
        }

        var step = AppliedNavMeshMoveSpeed * Time.DeltaTime;
        var current = Transform.Position;
        // With speed 5, a frame of 0.02 s and direction (0, 0, 1), the step is 0.1 and the wanted
        // point lies 0.1 towards negative Z.
        var desired = current - (_moveDirection * step);
        // The wanted point may lie beyond the walkable area, so the agent moves to the nearest
        // mesh position instead.
        var sampled = NavMeshHelper.GetNavMeshNearestPositionSafe(desired, agent);
        agent.Move(sampled - current);
        // Walking has the lowest claim on the facing: a main target comes first, then a set face
        // direction.
        if (!_hasVisualFaceDirection && MainTarget is null)
        {
            RotateFacing(-_moveDirection);
        }
    }

    // ---- facing ----

    protected override void FaceTo(Vector3 worldPosition) => RotateFacing(worldPosition - Position);

    private void FaceTarget(MainBattleUnitEntityController target) => RotateFacing(target.Position - Position);

    /// <summary>Turns the visual root towards a horizontal direction at the agent's angular speed.</summary>
    private void RotateFacing(Vector3 faceDirection)
    {
        var target = new Vector3(faceDirection.X, 0f, faceDirection.Z);
        // no time, no turn: read from the animated pose and written back, the facing would creep in the last bits
        if (target.LengthSquared() <= FaceMoveDirectionSqrMagnitude || Time.DeltaTime <= 0f)
        {
            return;
        }

        target = Vector3.Normalize(target);
        var node = UnitEntity?.VisualRoot ?? Transform;
        var forward = node.Forward;
        var current = new Vector3(forward.X, 0f, forward.Z);
        // A node looking straight up or down has no horizontal forward, so the hero's own forward
        // stands in; if that fails too, the facing jumps to the target direction.
        if (current.LengthSquared() <= FaceMoveDirectionSqrMagnitude)
        {
            var own = Transform.Forward;
            current = new Vector3(own.X, 0f, own.Z);
        }

        Vector3 facing;
        if (current.LengthSquared() <= FaceMoveDirectionSqrMagnitude)
        {
            facing = target;
        }
        else
        {
            // The angular speed is in degrees: 720 per second over 0.02 s gives 14.4 degrees, or
            // 0.251 radians. Without an agent the limit is 0 and the node does not turn.
            var maxRadians = MathF.Max(Agent?.AngularSpeed ?? 0f, 0f) * (MathF.PI / 180f) * Time.DeltaTime;
            facing = RotateTowards(Vector3.Normalize(current), target, maxRadians);
        }

        node.Rotation = QuaternionX.LookRotation(facing, Vector3.UnitY);
    }

    /// <summary>Turns a horizontal unit vector towards another by at most the given angle.</summary>
    public static Vector3 RotateTowards(Vector3 from, Vector3 to, float maxRadians)
    {
        // Angles are measured from +Z towards +X, which is why X is the first argument here and
        // the sine goes back into X below.
        var angleFrom = MathF.Atan2(from.X, from.Z);
        var delta = MathF.Atan2(to.X, to.Z) - angleFrom;
        // Wraps the difference into -π to π so the turn takes the short way: from 170 to -170
        // degrees the raw -340 becomes 20.
        delta = MathF.IEEERemainder(delta, MathF.Tau);
        // The limit must not be negative, or Clamp throws; the caller ensures this with its Max
        // against 0.
        var turn = Math.Clamp(delta, -maxRadians, maxRadians);
        var (s, c) = MathF.SinCos(angleFrom + turn);
        return new Vector3(s, 0f, c);
    }

    private void TickVisualFace()
    {
        if (_hasVisualFaceDirection && MainTarget is null && UnitEntity is { HasVisualRoot: true })
        {
            RotateFacing(_visualFaceDirection);
        }
    }

    // ---- combat ----

    public bool IsInAttackRange(MainBattleUnitEntityController? target) =>
        target is { CanBeAttacked: true } && UnitModel is { CanAttack: true } model
                                          && BattleUnitState is not (MainBattleUnitState.Dying or MainBattleUnitState.Dead)
                                          && GetDistanceTo(target) <= model.AttackRange;

    public bool CanStartHeroWeaponAttackTo(MainBattleUnitEntityController? target) => IsInAttackRange(target);

    public bool CanApplyHeroWeaponAttackTo(MainBattleUnitEntityController? target) => IsInAttackRange(target);

    /// <summary>A tentacle weapon's hit: sent on only while the target can still be attacked in range.</summary>
    public void ApplyHeroWeaponAttack(MainBattleAttackContext attackContext, MainBattleUnitEntityController? target)
    {
        if (IsInAttackRange(target))
        {
            BattleTDInterface?.AttackArrive(this, attackContext, target);
        }
    }

    private void RefreshCombatTarget()
    {
        // The target is kept as long as it stays attackable in range, even if a nearer enemy turns
        // up; this avoids switching back and forth. A null target fails the test too and leads to
        // a new search.
        if (!IsInAttackRange(_combatTarget))
        {
            _combatTarget = UnitModel is { } model ? FindNearestEnemy(model.AttackRange) : null;
        }
    }

    private void TickCombat()
    {
        if (UnitModel is null || BattleUnitState is MainBattleUnitState.Dying or MainBattleUnitState.Dead)
        {
            return;
        }

        RefreshCombatTarget();
        if (_combatTarget is not { } target)
        {
            ClearMainTarget();
            return;
        }

        SetMainTarget(target);
        FaceTarget(target);
        // Offered each frame, even during a hand swing, so the tentacles keep their own rhythm.
        OfferTargetToTentacleWeapons(target);
        // Without a hand weapon context the hero starts no swing of its own, though the tentacles
        // may still attack.
        if (BattleUnitState != MainBattleUnitState.Attack && _hasCurrentHandleAttackContext && CanStartAttackNow)
        {
            TryAttack(target);
        }
    }

    protected override void OnAttackStarted(MainBattleUnitEntityController target)
    {
        base.OnAttackStarted(target);
        _activeMainAttackContext = _hasCurrentHandleAttackContext ? _currentHandleAttackContext : base.GetAttackContext();
        _hasActiveMainAttackContext = true;
        _currentAttackTarget = target;
        // Each swing is judged afresh; a result left from the last one would decide this hit too.
        _currentAttackValidationResolved = false;
        _currentAttackValidationSucceeded = false;
        _currentHandleWeaponParticleController?.PlayRelease(_activeMainAttackContext.AttackType);
    }

    /// <summary>
    /// The frozen context of a running swing comes first, then the present hand weapon, then the
    /// unit's own.
    /// </summary>
    protected override MainBattleAttackContext GetAttackContext() =>
        _hasActiveMainAttackContext ? _activeMainAttackContext
        : _hasCurrentHandleAttackContext ? _currentHandleAttackContext
        : base.GetAttackContext();

    protected override float GetAttackInterval() =>
        _currentHandleWeapon is { } weapon ? weapon.AttackCoolDown : base.GetAttackInterval();

    protected override void ResetAttackAnimTriggers()
    {
        if (AnimDirector is { } director)
        {
            // All three are reset, whatever the present weapon, because its type may have changed
            // since a trigger was set.
            director.ResetAnimatorTrigger("Attack1");
            director.ResetAnimatorTrigger("Attack2");
            director.ResetAnimatorTrigger("Attack3");
        }
    }

    /// <summary>
    /// Must stay in step with GetAttackAnimName: the stage and the name returned for an attack type
    /// have to denote the same attack.
    /// </summary>
    protected override BattleUnitAnimStage GetAttackAnimStage() => AttackType switch
    {
        MainBattleAttackType.Knife => BattleUnitAnimStage.Attack2,
        MainBattleAttackType.Hammer => BattleUnitAnimStage.Attack3,
        _ => BattleUnitAnimStage.Attack1,
    };

    protected override string GetAttackAnimName() => AttackType switch
    {
        MainBattleAttackType.Knife => "Attack2",
        MainBattleAttackType.Hammer => "Attack3",
        _ => "Attack1",
    };

    protected override bool UseAttackSpeedParameter => true;

    protected override bool ForceRestartAttackAnim => true;

    protected override void AttackAnimCallback()
    {
        // Settled before the base handling, so the hit is judged at the moment the animation event
        // fires.
        SettleAttackValidation();
        base.AttackAnimCallback();
    }

    /// <summary>
    /// The first call in a swing decides and later ones reuse the result, so a target leaving range
    /// in between does not change it.
    /// </summary>
    private void SettleAttackValidation()
    {
        if (_currentAttackValidationResolved)
        {
            return;
        }

        _currentAttackValidationSucceeded = IsInAttackRange(_currentAttackTarget);
        _currentAttackValidationResolved = true;
    }

    protected override MainBattleUnitEntityController? GetAttackAnimTarget(MainBattleUnitEntityController? lockedTarget)
    {
        // The hit is for the enemy the swing began with; any other locked target gets null.
        if (lockedTarget is null || lockedTarget != _currentAttackTarget)
        {
            return null;
        }

        SettleAttackValidation();
        return _currentAttackValidationSucceeded ? lockedTarget : null;
    }

    protected override void AttackOverAnimCallback()
    {
        // Released before the base call: an attack begun during that call sets its own context,
        // which a later release would wipe.
        _hasActiveMainAttackContext = false;
        base.AttackOverAnimCallback();
    }

    /// <summary>
    /// Chains straight into the next swing when a target is in range and the cooldown allows;
    /// otherwise it leaves the Attack state.
    /// </summary>
    protected override void TickAfterAttackOver()
    {
        RefreshCombatTarget();
        if (_combatTarget is { } target && _hasCurrentHandleAttackContext && CanStartAttackNow
            && IsInAttackRange(target))
        {
            SetMainTarget(target);
            FaceTarget(target);
            TryAttack(target);
            return;
        }

        if (_combatTarget is null)
        {
            ClearMainTarget();
        }

        SetBattleUnitState(MainBattleUnitState.Idle);
        // Run at once after Idle, so a steered hero goes back to Chase within the same frame.
        TickControlMove();
    }

    // ---- HP and death ----

    public void MarkAttacked() => LastAttackedTime = Time.GameTime;

    public override void TakeDamage(HugeNumber damage)
    {
        // Zero damage, or damage while the hero cannot be attacked, does not count as an attack in
        // LastAttackedTime; the base call still receives it.
        if (CanBeAttacked && damage > 0)
        {
            LastAttackedTime = Time.GameTime;
        }

        base.TakeDamage(damage);
    }

    protected override void TickHpRecovery(float deltaTime)
    {
        if (TryApplyHpRecoveryTicks(deltaTime))
        {
            NotifyHpChanged();
        }
    }

    /// <summary>
    /// Heals a share of maximum HP: a rate of 0.2 with 500 maximum asks for 100. When the model
    /// reports no recovery, nothing is announced and the result is false.
    /// </summary>
    public bool RecoverByMaxHpRate(float maxHpRate)
    {
        if (maxHpRate <= 0f || UnitModel is not { } model || !model.RecoverHp(model.MaxHp * maxHpRate))
        {
            return false;
        }

        NotifyHpChanged();
        RefreshHpRecoveryRegistration();
        return true;
    }

    public void SetCurrentHp(HugeNumber currentHp)
    {
        if (UnitModel is not { } model)
        {
            return;
        }

        model.SetCurrentHp(currentHp);
        NotifyHpChanged();
        // The HP has changed, so the registration for recovery over time is evaluated again.
        RefreshHpRecoveryRegistration();
    }

    public void SetHeroRespawnRecoveryActive(bool active) => UnitEntity?.SetHeroRespawnRecoveryActive(active);

    public bool IsHeroRespawnRecoveryActive => UnitEntity?.IsHeroRespawnRecoveryActive == true;

    /// <summary>After rewards: new stats, speed, hand weapon and tentacle contexts, and the HP shown.</summary>
    public void RefreshPlayerRewardStats(MainBattleReward reward, HugeNumber currentHpIncrease)
    {
        if (!reward.HasReward || UnitModel is not MainBattleHeroModel model)
        {
            return;
        }

        // The model takes the new stats first, because speed, hand weapon and tentacle contexts
        // below are derived from it.
        model.RefreshPlayerRewardStats(currentHpIncrease);
        RefreshNavMeshMoveSpeed();
        RefreshHandleWeaponFromHeroModel(model);
        RefreshHeroWeaponAttackContexts();
        NotifyHpChanged();
    }

    /// <summary>The hero falls at once, without a dying phase; the battle then replaces it.</summary>
    public override void Dead()
    {
        // A second call has no effect, so one death is reported to the battle once.
        if (BattleUnitState == MainBattleUnitState.Dead)
        {
            return;
        }

        // Weapons are stopped before the state changes, so no release or tentacle attack goes on
        // from a fallen hero.
        _currentHandleWeaponParticleController?.CancelPendingRelease();
        CancelTentacleWeaponAttacks();
        _moveDirection = Vector3.Zero;
        _combatTarget = null;
        _hasVisualFaceDirection = false;
        _visualFaceDirection = Vector3.Zero;
        _suppressTargetingUntilControlMove = false;
        _hasActiveMainAttackContext = false;
        ClearMainTarget();
        SetHeroRespawnRecoveryActive(false);
        StopMove();
        // Set before the battle is told, so code reacting to UnitDead sees a dead hero, and a
        // nested call to Dead returns at once.
        SetBattleUnitState(MainBattleUnitState.Dead);
        BattleTDInterface?.UnitDead(this);
    }

    private void OfferTargetToTentacleWeapons(MainBattleUnitEntityController target)
    {
        if (UnitEntity is not { } entity)
        {
            return;
        }

        var worn = entity.WeaponControllers;
        // Indexed with Count read each round, so a change to the list while an attack starts does
        // not throw as it would in a foreach.
        for (var i = 0; i < worn.Count; i++)
        {
            worn[i]?.TryStartAttack(target);
        }
    }

    private void CancelTentacleWeaponAttacks()
    {
        if (UnitEntity is not { } entity)
        {
            return;
        }

        foreach (var weapon in entity.WeaponControllers)
        {
            // The worn list may still hold destroyed controllers, for instance while the hero
            // itself is being torn down.
            if (weapon is { IsDestroyed: false })
            {
                weapon.CancelAttack(true);
            }
        }
    }

    public MainBattleWeaponParticleController? GetWeaponParticleController(MainBattleAttackContext attackContext)
    {
        var index = attackContext.WeaponIndex;
        // Indexes below 2 mean the hand. 2 to 5 map to tentacles 1 to 4, so index 3 asks tentacle
        // 2; anything higher gives null.
        if (index < 2)
        {
            return _currentHandleWeaponParticleController;
        }

        return index <= 5 ? FindActiveTentacleWeaponController(index - 1)?.GetWeaponParticleController() : null;
    }
}
