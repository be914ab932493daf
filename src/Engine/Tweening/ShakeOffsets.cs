using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Precomputed shake offsets: one key per vibration, alternating in sign per axis with some randomness, fading to
/// nothing when asked, and always ending back at the start.
/// </summary>
internal sealed class ShakeOffsets
{
    private readonly Vector3[] _keys;

    public ShakeOffsets(float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut, System.Random random)
    {
        int count = Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * Math.Max(duration, 0f)));
        float chaos = Math.Clamp(randomness, 0f, 180f) / 180f;
        _keys = new Vector3[count + 1];
        Vector3 sign = new(1f, 1f, 1f);
        for (int k = 1; k < count; k++)
        {
            float decay = fadeOut ? 1f - (k - 1f) / count : 1f;
            sign = new Vector3(Flip(sign.X, chaos, random), Flip(sign.Y, chaos, random), Flip(sign.Z, chaos, random));
            Vector3 amount = new(Amount(chaos, random), Amount(chaos, random), Amount(chaos, random));
            _keys[k] = strength * sign * amount * decay;
        }
    }

    public Vector3 Evaluate(Vector3 start, float t)
    {
        float x = Math.Clamp(t, 0f, 1f) * (_keys.Length - 1);
        int i = Math.Min((int)x, _keys.Length - 2);
        return start + Vector3.Lerp(_keys[i], _keys[i + 1], x - i);
    }

    // mostly alternate; randomness sometimes keeps the previous side
    private static float Flip(float sign, float chaos, System.Random random) => random.NextSingle() < chaos * 0.5f ? sign : -sign;

    private static float Amount(float chaos, System.Random random) => 1f - chaos * 0.5f * random.NextSingle();
}
