/*
 * Stores settings on a tween and hands the same instance back, so calls can be chained. T is the
 * caller's static type, so a Tweener<float> is still one after any setter and its own From and
 * ChangeEndValue stay reachable in the chain. Values are passed on without checks here. The
 * callback setters assign and do not add, so a second SetOnComplete replaces the first callback.
 */
namespace Engine.Tweening;

/// <summary>Chainable setters for tweens, keeping the tween's own type.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.Ease = ease;
        // Drops a function left by the other overload, so the last call decides: SetEase(f)
        // followed by SetEase(ease) leaves no f behind.
        tween.CustomEase = null;
        return tween;
    }

    public static T SetEase<T>(this T tween, Func<float, float> ease) where T : Tween
    {
        // Ease keeps its earlier value; only the enum overload touches both properties.
        tween.CustomEase = ease;
        return tween;
    }

    public static T SetDelay<T>(this T tween, float delay) where T : Tween
    {
        tween.Delay = delay;
        return tween;
    }

    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : Tween
    {
        tween.Loops = loops;
        tween.LoopType = loopType;
        return tween;
    }

    public static T SetUnscaledTime<T>(this T tween, bool unscaled = true) where T : Tween
    {
        tween.UnscaledTime = unscaled;
        return tween;
    }

    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.Target = target;
        return tween;
    }

    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.Id = id;
        return tween;
    }

    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    public static T SetOnStart<T>(this T tween, Action? callback) where T : Tween
    {
        tween.OnStart = callback;
        return tween;
    }

    public static T SetOnUpdate<T>(this T tween, Action? callback) where T : Tween
    {
        tween.OnUpdate = callback;
        return tween;
    }

    public static T SetOnStepComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.OnStepComplete = callback;
        return tween;
    }

    public static T SetOnComplete<T>(this T tween, Action? callback) where T : Tween
    {
        tween.OnComplete = callback;
        return tween;
    }

    public static T SetOnKill<T>(this T tween, Action? callback) where T : Tween
    {
        tween.OnKill = callback;
        return tween;
    }
}
