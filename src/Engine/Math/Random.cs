using System.Numerics;

namespace Engine;

/// <summary>Uniform random numbers for game code on the main thread; seed it with <see cref="InitState"/> in tests.</summary>
public static class Random
{
    private static System.Random s_random = new();

    public static void InitState(int seed) => s_random = new System.Random(seed);

    /// <summary>0..1, both ends included.</summary>
    public static float Value => (float)(s_random.Next(0, 16777217) / 16777216.0);

    /// <summary>min..max, both ends included; order of the bounds does not matter.</summary>
    public static float Range(float minInclusive, float maxInclusive) =>
        minInclusive + (maxInclusive - minInclusive) * Value;

    /// <summary>min..max-1; min when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : s_random.Next(minInclusive, maxExclusive);

    public static Vector2 InsideUnitCircle
    {
        get
        {
            var angle = Value * MathF.PI * 2f;
            var radius = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    public static Vector3 OnUnitSphere
    {
        get
        {
            var z = Range(-1f, 1f);
            var angle = Value * MathF.PI * 2f;
            var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    public static Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    public static Quaternion Rotation => QuaternionX.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}
