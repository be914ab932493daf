using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using ZamoUI;
using ZamoUI.PopupView;

namespace ZamoDevConsole.Pages;

using RecyclerView = ZamoUI.RecyclerView.RecyclerView;

/// <summary>
/// The view of every console page: a backdrop that fades, a panel that slides in from the right and back out, a
/// title bar with a back button and the page's list.
/// </summary>
public class DevPage : PopupUIView
{
    public const string TemplatePath = "Prefabs/DevPage";

    [SerializeField] private CanvasGroup? blurBackground;
    [SerializeField] private RectTransform? contentView;
    [SerializeField] private TitleBar? titleBar;
    [SerializeField] private RecyclerView? recyclerView;
    [SerializeField] private float backgroundAlpha = 0.6f;
    private Canvas? _containerCanvas;
    private DipCanvasScaler? _scaler;
    private bool _started;

    public CanvasGroup? BlurBackground
    {
        get => blurBackground;
        set => blurBackground = value;
    }

    public RectTransform? ContentView
    {
        get => contentView;
        set => contentView = value;
    }

    public TitleBar? TitleBar
    {
        get => titleBar;
        set => titleBar = value;
    }

    public RecyclerView? RecyclerView
    {
        get => recyclerView;
        set => recyclerView = value;
    }

    public float BackgroundAlpha
    {
        get => backgroundAlpha;
        set => backgroundAlpha = value;
    }

    /// <summary>The canvas the page was opened on; pages opened from it go there too.</summary>
    public Canvas? ContainerCanvas
    {
        get => _containerCanvas;
        set
        {
            _containerCanvas = value;
            _scaler = value?.GetComponent<DipCanvasScaler>();
        }
    }

    /// <summary>Run by the title bar's back button; the controller sets it.</summary>
    public Action? BackClicked { get; set; }

    /// <summary>One screen width in the panel's units.</summary>
    public float SlideDistance
    {
        get
        {
            var scale = _scaler is { } s && s.ScaleFactor > 0f ? s.ScaleFactor : 1f;
            return Screen.Width / scale;
        }
    }

    public override void OnDismiss(Action onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        var d = UIConfig.Config.TransitionDuration;
        blurBackground?.DOFade(0f, d).SetEase(Ease.InOutSine);
        if (contentView is null)
        {
            base.OnDismiss(onDismissed);
            return;
        }

        var end = contentView.AnchoredPosition.X + SlideDistance;
        contentView.DOAnchorPosX(end, d).SetEase(Ease.InOutSine).SetTarget(this)
            .SetOnComplete(() => base.OnDismiss(onDismissed));
    }

    protected override void Start()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        if (titleBar is not null)
        {
            titleBar.LeftButtonClick = () => BackClicked?.Invoke();
        }

        var d = UIConfig.Config.TransitionDuration;
        if (blurBackground is not null)
        {
            blurBackground.Alpha = 0f;
            blurBackground.DOFade(backgroundAlpha, d).SetEase(Ease.InOutSine);
        }

        if (contentView is not null)
        {
            var place = contentView.AnchoredPosition;
            contentView.AnchoredPosition = place + new Vector2(SlideDistance, 0f);
            contentView.DOAnchorPos(place, d).SetEase(Ease.InOutSine).SetTarget(this);
        }
    }
}
