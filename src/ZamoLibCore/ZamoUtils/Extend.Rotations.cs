using System.Numerics;
using Engine;

namespace ZamoUtils;

public static partial class Extend
{
    private const float Deg2Rad = 0.017453292f;

    /// <summary>The Hamilton product q ⊗ rotation: rotate by <paramref name="rotation"/>, then by q.</summary>
    public static Quaternion AddRotation(this Quaternion q, Quaternion rotation) => Hamilton(q, rotation);

    /// <summary>q ⊗ the rotation of these Euler angles in degrees.</summary>
    public static Quaternion AddRotation(this Quaternion q, Vector3 angle) => Hamilton(q, FromEulerDegrees(angle));

    public static Quaternion SubtractRotation(this Quaternion q, Quaternion rotation) =>
        Hamilton(q, Quaternion.Inverse(rotation));

    public static Quaternion SubtractRotation(this Quaternion q, Vector3 angle) =>
        Hamilton(q, Quaternion.Inverse(FromEulerDegrees(angle)));

    private static Quaternion Hamilton(Quaternion q, Quaternion r) => new(
        q.W * r.X + q.X * r.W + q.Y * r.Z - q.Z * r.Y,
        q.W * r.Y + q.Y * r.W + q.Z * r.X - q.X * r.Z,
        q.W * r.Z + q.Z * r.W + q.X * r.Y - q.Y * r.X,
        q.W * r.W - q.X * r.X - q.Y * r.Y - q.Z * r.Z);

    // the engine's convention: Z, then X, then Y
    private static Quaternion FromEulerDegrees(Vector3 angle) => QuaternionX.Euler(angle);
}
