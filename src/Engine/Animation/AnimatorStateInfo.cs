namespace Engine.Animation;

/// <summary>A snapshot of the state a layer is in (or entering).</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(int fullPathHash, int shortNameHash, float normalizedTime, float length, float speed,
        float speedMultiplier, bool loop)
    {
        FullPathHash = fullPathHash;
        ShortNameHash = shortNameHash;
        NormalizedTime = normalizedTime;
        Length = length;
        Speed = speed;
        SpeedMultiplier = speedMultiplier;
        Loop = loop;
    }

    /// <summary>Hash of "Layer Name.State Name".</summary>
    public int FullPathHash { get; }

    public int ShortNameHash { get; }

    /// <summary>Whole part: completed loops; fraction: progress in the current one. Past 1 for a finished clip.</summary>
    public float NormalizedTime { get; }

    /// <summary>Seconds of one cycle (1 for a state without a clip).</summary>
    public float Length { get; }

    /// <summary>The state's own speed, without the multiplier parameter.</summary>
    public float Speed { get; }

    public float SpeedMultiplier { get; }

    public bool Loop { get; }

    /// <summary>Whether <paramref name="name"/> is this state's short name or its "Layer.State" path.</summary>
    public bool IsName(string name)
    {
        var hash = Animator.StringToHash(name);
        return FullPathHash != 0 && (hash == FullPathHash || hash == ShortNameHash);
    }
}
