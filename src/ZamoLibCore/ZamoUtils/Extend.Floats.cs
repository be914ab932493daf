/*
 * Compares floats and vectors within a shared tolerance, and converts between two- and
 * three-component vectors. The vectors are value types, so the With and Add helpers return changed
 * copies and leave the caller's vector alone.
 */
using System.Numerics;

namespace ZamoUtils;

public static partial class Extend
{
    /// <summary>The tolerance of every float comparison in the game.</summary>
    public const float FloatEqualAccuracy = 0.001f;

    /// <summary>
    /// The bound is exclusive and NaN equals nothing. The relation is not transitive: 0 matches
    /// 0.0008 and 0.0008 matches 0.0016, yet 0 does not match 0.0016, so it cannot back a hash key.
    /// </summary>
    public static bool FloatEquals(this float a, float b) => MathF.Abs(a - b) < FloatEqualAccuracy;

    // the float tolerance widened, as 64-bit values are compared against the same constant
    public static bool DoubleEquals(this double a, double b) => Math.Abs(a - b) < (double)FloatEqualAccuracy;

    /// <summary>
    /// Each axis has its own tolerance, so the distance between two matching vectors may exceed it.
    /// </summary>
    public static bool VectorEquals(this Vector3 a, Vector3 b) =>
        a.X.FloatEquals(b.X) && a.Y.FloatEquals(b.Y) && a.Z.FloatEquals(b.Z);

    public static bool IsLegal(this Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static Vector3 WithX(this Vector3 v, float x) => v with { X = x };

    public static Vector3 WithY(this Vector3 v, float y) => v with { Y = y };

    public static Vector3 WithZ(this Vector3 v, float z) => v with { Z = z };

    public static Vector2 WithX(this Vector2 v, float x) => v with { X = x };

    public static Vector2 WithY(this Vector2 v, float y) => v with { Y = y };

    public static Vector2 XY(this Vector3 vec) => new(vec.X, vec.Y);

    public static Vector2 XZ(this Vector3 vec) => new(vec.X, vec.Z);

    public static Vector2 YZ(this Vector3 vec) => new(vec.Y, vec.Z);

    public static Vector3 AddX(this Vector2 vec, float value) => new(value, vec.X, vec.Y);

    /// <summary>
    /// Undoes XZ: (3, 5) with value 2 becomes (3, 2, 5).
    /// </summary>
    public static Vector3 AddY(this Vector2 vec, float value) => new(vec.X, value, vec.Y);

    public static Vector3 AddZ(this Vector2 vec, float value) => new(vec.X, vec.Y, value);

    /// <summary>
    /// Height is ignored: (0, 9, 0) and (3, 0, 4) are 5 apart.
    /// </summary>
    public static float DistanceXZ(this Vector3 pos, Vector3 target)
    {
        float dx = pos.X - target.X, dz = pos.Z - target.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public static float DistanceXY(this Vector3 pos, Vector3 target)
    {
        float dx = pos.X - target.X, dy = pos.Y - target.Y;
        return MathF.Sqrt(dx * dx + dy * dy);
    }
}
