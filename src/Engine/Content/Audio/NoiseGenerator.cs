namespace Engine.Content;

/// <summary>White noise from a seeded xorshift: the same seed gives the same samples on every machine.</summary>
public struct NoiseGenerator
{
    private uint _state;

    public NoiseGenerator(uint seed)
    {
        _state = seed == 0 ? 0x9E3779B9u : seed;
    }

    /// <summary>The next sample in [-1, 1).</summary>
    public float Next()
    {
        if (_state == 0)
        {
            _state = 0x9E3779B9u;
        }

        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 8388608f) - 1f;
    }
}
