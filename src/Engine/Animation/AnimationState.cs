namespace Engine.Animation;

/// <summary>One named clip of a <see cref="LegacyAnimation"/> and how it is playing.</summary>
public sealed class AnimationState
{
    private float _speed = 1f;
    private float _weight = 1f;

    internal AnimationState(string name, AnimationClip clip)
    {
        Name = name;
        Clip = clip;
    }

    public string Name { get; }

    public AnimationClip Clip { get; internal set; }

    /// <summary>Playing: advanced and sampled each frame.</summary>
    public bool Enabled { get; set; }

    /// <summary>Seconds since the start; keeps growing across loops.</summary>
    public float Time { get; set; }

    /// <summary>Playback rate; negative plays backwards.</summary>
    public float Speed
    {
        get => _speed;
        set => _speed = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>How strongly this state overrides what earlier states posed, 0..1.</summary>
    public float Weight
    {
        get => _weight;
        set => _weight = float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Default: the player's mode, else the clip's.</summary>
    public WrapMode WrapMode { get; set; }

    public float Length => Clip.Length;

    /// <summary><see cref="Time"/> as a fraction of <see cref="Length"/>; 0 for an empty clip.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? Time / Length : 0f;
        set => Time = float.IsFinite(value) ? value * Length : 0f;
    }

    /// <summary>Events at the current time still fire on the next step (set by a restart).</summary>
    internal bool FreshStart { get; set; }
}
