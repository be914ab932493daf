/*
 * Builds a failure panel from code: a dark box with a fixed title and a message, laid over the
 * parent it is given. Show creates the object and stores the message; Awake builds the box with
 * Child, Stretch and Label, which create, anchor and fill each part. Awake can run inside
 * AddComponent, before Show has stored the message, or later, so the two share _message and
 * _errorText, and whichever runs second puts the final text in the label.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;

namespace Landing;

/// <summary>
/// Put over the start scene only when the start-up fails: what failed and where the log is. A start-up that goes
/// well shows the start scene alone.
/// </summary>
public sealed class LandingCoverView : ScriptBehaviour
{
    private static readonly Color TextColor = new(1f, 0.96f, 0.84f, 1f);
    private static readonly Color ErrorBack = new(0.1f, 0.04f, 0.05f, 0.9f);
    private static readonly Color ErrorTitle = new(1f, 0.45f, 0.4f, 1f);

    /// <summary>
    /// Null until Awake has built the label, which is how Show knows whether it must write the text
    /// itself.
    /// </summary>
    private Engine.UI.Text? _errorText;
    private string _message = string.Empty;

    /// <summary>The failure shown.</summary>
    public string ErrorText => _message;

    /// <summary>Puts the failure on <paramref name="coverRoot"/>.</summary>
    public static LandingCoverView Show(Transform coverRoot, string message)
    {
        var go = new GameObject("LandingCover");
        // Parented before the view is added, so an Awake that runs inside AddComponent already
        // finds the object under coverRoot.
        go.AddComponent<RectTransform>().SetParent(coverRoot, false);
        var view = go.AddComponent<LandingCoverView>();
        view._message = message;
        // built already unless the object woke up later
        if (view._errorText is not null)
        {
            view._errorText.Text = message;
        }

        return view;
    }

    protected override void Awake()
    {
        // the whole layer, whatever the window's size
        var self = GameObject.GetOrAddComponent<RectTransform>();
        self.AnchorMin = Vector2.Zero;
        self.AnchorMax = Vector2.One;
        self.SizeDelta = Vector2.Zero;
        self.AnchoredPosition = Vector2.Zero;

        var errorRect = Stretch(Child(Transform, "Error"), new Vector2(0.06f, 0.3f), new Vector2(0.94f, 0.7f));
        errorRect.GameObject.AddComponent<Image>().Color = ErrorBack;
        var title = Stretch(Child(errorRect, "Title"), new Vector2(0, 1), new Vector2(1, 1));
        // Both anchors lie on the box's top edge, so the height is 48 and the width 24 less than
        // the box. Centred 36 below the edge, the title covers 12 to 60 below it.
        title.SizeDelta = new Vector2(-24, 48);
        title.AnchoredPosition = new Vector2(0, -36);
        Label(title, 26, ErrorTitle).Text = "The game could not start";
        var message = Stretch(Child(errorRect, "Message"), Vector2.Zero, Vector2.One);
        // Margins of 18 at the sides and bottom; the 70 at the top starts the message 10 below the
        // title.
        message.OffsetMin = new Vector2(18, 18);
        message.OffsetMax = new Vector2(-18, -70);
        _errorText = Label(message, 17, TextColor);
        _errorText.VerticalAlignment = VerticalAlignmentOptions.Top;
        _errorText.HorizontalAlignment = HorizontalAlignmentOptions.Left;
        _errorText.EnableWordWrapping = true;
        _errorText.Text = _message;
    }

    private static RectTransform Child(Transform parent, string name)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        return rect;
    }

    /// <summary>
    /// Resets size and position so that the rect fills its anchors exactly; set margins after this
    /// call, or they are lost.
    /// </summary>
    private static RectTransform Stretch(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax)
    {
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
