/*
 * Drives the attack as a small state machine. Bind makes the weapon usable, TryStartAttack takes a
 * copy of the context, profile and target position, and LateUpdate advances the phase clock until
 * EndAttack or CancelAttack returns to Idle. BeginPhase captures the start values of each phase
 * and the tick methods pose from them, so a phase must be entered through BeginPhase and not by
 * setting the field. While idle, the weapon is put back to its slot each frame. The cool-down runs
 * on its own in Update.
 */
using System.Numerics;
using Engine;
using MainBattle._3d.Particle;
using MainBattle.Model;

namespace MainBattle._3d.Entity.Unit;

/// <summary>
/// Animates one weapon worn on one of the hero's tentacles and deals its damage. An attack runs Charge (the points
/// gather and the weapon swells), Strike (the points sweep along their curves to the target; the damage is dealt
/// once when the tip's strike ends), an optional FollowThrough (the tip swings on) and Return (back to rest). The
/// hero binds it to a weapon context and offers it a target every frame; it sits on the object of its slot.
/// </summary>
public sealed partial class MainBattleHeroWeaponController : ScriptBehaviour
{
    public const float ChargedWeaponScale = 1.5f;

    /// <summary>
    /// RefreshSlot overwrites this with the slot component on the same object, so a value assigned
    /// from elsewhere does not last.
    /// </summary>
    public MainBattleHeroWeaponSlot? slot;
    /// <summary>
    /// Distance from the hero to the target at which strike paths are fully straightened; at or
    /// below the attack range they keep their curve.
    /// </summary>
    public float strikeStraightenFullDistance = 6f;
    public AttackProfile defaultProfile = AttackProfile.Default;
    public AttackProfile[]? attackProfiles;

    private MainBattleHeroEntityController? _owner;
    /// <summary>
    /// The context for the next attack. The active copy below is taken when an attack starts, so a
    /// refresh in the middle of an attack does not change the damage being dealt.
    /// </summary>
    private MainBattleAttackContext _attackContext;
    private MainBattleAttackContext _activeAttackContext;
    private float _attackCoolDown = 1f;
    private float _attackCoolDownTimer;
    private bool _isBound;
    private AttackProfile _activeProfile = AttackProfile.Default;
    private AttackPhase _attackPhase;
    /// <summary>
    /// Ordered along the tentacle with the tip last; the follow-through checks rely on this when
    /// they read the final entry.
    /// </summary>
    private RuntimePoint[] _points = [];
    private Vector3[] _returnIdleWorldPositions = [];
    private Quaternion[] _returnIdleWorldRotations = [];
    /// <summary>
    /// Time since the current phase began, not since the attack began; BeginPhase sets it anew.
    /// </summary>
    private float _phaseTime;
    private Vector3 _attackStartFollowWorldPosition;
    private Vector3 _phaseStartFollowWorldPosition;
    private bool _hasAttackFollowSnapshot;
    /// <summary>
    /// The target's hit position, read once when the attack starts, so a target that moves later is
    /// not tracked. The recorded position below starts equal to it and is refined by the slot when
    /// the strike begins.
    /// </summary>
    private Vector3 _recordedBaseTargetWorldPosition;
    private Vector3 _recordedTargetWorldPosition;
    private MainBattleUnitEntityController? _target;
    private bool _hasValidTentaclePoints;
    private bool _warnedMissingTentaclePoints;
    /// <summary>
    /// Makes the damage happen once per attack, as the strike can go on for several ticks after the
    /// hit.
    /// </summary>
    private bool _strikeDamageApplied;
    /// <summary>
    /// This flag and the similar ones below tell whether the matching start values were captured;
    /// CancelAttack clears them so that stale values are not applied.
    /// </summary>
    private bool _hasChargeWeaponRotation;
    private Quaternion _chargeStartWeaponRotation = Quaternion.Identity;
    private bool _hasStrikeWeaponRotation;
    private Quaternion _strikeStartWeaponRotation = Quaternion.Identity;
    private Quaternion _strikeStartFacingRotation = Quaternion.Identity;
    private Quaternion _strikeTargetFacingRotation = Quaternion.Identity;
    private Vector3 _strikeStartLocalEulerAngles;
    private Vector3 _strikeTargetLocalEulerAngles;
    private Vector3 _strikeWeaponRotationUp = Vector3.UnitY;
    private bool _hasReturnWeaponRotation;
    private Quaternion _returnStartWeaponRotation = Quaternion.Identity;
    private Quaternion _returnTargetWeaponRotation = Quaternion.Identity;
    private bool _hasChargeWeaponScale;
    private Vector3 _chargeStartWeaponScale = Vector3.One;
    private bool _hasReturnWeaponScale;
    private Vector3 _returnStartWeaponScale = Vector3.One;
    private MainBattleWeaponParticleController? _weaponParticleController;
    private Vector3 _idleTipMoveLagLocalOffset;
    private bool _warnedMissingSlot;

    /// <summary>The slot on this object; looked up again when the cached one is gone or sits elsewhere.</summary>
    public MainBattleHeroWeaponSlot? Slot
    {
        get
        {
            if (slot is null || slot.IsDestroyed || slot.GameObject != GameObject)
            {
                RefreshSlot(null);
            }

            return slot;
        }
    }

    public bool IsBound => _isBound;

    public bool IsAttacking => _attackPhase != AttackPhase.Idle;

    public AttackPhase CurrentAttackPhase => _attackPhase;

    public float PhaseTime => _phaseTime;

    public float AttackCoolDown => _attackCoolDown;

    public float AttackCoolDownTimer => _attackCoolDownTimer;

    public MainBattleAttackContext AttackContext => _attackContext;

    public AttackProfile ActiveProfile => _activeProfile;

    public int PointCount => _points.Length;

    public Vector3 RecordedTargetWorldPosition => _recordedTargetWorldPosition;

    public MainBattleUnitEntityController? Target => _target;

    public MainBattleHeroEntityController? Owner => _owner;

    public bool StrikeDamageApplied => _strikeDamageApplied;

    public MainBattleWeaponParticleController? WeaponParticleController
    {
        get
        {
            // Searches the own object, then the slot's weapon, then the children. Only a hit is
            // cached in effect: while nothing is found, each read searches again.
            if (_weaponParticleController is null || _weaponParticleController.IsDestroyed)
            {
                _weaponParticleController = GetComponent<MainBattleWeaponParticleController>()
                    ?? slot?.Weapon?.GetComponentInChildren<MainBattleWeaponParticleController>(true)
                    ?? GetComponentInChildren<MainBattleWeaponParticleController>(true);
            }

            return _weaponParticleController;
        }
    }

    public MainBattleWeaponParticleController? GetWeaponParticleController() => WeaponParticleController;

    protected override void Awake()
    {
        RefreshSlot(null);
        RebuildTentaclePoints();
    }

    protected override void OnEnable() => ResetToSlot();

    protected override void Update()
    {
        // Counts down during an attack too, so the cool-down runs from start to start: with 1 s
        // and an attack of 0.8 s, 0.2 s remain afterwards. It may end slightly below zero, which
        // the test in TryStartAttack accepts.
        if (_attackCoolDownTimer > 0f)
        {
            _attackCoolDownTimer -= Time.DeltaTime;
        }
    }

    /// <summary>
    /// Posing happens after the Update calls of the frame, so it works on positions that those have
    /// already changed.
    /// </summary>
    protected override void LateUpdate()
    {
        if (_attackPhase != AttackPhase.Idle)
        {
            TickAttackAnimation(Time.DeltaTime);
        }
        else
        {
            ResetToSlot();
        }
    }

    protected override void OnDisable()
    {
        // Disabling before the hit drops the attack without damage, since the target is forgotten.
        CancelAttack(true);
        _idleTipMoveLagLocalOffset = Vector3.Zero;
    }

    public void Bind(MainBattleHeroEntityController? owner, MainBattleHeroWeaponSlot? bindSlot,
        MainBattleAttackContext attackContext, float attackCoolDown)
    {
        // The slot comes first because CancelAttack lifts the suppression on it and the bound test
        // reads it. CancelAttack in turn must precede clearing the particle controller, whose
        // pending release it cancels.
        RefreshSlot(bindSlot);
        CancelAttack(false);
        _owner = owner;
        // An owner and a slot are not enough: a context with a weapon index of 1 or less leaves
        // the weapon unbound, and TryStartAttack then refuses.
        _isBound = owner is not null && slot is not null && attackContext.WeaponIndex > 1;
        _attackContext = _isBound ? attackContext : default;
        _attackCoolDownTimer = 0f;
        // The floor keeps a zero or negative cool-down from reaching the timer.
        _attackCoolDown = MathF.Max(attackCoolDown, 0.01f);
        _weaponParticleController = null;
        // Reading the property fills the cache now, so the search does not fall into the first
        // strike.
        _ = WeaponParticleController;
        _idleTipMoveLagLocalOffset = Vector3.Zero;
        RebuildTentaclePoints();
        ResetToSlot();
    }

    public void Unbind(MainBattleHeroWeaponSlot? bindSlot)
    {
        // Same order as in Bind: the running attack is cancelled while the particle controller and
        // the slot can still be reached.
        RefreshSlot(bindSlot);
        CancelAttack(false);
        _owner = null;
        _weaponParticleController = null;
        _attackContext = default;
        _activeAttackContext = default;
        _attackCoolDown = 1f;
        _isBound = false;
        _attackCoolDownTimer = 0f;
        _idleTipMoveLagLocalOffset = Vector3.Zero;
        RebuildTentaclePoints();
        ResetToSlot();
    }

    /// <summary>A bound weapon takes the new context for its next attacks; a running attack keeps its copy.</summary>
    public void RefreshBoundAttackContext(MainBattleAttackContext attackContext, float attackCoolDown)
    {
        if (!_isBound)
        {
            return;
        }

        // The running timer is left alone, so a new cool-down length counts from the next attack.
        _attackContext = attackContext;
        _attackCoolDown = MathF.Max(attackCoolDown, 0.01f);
    }

    /// <summary>
    /// Returns false without changing attack state when any condition fails, so the caller may
    /// offer a target every frame. The cool-down is spent only when an attack really starts.
    /// </summary>
    public bool TryStartAttack(MainBattleUnitEntityController? target)
    {
        if (!_isBound || _attackPhase != AttackPhase.Idle || _attackCoolDownTimer > 0f || target is null
            || _owner is null)
        {
            return false;
        }

        if (!_hasValidTentaclePoints)
        {
            // Logged once per controller, because this path can be reached every frame.
            if (!_warnedMissingTentaclePoints && slot is not null)
            {
                _warnedMissingTentaclePoints = true;
                Debug.LogWarning(nameof(MainBattleHeroWeaponController) + " on " + GameObject.Name
                                 + " requires at least " + MainBattleHeroWeaponSlot.MinimumTentaclePointCount
                                 + " configured tentacle point on " + slot.GameObject.Name + ".", this);
            }

            return false;
        }

        if (!_owner.IsInAttackRange(target))
        {
            return false;
        }

        _target = target;
        _recordedBaseTargetWorldPosition = target.BeHitWorldPosition;
        _recordedTargetWorldPosition = _recordedBaseTargetWorldPosition;
        // Fixes the context before the profile is chosen from it, so both belong to the same
        // weapon data for the whole attack.
        _activeAttackContext = _attackContext;
        _activeProfile = ResolveAttackProfile(_activeAttackContext);
        CaptureAttackFollowSnapshot();
        CaptureAttackPointPaths();
        _strikeDamageApplied = false;
        _attackCoolDownTimer = _attackCoolDown;
        slot?.SetAttackSuppressed(true);
        ClearIdleTipLaggedBaseWorldPositions();
        // Comes last because it makes the controller count as attacking, and by then the target,
        // profile and paths are in place.
        BeginPhase(AttackPhase.Charge, 0f, 0f);
        return true;
    }

    /// <summary>
    /// Can be called in any phase, also when idle. The cool-down timer is not touched, so an
    /// interrupted attack still has to wait it out; Bind and Unbind reset it themselves.
    /// </summary>
    public void CancelAttack(bool resetToSlot)
    {
        if (_weaponParticleController is { IsDestroyed: false } particles)
        {
            particles.CancelPendingRelease();
        }

        _target = null;
        _phaseTime = 0f;
        _attackPhase = AttackPhase.Idle;
        _hasChargeWeaponRotation = false;
        _hasStrikeWeaponRotation = false;
        _hasReturnWeaponRotation = false;
        _hasChargeWeaponScale = false;
        _hasReturnWeaponScale = false;
        _strikeDamageApplied = false;
        ClearAttackFollowSnapshot();
        slot?.SetAttackSuppressed(false);
        ClearIdleTipLaggedBaseWorldPositions();
        if (resetToSlot)
        {
            ResetToSlot();
        }
    }

    /// <summary>The first profile for the weapon's type on this tentacle, else the default whatever the type.</summary>
    public AttackProfile ResolveAttackProfile(MainBattleAttackContext attackContext)
    {
        // Without a slot the profiles are matched against tentacle 0. Array order decides between
        // several matches.
        var expectedTentacle = slot?.TentacleIndex ?? 0;
        if (attackProfiles is { } profiles)
        {
            foreach (var profile in profiles)
            {
                if (profile.Matches(attackContext.AttackType, expectedTentacle))
                {
                    return profile;
                }
            }
        }

        return defaultProfile;
    }

    /// <summary>One phase step: the clock advances, the phase poses the points, then tests its end.</summary>
    public void TickAttackAnimation(float deltaTime)
    {
        if (_attackPhase == AttackPhase.Idle)
        {
            return;
        }

        _phaseTime += deltaTime;
        switch (_attackPhase)
        {
            case AttackPhase.Charge:
                TickCharge();
                // The time beyond the end is dropped: a charge of 0.3 s that reaches 0.316 s still
                // starts the strike at 0. The strike is first posed on the next tick.
                if (_phaseTime >= _activeProfile.ChargeTotalDuration)
                {
                    BeginPhase(AttackPhase.Strike, 0f, 0f);
                }

                break;
            case AttackPhase.Strike:
                TickStrike();
                break;
            case AttackPhase.FollowThrough:
                TickFollowThrough();
                break;
            case AttackPhase.Return:
                TickReturn();
                if (_phaseTime >= _activeProfile.ReturnTotalDuration)
                {
                    EndAttack();
                }

                break;
        }
    }

    private void TickStrike()
    {
        var tipIndex = GetTipPointIndex();
        // The tip's end decides the moment of the hit, whatever the other points are doing.
        var hitTime = _activeProfile.GetStrikeEndTime(tipIndex);
        var followThrough = HasActiveFollowThrough();
        // Poses the hit frame at exactly the hit time when a follow-through comes next, so that
        // phase captures the true end of the strike and not a pose beyond it.
        var poseTime = followThrough && !_strikeDamageApplied && _phaseTime >= hitTime ? hitTime : _phaseTime;
        ApplyStrikePose(poseTime);
        ApplyStrikeWeaponRotation(poseTime);
        if (!_strikeDamageApplied && _phaseTime >= hitTime)
        {
            // The flag is set and the target released before the call, because the hit can lead
            // back into CancelAttack; the phase test afterwards detects that.
            _strikeDamageApplied = true;
            var target = _target;
            _target = null;
            _owner?.ApplyHeroWeaponAttack(_activeAttackContext, target);
            if (_attackPhase != AttackPhase.Strike)
            {
                // the hit ended the attack (the hero died of it or was switched off)
                return;
            }

            if (followThrough)
            {
                // The overshoot is carried over: with the hit at 0.40 s and the clock at 0.41 s,
                // the follow-through starts at 0.01 s and samples its velocity at 0.40 s. Ticking
                // it at once shows that progress in the same frame.
                BeginPhase(AttackPhase.FollowThrough, _phaseTime - hitTime, hitTime);
                TickFollowThrough();
            }

            return;
        }

        // Without a follow-through the strike keeps posing after the hit until the profile's total
        // for this number of points has passed.
        if (_phaseTime >= _activeProfile.GetStrikeTotalDuration(_points.Length))
        {
            if (HasActiveFollowThrough())
            {
                BeginPhase(AttackPhase.FollowThrough, 0f, _phaseTime);
            }
            else
            {
                BeginPhase(AttackPhase.Return, 0f, 0f);
            }
        }
    }

    private void TickFollowThrough()
    {
        ApplyFollowThroughPose();
        // Tested after posing, so the last pose is the one that Return captures as its start.
        if (_phaseTime >= GetActiveFollowThroughTotalDuration())
        {
            BeginPhase(AttackPhase.Return, 0f, 0f);
        }
    }

    /// <summary>
    /// The source time is used only by the follow-through, as the strike moment at which velocity
    /// is sampled. Phase and clock are set before the captures run.
    /// </summary>
    private void BeginPhase(AttackPhase phase, float startTime, float sourcePhaseTime)
    {
        _attackPhase = phase;
        // A start time above zero carries time over from the previous phase; negative values
        // become zero.
        _phaseTime = MathF.Max(startTime, 0f);
        _phaseStartFollowWorldPosition = GetAttackFollowAnchorWorldPosition();
        switch (phase)
        {
            case AttackPhase.Charge:
                CaptureChargeWeaponRotation();
                CaptureChargeWeaponScale();
                break;
            case AttackPhase.Strike:
                // The refined target has to be set first, since the tip's path and the weapon's
                // facing are both computed from it.
                _recordedTargetWorldPosition = slot is not null
                    ? slot.GetStrikeHitTargetWorldPosition(_recordedBaseTargetWorldPosition)
                    : _recordedBaseTargetWorldPosition;
                RefreshStrikePointPaths();
                CaptureStrikeWeaponRotation();
                WeaponParticleController?.PlayRelease(_activeAttackContext.AttackType);
                break;
            case AttackPhase.FollowThrough:
                // Records the current pose first, because the follow-through targets are offsets
                // from it.
                CapturePhaseStartWorldPose();
                CaptureFollowThroughWorldPose(sourcePhaseTime);
                break;
            case AttackPhase.Return:
                CapturePhaseStartWorldPose();
                CaptureReturnWeaponRotation();
                CaptureReturnWeaponScale();
                break;
        }
    }

    /// <summary>
    /// The regular end, after Return. Unlike CancelAttack it leaves the damage flag set, so
    /// StrikeDamageApplied can still be read until the next attack starts or a cancel clears it.
    /// </summary>
    private void EndAttack()
    {
        _attackPhase = AttackPhase.Idle;
        slot?.SetAttackSuppressed(false);
        ClearAttackFollowSnapshot();
        ClearIdleTipLaggedBaseWorldPositions();
        ResetToSlot();
    }

    /// <summary>
    /// The requested slot is only compared, to warn about a mismatch; the component on the own
    /// object is used in either case, and the field becomes null if there is none.
    /// </summary>
    private void RefreshSlot(MainBattleHeroWeaponSlot? requested)
    {
        slot = GetComponent<MainBattleHeroWeaponSlot>();
        if (slot is not null)
        {
            // Allows the warning again, so losing the slot later is reported once more.
            _warnedMissingSlot = false;
            if (requested is not null && requested != slot)
            {
                Debug.LogWarning(nameof(MainBattleHeroWeaponController) + " on " + GameObject.Name
                                 + " ignores the slot of " + requested.GameObject.Name
                                 + "; it always uses the slot on its own object.", this);
            }

            return;
        }

        if (!_warnedMissingSlot)
        {
            _warnedMissingSlot = true;
            Debug.LogWarning(nameof(MainBattleHeroWeaponController) + " on " + GameObject.Name
                             + " requires a " + nameof(MainBattleHeroWeaponSlot) + " on its own object.", this);
        }
    }
}
