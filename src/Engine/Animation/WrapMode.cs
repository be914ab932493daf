namespace Engine.Animation;

/// <summary>What a clip does past its end.</summary>
public enum WrapMode
{
    /// <summary>Use the clip's own mode (for a clip: play once).</summary>
    Default = 0,

    /// <summary>Stop at the end.</summary>
    Once = 1,

    Loop = 2,

    PingPong = 4,

    /// <summary>Hold the last pose and keep playing.</summary>
    ClampForever = 8,
}
