/*
 * Slides a panel up from below its resting place and back down, with a mask shown and dismissed
 * alongside. OnEnable sets the mask's alpha and the panel's height, and the slides use that height
 * as their distance. Content is handed in through ContentView, which also picks the scroll
 * behaviour. The base class is told of the show or dismissal when the panel's slide ends, or at
 * once if there is no panel.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using ZamoUI.PopupView;

namespace ZamoUI;

/// <summary>A panel two thirds of the screen high that slides up over a dimming mask and scrolls whatever it is given.</summary>
public class BottomSheet : PopupUIView
{
    public const float MaskAlpha = 178f;

    [SerializeField] private MaskView? maskView;
    [SerializeField] private RectTransform? mainLayout;
    [SerializeField] private ScrollRect? scrollRect;
    [SerializeField] private RectTransform? scrollViewContent;

    /// <summary>
    /// Turns a reference that fails Exists() into a real null, so callers can rely on ?. and
    /// pattern checks.
    /// </summary>
    public MaskView? MaskView => maskView.Exists() ? maskView : null;

    public RectTransform? MainLayout => mainLayout;

    public ScrollRect? ScrollRect => scrollRect;

    public void SetParts(MaskView mask, RectTransform main, ScrollRect scroll, RectTransform content) =>
        (maskView, mainLayout, scrollRect, scrollViewContent) = (mask, main, scroll, content);

    /// <summary>Moves the content into the panel's scroll view; a content taller than the panel scrolls elastically.</summary>
    public RectTransform? ContentView
    {
        set
        {
            // Null is ignored and does not clear the sheet: content set earlier stays.
            if (value is null || !scrollViewContent.Exists())
            {
                return;
            }

            value.SetParent(scrollViewContent, false);
            // Must come before the comparison below, which needs the content's height with the new
            // child laid out.
            LayoutRebuilder.ForceRebuildLayoutImmediate(scrollViewContent);
            if (scrollRect.Exists() && mainLayout.Exists())
            {
                // In a panel 600 high, content of 800 is elastic; content of exactly 600 is
                // clamped.
                scrollRect.Movement = scrollViewContent.Rect.Height > mainLayout.Rect.Height
                    ? ScrollRect.MovementType.Elastic
                    : ScrollRect.MovementType.Clamped;
            }
        }
    }

    public override void OnShow(Action onShown)
    {
        ArgumentNullException.ThrowIfNull(onShown);
        MaskView?.Show(null);
        if (!mainLayout.Exists())
        {
            base.OnShow(onShown);
            return;
        }

        // Read before From moves the panel: with a rest of 0 and a height of 600 it slides from
        // -600 to 0.
        var rest = mainLayout.AnchoredPosition.Y;
        mainLayout.DOAnchorPosY(rest, UIConfig.Config.TransitionDuration).From(-mainLayout.Rect.Height)
            .SetEase(Ease.InOutSine).SetOnComplete(() => base.OnShow(onShown));
    }

    public override void OnDismiss(Action onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        MaskView?.Dismiss(null);
        if (!mainLayout.Exists())
        {
            base.OnDismiss(onDismissed);
            return;
        }

        mainLayout.DOAnchorPosY(-mainLayout.Rect.Height, UIConfig.Config.TransitionDuration).SetEase(Ease.InOutSine)
            .SetOnComplete(() => base.OnDismiss(onDismissed));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (MaskView is { } mask)
        {
            mask.Alpha = MaskAlpha;
        }

        if (mainLayout.Exists() && Transform is RectTransform self)
        {
            // A sheet 900 high gives a panel of 600. It is computed on enable only, so a later
            // resize does not change it.
            mainLayout.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, self.Rect.Height * 2f / 3f);
        }
    }
}
