/*
 * Draws progress by resizing images inside a background, horizontally in ProgressBar and
 * vertically in its subclass. A new value is clamped, stored and passed to OnUpdateProgress, which
 * compares the share to be drawn with RealProgress and either sets the sizes or starts one size
 * tween. Changes of padding and enabling go through SetDirty instead, and the next layout pass
 * redraws without animation in SetLayoutVertical. That method also applies the colours and sprites
 * on its first run. The static layer helpers are shared with MultiLayerProgressBar.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using ZamoUtils;

namespace ZamoUI;

/// <summary>
/// A horizontal bar of three stacked images (background, middle, foreground). A change of progress resizes the
/// foreground and, when chasing, the middle layer with an eased size tween. Any progress above 0 is drawn at least
/// 0.11 wide; the stored progress keeps the value given.
/// </summary>
public class ProgressBar : UIBehaviour, ILayoutController
{
    /// <summary>
    /// Chasing shows the difference between old and new value with the middle layer, Normal
    /// animates the foreground alone, and None sets the sizes at once.
    /// </summary>
    public enum AnimationMode
    {
        Chasing = 0,
        Normal = 1,
        None = 2,
    }

    public const float MinProgressBiggerThanZero = 0.11f;
    public const string BackgroundPath = "Layout/BackgroundImage";
    public const string MiddlePath = "Layout/MiddleImage";
    public const string ForegroundPath = "Layout/ForegroundImage";

    [SerializeField] private float progress;
    [SerializeField] private float padding;
    [SerializeField] private AnimationMode animationMode = AnimationMode.Chasing;
    [SerializeField] private Ease easeType = Ease.OutQuad;
    [SerializeField] private bool applyUIConfig = true;
    [SerializeField] private Sprite? backgroundSprite;
    [SerializeField] private Color backgroundColor = UIConfig.Config.BackgroundColor;
    [SerializeField] private Sprite? middleSprite;
    [SerializeField] private Color middleColor = UIConfig.Config.SecondPrimaryColor;
    [SerializeField] private Sprite? foregroundSprite;
    [SerializeField] private Color foregroundColor = UIConfig.Config.PrimaryColor;
    /// <summary>
    /// While true, a decrease jumps to its new size in this class whatever the mode; the animated
    /// decreases need it to be false.
    /// </summary>
    [SerializeField] private bool noAnimationWhenDecrease = true;
    [SerializeField] private float animatedTime = 0.5f;
    private RectTransform? _rect;
    /// <summary>
    /// Set once the style has been applied in the first layout pass.
    /// </summary>
    private bool _isInitialized;
    /// <summary>
    /// Starts true so that the first layout pass draws the serialized progress, which has gone
    /// through no setter.
    /// </summary>
    private bool _isDirty = true;
    private BetterImage? _backgroundImage;
    private BetterImage? _middleImage;
    private BetterImage? _foregroundImage;

    public static AnimationMode DefaultAnimationMode { get; set; } = AnimationMode.Chasing;

    /// <summary>The progress last laid out, after the display minimum.</summary>
    public float RealProgress { get; protected set; }

    /// <summary>The running size tween, or null.</summary>
    public Tween? Tweener { get; protected set; }

    public float Progress
    {
        get => progress;
        set
        {
            var clamped = Clamp01(value);
            // Compares stored values, not drawn ones: going from 0.05 to 0.08 passes this check
            // although both are drawn at 0.11.
            if (clamped.FloatEquals(progress))
            {
                return;
            }

            progress = clamped;
            OnUpdateProgress(animationMode);
        }
    }

    public float Padding
    {
        get => padding;
        set
        {
            if (!value.FloatEquals(padding))
            {
                padding = value;
                // The sizes depend on the padding, so the bar is redrawn in the next layout pass,
                // without animation.
                SetDirty();
            }
        }
    }

    public AnimationMode TheAnimationMode
    {
        get => animationMode;
        set => animationMode = value;
    }

    public Ease EaseType
    {
        get => easeType;
        set => easeType = value;
    }

    public bool ApplyUIConfigStyle
    {
        get => applyUIConfig;
        set => applyUIConfig = value;
    }

    public bool NoAnimationWhenDecrease
    {
        get => noAnimationWhenDecrease;
        set => noAnimationWhenDecrease = value;
    }

    public float AnimatedTime
    {
        get => animatedTime;
        set => animatedTime = value;
    }

    public Color ForegroundColor
    {
        set => SetLayerColour(ref foregroundColor, value, ForegroundImage);
    }

    public Color MiddleColor
    {
        set => SetLayerColour(ref middleColor, value, MiddleImage);
    }

    public Sprite? ForegroundSprite
    {
        get => foregroundSprite;
        set => SetLayerSprite(ref foregroundSprite, value, ForegroundImage);
    }

    public Sprite? MiddleSprite
    {
        get => middleSprite;
        set => SetLayerSprite(ref middleSprite, value, MiddleImage);
    }

    /// <summary>The background's colour when the bar is styled by its own settings.</summary>
    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    /// <summary>The background's sprite when the bar is styled by its own settings.</summary>
    public Sprite? BackgroundSprite
    {
        get => backgroundSprite;
        set => backgroundSprite = value;
    }

    public RectTransform Rect => _rect ??= (RectTransform)Transform;

    /// <summary>
    /// Cached once found; a missing layer is looked up again at the next access and makes
    /// OnUpdateProgress skip the drawing.
    /// </summary>
    public BetterImage? BackgroundImage => _backgroundImage ??= Child(BackgroundPath);

    public BetterImage? MiddleImage => _middleImage ??= Child(MiddlePath);

    public BetterImage? ForegroundImage => _foregroundImage ??= Child(ForegroundPath);

    /// <summary>Stores the progress and lays the bar out with the mode given, or the bar's own.</summary>
    public void SetProgress(float newProgress, AnimationMode? withAnimationMode = null)
    {
        if (Clamp01(newProgress).FloatEquals(progress))
        {
            return;
        }

        progress = Clamp01(newProgress);
        OnUpdateProgress(withAnimationMode ?? animationMode);
    }

    /// <summary>The drawn share for a stored progress: 0 stays empty, anything above shows at least 0.11.</summary>
    public static float DisplayProgress(float value) =>
        value <= 0f || float.IsNaN(value) ? 0f : System.Math.Clamp(value, MinProgressBiggerThanZero, 1f);

    /// <summary>
    /// Lays out both layers for the stored progress. The old share must still be in RealProgress,
    /// since the direction of the change decides which layer moves.
    /// </summary>
    public virtual void OnUpdateProgress(AnimationMode withAnimationMode)
    {
        var shown = DisplayProgress(progress);
        if (BackgroundImage is not { } background || MiddleImage is not { } middle || ForegroundImage is not { } foreground)
        {
            // With a layer missing nothing can be drawn, but the share is still recorded for the
            // next comparison.
            RealProgress = shown;
            return;
        }

        var w = background.RectTransform.Rect.Width;
        var h = background.RectTransform.SizeDelta.Y;
        // The share scales the width left inside the padding. With a width of 200, a height of 20,
        // a padding of 2 and a share of 0.5, the target is 98 by 16.
        var target = new Vector2(shown * (w - 2f * padding), h - 2f * padding);
        var middleRect = middle.RectTransform;
        var foregroundRect = foreground.RectTransform;
        middleRect.AnchoredPosition = new Vector2(padding, middleRect.AnchoredPosition.Y);
        foregroundRect.AnchoredPosition = new Vector2(padding, foregroundRect.AnchoredPosition.Y);
        // Stops the old tween before the sizes are set, or it would keep pulling a layer towards
        // its former target.
        KillTweener();
        // An unchanged share counts as not grown, as when a layout pass redraws the bar or 0.05
        // becomes 0.08.
        var grew = shown > RealProgress;
        if (grew && withAnimationMode == AnimationMode.None)
        {
            middleRect.SizeDelta = Vector2.Zero;
            foregroundRect.SizeDelta = target;
        }
        else if (!grew)
        {
            // Hides the middle layer; only the chasing case below gives it a size again.
            middleRect.SizeDelta = Vector2.Zero;
            if (withAnimationMode == AnimationMode.None || noAnimationWhenDecrease)
            {
                foregroundRect.SizeDelta = target;
            }
            else if (withAnimationMode == AnimationMode.Normal)
            {
                Tweener = SizeTween(foregroundRect, target);
            }
            else
            {
                // the middle layer marks the old value and runs down after the foreground
                middleRect.SizeDelta = new Vector2(foregroundRect.Rect.Width, foregroundRect.SizeDelta.Y);
                // Has to follow the line above, which copies the foreground's old size to the
                // middle layer.
                foregroundRect.SizeDelta = target;
                Tweener = SizeTween(middleRect, target);
            }
        }
        else if (withAnimationMode == AnimationMode.Normal)
        {
            middleRect.SizeDelta = Vector2.Zero;
            // Runs from the foreground's present size, so a gain that interrupts another continues
            // from there.
            Tweener = SizeTween(foregroundRect, target);
        }
        else
        {
            // the middle layer marks the new value and the foreground runs up to it
            middleRect.SizeDelta = target;
            Tweener = SizeTween(foregroundRect, target);
        }

        // Updated when the tween starts, not when it ends, so the next change is compared with
        // this target.
        RealProgress = shown;
    }

    /// <summary>
    /// Left empty because SetLayoutVertical sets width and height together.
    /// </summary>
    public virtual void SetLayoutHorizontal()
    {
    }

    public virtual void SetLayoutVertical()
    {
        // Styles the layers once only; a later change of BackgroundColor or BackgroundSprite shows
        // after a call to ApplyUIConfig.
        if (!_isInitialized)
        {
            ApplyUIConfig();
            _isInitialized = true;
        }

        if (_isDirty)
        {
            // Cleared before the update so that a mark made during it is kept for another pass.
            _isDirty = false;
            // Uses None because a redraw is no change of progress. A tween still running was aimed
            // at the old layout, so it is killed and the bar goes straight to its target.
            OnUpdateProgress(AnimationMode.None);
        }
    }

    public void SetDirty()
    {
        // An inactive bar is not marked; OnEnable calls this again when it comes back.
        if (!IsActive())
        {
            return;
        }

        _isDirty = true;
        // marks made during a layout pass wait for the next one
        LayoutRebuilder.MarkLayoutForRebuild(Rect);
    }

    public void KillTweener()
    {
        // The pattern skips both a null tween and one that is no longer active.
        if (Tweener is { IsActive: true } tween)
        {
            tween.Kill();
        }

        Tweener = null;
    }

    /// <summary>
    /// Colours come from the shared config or from the bar's own fields, depending on
    /// applyUIConfig; Style makes the same choice for the sprites.
    /// </summary>
    public void ApplyUIConfig()
    {
        Style(BackgroundImage, backgroundSprite, applyUIConfig ? UIConfig.Config.BackgroundColor : backgroundColor);
        Style(MiddleImage, middleSprite, applyUIConfig ? UIConfig.Config.SecondPrimaryColor : middleColor);
        Style(ForegroundImage, foregroundSprite, applyUIConfig ? UIConfig.Config.PrimaryColor : foregroundColor);
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDestroy() => KillTweener();

    /// <summary>
    /// Callers store the result in Tweener, or KillTweener could not stop it. A null duration means
    /// animatedTime, and ease: false leaves the tween's ease as it was created.
    /// </summary>
    protected Tween SizeTween(RectTransform rect, Vector2 target, float? duration = null, bool ease = true)
    {
        var tween = rect.DOSizeDelta(target, duration ?? animatedTime);
        if (ease)
        {
            tween.SetEase(easeType);
        }

        return tween;
    }

    /// <summary>
    /// NaN needs its own test because Math.Clamp would return it unchanged.
    /// </summary>
    protected static float Clamp01(float v) => float.IsNaN(v) ? 0f : System.Math.Clamp(v, 0f, 1f);

    internal static bool ColourEquals(Color a, Color b)
    {
        float dr = a.R - b.R, dg = a.G - b.G, db = a.B - b.B, da = a.A - b.A;
        // Compares the squared distance over the four channels, so colours less than 0.00001 apart
        // are equal. A step of 1/255 in one channel gives about 0.000015 squared and counts as
        // different.
        return dr * dr + dg * dg + db * db + da * da < 1e-10f;
    }

    /// <summary>Stores a colour that differs from the stored one and gives it to the layer's image.</summary>
    internal static void SetLayerColour(ref Color stored, Color value, BetterImage? image)
    {
        if (ColourEquals(stored, value))
        {
            return;
        }

        stored = value;
        if (image is not null)
        {
            image.Color = value;
        }
    }

    /// <summary>Stores a sprite other than the stored one and gives it to the layer's image.</summary>
    internal static void SetLayerSprite(ref Sprite? stored, Sprite? value, BetterImage? image)
    {
        if (ReferenceEquals(stored, value))
        {
            return;
        }

        stored = value;
        if (image is not null)
        {
            image.Sprite = value;
        }
    }

    private void Style(BetterImage? image, Sprite? sprite, Color colour)
    {
        if (image is null)
        {
            return;
        }

        if (applyUIConfig)
        {
            // Without a sprite the image shows the plain config colour; its image type is left
            // alone.
            image.Sprite = null;
        }
        else
        {
            image.Sprite = sprite;
            image.ImageType = BetterImage.Type.Sliced;
        }

        image.Color = colour;
    }

    /// <summary>
    /// Null when the path leads nowhere or the object there has no BetterImage.
    /// </summary>
    private BetterImage? Child(string path) => Transform.Find(path)?.GameObject.GetComponent<BetterImage>();
}

/// <summary>A <see cref="ProgressBar"/> that grows upwards from the bottom; its tweens always take 0.5 s.</summary>
public class VerticalProgressBar : ProgressBar
{
    /// <summary>
    /// Used in place of animatedTime, which therefore has no effect on the vertical bar's tweens.
    /// </summary>
    private const float Duration = 0.5f;

    /// <summary>
    /// Same steps as the base with the axes swapped, but noAnimationWhenDecrease is not consulted:
    /// a decrease animates in Normal and Chasing alike, with the foreground shrinking and the
    /// middle layer hidden.
    /// </summary>
    public override void OnUpdateProgress(AnimationMode withAnimationMode)
    {
        var shown = DisplayProgress(Progress);
        if (BackgroundImage is not { } background || MiddleImage is not { } middle || ForegroundImage is not { } foreground)
        {
            RealProgress = shown;
            return;
        }

        var pad = Padding;
        var w = background.RectTransform.SizeDelta.X;
        var h = background.RectTransform.Rect.Height;
        // Here the share scales the height. A width of 20, a height of 200, a padding of 2 and a
        // share of 0.25 give 16 by 49.
        var target = new Vector2(w - 2f * pad, shown * (h - 2f * pad));
        var middleRect = middle.RectTransform;
        var foregroundRect = foreground.RectTransform;
        middleRect.AnchoredPosition = new Vector2(middleRect.AnchoredPosition.X, pad);
        foregroundRect.AnchoredPosition = new Vector2(foregroundRect.AnchoredPosition.X, pad);
        KillTweener();
        var grew = shown > RealProgress;
        if (!grew)
        {
            middleRect.SizeDelta = Vector2.Zero;
            if (withAnimationMode == AnimationMode.None)
            {
                foregroundRect.SizeDelta = target;
            }
            else
            {
                Tweener = SizeTween(foregroundRect, target, Duration, ease: false);
            }
        }
        else if (withAnimationMode == AnimationMode.None)
        {
            middleRect.SizeDelta = Vector2.Zero;
            foregroundRect.SizeDelta = target;
        }
        else
        {
            // When chasing, the middle layer stands at the new height at once and the foreground
            // climbs to it; in Normal mode it stays hidden.
            middleRect.SizeDelta = withAnimationMode == AnimationMode.Chasing ? target : Vector2.Zero;
            Tweener = SizeTween(foregroundRect, target, Duration, ease: false);
        }

        RealProgress = shown;
    }
}
