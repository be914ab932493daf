/*
 * Poses the tentacle points, the weapon's rotation and its scale while idle, charging and
 * returning. RebuildTentaclePoints creates one record per point from the slot, and the other
 * methods work on that shared array. The Capture methods freeze poses when an attack or phase
 * starts, and TickCharge and TickReturn blend from them by _phaseTime, so a capture has to run
 * before the ticks that read it. ResetToSlot writes the idle pose and keeps its smoothing state in
 * the point records between calls. The last point, the tip, is handled apart from the others: it
 * lags and sways when idle and does not take the hero's movement offset during an attack.
 */
using System.Numerics;
using Engine;

namespace MainBattle._3d.Entity.Unit;

public sealed partial class MainBattleHeroWeaponController
{
    /// <summary>The run-time record of one tentacle point; the last one is the tip.</summary>
    public struct RuntimePoint
    {
        public Transform? Target;
        /// <summary>
        /// The space RestLocalPosition is measured in; when null, that position is taken as a world
        /// position.
        /// </summary>
        public Transform? RestSpace;
        public Vector3 RestLocalPosition;
        /// <summary>
        /// Relative to the target's own parent, which can differ from RestSpace.
        /// </summary>
        public Quaternion RestLocalRotation;
        /// <summary>
        /// The PhaseStart values can be captured again for a later phase, while the AttackStart
        /// values below are written only when the attack's paths are captured.
        /// </summary>
        public Vector3 PhaseStartWorldPosition;
        public Quaternion PhaseStartWorldRotation;
        public Quaternion PhaseStartLocalRotation;
        public Vector3 PhaseStartLocalEulerAngles;
        public Quaternion AttackStartWorldRotation;
        /// <summary>
        /// Kept so that the return can work out how far the rest space has turned since the attack
        /// began.
        /// </summary>
        public Quaternion AttackStartRestSpaceWorldRotation;
        public Vector3 ChargeWorldPosition;
        public Vector3 StrikeEndWorldPosition;
        public bool HasFollowThroughPoint;
        public Vector3 FollowThroughWorldPosition;
        public Vector3 FollowThroughStartVelocity;
        public bool HasFollowThroughRotation;
        public Quaternion FollowThroughLocalRotation;

        /// <summary>Bézier control points of the strike; only the first <see cref="StrikePathPointCount"/> count.</summary>
        public Vector3[] StrikePathPoints;

        public int StrikePathPointCount;
        /// <summary>
        /// While false, the next idle update jumps to its target and starts smoothing from there.
        /// </summary>
        public bool HasIdleLaggedBaseWorldPosition;
        public Vector3 IdleLaggedBaseWorldPosition;
        /// <summary>
        /// The lag offset and anchor of the previous idle update; the next one adds only the
        /// difference from them.
        /// </summary>
        public Vector3 IdleLagPreviousBaseLocalOffset;
        public Vector3 IdleLagPreviousAnchorWorldPosition;
        public bool HasIdleLaggedWorldRotation;
        public Quaternion IdleLaggedWorldRotation;

        public readonly bool IsValid => Target is not null;

        public readonly ReadOnlySpan<Vector3> StrikePath => StrikePathPoints.AsSpan(0, StrikePathPointCount);
    }

    // ---- shared maths ----

    public static float SmoothStep01(float x)
    {
        // Clamping first keeps the cubic within 0 to 1; an input of 0.25 gives 0.15625, and 0.5
        // stays 0.5.
        x = Mathf.Clamp01(x);
        return x * x * (3f - (2f * x));
    }

    /// <summary>
    /// The 0.01 floor keeps a zero duration from dividing by zero.
    /// </summary>
    public static float GetProgress(float time, float duration) => SmoothStep01(time / MathF.Max(duration, 0.01f));

    /// <summary>An ease-in: slow at first, fastest on arrival.</summary>
    public static float GetReturnProgress(float time, float duration)
    {
        // Halfway through the time only 0.125 of the way is covered.
        var x = Mathf.Clamp01(time / MathF.Max(duration, 0.01f));
        return x * x * x;
    }

    public static float GetDelayedLinearProgress(float time, float duration, float delay) =>
        time <= delay ? 0f : Mathf.Clamp01((time - delay) / MathF.Max(duration, 0.01f));

    /// <summary>
    /// Stays at 0 until the delay has passed, then eases over the duration. With delay 0.12 and
    /// duration 0.03, time 0.135 gives 0.5.
    /// </summary>
    public static float GetDelayedProgress(float time, float duration, float delay) =>
        time <= delay ? 0f : SmoothStep01((time - delay) / MathF.Max(duration, 0.01f));

    /// <summary>Exponential approach towards the target: the target itself without a positive speed, the current
    /// value while no time passes. Going to the target at once then would move a paused fight: a finger steering on
    /// under a full-screen cover (the joystick still hears touches) turns the target every frame.</summary>
    public static Vector3 SmoothIdleTipMoveLagOffset(Vector3 current, Vector3 target, float speed, float deltaTime) =>
        speed <= 0f ? target
        : deltaTime > 0f ? Vector3.Lerp(current, target, 1f - MathF.Exp(-speed * deltaTime))
        : current;

    /// <summary>
    /// Follows the same speed and pause rules as the offset version. The exponential weight makes
    /// the result independent of frame rate for a fixed target: speed 10 over 0.1 s covers about 63
    /// %, whether in one step or several.
    /// </summary>
    public static Quaternion SmoothIdleTipMoveLagRotation(Quaternion current, Quaternion target, float speed,
        float deltaTime) =>
        speed <= 0f ? target
        : deltaTime > 0f ? QuaternionX.SlerpUnclamped(current, target, 1f - MathF.Exp(-speed * deltaTime))
        : current;

    // ---- points ----

    public void RebuildTentaclePoints()
    {
        // A missing slot counts as zero points, which leads to empty arrays below, so loops over
        // the points simply do nothing.
        var count = slot?.ContiguousTentaclePointCount ?? 0;
        _hasValidTentaclePoints = count > 0;
        if (slot is null || count == 0)
        {
            _points = [];
            _returnIdleWorldPositions = [];
            _returnIdleWorldRotations = [];
            return;
        }

        // Fresh records drop captured attack poses and idle smoothing state, so captures made
        // before a rebuild have to be taken again.
        _points = new RuntimePoint[count];
        _returnIdleWorldPositions = new Vector3[count];
        _returnIdleWorldRotations = new Quaternion[count];
        for (var i = 0; i < count; i++)
        {
            var config = slot.GetTentaclePoint(i);
            var target = config?.TargetTransform;
            ref var p = ref _points[i];
            p.Target = target;
            // The slot's idle virtual parent wins over the target's own parent, and the slot
            // itself is the last resort.
            p.RestSpace = slot.IdleVirtualParent ?? target?.Parent ?? slot.Transform;
            // Whatever pose the target has now becomes its rest pose. Rebuilding while a tentacle
            // is away from rest would make that displaced pose the one it returns to.
            p.RestLocalPosition = target is null ? Vector3.Zero
                : p.RestSpace is null ? target.Position : p.RestSpace.InverseTransformPoint(target.Position);
            p.RestLocalRotation = target?.LocalRotation ?? Quaternion.Identity;
            // room for the charge point, every curve point and the appended end, so attacks never allocate
            p.StrikePathPoints = new Vector3[2 + (config?.StrikeCurvePointCount ?? 0)];
            p.StrikePathPointCount = 0;
            // A default quaternion is all zeros, which is not a rotation, so each one is set to
            // identity before anything blends or multiplies it.
            p.PhaseStartWorldRotation = Quaternion.Identity;
            p.PhaseStartLocalRotation = Quaternion.Identity;
            p.AttackStartWorldRotation = Quaternion.Identity;
            p.AttackStartRestSpaceWorldRotation = Quaternion.Identity;
            p.FollowThroughLocalRotation = Quaternion.Identity;
            p.IdleLaggedWorldRotation = Quaternion.Identity;
            _returnIdleWorldRotations[i] = Quaternion.Identity;
        }
    }

    /// <summary>
    /// With a single point, that point is the tip and there are no non-terminal points.
    /// </summary>
    public bool IsIdleTipPoint(int index) => _points.Length > 0 && index == _points.Length - 1;

    public bool IsNonTerminalPoint(int index) => index >= 0 && index < _points.Length - 1;

    /// <summary>
    /// An empty array also gives 0, so the result does not prove that a point exists.
    /// </summary>
    public int GetTipPointIndex() => _points.Length > 0 ? _points.Length - 1 : 0;

    /// <summary>
    /// Returns a copy of the struct: assigning to its fields leaves the stored point unchanged,
    /// though the StrikePathPoints array is shared with it.
    /// </summary>
    public RuntimePoint GetRuntimePoint(int index) => _points[index];

    private static void SetPointWorldPosition(in RuntimePoint point, Vector3 position)
    {
        if (point.Target is { } t)
        {
            t.Position = position;
        }
    }

    private static void SetPointWorldRotation(in RuntimePoint point, Quaternion rotation)
    {
        if (point.Target is { } t)
        {
            t.Rotation = rotation;
        }
    }

    private static void SetPointLocalRotation(in RuntimePoint point, Quaternion rotation)
    {
        if (point.Target is { } t)
        {
            t.LocalRotation = rotation;
        }
    }

    // ---- spaces and anchors ----

    private Vector3 GetAttackFollowAnchorWorldPosition() =>
        _owner is { IsDestroyed: false } owner ? owner.Transform.Position
        : slot is not null ? slot.Transform.Position
        : Transform.Position;

    /// <summary>
    /// The slot's reference comes before the owner here, the reverse of the position anchor above.
    /// </summary>
    private Quaternion GetAttackFollowAnchorWorldRotation() =>
        slot is not null ? slot.GetTargetPointBaseReference().Rotation
        : _owner is { IsDestroyed: false } owner ? owner.Transform.Rotation
        : Transform.Rotation;

    /// <summary>
    /// Height is dropped, so a jump or step does not lift the tentacle: from (1, 0, 1) to (3, 2, 0)
    /// gives (2, 0, -1).
    /// </summary>
    public static Vector3 GetPlanarWorldOffset(Vector3 start, Vector3 current) =>
        new(current.X - start.X, 0f, current.Z - start.Z);

    private Vector3 GetAttackFollowWorldOffset() => _hasAttackFollowSnapshot
        ? GetPlanarWorldOffset(_attackStartFollowWorldPosition, GetAttackFollowAnchorWorldPosition())
        : Vector3.Zero;

    /// <summary>
    /// Pairs with PhaseStartWorldPosition, which already contains any movement made before the
    /// phase; measuring from the attack's start would add that movement twice.
    /// </summary>
    private Vector3 GetPhaseFollowWorldOffset() => _hasAttackFollowSnapshot
        ? GetPlanarWorldOffset(_phaseStartFollowWorldPosition, GetAttackFollowAnchorWorldPosition())
        : Vector3.Zero;

    /// <summary>
    /// Transforms a direction with length, not a point, so the position of the rest space is not
    /// added.
    /// </summary>
    private static Vector3 GetWorldOffset(in RuntimePoint point, Vector3 localOffset) =>
        point.RestSpace?.TransformVector(localOffset) ?? localOffset;

    private static Vector3 GetRestWorldPosition(in RuntimePoint point) =>
        point.RestSpace?.TransformPoint(point.RestLocalPosition) ?? point.RestLocalPosition;

    /// <summary>
    /// The tip prefers the base position recorded by the slot; other points, or a failed lookup,
    /// use the rest position stored in the record.
    /// </summary>
    private Vector3 GetRestWorldPosition(int index)
    {
        if (IsIdleTipPoint(index) && slot is not null
            && slot.TryGetRecordedTentaclePointBaseWorldPosition(index, out var recorded))
        {
            return recorded;
        }

        return GetRestWorldPosition(_points[index]);
    }

    /// <summary>
    /// Multiplies by the rotation of the target's parent, not of RestSpace, because
    /// RestLocalRotation was read as the target's local rotation.
    /// </summary>
    private static Quaternion GetRestWorldRotation(in RuntimePoint point)
    {
        if (point.Target is not { } target)
        {
            return Quaternion.Identity;
        }

        return target.Parent is { } parent ? parent.Rotation * point.RestLocalRotation : point.RestLocalRotation;
    }

    private Transform? GetWeaponRotationTransform() => slot?.WeaponRotationTransform;

    private Transform? GetWeaponRotationFallbackSpace() => GetWeaponRotationTransform()?.Parent ?? slot?.Transform;

    private Transform? GetWeaponScaleTransform() => slot?.Weapon?.Transform;

    /// <summary>
    /// Both starting positions take the same anchor, so the attack and phase offsets begin at zero.
    /// </summary>
    public void CaptureAttackFollowSnapshot()
    {
        var anchor = GetAttackFollowAnchorWorldPosition();
        _attackStartFollowWorldPosition = anchor;
        _phaseStartFollowWorldPosition = anchor;
        _hasAttackFollowSnapshot = true;
    }

    public void ClearAttackFollowSnapshot()
    {
        _attackStartFollowWorldPosition = Vector3.Zero;
        _phaseStartFollowWorldPosition = Vector3.Zero;
        _hasAttackFollowSnapshot = false;
    }

    /// <summary>
    /// Makes the next idle update start at its target. Otherwise the tip would resume smoothing
    /// from the position and rotation it last held when idle.
    /// </summary>
    public void ClearIdleTipLaggedBaseWorldPositions()
    {
        for (var i = 0; i < _points.Length; i++)
        {
            ref var p = ref _points[i];
            p.HasIdleLaggedBaseWorldPosition = false;
            p.HasIdleLaggedWorldRotation = false;
            p.IdleLaggedBaseWorldPosition = Vector3.Zero;
            p.IdleLagPreviousBaseLocalOffset = Vector3.Zero;
            p.IdleLagPreviousAnchorWorldPosition = Vector3.Zero;
            p.IdleLaggedWorldRotation = Quaternion.Identity;
        }
    }

    // ---- rest pose ----

    /// <summary>The idle pose: rest positions, the tip lagging behind the hero's motion and swaying.</summary>
    public void ResetToSlot()
    {
        if (slot is null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        // Runs once, before the loop, because the tip's rotation smoothing reads the stored offset
        // this call updates.
        var lag = UpdateIdleTipMoveLagLocalOffset(dt);
        var tipRotation = Quaternion.Identity;
        var hasTipRotation = false;
        for (var i = 0; i < _points.Length; i++)
        {
            ref var p = ref _points[i];
            if (!p.IsValid)
            {
                continue;
            }

            if (IsIdleTipPoint(i))
            {
                // The sway is added only to the written position and is not stored in the lagged
                // base, so it never feeds back into the smoothing.
                SetPointWorldPosition(p, UpdateIdleTipLaggedBaseWorldPosition(ref p, i, lag, dt)
                                         + GetIdleTipWiggleWorldOffset(p));
                tipRotation = UpdateIdleTipLaggedWorldRotation(ref p, dt);
                hasTipRotation = true;
            }
            else
            {
                SetPointWorldPosition(p, GetRestWorldPosition(i));
                if (p.HasFollowThroughRotation)
                {
                    SetPointLocalRotation(p, p.RestLocalRotation);
                }
            }
        }

        ApplyIdleWeaponRotation();
        // The tip's target can be the same node as the weapon rotation node. Writing the tip last
        // lets its lagged rotation win over the unlagged one just applied.
        if (hasTipRotation)
        {
            SetPointWorldRotation(_points[^1], tipRotation);
        }

        ResetWeaponScale();
    }

    private Vector3 UpdateIdleTipMoveLagLocalOffset(float dt)
    {
        if (slot is null)
        {
            _idleTipMoveLagLocalOffset = Vector3.Zero;
            return Vector3.Zero;
        }

        var target = _owner is { IsDestroyed: false } owner
            ? slot.GetIdleTipMoveLagLocalOffset(owner.ControlMoveWorldDirection)
            : Vector3.Zero;
        // A separate speed applies while the offset fades back to zero. The threshold compares a
        // squared length, so 1e-6 means a length of 0.001.
        var speed = target.LengthSquared() > 1e-6f ? slot.IdleTipMoveLagFollowSpeed : slot.IdleTipMoveLagReturnSpeed;
        var m = SmoothIdleTipMoveLagOffset(_idleTipMoveLagLocalOffset, target, speed, dt);
        // An exponential approach only creeps towards zero, so the remainder is cut off once it is
        // no longer than 0.001.
        if (target.LengthSquared() < 1e-10f && m.LengthSquared() <= 1e-6f)
        {
            m = Vector3.Zero;
        }

        _idleTipMoveLagLocalOffset = m;
        return m;
    }

    private Vector3 GetIdleTipMotionAnchorWorldPosition(in RuntimePoint point) =>
        _owner is { IsDestroyed: false } owner ? owner.Transform.Position
        : slot is not null ? slot.Transform.Position
        : point.RestSpace?.Position ?? Vector3.Zero;

    /// <summary>
    /// The recorded position already takes the lag into account through the call; only the fallback
    /// has to add it, turned into world space.
    /// </summary>
    private Vector3 GetIdleTipTargetBaseWorldPosition(in RuntimePoint point, int index, Vector3 lag) =>
        slot is not null && slot.TryGetRecordedTentaclePointBaseWorldPosition(index, lag, out var recorded)
            ? recorded
            : GetRestWorldPosition(point) + GetWorldOffset(point, lag);

    private Vector3 UpdateIdleTipLaggedBaseWorldPosition(ref RuntimePoint point, int index, Vector3 lag, float dt)
    {
        var target = GetIdleTipTargetBaseWorldPosition(point, index, lag);
        var anchor = GetIdleTipMotionAnchorWorldPosition(point);
        var speed = slot is null ? 0f
            : (lag.LengthSquared() > 1e-6f ? slot.IdleTipMoveLagFollowSpeed : slot.IdleTipMoveLagReturnSpeed)
              * slot.IdleTipRotationDisplacementLagSpeedScale;
        // With no earlier value to smooth from, the tip starts exactly at its target, and the lag
        // and anchor are stored for the next difference.
        if (!point.HasIdleLaggedBaseWorldPosition)
        {
            point.IdleLaggedBaseWorldPosition = target;
            point.IdleLagPreviousBaseLocalOffset = lag;
            point.IdleLagPreviousAnchorWorldPosition = anchor;
            point.HasIdleLaggedBaseWorldPosition = true;
            return target;
        }

        // the hero's own translation and the change of the lag offset are followed at once; only the rest lags
        var p = point.IdleLaggedBaseWorldPosition + (anchor - point.IdleLagPreviousAnchorWorldPosition)
                + GetWorldOffset(point, lag - point.IdleLagPreviousBaseLocalOffset);
        // With no time passing the blend is skipped, but the shifts above still apply, so the tip
        // stays with a hero that was moved.
        if (dt > 0f && speed > 0f)
        {
            p = Vector3.Lerp(p, target, 1f - MathF.Exp(-speed * dt));
        }

        // Without a positive speed there is no lag at all; otherwise the last 0.001 is closed in
        // one step.
        if (speed <= 0f || Vector3.DistanceSquared(p, target) <= 1e-6f)
        {
            p = target;
        }

        // The lag and anchor must be stored together with the position, or the next update would
        // add the same movement again.
        point.IdleLaggedBaseWorldPosition = p;
        point.IdleLagPreviousBaseLocalOffset = lag;
        point.IdleLagPreviousAnchorWorldPosition = anchor;
        return p;
    }

    private Vector3 GetIdleTipWiggleWorldOffset(in RuntimePoint point) =>
        slot is null ? Vector3.Zero : GetWorldOffset(point, slot.GetIdleTipWiggleLocalOffset(Time.GameTime));

    /// <summary>
    /// When the tip is also the weapon rotation node, it aims at the slot's idle rotation, the same
    /// one ApplyIdleWeaponRotation uses, instead of its captured rest rotation.
    /// </summary>
    private Quaternion GetIdleTipTargetWorldRotation(in RuntimePoint point) =>
        slot is not null && point.Target is not null && point.Target == slot.WeaponRotationTransform
            ? slot.GetIdleWorldRotation(GetWeaponRotationFallbackSpace())
            : GetRestWorldRotation(point);

    /// <summary>
    /// Smooths the tip's rotation separately from its position, with its own speed scale. Which
    /// speed applies depends on the stored move lag offset, so that offset has to be up to date.
    /// </summary>
    private Quaternion UpdateIdleTipLaggedWorldRotation(ref RuntimePoint point, float dt)
    {
        var target = GetIdleTipTargetWorldRotation(point);
        var speed = slot is null ? 0f
            : (_idleTipMoveLagLocalOffset.LengthSquared() > 1e-6f
                  ? slot.IdleTipMoveLagFollowSpeed
                  : slot.IdleTipMoveLagReturnSpeed)
              * slot.IdleTipRotationAngleLagSpeedScale;
        if (!point.HasIdleLaggedWorldRotation)
        {
            point.IdleLaggedWorldRotation = target;
            point.HasIdleLaggedWorldRotation = true;
            return target;
        }

        var q = SmoothIdleTipMoveLagRotation(point.IdleLaggedWorldRotation, target, speed, dt);
        if (speed <= 0f || AngleDegrees(q, target) <= 0.01f)
        {
            q = target;
        }

        point.IdleLaggedWorldRotation = q;
        return q;
    }

    /// <summary>2·acos(|dot|) in degrees, 0 once the rotations agree to single precision.</summary>
    public static float AngleDegrees(Quaternion a, Quaternion b)
    {
        // The absolute value makes q and -q, which are the same rotation, compare as equal, and
        // the upper limit keeps rounding from giving Acos an input above 1 and a NaN result. Since
        // 2·acos(0.999999) is about 0.16 degrees, smaller angles come out as 0.
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * (180f / MathF.PI);
    }

    private void ApplyIdleWeaponRotation()
    {
        if (slot is not null && GetWeaponRotationTransform() is { } node)
        {
            node.Rotation = slot.GetIdleWorldRotation(GetWeaponRotationFallbackSpace());
        }
    }

    private void ResetWeaponScale()
    {
        if (GetWeaponScaleTransform() is { } node)
        {
            node.LocalScale = Vector3.One;
        }
    }

    // ---- attack start ----

    public void CaptureAttackPointPaths()
    {
        if (slot is null)
        {
            return;
        }

        // Read once, so that the charge points and strike paths of all points are built from the
        // same reference.
        var reference = slot.GetTargetPointBaseReference();
        for (var i = 0; i < _points.Length; i++)
        {
            ref var p = ref _points[i];
            if (p.Target is not { } target)
            {
                continue;
            }

            var config = slot.GetTentaclePoint(i);
            CapturePhaseStart(ref p, target);
            p.AttackStartWorldRotation = target.Rotation;
            // Uses the same fallback as the return pose calculation; the two rotations are
            // compared there, so they must come from the same source.
            p.AttackStartRestSpaceWorldRotation = p.RestSpace?.Rotation ?? GetAttackFollowAnchorWorldRotation();
            // A point without a configuration charges at its current position, so its blend leaves
            // it in place.
            p.ChargeWorldPosition = config?.GetChargeWorldPoint(reference) ?? target.Position;
            // Depends on _recordedTargetWorldPosition, which has to be set before the paths are
            // captured.
            p.StrikeEndWorldPosition = slot.GetTentaclePointStrikeEndWorldPoint(i, _recordedTargetWorldPosition);
            var terminal = slot.IsTerminalTentaclePoint(i);
            // Follow-through is limited to the terminal point; for other points both flags are
            // cleared, which also removes values left by an earlier attack.
            p.HasFollowThroughPoint = terminal && config is { HasFollowThroughPoint: true };
            p.HasFollowThroughRotation = terminal && config is { HasFollowThroughRotationOffset: true };
            p.FollowThroughWorldPosition = Vector3.Zero;
            p.FollowThroughLocalRotation = Quaternion.Identity;
            CreateStrikePathPoints(ref p, config, reference, p.StrikeEndWorldPosition, terminal);
        }
    }

    /// <summary>
    /// Takes the present pose as the new starting point of a blend, so a phase continues from
    /// wherever the points are. The attack's own start rotations stay untouched.
    /// </summary>
    public void CapturePhaseStartWorldPose()
    {
        for (var i = 0; i < _points.Length; i++)
        {
            ref var p = ref _points[i];
            if (p.Target is { } target)
            {
                CapturePhaseStart(ref p, target);
            }
        }
    }

    /// <summary>
    /// Both spaces are stored because the return turns the tip in local space and the other points
    /// in world space.
    /// </summary>
    private static void CapturePhaseStart(ref RuntimePoint p, Transform target)
    {
        p.PhaseStartWorldPosition = target.Position;
        p.PhaseStartWorldRotation = target.Rotation;
        p.PhaseStartLocalRotation = target.LocalRotation;
        p.PhaseStartLocalEulerAngles = target.LocalEulerAngles;
    }

    /// <summary>
    /// Holds the points before the tip at the world rotation they had when the attack began, so a
    /// turning parent does not swing them round.
    /// </summary>
    private void ApplyLockedNonTerminalPointWorldRotations()
    {
        for (var i = 0; i < _points.Length - 1; i++)
        {
            SetPointWorldRotation(_points[i], _points[i].AttackStartWorldRotation);
        }
    }

    // ---- charge ----

    public void CaptureChargeWeaponRotation()
    {
        // The flag needs both a configured charge rotation and a node to turn; without it
        // TickCharge has no valid start rotation to blend from.
        var node = GetWeaponRotationTransform();
        _hasChargeWeaponRotation = slot is { HasChargeRotation: true } && node is not null;
        if (_hasChargeWeaponRotation)
        {
            _chargeStartWeaponRotation = node!.Rotation;
        }
    }

    public void CaptureChargeWeaponScale()
    {
        var node = GetWeaponScaleTransform();
        _hasChargeWeaponScale = node is not null;
        if (node is not null)
        {
            // Takes the current scale as it is, so a charge that begins before the weapon is back
            // at normal size does not jump.
            _chargeStartWeaponScale = node.LocalScale;
        }
    }

    private void TickCharge()
    {
        var t = _phaseTime;
        var p = GetProgress(t, _activeProfile.ChargeMoveDuration);
        // Charge positions were captured at the attack's start, so movement is measured from there
        // too.
        var o = GetAttackFollowWorldOffset();
        // Rotations go before positions: turning a transform moves its children, and the position
        // writes below then put each point where it belongs.
        ApplyLockedNonTerminalPointWorldRotations();
        for (var i = 0; i < _points.Length; i++)
        {
            ref var point = ref _points[i];
            if (!point.IsValid)
            {
                continue;
            }

            var position = Vector3.Lerp(point.PhaseStartWorldPosition, point.ChargeWorldPosition, p);
            // the body of the tentacle walks with the hero; the tip holds its charge point in the world
            SetPointWorldPosition(point, IsIdleTipPoint(i) ? position : position + o);
        }

        // Without a charge rotation the weapon keeps its idle rotation, which is written again on
        // each tick as its space may have turned.
        if (slot is null || !slot.HasChargeRotation)
        {
            ApplyIdleWeaponRotation();
        }
        else if (_hasChargeWeaponRotation && GetWeaponRotationTransform() is { } node)
        {
            // The start is frozen but the target is read again on each tick, so the weapon still
            // ends up right if its space turns during the charge.
            node.Rotation = QuaternionX.SlerpUnclamped(_chargeStartWeaponRotation,
                slot.GetChargeWorldRotation(GetWeaponRotationFallbackSpace()), p);
        }

        if (_hasChargeWeaponScale && GetWeaponScaleTransform() is { } scaleNode)
        {
            // The move duration serves as the delay, so the weapon changes size only during the
            // hold. With a 0.12 move and a 0.03 hold, time 0.135 is halfway to ChargedWeaponScale.
            var s = GetDelayedProgress(t, _activeProfile.ChargeHoldDuration, _activeProfile.ChargeMoveDuration);
            scaleNode.LocalScale = Vector3.Lerp(_chargeStartWeaponScale, Vector3.One * ChargedWeaponScale, s);
        }
    }

    // ---- return ----

    public void CaptureReturnWeaponRotation()
    {
        var node = GetWeaponRotationTransform();
        _hasReturnWeaponRotation = slot is not null && node is not null;
        if (_hasReturnWeaponRotation)
        {
            _returnStartWeaponRotation = node!.Rotation;
            // Unlike the charge, the return also freezes its target rotation, so both ends of the
            // blend stay fixed for the whole phase.
            _returnTargetWeaponRotation = slot!.GetIdleWorldRotation(GetWeaponRotationFallbackSpace());
        }
    }

    public void CaptureReturnWeaponScale()
    {
        var node = GetWeaponScaleTransform();
        _hasReturnWeaponScale = node is not null;
        if (node is not null)
        {
            _returnStartWeaponScale = node.LocalScale;
        }
    }

    private void CaptureReturnIdleWorldPoses()
    {
        // Height gained since the attack began is taken out of the rest positions, to match the
        // follow offset, which ignores height. If the anchor rose by 1.5, a rest height of 3.5
        // becomes 2.
        var dy = _hasAttackFollowSnapshot
            ? GetAttackFollowAnchorWorldPosition().Y - _attackStartFollowWorldPosition.Y
            : 0f;
        // Stops before the tip, whose return uses its rest position directly.
        for (var i = 0; i < _points.Length - 1; i++)
        {
            ref var p = ref _points[i];
            var rest = GetRestWorldPosition(i);
            _returnIdleWorldPositions[i] = new Vector3(rest.X, rest.Y - dy, rest.Z);
            var restSpaceNow = p.RestSpace?.Rotation ?? GetAttackFollowAnchorWorldRotation();
            // Applies the turn of the rest space since the attack began to the rotation the point
            // had then. No turn gives the starting rotation back; a quarter turn of the space
            // turns it by the same quarter.
            _returnIdleWorldRotations[i] = restSpaceNow * Quaternion.Inverse(p.AttackStartRestSpaceWorldRotation)
                                                        * p.AttackStartWorldRotation;
        }
    }

    private void TickReturn()
    {
        var p = GetReturnProgress(_phaseTime, _activeProfile.ReturnDuration);
        var o = GetPhaseFollowWorldOffset();
        // Worked out again on each tick, before the loops that read it, because the hero can still
        // move and turn during the return.
        CaptureReturnIdleWorldPoses();
        // All rotations are written before any position, since turning one point would shift
        // points parented to it that had already been placed.
        for (var i = 0; i < _points.Length; i++)
        {
            ref var point = ref _points[i];
            if (!point.IsValid)
            {
                continue;
            }

            if (IsIdleTipPoint(i))
            {
                // Only a tip with a follow-through rotation has to be turned back; otherwise its
                // own rotation is left alone here.
                if (point.HasFollowThroughRotation)
                {
                    SetPointLocalRotation(point,
                        QuaternionX.SlerpUnclamped(point.PhaseStartLocalRotation, point.RestLocalRotation, p));
                }
            }
            else
            {
                SetPointWorldRotation(point,
                    QuaternionX.SlerpUnclamped(point.PhaseStartWorldRotation, _returnIdleWorldRotations[i], p));
            }
        }

        for (var i = 0; i < _points.Length; i++)
        {
            ref var point = ref _points[i];
            if (!point.IsValid)
            {
                continue;
            }

            // For the body, the start moves with the hero and the end is the refreshed idle
            // position. The tip blends from a fixed world position, so it catches up with the hero
            // as p nears 1.
            SetPointWorldPosition(point, IsIdleTipPoint(i)
                ? Vector3.Lerp(point.PhaseStartWorldPosition, GetRestWorldPosition(i), p)
                : Vector3.Lerp(point.PhaseStartWorldPosition + o, _returnIdleWorldPositions[i], p));
        }

        if (_hasReturnWeaponRotation && GetWeaponRotationTransform() is { } node)
        {
            node.Rotation = QuaternionX.SlerpUnclamped(_returnStartWeaponRotation, _returnTargetWeaponRotation, p);
        }

        if (_hasReturnWeaponScale && GetWeaponScaleTransform() is { } scaleNode)
        {
            // Ends at normal size whatever the captured scale was, so a partly charged weapon also
            // recovers.
            scaleNode.LocalScale = Vector3.Lerp(_returnStartWeaponScale, Vector3.One, p);
        }
    }
}
