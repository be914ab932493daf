using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;

namespace Landing;

/// <summary>
/// The landing's cover over the start scene: a progress bar with the current step under the game's title, and,
/// when the start-up fails, what failed and where the log is.
/// </summary>
public sealed class LandingCoverView : ScriptBehaviour
{
    private static readonly Color BarBack = new(0.08f, 0.16f, 0.26f, 0.85f);
    private static readonly Color BarFill = new(1f, 0.84f, 0.42f, 1f);
    private static readonly Color TextColor = new(1f, 0.96f, 0.84f, 1f);
    private static readonly Color ErrorBack = new(0.1f, 0.04f, 0.05f, 0.9f);
    private static readonly Color ErrorTitle = new(1f, 0.45f, 0.4f, 1f);

    private RectTransform? _fill;
    private Engine.UI.Text? _step;
    private GameObject? _error;
    private Engine.UI.Text? _errorText;

    public float Progress { get; private set; }

    public string StepText => _step?.Text ?? string.Empty;

    /// <summary>The failure shown, or empty while there is none.</summary>
    public string ErrorText => _error is { ActiveSelf: true } && _errorText is not null ? _errorText.Text : string.Empty;

    protected override void Awake()
    {
        // the whole layer, whatever the window's size
        var self = GameObject.GetOrAddComponent<RectTransform>();
        self.AnchorMin = Vector2.Zero;
        self.AnchorMax = Vector2.One;
        self.SizeDelta = Vector2.Zero;
        self.AnchoredPosition = Vector2.Zero;
        var root = Stretch(new GameObject("Cover").AddComponent<RectTransform>(), Transform, Vector2.Zero, Vector2.One);

        var bar = Stretch(Child(root, "ProgressBar"), root, new Vector2(0.12f, 0.1f), new Vector2(0.88f, 0.1f));
        bar.SizeDelta = new Vector2(0, 14);
        bar.GameObject.AddComponent<Image>().Color = BarBack;
        _fill = Stretch(Child(bar, "Fill"), bar, Vector2.Zero, new Vector2(0, 1));
        _fill.OffsetMin = new Vector2(2, 2);
        _fill.OffsetMax = new Vector2(-2, -2);
        _fill.GameObject.AddComponent<Image>().Color = BarFill;

        var step = Stretch(Child(root, "Step"), root, new Vector2(0.05f, 0.1f), new Vector2(0.95f, 0.1f));
        step.SizeDelta = new Vector2(0, 30);
        step.AnchoredPosition = new Vector2(0, 30);
        _step = Label(step, 18, TextColor);

        _error = Child(root, "Error").GameObject;
        var errorRect = Stretch((RectTransform)_error.Transform, root, new Vector2(0.06f, 0.3f), new Vector2(0.94f, 0.7f));
        _error.AddComponent<Image>().Color = ErrorBack;
        var title = Stretch(Child(errorRect, "Title"), errorRect, new Vector2(0, 1), new Vector2(1, 1));
        title.SizeDelta = new Vector2(-24, 48);
        title.AnchoredPosition = new Vector2(0, -36);
        Label(title, 26, ErrorTitle).Text = "The game could not start";
        var message = Stretch(Child(errorRect, "Message"), errorRect, Vector2.Zero, Vector2.One);
        message.OffsetMin = new Vector2(18, 18);
        message.OffsetMax = new Vector2(-18, -70);
        _errorText = Label(message, 17, TextColor);
        _errorText.VerticalAlignment = VerticalAlignmentOptions.Top;
        _errorText.HorizontalAlignment = HorizontalAlignmentOptions.Left;
        _errorText.EnableWordWrapping = true;
        _error.SetActive(false);
        SetProgress(0);
    }

    public void SetProgress(float progress)
    {
        Progress = Math.Clamp(progress, Progress, 1f);
        if (_fill is not null)
        {
            _fill.AnchorMax = new Vector2(Progress, 1);
        }
    }

    public void SetStep(string step)
    {
        if (_step is not null)
        {
            _step.Text = step;
        }
    }

    public void ShowError(string message)
    {
        if (_error is null || _errorText is null)
        {
            return;
        }

        _errorText.Text = message;
        _error.SetActive(true);
    }

    private static RectTransform Child(Transform parent, string name)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        return rect;
    }

    private static RectTransform Stretch(RectTransform rect, Transform parent, Vector2 anchorMin, Vector2 anchorMax)
    {
        if (rect.Parent != parent)
        {
            rect.SetParent(parent, false);
        }

        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    private static Engine.UI.Text Label(RectTransform rect, float size, Color color)
    {
        var text = rect.GameObject.AddComponent<Engine.UI.Text>();
        text.FontSize = size;
        text.Color = color;
        text.Font = FontEngine.CreateFontAsset("DejaVu Sans", string.Empty, (int)size);
        text.HorizontalAlignment = HorizontalAlignmentOptions.Center;
        text.VerticalAlignment = VerticalAlignmentOptions.Middle;
        return text;
    }
}
