/*
 * Yields repeatable floats and unit vectors from one mutable word of state, so pass it by ref to
 * keep the sequence moving.
 */
using System.Numerics;

namespace Engine.Particles;

/// <summary>Small per-system generator, so systems are reproducible and draw nothing from shared state.</summary>
internal struct ParticleRandom
{
    private uint _state;

    /// <summary>
    /// Zero is replaced because xorshift maps zero to itself.
    /// </summary>
    public ParticleRandom(uint seed) => _state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next01()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        // The top 24 bits over 2^24 stay below 1.
        return (x >> 8) * (1f / 16777216f);
    }

    public Vector3 OnUnitSphere()
    {
        var z = Next01() * 2f - 1f;
        var a = Next01() * MathF.Tau;
        var r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        var (sin, cos) = MathF.SinCos(a);
        return new Vector3(cos * r, sin * r, z);
    }
}
