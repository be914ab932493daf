/*
 * Fills a content registry with the toggle sprites, the list row templates and the dialogs, under
 * path constants owned by the views, adapters and controllers that use them. Register is the entry
 * point; it hands over functions that draw a sprite or fill a bare root object. BuildHeader makes
 * the section header, and BuildRow makes the three kinds of row from one shared body plus a switch
 * on the view type. The small helpers at the end set anchors, sizes and positions, and Node and
 * Stretch also serve the dialog builders.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Text;
using Engine.UI;
using ZamoUI.RecyclerView.Adapter;
using ZamoUI.RecyclerView.View;

namespace ZamoUI;

/// <summary>
/// The framework's packaged templates and pictures: the material list rows, the toggle pictures, the alert dialog
/// and the bottom sheet. Built in code; the game registers them with its content.
/// </summary>
public static partial class ZamoUIContent
{
    public const float RowHeight = 50f;
    public const float HeaderHeight = 36f;
    /// <summary>
    /// Serves as the header's top padding, so the title area gets the rest: 36 - 10 = 26. It is
    /// cast to int for the padding, so keep it a whole number or the two parts no longer add up to
    /// HeaderHeight.
    /// </summary>
    public const float UntitledHeaderHeight = 10f;

    /// <summary>
    /// Throws on a null registry before anything is added, and returns the same registry so that
    /// calls can be chained.
    /// </summary>
    public static ContentRegistry Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry
            .Asset(ToggleRecyclerItemView.OffSpritePath, () => TogglePicture(false))
            .Asset(ToggleRecyclerItemView.OnSpritePath, () => TogglePicture(true))
            .Template(MaterialRecyclerViewAdapter.SectionHeaderTemplate, BuildHeader)
            .Template(MaterialRecyclerViewAdapter.OperationTemplate, root => BuildRow<OperationRecyclerItemView>(root))
            .Template(MaterialRecyclerViewAdapter.ToggleTemplate, root => BuildRow<ToggleRecyclerItemView>(root))
            .Template(MaterialRecyclerViewAdapter.SelectionTemplate, root => BuildRow<SelectionRecyclerItemView>(root));
        RegisterDialogs(registry);
        return registry;
    }

    private static Sprite TogglePicture(bool on)
    {
        // Drawn at twice the 44 by 24 slot that BuildRow gives the toggle. Keep the proportions
        // equal or the picture is distorted.
        var canvas = new SdfCanvas(88, 48);
        var track = on ? UIConfig.Defaults.PrimaryColor : new Color(0.78f, 0.78f, 0.8f);
        // The box takes half extents: around the centre (44, 24) the track covers x 2 to 86 and y
        // 4 to 44. A radius of 20 equals half its height, which makes the ends full half circles.
        canvas.Add(SdfShape.RoundedBox(canvas.Center, new Vector2(42, 20), 20), track);
        // With radius 16 the knob covers x 48 to 80 when on and 8 to 40 when off, leaving the same
        // gap of 6 to the track's near end.
        var knob = on ? new Vector2(64, 24) : new Vector2(24, 24);
        canvas.Add(SdfShape.Circle(knob, 16), Color.White);
        return Sprite.Create(canvas.Render(on ? "ic_toggle_button_on" : "ic_toggle_button_off"));
    }

    private static void BuildHeader(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(392, HeaderHeight);
        root.AddComponent<Image>().Color = UIConfig.Defaults.BackgroundColor;
        // an untitled header collapses to its top padding
        var column = root.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(16, 16, (int)UntitledHeaderHeight, 0);
        column.ChildControlHeight = true;
        column.ChildControlWidth = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        root.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var view = root.AddComponent<SectionHeaderRecyclerItemView>();
        var area = Node(rect, "TitleArea");
        // Added to the top padding this gives a titled header of exactly HeaderHeight. With the
        // area inactive the column has only its padding left, and the fitter shrinks the header to
        // 10.
        area.GameObject.AddComponent<LayoutElement>().PreferredHeight = HeaderHeight - UntitledHeaderHeight;
        view.TitleArea = area.GameObject;
        view.Title = Label(area, "Title", 13f, HorizontalAlignmentOptions.Left, 0f, 1f);
        view.Icon = Icon(rect);
        // Keeps the icon out of the column, which would otherwise stretch it to full width and add
        // its height to the header. It stays where Icon anchored it.
        view.Icon.GameObject.AddComponent<LayoutElement>().IgnoreLayout = true;
    }

    /// <summary>
    /// TView decides both the component put on the root and, through the switch at the end, which
    /// extra parts are built.
    /// </summary>
    private static void BuildRow<TView>(GameObject root) where TView : SectionChildRecyclerItemView
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(392, RowHeight);
        root.AddComponent<Image>().Color = Color.White;
        var button = root.AddComponent<BetterButton>();
        button.ButtonAnimationType = BetterButton.AnimationType.Brightness;
        button.AnimationParameter = 0.92f;
        var view = root.AddComponent<TView>();
        view.Icon = Icon(rect);
        // The area is 392 - 32 = 360 wide, so the title's box runs from 0 to about 223. An
        // operation's value box runs from 162 to 360 and is right-aligned, so the two texts grow
        // towards each other.
        view.Title = Label(Stretch(Node(rect, "TitleArea"), 16, 16, 0, 0), "Title", 16f, HorizontalAlignmentOptions.Left, 0f, 0.62f);
        var divider = Node(rect, "Divider");
        divider.AnchorMin = new Vector2(0, 0);
        divider.AnchorMax = new Vector2(1, 0);
        divider.Pivot = new Vector2(0.5f, 0);
        // Stretched anchors make this a difference from the row's width: 392 - 16 = 376. Shifting
        // the centre by 8 then puts the line from x 16, level with the title, to the row's right
        // edge.
        divider.SizeDelta = new Vector2(-16, 1);
        divider.AnchoredPosition = new Vector2(8, 0);
        divider.GameObject.AddComponent<Image>().Color = new Color(0.88f, 0.88f, 0.9f);
        view.Divider = divider.GameObject;
        // Matches the runtime type of the view. A view type without a case gets only the shared
        // parts, with no button assigned, so a new kind of row needs its own case here.
        switch (view)
        {
            case OperationRecyclerItemView operation:
                operation.Button = button;
                operation.Value = Label(Stretch(Node(rect, "ValueArea"), 16, 16, 0, 0), "Value", 14f,
                    HorizontalAlignmentOptions.Right, 0.45f, 1f);
                break;
            case ToggleRecyclerItemView toggle:
                toggle.Button = button;
                // No sprite is set here, unlike the checkmark below; the toggle pictures are
                // registered under paths that belong to the view class.
                toggle.ToggleImage = Right(rect, "Toggle", new Vector2(44, 24)).GameObject.AddComponent<Image>();
                break;
            case SelectionRecyclerItemView selection:
                selection.Button = button;
                var check = Right(rect, "Checkmark", new Vector2(18, 18)).GameObject.AddComponent<Image>();
                check.Sprite = CheckPicture();
                selection.Checkmark = check;
                break;
        }
    }

    private static Sprite CheckPicture()
    {
        var canvas = new SdfCanvas(36, 36);
        // Both strokes share the point (14, 27), and the union joins them into one shape before
        // filling. The 36 unit canvas is twice the 18 unit slot.
        canvas.Add(SdfShape.Union(SdfShape.Segment(new Vector2(6, 18), new Vector2(14, 27), 5),
            SdfShape.Segment(new Vector2(14, 27), new Vector2(30, 8), 5)), Color.White);
        return Sprite.Create(canvas.Render("check"));
    }

    private static Image Icon(RectTransform parent)
    {
        var icon = Node(parent, "Icon");
        icon.AnchorMin = icon.AnchorMax = new Vector2(0, 0.5f);
        icon.Pivot = new Vector2(0, 0.5f);
        icon.SizeDelta = new Vector2(24, 24);
        icon.AnchoredPosition = new Vector2(16, 0);
        // The icon starts hidden, so whoever sets a sprite on the returned image must also
        // activate its object.
        icon.GameObject.SetActive(false);
        return icon.GameObject.AddComponent<Image>();
    }

    private static RectTransform Right(RectTransform parent, string name, Vector2 size)
    {
        var node = Node(parent, name);
        node.AnchorMin = node.AnchorMax = new Vector2(1, 0.5f);
        // With the pivot on the right edge, the gap of 16 to the parent's side holds for every
        // size: a 44 wide toggle in a 392 row covers x 332 to 376.
        node.Pivot = new Vector2(1, 0.5f);
        node.SizeDelta = size;
        node.AnchoredPosition = new Vector2(-16, 0);
        return node;
    }

    /// <summary>
    /// The bounds from and to are fractions of the area's width. A zero size delta makes the box
    /// exactly that slice, at full height.
    /// </summary>
    private static Engine.UI.Text Label(RectTransform area, string name, float size, HorizontalAlignmentOptions alignment,
        float from, float to)
    {
        var node = Node(area, name);
        node.AnchorMin = new Vector2(from, 0);
        node.AnchorMax = new Vector2(to, 1);
        node.SizeDelta = Vector2.Zero;
        var text = node.GameObject.AddComponent<Engine.UI.Text>();
        text.FontSize = size;
        text.HorizontalAlignment = alignment;
        text.VerticalAlignment = VerticalAlignmentOptions.Middle;
        text.Color = UIConfig.Defaults.TitleTextColor;
        // a row's box is fixed: a long title or value (an id, a token) gets smaller rather than spilling over
        text.ShrinkToFit = true;
        return text;
    }

    internal static RectTransform Node(Transform parent, string name)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        // Passing false keeps the local values instead of preserving the world placement.
        rect.SetParent(parent, false);
        // a fresh rectangle takes its first place from its anchors, not from where the object happened to be
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    internal static RectTransform Stretch(RectTransform rect, float left, float right, float top, float bottom)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        // Offsets are measured from the anchors, so those are set first. The upper corner's values
        // are negative because they point inwards: insets of 12 left and right in a parent 100
        // wide leave 76.
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(-right, -top);
        return rect;
    }
}
