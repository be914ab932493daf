using Engine.Audio;

namespace Engine.Tweening;

/// <summary>Tween shortcuts on audio sources.</summary>
public static class AudioTweenExtensions
{
    /// <summary>Fades the source's volume to <paramref name="endVolume"/>; the tween targets the source.</summary>
    public static Tweener<float> DOFade(this AudioSource source, float endVolume, float duration)
    {
        ArgumentNullException.ThrowIfNull(source);
        return Tweens.To(() => source.Volume, v => source.Volume = v, Math.Clamp(endVolume, 0f, 1f), duration)
            .SetTarget(source);
    }
}
