namespace Engine.Audio;

/// <summary>How a spatial source fades with distance from the listener.</summary>
public enum AudioRolloffMode
{
    /// <summary>Full volume inside the minimum distance, then minDistance / distance (held beyond the maximum).</summary>
    Logarithmic,

    /// <summary>Full volume inside the minimum distance, silent at the maximum, a straight line between.</summary>
    Linear,
}
