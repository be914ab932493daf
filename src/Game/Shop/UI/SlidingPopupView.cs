/*
 * Plays the entrance and exit of a full-screen popup and reports back only when all its parts have
 * finished. SlidingPopupView hands its mask, top and bottom references to PopupSlide, and calls
 * the base OnShow or OnDismiss from the completion callback. PopupSlide counts the three parts
 * with one latch and the tweens inside each part with another. A missing part counts as finished,
 * so an incomplete view still opens and closes.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using ZamoUI;
using ZamoUI.BetterLayout;
using ZamoUI.PopupView;
using ZamoUtils;

namespace Shop.UI;

/// <summary>
/// A full-screen popup whose top and bottom parts slide in and out over a fading mask (<see cref="PopupSlide"/>),
/// inside a root padded by the screen's safe area.
/// </summary>
public abstract class SlidingPopupView : PopupUIView
{
    public const float AnimationDuration = 0.2f;
    public const float TopAnimationOffsetY = 50f;
    public const float BottomAnimationOffsetY = -50f;

    [SerializeField] private ViewGroup? safeRoot;
    [SerializeField] private BetterButton? closeButton;
    [SerializeField] private CanvasGroup? maskCanvasGroup;
    [SerializeField] private View? topAnimationRoot;
    [SerializeField] private CanvasGroup? topCanvasGroup;
    [SerializeField] private View? bottomAnimationRoot;
    [SerializeField] private CanvasGroup? bottomCanvasGroup;

    public ViewGroup? SafeRoot { get => safeRoot; set => safeRoot = value; }

    public BetterButton? CloseButton { get => closeButton; set => closeButton = value; }

    public CanvasGroup? MaskCanvasGroup { get => maskCanvasGroup; set => maskCanvasGroup = value; }

    public View? TopAnimationRoot { get => topAnimationRoot; set => topAnimationRoot = value; }

    public CanvasGroup? TopCanvasGroup { get => topCanvasGroup; set => topCanvasGroup = value; }

    public View? BottomAnimationRoot { get => bottomAnimationRoot; set => bottomAnimationRoot = value; }

    public CanvasGroup? BottomCanvasGroup { get => bottomCanvasGroup; set => bottomCanvasGroup = value; }

    /// <summary>
    /// The base call waits for the animation, so onShown cannot arrive while the parts are still
    /// moving.
    /// </summary>
    public override void OnShow(Action onShown)
    {
        ArgumentNullException.ThrowIfNull(onShown);
        PopupSlide.Show(maskCanvasGroup, topAnimationRoot, topCanvasGroup, bottomAnimationRoot, bottomCanvasGroup,
            () => base.OnShow(onShown));
    }

    public override void OnDismiss(Action onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        PopupSlide.Dismiss(maskCanvasGroup, topAnimationRoot, topCanvasGroup, bottomAnimationRoot, bottomCanvasGroup,
            () => base.OnDismiss(onDismissed));
    }
}

/// <summary>
/// The full-screen popups' entrance and exit: the mask fades, the top part slides down from 50 above and the bottom
/// part up from 50 below while fading in; the reverse on the way out. 0.2 s each, on unscaled time.
/// </summary>
public static class PopupSlide
{
    public static void Show(CanvasGroup? mask, View? top, CanvasGroup? topGroup, View? bottom, CanvasGroup? bottomGroup,
        Action done)
    {
        // All starting poses are set before any tween begins, since Play is given only the end
        // values.
        Prepare(mask, null, 0f);
        Prepare(topGroup, top, SlidingPopupView.TopAnimationOffsetY);
        Prepare(bottomGroup, bottom, SlidingPopupView.BottomAnimationOffsetY);
        // One count for each Play call below. Adding or removing a part means changing this
        // number, or done comes too early or not at all.
        var latch = new CountDownLatch(3, done);
        Play(mask, null, 0f, 1f, latch);
        Play(topGroup, top, 0f, 1f, latch);
        Play(bottomGroup, bottom, 0f, 1f, latch);
    }

    /// <summary>
    /// There is no Prepare here: the parts leave from wherever they stand, so closing a half-open
    /// popup does not make it jump to the fully open pose first.
    /// </summary>
    public static void Dismiss(CanvasGroup? mask, View? top, CanvasGroup? topGroup, View? bottom,
        CanvasGroup? bottomGroup, Action done)
    {
        var latch = new CountDownLatch(3, done);
        Play(mask, null, 0f, 0f, latch);
        Play(topGroup, top, SlidingPopupView.TopAnimationOffsetY, 0f, latch);
        Play(bottomGroup, bottom, SlidingPopupView.BottomAnimationOffsetY, 0f, latch);
    }

    private static void Prepare(CanvasGroup? group, View? root, float offsetY)
    {
        if (root.Exists())
        {
            // An earlier tween still running would overwrite the starting position set on the next
            // line.
            Tweens.Kill(root);
            root.Translation = new Vector2(0f, offsetY);
        }

        if (group.Exists())
        {
            Tweens.Kill(group);
            group.Alpha = 0f;
        }
    }

    /// <summary>
    /// Moves and fades one part, then counts the shared latch down exactly once. The mask has no
    /// root, so its y value is not used.
    /// </summary>
    private static void Play(CanvasGroup? group, View? root, float y, float alpha, CountDownLatch latch)
    {
        var hasRoot = root.Exists();
        var hasGroup = group.Exists();
        if (!hasRoot && !hasGroup)
        {
            // With nothing to animate no tween would ever report back, so the part is counted off
            // right away.
            latch.CountDown();
            return;
        }

        // Joins the part's own tweens: a top part with both root and group waits for two, the mask
        // for one. Passing the outer latch to each tween directly would count such a part twice.
        var node = new CountDownLatch((hasRoot ? 1 : 0) + (hasGroup ? 1 : 0), latch.CountDown);
        if (hasRoot)
        {
            root!.DOTranslationMoveY(y, SlidingPopupView.AnimationDuration).SetEase(Ease.InOutSine).SetUnscaledTime()
                .SetOnComplete(node.CountDown);
        }

        if (hasGroup)
        {
            group!.DOFade(alpha, SlidingPopupView.AnimationDuration).SetEase(Ease.InOutSine).SetUnscaledTime()
                .SetOnComplete(node.CountDown);
        }
    }
}
