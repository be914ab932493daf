using Engine.UI;

namespace Engine.Text;

/// <summary>
/// Base of the text components: the string, its font, size, colour and alignment. Enabled texts on active objects
/// are listed in <see cref="ActiveTexts"/> for the renderer. Under a canvas a text is laid out in its rectangle and
/// reports its preferred size to layout groups; elsewhere it is drawn at its transform's position read as screen
/// pixels from the bottom-left, aligned around that point.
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

    protected TextWidget(float defaultFontSize) => _fontSize = defaultFontSize;

    /// <summary>Enabled texts on active objects, in enable order; the live list.</summary>
    public static IReadOnlyList<TextWidget> ActiveTexts => EnabledTexts;

    /// <summary>Moves on every change that needs a new layout.</summary>
    public int Version { get; private set; }

    public string Text
    {
        get => _text;
        set => Set(ref _text, value ?? string.Empty);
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
    public float PreferredHeight =>
        TextMeasure.Measure(this, _wordWrapping && Transform is RectTransform rt ? rt.Rect.Width : 0f).Y;

    public float FlexibleHeight => -1f;

    public int LayoutPriority => 0;

    public void CalculateLayoutInputHorizontal()
    {
    }

    public void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Lays the text out again before its next draw (after its fonts gained glyphs).</summary>
    public void ForceMeshUpdate()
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

    private void MarkLayout()
    {
        if (IsRunning && Transform is RectTransform rt)
        {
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
    }

    private protected override void EngineDisable()
    {
        EnabledTexts.Remove(this);
        if (Transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }
}
