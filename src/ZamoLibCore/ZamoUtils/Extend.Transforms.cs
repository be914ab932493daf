/*
 * Edits one axis of a transform's vectors, turns transforms towards a target, and replaces a
 * colour's alpha. SetX, SetY and SetZ pass an axis index to SetComponent, which reads the vector
 * chosen by the VectorType, changes one element and writes it back. The two lerp methods let a
 * full look-at set the goal rotation on the transform itself, then overwrite it with the blend.
 */
using System.Numerics;
using Engine;

namespace ZamoUtils;

public static partial class Extend
{
    public static void SetX(this Transform transform, float x, VectorType type) => SetComponent(transform, 0, x, type);

    public static void SetY(this Transform transform, float y, VectorType type) => SetComponent(transform, 1, y, type);

    public static void SetZ(this Transform transform, float z, VectorType type) => SetComponent(transform, 2, z, type);

    /// <summary>Turns <paramref name="trans"/> in the horizontal plane to face <paramref name="target"/>'s x and z.</summary>
    public static void LookAtXZ(this Transform trans, Vector3 target)
    {
        ArgumentNullException.ThrowIfNull(trans);
        // Aiming at a point at the transform's own height keeps the direction level, so it does
        // not tilt up or down.
        trans.LookAt(new Vector3(target.X, trans.Position.Y, target.Z), Vector3.UnitY);
    }

    /// <summary>Turns part of the way (<paramref name="lerp"/> in 0..1) from the current rotation to looking at the target.</summary>
    public static void LookAtLerp(this Transform trans, Vector3 target, float lerp)
    {
        ArgumentNullException.ThrowIfNull(trans);
        // Must be read before LookAt, which overwrites the rotation that the blend starts from.
        var old = trans.Rotation;
        trans.LookAt(target);
        // At this point trans.Rotation is the goal. A lerp of 0 restores the old rotation and 1
        // keeps the goal; values outside the range are clamped to these.
        trans.Rotation = Quaternion.Lerp(old, trans.Rotation, System.Math.Clamp(lerp, 0f, 1f));
    }

    public static void LookAtXZLerp(this Transform trans, Vector3 target, float lerp)
    {
        ArgumentNullException.ThrowIfNull(trans);
        var old = trans.Rotation;
        // Same scheme as LookAtLerp, but the goal is the level one.
        trans.LookAtXZ(target);
        trans.Rotation = Quaternion.Lerp(old, trans.Rotation, System.Math.Clamp(lerp, 0f, 1f));
    }

    public static Color Alpha(this Color color, float a) => new(color.R, color.G, color.B, a);

    private static void SetComponent(Transform transform, int axis, float value, VectorType type)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var v = type switch
        {
            VectorType.LocalPosition => transform.LocalPosition,
            VectorType.Position => transform.Position,
            VectorType.LocalAngle => transform.LocalEulerAngles,
            VectorType.Angle => transform.EulerAngles,
            VectorType.LocalScale => transform.LocalScale,
            _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
        };
        // Changes a local copy, since Vector3 is a struct; nothing reaches the transform until the
        // second switch assigns it.
        v[axis] = value;
        switch (type)
        {
            case VectorType.LocalPosition:
                transform.LocalPosition = v;
                break;
            case VectorType.Position:
                transform.Position = v;
                break;
            case VectorType.LocalAngle:
                transform.LocalEulerAngles = v;
                break;
            case VectorType.Angle:
                transform.EulerAngles = v;
                break;
            // Only LocalScale gets here, because the first switch has thrown for unknown types. A
            // new VectorType needs a case in both switches, or its value would be written to the
            // scale.
            default:
                transform.LocalScale = v;
                break;
        }
    }
}
