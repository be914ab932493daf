/*
 * Builds the console's view templates as object trees in code and registers them, with the log
 * level icons, under the paths their view classes name. Register hands the registry one build
 * callback per path; a builder receives a bare root object, adds components and children to it,
 * and stores the widgets that change later in the view's properties. The layout helpers place the
 * children and Style gives text widgets their look, with fonts from Font. Instantiate goes the
 * other way: it loads a template by path and returns the view on a fresh copy, so it needs the
 * template to be registered first.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Text;
using Engine.UI;
using ZamoDevConsole.Pages;
using ZamoL10n;
using ZamoUI;
using ZamoUI.LogView;
using ZamoUI.RecyclerView;
using ZamoUI.RecyclerView.View;

namespace ZamoDevConsole;

/// <summary>The console's view templates and icons, built in code.</summary>
public static class DevConsoleContent
{
    /// <summary>
    /// Sets both the bar's height and the top offset of the list in BuildPage, so the list starts
    /// exactly where the bar ends.
    /// </summary>
    public const float TitleBarHeight = 56f;
    public const float LogRowHeight = 40f;
    private const string FontFamily = "DejaVu Sans";
    private static readonly Color Ink = new(0.2f, 0.2f, 0.2f, 1f);
    private static readonly Color Muted = new(0.45f, 0.45f, 0.5f, 1f);
    private static readonly Color Paper = new(0.97f, 0.97f, 0.98f, 1f);
    private static readonly Color Line = new(0.88f, 0.88f, 0.9f, 1f);

    public static void Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        // The argument adds the view component before BuildPage runs, so both pages share one tree
        // builder that just fills in the view's properties.
        registry.Template(DevPage.TemplatePath, root => BuildPage(root, root.AddComponent<DevPage>()))
            .Template(LogViewPage.TemplatePath, root => BuildPage(root, root.AddComponent<LogViewPage>()))
            .Template(LogViewPageController.RowTemplatePath, BuildLogRow)
            .Template(LogLineDetailView.TemplatePath, BuildDetail)
            .Template(DevIndicator.TemplatePath, BuildIndicator);
        // The icons differ in corner radius alone: 12 is half of the 24 side and gives a disc,
        // while 4 and 2 give squares with softer or sharper corners. Info and error share a shape,
        // so shape can't tell them apart.
        registry.Asset(LogViewPageController.LogsAdapter.InfoIcon, () => Icon(12f))
            .Asset(LogViewPageController.LogsAdapter.WarningIcon, () => Icon(4f))
            .Asset(LogViewPageController.LogsAdapter.ErrorIcon, () => Icon(12f))
            .Asset(LogViewPageController.LogsAdapter.ExceptionIcon, () => Icon(2f));
    }

    /// <summary>The console's font at a size, with the installed CJK faces behind it for the game's page.</summary>
    public static FontAsset? Font(int size, bool bold = false)
    {
        // The lookup can fail when the face is not available; callers then get null and the
        // widget's font is set to null.
        var font = FontEngine.CreateFontAsset(FontFamily, bold ? "Bold" : "Book", size);
        if (font is null)
        {
            return null;
        }

        // Families are tried in the list's order and the search stops at the first one that loads,
        // so at most one fallback face is added. With none installed the font is still returned,
        // without a fallback.
        foreach (var family in FontFallbackList.GetFamilies(Language.Zh, Application.Platform))
        {
            if (FontEngine.CreateFontAsset(family, string.Empty, size) is { } cjk)
            {
                font.FallbackFontAssets.Add(cjk);
                break;
            }
        }

        return font;
    }

    /// <summary>A copy of a row template with its view; a missing template is a build fault, so it throws.</summary>
    internal static T Instantiate<T>(string path) where T : Component
    {
        // Two failures get their own message: no template at the path, or a template whose root
        // lacks the view type asked for.
        var template = Resources.Load<GameObject>(path) ??
                       throw new InvalidOperationException("No list row template at " + path);
        return EngineObject.Instantiate(template).GetComponent<T>() ??
               throw new InvalidOperationException("The template at " + path + " has no " + typeof(T).Name);
    }

    private static Sprite Icon(float radius) => SdfSprites.NineSliceButton(24, 24, radius, Color.White, Color.White, 0f);

    /// <summary>
    /// Lays out a full-size page: a dimming background, then the content on top with a title bar
    /// and a list below it. Children are added back to front, since later siblings draw over
    /// earlier ones.
    /// </summary>
    private static void BuildPage(GameObject root, ZamoUI.PopupView.PopupUIView view)
    {
        var rect = Stretch(root.AddComponent<RectTransform>());
        var background = Stretch(Node(rect, "Background"));
        background.GameObject.AddComponent<Image>().Color = Color.Black;
        var group = background.GameObject.AddComponent<CanvasGroup>();
        // The group's alpha scales the black image to a 60% dim; the view keeps the group as its
        // handle on the whole background.
        group.Alpha = 0.6f;

        var content = Stretch(Node(rect, "Content"));
        content.GameObject.AddComponent<Image>().Color = Paper;

        var bar = Node(content, "TitleBar");
        // Both anchors lie on the top edge and the pivot is at the top, so the bar spans the full
        // width and its height grows downwards.
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(0f, TitleBarHeight);
        bar.GameObject.AddComponent<Image>().Color = Color.White;
        // The centre sits 28 in from the edge, half the bar's height, so the 48 wide button covers
        // 4 to 52. The right button mirrors this with -28.
        BarButton(bar, "LeftButton", "<", new Vector2(0f, 0.5f), 28f);
        BarButton(bar, "RightButton", "\u22EE", new Vector2(1f, 0.5f), -28f);
        var area = Stretch(Node(bar, "TitleArea"));
        // Keeps 56 free on both sides, so the title starts clear of the buttons, which end at 52.
        area.OffsetMin = new Vector2(56f, 0f);
        area.OffsetMax = new Vector2(-56f, 0f);
        var title = Stretch(Node(area, "TitleText")).GameObject.AddComponent<BetterTextMeshPro>();
        Style(title, 20, Ink, HorizontalAlignmentOptions.Left, bold: true);
        var titleBar = bar.GameObject.AddComponent<TitleBar>();

        var listRect = Stretch(Node(content, "RecyclerView"));
        // Offsets count from the parent's top right corner with up as positive, so lowering the
        // list's top edge takes a negative value.
        listRect.OffsetMax = new Vector2(0f, -TitleBarHeight);
        listRect.GameObject.AddComponent<Image>().Color = Paper;
        listRect.GameObject.AddComponent<RectMask2D>();
        var scroll = listRect.GameObject.AddComponent<RecyclerScrollRect>();
        scroll.Content = Node(listRect, "Content");
        // The list's own rectangle is the viewport, and the mask on it clips rows that scroll
        // under the title bar or past the bottom.
        scroll.Viewport = listRect;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        var list = listRect.GameObject.AddComponent<RecyclerView>();
        list.ScrollRect = scroll;

        // The two page types declare these properties separately, so they are assigned case by
        // case. A new page type needs its own case here, or its tree is built but its properties
        // stay unset.
        switch (view)
        {
            case DevPage page:
                page.BlurBackground = group;
                page.ContentView = content;
                page.TitleBar = titleBar;
                page.RecyclerView = list;
                break;
            case LogViewPage page:
                page.BlurBackground = group;
                page.ContentView = content;
                page.TitleBar = titleBar;
                page.RecyclerView = list;
                break;
        }
    }

    private static void BarButton(RectTransform bar, string name, string glyph, Vector2 anchor, float x)
    {
        var rect = Node(bar, name);
        // With both anchors on one point, SizeDelta is the real size and not a margin against the
        // parent.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = new Vector2(48f, 48f);
        rect.AnchoredPosition = new Vector2(x, 0f);
        // Fully transparent, but still a graphic: it gives the button an area of 48 by 48 to hit,
        // larger than the glyph.
        rect.GameObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        rect.GameObject.AddComponent<Button>();
        Style(Stretch(Node(rect, "Glyph")).GameObject.AddComponent<Text>(), 24, Ink, HorizontalAlignmentOptions.Center,
            text: glyph, bold: true);
    }

    // the framework's operation row with the level icon before the title
    private static void BuildLogRow(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(392f, LogRowHeight);
        root.AddComponent<Image>().Color = Color.White;
        var view = root.AddComponent<OperationRecyclerItemView>();
        // The button sits on the root, so the whole row can be clicked and not just its title.
        view.Button = root.AddComponent<BetterButton>();
        Divider(root.Transform);
        var icon = Node(root.Transform, "Icon");
        icon.AnchorMin = icon.AnchorMax = new Vector2(0f, 0.5f);
        icon.SizeDelta = new Vector2(14f, 14f);
        // Centred at 20 and 14 wide, the icon covers 13 to 27, which leaves a gap of 9 before the
        // title at 36.
        icon.AnchoredPosition = new Vector2(20f, 0f);
        var image = icon.GameObject.AddComponent<Image>();
        image.RaycastTarget = false;
        view.Icon = image;
        var title = Inset(Node(root.Transform, "Title"), 36f, 8f);
        view.Title = Style(title.GameObject.AddComponent<Text>(), 13, Ink, HorizontalAlignmentOptions.Left);
        // a long line wraps onto a second line, and gets smaller when two lines do not hold it; its detail shows
        // it whole
        view.Title!.EnableWordWrapping = true;
        view.Title.ShrinkToFit = true;
    }

    /// <summary>
    /// Stacks three bands from the top: level and time from 12 to 38, the message from 44 to 154,
    /// and the call stack from 160 down to 12 above the bottom. The root gets no size here; its
    /// children hang from its edges and follow the size it is given when shown.
    /// </summary>
    private static void BuildDetail(GameObject root)
    {
        root.AddComponent<RectTransform>();
        var view = root.AddComponent<LogLineDetailView>();
        var icon = Node(root.Transform, "LevelIcon");
        icon.AnchorMin = icon.AnchorMax = new Vector2(0f, 1f);
        icon.SizeDelta = new Vector2(18f, 18f);
        icon.AnchoredPosition = new Vector2(28f, -24f);
        view.LogLevelImageComponent = icon.GameObject.AddComponent<Image>();
        view.LogLevelTextComponent = Style(Top(root.Transform, "LevelText", 46f, 12f, 26f).GameObject.AddComponent<Text>(),
            16, Ink, HorizontalAlignmentOptions.Left, bold: true);
        // Shares its band with the level text; the two rectangles overlap, but one text is aligned
        // left and the other right.
        view.LogTimeText = Style(Top(root.Transform, "TimeText", 150f, 12f, 26f).GameObject.AddComponent<Text>(), 14, Muted,
            HorizontalAlignmentOptions.Right);
        var message = Top(root.Transform, "MessageText", 18f, 44f, 110f);
        view.LogMessageText = Style(message.GameObject.AddComponent<Text>(), 14, Ink, HorizontalAlignmentOptions.Left);
        view.LogMessageText.EnableWordWrapping = true;
        view.LogMessageText.VerticalAlignment = VerticalAlignmentOptions.Top;
        // Takes the height the fixed bands leave over, so its top offset of 160 must stay below
        // the message's end at 154 if that band grows.
        var stack = Stretch(Node(root.Transform, "CallStackText"));
        stack.OffsetMin = new Vector2(18f, 12f);
        stack.OffsetMax = new Vector2(-18f, -160f);
        view.CallStackText = Style(stack.GameObject.AddComponent<Text>(), 11, Muted, HorizontalAlignmentOptions.Left);
        view.CallStackText.EnableWordWrapping = true;
        view.CallStackText.VerticalAlignment = VerticalAlignmentOptions.Top;
    }

    private static void BuildIndicator(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        // bottom left: clear of title bars and the battle's top bar
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(150f, 36f);
        rect.AnchoredPosition = new Vector2(4f, 4f);
        var back = root.AddComponent<Image>();
        back.Color = new Color(0f, 0f, 0f, 0.55f);
        back.RaycastTarget = false;
        var view = root.AddComponent<DevIndicator>();
        // The log counts take the upper half of the 36 high plate and the frame rate line the
        // lower half, both with side margins of 6.
        var counts = Node(root.Transform, "LogCount");
        counts.AnchorMin = new Vector2(0f, 0.5f);
        counts.AnchorMax = Vector2.One;
        counts.OffsetMin = new Vector2(6f, 0f);
        counts.OffsetMax = new Vector2(-6f, 0f);
        // The dashes are what shows until the first real counts are written.
        view.LogCountText = Style(counts.GameObject.AddComponent<BetterTextMeshPro>(), 12, Color.White,
            HorizontalAlignmentOptions.Left, text: "W- E-");
        view.LogCountText.RichText = true;
        var fps = Node(root.Transform, "Fps");
        fps.AnchorMin = Vector2.Zero;
        fps.AnchorMax = new Vector2(1f, 0.5f);
        fps.OffsetMin = new Vector2(6f, 0f);
        fps.OffsetMax = new Vector2(-6f, 0f);
        view.FpsText = Style(fps.GameObject.AddComponent<BetterTextMeshPro>(), 12, Color.White,
            HorizontalAlignmentOptions.Left, text: "-- | - | --C");
        view.FpsText.RichText = true;
    }

    private static void Divider(Transform parent)
    {
        var line = Node(parent, "Divider");
        line.AnchorMin = Vector2.Zero;
        line.AnchorMax = new Vector2(1f, 0f);
        // The pivot at the bottom makes the 1 high line grow upwards, so it stays inside its row
        // instead of falling under the next one.
        line.Pivot = new Vector2(0.5f, 0f);
        line.SizeDelta = new Vector2(0f, 1f);
        var image = line.GameObject.AddComponent<Image>();
        image.Color = Line;
        image.RaycastTarget = false;
    }

    /// <summary>
    /// Returns the widget in its own type, so a builder can create, style and store it in one
    /// expression. It overwrites text, font and both alignments, so settings such as top alignment
    /// must come after the call.
    /// </summary>
    private static T Style<T>(T widget, int size, Color colour, HorizontalAlignmentOptions align, bool bold = false,
        string text = "") where T : TextWidget
    {
        widget.Text = text;
        widget.FontSize = size;
        widget.Color = colour;
        widget.Font = Font(size, bold);
        widget.HorizontalAlignment = align;
        widget.VerticalAlignment = VerticalAlignmentOptions.Middle;
        return widget;
    }

    /// <summary>
    /// Hangs a band of fixed height from the parent's top edge, with a right margin of 18. For left
    /// 18, top 44 and height 110, the vertical offsets are -154 and -44.
    /// </summary>
    private static RectTransform Top(Transform parent, string name, float left, float top, float height)
    {
        var rect = Node(parent, name);
        rect.AnchorMin = new Vector2(0f, 1f);
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.OffsetMin = new Vector2(left, -top - height);
        rect.OffsetMax = new Vector2(-18f, -top);
        return rect;
    }

    /// <summary>
    /// Fills the parent except for side margins. Both are passed as positive numbers; the right one
    /// is negated because it counts from the right edge.
    /// </summary>
    private static RectTransform Inset(RectTransform rect, float left, float right)
    {
        Stretch(rect);
        rect.OffsetMin = new Vector2(left, 0f);
        rect.OffsetMax = new Vector2(-right, 0f);
        return rect;
    }

    private static RectTransform Node(Transform parent, string name)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        // False keeps the local values as they are instead of adjusting them to hold the world
        // position, so the layout set afterwards starts from plain defaults.
        rect.SetParent(parent, false);
        return rect;
    }

    /// <summary>
    /// Resets all four offsets to zero, so margins have to be set after this call; set before it,
    /// they would be lost.
    /// </summary>
    private static RectTransform Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return rect;
    }
}
