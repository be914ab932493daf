/*
 * Holds the pose data of one weapon mount and turns it into world positions and rotations on
 * request; it has no update loop, so callers drive it. Point queries go through GetTentaclePoint
 * to a TentaclePointConfig, measured in the space GetTargetPointBaseReference returns, which is
 * also the space the bases are recorded in. Equipping hangs the weapon under the rotation
 * transform with its idle rotation, and returning it puts it back under the slot.
 * SetAttackSuppressed and the tentacle root lookup share one list of behaviours, configured by
 * hand or found among the parents.
 */
using System.Numerics;
using Engine;

namespace MainBattle._3d.Entity.Unit;

/// <summary>
/// One weapon mount of the hero: the hand or one of the four tentacles. It holds the weapon's object and mount node
/// and the authored pose data the tentacle weapon controller animates from (rest, charge and attack rotations, aim
/// offset, idle wiggle and movement lag of the tip, one <see cref="TentaclePointConfig"/> per controlled point). It
/// answers geometric queries and switches the tentacle's idle animation off while its weapon attacks.
/// </summary>
public sealed class MainBattleHeroWeaponSlot : ScriptBehaviour
{
    public const int MinimumTentaclePointCount = 1;
    /// <summary>
    /// Compared with the runtime type's simple name when the idle behaviours are searched, so it
    /// has to equal that class's name exactly; a renamed class would no longer be found.
    /// </summary>
    public const string IdleWiggleTypeName = "TentacleIdleWiggle";

    public MainBattleHeroWeaponSlotType slotType = MainBattleHeroWeaponSlotType.Tentacle;
    public int tentacleIndex = 1;
    public Transform? idleVirtualParent;
    public GameObject? weapon;
    public int weaponId;
    public Transform? weaponRotationTransform;
    public Vector3 idleLocalEulerAngles;
    public Vector3 chargeLocalEulerAngles;
    public Vector3 attackLocalEulerAngles;
    public float strikeFacingCompleteProgress = 1f;
    public Vector3 strikeHitTargetLocalOffset;
    public Vector3 idleTipWiggleAmplitude = new(0.035f, 0.04f, 0.025f);
    public float idleTipWiggleFrequency = 1.35f;
    public Vector3 idleTipMoveLagAmplitude = new(0.12f, 0f, 0.12f);
    public float idleTipMoveLagFollowSpeed = 8f;
    public float idleTipMoveLagReturnSpeed = 10f;
    public float idleTipRotationLagSpeedScale = 0.5f;
    public float idleTipRotationAngleLagSpeedScale = 0.5f;
    public TentaclePointConfig?[]? tentaclePoints;
    public Behaviour?[]? attackSuppressedBehaviours;

    /// <summary>
    /// Result of the parent search, kept after the first one even when it is empty, so behaviours
    /// added later are not picked up.
    /// </summary>
    private Behaviour?[]? _autoAttackSuppressedBehaviours;
    private bool[]? _attackSuppressedOriginalStates;
    private bool _isAttackSuppressed;

    public MainBattleHeroWeaponSlotType SlotType => slotType;

    /// <summary>
    /// Hand is 0 and tentacles are 1 to 4; a stored tentacle value outside that range is pulled in,
    /// so 0 reads as 1 and 7 as 4.
    /// </summary>
    public int TentacleIndex => slotType == MainBattleHeroWeaponSlotType.Hand ? 0 : Math.Clamp(tentacleIndex, 1, 4);

    /// <summary>
    /// Hand is 1, so tentacles follow at 2 to 5; tentacle 3 gives 4.
    /// </summary>
    public int WeaponIndex => slotType == MainBattleHeroWeaponSlotType.Hand ? 1 : TentacleIndex + 1;

    public Transform? IdleVirtualParent => idleVirtualParent;

    public GameObject? Weapon => weapon;

    public int WeaponId => weaponId;

    public Transform? WeaponRotationTransform => weaponRotationTransform;

    public Vector3 IdleLocalEulerAngles => idleLocalEulerAngles;

    public Vector3 ChargeLocalEulerAngles => chargeLocalEulerAngles;

    public Vector3 AttackLocalEulerAngles => attackLocalEulerAngles;

    /// <summary>
    /// Compares the squared length, so angles whose vector is no longer than 0.001 count as no
    /// offset.
    /// </summary>
    public bool HasIdleRotationOffset => idleLocalEulerAngles.LengthSquared() > 1e-6f;

    public bool HasChargeRotation => chargeLocalEulerAngles.LengthSquared() > 1e-6f;

    public bool HasAttackRotationOffset => attackLocalEulerAngles.LengthSquared() > 1e-6f;

    public bool HasStrikeHitTargetOffset => strikeHitTargetLocalOffset.LengthSquared() > 1e-6f;

    public float StrikeFacingCompleteProgress => Mathf.Clamp01(strikeFacingCompleteProgress);

    public float IdleTipMoveLagFollowSpeed => MathF.Max(0f, idleTipMoveLagFollowSpeed);

    public float IdleTipMoveLagReturnSpeed => MathF.Max(0f, idleTipMoveLagReturnSpeed);

    public float IdleTipRotationDisplacementLagSpeedScale => MathF.Max(0f, idleTipRotationLagSpeedScale);

    public float IdleTipRotationAngleLagSpeedScale => MathF.Max(0f, idleTipRotationAngleLagSpeedScale);

    public bool IsAttackSuppressed => _isAttackSuppressed;

    public int TentaclePointCount => tentaclePoints?.Length ?? 0;

    /// <summary>Leading points that are present and valid; everything after the first gap is ignored.</summary>
    public int ContiguousTentaclePointCount
    {
        get
        {
            var points = tentaclePoints;
            if (points is null)
            {
                return 0;
            }

            // Stops at the first null or invalid entry: with valid, valid, null, valid the count
            // is 2, and the last entry is left out although GetTentaclePoint(3) still returns it.
            var count = 0;
            while (count < points.Length && points[count] is { IsValid: true })
            {
                count++;
            }

            return count;
        }
    }

    public int UsableTentaclePointCount => ContiguousTentaclePointCount;

    public bool HasCompleteTentaclePoints => ContiguousTentaclePointCount > 0;

    public TentaclePointConfig? GetTentaclePoint(int index) =>
        tentaclePoints is { } points && index >= 0 && index < points.Length ? points[index] : null;

    /// <summary>
    /// The tip is the last point before the first gap, not the last array element. With a count of
    /// 2 only index 1 is the tip, and with a count of 0 no index is.
    /// </summary>
    public bool IsTerminalTentaclePoint(int index)
    {
        var count = ContiguousTentaclePointCount;
        return count > 0 && index == count - 1;
    }

    public Transform GetTargetPointBaseReference() => idleVirtualParent ?? Transform;

    /// <summary>The tip strikes the target itself; other points end on their curve's end, or their charge point.</summary>
    public Vector3 GetTentaclePointStrikeEndWorldPoint(int index, Vector3 targetWorldPosition)
    {
        if (IsTerminalTentaclePoint(index))
        {
            return targetWorldPosition;
        }

        if (GetTentaclePoint(index) is { IsValid: true } point)
        {
            var reference = GetTargetPointBaseReference();
            return point.TryGetStrikeCurveEndWorldPoint(reference, out var end)
                ? end
                : point.GetChargeWorldPoint(reference);
        }

        // Reached for an index outside the array, an empty entry or a point without a control
        // node.
        return targetWorldPosition;
    }

    /// <summary>The target moved by the aim offset, in a frame that looks from the mount to the target.</summary>
    public Vector3 GetStrikeHitTargetWorldPosition(Vector3 targetWorldPosition)
    {
        if (!HasStrikeHitTargetOffset)
        {
            return targetWorldPosition;
        }

        var origin = (weaponRotationTransform ?? Transform).Position;
        var forward = targetWorldPosition - origin;
        if (forward.LengthSquared() <= 1e-6f)
        {
            // Target and mount practically coincide, so their difference has no usable direction
            // and normalizing it could give NaN; the mount's own forward is used instead.
            forward = GetStrikeHitTargetFallbackForward();
            if (forward.LengthSquared() <= 1e-6f)
            {
                return targetWorldPosition;
            }
        }

        forward = Vector3.Normalize(forward);
        // Only a rotation is applied, so the offset is in world units whatever the mount's scale.
        // With the mount at the origin, target (0, 0, 5) and offset (0, 1, 0), up is Y and the
        // result is (0, 1, 5).
        var frame = QuaternionX.LookRotation(forward, GetStrikeHitTargetFrameUp(forward));
        return targetWorldPosition + Vector3.Transform(strikeHitTargetLocalOffset, frame);
    }

    public Vector3 GetStrikeHitTargetFallbackForward() => (weaponRotationTransform ?? Transform).Forward;

    /// <summary>
    /// The up axis must not be parallel to forward, or the look rotation is undefined. Forward (0,
    /// 1, 0) gives a zero cross product with Y and switches to X; forward (0, 0, 1) keeps Y.
    /// </summary>
    public static Vector3 GetStrikeHitTargetFrameUp(Vector3 forward) =>
        Vector3.Cross(forward, Vector3.UnitY).LengthSquared() <= 1e-6f ? Vector3.UnitX : Vector3.UnitY;

    /// <summary>The tip's idle sway at a time in seconds: two sines per axis, out of step with each other.</summary>
    public Vector3 GetIdleTipWiggleLocalOffset(float time)
    {
        var a = idleTipWiggleAmplitude;
        // The frequency scales time before the sines, and its floor of 0.01 keeps the tip moving
        // slowly even for zero or negative settings.
        var p = time * MathF.Max(idleTipWiggleFrequency, 0.01f);
        // The two weights on each axis add up to 1, so the sway stays within the amplitude. The
        // phase constants make it start away from rest: at time 0 the default X is 0.035 * (0.7 *
        // sin 0.4 + 0.3 * sin 1.8), about 0.02.
        return new Vector3(
            a.X * ((0.7f * MathF.Sin(0.4f + (1.11f * p))) + (0.3f * MathF.Sin(1.8f + (2.17f * p)))),
            a.Y * ((0.72f * MathF.Cos(1.1f + (0.87f * p))) + (0.28f * MathF.Sin(2.6f + (1.69f * p)))),
            a.Z * ((0.68f * MathF.Sin(2.2f + (1.33f * p))) + (0.32f * MathF.Cos(0.7f + (2.03f * p)))));
    }

    /// <summary>The tip trails opposite to the hero's movement, in proportion to the joystick deflection.</summary>
    public Vector3 GetIdleTipMoveLagLocalOffset(Vector3 moveWorldDirection)
    {
        var m = MathF.Min(MathF.Sqrt((moveWorldDirection.X * moveWorldDirection.X)
                                     + (moveWorldDirection.Z * moveWorldDirection.Z)), 1f);
        if (m <= 1e-4f || idleTipMoveLagAmplitude.LengthSquared() <= 1e-6f)
        {
            return Vector3.Zero;
        }

        var d = new Vector3(moveWorldDirection.X / m, 0f, moveWorldDirection.Z / m);
        d = GetTargetPointBaseReference().InverseTransformDirection(d);
        // Normalized again because input longer than 1 was divided by the capped length, not by
        // its own.
        d = Vector3.Normalize(d);
        // Scaled per axis. With an unrotated reference, movement (0, 0, 0.5) gives m = 0.5 and d =
        // (0, 0, 1), so the default amplitude of 0.12 yields (0, 0, -0.06).
        return -d * m * idleTipMoveLagAmplitude;
    }

    public bool TryGetRecordedTentaclePointBaseWorldPosition(int index, out Vector3 worldPosition) =>
        TryGetRecordedTentaclePointBaseWorldPosition(index, Vector3.Zero, out worldPosition);

    /// <summary>
    /// Needs a recorded base; an unrecorded point gives false instead of a position measured from
    /// its live control node.
    /// </summary>
    public bool TryGetRecordedTentaclePointBaseWorldPosition(int index, Vector3 baseLocalOffset,
        out Vector3 worldPosition)
    {
        if (GetTentaclePoint(index) is { HasRecordedTargetBase: true } point)
        {
            worldPosition = point.GetBaseLocalWorldPoint(GetTargetPointBaseReference(), baseLocalOffset);
            return true;
        }

        worldPosition = Vector3.Zero;
        return false;
    }

    public bool TryGetIdleTipWiggleWorldPosition(int index, float time, out Vector3 worldPosition) =>
        TryGetIdleTipWiggleWorldPosition(index, time, Vector3.Zero, out worldPosition);

    public bool TryGetIdleTipWiggleWorldPosition(int index, float time, Vector3 baseLocalOffset,
        out Vector3 worldPosition)
    {
        if (GetTentaclePoint(index) is { HasRecordedTargetBase: true } point)
        {
            // The sway is added in the point's base frame before the conversion to world space, so
            // it turns with the slot's reference.
            worldPosition = point.GetBaseLocalWorldPoint(GetTargetPointBaseReference(),
                baseLocalOffset + GetIdleTipWiggleLocalOffset(time));
            return true;
        }

        worldPosition = Vector3.Zero;
        return false;
    }

    /// <summary>
    /// Takes the object of the first suppressed behaviour as the root, so the order of a configured
    /// list matters. An empty list or an empty first entry gives null, and the position query then
    /// uses the slot itself.
    /// </summary>
    public Transform? GetTentacleRoot()
    {
        var behaviours = GetAttackSuppressedBehaviours();
        return behaviours.Length > 0 && behaviours[0] is { } first ? first.Transform : null;
    }

    public Vector3 GetTentacleRootWorldPosition() => (GetTentacleRoot() ?? Transform).Position;

    public Transform? GetWeaponRotationReference(Transform? fallbackSpace) => idleVirtualParent ?? fallbackSpace;

    public Quaternion GetIdleWorldRotation(Transform? fallbackSpace) =>
        GetWeaponRotationReference(fallbackSpace)?.Rotation ?? Quaternion.Identity;

    /// <summary>
    /// The charge angles are multiplied on the right, so they turn the weapon within the idle
    /// frame; swapping the factors would turn it about world axes.
    /// </summary>
    public Quaternion GetChargeWorldRotation(Transform? fallbackSpace) =>
        GetIdleWorldRotation(fallbackSpace) * QuaternionX.Euler(chargeLocalEulerAngles);

    public Quaternion GetAttackWorldRotation(Quaternion targetFacingRotation) =>
        HasAttackRotationOffset ? targetFacingRotation * QuaternionX.Euler(attackLocalEulerAngles) : targetFacingRotation;

    public bool MatchesTentacleWeapon(int targetTentacleIndex, int targetWeaponId) =>
        slotType == MainBattleHeroWeaponSlotType.Tentacle && TentacleIndex == targetTentacleIndex
                                                         && weaponId == targetWeaponId;

    public bool CanAttachWeaponToRotationTransform() => weapon is not null && weaponRotationTransform is not null;

    /// <summary>
    /// Both parts are checked before anything moves, so a failure leaves the weapon where it was
    /// and logs which part is missing.
    /// </summary>
    public bool TryAttachWeaponToRotationTransform()
    {
        if (weapon is null)
        {
            Debug.LogWarning(nameof(MainBattleHeroWeaponSlot) + " on " + GameObject.Name + " cannot equip weapon "
                             + weaponId + ", weapon entity is missing.", this);
            return false;
        }

        if (weaponRotationTransform is null)
        {
            Debug.LogWarning(nameof(MainBattleHeroWeaponSlot) + " on " + GameObject.Name + " cannot equip weapon "
                             + weaponId + ", weapon rotation transform is missing.", this);
            return false;
        }

        MoveWeaponTo(weaponRotationTransform);
        return true;
    }

    public void MoveWeaponTo(Transform parent)
    {
        if (weapon is null)
        {
            return;
        }

        var t = weapon.Transform;
        t.SetParent(parent, false);
        t.SetLocalPositionAndRotation(Vector3.Zero, GetWeaponLocalRotation(parent));
        t.LocalScale = Vector3.One;
    }

    /// <summary>
    /// The idle angles apply only under the rotation transform; under another parent the weapon
    /// sits unrotated.
    /// </summary>
    public Quaternion GetWeaponLocalRotation(Transform? parent) =>
        parent is not null && parent == weaponRotationTransform && HasIdleRotationOffset
            ? QuaternionX.Euler(idleLocalEulerAngles)
            : Quaternion.Identity;

    public void ReturnWeaponToSlotRoot()
    {
        if (weapon is not null)
        {
            MoveWeaponTo(Transform);
        }
    }

    /// <summary>Authoring: records every present point's current pose as its base.</summary>
    public void RefreshTentaclePointTargetBases()
    {
        if (tentaclePoints is null)
        {
            return;
        }

        var reference = GetTargetPointBaseReference();
        foreach (var point in tentaclePoints)
        {
            // The reference has to be the one used for reading. A point without a control node
            // keeps its earlier record.
            point?.RefreshTargetBase(reference);
        }
    }

    /// <summary>Switches the tentacle's idle animation off for an attack and back to how it was afterwards.</summary>
    public void SetAttackSuppressed(bool suppress)
    {
        // A repeated call must stop here: suppressing twice would otherwise record the already
        // disabled state, and the release would leave the animation off.
        if (suppress == _isAttackSuppressed)
        {
            return;
        }

        var behaviours = GetAttackSuppressedBehaviours();
        if (behaviours.Length > 0)
        {
            if (suppress)
            {
                if (_attackSuppressedOriginalStates is null
                    || _attackSuppressedOriginalStates.Length != behaviours.Length)
                {
                    _attackSuppressedOriginalStates = new bool[behaviours.Length];
                }

                // Missing or destroyed entries are skipped without shifting the others, so the
                // states stay matched to the list by index.
                for (var i = 0; i < behaviours.Length; i++)
                {
                    if (IsPresent(behaviours[i]) is { } behaviour)
                    {
                        _attackSuppressedOriginalStates[i] = behaviour.Enabled;
                        behaviour.Enabled = false;
                    }
                }
            }
            else if (_attackSuppressedOriginalStates is { } states)
            {
                for (var i = 0; i < behaviours.Length && i < states.Length; i++)
                {
                    if (IsPresent(behaviours[i]) is { } behaviour)
                    {
                        // Writes the recorded value rather than true, so a behaviour that was off
                        // before the attack stays off.
                        behaviour.Enabled = states[i];
                    }
                }
            }
        }

        _isAttackSuppressed = suppress;
    }

    public Behaviour?[] GetAttackSuppressedBehaviours()
    {
        // A configured list wins as soon as one of its entries is alive, and is returned whole,
        // empty entries included; callers have to test each entry.
        if (HasConfiguredAttackSuppressedBehaviours())
        {
            return attackSuppressedBehaviours!;
        }

        if (_autoAttackSuppressedBehaviours is null)
        {
            var found = new List<Behaviour>();
            foreach (var behaviour in GetComponentsInParent<Behaviour>(true))
            {
                if (behaviour.GetType().Name == IdleWiggleTypeName)
                {
                    found.Add(behaviour);
                }
            }

            _autoAttackSuppressedBehaviours = [.. found];
        }

        return _autoAttackSuppressedBehaviours;
    }

    public bool HasConfiguredAttackSuppressedBehaviours()
    {
        if (attackSuppressedBehaviours is null)
        {
            return false;
        }

        foreach (var behaviour in attackSuppressedBehaviours)
        {
            if (IsPresent(behaviour) is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A destroyed engine object can still be referenced by a non-null variable, so both conditions
    /// are tested.
    /// </summary>
    private static Behaviour? IsPresent(Behaviour? behaviour) => behaviour is { IsDestroyed: false } ? behaviour : null;
}
