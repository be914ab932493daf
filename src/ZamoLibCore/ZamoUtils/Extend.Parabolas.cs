using System.Numerics;

namespace ZamoUtils;

/// <remarks>Projectile formulas: angle in degrees above the horizontal, gravity 9.8, no drag.</remarks>
public static partial class Extend
{
    private const float Gravity = 9.8f;
    private const float HalfGravity = 4.9f;
    private const float TwoGravity = 19.6f;
    private const float Rad2Deg = 57.29578f;

    public static float ParabolaGetHeight(float angle, float v, float x)
    {
        var (sin, cos) = MathF.SinCos(angle * Deg2Rad);
        var horizontal = cos * v;
        return sin * v * x / horizontal + x * x / (horizontal * horizontal) * -HalfGravity;
    }

    /// <summary>Range on level ground.</summary>
    public static float ParabolaGetMaxDis(float v, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle * Deg2Rad);
        return cos * ((v + v) * v * sin) / Gravity;
    }

    /// <summary>The lower launch angle that reaches the target; NaN when it is out of reach.</summary>
    public static float ParabolaGetAngle(Vector3 start, Vector3 end, float v)
    {
        var d = Vector3.Distance(start, end);
        return MathF.Asin(d * Gravity / (v * v)) * Rad2Deg * 0.5f;
    }

    /// <summary>Horizontal distance where the projectile comes down to <paramref name="height"/>; 0 if never.</summary>
    public static float ParabolaGetDis(float v, float angle, float height)
    {
        var (sin, cos) = MathF.SinCos(angle * Deg2Rad);
        var a = sin * v;
        var discriminant = height * -TwoGravity + a * a;
        if (discriminant < 0)
        {
            return 0;
        }

        var root = MathF.Sqrt(discriminant);
        var t1 = (root - a) / -Gravity;
        var t2 = (-a - root) / -Gravity;
        return cos * (MathF.Max(t1, t2) * v);
    }
}
