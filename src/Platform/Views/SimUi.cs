/*
 * Builds UI in code for overlay screens. RootCanvas makes the scaled, input-ready canvas that
 * comes first, and its transform or that of a child is then passed as the parent to the other
 * helpers. Those helpers stack: Rect places an empty node, Image and Label add a component to such
 * a node, and Button puts a click handler and a Label on an Image. Labels share one font asset,
 * which is looked up when the first label is built.
 */
using System.Numerics;
using Engine;
using Engine.Text;
using Engine.UI;

namespace Platform.Views;

/// <summary>Builds the stand-ins' screens straight on the engine's UI canvas.</summary>
internal static class SimUi
{
    /// <summary>Above every game layer.</summary>
    public const int OverlayOrder = 30000;

    private static FontAsset? s_font;
    /// <summary>
    /// Separate from the font itself, because a null font may mean either that no lookup was made
    /// or that the lookup found nothing.
    /// </summary>
    private static bool s_fontLooked;

    public static readonly Vector2 Zero = Vector2.Zero;
    public static readonly Vector2 One = Vector2.One;

    /// <summary>The phone portrait the game's screens are laid out for; the stand-ins are laid out for it too.</summary>
    public static readonly Vector2 ReferenceResolution = new(392f, 825f);

    public static Canvas RootCanvas(string name, int sortingOrder)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        // scaled as the game's screens are, by the smaller of the window's width and height over the reference's:
        // the reference layout is whole in any window and the canvas only grows past it along the other side
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.UiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.ReferenceResolution = ReferenceResolution;
        // In a 784 x 825 window the ratios are 2 and 1, so the scale is 1 and the canvas becomes
        // 784 x 825 units, with the extra room all in the width.
        scaler.MatchMode = CanvasScaler.ScreenMatchMode.Expand;
        go.AddComponent<GraphicRaycaster>();
        // Clicks need an event system, but a second canvas must not bring another, so one is added
        // only when none is current. It sits on this canvas's object and goes away with it.
        if (EventSystem.Current is null)
        {
            go.AddComponent<EventSystem>();
        }

        EngineObject.DontDestroyOnLoad(go);
        return canvas;
    }

    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 offsetMin, Vector2 offsetMax)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        // Offsets are distances from the anchors, so they are set after them. Anchors of (0,0) and
        // (1,1) with zero offsets fill the parent.
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        return rt;
    }

    public static Image Image(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin,
        Vector2 offsetMax, Color color)
    {
        var image = Rect(parent, name, anchorMin, anchorMax, offsetMin, offsetMax).GameObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Engine.UI.Text Label(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 offsetMin, Vector2 offsetMax, string text, float size, Color color,
        HorizontalAlignmentOptions alignment = HorizontalAlignmentOptions.Center)
    {
        var label = Rect(parent, name, anchorMin, anchorMax, offsetMin, offsetMax).GameObject
            .AddComponent<Engine.UI.Text>();
        label.Font = Font();
        label.FontSize = size;
        label.Color = color;
        label.Text = text;
        label.HorizontalAlignment = alignment;
        label.VerticalAlignment = VerticalAlignmentOptions.Middle;
        label.EnableWordWrapping = true;
        return label;
    }

    public static Button Button(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 offsetMin, Vector2 offsetMax, Color color, string text, float textSize, Color textColor,
        Action onClick)
    {
        var image = Image(parent, name, anchorMin, anchorMax, offsetMin, offsetMax, color);
        var button = image.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        // The label is a child stretched over the whole button, so the text stays centred whatever
        // size the button is given.
        Label(image.Transform, "Label", Zero, One, Zero, Zero, text, textSize, textColor);
        return button;
    }

    private static FontAsset? Font()
    {
        if (!s_fontLooked)
        {
            // Set before the lookup, so a lookup that yields null or throws is not repeated for
            // each later label.
            s_fontLooked = true;
            s_font = FontEngine.CreateFontAsset("DejaVu Sans", "", 48);
        }

        return s_font;
    }
}
