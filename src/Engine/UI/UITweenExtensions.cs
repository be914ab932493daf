/*
 * Each shortcut gives Tweens.To a getter and a setter that go through the component's own
 * property, then ties the tween to that component with SetTarget. Null components are refused at
 * the call itself, before a tween exists, rather than when a lambda first runs.
 */
using System.Numerics;
using Engine.Text;
using Engine.Tweening;

namespace Engine.UI;

/// <summary>Tween shortcuts on canvas components. Each targets its component, so killing by it or destroying it stops the tween.</summary>
public static class UITweenExtensions
{
    public static Tweener<Vector2> DOAnchorPos(this RectTransform rect, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        // Writes both axes at each step, so a change made to either one meanwhile is overwritten.
        return Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, duration).SetTarget(rect);
    }

    public static Tweener<float> DOAnchorPosX(this RectTransform rect, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        // The setter reads the position anew and replaces X alone, so a DOAnchorPosY can run
        // alongside: writing 15 at (10, 20) gives (15, 20).
        return Tweens.To(() => rect.AnchoredPosition.X, x => rect.AnchoredPosition = rect.AnchoredPosition with { X = x }, end, duration)
            .SetTarget(rect);
    }

    public static Tweener<float> DOAnchorPosY(this RectTransform rect, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        // The mirror case: X keeps whatever value it has at the moment of the write.
        return Tweens.To(() => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = rect.AnchoredPosition with { Y = y }, end, duration)
            .SetTarget(rect);
    }

    public static Tweener<Vector2> DOSizeDelta(this RectTransform rect, Vector2 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return Tweens.To(() => rect.SizeDelta, v => rect.SizeDelta = v, end, duration).SetTarget(rect);
    }

    public static Tweener<float> DOFade(this CanvasGroup group, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        // UIDrawList multiplies this alpha into what lies below the group, so one tween fades a
        // subtree without touching its colours, except under a group that ignores its parents.
        return Tweens.To(() => group.Alpha, a => group.Alpha = a, end, duration).SetTarget(group);
    }

    /// <summary>Fades the graphic's colour alpha.</summary>
    public static Tweener<float> DOFade(this Graphic graphic, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        // Red, green and blue are read again on each write, so changes made to them during the
        // fade are kept.
        return Tweens.To(() => graphic.Color.A, a => graphic.Color = graphic.Color with { A = a }, end, duration)
            .SetTarget(graphic);
    }

    public static Tweener<Color> DOColor(this Graphic graphic, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        // Alpha is part of the colour, so a DOFade running on the same graphic would compete for
        // it.
        return Tweens.To(() => graphic.Color, c => graphic.Color = c, end, duration).SetTarget(graphic);
    }

    public static Tweener<float> DOFillAmount(this Image image, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(image);
        // Only the end is clamped: asking for 1.4 tweens to 1 over the full duration.
        return Tweens.To(() => image.FillAmount, f => image.FillAmount = f, System.Math.Clamp(end, 0f, 1f), duration)
            .SetTarget(image);
    }

    public static Tweener<float> DOFade(this TextWidget text, float end, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Tweens.To(() => text.Color.A, a => text.Color = text.Color with { A = a }, end, duration).SetTarget(text);
    }

    public static Tweener<Color> DOColor(this TextWidget text, Color end, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Tweens.To(() => text.Color, c => text.Color = c, end, duration).SetTarget(text);
    }

    /// <summary>Writes the text out one visible character at a time (rich-text tags appear whole).</summary>
    public static Tweener<string> DOText(this TextWidget text, string end, float duration)
    {
        ArgumentNullException.ThrowIfNull(text);
        // A null end counts as empty text.
        return Tweens.To(() => text.Text, s => text.Text = s, end ?? string.Empty, duration, TweenLerp.Typewriter)
            .SetTarget(text);
    }
}
