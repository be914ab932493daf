/*
 * Animates the log page in and out, and shows the detail of a single log line. When the page is
 * enabled, its backdrop fades in while the panel slides in from one screen width to the right;
 * dismissal reverses both and runs the base dismissal when the slide ends. The detail view is
 * separate: its set-only properties pass values on to its widgets, and it reports to the layout
 * system a height that follows the call stack's wrapped text.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.Tweening;
using Engine.UI;
using ZamoUI.PopupView;
using ZamoUI.UIManager;

namespace ZamoUI.LogView;

// the list class, not its namespace, which shares the name here
using RecyclerView = ZamoUI.RecyclerView.RecyclerView;

/// <summary>The log page: a fading backdrop, a panel sliding in from the right, a title bar and the line list.</summary>
public class LogViewPage : PopupUIView
{
    public const string TemplatePath = "Prefabs/LogViewPage";

    [SerializeField] private CanvasGroup? blurBackground;
    [SerializeField] private RectTransform? contentView;
    [SerializeField] private TitleBar? titleBar;
    [SerializeField] private RecyclerView? recyclerView;
    [SerializeField] private float backgroundAlpha = 0.6f;
    /// <summary>
    /// The panel's resting position, read on the first enable only. A dismissal leaves the panel
    /// shifted to the right, so reading it again on a later enable would take that shifted place as
    /// the resting one.
    /// </summary>
    private Vector2? _place;

    /// <summary>The canvas the page was opened on.</summary>
    [NonSerialized] public Canvas? ContainerCanvas;

    public CanvasGroup? BlurBackground { get => blurBackground; set => blurBackground = value; }

    public RectTransform? ContentView { get => contentView; set => contentView = value; }

    public TitleBar? TitleBar { get => titleBar; set => titleBar = value; }

    public RecyclerView? RecyclerView { get => recyclerView; set => recyclerView = value; }

    public override void OnDismiss(Action onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        var d = UIConfig.Config.TransitionDuration;
        blurBackground?.DOFade(0f, d).SetEase(Ease.InOutSine);
        // Without a panel there is no slide to wait for, so the base dismissal runs at once and
        // does not wait for the backdrop's fade.
        if (contentView is null)
        {
            base.OnDismiss(onDismissed);
            return;
        }

        // The target is relative to where the panel is now, so a dismissal during the slide-in
        // continues from that point. The caller's callback is handed to the base only on
        // completion, which keeps the page up for the whole slide.
        contentView.DOAnchorPosX(contentView.AnchoredPosition.X + Screen.Width, d).SetEase(Ease.InOutSine)
            .SetOnComplete(() => base.OnDismiss(onDismissed));
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var d = UIConfig.Config.TransitionDuration;
        if (blurBackground is not null)
        {
            // Set before the tween so that the fade starts from transparent, whatever alpha the
            // object was left with.
            blurBackground.Alpha = 0f;
            blurBackground.DOFade(backgroundAlpha, d).SetEase(Ease.InOutSine);
        }

        if (contentView is not null)
        {
            var place = _place ??= contentView.AnchoredPosition;
            // Moved out before the tween starts: with a resting x of 0 on a screen 1080 wide, the
            // panel begins at 1080 and slides back to 0.
            contentView.AnchoredPosition = place + new Vector2(Screen.Width, 0f);
            contentView.DOAnchorPos(place, d).SetEase(Ease.InOutSine);
        }
    }
}

/// <summary>One line's detail: level icon and text, time, message and call stack.</summary>
/// <remarks>As tall as its call stack needs, so a bottom sheet holding it scrolls a long stack instead of cutting it.</remarks>
public class LogLineDetailView : UIView, ILayoutElement
{
    public const string TemplatePath = "Prefabs/LogLineDetail";
    public const float MinDetailHeight = 380f;

    [SerializeField] private Image? logLevelImage;
    [SerializeField] private TextWidget? logLevelText;
    [SerializeField] private TextWidget? logTimeText;
    [SerializeField] private TextWidget? logMessageText;
    [SerializeField] private TextWidget? callStackText;

    public Image? LogLevelImageComponent { get => logLevelImage; set => logLevelImage = value; }

    public TextWidget? LogLevelTextComponent { get => logLevelText; set => logLevelText = value; }

    public TextWidget? LogTimeText { get => logTimeText; set => logTimeText = value; }

    public TextWidget? LogMessageText { get => logMessageText; set => logMessageText = value; }

    public TextWidget? CallStackText { get => callStackText; set => callStackText = value; }

    public Sprite? LogLevelImage { set { if (logLevelImage is not null) { logLevelImage.Sprite = value; } } }

    public Color LogLevelColor { set { if (logLevelImage is not null) { logLevelImage.Color = value; } } }

    public string LogLevelText { set => Set(logLevelText, value); }

    public string LogTime { set => Set(logTimeText, value); }

    public string LogMessage { set => Set(logMessageText, value); }

    public string CallStack { set => Set(callStackText, value); }

    /// <summary>
    /// The view asks for no width of its own; only its height follows the content.
    /// </summary>
    public float MinWidth => 0f;

    public float PreferredWidth => 0f;

    public float FlexibleWidth => -1f;

    /// <summary>
    /// The floor stays fixed while the preferred height grows with the stack. With margins of 200
    /// above and 20 below, 400 of text prefers 620, while 100 of text comes to 320 and is raised to
    /// 380.
    /// </summary>
    public float MinHeight => MinDetailHeight;

    // the stack's own top and bottom margins inside the view, plus its wrapped lines at the width it was given
    public float PreferredHeight => callStackText?.Transform is RectTransform stack
        ? MathF.Max(MinDetailHeight, -stack.OffsetMax.Y + stack.OffsetMin.Y + callStackText.PreferredHeight)
        : MinDetailHeight;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 1;

    /// <summary>
    /// Empty because the sizes are worked out when they are read, so there is nothing to prepare
    /// before layout.
    /// </summary>
    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        var colour = UIConfig.Config.TitleTextColor;
        // The level text is not in this list, so it keeps its own colour. The colour is read from
        // the configuration on every enable.
        foreach (var text in new[] { logTimeText, logMessageText, callStackText })
        {
            if (text is not null)
            {
                text.Color = colour;
            }
        }
    }

    /// <summary>
    /// Lets the view work with a widget left unset: the value is then dropped, not kept for a
    /// widget assigned later.
    /// </summary>
    private static void Set(TextWidget? text, string value)
    {
        if (text is not null)
        {
            text.Text = value;
        }
    }
}
