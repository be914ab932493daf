using System.Collections;
using Engine;
using Engine.Audio;

namespace ZamoUtils;

public static partial class Extend
{
    /// <summary>
    /// A routine for the caller's component: ramps the volume linearly from its value at the first step down to 0
    /// over <paramref name="duration"/> seconds of real time, then calls <paramref name="onFadedOut"/>. The source
    /// keeps playing at volume 0; stopping it is the callback's business.
    /// </summary>
    public static IEnumerator FadeOut(this AudioSource source, float duration, Action<AudioSource>? onFadedOut = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        return FadeOutSteps(source, duration, onFadedOut);
    }

    /// <summary>
    /// A routine for the caller's component: ramps the volume linearly from its value at the first step up to
    /// <paramref name="targetVolume"/> over <paramref name="duration"/> seconds of real time, then sets it exactly and
    /// calls <paramref name="onFadedIn"/>. A source already at or above the target is set to it at once.
    /// </summary>
    public static IEnumerator FadeIn(this AudioSource source, float duration, float targetVolume,
        Action<AudioSource>? onFadedIn = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        return FadeInSteps(source, duration, targetVolume, onFadedIn);
    }

    private static IEnumerator FadeOutSteps(AudioSource source, float duration, Action<AudioSource>? onFadedOut)
    {
        float startVolume = source.Volume;
        float timer = 0f;
        while (source.Volume > 0f)
        {
            timer += Time.UnscaledDeltaTime;
            source.Volume = startVolume + (0f - startVolume) * FadeProgress(timer, duration);
            yield return null;
        }

        onFadedOut?.Invoke(source);
    }

    private static IEnumerator FadeInSteps(AudioSource source, float duration, float targetVolume,
        Action<AudioSource>? onFadedIn)
    {
        float startVolume = source.Volume;
        float timer = 0f;
        float progress = 0f;
        // the progress check ends the ramp also for a target the source's volume range cannot reach
        while (source.Volume < targetVolume && progress < 1f)
        {
            timer += Time.UnscaledDeltaTime;
            progress = FadeProgress(timer, duration);
            source.Volume = startVolume + (targetVolume - startVolume) * progress;
            yield return null;
        }

        source.Volume = targetVolume;
        onFadedIn?.Invoke(source);
    }

    // a zero (or bad) duration reaches the end value on the first step
    private static float FadeProgress(float timer, float duration) =>
        duration > 0f && float.IsFinite(duration) ? Math.Clamp(timer / duration, 0f, 1f) : 1f;
}
