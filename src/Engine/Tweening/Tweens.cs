namespace Engine.Tweening;

/// <summary>Creates tweens and finds them by target or id.</summary>
public static class Tweens
{
    private static readonly HashSet<Type> s_warnedTypes = [];

    /// <summary>
    /// Tweens the value behind <paramref name="getter"/>/<paramref name="setter"/> to <paramref name="end"/>. A type
    /// without a registered interpolation jumps to the end value when the tween completes.
    /// </summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        Func<T, T, float, T>? lerp = TweenLerp.Get<T>();
        if (lerp is null)
        {
            if (s_warnedTypes.Add(typeof(T)))
            {
                Debug.LogWarning("[Tween] No interpolation for " + typeof(T).Name + "; its tweens jump at the end");
            }

            lerp = static (a, b, t) => t >= 1f ? b : a;
        }

        return Track(new Tweener<T>(getter, setter, end, duration, lerp));
    }

    /// <summary>A tweener with its own interpolation (paths, shakes).</summary>
    public static Tweener<T> To<T>(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        ArgumentNullException.ThrowIfNull(lerp);
        return Track(new Tweener<T>(getter, setter, end, duration, lerp));
    }

    public static Sequence Sequence() => Track(new Sequence());

    /// <summary>Kills the top-level tweens whose target or id is <paramref name="targetOrId"/>; returns how many.</summary>
    public static int Kill(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return TweenRunner.KillWhere(targetOrId, complete);
    }

    /// <summary>True while a top-level tween of <paramref name="targetOrId"/> is alive and not complete.</summary>
    public static bool IsTweening(object targetOrId)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return TweenRunner.Any(targetOrId);
    }

    public static void KillAll(bool complete = false) => TweenRunner.KillAll(complete);

    private static TTween Track<TTween>(TTween tween) where TTween : Tween
    {
        TweenRunner.Add(tween);
        return tween;
    }
}
