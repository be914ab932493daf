using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;

namespace Platform.Views;

/// <summary>
/// The stand-ins' modal dialog: a dimmed screen that takes every touch and a panel with a title, a text and buttons
/// at its foot. The panel is as tall as what it holds, at most the canvas less a margin: the title is measured and
/// the text starts below it, and a text that does not fit in what is left scrolls (wheel and drag) in its own area
/// between the title and the buttons, which always stand whole. Laid out again whenever the canvas changes size.
/// </summary>
internal sealed class SimDialog : UIBehaviour, ILayoutGroup
{
    /// <summary>Between the panel and the canvas's edges.</summary>
    public const float Margin = 16f;

    /// <summary>The panel's width at most: the reference's less 24 units a side, so a wide window does not stretch
    /// it past what the reference shows.</summary>
    public static readonly float MaxWidth = SimUi.ReferenceResolution.X - (2 * 24f);

    /// <summary>Between the panel's edges and what it holds.</summary>
    public const float Padding = 24f;

    /// <summary>Between the title, the text and the buttons, and between stacked buttons.</summary>
    public const float Gap = 14f;

    public const float ButtonHeight = 54f;

    private RectTransform _panel = null!;
    private Engine.UI.Text _title = null!;
    private RectTransform _body = null!;
    private Engine.UI.Text _text = null!;
    private readonly List<RectTransform> _buttons = [];
    private bool _buttonsInRow;

    public RectTransform Panel => _panel;

    public Engine.UI.Text Title => _title;

    /// <summary>The text's visible area, which scrolls it.</summary>
    public ScrollRect Body { get; private set; } = null!;

    public Engine.UI.Text Text => _text;

    public IReadOnlyList<RectTransform> Buttons => _buttons;

    /// <summary>One button of the dialog: its object's name, caption and colours, and what a click does.</summary>
    public readonly record struct Choice(string Name, string Caption, Color Fill, Color Ink, Action OnClick);

    /// <summary>The dialog's colours and type sizes; buttons stacked full width, or side by side in one row.</summary>
    public readonly record struct Look(Color Panel, Color TitleInk, Color TextInk, float TitleSize, float TextSize,
        float ButtonTextSize, bool ButtonsInRow, HorizontalAlignmentOptions TextAlignment);

    /// <summary>Builds the dialog on a root canvas of its own (see <see cref="SimUi.RootCanvas"/>).</summary>
    public static SimDialog Create(string name, int sortingOrder, Look look, string title, string text,
        params Choice[] choices)
    {
        var canvas = SimUi.RootCanvas(name, sortingOrder);
        var root = canvas.Transform;
        SimUi.Image(root, "Dim", SimUi.Zero, SimUi.One, SimUi.Zero, SimUi.Zero, new Color(0, 0, 0, 0.6f));
        var panel = SimUi.Image(root, "Panel", Half, Half, SimUi.Zero, SimUi.Zero, look.Panel).RectTransform;
        var titleLabel = SimUi.Label(panel, "Title", Top, Top, SimUi.Zero, SimUi.Zero, title, look.TitleSize,
            look.TitleInk);
        titleLabel.VerticalAlignment = VerticalAlignmentOptions.Top;

        var body = SimUi.Image(panel, "Body", Top, Top, SimUi.Zero, SimUi.Zero, new Color(1, 1, 1, 0)).RectTransform;
        body.GameObject.AddComponent<RectMask2D>();
        var textLabel = SimUi.Label(body, "Text", new Vector2(0, 1), SimUi.One, SimUi.Zero, SimUi.Zero, text,
            look.TextSize, look.TextInk, look.TextAlignment);
        textLabel.VerticalAlignment = VerticalAlignmentOptions.Top;
        var textRect = (RectTransform)textLabel.Transform;
        textRect.Pivot = new Vector2(0.5f, 1f);
        var scroll = body.GameObject.AddComponent<ScrollRect>();
        scroll.Content = textRect;
        scroll.Viewport = body;
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;

        var dialog = canvas.GameObject.AddComponent<SimDialog>();
        dialog._panel = panel;
        dialog._title = titleLabel;
        dialog._body = body;
        dialog._text = textLabel;
        dialog.Body = scroll;
        dialog._buttonsInRow = look.ButtonsInRow;
        foreach (var choice in choices)
        {
            var button = SimUi.Button(panel, choice.Name, SimUi.Zero, SimUi.Zero, SimUi.Zero, SimUi.Zero, choice.Fill,
                choice.Caption, look.ButtonTextSize, choice.Ink, choice.OnClick);
            dialog._buttons.Add((RectTransform)button.Transform);
        }

        dialog.SetDirty();
        return dialog;
    }

    private static Vector2 Half => new(0.5f, 0.5f);

    private static Vector2 Top => new(0.5f, 1f);

    public void SetLayoutHorizontal()
    {
    }

    /// <summary>Sizes and places the panel and everything in it for the canvas as it is now.</summary>
    public void SetLayoutVertical()
    {
        if (_panel is null)
        {
            return;
        }

        var area = ((RectTransform)Transform).Rect.Size;
        var width = MathF.Max(0f, MathF.Min(MaxWidth, area.X - (2 * Margin)));
        var inner = MathF.Max(0f, width - (2 * Padding));
        var titleHeight = TextMeasure.Measure(_title, inner).Y;
        var textHeight = TextMeasure.Measure(_text, inner).Y;
        var rows = _buttons.Count == 0 ? 0 : _buttonsInRow ? 1 : _buttons.Count;
        var buttonsHeight = rows == 0 ? 0f : (rows * ButtonHeight) + ((rows - 1) * Gap);
        var around = (2 * Padding) + titleHeight + Gap + (rows == 0 ? 0f : Gap + buttonsHeight);
        // what the text may take; past that it scrolls
        var room = MathF.Max(0f, area.Y - (2 * Margin) - around);
        var bodyHeight = MathF.Min(textHeight, room);

        _panel.SizeDelta = new Vector2(width, around + bodyHeight);
        _panel.AnchoredPosition = Vector2.Zero;
        Place((RectTransform)_title.Transform, inner, titleHeight, -Padding);
        Place(_body, inner, bodyHeight, -(Padding + titleHeight + Gap));
        // across the area, from its top down; the scroll moves it up from there
        ((RectTransform)_text.Transform).SizeDelta = new Vector2(0f, textHeight);

        var buttonWidth = _buttonsInRow && _buttons.Count > 0
            ? (inner - ((_buttons.Count - 1) * Gap)) / _buttons.Count
            : inner;
        for (var i = 0; i < _buttons.Count; i++)
        {
            // stacked, the first stands on top; in a row, the first is on the left
            var row = _buttonsInRow ? 0 : _buttons.Count - 1 - i;
            var column = _buttonsInRow ? i : 0;
            var button = _buttons[i];
            button.AnchorMin = button.AnchorMax = Vector2.Zero;
            button.Pivot = Vector2.Zero;
            button.SizeDelta = new Vector2(buttonWidth, ButtonHeight);
            button.AnchoredPosition = new Vector2(Padding + (column * (buttonWidth + Gap)),
                Padding + (row * (ButtonHeight + Gap)));
        }
    }

    // the canvas follows the window: lay out again in this frame's layout pass
    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        SetDirty();
    }

    private void SetDirty()
    {
        if (IsActive())
        {
            LayoutRebuilder.MarkLayoutForRebuild((RectTransform)Transform);
        }
    }

    // across the panel's inner width, its top edge the given distance below the panel's
    private static void Place(RectTransform rect, float width, float height, float top)
    {
        rect.AnchorMin = rect.AnchorMax = Top;
        rect.Pivot = Top;
        rect.SizeDelta = new Vector2(width, height);
        rect.AnchoredPosition = new Vector2(0f, top);
    }
}
