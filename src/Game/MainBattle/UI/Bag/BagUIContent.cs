/*
 * Registers weapon sprites and four screen templates, and builds the object tree of each template
 * in code. Every Build method adds the screen's component to the root it receives, creates the
 * children, and assigns them to that component's properties, which is how the screen reaches them
 * later. The private helpers stack up: Label and TextButton start from a Leaf, GroupRow and
 * ValueNode from a Row, while TextOn and Sliced add a graphic to an object that exists. Nothing is
 * kept between calls; what the screens share is the constants, through which the bar's height also
 * sets the free space under the bag and the attribute dialog.
 */
using System.Numerics;
using Common;
using Common.UI;
using Common.UI.View;
using Engine;
using Engine.Text;
using Engine.UI;
using Generated;
using ZamoUI;
using ZamoUI.BetterLayout;
using static Common.UI.UINodes;
using SizeMode = ZamoUI.BetterLayout.BaseLayoutParameter.SizeMode;

namespace MainBattle.UI.Bag;

/// <summary>The bag, the bottom equipped bar, the equipment dialog and the attribute dialog, built in code.</summary>
public static class BagUIContent
{
    /// <summary>
    /// TextOn requests this family in bold, so one change here restyles the labels of the four
    /// templates.
    /// </summary>
    private const string FontFamily = "DejaVu Sans";
    /// <summary>
    /// Four tiles of 72 with three gaps of 14 need 4 * 72 + 3 * 14 = 330 units, plus the bag's side
    /// padding of 14 each: 358 in total.
    /// </summary>
    private const int Columns = 4;
    /// <summary>
    /// Serves as the grid's cell, the tile's own size and the base for the padding that leaves room
    /// for a selected tile, so these three stay in step.
    /// </summary>
    private const float TileSize = 72f;
    private const float BarHeight = 96f;
    /// <summary>
    /// Together with BarHeight this feeds AboveBar, 10 + 96 + 14 = 120, so a change to either also
    /// moves the bag's bottom padding and the attribute dialog's centre.
    /// </summary>
    private const float BarBottomMargin = 10f;

    // the bottom bar is drawn over the bag and its dialogs (cover layer): they keep this much room free above the
    // window's bottom edge
    private const float AboveBar = BarBottomMargin + BarHeight + 14f;

    /// <summary>
    /// Sprites are registered as factories and screens as builder methods, each under its resource
    /// path. A null registry throws before anything is registered.
    /// </summary>
    public static void Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        // weapons of a type past blue share its blue icon
        foreach (var path in ResourcesHelper.WeaponIconPath.Values.Distinct())
        {
            // Keeps what follows the last slash; without a slash LastIndexOf gives -1 and the
            // whole path is kept. A path ending in "/Axe3" gives the name Axe3, then type 1 and
            // tier 3.
            var name = path[(path.LastIndexOf('/') + 1)..];
            // The match is case-sensitive, and any name that starts with neither Axe nor Knife
            // falls through to type 3.
            var type = name.StartsWith("Axe", StringComparison.Ordinal) ? 1 : name.StartsWith("Knife", StringComparison.Ordinal) ? 2 : 3;
            // Reads a single trailing digit, so '3' - '0' is 3. Icon names must end in that digit:
            // a suffix of 12 would be read as tier 2.
            var tier = name[^1] - '0';
            // type and tier are declared inside the loop body, so each factory captures its own
            // pair and not the last one.
            registry.Asset(path, () => BagArt.Weapon(type, tier));
        }

        // Here each entry is registered as it stands, without the Distinct used for the icons,
        // because the sprite depends on the rarity key and not on the path.
        foreach (var (rarity, path) in ResourcesHelper.WeaponQualityBgPath)
        {
            registry.Asset(path, () => BagArt.QualityBg(rarity));
        }

        registry.Template(RPrefabsExtension.Path_UI_Bag_BagView, BuildBag);
        registry.Template(RPrefabsExtension.Path_UI_Equipment_BottomEquippedBar, BuildBar);
        registry.Template(RPrefabsExtension.Path_UI_Equipment_EquipmentDialog, BuildEquipmentDialog);
        registry.Template(RPrefabsExtension.Path_UI_HeroAttribute_HeroAttributeDialog, BuildAttributeDialog);
    }

    /// <summary>
    /// Lays out a dimming mask and, over it, a column of three parts: the summary panel and the
    /// button strip wrap their content, and the tile list between them takes the height that is
    /// left. The mask is created first so that it lies behind the column.
    /// </summary>
    private static void BuildBag(GameObject root)
    {
        var view = root.AddComponent<BagView>();
        Stretch(root.AddComponent<RectTransform>());
        var mask = Node(root.Transform, "Mask");
        Stretch(mask);
        // The group's alpha multiplies the 0.7 of the mask's colour, so the mask can fade without
        // its final darkness being touched: at half fade it shows 0.35.
        var maskGroup = mask.GameObject.AddComponent<CanvasGroup>();
        mask.GameObject.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.7f);

        var safe = Node(root.Transform, "SafeTopAndBottom");
        Stretch(safe);
        var column = safe.GameObject.AddComponent<LinearLayout>();
        // The values run left, right, top, bottom; the last keeps 120 units free for the equipped
        // bar.
        column.Padding = new LayoutRect(14, 14, 14, AboveBar);
        view.SafeTopAndBottom = column;

        var top = Node(safe, "Top");
        var topLayout = top.GameObject.AddComponent<LinearLayout>();
        topLayout.Padding = new LayoutRect(14, 14, 10, 14);
        // The height follows the rows added below, so another summary row makes the panel taller
        // and the tile list shorter.
        Fill(top, SizeMode.MatchParent, SizeMode.WrapContent);
        var topGroup = top.GameObject.AddComponent<CanvasGroup>();
        Sliced(top.GameObject, BagArt.Panel());

        var header = Row(top, "Header", 48f);
        // The weight gives the title the width the fixed 44-unit button leaves over, which pushes
        // the button to the right edge.
        Label(header, "Title", "BAG", 24, UIPalette.Ink, weight: 1f);
        var close = Leaf(header, "CloseButton", 44f, 44f);
        close.GameObject.AddComponent<Image>().Sprite = BagArt.Close();
        view.CloseButton = close.GameObject.AddComponent<Button>();

        // These rows start with empty texts and an icon without a sprite; their content has to be
        // set through the view's properties.
        view.DpsNode = GroupRow(top, "DpsNode");
        view.MaxHpNode = GroupRow(top, "MaxHpNode");
        view.HpRecoveryNode = GroupRow(top, "HpRecoveryNode");
        // The height is that of three ValueNode rows, 3 * 32 = 96. A fourth attack or defence
        // value needs a taller row here.
        var pairs = Row(top, "AttackDefense", 96f);
        var attack = Column(pairs, "Attack");
        var defense = Column(pairs, "Defense");
        view.AxeAttackNode = ValueNode(attack, "AxeAttackNode");
        view.KnifeAttackNode = ValueNode(attack, "KnifeAttackNode");
        view.HammerAttackNode = ValueNode(attack, "HammerAttackNode");
        view.AxeDefenseNode = ValueNode(defense, "AxeDefenseNode");
        view.KnifeDefenseNode = ValueNode(defense, "KnifeDefenseNode");
        view.HammerDefenseNode = ValueNode(defense, "HammerDefenseNode");

        // more tiles than the room between the summary and the buttons holds scroll, so every one can be reached
        var tiles = Leaf(safe, "Equipment", 0f, 0f, weight: 1f);
        // Leaf was given zero width and height: the width is replaced by the parent's here, and
        // the height comes from the weight of 1.
        tiles.GetComponent<LinearLayoutParameter>()!.WidthMode = SizeMode.MatchParent;
        tiles.GetComponent<LinearLayoutParameter>()!.Margin = new LayoutRect(0, 0, 10, 10);
        // Clips the tiles that are scrolled outside the list, which would otherwise draw over the
        // summary and the buttons.
        tiles.GameObject.AddComponent<RectMask2D>();
        // drags between the tiles scroll too
        tiles.GameObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        var tileRoot = Node(tiles, "EquipmentRoot");
        // Anchors and pivot on the top edge make the content as wide as the list and let it grow
        // downwards, so the first row starts at the top.
        tileRoot.AnchorMin = new Vector2(0f, 1f);
        tileRoot.AnchorMax = new Vector2(1f, 1f);
        tileRoot.Pivot = new Vector2(0.5f, 1f);
        tileRoot.SizeDelta = Vector2.Zero;
        var grid = tileRoot.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(TileSize, TileSize);
        grid.Spacing = new Vector2(14f, 14f);
        // a selected tile grows past its cell; the padding keeps it inside the list's clip
        var grown = (int)MathF.Ceiling(TileSize * (BagEquipmentNode.SelectedScale - 1f) / 2f);
        // Half the growth falls on each side, rounded up to whole units: a scale of 1.1 would give
        // 72 * 0.1 / 2 = 3.6, so 4 above and 4 below.
        grid.Padding = new RectOffset(0, 0, grown, grown);
        grid.ConstraintMode = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.ConstraintCount = Columns;
        grid.ChildAlignment = TextAnchor.UpperCenter;
        // Sets the content's height from the grid. Ten tiles make three rows, 3 * 72 + 2 * 14 =
        // 244 plus the padding; without the fitter the height would stay at zero and there would
        // be nothing to scroll.
        tileRoot.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        // Sits on the clipped object itself, which is therefore the viewport too, and moves the
        // content vertically only.
        var tileScroll = tiles.GameObject.AddComponent<ScrollRect>();
        tileScroll.Content = tileRoot;
        tileScroll.Viewport = tiles;
        tileScroll.Horizontal = false;
        view.EquipmentRoot = tileRoot;
        // The template is a child of the grid and is not deactivated here, so while active it
        // takes a cell like any other tile.
        view.EquipmentNodeTemplate = Tile(tileRoot, "EquipmentNodeTemplate", withButton: true);

        var bottom = Node(safe, "Bottom");
        var bottomLayout = bottom.GameObject.AddComponent<LinearLayout>();
        bottomLayout.Padding = new LayoutRect(10, 10, 8, 8);
        Fill(bottom, SizeMode.MatchParent, SizeMode.WrapContent);
        var bottomGroup = bottom.GameObject.AddComponent<CanvasGroup>();
        Sliced(bottom.GameObject, BagArt.Strip());
        // Each QuickButton call returns the button and its lock overlay as a pair, so the view can
        // switch the lock without searching the tree.
        var quick = Row(bottom, "QuickEquip", 56f);
        (view.AxeButton, view.AxeLock) = QuickButton(quick, "AxeButton", "AXE");
        (view.KnifeButton, view.KnifeLock) = QuickButton(quick, "KnifeButton", "KNIFE");
        (view.HammerButton, view.HammerLock) = QuickButton(quick, "HammerButton", "HAMMER");
        (view.BestButton, view.BestLock) = QuickButton(quick, "BestButton", "BEST");
        var attributes = Row(bottom, "AttributeRow", 50f);
        view.HeroAttributeButton = TextButton(attributes, "HeroAttributeButton", "ATTRIBUTES", UIPalette.Sea);

        // The layouts must already be on top and bottom, since GetComponent picks them up as the
        // views to move. The mask passes a group alone because it fades in place.
        view.SetAnimatedParts(maskGroup, top.GameObject.GetComponent<ZamoUI.BetterLayout.View>(), topGroup, bottom.GameObject.GetComponent<ZamoUI.BetterLayout.View>(), bottomGroup);
    }

    /// <summary>
    /// Builds a window-sized column whose bottom gravity puts its one child, the strip of slots, at
    /// the lower edge.
    /// </summary>
    private static void BuildBar(GameObject root)
    {
        var bar = root.AddComponent<BottomEquippedBar>();
        Stretch(root.AddComponent<RectTransform>());
        var safe = Node(root.Transform, "SafeRoot");
        Stretch(safe);
        var column = safe.GameObject.AddComponent<LinearLayout>();
        column.GravityVertical = GravityVertical.Bottom;
        column.Padding = new LayoutRect(10, 10, 0, BarBottomMargin);
        bar.SafeRoot = column;

        var strip = Node(safe, "AnimationRoot");
        var row = strip.GameObject.AddComponent<LinearLayout>();
        row.Orientation = LinearLayout.LayoutOrientation.Horizontal;
        row.GravityHorizontal = GravityHorizontal.Center;
        row.GravityVertical = GravityVertical.Center;
        var size = strip.GameObject.AddComponent<LinearLayoutParameter>();
        size.WidthMode = SizeMode.MatchParent;
        // The height is fixed and not wrapped, because AboveBar is computed from the same constant
        // and the screens below rely on it.
        size.IntrinsicHeight = BarHeight;
        Sliced(strip.GameObject, BagArt.Strip());
        bar.CanvasGroup = strip.GameObject.AddComponent<CanvasGroup>();
        bar.AnimationRoot = strip.GameObject.GetComponent<ZamoUI.BetterLayout.View>();
        // Indexes 0 to 4 become Slot1 to Slot5, so an index is the slot's number minus one. Five
        // slots of 66 with margins of 3 on both sides take 5 * 72 = 360 units.
        var slots = new MainEquipmentNode?[5];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = Slot(strip, "Slot" + (i + 1));
        }

        bar.SlotNodes = slots;
    }

    // the HUD's slot widget, drawn in the bag's colours
    private static MainEquipmentNode Slot(RectTransform row, string name)
    {
        var leaf = Leaf(row, name, 66f, 66f);
        leaf.GetComponent<LinearLayoutParameter>()!.Margin = new LayoutRect(3, 3, 0, 0);
        var node = leaf.GameObject.AddComponent<MainEquipmentNode>();
        // A fully transparent image gives the button a hit area over the whole slot, even where
        // the visible parts leave gaps or are hidden.
        var hit = leaf.GameObject.AddComponent<Image>();
        hit.Color = new Color(1f, 1f, 1f, 0f);
        var button = leaf.GameObject.AddComponent<BetterButton>();
        button.TargetGraphic = hit;
        button.ButtonAnimationType = BetterButton.AnimationType.Scale;
        var glow = Node(leaf, "CanEquipBg");
        Stretch(glow, -5f);
        // The glow reaches 5 units past the slot on each side, 76 across for a slot of 66. As the
        // first child it lies behind the frame, so just its rim shows.
        glow.OffsetMin = new Vector2(-5f, -5f);
        glow.OffsetMax = new Vector2(5f, 5f);
        var glowImage = glow.GameObject.AddComponent<Image>();
        glowImage.Sprite = BagArt.Glow();
        glowImage.RaycastTarget = false;
        glow.GameObject.SetActive(false);
        var frame = Node(leaf, "Frame");
        Stretch(frame);
        Sliced(frame.GameObject, BagArt.Slot());
        var icon = Node(leaf, "WeaponIcon");
        Stretch(icon, 8f);
        // Replaces the even inset of 8: the icon gets 66 - 16 = 50 by 66 - 18 = 48 units, with the
        // larger gap at the bottom for the level text.
        icon.OffsetMin = new Vector2(8f, 12f);
        icon.OffsetMax = new Vector2(-8f, -6f);
        var iconImage = icon.GameObject.AddComponent<Image>();
        iconImage.RaycastTarget = false;
        icon.GameObject.SetActive(false);
        var tag = Node(leaf, "WeaponQualityTypeIcon");
        // Equal anchors pin the tag to the top-left corner at a fixed size, where the stretched
        // parts follow the slot's size.
        tag.AnchorMin = tag.AnchorMax = new Vector2(0f, 1f);
        tag.SizeDelta = new Vector2(20f, 20f);
        tag.AnchoredPosition = new Vector2(12f, -12f);
        var tagImage = tag.GameObject.AddComponent<Image>();
        tagImage.RaycastTarget = false;
        var level = Node(leaf, "Level");
        level.AnchorMin = new Vector2(0f, 0f);
        level.AnchorMax = new Vector2(1f, 0f);
        level.Pivot = new Vector2(0.5f, 0f);
        // With anchors spanning the slot's width the x value is a difference: 66 - 10 = 56 units
        // wide, and 20 high.
        level.SizeDelta = new Vector2(-10f, 20f);
        level.AnchoredPosition = new Vector2(0f, 4f);
        var levelText = TextOn(level.GameObject, string.Empty, 15, Color.White);
        // Overrides the centring done by TextOn. The Better property is the one to set, as it is
        // the one applied again when the text changes.
        levelText.BetterHorizontalAlignment = HorizontalAlignmentOptions.Right;
        // Glow, icon and pin are switched off in this method but the lock is left on, so the tree
        // as built shows a locked slot.
        var lockMark = Node(leaf, "Lock");
        lockMark.SizeDelta = new Vector2(32f, 32f);
        var lockImage = lockMark.GameObject.AddComponent<Image>();
        lockImage.Sprite = BagArt.Lock();
        lockImage.RaycastTarget = false;
        var pin = Node(leaf, "Pin");
        pin.AnchorMin = pin.AnchorMax = new Vector2(1f, 1f);
        pin.SizeDelta = new Vector2(22f, 22f);
        pin.AnchoredPosition = new Vector2(-6f, -6f);
        var pinImage = pin.GameObject.AddComponent<Image>();
        pinImage.Sprite = BagArt.Pin();
        pinImage.RaycastTarget = false;
        pin.GameObject.SetActive(false);
        // The parts go in by position, and glow, lock and pin share a type, as do the two images,
        // so swapping them would still compile. The fifth argument is null because no part is
        // built for it.
        node.Configure(glow.GameObject, tagImage, levelText, iconImage, null, button, lockMark.GameObject, pin.GameObject);
        return node;
    }

    /// <summary>
    /// Stacks header, card, value rows and buttons in the framed panel. Labels built with an empty
    /// string are handed to the dialog to be filled; those with a fixed caption that are not
    /// assigned to it stay as written.
    /// </summary>
    private static void BuildEquipmentDialog(GameObject root)
    {
        var dialog = root.AddComponent<EquipmentDialog>();
        var panel = DialogFrame(root, dialog, 340f);
        var header = Row(panel, "Header", 46f);
        dialog.EquipmentName = Label(header, "EquipmentName", string.Empty, 22, UIPalette.Ink, weight: 1f);
        var close = Leaf(header, "CloseButton", 42f, 42f);
        close.GameObject.AddComponent<Image>().Sprite = BagArt.Close();
        dialog.CloseButton = close.GameObject.AddComponent<BetterButton>();

        var card = Row(panel, "Card", 100f);
        var picture = Leaf(card, "EquipmentNode", 92f, 92f);
        picture.GetComponent<LinearLayoutParameter>()!.Margin = new LayoutRect(0, 12, 0, 0);
        // Reuses the bag's tile as a plain picture: without a button its Button property is not
        // set here.
        var tile = Tile(picture, "Tile", withButton: false);
        // Replaces the tile's fixed 72 units with the size of the 92-unit leaf around it.
        Stretch((RectTransform)tile.Transform);
        dialog.EquipmentNode = tile;
        var facts = Column(card, "Facts");
        dialog.Quality = Label(Row(facts, "QualityRow", 30f), "Quality", string.Empty, 18, UIPalette.Sea, weight: 1f);
        var typeRow = Row(facts, "DamageTypeRow", 34f);
        var icon = Leaf(typeRow, "DamageTypeIcon", 28f, 28f);
        // The property takes an array, so the single icon is wrapped in one.
        dialog.DamageTypeIconArray = [icon.GameObject.AddComponent<Image>()];
        dialog.DamageTypeName = Label(typeRow, "DamageTypeName", string.Empty, 17, UIPalette.Ink, weight: 1f);

        // The weights 1, 0.6, 0.3 and 0.6 add up to 2.5, so the title gets 40% of the shared
        // width, each number 24% and the arrow 12%.
        var damage = Row(panel, "DamageRow", 34f);
        Label(damage, "DamageTitle", "Damage", 16, BagArt.Wood, weight: 1f);
        dialog.CurrentLevelDamage = Label(damage, "CurrentLevelDamage", string.Empty, 18, UIPalette.Ink, weight: 0.6f);
        Label(damage, "Arrow", ">", 18, BagArt.Wood, weight: 0.3f);
        dialog.NextLevelDamage = Label(damage, "NextLevelDamage", string.Empty, 18, UIPalette.Leaf, weight: 0.6f);
        var cd = Row(panel, "CdRow", 34f);
        Label(cd, "CdTitle", "Cooldown (s)", 16, BagArt.Wood, weight: 1f);
        dialog.CdValue = Label(cd, "CdValue", string.Empty, 18, UIPalette.Ink, weight: 1f);
        dialog.PassiveSkillTitle = Label(Row(panel, "PassiveTitleRow", 28f), "PassiveSkillTitle", "Passive skill", 16, BagArt.Wood, weight: 1f);
        dialog.PassiveSkillDesc = Label(Row(panel, "PassiveDescRow", 28f), "PassiveSkillDesc", "None yet", 14, UIPalette.Grey, weight: 1f);
        dialog.EvolveProgress = Label(Row(panel, "EvolveRow", 32f), "EvolveProgress", string.Empty, 18, UIPalette.Ink, weight: 1f);

        var buttons = Row(panel, "Buttons", 60f);
        dialog.EvolveButton = TextButton(buttons, "EvolveButton", "EVOLVE", UIPalette.Grey);
        dialog.EquipButton = TextButton(buttons, "EquipButton", "EQUIP", UIPalette.Leaf);
        // TextButton returns the button without its label, so the label is looked up; it is the
        // one text below the button, which makes the first match the right one.
        dialog.EquipButtonText = dialog.EquipButton.GameObject.GetComponentInChildren<BetterTextMeshPro>();
    }

    /// <summary>
    /// Builds a scrolling list in two sections with a line between them, plus the row template from
    /// which attributes can be made.
    /// </summary>
    private static void BuildAttributeDialog(GameObject root)
    {
        var dialog = root.AddComponent<HeroAttributeDialog>();
        var panel = DialogFrame(root, dialog, 350f);
        // opened from the bag, whose bar stays on top: the dialog centres in the room above it
        panel.Parent!.GetComponent<FrameLayout>()!.Padding = new LayoutRect(0, 0, 0, AboveBar);
        var header = Row(panel, "Header", 46f);
        Label(header, "Title", "ATTRIBUTES", 22, UIPalette.Ink, weight: 1f);
        var close = Leaf(header, "CloseButton", 42f, 42f);
        close.GameObject.AddComponent<Image>().Sprite = BagArt.Close();
        dialog.CloseButton = close.GameObject.AddComponent<BetterButton>();

        // The viewport is 560 units high whatever the content, and its transparent image lets
        // drags between the rows scroll.
        var scroll = Leaf(panel, "Scroll", 0f, 560f);
        scroll.GetComponent<LinearLayoutParameter>()!.WidthMode = SizeMode.MatchParent;
        scroll.GameObject.AddComponent<RectMask2D>();
        scroll.GameObject.AddComponent<Image>().Color = new Color(1f, 1f, 1f, 0f);
        // There is no size fitter here, unlike in the bag's tile list: the height is the constant
        // 816 + 176 + 24 = 1016, which leaves 1016 - 560 = 456 units to scroll. More rows need a
        // larger constant.
        var content = Node(scroll, "Content");
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        // 24 rows of 34 with their gaps, the line and its margins
        content.SizeDelta = new Vector2(0f, 24 * 34f + 22 * 8f + 24f);
        content.GameObject.AddComponent<LinearLayout>();
        var scrollRect = scroll.GameObject.AddComponent<ScrollRect>();
        scrollRect.Content = content;
        scrollRect.Viewport = scroll;
        scrollRect.Horizontal = false;

        // The order of creation is the order on screen: top list, line, bottom list.
        dialog.TopAttributeRoot = ListRoot(content, "TopAttributeRoot");
        var line = Leaf(content, "Line", 0f, 3f);
        var lineSize = line.GetComponent<LinearLayoutParameter>()!;
        lineSize.WidthMode = SizeMode.MatchParent;
        lineSize.Margin = new LayoutRect(8, 8, 10, 10);
        Sliced(line.GameObject, BagArt.Line());
        dialog.Line = line.GameObject;
        dialog.BottomAttributeRoot = ListRoot(content, "BottomAttributeRoot");

        // The template lies in the top list itself. The cast holds because ListRoot returned a
        // RectTransform.
        var template = GroupRow((RectTransform)dialog.TopAttributeRoot, "AttributeNodeTemplate");
        Sliced(template.GameObject, BagArt.Row(Color.White));
        dialog.AttributeNodeTemplate = template;
    }

    /// <summary>
    /// Wraps its rows in height, so the line and the second list move down as rows are added to the
    /// first.
    /// </summary>
    private static RectTransform ListRoot(RectTransform parent, string name)
    {
        var list = Node(parent, name);
        list.GameObject.AddComponent<LinearLayout>();
        Fill(list, SizeMode.MatchParent, SizeMode.WrapContent);
        return list;
    }

    /// <summary>
    /// Serves both the bag's grid and the equipment dialog; the caller decides whether the tile can
    /// be clicked.
    /// </summary>
    private static BagEquipmentNode Tile(RectTransform parent, string name, bool withButton)
    {
        var rect = Node(parent, name);
        rect.SizeDelta = new Vector2(TileSize, TileSize);
        var node = rect.GameObject.AddComponent<BagEquipmentNode>();
        // The background sits on the tile's own object, so icon and level, being children, draw
        // over it.
        var bg = rect.GameObject.AddComponent<Image>();
        node.WeaponQualityBg = bg;
        var icon = Node(rect, "WeaponIcon");
        Stretch(icon, 6f);
        // Replaces the even inset of 6, leaving the icon 72 - 12 = 60 by 72 - 14 = 58 units with
        // more room below for the level.
        icon.OffsetMin = new Vector2(6f, 10f);
        icon.OffsetMax = new Vector2(-6f, -4f);
        node.WeaponIcon = icon.GameObject.AddComponent<Image>();
        node.WeaponIcon.RaycastTarget = false;
        var level = Node(rect, "Level");
        level.AnchorMin = new Vector2(0f, 0f);
        level.AnchorMax = new Vector2(1f, 0f);
        level.Pivot = new Vector2(0.5f, 0f);
        level.SizeDelta = new Vector2(-8f, 20f);
        level.AnchoredPosition = new Vector2(0f, 2f);
        node.LevelText = TextOn(level.GameObject, string.Empty, 15, Color.White);
        ((BetterTextMeshPro)node.LevelText).BetterHorizontalAlignment = HorizontalAlignmentOptions.Right;
        if (withButton)
        {
            var button = rect.GameObject.AddComponent<BetterButton>();
            button.ButtonAnimationType = BetterButton.AnimationType.Scale;
            node.Button = button;
        }

        return node;
    }

    /// <summary>
    /// One line of icon, title and value, 34 units high with a margin of 4 below. The bag's summary
    /// and the attribute dialog's template use it.
    /// </summary>
    private static BaseSimpleAttributeNodeGroup GroupRow(RectTransform parent, string name)
    {
        var row = Row(parent, name, 34f);
        row.GetComponent<LinearLayoutParameter>()!.Margin = new LayoutRect(0, 0, 0, 4);
        var group = row.GameObject.AddComponent<BaseSimpleAttributeNodeGroup>();
        var icon = Leaf(row, "Icon", 30f, 30f);
        icon.GetComponent<LinearLayoutParameter>()!.Margin = new LayoutRect(4, 8, 0, 0);
        group.Icon = icon.GameObject.AddComponent<Image>();
        group.TitleText = Label(row, "Title", string.Empty, 16, UIPalette.Ink, weight: 1f);
        ((BetterTextMeshPro)group.TitleText).BetterHorizontalAlignment = HorizontalAlignmentOptions.Left;
        // Title and value share what the icon leaves over as 1 to 0.45, roughly 69% and 31%.
        group.ValueText = Label(row, "Value", string.Empty, 17, UIPalette.Ink, weight: 0.45f);
        ((BetterTextMeshPro)group.ValueText).BetterHorizontalAlignment = HorizontalAlignmentOptions.Right;
        row.GetComponent<LinearLayout>()!.Padding = new LayoutRect(0, 10, 0, 0);
        return group;
    }

    /// <summary>
    /// A value with two forms of bonus beside it: a small plus with one number, and a big plus with
    /// a number and a percentage.
    /// </summary>
    private static BaseSimpleAttributeNode ValueNode(RectTransform parent, string name)
    {
        var row = Row(parent, name, 32f);
        var node = row.GameObject.AddComponent<BaseSimpleAttributeNode>();
        var icon = Leaf(row, "Icon", 28f, 28f);
        icon.GetComponent<LinearLayoutParameter>()!.Margin = new LayoutRect(0, 6, 0, 0);
        var image = icon.GameObject.AddComponent<Image>();
        node.Icons = [image];
        node.SmallValueText = Label(row, "SmallValue", string.Empty, 16, UIPalette.Ink, weight: 1f);
        ((BetterTextMeshPro)node.SmallValueText).BetterHorizontalAlignment = HorizontalAlignmentOptions.Left;
        var small = Leaf(row, "SmallPlus", 48f, 28f);
        node.SmallPlus = small.GameObject;
        var smallText = Node(small, "SmallPlusValue");
        Stretch(smallText);
        node.SmallPlusValueText = TextOn(smallText.GameObject, string.Empty, 14, UIPalette.Leaf);
        var big = Leaf(row, "BigPlus", 72f, 28f);
        node.BigPlus = big.GameObject;
        var bigValue = Node(big, "BigPlusValue");
        // Splits the 72 units at 55%: 39.6 for the number and the remaining 32.4 for the
        // percentage.
        Anchor(bigValue, Vector2.Zero, new Vector2(0.55f, 1f));
        node.BigPlusValueText = TextOn(bigValue.GameObject, string.Empty, 13, UIPalette.Leaf);
        var bigPercent = Node(big, "BigPlusPercent");
        Anchor(bigPercent, new Vector2(0.55f, 0f), Vector2.One);
        node.BigPlusPercentText = TextOn(bigPercent.GameObject, string.Empty, 13, UIPalette.Sea);
        // Starts with the small bonus showing and the big one hidden, so the row does not carry
        // both from the outset.
        big.GameObject.SetActive(false);
        return node;
    }

    /// <summary>
    /// Returns the overlay as well as the button, because the lock has to be shown and hidden apart
    /// from it.
    /// </summary>
    private static (BetterButton, GameObject) QuickButton(RectTransform row, string name, string text)
    {
        var button = TextButton(row, name, text, UIPalette.Gold);
        var lockMark = Node(button.Transform, "Lock");
        // Added after the label, so the 55% dark layer covers the whole button, text included, and
        // dims it.
        Stretch(lockMark);
        lockMark.GameObject.AddComponent<Image>().Color = new Color(0.1f, 0.1f, 0.1f, 0.55f);
        // the lock is a badge on the top-right corner, clear of the label the player still reads
        var icon = Node(lockMark, "Icon");
        icon.AnchorMin = icon.AnchorMax = Vector2.One;
        icon.Pivot = new Vector2(0.5f, 0.5f);
        // The icon's centre lies 5 units left of the corner, so its 20 units run from 15 inside to
        // 5 outside the right edge, and half of it stands above the button.
        icon.AnchoredPosition = new Vector2(-5f, 0f);
        icon.SizeDelta = new Vector2(20f, 20f);
        icon.GameObject.AddComponent<Image>().Sprite = BagArt.Lock();
        return (button, lockMark.GameObject);
    }

    /// <summary>
    /// Weight 1 with zero width makes the buttons of a row equally wide, however many there are.
    /// </summary>
    private static BetterButton TextButton(RectTransform row, string name, string text, Color colour)
    {
        var rect = Leaf(row, name, 0f, 48f, weight: 1f);
        rect.GetComponent<LinearLayoutParameter>()!.Margin = new LayoutRect(4, 4, 2, 2);
        Sliced(rect.GameObject, BagArt.Button(colour));
        var label = Node(rect, "Label");
        Stretch(label);
        TextOn(label.GameObject, text, 17, Color.White);
        var button = rect.GameObject.AddComponent<BetterButton>();
        button.ButtonAnimationType = BetterButton.AnimationType.Scale;
        return button;
    }

    /// <summary>The mask and the animated content with its centred panel; returns the panel's column.</summary>
    private static RectTransform DialogFrame(GameObject root, AppDialog dialog, float width) =>
        AppDialogFrame.Build(root, dialog, width, new LayoutRect(16, 16, 12, 16), BagArt.Panel());

    /// <summary>
    /// Columns in one row share its width equally and are as high as their content.
    /// </summary>
    private static RectTransform Column(RectTransform row, string name)
    {
        var column = Node(row, name);
        column.GameObject.AddComponent<LinearLayout>();
        var size = column.GameObject.AddComponent<LinearLayoutParameter>();
        size.LayoutWeight = 1f;
        size.HeightMode = SizeMode.WrapContent;
        return column;
    }

    /// <summary>
    /// Adds a new LinearLayoutParameter, so it is meant for bare nodes. Leaf and Row results
    /// already carry one, which callers fetch and change instead.
    /// </summary>
    private static void Fill(RectTransform rect, SizeMode width, SizeMode height)
    {
        var size = rect.GameObject.AddComponent<LinearLayoutParameter>();
        size.WidthMode = width;
        size.HeightMode = height;
    }

    /// <summary>
    /// Takes its height from the parent, which must therefore have a LinearLayoutParameter with
    /// IntrinsicHeight set, as Row provides.
    /// </summary>
    private static BetterTextMeshPro Label(RectTransform row, string name, string text, float fontSize, Color colour, float weight)
    {
        var leaf = Leaf(row, name, 0f, row.GetComponent<LinearLayoutParameter>()!.IntrinsicHeight, weight);
        return TextOn(leaf.GameObject, text, fontSize, colour);
    }

    private static BetterTextMeshPro TextOn(GameObject go, string text, float fontSize, Color colour)
    {
        var label = go.AddComponent<BetterTextMeshPro>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = colour;
        // The cast drops any fraction for the font asset, while FontSize above keeps the exact
        // value: 17.5 would use an asset of 17.
        label.Font = FontEngine.CreateFontAsset(FontFamily, "Bold", (int)fontSize);
        label.HorizontalAlignment = HorizontalAlignmentOptions.Center;
        // the language-driven alignment is applied again whenever the text changes
        label.BetterHorizontalAlignment = HorizontalAlignmentOptions.Center;
        label.VerticalAlignment = VerticalAlignmentOptions.Middle;
        return label;
    }

    /// <summary>
    /// Slicing keeps the sprite's borders at their size and stretches the middle, so one panel or
    /// button sprite fits any width.
    /// </summary>
    private static void Sliced(GameObject go, Sprite sprite)
    {
        var image = go.AddComponent<Image>();
        image.Sprite = sprite;
        image.Type = Image.ImageType.Sliced;
    }
}
