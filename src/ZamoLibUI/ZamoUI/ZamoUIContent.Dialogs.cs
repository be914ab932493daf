/*
 * Builds the alert dialog and the bottom sheet as trees of game objects, one builder per template.
 * RegisterDialogs ties each builder to its controller's template path. A builder gets a bare root,
 * puts the rectangle and the dialog component on it, hangs the child nodes below with Node and
 * Stretch from the class's other half, and ends by handing the finished parts to SetParts. Child
 * order matters inside the columns and rows, because the layout groups place children in the order
 * they were created.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Text;
using Engine.UI;
using ZamoUI.RecyclerView;
using RecyclerList = ZamoUI.RecyclerView.RecyclerView;

namespace ZamoUI;

public static partial class ZamoUIContent
{
    /// <summary>
    /// Fixed width of the alert panel, from which the inner widths follow: with the title's 20
    /// insets on both sides, 320 leaves 280 for the text.
    /// </summary>
    public const float DialogWidth = 320f;

    private static void RegisterDialogs(ContentRegistry registry) => registry
        .Template(AlertDialogController.TemplatePath, BuildAlertDialog)
        .Template(BottomSheetController.TemplatePath, BuildBottomSheet);

    private static void BuildAlertDialog(GameObject root)
    {
        var rect = Stretch(root.AddComponent<RectTransform>(), 0, 0, 0, 0);
        var dialog = root.AddComponent<AlertDialog>();

        var background = Stretch(Node(rect, "Background"), 0, 0, 0, 0);
        background.GameObject.AddComponent<BetterImage>().Color = new Color(0f, 0f, 0f, 0.55f);
        var backgroundGroup = background.GameObject.AddComponent<CanvasGroup>();
        background.GameObject.AddComponent<Button>();

        var panel = Node(rect, "DialogLayout");
        // Anchors and pivot share one point, so SizeDelta is the panel's real size and it stays
        // centred while its height changes. The 200 is only a starting height, since the fitter
        // below replaces it with the column's preferred height.
        panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(0.5f, 0.5f);
        panel.SizeDelta = new Vector2(DialogWidth, 200);
        Rounded(panel.GameObject, 14, Color.White);
        var panelGroup = panel.GameObject.AddComponent<CanvasGroup>();
        Column(panel.GameObject, new RectOffset(0, 0, 8, 8), 0);
        panel.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

        var titleLine = Line(panel, "TitleLine", 52);
        var title = DialogLabel(Stretch(Node(titleLine, "Area"), 20, 20, 0, 0), "TitleText", 19f, HorizontalAlignmentOptions.Left);

        // Has no fixed height, unlike the title and button lines: its own column reports padding,
        // message and input field. With a message of height h and both children active that is 4 +
        // h + 10 + 44 + 12 = h + 70.
        var contentLine = Node(panel, "ContentLine");
        Column(contentLine.GameObject, new RectOffset(20, 20, 4, 12), 10);
        var message = Node(contentLine, "MessageText").GameObject.AddComponent<BetterTextMeshPro>();
        message.FontSize = 15f;
        message.BetterHorizontalAlignment = HorizontalAlignmentOptions.Left;
        message.EnableWordWrapping = true;
        message.Color = UIConfig.Defaults.ContentTextColor;

        var inputRect = Node(contentLine, "InputField");
        inputRect.GameObject.AddComponent<LayoutElement>().PreferredHeight = 44;
        var inputBack = inputRect.GameObject.AddComponent<BetterImage>();
        inputBack.Sprite = SdfSprites.NineSliceButton(24, 24, 6, new Color(0.95f, 0.95f, 0.97f), new Color(0.75f, 0.75f, 0.8f), 1.5f);
        inputBack.ImageType = BetterImage.Type.Sliced;
        var input = inputRect.GameObject.AddComponent<InputField>();
        // The typed text and the placeholder get the same insets, size and alignment, so the hint
        // stands exactly where the typing will appear. Change both together.
        var inputText = DialogLabel(Stretch(Node(inputRect, "Area"), 12, 12, 0, 0), "Text", 16f, HorizontalAlignmentOptions.Left);
        var placeholder = DialogLabel(Stretch(Node(inputRect, "PlaceholderArea"), 12, 12, 0, 0), "Placeholder", 16f,
            HorizontalAlignmentOptions.Left);
        placeholder.Color = new Color(0.6f, 0.6f, 0.65f);
        input.TextComponent = inputText;
        input.Placeholder = placeholder;

        // Built here, after the content and before the buttons, because the panel's column stacks
        // children in creation order.
        var list = BuildList(panel);

        var buttonsLine = Line(panel, "ButtonsLine", 56);
        var row = buttonsLine.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(12, 12, 6, 6);
        row.Spacing = 10;
        // Controlling and expanding both axes makes the buttons fill the row. With both shown each
        // is (320 - 24 - 10) / 2 = 143 wide and 56 - 12 = 44 high.
        row.ChildControlWidth = row.ChildControlHeight = true;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = true;
        var negative = DialogButton(buttonsLine, "NegativeButton", new Color(0.92f, 0.92f, 0.95f), UIConfig.Defaults.PrimaryColor);
        var positive = DialogButton(buttonsLine, "PositiveButton", UIConfig.Defaults.PrimaryColor, Color.White);

        // Arguments go by position, and several neighbours share a type: two canvas groups, two
        // buttons, three game objects. A swap would still compile. Note that positive comes before
        // negative here, the reverse of the order in which they are built.
        dialog.SetParts(backgroundGroup, panelGroup, title, message, input, list, positive, negative,
            titleLine.GameObject, contentLine.GameObject, buttonsLine.GameObject);
    }

    private static RecyclerList BuildList(RectTransform parent)
    {
        var rect = Node(parent, "RecyclerView");
        // The list scrolls inside a fixed window. Its content sits under no layout group and so
        // adds nothing to the panel's height, which makes this preferred height what keeps room
        // for the list in the column.
        rect.GameObject.AddComponent<LayoutElement>().PreferredHeight = 160;
        rect.GameObject.AddComponent<RectMask2D>();
        var content = Node(rect, "Content");
        var scroll = rect.GameObject.AddComponent<RecyclerScrollRect>();
        // The content is set before the list receives the scroll rectangle, so the list is never
        // given one without content.
        scroll.Content = content;
        var list = rect.GameObject.AddComponent<RecyclerList>();
        list.ScrollRect = scroll;
        return list;
    }

    private static Button DialogButton(RectTransform parent, string name, Color fill, Color label)
    {
        var rect = Node(parent, name);
        Rounded(rect.GameObject, 10, fill);
        var button = rect.GameObject.AddComponent<BetterButton>();
        button.ButtonAnimationType = BetterButton.AnimationType.Scale;
        var text = DialogLabel(Stretch(Node(rect, "Area"), 0, 0, 0, 0), "Text", 16f, HorizontalAlignmentOptions.Center);
        // Must follow DialogLabel, which has already painted the text in the title colour.
        text.Color = label;
        return button;
    }

    private static void BuildBottomSheet(GameObject root)
    {
        var rect = Stretch(root.AddComponent<RectTransform>(), 0, 0, 0, 0);
        var sheet = root.AddComponent<BottomSheet>();

        var maskRect = Stretch(Node(rect, "Mask"), 0, 0, 0, 0);
        maskRect.GameObject.AddComponent<CanvasGroup>();
        maskRect.GameObject.AddComponent<BetterImage>().Color = Color.Black;
        maskRect.GameObject.AddComponent<Button>();
        var mask = maskRect.GameObject.AddComponent<MaskView>();
        mask.OpenAnimDuration = UIConfig.Defaults.TransitionDuration;
        mask.CloseAnimDuration = UIConfig.Defaults.TransitionDuration;

        var main = Node(rect, "MainLayout");
        // Anchored along the parent's bottom edge: a width delta of 0 means the full parent width,
        // while 400 is a real height because both vertical anchors are 0. With the pivot on the
        // bottom edge, a change of height moves only the top.
        main.AnchorMin = Vector2.Zero;
        main.AnchorMax = new Vector2(1, 0);
        main.Pivot = new Vector2(0.5f, 0f);
        main.SizeDelta = new Vector2(0, 400);
        main.AnchoredPosition = Vector2.Zero;
        Rounded(main.GameObject, 18, Color.White);

        // The third inset is the top one, so the scrolling view starts 16 below the sheet's upper
        // edge and is 384 high in a sheet of 400.
        var scrollRect = Stretch(Node(main, "ScrollView"), 0, 0, 16, 0);
        scrollRect.GameObject.AddComponent<RectMask2D>();
        var content = Node(scrollRect, "Content");
        // Hangs from the top of the view with its pivot there, so content growing under the fitter
        // extends downwards and the first item keeps its place. The zero height is filled in by
        // the fitter.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        Column(content.GameObject, new RectOffset(16, 16, 0, 16), 8);
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var scroll = scrollRect.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        sheet.SetParts(mask, main, scroll, content);
    }

    /// <summary>
    /// The label fills its area completely; margins belong to the area, which the caller has
    /// stretched beforehand. Callers that need another colour set it on the returned text.
    /// </summary>
    private static BetterTextMeshPro DialogLabel(RectTransform area, string name, float size, HorizontalAlignmentOptions alignment)
    {
        var node = Node(area, name);
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.One;
        node.SizeDelta = Vector2.Zero;
        var text = node.GameObject.AddComponent<BetterTextMeshPro>();
        text.FontSize = size;
        text.BetterHorizontalAlignment = alignment;
        text.VerticalAlignment = VerticalAlignmentOptions.Middle;
        text.Color = UIConfig.Defaults.TitleTextColor;
        return text;
    }

    private static void Rounded(GameObject go, float radius, Color fill)
    {
        var image = go.AddComponent<BetterImage>();
        // Two corners plus 8 units of middle to stretch: radius 14 gives a 36 unit sprite. Slicing
        // keeps the corners round at whatever size the node takes. The cast drops a fraction.
        var size = (int)(radius * 2 + 8);
        image.Sprite = SdfSprites.NineSliceButton(size, size, radius, fill, fill, 0);
        image.ImageType = BetterImage.Type.Sliced;
    }

    /// <summary>
    /// The height works only under a parent whose layout group controls child height, as Column
    /// sets up.
    /// </summary>
    private static RectTransform Line(RectTransform parent, string name, float height)
    {
        var line = Node(parent, name);
        line.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;
        return line;
    }

    private static void Column(GameObject go, RectOffset padding, float spacing)
    {
        var column = go.AddComponent<VerticalLayoutGroup>();
        column.Padding = padding;
        column.Spacing = spacing;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        // Spare height is not shared out, so children keep their preferred heights, while the
        // width setting above stretches them across the space inside the padding.
        column.ChildForceExpandHeight = false;
    }
}
