/*
 * Tweens a view's Translation: the tween reads the current offset through a getter and writes each
 * step back through a setter. The X and Y variants build an end vector and leave the rest, the
 * null check included, to DOTranslationMove.
 */
using System.Numerics;
using Engine.Tweening;

namespace ZamoUI.BetterLayout;

/// <summary>Slides a view through its translation offset; stop them with <see cref="Tweens.Kill"/> on the view.</summary>
public static class ViewTweenExtensions
{
    public static Tweener<Vector2> DOTranslationMove(this View target, Vector2 endValue, float duration,
        bool snapping = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        return Tweens.To(() => target.Translation,
                v => target.Translation = snapping ? new Vector2(MathF.Round(v.X), MathF.Round(v.Y)) : v,
                endValue, duration)
            .SetTarget(target);
    }

    public static Tweener<Vector2> DOTranslationMoveX(this View target, float endValue, float duration,
        bool snapping = false) => target.DOTranslationMove(new Vector2(endValue, 0f), duration, snapping);

    public static Tweener<Vector2> DOTranslationMoveY(this View target, float endValue, float duration,
        bool snapping = false) => target.DOTranslationMove(new Vector2(0f, endValue), duration, snapping);
}
