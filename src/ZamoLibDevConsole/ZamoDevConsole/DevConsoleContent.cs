using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Text;
using Engine.UI;
using ZamoDevConsole.Lists;
using ZamoDevConsole.Pages;
using ZamoL10n;
using ZamoUI;
using ZamoUI.LogView;

namespace ZamoDevConsole;

// the console's own dialogs until it moves onto the framework's, which share their names
using AlertDialog = ZamoDevConsole.Lists.AlertDialog;
using BottomSheet = ZamoDevConsole.Lists.BottomSheet;

/// <summary>The console's view templates and icons, built in code.</summary>
public static class DevConsoleContent
{
    public const float TitleBarHeight = 56f;
    private const string FontFamily = "DejaVu Sans";
    private static readonly Color Ink = new(0.2f, 0.2f, 0.2f, 1f);
    private static readonly Color Muted = new(0.45f, 0.45f, 0.5f, 1f);
    private static readonly Color Paper = new(0.97f, 0.97f, 0.98f, 1f);
    private static readonly Color Line = new(0.88f, 0.88f, 0.9f, 1f);

    public static void Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Template(DevPage.TemplatePath, root => BuildPage(root, root.AddComponent<DevPage>()))
            .Template(LogViewPage.TemplatePath, root => BuildPage(root, root.AddComponent<LogViewPage>()))
            .Template(MaterialRecyclerViewAdapter.SectionHeaderTemplate, BuildHeader)
            .Template(MaterialRecyclerViewAdapter.OperationTemplate, root => BuildOperation(root, 48f, false))
            .Template(LogViewPageController.RowTemplatePath, root => BuildOperation(root, 40f, true))
            .Template(MaterialRecyclerViewAdapter.ToggleTemplate, BuildToggle)
            .Template(LogLineDetailView.TemplatePath, BuildDetail)
            .Template(DevIndicator.TemplatePath, BuildIndicator)
            .Template(AlertDialog.TemplatePath, BuildAlert)
            .Template(AlertDialog.ListItemTemplatePath, BuildAlertItem)
            .Template(BottomSheet.TemplatePath, BuildSheet);
        registry.Asset(LogViewPageController.LogsAdapter.InfoIcon, () => Icon(12f))
            .Asset(LogViewPageController.LogsAdapter.WarningIcon, () => Icon(4f))
            .Asset(LogViewPageController.LogsAdapter.ErrorIcon, () => Icon(12f))
            .Asset(LogViewPageController.LogsAdapter.ExceptionIcon, () => Icon(2f));
    }

    /// <summary>The console's font at a size, with the installed CJK faces behind it for the game's page.</summary>
    public static FontAsset? Font(int size, bool bold = false)
    {
        var font = FontEngine.CreateFontAsset(FontFamily, bold ? "Bold" : "Book", size);
        if (font is null)
        {
            return null;
        }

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

    private static Sprite Icon(float radius) => SdfSprites.NineSliceButton(24, 24, radius, Color.White, Color.White, 0f);

    private static void BuildPage(GameObject root, ZamoUI.PopupView.PopupUIView view)
    {
        var rect = Stretch(root.AddComponent<RectTransform>());
        var background = Stretch(Node(rect, "Background"));
        background.GameObject.AddComponent<Image>().Color = Color.Black;
        var group = background.GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.6f;

        var content = Stretch(Node(rect, "Content"));
        content.GameObject.AddComponent<Image>().Color = Paper;

        var bar = Node(content, "TitleBar");
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0.5f, 1f);
        bar.SizeDelta = new Vector2(0f, TitleBarHeight);
        bar.GameObject.AddComponent<Image>().Color = Color.White;
        BarButton(bar, "LeftButton", "<", new Vector2(0f, 0.5f), 28f);
        BarButton(bar, "RightButton", "\u22EE", new Vector2(1f, 0.5f), -28f);
        var area = Stretch(Node(bar, "TitleArea"));
        area.OffsetMin = new Vector2(56f, 0f);
        area.OffsetMax = new Vector2(-56f, 0f);
        var title = Stretch(Node(area, "TitleText")).GameObject.AddComponent<BetterTextMeshPro>();
        Style(title, 20, Ink, HorizontalAlignmentOptions.Left, bold: true);
        var titleBar = bar.GameObject.AddComponent<TitleBar>();

        var listRect = Stretch(Node(content, "RecyclerView"));
        listRect.OffsetMax = new Vector2(0f, -TitleBarHeight);
        listRect.GameObject.AddComponent<Image>().Color = Paper;
        listRect.GameObject.AddComponent<RectMask2D>();
        var listContent = Node(listRect, "Content");
        listContent.AnchorMin = new Vector2(0f, 1f);
        listContent.AnchorMax = Vector2.One;
        listContent.Pivot = new Vector2(0.5f, 1f);
        listContent.SizeDelta = Vector2.Zero;
        var scroll = listRect.GameObject.AddComponent<ScrollRect>();
        scroll.Content = listContent;
        scroll.Viewport = listRect;
        scroll.Horizontal = false;
        scroll.Movement = ScrollRect.MovementType.Clamped;
        var list = listRect.GameObject.AddComponent<RecyclerView>();
        list.ScrollRect = scroll;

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
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = new Vector2(48f, 48f);
        rect.AnchoredPosition = new Vector2(x, 0f);
        rect.GameObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        rect.GameObject.AddComponent<Button>();
        Style(Stretch(Node(rect, "Glyph")).GameObject.AddComponent<Text>(), 24, Ink, HorizontalAlignmentOptions.Center,
            text: glyph, bold: true);
    }

    private static void BuildHeader(GameObject root)
    {
        root.AddComponent<RectTransform>();
        var view = root.AddComponent<SectionHeaderRecyclerItemView>();
        view.Height = 34f;
        var title = Inset(Node(root.Transform, "Title"), 16f, 16f);
        view.Title = Style(title.GameObject.AddComponent<Text>(), 13, ZamoUI.UIConfig.Config.PrimaryColor,
            HorizontalAlignmentOptions.Left, bold: true);
    }

    private static void BuildOperation(GameObject root, float height, bool withIcon)
    {
        root.AddComponent<RectTransform>();
        root.AddComponent<Image>().Color = Color.White;
        var button = root.AddComponent<Button>();
        var view = root.AddComponent<OperationRecyclerItemView>();
        view.Height = height;
        view.Button = button;
        Divider(root.Transform);
        var left = 16f;
        if (withIcon)
        {
            var icon = Node(root.Transform, "Icon");
            icon.AnchorMin = icon.AnchorMax = new Vector2(0f, 0.5f);
            icon.SizeDelta = new Vector2(14f, 14f);
            icon.AnchoredPosition = new Vector2(20f, 0f);
            var image = icon.GameObject.AddComponent<Image>();
            image.RaycastTarget = false;
            view.Icon = image;
            left = 36f;
        }

        var title = Inset(Node(root.Transform, "Title"), left, withIcon ? 8f : 150f);
        view.Title = Style(title.GameObject.AddComponent<Text>(), withIcon ? 13 : 16, Ink, HorizontalAlignmentOptions.Left);
        var value = Inset(Node(root.Transform, "Value"), 150f, 16f);
        view.Value = Style(value.GameObject.AddComponent<Text>(), 14, Muted, HorizontalAlignmentOptions.Right);
    }

    private static void BuildToggle(GameObject root)
    {
        root.AddComponent<RectTransform>();
        root.AddComponent<Image>().Color = Color.White;
        var view = root.AddComponent<ToggleRecyclerItemView>();
        view.Height = 48f;
        view.Button = root.AddComponent<Button>();
        Divider(root.Transform);
        var title = Inset(Node(root.Transform, "Title"), 16f, 80f);
        view.Title = Style(title.GameObject.AddComponent<Text>(), 16, Ink, HorizontalAlignmentOptions.Left);
        var track = Node(root.Transform, "Track");
        track.AnchorMin = track.AnchorMax = new Vector2(1f, 0.5f);
        track.SizeDelta = new Vector2(44f, 22f);
        track.AnchoredPosition = new Vector2(-40f, 0f);
        var trackImage = track.GameObject.AddComponent<Image>();
        trackImage.Sprite = SdfSprites.NineSliceButton(44, 22, 11f, Color.White, Color.White, 0f);
        trackImage.Type = Image.ImageType.Sliced;
        trackImage.RaycastTarget = false;
        view.Track = trackImage;
        var knob = Node(track, "Knob");
        knob.AnchorMin = knob.AnchorMax = new Vector2(0.5f, 0.5f);
        knob.SizeDelta = new Vector2(18f, 18f);
        var knobImage = knob.GameObject.AddComponent<Image>();
        knobImage.Sprite = SdfSprites.NineSliceButton(18, 18, 9f, Color.White, Color.White, 0f);
        knobImage.RaycastTarget = false;
        view.Knob = knob;
    }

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
        view.LogTimeText = Style(Top(root.Transform, "TimeText", 150f, 12f, 26f).GameObject.AddComponent<Text>(), 14, Muted,
            HorizontalAlignmentOptions.Right);
        var message = Top(root.Transform, "MessageText", 18f, 44f, 110f);
        view.LogMessageText = Style(message.GameObject.AddComponent<Text>(), 14, Ink, HorizontalAlignmentOptions.Left);
        view.LogMessageText.EnableWordWrapping = true;
        view.LogMessageText.VerticalAlignment = VerticalAlignmentOptions.Top;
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
        var counts = Node(root.Transform, "LogCount");
        counts.AnchorMin = new Vector2(0f, 0.5f);
        counts.AnchorMax = Vector2.One;
        counts.OffsetMin = new Vector2(6f, 0f);
        counts.OffsetMax = new Vector2(-6f, 0f);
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

    private static void BuildAlert(GameObject root)
    {
        Stretch(root.AddComponent<RectTransform>());
        var dialog = root.AddComponent<AlertDialog>();
        var mask = Stretch(Node(root.Transform, "Background"));
        mask.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        dialog.Background = mask.GameObject.AddComponent<Button>();

        var panel = Node(root.Transform, "Panel");
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.SizeDelta = new Vector2(320f, 200f);
        var back = panel.GameObject.AddComponent<Image>();
        back.Sprite = SdfSprites.NineSliceButton(48, 48, 12f, Color.White, Color.White, 0f);
        back.Type = Image.ImageType.Sliced;
        var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(20, 20, 16, 12);
        column.Spacing = 8f;
        column.ChildControlWidth = column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        panel.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

        dialog.TitleText = Style(Node(panel, "Title").GameObject.AddComponent<Text>(), 18, Ink,
            HorizontalAlignmentOptions.Left, bold: true);
        var message = Style(Node(panel, "Message").GameObject.AddComponent<Text>(), 14, Muted, HorizontalAlignmentOptions.Left);
        message.EnableWordWrapping = true;
        dialog.MessageText = message;

        var list = Node(panel, "List");
        var listColumn = list.GameObject.AddComponent<VerticalLayoutGroup>();
        listColumn.ChildControlWidth = listColumn.ChildControlHeight = true;
        listColumn.ChildForceExpandWidth = true;
        listColumn.ChildForceExpandHeight = false;
        dialog.ListContent = list;

        var buttons = Node(panel, "Buttons");
        buttons.GameObject.AddComponent<LayoutElement>().PreferredHeight = 44f;
        var row = buttons.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10f;
        row.ChildControlWidth = row.ChildControlHeight = true;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = true;
        dialog.NegativeButton = DialogButton(buttons, "NegativeButton");
        dialog.PositiveButton = DialogButton(buttons, "PositiveButton");
    }

    private static Button DialogButton(RectTransform parent, string name)
    {
        var rect = Node(parent, name);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = SdfSprites.NineSliceButton(32, 32, 8f, Color.White, Color.White, 0f);
        image.Type = Image.ImageType.Sliced;
        image.Color = new Color(0.92f, 0.94f, 0.98f, 1f);
        var button = rect.GameObject.AddComponent<Button>();
        Style(Stretch(Node(rect, "Label")).GameObject.AddComponent<Text>(), 15, ZamoUI.UIConfig.Config.PrimaryColor,
            HorizontalAlignmentOptions.Center, bold: true);
        return button;
    }

    private static void BuildAlertItem(GameObject root)
    {
        root.AddComponent<RectTransform>();
        root.AddComponent<LayoutElement>().PreferredHeight = 42f;
        root.AddComponent<Image>().Color = Color.White;
        root.AddComponent<Button>();
        Divider(root.Transform);
        Style(Inset(Node(root.Transform, "Label"), 4f, 4f).GameObject.AddComponent<Text>(), 16, Ink,
            HorizontalAlignmentOptions.Left);
    }

    private static void BuildSheet(GameObject root)
    {
        Stretch(root.AddComponent<RectTransform>());
        var sheet = root.AddComponent<BottomSheet>();
        var mask = Stretch(Node(root.Transform, "Mask"));
        mask.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.45f);
        sheet.Mask = mask.GameObject.AddComponent<Button>();
        var panel = Node(root.Transform, "Panel");
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = new Vector2(1f, 0.5f);
        panel.OffsetMin = panel.OffsetMax = Vector2.Zero;
        var back = panel.GameObject.AddComponent<Image>();
        back.Sprite = SdfSprites.NineSliceButton(48, 48, 16f, Color.White, Color.White, 0f);
        back.Type = Image.ImageType.Sliced;
        sheet.ContentHolder = panel;
    }

    private static void Divider(Transform parent)
    {
        var line = Node(parent, "Divider");
        line.AnchorMin = Vector2.Zero;
        line.AnchorMax = new Vector2(1f, 0f);
        line.Pivot = new Vector2(0.5f, 0f);
        line.SizeDelta = new Vector2(0f, 1f);
        var image = line.GameObject.AddComponent<Image>();
        image.Color = Line;
        image.RaycastTarget = false;
    }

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
        rect.SetParent(parent, false);
        return rect;
    }

    private static RectTransform Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        return rect;
    }
}
