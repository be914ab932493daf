using System.Text.RegularExpressions;
using Engine;
using Engine.Text;
using Engine.Tweening;
using Engine.UI;
using ZamoEventBus;
using ZamoL10n;
using ZamoLog;
using ZamoUI.BetterLayout;
using ZamoUtils;

namespace ZamoUI;

/// <summary>
/// The text of every screen: shows the current language's string of its key (on enable, on request and after
/// every language switch), mirrors left and right alignment for right-to-left text, centres Chinese on the glyph
/// geometry, writes itself out with a typewriter, reports link clicks and asks the layout engine for a new layout
/// when its size may change.
/// </summary>
public partial class BetterTextMeshPro : TextWidget, IL10nWordingDisplay, IPointerClickHandler
{
    [SerializeField] private string wordingKey = string.Empty;
    [SerializeField] private HorizontalAlignmentOptions betterHorizontalAlignment = HorizontalAlignmentOptions.Left;
    private string _textStr = string.Empty;
    private Tween? _textAnimTween;
    private Action<string, string>? _onClickLinkAction;
    private bool _isRegistered;
    private bool _layoutRequested;
    private readonly System.Text.StringBuilder _fixScratch = new();
    private string? _originalText;

    public BetterTextMeshPro() : base(36f)
    {
    }

    public HorizontalAlignmentOptions BetterHorizontalAlignment
    {
        get => betterHorizontalAlignment;
        set
        {
            if (betterHorizontalAlignment != value)
            {
                betterHorizontalAlignment = value;
                ApplyHorizontalAlignment();
            }
        }
    }

    /// <summary>Whether the shown string reads right to left (it holds Hebrew or Arabic letters).</summary>
    public bool IsRightToLeftText { get; private set; }

    /// <summary>The string as set, before right-to-left fixing.</summary>
    public string OriginalText => _originalText ?? base.Text;

    /// <summary>The string as shown: a right-to-left one joined and in display order, its tags in reading order.</summary>
    public override string Text
    {
        get => base.Text;
        set
        {
            value ??= string.Empty;
            if (_originalText is not null && string.Equals(value, _originalText, StringComparison.Ordinal))
            {
                return;
            }

            _originalText = value;
            base.Text = RtlText.IsRightToLeft(value) ? BetterText.FixForDisplay(value, _fixScratch, farsi: true, preserveNumbers: false) : value;
        }
    }

    public string GetWordingKey() => wordingKey;

    /// <summary>Binds the text to a key and shows its string now and after every language switch.</summary>
    public void SetTextByKey(string key)
    {
        wordingKey = key ?? string.Empty;
        Subscribe();
        ApplyWording();
    }

    /// <summary>Seconds the typewriter takes for <paramref name="txt"/>: its characters without colour, bold and
    /// italic tags, each <paramref name="singleDuration"/> long.</summary>
    public static float GetTextAnimDuration(string txt, float singleDuration)
    {
        ArgumentNullException.ThrowIfNull(txt);
        return AnimTags().Replace(txt, string.Empty).Length * singleDuration;
    }

    /// <summary>
    /// Writes <paramref name="txt"/> out over <see cref="GetTextAnimDuration"/> seconds of real time, revealing shown
    /// characters of the whole rich text, so a tag is never drawn half written. Returns the duration.
    /// </summary>
    public float SetTextWithAnim(string txt, float singleDuration)
    {
        txt ??= string.Empty;
        _textStr = txt;
        var duration = GetTextAnimDuration(txt, singleDuration);
        Tweens.Kill(this);
        _textAnimTween?.Kill();
        Text = txt;
        MaxVisibleCharacters = 0;
        var total = Engine.Text.RichText.VisibleLength(txt);
        var shown = 0f;
        _textAnimTween = Tweens.To(() => shown, v =>
            {
                shown = v;
                MaxVisibleCharacters = (int)MathF.Floor(v);
            }, total, duration)
            .SetEase(Ease.Linear).SetUnscaledTime().SetTarget(this)
            .SetOnComplete(() =>
            {
                MaxVisibleCharacters = -1;
                _textAnimTween = null;
            });
        return duration;
    }

    /// <summary>Stops the typewriter and shows its whole text.</summary>
    public void SkipTextAnim()
    {
        Tweens.Kill(this);
        _textAnimTween?.Kill();
        _textAnimTween = null;
        Text = _textStr;
        MaxVisibleCharacters = -1;
    }

    public void SetOnClickLinkAction(Action<string, string>? action) => _onClickLinkAction = action;

    [SubscribeEvent]
    public void OnSwitchLanguageEvent(SwitchLanguageEvent evt)
    {
        try
        {
            ChooseVerticalAlignment();
            ApplyWording();
        }
        catch (Exception e)
        {
            L10n.ReportException(e);
            Log.E(string.Format(Extend.CultureInfo, "OnSwitchLanguageEvent() error: {0}", e));
        }
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var index = FindIntersectingLink(eventData.Position, eventData.EnterEventCamera);
        if (index < 0 || _onClickLinkAction is null)
        {
            return;
        }

        var link = GetLayout(WrapWidth).Links[index];
        _onClickLinkAction(link.Id, link.Text);
    }

    protected override void OnEnable()
    {
        ChooseVerticalAlignment();
        ApplyWording();
        Subscribe();
    }

    protected override void OnDisable()
    {
        EventBus.Instance.Unregister(this);
        _isRegistered = false;
    }

    protected override void OnTextChanged() => ApplyHorizontalAlignment();

    // the layout engine learns first, then the canvas; once per frame's worth of changes
    protected override void OnLayoutMarked()
    {
        if (_layoutRequested)
        {
            return;
        }

        _layoutRequested = true;
        try
        {
            GameObject.GetComponent<View>()?.RequestLayout();
        }
        finally
        {
            _layoutRequested = false;
        }
    }

    private void Subscribe()
    {
        if (!_isRegistered)
        {
            EventBus.Instance.Register(this);
            _isRegistered = true;
        }
    }

    private void ApplyWording()
    {
        // only the current language counts: a key it lacks leaves the text as it is
        if (!string.IsNullOrEmpty(wordingKey) && L10n.HasKey(wordingKey))
        {
            Text = L10n.GetStr(wordingKey, true);
        }
    }

    private void ChooseVerticalAlignment()
    {
        if (VerticalAlignment is not (VerticalAlignmentOptions.Middle or VerticalAlignmentOptions.Geometry))
        {
            return;
        }

        bool chinese;
        var language = L10n.CurrentLanguage;
        if (language != Language.SystemLanguage)
        {
            chinese = language is Language.Zh or Language.ZhTr;
        }
        else
        {
            chinese = Application.SystemLanguage is SystemLanguage.Chinese or SystemLanguage.ChineseSimplified
                or SystemLanguage.ChineseTraditional;
        }

        VerticalAlignment = chinese ? VerticalAlignmentOptions.Geometry : VerticalAlignmentOptions.Middle;
    }

    private void ApplyHorizontalAlignment()
    {
        IsRightToLeftText = RtlText.IsRightToLeft(Text);
        if (!IsRightToLeftText)
        {
            HorizontalAlignment = betterHorizontalAlignment;
        }
        else if (betterHorizontalAlignment == HorizontalAlignmentOptions.Left)
        {
            HorizontalAlignment = HorizontalAlignmentOptions.Right;
        }
        else if (betterHorizontalAlignment == HorizontalAlignmentOptions.Right)
        {
            HorizontalAlignment = HorizontalAlignmentOptions.Left;
        }
    }

    [GeneratedRegex("<color=.*?>|</color>|<b>|</b>|<i>|</i>")]
    private static partial Regex AnimTags();
}

/// <summary>A <see cref="BetterTextMeshPro"/> under a type of its own, for texts that take taps.</summary>
public class InteractableBetterTextMeshPro : BetterTextMeshPro;
