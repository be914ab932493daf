using System.Numerics;
using Engine;

// Small routines every stage of the rebuild shares.
public sealed partial class SpiralRootTentacle
{
    private Transform RootNode => startPoint is { IsDestroyed: false } r ? r : Transform;

    /// <summary>Unit vector, or zero for a length of 0.00001 or less.</summary>
    internal static Vector3 Normalized(Vector3 v)
    {
        var len = v.Length();
        return len > 0.00001f ? v / len : Vector3.Zero;
    }

    internal static Vector3 SafeDirection(Vector3 v, Vector3 fallback) =>
        v.LengthSquared() > 0.0001f ? Normalized(v) : fallback;

    internal static float SmoothStep(float a, float b, float x)
    {
        if (MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 8f * float.Epsilon))
        {
            return x >= b ? 1f : 0f;
        }

        var t = Mathf.Clamp01((x - a) / (b - a));
        return t * t * (3f - 2f * t);
    }

    internal static Vector3 Bezier(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var u = 1f - t;
        return u * u * u * p0 + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * p3;
    }

    internal static Vector3 BezierTangent(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var u = 1f - t;
        return 3f * u * u * (p1 - p0) + 6f * u * t * (p2 - p1) + 3f * t * t * (p3 - p2);
    }

    /// <summary>v without its part along n (whole when n is too short to define a direction).</summary>
    internal static Vector3 RemoveAlong(Vector3 v, Vector3 n)
    {
        var nn = n.LengthSquared();
        return nn < float.Epsilon ? v : v - n * (Vector3.Dot(v, n) / nn);
    }

    /// <summary>Rotates direction a towards b by the share t of the angle between them; lengths blend linearly.</summary>
    internal static Vector3 Slerp(Vector3 a, Vector3 b, float t)
    {
        t = Mathf.Clamp01(t);
        var la = a.Length();
        var lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f)
        {
            return Vector3.Lerp(a, b, t);
        }

        var ua = a / la;
        var ub = b / lb;
        var length = la + (lb - la) * t;
        var dot = Math.Clamp(Vector3.Dot(ua, ub), -1f, 1f);
        if (dot > 0.9995f)
        {
            return Normalized(Vector3.Lerp(ua, ub, t)) * length;
        }

        Vector3 ortho;
        if (dot < -0.9995f)
        {
            // opposite: any perpendicular turns the same way
            ortho = Vector3.Cross(ua, MathF.Abs(ua.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            ortho = Vector3.Normalize(ortho);
        }
        else
        {
            ortho = Vector3.Normalize(ub - ua * dot);
        }

        var angle = MathF.Acos(dot) * t;
        return (ua * MathF.Cos(angle) + ortho * MathF.Sin(angle)) * length;
    }

    internal static float SignedNoise(float x, float y) => (Mathf.PerlinNoise(x, y) - 0.5f) * 2f;

    private static float Noise(float x, float y) => Mathf.PerlinNoise(x, y);

    /// <summary>
    /// Parallel transport: the previous normal with its part along the tangent removed, or a fresh frame when that
    /// collapses. The previous normal becomes the new one.
    /// </summary>
    private void BuildFrame(Vector3 tangent, ref Vector3 previousNormal, out Vector3 normal, out Vector3 binormal)
    {
        var t = SafeDirection(tangent, _nodeForward);
        if (previousNormal.LengthSquared() > 0.0001f)
        {
            var n = previousNormal - t * Vector3.Dot(t, previousNormal);
            if (n.LengthSquared() >= 0.0001f)
            {
                normal = Vector3.Normalize(n);
                binormal = Vector3.Cross(t, normal);
                previousNormal = normal;
                return;
            }
        }

        BuildFrame(tangent, out normal, out binormal);
        previousNormal = normal;
    }

    /// <summary>A fresh frame: the root's up, else this node's right, else world right, kept off the tangent.</summary>
    private void BuildFrame(Vector3 tangent, out Vector3 normal, out Vector3 binormal)
    {
        var t = SafeDirection(tangent, _nodeForward);
        var n = _rootUp;
        n -= t * Vector3.Dot(n, t);
        if (n.LengthSquared() < 0.0001f)
        {
            n = _nodeRight;
            n -= t * Vector3.Dot(n, t);
        }

        if (n.LengthSquared() < 0.0001f)
        {
            n = Vector3.UnitX - t * t.X;
        }

        normal = n.LengthSquared() > 0.0001f ? Vector3.Normalize(n) : Vector3.UnitY;
        binormal = Vector3.Cross(t, normal);
    }
}
