/*
 * Registers the shop's templates and sprites with a ContentRegistry and builds the node trees
 * behind them in code. Register is the way in: it hands over the builder methods and sprite
 * factories as delegates. BuildShopView lays out the frame, header and five goods sections, then
 * makes two hidden tiles with BuildTile, the same builder that serves the two standalone tile
 * templates. The builders create nodes and store references to them in fields of the view, tile or
 * dialog component. Goods data does not enter here, so many images start without a sprite and many
 * labels empty.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Generated;
using RedDot;
using ZamoUI;
using ZamoUI.BetterLayout;
using ZamoUI.PopupView;
using static Shop.UI.ShopUIParts;
using SizeMode = ZamoUI.BetterLayout.BaseLayoutParameter.SizeMode;

namespace Shop.UI;

/// <summary>The shop screen, its goods tiles, the chest chances dialog and their sprites, built in code.</summary>
public static class ShopUIContent
{
    /// <summary>
    /// Tile size is shared by BuildTile and the grid cells in Section, so both change together.
    /// Three columns need 3 * 114 + 2 * 8 = 358 units of width, and ScrollBody adds 8 of padding on
    /// each side, which makes 374.
    /// </summary>
    public const float TileWidth = 114f;
    public const float TileHeight = 156f;
    /// <summary>
    /// Default header height for PopupFrame. It sets the height of the top part and also the margin
    /// that keeps the bottom part below it, 118 + 4 = 122.
    /// </summary>
    private const float HeaderHeight = 118f;

    internal static readonly Color Violet = new(0.2f, 0.13f, 0.36f);
    internal static readonly Color Rim = new(0.95f, 0.75f, 0.3f);

    /// <summary>
    /// A null registry is refused before anything is registered. Sprites go in first, then the
    /// templates, and the VIP screen's content is registered through the same registry at the end.
    /// </summary>
    public static void Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        RegisterSprites(registry);
        registry.Template(RPrefabsExtension.Path_UI_Shop_ShopView, BuildShopView);
        registry.Template(RPrefabsExtension.Path_UI_Shop_ShopGoodsNode, root => BuildTile(root, attribute: false));
        registry.Template(RPrefabsExtension.Path_UI_Shop_ShopAttributeGoodsNode, root => BuildTile(root, attribute: true));
        registry.Template(ChestChancesDialogController.TemplatePath, BuildChancesDialog);
        Vip.UI.VipUIContent.Register(registry);
    }

    private static void RegisterSprites(ContentRegistry registry)
    {
        registry.Asset(RImagesExtension.Path_re_Props_Gem, () => ShopArt.Gem());
        string[] gems =
        [
            RImagesExtension.Path_re_Shop_GoodsIcon_Gem1, RImagesExtension.Path_re_Shop_GoodsIcon_Gem2,
            RImagesExtension.Path_re_Shop_GoodsIcon_Gem3, RImagesExtension.Path_re_Shop_GoodsIcon_Gem4,
            RImagesExtension.Path_re_Shop_GoodsIcon_Gem5, RImagesExtension.Path_re_Shop_GoodsIcon_Gem6,
        ];
        // The position in the array decides the picture: entry 0 gets GemPile(1) and entry 5 gets
        // GemPile(6), so the order of the paths matters.
        for (var i = 0; i < gems.Length; i++)
        {
            // A for loop has one i shared by the lambdas made in it, and after the loop it holds
            // 6. Copying i + 1 into a local of the loop body gives each lambda its own number.
            var pack = i + 1;
            registry.Asset(gems[i], () => ShopArt.GemPile(pack));
        }

        // The looks are read once here, and the factories below capture them. Each chest type has
        // two sprites with the same colours that differ only in the last argument, false for the
        // path ending in _1 and true for the one ending in _5.
        var tide = ChestLooks.Of(ShopGoodsType.Chest1);
        var storm = ChestLooks.Of(ShopGoodsType.Chest2);
        var armour = ChestLooks.Of(ShopGoodsType.Chest3);
        registry.Asset(RImagesExtension.Path_re_Shop_GoodsIcon_Chest1_1, () => ShopArt.Chest(tide.Body, tide.Band, false));
        registry.Asset(RImagesExtension.Path_re_Shop_GoodsIcon_Chest1_5, () => ShopArt.Chest(tide.Body, tide.Band, true));
        registry.Asset(RImagesExtension.Path_re_Shop_GoodsIcon_Chest2_1, () => ShopArt.Chest(storm.Body, storm.Band, false));
        registry.Asset(RImagesExtension.Path_re_Shop_GoodsIcon_Chest2_5, () => ShopArt.Chest(storm.Body, storm.Band, true));
        registry.Asset(RImagesExtension.Path_re_Shop_GoodsIcon_Chest3_1, () => ShopArt.Chest(armour.Body, armour.Band, false));
        registry.Asset(RImagesExtension.Path_re_Shop_GoodsIcon_Chest3_5, () => ShopArt.Chest(armour.Body, armour.Band, true));

        registry.Asset(RImagesExtension.Path_re_Shop_GoodsBg_shop_blue,
            () => ShopArt.Card(new Color(0.3f, 0.55f, 0.95f), new Color(0.12f, 0.25f, 0.6f), new Color(0.6f, 0.85f, 1f)));
        registry.Asset(RImagesExtension.Path_re_Shop_GoodsBg_shop_purple,
            () => ShopArt.Card(new Color(0.6f, 0.35f, 0.9f), new Color(0.28f, 0.12f, 0.5f), new Color(0.9f, 0.7f, 1f)));
        registry.Asset(RImagesExtension.Path_re_Shop_GoodsBg_shop_brown,
            () => ShopArt.Card(new Color(0.78f, 0.52f, 0.3f), new Color(0.42f, 0.24f, 0.12f), new Color(1f, 0.82f, 0.5f)));

        // The order must match ShopArt.QualityColours, because the loop below pairs the two by
        // index. A path added here needs a colour at the same index, or the lookup goes out of
        // range.
        string[] qualities =
        [
            RImagesExtension.Path_re_Shop_ChestRewardType_chest_grey, RImagesExtension.Path_re_Shop_ChestRewardType_chest_green,
            RImagesExtension.Path_re_Shop_ChestRewardType_chest_blue, RImagesExtension.Path_re_Shop_ChestRewardType_chest_purple,
            RImagesExtension.Path_re_Shop_ChestRewardType_chest_yellow,
        ];
        for (var i = 0; i < qualities.Length; i++)
        {
            // The colour is looked up during registration, so the lambda holds the value and does
            // not depend on the shared loop counter.
            var colour = ShopArt.QualityColours[i];
            registry.Asset(qualities[i], () => ShopArt.QualityBadge(colour));
        }

        // the hero attributes' icons may come from the hero screens too; the shop only fills what is missing
        (string Path, string Kind)[] attributes =
        [
            (RImagesExtension.Path_re_AttributeTypeIcon_icon_axe, "axe"),
            (RImagesExtension.Path_re_AttributeTypeIcon_icon_arrow, "arrow"),
            (RImagesExtension.Path_re_AttributeTypeIcon_icon_hammer, "hammer"),
            (RImagesExtension.Path_re_AttributeTypeIcon_heart_badge, "heart"),
            (RImagesExtension.Path_re_AttributeTypeIcon_ic_health, "regen"),
            (RImagesExtension.Path_re_AttributeTypeIcon_ic_axe_shield, "axe_shield"),
            (RImagesExtension.Path_re_AttributeTypeIcon_ic_arrow_shield, "arrow_shield"),
            (RImagesExtension.Path_re_AttributeTypeIcon_ic_hammer_shield, "hammer_shield"),
        ];
        // A foreach gives each pass its own path and kind, so the lambda can capture them
        // directly, without the local copy the for loops above need.
        foreach (var (path, kind) in attributes)
        {
            if (!registry.HasAsset(path))
            {
                registry.Asset(path, () => ShopArt.Attribute(kind));
            }
        }

        (string Path, int Type, int Rarity)[] weapons =
        [
            (RImagesExtension.Path_re_WeaponIcon_Axe1, 1, 1), (RImagesExtension.Path_re_WeaponIcon_Axe2, 1, 2),
            (RImagesExtension.Path_re_WeaponIcon_Axe3, 1, 3), (RImagesExtension.Path_re_WeaponIcon_Knife1, 2, 1),
            (RImagesExtension.Path_re_WeaponIcon_Knife2, 2, 2), (RImagesExtension.Path_re_WeaponIcon_Knife3, 2, 3),
            (RImagesExtension.Path_re_WeaponIcon_Hammer1, 3, 1), (RImagesExtension.Path_re_WeaponIcon_Hammer2, 3, 2),
            (RImagesExtension.Path_re_WeaponIcon_Hammer3, 3, 3),
        ];
        // The same rule holds for weapons as for attributes: a path that already has an asset
        // keeps it. The result therefore depends on what was registered before this call.
        foreach (var (path, type, rarity) in weapons)
        {
            if (!registry.HasAsset(path))
            {
                registry.Asset(path, () => ShopArt.Weapon(type, rarity));
            }
        }
    }

    /// <summary>
    /// Builds the whole shop screen under root and fills the fields of ShopView. A node that the
    /// view needs later must be assigned to its field here.
    /// </summary>
    private static void BuildShopView(GameObject root)
    {
        var view = root.AddComponent<ShopView>();
        var rect = Stretch(root.AddComponent<RectTransform>());
        // PopupFrame also fills the view's mask, safe root and canvas group fields. Only the top
        // and bottom parts come back, as parents for the header and the scroll area.
        var (top, bottom) = PopupFrame(view, rect);

        // The inset of 6 on each side turns the 118 high top part into a panel 106 high. The
        // header's children are anchored to this smaller panel.
        var header = Stretch(Node(top.RectTransform, "Header"), 6f);
        Img(header, ShopArt.Panel(Violet, Rim), sliced: true);
        KeyedLabel(At(header, "Title", new Vector2(0.5f, 1f), new Vector2(0, -26), new Vector2(200, 40)),
            RStringsExtension.Key_shop_title, "Shop", 28, ShopArt.Gold);
        // The offset is measured to the button's centre, as no pivot is given. A 44 wide button
        // centred 30 from the right edge ends 30 - 22 = 8 units inside it.
        var close = At(header, "CloseButton", new Vector2(1f, 1f), new Vector2(-30, -28), new Vector2(44, 44));
        Img(close, ShopArt.Close(), raycast: true);
        view.CloseButton = Button(close);

        // With the pivot on the left edge, the 14 is the gap to the panel's left side. Vertically
        // the pill is centred at 46 and 34 high, so it covers 29 to 63 and stays above the refresh
        // line, which ends at 27.
        var pill = At(header, "Diamonds", new Vector2(0f, 0f), new Vector2(14, 46), new Vector2(150, 34), new Vector2(0, 0.5f));
        Img(pill, ShopArt.Pill(new Color(0.08f, 0.06f, 0.16f), new Color(0.45f, 0.75f, 1f)), sliced: true);
        var gem = At(pill, "Gem", new Vector2(0f, 0.5f), new Vector2(4, 0), new Vector2(34, 34), new Vector2(0, 0.5f));
        Img(gem, ShopArt.Gem());
        view.TopDiamondNode = gem;
        // The text fills the pill, then its left edge is moved in to 36 because the gem takes up 4
        // to 38. The cast holds because Label puts the text on a node made with a RectTransform.
        view.DiamondValue = Label(Stretch(Node(pill, "Value")), "0", 20, Color.White);
        ((RectTransform)view.DiamondValue.Transform).OffsetMin = new Vector2(36, 0);

        // Mirrors the diamond pill: both anchor and pivot are on the right, so -14 is the gap to
        // the panel's right side.
        var vip = At(header, "VipExp", new Vector2(1f, 0f), new Vector2(-14, 46), new Vector2(180, 34), new Vector2(1, 0.5f));
        Img(vip, ShopArt.Pill(new Color(0.08f, 0.06f, 0.16f), ShopArt.Gold), sliced: true);
        view.VipExpProgress = Label(Stretch(Node(vip, "Text")), string.Empty, 16, ShopArt.Gold);

        // The two texts meet in the middle of the 330 wide row. The label covers -5 to 145 and is
        // aligned right, the countdown covers 155 to 305 and is aligned left, which leaves a gap
        // of 10 whatever their lengths.
        var refresh = At(header, "FreeRefresh", new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(330, 22));
        KeyedLabel(At(refresh, "Label", new Vector2(0f, 0.5f), new Vector2(70, 0), new Vector2(150, 22)),
            RStringsExtension.Key_shop_free_title, "Free", 14, new Color(0.7f, 0.95f, 0.6f),
            Engine.Text.HorizontalAlignmentOptions.Right);
        view.FreeCd = Label(At(refresh, "Countdown", new Vector2(0f, 0.5f), new Vector2(230, 0), new Vector2(150, 22)),
            string.Empty, 14, new Color(0.7f, 0.95f, 0.6f), Engine.Text.HorizontalAlignmentOptions.Left);

        // The sections stack in the order of these calls. Each call returns the group's root and
        // the grid for its tiles, and only the chest section uses its header again, for the
        // chances button.
        var content = ScrollBody(bottom.RectTransform);
        (view.DiamondRoot, view.DiamondGridRoot) = Section(content, "DiamondGroup", RStringsExtension.Key_shop_diamond_title, "Diamonds", out _);
        (view.ChestRoot, view.ChestGridRoot) = Section(content, "ChestGroup", RStringsExtension.Key_shop_chest_title, "Chests", out var chestHeader);
        // The button sits in the section's header, so it scrolls with the chests. At 32 high it
        // fits the 34 high header with 1 unit to spare above and below.
        var chances = At(chestHeader, "ChancesButton", new Vector2(1f, 0.5f), new Vector2(-20, 0), new Vector2(32, 32));
        Img(chances, ShopArt.Info(), raycast: true);
        view.ChestChancesButton = Button(chances);
        (view.DamageRoot, view.DamageGridRoot) = Section(content, "DamageGroup", RStringsExtension.Key_shop_damage_title, "Damage", out _);
        (view.HealthRoot, view.HealthGridRoot) = Section(content, "HealthGroup", RStringsExtension.Key_shop_health_title, "Health", out _);
        (view.DefenseRoot, view.DefenseGridRoot) = Section(content, "DefenseGroup", RStringsExtension.Key_shop_defense_title, "Defense", out _);

        // The two template tiles are children of the view's root and not of a grid, so they take
        // up no cell among the real goods.
        var goodsTemplate = new GameObject("GoodsNodeTemplate");
        goodsTemplate.Transform.SetParent(rect, false);
        BuildTile(goodsTemplate, attribute: false);
        view.GoodsNodeTemplate = goodsTemplate.GetComponent<ShopGoodsNode>();
        var attributeTemplate = new GameObject("AttributeGoodsNodeTemplate");
        attributeTemplate.Transform.SetParent(rect, false);
        BuildTile(attributeTemplate, attribute: true);
        view.AttributeGoodsNodeTemplate = attributeTemplate.GetComponent<ShopGoodsNode>();
        // The templates are switched off only once they are complete and their ShopGoodsNode is
        // stored. Without this both would show on the screen. A tile copied from an inactive
        // template may need to be switched on.
        goodsTemplate.SetActive(false);
        attributeTemplate.SetActive(false);
    }

    /// <summary>The popup's mask, safe root and its top and bottom animated parts; returns the two parts.</summary>
    internal static (View Top, View Bottom) PopupFrame(SlidingPopupView view, RectTransform root, float headerHeight = HeaderHeight)
    {
        // The mask is made before SafeRoot, so as the earlier sibling it lies behind the popup's
        // parts.
        var mask = Stretch(Node(root, "Mask"));
        // An image without a sprite gives a plain colour, here nearly opaque at 0.93. As a raycast
        // target it catches input that would otherwise reach what lies behind the popup.
        var maskImage = Img(mask, null, raycast: true);
        maskImage.Color = new Color(0.04f, 0.05f, 0.14f, 0.93f);
        var maskGroup = mask.GameObject.AddComponent<CanvasGroup>();

        var safeRect = Stretch(Node(root, "SafeRoot"));
        var safe = safeRect.GameObject.AddComponent<FrameLayout>();
        safe.Padding = new LayoutRect(0, 0, 6, 6);

        // The top part takes the parent's width but a fixed height. It has its own View and
        // CanvasGroup, so it can be moved and faded apart from the bottom part.
        var top = Node(safeRect, "Top");
        var topView = top.GameObject.AddComponent<View>();
        var topSize = top.GameObject.AddComponent<FrameLayoutParameter>();
        topSize.WidthMode = SizeMode.MatchParent;
        topSize.IntrinsicHeight = headerHeight;
        topSize.GravityVertical = GravityVertical.Top;
        var topGroup = top.GameObject.AddComponent<CanvasGroup>();

        var bottom = Node(safeRect, "Bottom");
        var bottomView = bottom.GameObject.AddComponent<View>();
        var bottomSize = bottom.GameObject.AddComponent<FrameLayoutParameter>();
        bottomSize.WidthMode = SizeMode.MatchParent;
        bottomSize.HeightMode = SizeMode.MatchParent;
        // The bottom part matches its parent in both directions, so this margin is what keeps it
        // clear of the header. With the default height it is 122, and a caller with its own
        // headerHeight gets a margin that follows it.
        bottomSize.Margin = new LayoutRect(0, 0, headerHeight + 4, 0);
        var bottomGroup = bottom.GameObject.AddComponent<CanvasGroup>();
        // These six fields are the whole link between the frame and the SlidingPopupView passed
        // in. The names given to the nodes are not used for it.
        view.MaskCanvasGroup = maskGroup;
        view.SafeRoot = safe;
        view.TopAnimationRoot = topView;
        view.TopCanvasGroup = topGroup;
        view.BottomAnimationRoot = bottomView;
        view.BottomCanvasGroup = bottomGroup;
        return (topView, bottomView);
    }

    /// <summary>A vertical scroll area filling the parent; returns the content the sections stack in.</summary>
    internal static RectTransform ScrollBody(RectTransform parent)
    {
        var scroll = Stretch(Node(parent, "Scroll"));
        var scrollRect = scroll.GameObject.AddComponent<ScrollRect>();
        // Scrolling is vertical only, because the content is kept as wide as the viewport.
        scrollRect.Horizontal = false;
        scrollRect.Movement = ScrollRect.MovementType.Elastic;
        var viewport = Stretch(Node(scroll, "Viewport"));
        // Clips the content to the viewport. Without it, tiles scrolled past the edge would be
        // drawn over the header.
        viewport.GameObject.AddComponent<RectMask2D>();
        // A fully transparent image is not seen but is still a raycast target, so a drag that
        // starts in a gap between tiles has something to hit.
        Img(viewport, null, raycast: true).Color = new Color(0f, 0f, 0f, 0f);
        var content = Node(viewport, "Content");
        // The content is tied to the viewport's top edge and spans its width. With the pivot also
        // at the top, added height grows downwards and the first section stays in place.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(8, 8, 2, 28);
        column.Spacing = 12f;
        column.ChildControlWidth = true;
        // The column sets each section's height from its preferred size. Forced expansion is off
        // for height, so spare room is not shared out among the sections.
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;
        // Makes the content as tall as its sections together, which gives the ScrollRect its
        // range. Without it the height would stay at the zero set above.
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scrollRect.Viewport = viewport;
        scrollRect.Content = content;
        return content;
    }

    /// <summary>
    /// Builds one titled group: a column with a header ribbon and a grid under it. The root lets
    /// the caller treat the whole group as one, the grid is the parent for its tiles, and the
    /// header comes out for extra controls.
    /// </summary>
    private static (GameObject Root, Transform Grid) Section(RectTransform content, string name, string titleKey,
        string title, out RectTransform header)
    {
        var section = Node(content, name);
        var column = section.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 6f;
        column.ChildControlWidth = true;
        column.ChildControlHeight = true;
        column.ChildForceExpandWidth = true;
        column.ChildForceExpandHeight = false;

        header = Node(section, "Header");
        // The column controls its children's heights, so the header must state its own. Its
        // children are anchored nodes and give the layout no height.
        header.GameObject.AddComponent<LayoutElement>().PreferredHeight = 34f;
        Img(Stretch(Node(header, "Ribbon")), ShopArt.Panel(new Color(0.16f, 0.1f, 0.3f), new Color(0.5f, 0.4f, 0.8f), 14f), sliced: true);
        var label = At(header, "Title", new Vector2(0f, 0.5f), new Vector2(16, 0), new Vector2(240, 30), new Vector2(0, 0.5f));
        KeyedLabel(label, titleKey, title, 19, ShopArt.Gold, Engine.Text.HorizontalAlignmentOptions.Left);

        var grid = Node(section, "Grid");
        // The grid always has three columns and adds rows as needed. Seven tiles make three rows,
        // so the grid wants 3 * 156 + 2 * 8 = 484 units of height, and the section and scroll
        // content grow with it.
        var cells = grid.GameObject.AddComponent<GridLayoutGroup>();
        cells.CellSize = new Vector2(TileWidth, TileHeight);
        cells.Spacing = new Vector2(8f, 8f);
        cells.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        cells.ConstraintCount = 3;
        cells.ChildAlignment = TextAnchor.UpperCenter;
        return (section.GameObject, grid);
    }

    /// <summary>
    /// Builds one goods tile on root. The diamond, chest and attribute icon groups are all made for
    /// both kinds of tile, and the flag changes only the size and left edge of the reward text.
    /// </summary>
    private static void BuildTile(GameObject root, bool attribute)
    {
        // The root may already have a RectTransform, which is then kept, and one is added only
        // when it is missing.
        var rect = root.GetComponent<RectTransform>() ?? root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(TileWidth, TileHeight);
        var node = root.AddComponent<ShopGoodsNode>();
        // The sprite stays empty here, as the card depends on the goods. The slot is already set
        // to sliced, so a card sprite put in later stretches without distorting its corners.
        node.Background = Img(Stretch(Node(rect, "Background")), null, sliced: true, raycast: true);

        // A shared area for the three icon groups, which lie on top of each other. Each group has
        // its own root in a node field, so one can be shown while the others are hidden.
        var icons = At(rect, "Icons", new Vector2(0.5f, 0.5f), new Vector2(0, 26), new Vector2(92, 74));
        var diamondRoot = Stretch(Node(icons, "DiamondIconRoot"));
        node.DiamondIconRoot = diamondRoot.GameObject;
        node.DiamondIcon = Img(Stretch(Node(diamondRoot, "Icon")), null);

        var chestRoot = Stretch(Node(icons, "ChestIconRoot"));
        node.ChestIconRoot = chestRoot.GameObject;
        var chestIcon = Stretch(Node(chestRoot, "Icon"));
        node.ChestIcon = Img(chestIcon, null);
        // The canvas group is on the icon and not on ChestIconRoot, so fading a chest leaves the
        // lock over it at full strength.
        node.ChestIconCanvasGroup = chestIcon.GameObject.AddComponent<CanvasGroup>();
        var chestLock = At(chestRoot, "Lock", new Vector2(0.5f, 0.5f), new Vector2(0, 4), new Vector2(34, 38));
        Img(chestLock, ShopArt.Lock());
        node.ChestLockNode = chestLock.GameObject;
        // The count hangs from the tile and not from ChestIconRoot, so hiding that root does not
        // hide it. The top right pivot makes -8 and -6 the gaps to the tile's corner.
        node.ChestNum = Label(At(rect, "ChestNum", new Vector2(1f, 1f), new Vector2(-8, -6), new Vector2(40, 22), new Vector2(1, 1)),
            string.Empty, 17, Color.White, Engine.Text.HorizontalAlignmentOptions.Right);
        var types = At(rect, "RewardTypes", new Vector2(0.5f, 0.5f), new Vector2(0, -8), new Vector2(100, 22));
        var row = types.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 3f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        // The row places its children but leaves their size alone, so the icons keep the 22 by 22
        // set below. Four of them take 4 * 22 + 3 * 3 = 97 of the 100 units.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        node.ChestRewardTypeNode = types.GameObject;
        var typeIcon = Node(types, "TypeIcon");
        typeIcon.SizeDelta = new Vector2(22, 22);
        // Only one icon is built, as a pattern for the others. It is a child of the row, so it
        // takes a place there while it is active.
        node.ChestRewardTypeIconTemplate = Img(typeIcon, null);

        var attributeRoot = Stretch(Node(icons, "AttributeIconRoot"));
        node.AttributeIconRoot = attributeRoot.GameObject;
        node.AttributeIcon = Img(At(attributeRoot, "Icon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(66, 66)), null);
        // Unlike the chest count, this lock is inside its icon group, so it disappears with
        // AttributeIconRoot even when it is itself active.
        var attributeLock = At(attributeRoot, "Lock", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(34, 38));
        Img(attributeLock, ShopArt.Lock());
        node.AttributeLockNode = attributeLock.GameObject;

        var reward = At(rect, "Reward", new Vector2(0.5f, 0.5f), new Vector2(0, -30), new Vector2(TileWidth - 8, 24));
        node.RewardIcon = Img(At(reward, "Icon", new Vector2(0f, 0.5f), new Vector2(4, 0), new Vector2(22, 22), new Vector2(0, 0.5f)), null);
        // The text is centred over the whole row, and moving its left edge shifts that centre by
        // half as much. An edge of 20 on attribute tiles moves it 10 to the right to balance the
        // icon, and 12 on the others moves it 6.
        node.RewardValue = Label(Stretch(Node(reward, "Value")), string.Empty, attribute ? 18 : 15, Color.White);
        ((RectTransform)node.RewardValue.Transform).OffsetMin = new Vector2(attribute ? 20 : 12, 0);

        var vip = At(rect, "Vip", new Vector2(0f, 1f), new Vector2(6, -6), new Vector2(72, 20), new Vector2(0, 1));
        Img(vip, ShopArt.Pill(new Color(0.35f, 0.12f, 0.45f), ShopArt.Gold), sliced: true);
        // This group covers the entire badge, so the pill, its label and the value fade together.
        node.VipCanvasGroup = vip.GameObject.AddComponent<CanvasGroup>();
        // This is a plain Label with a fixed text and no string key, so it reads the same in each
        // language.
        Label(At(vip, "Label", new Vector2(0f, 0.5f), new Vector2(4, 0), new Vector2(26, 18), new Vector2(0, 0.5f)), "VIP", 10,
            ShopArt.Gold);
        node.VipValue = Label(At(vip, "Value", new Vector2(1f, 0.5f), new Vector2(-4, 0), new Vector2(42, 18), new Vector2(1, 0.5f)),
            string.Empty, 11, Color.White);

        // The button is 100 wide on a 114 wide tile, 7 in from each side, and covers 6 to 42 from
        // the bottom edge.
        var buy = At(rect, "BuyButton", new Vector2(0.5f, 0f), new Vector2(0, 24), new Vector2(TileWidth - 14, 36));
        // The button's image is kept in its own field beside the button, so its sprite can be
        // changed separately. It must be a raycast target for presses to land.
        node.BuyButtonImage = Img(buy, null, sliced: true, raycast: true);
        node.BuyButton = Button(buy);
        node.PriceDiamondIcon = Img(At(buy, "Gem", new Vector2(0f, 0.5f), new Vector2(6, 0), new Vector2(22, 22), new Vector2(0, 0.5f)),
            ShopArt.Gem(32));
        node.PriceValue = Label(Stretch(Node(buy, "Price")), string.Empty, 17, Color.White);

        // The dot starts with RedDotType.None, and the node is kept so that it can be set up per
        // goods. The sprite comes from the shared cache below.
        node.RedDotNode = Common.UI.CommonUIContent.AddCornerRedDot(rect, RedDotType.None, 22f, 2f, RedDotSprite());

        // Has the same place and size as the Icons area, so the sparkles appear over the picture.
        // It is created last to lie on top, and stays off until the purchase animation needs it.
        var fly = At(rect, "BuyAnim", new Vector2(0.5f, 0.5f), new Vector2(0, 26), new Vector2(92, 74));
        Img(At(fly, "Sparkle1", new Vector2(0.5f, 0.5f), new Vector2(-22, 16), new Vector2(30, 30)), ShopArt.Sparkle());
        Img(At(fly, "Sparkle2", new Vector2(0.5f, 0.5f), new Vector2(24, 4), new Vector2(38, 38)), ShopArt.Sparkle());
        Img(At(fly, "Sparkle3", new Vector2(0.5f, 0.5f), new Vector2(-4, -18), new Vector2(24, 24)), ShopArt.Sparkle());
        fly.GameObject.SetActive(false);
        node.BuyAnimRoot = fly.GameObject;
    }

    /// <summary>
    /// One red dot sprite shared by the tiles built here. It is made on first use and then kept in
    /// this static field.
    /// </summary>
    private static Sprite? _redDot;

    private static Sprite RedDotSprite()
    {
        return _redDot ??= Common.UI.UISpriteKit.RedDot(13f, "shop_red_dot");
    }

    /// <summary>
    /// Builds the chest chances dialog: a dark mask, an animated panel over it, and three chest
    /// blocks with three chance lines each. Icons are empty and texts blank until the dialog's data
    /// is set.
    /// </summary>
    private static void BuildChancesDialog(GameObject root)
    {
        var dialog = root.AddComponent<ChestChancesDialog>();
        var rect = Stretch(root.AddComponent<RectTransform>());
        var mask = Stretch(Node(rect, "Mask"));
        mask.GameObject.AddComponent<CanvasGroup>();
        // The image itself is opaque black. How far it darkens the screen is given to MaskView as
        // Alpha, so change it there and not in this colour.
        Img(mask, null, raycast: true).Color = Color.Black;
        // A plain Button is used here in place of the Button helper, whose scale animation would
        // make the full screen mask shrink when pressed.
        mask.GameObject.AddComponent<Button>();
        var maskView = mask.GameObject.AddComponent<MaskView>();
        maskView.Alpha = Common.UI.View.AppDialog.DefaultMaskViewAlpha;
        maskView.OpenAnimDuration = 0.2f;
        maskView.CloseAnimDuration = 0.2f;
        dialog.MaskView = maskView;

        // The content is a sibling of the mask and not its child, so the scale animations move the
        // panel alone while the mask has its own timing.
        var content = Stretch(Node(rect, "Content"));
        content.GameObject.AddComponent<CanvasGroup>();
        var animated = content.GameObject.AddComponent<AnimatableView>();
        animated.InAnimations = [AnimatableView.InAnimationType.FadeIn, AnimatableView.InAnimationType.ScaleOutBack];
        animated.InAnimationDuration = 0.25f;
        animated.OutAnimations = [AnimatableView.OutAnimationType.FadeOut, AnimatableView.OutAnimationType.ScaleOut];
        animated.OutAnimationDuration = 0.2f;
        dialog.AnimatableView = animated;

        var panel = At(content, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 470));
        // The panel is a raycast target so that a press on its empty parts stops there and does
        // not reach the mask button behind it.
        Img(panel, ShopArt.Panel(Violet, Rim, 22f), sliced: true, raycast: true);
        KeyedLabel(At(panel, "Title", new Vector2(0.5f, 1f), new Vector2(0, -32), new Vector2(240, 40)),
            RStringsExtension.Key_shop_chest_title, "Chests", 26, ShopArt.Gold);
        var close = At(panel, "CloseButton", new Vector2(1f, 1f), new Vector2(-28, -30), new Vector2(42, 42));
        Img(close, ShopArt.Close(), raycast: true);
        // The returned button is not stored; the dialog gets the node's transform in
        // CloseButtonTransform.
        Button(close);
        dialog.CloseButtonTransform = close;

        var blocks = new ChestChanceNode?[3];
        // Blocks hang from the panel's top edge, 134 apart and 126 high, which leaves 8 between
        // them. Their tops are at 62, 196 and 330, so the last one ends at 456 of the panel's 470.
        // A fourth block would need a taller panel.
        for (var i = 0; i < blocks.Length; i++)
        {
            var block = At(panel, "Chest" + (i + 1), new Vector2(0.5f, 1f), new Vector2(0, -62 - i * 134), new Vector2(312, 126),
                new Vector2(0.5f, 1f));
            Img(block, ShopArt.Panel(new Color(0.12f, 0.08f, 0.24f), new Color(0.45f, 0.35f, 0.75f), 16f), sliced: true);
            var chest = block.GameObject.AddComponent<ChestChanceNode>();
            // The icon covers 12 to 108 of the block's width. The name and chance lines start at
            // 118 and end at 302 of 312.
            chest.ChestIcon = Img(At(block, "Icon", new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(96, 88), new Vector2(0, 0.5f)), null);
            chest.ChestName = Label(At(block, "Name", new Vector2(0f, 1f), new Vector2(118, -8), new Vector2(184, 28), new Vector2(0, 1)),
                string.Empty, 19, Color.White, Engine.Text.HorizontalAlignmentOptions.Left);
            var lines = new ChestRewardChanceNode?[3];
            // Lines are 26 high and 27 apart under the name. They start at 40, 67 and 94, so the
            // last ends at 120 of the block's 126.
            for (var j = 0; j < lines.Length; j++)
            {
                var line = At(block, "Line" + (j + 1), new Vector2(0f, 1f), new Vector2(118, -40 - j * 27), new Vector2(184, 26),
                    new Vector2(0, 1));
                var chance = line.GameObject.AddComponent<ChestRewardChanceNode>();
                chance.ChanceIcon = Img(At(line, "Icon", new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(24, 24), new Vector2(0, 0.5f)), null);
                chance.ChanceValue = Label(At(line, "Value", new Vector2(0f, 0.5f), new Vector2(32, 0), new Vector2(140, 26), new Vector2(0, 0.5f)),
                    string.Empty, 19, Color.White, Engine.Text.HorizontalAlignmentOptions.Left);
                lines[j] = chance;
            }

            chest.ChanceNodes = lines;
            blocks[i] = chest;
        }

        // The array index is the only link between a block and its chest, with index 0 at the top.
        dialog.ChestChanceNodes = blocks;
    }
}
