/*
 * Runs one tween for the slide and one for the fade of each part, and reports once when they have
 * finished. Completion is counted in two levels: a part's latch waits for its own tweens, then
 * counts down the shared latch that holds the caller's callback. Show and Dismiss differ only in
 * the start and target values given to Run.
 */
using System.Numerics;
using Engine.Tweening;
using Engine.UI;
using ZamoUI.BetterLayout;
using ZamoUtils;

namespace MainBattle.UI.Bag;

/// <summary>The bag's and the bar's show and dismiss: parts slide by an offset and fade, then one callback.</summary>
internal static class SlideFadeParts
{
    public const float Duration = 0.2f;

    public readonly record struct Part(ZamoUI.BetterLayout.View? Root, CanvasGroup? Group, float OffsetY);

    public static void Show(IReadOnlyList<Part> parts, Action done) => Run(parts, true, done);

    public static void Dismiss(IReadOnlyList<Part> parts, Action done) => Run(parts, false, done);

    private static void Run(IReadOnlyList<Part> parts, bool show, Action done)
    {
        // Without parts no tween would ever report back, so the callback runs at once.
        if (parts.Count == 0)
        {
            done();
            return;
        }

        var latch = new CountDownLatch(parts.Count, done);
        foreach (var part in parts)
        {
            var pending = (part.Root is null ? 0 : 1) + (part.Group is null ? 0 : 1);
            // A part with neither root nor group starts no tween and must be counted here, or the
            // shared latch would never reach zero.
            if (pending == 0)
            {
                latch.CountDown();
                continue;
            }

            var partLatch = new CountDownLatch(pending, latch.CountDown);
            if (part.Root is { } root)
            {
                Tweens.Kill(root);
                // Showing jumps to the offset first; dismissing starts from wherever the part is
                // now, so it can take over from a half-finished show.
                if (show)
                {
                    root.Translation = new Vector2(0, part.OffsetY);
                }

                var target = show ? 0f : part.OffsetY;
                // Only Y is animated and X is read back each step. Unscaled time keeps the slide
                // independent of the game's time scale.
                Tweens.To(() => root.Translation.Y, y => root.Translation = new Vector2(root.Translation.X, y), target, Duration)
                    .SetEase(Ease.InOutSine).SetUnscaledTime().SetTarget(root).SetOnComplete(partLatch.CountDown);
            }

            if (part.Group is { } group)
            {
                Tweens.Kill(group);
                if (show)
                {
                    group.Alpha = 0f;
                }

                group.DOFade(show ? 1f : 0f, Duration).SetEase(Ease.InOutSine).SetUnscaledTime().SetTarget(group)
                    .SetOnComplete(partLatch.CountDown);
            }
        }
    }
}
