/*
 * Converts one tentacle point's authored charge point, strike curve and follow-through from its
 * base frame to world space. The conversions go through GetBaseLocalToWorldMatrix, which picks the
 * recorded base or a live frame. RefreshTargetBase writes that record and raises
 * hasRecordedTargetBase, after which the control node's live pose no longer affects them. The same
 * reference space must be passed when recording and when reading, or the points land elsewhere.
 */
using System.Numerics;
using Engine;

namespace MainBattle._3d.Entity.Unit;

/// <summary>
/// One controlled point of a tentacle: its control node, where it charges, the curve it strikes along and how the
/// tip swings on. Positions are in the point's base frame: the recorded base against the slot's base reference, or
/// the control node's live frame when nothing was recorded.
/// </summary>
[Serializable]
public sealed class TentaclePointConfig
{
    public Transform? targetTransform;
    public Vector3 chargeLocalPoint;
    public Vector3[]? strikeCurveLocalPoints;
    public Vector3 followThroughLocalPoint;
    public Vector3 followThroughLocalEulerAngles;
    public bool hasRecordedTargetBase;
    public Vector3 recordedTargetBaseLocalPosition;
    public Quaternion recordedTargetBaseLocalRotation = Quaternion.Identity;

    public Transform? TargetTransform => targetTransform;

    public bool HasRecordedTargetBase => hasRecordedTargetBase;

    public bool IsValid => targetTransform is not null;

    /// <summary>
    /// Tests the squared length, so offsets shorter than 0.00001 count as none.
    /// </summary>
    public bool HasFollowThroughPoint => followThroughLocalPoint.LengthSquared() >= 1e-10f;

    public bool HasFollowThroughRotationOffset => followThroughLocalEulerAngles.LengthSquared() > 1e-6f;

    public int StrikeCurvePointCount => strikeCurveLocalPoints?.Length ?? 0;

    /// <summary>Row-vector matrix: local points go through <c>Vector3.Transform(p, m)</c>.</summary>
    public Matrix4x4 GetBaseLocalToWorldMatrix(Transform? referenceSpace)
    {
        if (hasRecordedTargetBase)
        {
            // The stored quaternion is normalized first, since a non-unit one would not give a
            // pure rotation matrix.
            var local = Matrix4x4.CreateFromQuaternion(QuaternionX.NormalizeSafe(recordedTargetBaseLocalRotation));
            local.Translation = recordedTargetBaseLocalPosition;
            // With row vectors the left matrix acts first: a point passes through the recorded
            // pose and then through the reference. Swapping the factors would misplace it. Without
            // a reference the record is read as a world pose.
            return referenceSpace is null ? local : local * referenceSpace.LocalToWorldMatrix;
        }

        // Nothing is recorded, so the control node's live frame comes first, then the reference,
        // then world space.
        return GetRuntimeSpace(referenceSpace)?.LocalToWorldMatrix ?? Matrix4x4.Identity;
    }

    public Transform? GetRuntimeSpace(Transform? fallbackSpace) => targetTransform ?? fallbackSpace;

    public Vector3 GetTargetBaseWorldPosition(Transform? referenceSpace) =>
        GetBaseLocalToWorldMatrix(referenceSpace).Translation;

    public Vector3 GetBaseLocalWorldPoint(Transform? referenceSpace, Vector3 localPoint) =>
        Vector3.Transform(localPoint, GetBaseLocalToWorldMatrix(referenceSpace));

    public Vector3 GetChargeWorldPoint(Transform? referenceSpace) =>
        GetBaseLocalWorldPoint(referenceSpace, chargeLocalPoint);

    /// <summary>
    /// Allocates a new array for a non-empty curve on each call; CopyStrikeCurveWorldPoints fills a
    /// caller's buffer instead.
    /// </summary>
    public Vector3[] GetStrikeCurveWorldPoints(Transform? referenceSpace)
    {
        var count = StrikeCurvePointCount;
        if (count == 0)
        {
            return [];
        }

        var points = new Vector3[count];
        CopyStrikeCurveWorldPoints(referenceSpace, points);
        return points;
    }

    /// <summary>The strike curve through the base frame into <paramref name="destination"/>; the count written.</summary>
    public int CopyStrikeCurveWorldPoints(Transform? referenceSpace, Span<Vector3> destination)
    {
        var curve = strikeCurveLocalPoints;
        if (curve is null || curve.Length == 0)
        {
            return 0;
        }

        var frame = GetBaseLocalToWorldMatrix(referenceSpace);
        // A short destination truncates the curve, so callers have to use the returned count: 5
        // points into 3 slots returns 3.
        var count = Math.Min(curve.Length, destination.Length);
        for (var i = 0; i < count; i++)
        {
            destination[i] = Vector3.Transform(curve[i], frame);
        }

        return count;
    }

    public bool TryGetStrikeCurveEndWorldPoint(Transform? referenceSpace, out Vector3 worldPoint)
    {
        var curve = strikeCurveLocalPoints;
        if (curve is null || curve.Length == 0)
        {
            worldPoint = Vector3.Zero;
            return false;
        }

        worldPoint = GetBaseLocalWorldPoint(referenceSpace, curve[^1]);
        return true;
    }

    public bool TryGetFollowThroughWorldPoint(Transform? referenceSpace, Vector3 startWorldPoint,
        out Vector3 worldPoint)
    {
        if (!HasFollowThroughPoint)
        {
            worldPoint = startWorldPoint;
            return false;
        }

        var frame = GetBaseLocalToWorldMatrix(referenceSpace);
        // Invert fills its output with NaN when the matrix is singular, for example with a zero
        // scale axis, so identity replaces it.
        var inverse = Matrix4x4.Invert(frame, out var inv) ? inv : Matrix4x4.Identity;
        var local = Vector3.Transform(startWorldPoint, inverse);
        // The offset is added along the base frame's axes. With an unrotated base at (1, 0, 0),
        // start (1, 0, 2) and offset (0, 0, 0.5), local goes from (0, 0, 2) to (0, 0, 2.5) and the
        // result is (1, 0, 2.5).
        local = new Vector3(AddUnlessTiny(local.X, followThroughLocalPoint.X),
            AddUnlessTiny(local.Y, followThroughLocalPoint.Y), AddUnlessTiny(local.Z, followThroughLocalPoint.Z));
        worldPoint = Vector3.Transform(local, frame);
        return true;
    }

    /// <summary>
    /// Adds the angles per axis before building one quaternion, which is not the same as
    /// multiplying two rotations.
    /// </summary>
    public Quaternion GetFollowThroughLocalRotation(Vector3 hitLocalEulerAngles) =>
        HasFollowThroughRotationOffset
            ? QuaternionX.Euler(hitLocalEulerAngles + followThroughLocalEulerAngles)
            : QuaternionX.Euler(hitLocalEulerAngles);

    /// <summary>Authoring: records the control node's pose against the reference as this point's base.</summary>
    public void RefreshTargetBase(Transform? referenceSpace)
    {
        if (targetTransform is null)
        {
            return;
        }

        if (referenceSpace is not null)
        {
            recordedTargetBaseLocalPosition = referenceSpace.InverseTransformPoint(targetTransform.Position);
            // Multiplying this value on the left by the reference rotation gives the node's world
            // rotation back, which is what the rebuilt matrix relies on.
            recordedTargetBaseLocalRotation = Quaternion.Inverse(referenceSpace.Rotation) * targetTransform.Rotation;
        }
        else
        {
            recordedTargetBaseLocalPosition = targetTransform.Position;
            recordedTargetBaseLocalRotation = targetTransform.Rotation;
        }

        hasRecordedTargetBase = true;
    }

    // an offset component that is zero up to float noise adds nothing
    private static float AddUnlessTiny(float value, float offset)
    {
        var size = MathF.Abs(offset);
        return size < MathF.Max(1e-6f * size, 8f * float.Epsilon) ? value : value + offset;
    }
}
