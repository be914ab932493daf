/*
 * Drives two small widgets by writing the X of an anchored position and keeping its Y. In the
 * switch, isOn is the state everything else is derived from: a tap flips it, swaps the sprite,
 * starts the knob's tween and then raises the event, while SetIsOn ends a running tween and snaps
 * the knob. The _isTweening flag turns taps away, so it has to be cleared wherever a slide ends.
 * The progress bar keeps a clamped fraction and recomputes its offset when the fraction is set or
 * the component is enabled.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using ZamoUI;

namespace Common.UI.View;

/// <summary>An on/off switch: a tap flips it and slides the knob; taps during the slide are ignored.</summary>
public class SwitchButton : UIBehaviour
{
    [SerializeField] private BetterButton? button;
    [SerializeField] private Graphic? switchIcon;
    [SerializeField] private Sprite? onSprite;
    [SerializeField] private Sprite? offSprite;
    [SerializeField] private float onPositionX = 11f;
    [SerializeField] private float offPositionX = -11f;
    [SerializeField] private float animationDuration = 0.2f;
    [SerializeField] private bool isOn;
    private Tween? _moveTween;
    private bool _isTweening;

    public event Action<bool>? ValueChanged;

    public bool IsOn => isOn;

    public bool IsTweening => _isTweening;

    public BetterButton? Button { get => button; set => button = value; }

    public Graphic? SwitchIcon { get => switchIcon; set => switchIcon = value; }

    public Sprite? OnSprite { get => onSprite; set => onSprite = value; }

    public Sprite? OffSprite { get => offSprite; set => offSprite = value; }

    public float OnPositionX { get => onPositionX; set => onPositionX = value; }

    public float OffPositionX { get => offPositionX; set => offPositionX = value; }

    public float AnimationDuration { get => animationDuration; set => animationDuration = value; }

    /// <summary>Sets the state at once (no slide); raises the event only for a change with <paramref name="notify"/>.</summary>
    public void SetIsOn(bool value, bool notify)
    {
        // The slide has to end first, since a live tween would go on writing X and drag the knob
        // away from the position snapped below.
        StopSlide();
        var changed = isOn != value;
        isOn = value;
        ApplyVisualState();
        if (changed && notify)
        {
            ValueChanged?.Invoke(isOn);
        }
    }

    /// <summary>What a tap does.</summary>
    public void OnClick()
    {
        if (_isTweening)
        {
            return;
        }

        // The state changes before the slide begins, so listeners already read the new IsOn while
        // the knob is still on its way.
        isOn = !isOn;
        ApplySprite();
        Slide();
        ValueChanged?.Invoke(isOn);
    }

    protected override void Awake()
    {
        base.Awake();
        ApplyVisualState();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        button?.SetOnClickListener(OnClick);
    }

    protected override void OnDisable()
    {
        button?.SetOnClickListener(null);
        // Disabling mid-slide clears the flag here, because a killed tween must not leave taps
        // blocked after the next enable; the snap then puts the knob at its end position.
        StopSlide();
        ApplyVisualState();
        base.OnDisable();
    }

    private void Slide()
    {
        // Without an icon or a positive duration no tween starts and the flag stays false, so the
        // next tap counts at once.
        if (switchIcon is null || animationDuration <= 0f)
        {
            ApplyVisualState();
            return;
        }

        _isTweening = true;
        // With the defaults the knob covers 22 units in 0.2 seconds. Unscaled time lets the slide
        // finish, and taps resume, even at time scale zero.
        _moveTween = switchIcon.RectTransform.DOAnchorPosX(isOn ? onPositionX : offPositionX, animationDuration)
            .SetEase(Ease.Linear).SetUnscaledTime().SetOnComplete(() =>
            {
                _moveTween = null;
                _isTweening = false;
            });
    }

    private void StopSlide()
    {
        _moveTween?.Kill();
        _moveTween = null;
        _isTweening = false;
    }

    private void ApplyVisualState()
    {
        ApplySprite();
        if (switchIcon is not null)
        {
            var rect = switchIcon.RectTransform;
            rect.AnchoredPosition = new Vector2(isOn ? onPositionX : offPositionX, rect.AnchoredPosition.Y);
        }
    }

    private void ApplySprite()
    {
        var sprite = isOn ? onSprite : offSprite;
        // A null icon or another kind of Graphic matches no case and keeps its look.
        switch (switchIcon)
        {
            case BetterImage better:
                better.Sprite = sprite;
                break;
            case Image image:
                image.Sprite = sprite;
                break;
        }
    }
}

/// <summary>A bar whose foreground image slides right by its own width times the progress.</summary>
public class SlidingProgressBar : UIBehaviour
{
    [SerializeField] private RectTransform? foregroundImage;
    [SerializeField] private float progress = 1f;

    public RectTransform? ForegroundImage { get => foregroundImage; set => foregroundImage = value; }

    public float Progress
    {
        get => progress;
        set => SetProgress(value);
    }

    public void SetProgress(float value)
    {
        // NaN is caught first because Clamp would pass it through; 1.4 becomes 1 and -0.2 becomes
        // 0.
        progress = float.IsNaN(value) ? 0f : System.Math.Clamp(value, 0f, 1f);
        Apply();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Apply();
    }

    private void Apply()
    {
        if (foregroundImage is not null)
        {
            // A width of 200 at progress 0.25 gives X = 50. The width is read only here, so a
            // later resize shows at the next set or enable.
            foregroundImage.AnchoredPosition = new Vector2(foregroundImage.Rect.Width * progress, foregroundImage.AnchoredPosition.Y);
        }
    }
}
