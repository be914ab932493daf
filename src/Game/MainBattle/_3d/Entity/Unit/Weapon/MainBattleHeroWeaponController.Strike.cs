/*
 * Poses the tentacle points and the weapon during the strike and follow-through phases and
 * captures what those poses need. At strike start the tip's path is rebuilt and the weapon's start
 * and target rotations are stored; each tick then turns the phase time into eased progress, a
 * point on a Bezier path and a world position. The follow-through starts from the captured phase
 * pose and leaves it with a velocity measured on the strike path, so the strike's easing also
 * shapes the swing after it. The phase code in the other half of the class must set the recorded
 * target before the strike captures, and the phase start pose before the follow-through capture.
 */
using System.Numerics;
using Engine;

namespace MainBattle._3d.Entity.Unit;

public sealed partial class MainBattleHeroWeaponController
{
    /// <summary>Longest strike path a point can have when evaluated on the stack.</summary>
    private const int MaxStackBezierPoints = 64;

    // ---- strike paths ----

    /// <summary>The charge position, the curve points, then the strike end when appended (the tip only).</summary>
    private static void CreateStrikePathPoints(ref RuntimePoint point, TentaclePointConfig? config,
        Transform reference, Vector3 strikeEnd, bool appendEnd)
    {
        // Two slots are reserved beyond the curve points, for the charge position and an appended
        // end: 2 curve points need 4 slots. The array is kept between attacks and replaced only
        // when too short, so it can be longer than the path it holds.
        var needed = 2 + (config?.StrikeCurvePointCount ?? 0);
        if (point.StrikePathPoints is null || point.StrikePathPoints.Length < needed)
        {
            point.StrikePathPoints = new Vector3[needed];
        }

        var path = point.StrikePathPoints;
        path[0] = point.ChargeWorldPosition;
        // Without a config the path is the charge position alone, and EvaluateBezier then returns
        // that position for every progress, which holds the point in place.
        var count = 1 + (config?.CopyStrikeCurveWorldPoints(reference, path.AsSpan(1)) ?? 0);
        if (appendEnd)
        {
            path[count++] = strikeEnd;
        }

        // Marks how much of the array belongs to this path; entries behind it can be left over
        // from a longer one.
        point.StrikePathPointCount = count;
    }

    /// <summary>De Casteljau on a working copy; progress is not clamped.</summary>
    public static Vector3 EvaluateBezier(ReadOnlySpan<Vector3> controlPoints, float progress)
    {
        var n = controlPoints.Length;
        if (n == 0)
        {
            return Vector3.Zero;
        }

        if (n == 1)
        {
            return controlPoints[0];
        }

        // The copy is needed because each round overwrites its input, and the control points must
        // stay intact for the next frame.
        Span<Vector3> work = n <= MaxStackBezierPoints ? stackalloc Vector3[n] : new Vector3[n];
        controlPoints.CopyTo(work);
        // Each round blends neighbours and leaves one point fewer. Going upwards in i is what
        // makes this work in place, as work[i + 1] still holds the previous round's value. With
        // the values 0, 0, 8 at progress 0.5 the rounds give 0, 4 and then 2.
        for (var k = n - 1; k >= 1; k--)
        {
            for (var i = 0; i < k; i++)
            {
                work[i] = Vector3.Lerp(work[i], work[i + 1], progress);
            }
        }

        return work[0];
    }

    /// <summary>Only the tip's path is re-aimed at strike start; the other points keep their attack-start paths.</summary>
    public void RefreshStrikePointPaths()
    {
        // Without a slot or points the earlier paths stay as they are.
        if (slot is null || _points.Length == 0)
        {
            return;
        }

        var tip = _points.Length - 1;
        ref var p = ref _points[tip];
        if (!p.IsValid || slot.GetTentaclePoint(tip) is not { } config)
        {
            return;
        }

        // Reads the recorded target, which BeginPhase refines just before this call. The end is
        // stored as well as put on the path, because straightening blends towards the stored
        // value.
        p.StrikeEndWorldPosition = slot.GetTentaclePointStrikeEndWorldPoint(tip, _recordedTargetWorldPosition);
        CreateStrikePathPoints(ref p, config, slot.GetTargetPointBaseReference(), p.StrikeEndWorldPosition,
            slot.IsTerminalTentaclePoint(tip));
    }

    // ---- strike progress ----

    /// <summary>The tip's path parameter: eased in to 0.64 over the first stage, then on to 1.</summary>
    public static float GetTipStrikeProgress(float progress, bool preserveVelocity, float secondStageStart,
        float secondStagePower)
    {
        // Both stages meet at 0.64, so the tip does not jump at the stage border. With a border of
        // 0.5 and power 2, progress 0.75 gives b = 0.5 and 0.64 + 0.36 * 0.75 = 0.91, or 0.82 when
        // velocity is preserved. The linear form keeps the tip moving at the end, while a power
        // above 1 slows it to a stop.
        var s = secondStageStart;
        if (progress <= s)
        {
            return 0.64f * SmoothStep01(progress / s);
        }

        // A border of 1 or more leaves no second stage, and the test avoids dividing by zero
        // there.
        var b = s >= 1f ? 0f : Mathf.Clamp01((progress - s) / (1f - s));
        return preserveVelocity
            ? 0.64f + (0.36f * b)
            : 0.64f + (0.36f * Mathf.Clamp01(1f - MathF.Pow(1f - b, secondStagePower)));
    }

    private float GetTipStrikeProgress(float progress, bool preserveVelocity) =>
        GetTipStrikeProgress(progress, preserveVelocity, _activeProfile.TipSecondStageStart,
            _activeProfile.TipSecondStagePower);

    /// <summary>Eased progress: a square when the strike carries its speed into a follow-through, else smoothstep.</summary>
    public static float GetDelayedStrikeProgress(float time, float duration, float delay, bool preserveVelocity)
    {
        if (time <= delay)
        {
            return 0f;
        }

        // The square has slope 2 at its end, so the point still moves when the strike is over;
        // smoothstep has slope 0 there and comes to rest.
        var a = GetDelayedLinearProgress(time, duration, delay);
        return preserveVelocity ? a * a : SmoothStep01(a);
    }

    /// <summary>Shaped path parameter of point <paramref name="index"/> of a tentacle of <paramref name="count"/> points.</summary>
    public static float GetStrikeProgress(int index, int count, float eased, bool preserveVelocity,
        float secondStageStart, float secondStagePower)
    {
        var e = Mathf.Clamp01(eased);
        // The tip is tested before the root, so the only point of a one-point tentacle is shaped
        // as a tip.
        if (count > 0 && index == count - 1)
        {
            return GetTipStrikeProgress(e, preserveVelocity, secondStageStart, secondStagePower);
        }

        // the root leads: it reaches its end early and the rest of the tentacle follows
        return index == 0 && !preserveVelocity ? MathF.Sin(e * MathF.PI * 0.5f) : e;
    }

    /// <summary>0 within attack range of the aim point, rising smoothly to 1 at the full distance.</summary>
    public static float GetStrikeStraightenWeight(float attackRange, float distance, float fullDistance)
    {
        if (distance <= attackRange)
        {
            return 0f;
        }

        // Keeps the ramp at least 0.01 wide when the full distance is at or below the attack
        // range. With range 2 and full distance 6, a distance of 4 gives x = 0.5.
        var f = MathF.Max(fullDistance, attackRange + 0.01f);
        // At very large ranges the added 0.01 can be lost to float rounding, and the equality test
        // then prevents a division by zero.
        var x = f == attackRange ? 0f : Mathf.Clamp01((distance - attackRange) / (f - attackRange));
        return SmoothStep01(x);
    }

    /// <summary>
    /// Measures from the owner's current position to the recorded target, so the weight can change
    /// during a strike as the hero moves. Without a live owner or its model the strike keeps its
    /// plain curve.
    /// </summary>
    private float GetStrikeStraightenWeight()
    {
        if (_owner is not { IsDestroyed: false } owner || owner.UnitModel is not { } model)
        {
            return 0f;
        }

        return GetStrikeStraightenWeight(model.AttackRange,
            Vector3.Distance(owner.Transform.Position, _recordedTargetWorldPosition), strikeStraightenFullDistance);
    }

    /// <summary>
    /// The idle tip's end is worked out from the recorded target on each call; the other points use
    /// the end stored with their path.
    /// </summary>
    private Vector3 GetStraightenedStrikeWorldPosition(in RuntimePoint point, int index) =>
        !IsIdleTipPoint(index) ? point.StrikeEndWorldPosition
        : slot is not null ? slot.GetTentaclePointStrikeEndWorldPoint(index, _recordedTargetWorldPosition)
        : _recordedTargetWorldPosition;

    /// <summary>
    /// Time becomes eased progress, then a path parameter, then a position on the curve, which is
    /// finally pulled towards the straight end. It depends on the time passed in and not on the
    /// phase clock, which lets GetFollowThroughStartVelocity sample it at two moments.
    /// </summary>
    private Vector3 GetStrikeWorldPosition(in RuntimePoint point, int index, float time, float straighten)
    {
        var preserve = point.HasFollowThroughPoint;
        var eased = GetDelayedStrikeProgress(time, _activeProfile.GetStrikeDuration(index),
            _activeProfile.GetStrikeDelay(index), preserve);
        var shaped = GetStrikeProgress(index, _points.Length, eased, preserve, _activeProfile.TipSecondStageStart,
            _activeProfile.TipSecondStagePower);
        var position = EvaluateBezier(point.StrikePath, shaped);
        if (straighten > 0f)
        {
            position = Vector3.Lerp(position, GetStraightenedStrikeWorldPosition(point, index), straighten);
        }

        // Added after the blend, so the offset counts in full whatever the straighten weight is.
        // The idle tip is left out and stays aimed at the world target.
        if (!IsIdleTipPoint(index))
        {
            position += GetAttackFollowWorldOffset();
        }

        return position;
    }

    private void ApplyStrikePose(float time)
    {
        // Computed once per pose so that the points of one frame share the same weight.
        var straighten = GetStrikeStraightenWeight();
        ApplyLockedNonTerminalPointWorldRotations();
        for (var i = 0; i < _points.Length; i++)
        {
            ref var p = ref _points[i];
            if (p.IsValid)
            {
                SetPointWorldPosition(p, GetStrikeWorldPosition(p, i, time, straighten));
            }
        }
    }

    // ---- weapon facing ----

    public void CaptureStrikeWeaponRotation()
    {
        if (GetWeaponRotationTransform() is not { } node)
        {
            // A cleared flag makes ApplyStrikeWeaponRotation leave the weapon's rotation alone for
            // this strike.
            _hasStrikeWeaponRotation = false;
            return;
        }

        _strikeStartWeaponRotation = node.Rotation;
        _strikeStartLocalEulerAngles = slot is { HasChargeRotation: true } ? slot.ChargeLocalEulerAngles : Vector3.Zero;
        // Splits the weapon's rotation into a facing and a local part: removing the local angles
        // on the right leaves the facing. Multiplying the two again at progress 0 gives back the
        // start rotation, so the turn begins without a jump.
        _strikeStartFacingRotation = _strikeStartWeaponRotation
                                     * Quaternion.Inverse(QuaternionX.Euler(_strikeStartLocalEulerAngles));
        _strikeTargetLocalEulerAngles = slot?.AttackLocalEulerAngles ?? Vector3.Zero;
        _strikeWeaponRotationUp = GetSafeWeaponRotationUp(_recordedTargetWorldPosition - node.Position, node);
        // The flag stays false when the target lies within about 0.001 units of the weapon, where
        // no direction can be taken.
        _hasStrikeWeaponRotation = TryGetWeaponTargetFacingRotation(node, _strikeWeaponRotationUp,
            out _strikeTargetFacingRotation);
    }

    /// <summary>
    /// Looks for an up vector that is not parallel to forward, since a look rotation is undefined
    /// otherwise. The candidates are the idle parent's or the node's own up, then the Y axis, then
    /// the X axis; a forward of (0, 5, 0) rules out Y and ends with X.
    /// </summary>
    private Vector3 GetSafeWeaponRotationUp(Vector3 forward, Transform node)
    {
        var up = (slot?.IdleVirtualParent ?? node).Up;
        if (up.LengthSquared() <= 1e-6f || Vector3.Cross(up, forward).LengthSquared() <= 1e-6f)
        {
            up = Vector3.UnitY;
            if (Vector3.Cross(up, forward).LengthSquared() <= 1e-6f)
            {
                up = Vector3.UnitX;
            }
        }

        return up;
    }

    private bool TryGetWeaponTargetFacingRotation(Transform? node, Vector3 up, out Quaternion facing)
    {
        facing = Quaternion.Identity;
        if (node is null)
        {
            return false;
        }

        var direction = _recordedTargetWorldPosition - node.Position;
        if (direction.LengthSquared() <= 1e-6f)
        {
            return false;
        }

        var forward = Vector3.Normalize(direction);
        // Forward has unit length here, so this test can refuse an up vector that passed against
        // the longer raw direction in CaptureStrikeWeaponRotation.
        if (up.LengthSquared() <= 1e-6f || Vector3.Cross(forward, up).LengthSquared() <= 1e-6f)
        {
            up = GetSafeWeaponRotationUp(forward, node);
        }

        facing = QuaternionX.LookRotation(forward, up);
        return true;
    }

    /// <summary>Linear strike progress divided by the slot's facing-complete share: 1 once the turn is done.</summary>
    public static float GetStrikeFacingLinearProgress(float linearProgress, float facingCompleteProgress)
    {
        // A share of zero means the turn is complete from the start, and the early return avoids
        // the division. With a share of 0.5, linear progress 0.25 gives 0.5 and the turn is done
        // halfway through the strike.
        if (facingCompleteProgress <= 1e-6f)
        {
            return 1f;
        }

        return Mathf.Clamp01(linearProgress / facingCompleteProgress);
    }

    /// <summary>
    /// Uses the tip's timing and the same two-stage curve as its position, but first rescales time
    /// by the slot's facing share, so the weapon can finish turning before the tip arrives.
    /// </summary>
    private float GetTipStrikeRotationProgress(float time)
    {
        var tip = GetTipPointIndex();
        var preserve = _points.Length > 0 && _points[tip].HasFollowThroughPoint;
        var a = GetDelayedLinearProgress(time, _activeProfile.GetStrikeDuration(tip),
            _activeProfile.GetStrikeDelay(tip));
        var f = slot is null ? Mathf.Clamp01(a) : GetStrikeFacingLinearProgress(a, slot.StrikeFacingCompleteProgress);
        var eased = preserve ? f * f : SmoothStep01(f);
        return GetTipStrikeProgress(eased, preserve);
    }

    private void ApplyStrikeWeaponRotation(float time)
    {
        if (!_hasStrikeWeaponRotation || GetWeaponRotationTransform() is not { } node)
        {
            return;
        }

        var q = GetTipStrikeRotationProgress(time);
        // Facing and local angles are blended separately and then multiplied. The angles are
        // blended as plain numbers, so a difference of 360 degrees plays as a full spin, which a
        // blend of two quaternions would lose.
        node.Rotation = QuaternionX.SlerpUnclamped(_strikeStartFacingRotation, _strikeTargetFacingRotation, q)
                        * QuaternionX.Euler(Vector3.Lerp(_strikeStartLocalEulerAngles, _strikeTargetLocalEulerAngles, q));
    }

    // ---- follow-through ----

    public bool HasActiveFollowThroughPoints() => _points.Length > 0 && _points[^1] is { IsValid: true, HasFollowThroughPoint: true };

    public bool HasActiveFollowThroughRotations() =>
        _points.Length > 0 && _points[^1] is { IsValid: true, HasFollowThroughRotation: true };

    /// <summary>
    /// Timing in the profile is enough to run the phase, even if the tip has neither a position nor
    /// a rotation to move to.
    /// </summary>
    public bool HasActiveFollowThroughTiming() =>
        _points.Length > 0 && _points[^1].IsValid && _activeProfile.HasFollowThroughTiming(GetTipPointIndex());

    public bool HasActiveFollowThrough() =>
        HasActiveFollowThroughPoints() || HasActiveFollowThroughRotations() || HasActiveFollowThroughTiming();

    /// <summary>
    /// Zero when nothing is active, which makes TickFollowThrough move on to Return on its first
    /// tick.
    /// </summary>
    public float GetActiveFollowThroughTotalDuration() =>
        HasActiveFollowThrough() ? _activeProfile.GetFollowThroughEndTime(GetTipPointIndex()) : 0f;

    /// <summary>
    /// Needs the phase start pose, so CapturePhaseStartWorldPose has to run first. The flags are
    /// only ever lowered here; lowering the tip's can make HasActiveFollowThrough false and so
    /// shorten the phase to nothing.
    /// </summary>
    public void CaptureFollowThroughWorldPose(float sourceStrikeTime)
    {
        if (slot is null)
        {
            return;
        }

        var reference = slot.GetTargetPointBaseReference();
        for (var i = 0; i < _points.Length; i++)
        {
            ref var p = ref _points[i];
            if (!p.IsValid)
            {
                continue;
            }

            if (slot.GetTentaclePoint(i) is not { } config)
            {
                p.HasFollowThroughPoint = false;
                p.HasFollowThroughRotation = false;
                continue;
            }

            if (p.HasFollowThroughPoint)
            {
                if (config.TryGetFollowThroughWorldPoint(reference, p.PhaseStartWorldPosition, out var target))
                {
                    p.FollowThroughWorldPosition = target;
                    // The flag is still set at this moment, so the sampled strike uses the same
                    // squared easing that was on screen.
                    p.FollowThroughStartVelocity =
                        GetFollowThroughStartVelocity(p, i, sourceStrikeTime, p.PhaseStartWorldPosition, target);
                }
                else
                {
                    p.HasFollowThroughPoint = false;
                }
            }

            if (p.HasFollowThroughRotation)
            {
                p.HasFollowThroughRotation = config.HasFollowThroughRotationOffset;
                if (p.HasFollowThroughRotation)
                {
                    p.FollowThroughLocalRotation = config.GetFollowThroughLocalRotation(p.PhaseStartLocalEulerAngles);
                }
            }
        }
    }

    private Vector3 GetFollowThroughStartVelocity(in RuntimePoint point, int index, float hitTime, Vector3 start,
        Vector3 target)
    {
        // A delayed point stands still before it moves, so it has to start from rest.
        if (_activeProfile.GetFollowThroughDelay(index) > 0f)
        {
            return Vector3.Zero;
        }

        var displacement = target - start;
        if (displacement.LengthSquared() <= 1e-6f)
        {
            return Vector3.Zero;
        }

        var duration = _activeProfile.GetFollowThroughDuration(index);
        // The sampling step is 8 percent of the strike, kept between 1 ms and one sixtieth of a
        // second: 0.1 s gives 0.008 s, and 0.5 s is cut from 0.04 s to about 0.0167 s.
        var h = Math.Clamp(_activeProfile.GetStrikeDuration(index) * 0.08f, 0.001f, 1f / 60f);
        // Sampling does not reach back before the point's delay, where it has not moved yet. If
        // that leaves 0.0001 s or less, the quotient would be unreliable and the minimum velocity
        // is used.
        var tb = MathF.Max(_activeProfile.GetStrikeDelay(index), hitTime - h);
        if (tb + 1e-4f >= hitTime)
        {
            return GetMinimumFollowThroughVelocity(displacement, duration);
        }

        var straighten = GetStrikeStraightenWeight();
        var velocity = (GetStrikeWorldPosition(point, index, hitTime, straighten)
                        - GetStrikeWorldPosition(point, index, tb, straighten)) / (hitTime - tb);
        return ShapeFollowThroughStartVelocity(velocity, displacement, duration);
    }

    /// <summary>
    /// GetFollowThroughStartVelocity computes its step with the same formula, so the two must
    /// change together to agree.
    /// </summary>
    public static float GetFollowThroughSampleStep(float strikeDuration) =>
        Math.Clamp(strikeDuration * 0.08f, 0.001f, 1f / 60f);

    /// <summary>
    /// Gives 1.5 times the average speed: a length of 2 over 0.5 s averages 4 and yields 6. The
    /// floor of 0.01 s keeps a zero duration from dividing by zero.
    /// </summary>
    public static Vector3 GetMinimumFollowThroughVelocity(Vector3 displacement, float duration)
    {
        var length = displacement.Length();
        return length <= 1e-4f ? Vector3.Zero : displacement / length * (1.5f * length / MathF.Max(duration, 0.01f));
    }

    /// <summary>The strike's exit velocity kept within what the follow-through can carry: along-speed between 1.5
    /// and 3 times the average, a sideways part of at most 0.35 times the top speed.</summary>
    public static Vector3 ShapeFollowThroughStartVelocity(Vector3 velocity, Vector3 displacement, float duration)
    {
        var length = displacement.Length();
        if (length <= 1e-4f)
        {
            return Vector3.Zero;
        }

        var u = displacement / length;
        var t = MathF.Max(duration, 0.01f);
        var dot = Vector3.Dot(velocity, u);
        // For length 1 over 0.5 s the average is 2, so the speed along the path is held between 3
        // and 6 and the sideways part to at most 2.1. A velocity pointing away from the target is
        // raised to the lower limit. Above 3 times the average, the curve in
        // EvaluateFollowThroughPosition would run past the target and come back.
        var along = Math.Clamp(dot, 1.5f * length / t, 3f * length / t);
        var side = velocity - (u * dot);
        var maxSide = 0.35f * 3f * length / t;
        var sideLength = side.Length();
        if (sideLength <= 1e-5f)
        {
            side = Vector3.Zero;
        }
        else if (sideLength > maxSide)
        {
            side *= maxSide / sideLength;
        }

        return side + (u * along);
    }

    /// <summary>Cubic Hermite from S with velocity V to P at rest, over a duration.</summary>
    public static Vector3 EvaluateFollowThroughPosition(Vector3 start, Vector3 target, Vector3 startVelocity,
        float duration, float progress)
    {
        // Clamping holds the point at the start before its delay and at the target afterwards.
        var x = Mathf.Clamp01(progress);
        var x2 = x * x;
        var x3 = x2 * x;
        var h00 = (2f * x3) - (3f * x2) + 1f;
        var h10 = x3 - (2f * x2) + x;
        var h01 = (3f * x2) - (2f * x3);
        // The velocity is per second while x runs from 0 to 1, hence the factor of duration, with
        // the same floor as in ShapeFollowThroughStartVelocity. From 0 to 1 in 1 s with start
        // velocity 3, x = 0.5 gives 0.125 * 3 + 0.5 = 0.875.
        return (h00 * start) + (h10 * MathF.Max(duration, 0.01f) * startVelocity) + (h01 * target);
    }

    private void ApplyFollowThroughPose()
    {
        var t = _phaseTime;
        var o = GetPhaseFollowWorldOffset();
        ApplyLockedNonTerminalPointWorldRotations();
        for (var i = 0; i < _points.Length; i++)
        {
            ref var p = ref _points[i];
            if (!p.IsValid)
            {
                continue;
            }

            var duration = _activeProfile.GetFollowThroughDuration(i);
            var delay = _activeProfile.GetFollowThroughDelay(i);
            if (p.HasFollowThroughPoint)
            {
                SetPointWorldPosition(p, EvaluateFollowThroughPosition(p.PhaseStartWorldPosition,
                    p.FollowThroughWorldPosition, p.FollowThroughStartVelocity, duration,
                    GetDelayedLinearProgress(t, duration, delay)));
            }
            else
            {
                // A point without a target of its own holds its phase start pose and moves along
                // with the follow offset, except for the idle tip, which stays where it is in the
                // world.
                SetPointWorldPosition(p, IsIdleTipPoint(i) ? p.PhaseStartWorldPosition : p.PhaseStartWorldPosition + o);
            }

            if (p.HasFollowThroughRotation)
            {
                SetPointLocalRotation(p, QuaternionX.SlerpUnclamped(p.PhaseStartLocalRotation,
                    p.FollowThroughLocalRotation, GetDelayedProgress(t, duration, delay)));
            }
        }
    }
}
