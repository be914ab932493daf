/*
 * Adds direction constants, stepping, angles, projection and damping on top of the System.Numerics
 * vectors. The functions are stateless and return new vectors; SmoothDamp alone also writes back,
 * through the caller's velocity variable, which must be kept between steps. Degenerate input such
 * as a zero-length vector is caught by small thresholds before a division, so it yields a defined
 * result instead of NaN.
 */
using System.Numerics;

namespace Engine;

/// <summary>Vector helpers missing from System.Numerics, with clamped lerps and degree angles.</summary>
public static class VectorX
{
    /// <summary>
    /// Z points forward, Y up and X right.
    /// </summary>
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Back = -Vector3.UnitZ;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Down = -Vector3.UnitY;
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Left = -Vector3.UnitX;

    /// <summary>
    /// Vector3.Lerp extrapolates when t is outside 0..1, so t is clamped first.
    /// </summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathf.Clamp01(t));

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathf.Clamp01(t));

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var sq = delta.LengthSquared();
        // Equal points return early because the direction below would be 0 / 0. The sign test is
        // needed because squaring loses it: a step of -2 at distance 1 would otherwise count as
        // arrival instead of moving away.
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }

        // Unit direction times step: from the origin towards (3, 4, 0) with a step of 2 gives
        // (1.2, 1.6, 0).
        return current + delta / MathF.Sqrt(sq) * maxDistanceDelta;
    }

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        var delta = target - current;
        var sq = delta.LengthSquared();
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta))
        {
            return target;
        }

        return current + delta / MathF.Sqrt(sq) * maxDistanceDelta;
    }

    /// <summary>Unit vector, or zero for vectors too short to normalise.</summary>
    public static Vector3 NormalizedSafe(this Vector3 v)
    {
        var len = v.Length();
        // The threshold is above zero because the direction of a tiny vector is mostly rounding
        // noise.
        return len > 1e-5f ? v / len : Vector3.Zero;
    }

    public static Vector2 NormalizedSafe(this Vector2 v)
    {
        var len = v.Length();
        return len > 1e-5f ? v / len : Vector2.Zero;
    }

    /// <summary>Unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        // Rounding can push the cosine of parallel vectors just past 1, where Acos returns NaN,
        // hence the clamp. (1, 0, 0) and (1, 1, 0) give 0.707, which is 45 degrees.
        var dot = Mathf.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Angle from → to in degrees, signed by the turn about axis.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        // Only the side of axis matters, not its length. X to Y about +Z is +90, about -Z it is
        // -90. A zero sign, as for parallel or opposite directions, keeps the angle positive.
        var sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return sign < 0f ? -angle : angle;
    }

    public static float Angle(Vector2 from, Vector2 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        return MathF.Acos(Mathf.Clamp(Vector2.Dot(from, to) / denominator, -1f, 1f)) * Mathf.Rad2Deg;
    }

    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
    {
        var sq = planeNormal.LengthSquared();
        // Dividing by the squared length lets planeNormal have any length: (3, 4, 0) with normal
        // (0, 2, 0) removes 8 / 4 = 2 normals and leaves (3, 0, 0).
        return sq < 1e-15f ? vector : vector - planeNormal * (Vector3.Dot(vector, planeNormal) / sq);
    }

    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        var sq = onNormal.LengthSquared();
        // The counterpart of ProjectOnPlane: the two results add up to the vector, including for a
        // near-zero normal, where this part is zero and the other is the whole vector.
        return sq < 1e-15f ? Vector3.Zero : onNormal * (Vector3.Dot(vector, onNormal) / sq);
    }

    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        var sq = vector.LengthSquared();
        // Comparing squares avoids a square root for vectors already short enough, and a zero
        // vector never reaches the division when maxLength is 0.
        return sq > maxLength * maxLength ? vector / MathF.Sqrt(sq) * maxLength : vector;
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <summary>Critically damped spring towards target, per axis.</summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime,
        float maxSpeed, float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return current;
        }

        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        var change = current - target;
        var originalTo = target;
        var maxChange = maxSpeed * smoothTime;
        var sq = change.LengthSquared();
        // Limits the length of the gap rather than each axis, so the direction is kept. With an
        // infinite maxSpeed the comparison is false and nothing is limited.
        if (sq > maxChange * maxChange)
        {
            change = change / MathF.Sqrt(sq) * maxChange;
        }

        target = current - change;
        var temp = (currentVelocity + omega * change) * deltaTime;
        currentVelocity = (currentVelocity - omega * temp) * exp;
        var output = target + (change + temp) * exp;
        // A positive dot product means the output lies beyond the real target as seen from
        // current, so it is snapped there and the velocity becomes zero.
        if (Vector3.Dot(originalTo - current, output - originalTo) > 0f)
        {
            output = originalTo;
            currentVelocity = (output - originalTo) / deltaTime;
        }

        return output;
    }

    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime,
        float maxSpeed = float.PositiveInfinity) =>
        SmoothDamp(current, target, ref currentVelocity, smoothTime, maxSpeed, Time.DeltaTime);

    /// <summary>
    /// Changes a copy, so the result must be assigned: v = v.WithX(1f).
    /// </summary>
    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);
}
