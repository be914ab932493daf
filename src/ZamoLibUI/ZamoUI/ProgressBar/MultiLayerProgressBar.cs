/*
 * Shows progress through the fill amounts of stacked images. The Progress setter and SetProgress
 * store the clamped target, and OnUpdateProgress compares it with RealProgress, the last target
 * applied, to tell a gain from a loss. A gain is drawn at once, while a loss may start two tweens,
 * one for the foreground and a delayed one for the follow layer. Placing the layers is separate:
 * OnEnable subscribes UpdateItem to the view's layout event, and it runs once.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using ZamoUI.BetterLayout;
using ZamoUtils;

namespace ZamoUI;

/// <summary>
/// Four filled layers (background, middle, follow, foreground): a loss runs the foreground down to the new value and
/// the follow layer trails after it with a delay; a gain shows at once.
/// </summary>
public class MultiLayerProgressBar : UIBehaviour
{
    [SerializeField] private float progress;
    [SerializeField] private float padding;
    [SerializeField] private ProgressBar.AnimationMode animationMode = ProgressBar.AnimationMode.Chasing;
    [SerializeField] private Ease easeType = Ease.OutQuad;
    [SerializeField] private bool applyUIConfig = true;
    [SerializeField] private Sprite? backgroundSprite;
    [SerializeField] private Color backgroundColor = UIConfig.Config.BackgroundColor;
    [SerializeField] private Sprite? middleSprite;
    [SerializeField] private Color middleColor = UIConfig.Config.SecondPrimaryColor;
    [SerializeField] private Sprite? foregroundSprite;
    [SerializeField] private Color foregroundColor = UIConfig.Config.PrimaryColor;
    [SerializeField] private bool noAnimationWhenDecrease = true;
    /// <summary>
    /// Seconds the foreground takes on a loss, and also the delay before the follow layer starts.
    /// With the defaults a loss is finished after 0.5 + 0.2 = 0.7 s.
    /// </summary>
    [SerializeField] private float animatedTime = 0.5f;
    [SerializeField] private Sprite? followSprite;
    [SerializeField] private Color followColor = UIConfig.Config.SecondPrimaryColor;
    [SerializeField] private float followAnimatedTime = 0.2f;
    [SerializeField] private List<Sprite> multiSprite = [];
    private bool _isSetDefaultAnimTime;
    /// <summary>
    /// Holds the duration from before the first SetAnimTime; valid only while _isSetDefaultAnimTime
    /// is true.
    /// </summary>
    private float _defaultAnimTime;
    /// <summary>
    /// While true, the FollowProgress setter ignores writes and a loss starts no follow tween.
    /// </summary>
    private bool _cantFollow;
    /// <summary>
    /// Set by the first UpdateItem, after which OnEnable no longer subscribes to the view.
    /// </summary>
    private bool _isInit;
    /// <summary>
    /// The follow layer's value, kept apart from the image because the follow tween reads its start
    /// here.
    /// </summary>
    private float _followProgress;
    private View? _view;
    private RectTransform? _rect;
    private BetterImage? _background;
    private BetterImage? _middle;
    private BetterImage? _follow;
    private BetterImage? _foreground;

    public static ProgressBar.AnimationMode DefaultAnimationMode { get; set; } = ProgressBar.AnimationMode.Chasing;

    /// <summary>
    /// Takes the new target as soon as the tweens start, so during a loss it is ahead of the fill
    /// on screen.
    /// </summary>
    public float RealProgress { get; private set; }

    public float CurrentProgress => RealProgress;

    public Tween? Tweener { get; private set; }

    public Tween? FollowTweener { get; private set; }

    public float AnimatedTime => animatedTime;

    public float FollowAnimatedTime
    {
        get => followAnimatedTime;
        set => followAnimatedTime = value;
    }

    public IReadOnlyList<Sprite> MultiSprite => multiSprite;

    public int MultiSpriteCount => multiSprite.Count;

    public float Progress
    {
        get => progress;
        set
        {
            var clamped = System.Math.Clamp(value, 0f, 1f);
            // A value FloatEquals takes for the stored one ends here, so repeating a value does
            // not restart running tweens.
            if (!clamped.FloatEquals(progress))
            {
                progress = clamped;
                OnUpdateProgress(animationMode);
            }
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
                if (IsActive())
                {
                    LayoutRebuilder.MarkLayoutForRebuild((RectTransform)Transform);
                }
            }
        }
    }

    public ProgressBar.AnimationMode TheAnimationMode
    {
        get => animationMode;
        set => animationMode = value;
    }

    public Ease EaseType
    {
        get => easeType;
        set => easeType = value;
    }

    public float FollowProgress
    {
        get => _followProgress;
        set
        {
            if (_cantFollow)
            {
                return;
            }

            // Stored even when there is no follow image, so the value stays readable.
            _followProgress = value;
            if (FollowImage is { } image)
            {
                image.FillAmount = value;
            }
        }
    }

    /// <summary>Given to the foreground image when it differs from the colour stored.</summary>
    public Color ForegroundColor
    {
        set => ProgressBar.SetLayerColour(ref foregroundColor, value, ForegroundImage);
    }

    /// <summary>Given to the middle image when it differs from the colour stored.</summary>
    public Color MiddleColor
    {
        set => ProgressBar.SetLayerColour(ref middleColor, value, MiddleImage);
    }

    public Sprite? ForegroundSprite
    {
        get => foregroundSprite;
        set => ProgressBar.SetLayerSprite(ref foregroundSprite, value, ForegroundImage);
    }

    public Sprite? MiddleSprite
    {
        get => middleSprite;
        set => ProgressBar.SetLayerSprite(ref middleSprite, value, MiddleImage);
    }

    // stored for templates; the layers keep the template's own sprites and colours unless a setter above changes them
    public bool ApplyUIConfigStyle
    {
        get => applyUIConfig;
        set => applyUIConfig = value;
    }

    public Sprite? BackgroundSprite
    {
        get => backgroundSprite;
        set => backgroundSprite = value;
    }

    public Color BackgroundColor
    {
        get => backgroundColor;
        set => backgroundColor = value;
    }

    public Sprite? FollowSprite
    {
        get => followSprite;
        set => followSprite = value;
    }

    /// <summary>The follow layer's colour, given to it when the layers are placed.</summary>
    public Color FollowColor
    {
        get => followColor;
        set => followColor = value;
    }

    public bool NoAnimationWhenDecrease
    {
        get => noAnimationWhenDecrease;
        set => noAnimationWhenDecrease = value;
    }

    public RectTransform Rect => _rect ??= (RectTransform)Transform;

    /// <summary>
    /// Looked up on first use and then cached. A layer that is not found stays null and is searched
    /// for again at the next access, so callers must allow for null.
    /// </summary>
    public BetterImage? BackgroundImage => _background ??= Child("Layout/BackgroundImage");

    public BetterImage? MiddleImage => _middle ??= Child("Layout/MiddleImage");

    public BetterImage? FollowImage => _follow ??= Child("Layout/FollowImage");

    public BetterImage? ForegroundImage => _foreground ??= Child("Layout/ForegroundImage");

    /// <summary>
    /// The mode given applies to this change only; the bar's own animationMode stays as it is.
    /// </summary>
    public void SetProgress(float newProgress, ProgressBar.AnimationMode? withAnimationMode = null)
    {
        var clamped = System.Math.Clamp(newProgress, 0f, 1f);
        if (clamped.FloatEquals(progress))
        {
            return;
        }

        progress = clamped;
        OnUpdateProgress(withAnimationMode ?? animationMode);
    }

    public void ChangeCantFollow(bool cantFollow)
    {
        // The flag has to change first: when following is allowed again, the FollowProgress setter
        // below would otherwise still ignore the value.
        _cantFollow = cantFollow;
        KillFollowTweener();
        if (cantFollow)
        {
            if (FollowImage is { } image)
            {
                // Written to the image directly, since the setter is now blocked.
                image.FillAmount = 0f;
            }
        }
        else
        {
            FollowProgress = RealProgress;
        }
    }

    public void SetAnimTime(float seconds)
    {
        // Only the first call saves the duration. After SetAnimTime(1) and SetAnimTime(2) on a bar
        // set to 0.5, ResetAnimTime gives 0.5, not 1.
        if (!_isSetDefaultAnimTime)
        {
            _isSetDefaultAnimTime = true;
            _defaultAnimTime = animatedTime;
        }

        animatedTime = seconds;
    }

    public void ResetAnimTime()
    {
        if (_isSetDefaultAnimTime)
        {
            animatedTime = _defaultAnimTime;
        }
    }

    public void KillAllTweener()
    {
        Tweener?.Kill();
        Tweener = null;
        KillFollowTweener();
    }

    public void KillFollowTweener()
    {
        FollowTweener?.Kill();
        FollowTweener = null;
    }

    /// <summary>Places the layers once, when the bar's view first knows its size.</summary>
    public void UpdateItem(View view)
    {
        ArgumentNullException.ThrowIfNull(view);
        // Unsubscribes before the background check, so a bar without a background is not tried
        // again at the next layout change.
        view.OnLayoutChanged -= UpdateItem;
        _isInit = true;
        if (BackgroundImage is not { } background)
        {
            return;
        }

        // Width comes from the laid-out rect and height from SizeDelta, each less the padding on
        // both sides. A background 200 wide with a SizeDelta.Y of 20 and a padding of 2 gives
        // layers of 196 by 16.
        var size = new Vector2(background.RectTransform.Rect.Width - 2f * padding, background.RectTransform.SizeDelta.Y - 2f * padding);
        foreach (var image in new[] { MiddleImage, FollowImage, ForegroundImage })
        {
            if (image is null)
            {
                continue;
            }

            var rect = image.RectTransform;
            rect.AnchoredPosition = new Vector2(padding, rect.AnchoredPosition.Y);
            rect.SizeDelta = size;
        }

        if (FollowImage is { } follow)
        {
            follow.Color = followColor;
            follow.FillAmount = 1f;
        }

        if (MiddleImage is { } middle)
        {
            middle.FillAmount = 1f;
        }

        // Goes through the setter so that _followProgress agrees with the full fill written to the
        // image above.
        FollowProgress = 1f;
    }

    /// <summary>
    /// Needs the new target in progress and the old one still in RealProgress. For a loss from 0.8
    /// to 0.3 with the defaults, the follow layer is put at 0.8, the foreground runs to 0.3 in 0.5
    /// s, and the follow layer then runs to 0.3 in 0.2 s.
    /// </summary>
    private void OnUpdateProgress(ProgressBar.AnimationMode mode)
    {
        progress = System.Math.Clamp(progress, 0f, 1f);
        // Earlier tweens must stop first, or they would go on writing their own fills over the
        // ones set below.
        KillAllTweener();
        FollowProgress = RealProgress;
        // A gain ignores the mode: follow layer and foreground both jump to the new value.
        if (progress > RealProgress)
        {
            FollowProgress = progress;
            SetFill(ForegroundImage, progress);
        }
        else
        {
            SetFill(MiddleImage, 1f);
            if (mode == ProgressBar.AnimationMode.None)
            {
                FollowProgress = progress;
                SetFill(ForegroundImage, progress);
            }
            else
            {
                if (ForegroundImage is { } foreground)
                {
                    // Starts from the fill on screen, so a loss that interrupts another carries on
                    // from where the foreground stands.
                    Tweener = Tweens.To(() => foreground.FillAmount, v => foreground.FillAmount = v, progress, animatedTime)
                        .SetEase(easeType).SetTarget(foreground);
                }

                if (!_cantFollow && FollowImage is { } follow)
                {
                    // The delay equals the foreground's duration, so the trail moves once the
                    // foreground has arrived. Writing through the property keeps field and image
                    // in step.
                    FollowTweener = Tweens.To(() => _followProgress, v => FollowProgress = v, progress, followAnimatedTime)
                        .SetEase(easeType).SetDelay(animatedTime).SetTarget(follow);
                }
            }
        }

        // Last, because the comparison and the follow layer's start above need the old value.
        RealProgress = progress;
    }

    protected override void OnEnable()
    {
        if (!_isInit && (_view ??= GetComponent<View>()) is { } view)
        {
            // Removing before adding keeps a single subscription when the bar is enabled several
            // times before its first layout.
            view.OnLayoutChanged -= UpdateItem;
            view.OnLayoutChanged += UpdateItem;
        }
    }

    /// <summary>
    /// The tweens hold on to the layer images and must not write to them once the bar is gone.
    /// </summary>
    protected override void OnDestroy() => KillAllTweener();

    private static void SetFill(BetterImage? image, float amount)
    {
        if (image is not null)
        {
            image.FillAmount = amount;
        }
    }

    private BetterImage? Child(string path) => Transform.Find(path)?.GameObject.GetComponent<BetterImage>();
}
