using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Text;

/// <summary>
/// Base of the text components: the string, its font, size, colour and alignment. Enabled texts on active objects
/// are listed in <see cref="ActiveTexts"/> for the renderer. Under a canvas a text is laid out in its rectangle and
/// reports its preferred size to layout groups; elsewhere it is drawn at its transform's position read as screen
/// pixels from the bottom-left, aligned around that point. Rich-text tags (colour, size, bold, italic, monospace,
/// links) style the characters unless <see cref="RichText"/> is off; <see cref="GetLayout"/> places them, for the
/// drawers and for the measure alike.
/// </summary>
public abstract class TextWidget : Behaviour, ILayoutElement
{
    private static readonly List<TextWidget> EnabledTexts = [];

    static TextWidget() => EngineRuntime.StateReset += EnabledTexts.Clear;

    private string _text = string.Empty;
    private FontAsset? _font;
    private float _fontSize;
    private Color _color = Color.White;
    private HorizontalAlignmentOptions _horizontal = HorizontalAlignmentOptions.Left;
    private VerticalAlignmentOptions _vertical = VerticalAlignmentOptions.Top;
    private bool _wordWrapping;
    private bool _richText = true;
    private int _maxVisible = -1;
    private readonly TextLayout _layout = new();
    private Func<int, float>? _advanceEm;
    private ITextMeasurer? _buildMeasurer;
    private FontAsset? _buildFont;
    private (int Version, float Wrap, int Rebuild, int Glyphs, ITextMeasurer? Measurer, float Fit, float FitHeight) _layoutKey =
        (-1, 0f, -1, -1, null, 0f, 0f);
    private bool _shrinkToFit;
    private float _minFontSize = 8f;

    protected TextWidget(float defaultFontSize) => _fontSize = defaultFontSize;

    /// <summary>Enabled texts on active objects, in enable order; the live list.</summary>
    public static IReadOnlyList<TextWidget> ActiveTexts => EnabledTexts;

    /// <summary>Moves on every change that needs a new layout.</summary>
    public int Version { get; private set; }

    /// <summary>The string shown, tags included.</summary>
    public virtual string Text
    {
        get => _text;
        set
        {
            if (!string.Equals(_text, value ?? string.Empty, StringComparison.Ordinal))
            {
                Set(ref _text, value ?? string.Empty);
                OnTextChanged();
            }
        }
    }

    /// <summary>Whether tags style the text; off, they are shown as written.</summary>
    public bool RichText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    /// <summary>How many of the shown characters are drawn, from the first; negative draws them all.</summary>
    public int MaxVisibleCharacters
    {
        get => _maxVisible;
        set
        {
            // not a layout change: the drawers read it per glyph
            _maxVisible = value < 0 ? -1 : value;
        }
    }

    /// <summary>The text's own font; null uses <see cref="TextSettings.DefaultFontAsset"/>.</summary>
    public FontAsset? Font
    {
        get => _font;
        set
        {
            if (!ReferenceEquals(_font, value))
            {
                _font = value;
                Version++;
                MarkLayout();
            }
        }
    }

    /// <summary>Height of a line in screen pixels.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, float.IsFinite(value) ? System.Math.Max(0f, value) : _fontSize);
    }

    public Color Color
    {
        get => _color;
        set => Set(ref _color, value);
    }

    public HorizontalAlignmentOptions HorizontalAlignment
    {
        get => _horizontal;
        set => Set(ref _horizontal, value);
    }

    public VerticalAlignmentOptions VerticalAlignment
    {
        get => _vertical;
        set => Set(ref _vertical, value);
    }

    /// <summary>
    /// Under a canvas, a line wider than the rectangle (a long value, a word that cannot wrap), or wrapped lines
    /// taller than it, are laid out and drawn at a smaller size, down to <see cref="MinFontSize"/>, instead of running
    /// past the rectangle's edges. Meant for boxes of a fixed size: a box sized from the text's preferred size gains
    /// nothing by it.
    /// </summary>
    public bool ShrinkToFit
    {
        get => _shrinkToFit;
        set => Set(ref _shrinkToFit, value);
    }

    /// <summary>The least size <see cref="ShrinkToFit"/> goes down to.</summary>
    public float MinFontSize
    {
        get => _minFontSize;
        set => Set(ref _minFontSize, float.IsFinite(value) ? System.Math.Max(1f, value) : _minFontSize);
    }

    /// <summary>Under a canvas, lines break at word gaps to fit the rectangle's width.</summary>
    public bool EnableWordWrapping
    {
        get => _wordWrapping;
        set => Set(ref _wordWrapping, value);
    }

    /// <summary>The nearest enabled canvas above, or null when the text is drawn in screen pixels.</summary>
    public Canvas? Canvas => UI.UIUtility.CanvasAbove(Transform);

    public float MinWidth => 0f;

    public float PreferredWidth => TextMeasure.Measure(this, 0f).X;

    public float FlexibleWidth => -1f;

    public float MinHeight => 0f;

    /// <summary>Height of the lines, wrapped at the rectangle's width when wrapping.</summary>
    public float PreferredHeight => TextMeasure.Measure(this, WrapWidth).Y;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>
    /// The text's characters placed in lines, broken at <paramref name="wrapWidth"/> when positive, with the
    /// measurer's advances; cached until the text, its style or its wrap width change.
    /// </summary>
    public TextLayout GetLayout(float wrapWidth)
    {
        var measurer = TextMeasure.Measurer;
        var box = _shrinkToFit && Transform is RectTransform rt ? rt.Rect.Size : Vector2.Zero;
        var fit = box.X;
        // only wrapped lines are held to the height: a single line's height is the size itself
        var fitHeight = wrapWidth > 0f ? box.Y : 0f;
        var key = (Version, wrapWidth, TextSettings.RebuildGeneration, TextSettings.GlyphCacheGeneration, measurer, fit,
            fitHeight);
        if (_layoutKey != key)
        {
            _layoutKey = key;
            // one delegate for the widget's life: texts that change every frame would otherwise make a closure each
            _buildMeasurer = measurer;
            _buildFont = _font;
            _advanceEm ??= cp => _buildMeasurer!.AdvanceEm(_buildFont, cp);
            _layout.Build(_text, _richText, _fontSize, wrapWidth, _advanceEm);
            var widest = Widest(_layout);
            if (fit > 0f && _fontSize > _minFontSize && (widest > fit || (fitHeight > 0f && _layout.Size.Y > fitHeight)))
            {
                // widths grow with the size, so one step down lands inside and a second catches rounding of the
                // advances; wrapped height grows with its square (more lines, each taller) and breaks in steps, so
                // it may take a few more
                var size = _fontSize;
                for (var i = 0; i < 6 && size > _minFontSize; i++)
                {
                    var tall = fitHeight > 0f && _layout.Size.Y > fitHeight;
                    if (widest <= fit && !tall)
                    {
                        break;
                    }

                    var scale = widest > fit ? fit / widest : 1f;
                    if (tall)
                    {
                        scale = System.Math.Min(scale, System.MathF.Sqrt(fitHeight / _layout.Size.Y));
                    }

                    size = System.Math.Max(_minFontSize, size * scale * 0.99f);
                    _layout.Build(_text, _richText, size, wrapWidth, _advanceEm);
                    widest = Widest(_layout);
                }
            }
        }

        return _layout;
    }

    private static float Widest(TextLayout layout)
    {
        var widest = 0f;
        foreach (var line in layout.Lines)
        {
            widest = System.Math.Max(widest, line.Width);
        }

        return widest;
    }

    /// <summary>The width lines break at under a canvas: the rectangle's when wrapping, else none.</summary>
    public float WrapWidth => _wordWrapping && Transform is RectTransform rt ? rt.Rect.Width : 0f;

    /// <summary>
    /// Index into the layout's links of the link under a screen point (seen with <paramref name="camera"/>), or −1.
    /// </summary>
    public int FindIntersectingLink(Vector2 screenPoint, Camera? camera)
    {
        if (Transform is not RectTransform rt || _text.Length == 0
            || !RectTransformUtility.ScreenPointToLocalPointInRectangle(rt, screenPoint, camera, out var local))
        {
            return -1;
        }

        var r = rt.Rect;
        var layout = GetLayout(WrapWidth);
        return layout.FindLink(new Vector2(local.X - r.XMin, r.YMax - local.Y), r.Size, _horizontal, _vertical);
    }

    /// <summary>Runs after the string changed, before it is drawn.</summary>
    protected virtual void OnTextChanged()
    {
    }

    /// <summary>Lays the text out again before its next draw (after its fonts gained glyphs).</summary>
    public void ForceMeshUpdate()
    {
        Version++;
        MarkLayout();
    }

    /// <summary>Marks the text for a new layout; subclasses call it after changing what they show.</summary>
    protected void SetLayoutDirty()
    {
        Version++;
        MarkLayout();
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Version++;
            MarkLayout();
        }
    }

    /// <summary>Runs each time a change asks the canvas for a new layout of the text.</summary>
    protected virtual void OnLayoutMarked()
    {
    }

    /// <summary>Runs each time the text is enabled on an active object.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Runs each time the text is disabled or its object deactivated.</summary>
    protected virtual void OnDisable()
    {
    }

    private void MarkLayout()
    {
        if (IsRunning && Transform is RectTransform rt)
        {
            OnLayoutMarked();
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    private protected override void EngineEnable()
    {
        if (!EnabledTexts.Contains(this))
        {
            EnabledTexts.Add(this);
        }

        MarkLayout();
        OnEnable();
    }

    private protected override void EngineDisable()
    {
        OnDisable();
        EnabledTexts.Remove(this);
        if (Transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }
}
