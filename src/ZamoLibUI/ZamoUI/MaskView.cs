/*
 * Dims the screen by fading a CanvasGroup, while the darkness of the layer itself lies in the
 * alpha of its Graphic's colour. OnEnable looks up the components on its own object, and the other
 * methods work on those cached references. Show and Dismiss of the base view reach OnShow and
 * OnDismiss here, which fade first and pass the completion callback to the base afterwards.
 */
using Engine;
using Engine.Tweening;
using Engine.UI;
using ZamoUI.PopupView;

namespace ZamoUI;

/// <summary>The dimming full-screen layer behind dialogs: fades in and out and reports taps.</summary>
public class MaskView : PopupUIView
{
    [SerializeField] private float openAnimDuration;
    [SerializeField] private float closeAnimDuration;
    [SerializeField] private float alpha;
    private CanvasGroup? _mask;
    private Button? _button;
    private Graphic? _maskImage;

    public float OpenAnimDuration
    {
        get => openAnimDuration;
        set => openAnimDuration = value;
    }

    public float CloseAnimDuration
    {
        get => closeAnimDuration;
        set => closeAnimDuration = value;
    }

    /// <summary>The mask image's opacity, 0–255.</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            alpha = value;
            ApplyAlpha();
        }
    }

    /// <summary>Replaces the mask's tap action (one at a time; null: taps do nothing).</summary>
    public void SetClickListener(Action? onClick)
    {
        // Before the first enable there is no button yet, and the action given is dropped, not
        // kept for later.
        if (_button is null)
        {
            return;
        }

        _button.OnClick.RemoveAllListeners();
        _button.OnClick.AddListener(() => onClick?.Invoke());
    }

    public override void OnShow(Action onShown)
    {
        ArgumentNullException.ThrowIfNull(onShown);
        if (!_mask.Exists())
        {
            base.OnShow(onShown);
            return;
        }

        // Fades from 0 to the group's alpha as read now, in unscaled time, so a paused time scale
        // does not hold it up.
        _mask.DOFade(_mask.Alpha, openAnimDuration).From(0f).SetEase(Ease.InOutSine).SetUnscaledTime()
            .SetOnComplete(() => base.OnShow(onShown));
    }

    public override void OnDismiss(Action onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        if (!_mask.Exists())
        {
            base.OnDismiss(onDismissed);
            return;
        }

        // The base call waits for the fade because its callback ends in destroying the object.
        _mask.DOFade(0f, closeAnimDuration).SetEase(Ease.InOutSine).SetUnscaledTime()
            .SetOnComplete(() => base.OnDismiss(onDismissed));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _mask = GetComponent<CanvasGroup>();
        _button = GetComponent<Button>();
        _maskImage = GetComponent<Graphic>();
        ApplyAlpha();
    }

    private void ApplyAlpha()
    {
        if (_maskImage.Exists())
        {
            var c = _maskImage.Color;
            // Colour channels run from 0 to 1, so an alpha of 153 becomes 0.6.
            _maskImage.Color = new Color(c.R, c.G, c.B, alpha / 255f);
        }
    }
}
