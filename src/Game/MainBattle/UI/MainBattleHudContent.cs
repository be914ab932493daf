/*
 * Builds the battle HUD's object trees in code and registers them. Register hands the registry
 * icon factories keyed by texture path, plus four template builders that each receive an empty
 * root object. BuildMainView adds the view component, then passes it with the content node to one
 * builder per HUD section; each creates its nodes and stores the references in the view's fields.
 * Node, Picture and Label make the pieces, while Stretch and Anchor change a node's placement
 * afterwards. Siblings made later lie on top, so the order of creation matters.
 */
using System.Numerics;
using Common.UI.View;
using Engine;
using Engine.Rendering;
using Engine.Text;
using Engine.UI;
using Generated;
using MainBattle.UI.Bag;
using ZamoUI;
using ZamoUI.BetterLayout;
using SizeMode = ZamoUI.BetterLayout.BaseLayoutParameter.SizeMode;

namespace MainBattle.UI;

/// <summary>The battle HUD's templates (main view, joystick, popup lines) and its icons, built in code.</summary>
public static class MainBattleHudContent
{
    private const string FontFamily = "DejaVu Sans";
    private const float SlotSize = 58f;
    /// <summary>
    /// The slots' centres are SlotSize + SlotGap = 66 units apart.
    /// </summary>
    private const float SlotGap = 8f;
    /// <summary>
    /// Side of the square map picture in canvas units. Fog positions and sizes are worked out as
    /// fractions of the map and multiplied by this, so picture and fog scale together.
    /// </summary>
    private const float MapSize = 700f;

    /// <summary>
    /// Has to run before these paths are requested. It passes over builders and factories, not
    /// finished objects, and a null registry throws before anything is registered.
    /// </summary>
    public static void Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        RegisterIcons(registry);
        registry.Template(RPrefabsExtension.Path_UI_MainBattle_MainBattleJoystickView, BuildJoystick);
        registry.Template(RPrefabsExtension.Path_UI_MainBattle_MainBattleMainView, BuildMainView);
        registry.Template(RPrefabsExtension.Path_UI_MainBattle_TakeDamageNode, BuildTakeDamageNode);
        registry.Template(RPrefabsExtension.Path_UI_MainBattle_MonsterRewardNode, BuildMonsterRewardNode);
    }

    /// <summary>
    /// The asset paths are put together from the word tables in MainBattleHudArt, giving 3 × 6
    /// quality tags and 3 × 5 resistance icons. A lookup must spell the same prefix, weapon word,
    /// underscore and second word.
    /// </summary>
    private static void RegisterIcons(ContentRegistry registry)
    {
        const string quality = "Texture/WeaponQualityTypeIcon/tag_";
        const string resistance = "Texture/WeaponResistanceTypeIcon/icon_";
        for (var w = 0; w < 3; w++)
        {
            // A for loop has one variable that its lambdas share. Without this copy, a factory run
            // after the loop would see w as 3, and Glyph would draw a hammer for every weapon.
            var weapon = w;
            for (var r = 0; r < 6; r++)
            {
                // Copied for the same reason as the weapon: r ends at 6, and reading
                // RarityColours[6] would throw.
                var rarity = r;
                registry.Asset(quality + MainBattleHudArt.WeaponWords[w] + "_" + MainBattleHudArt.RarityWords[r],
                    () => MainBattleHudArt.QualityTag(weapon, MainBattleHudArt.RarityColours[rarity]));
            }

            for (var k = 0; k < 5; k++)
            {
                // Without the copy, a late call would read ResistanceColours[5], one past the last
                // entry.
                var kind = k;
                registry.Asset(resistance + MainBattleHudArt.WeaponWords[w] + "_" + MainBattleHudArt.ResistanceWords[k],
                    () => MainBattleHudArt.WeaponTint(weapon, MainBattleHudArt.ResistanceColours[kind]));
            }
        }

        registry.Asset(RImagesExtension.Path_re_MiniMap_tip_red, MainBattleHudArt.TipRed);
        registry.Asset(RImagesExtension.Path_re_MiniMap_ic_boss_orange, () => MainBattleHudArt.Boss(MainBattleHudArt.Orange));
        registry.Asset(RImagesExtension.Path_re_MiniMap_ic_boss_red, () => MainBattleHudArt.Boss(MainBattleHudArt.Red));
        registry.Asset(RImagesExtension.Path_re_MiniMap_pro_axe, () => MainBattleHudArt.CooldownGlyph(0));
        // The knife path is weapon 1, which Glyph draws as an arrow.
        registry.Asset(RImagesExtension.Path_re_MiniMap_pro_knife, () => MainBattleHudArt.CooldownGlyph(1));
        registry.Asset(RImagesExtension.Path_re_MiniMap_pro_hammer, () => MainBattleHudArt.CooldownGlyph(2));
        registry.Asset(RImagesExtension.Path_re_MiniMap_ic_door_open, () => MainBattleHudArt.Door(true));
        registry.Asset(RImagesExtension.Path_re_MiniMap_ic_door_closed, () => MainBattleHudArt.Door(false));
        registry.Asset(RImagesExtension.Path_re_MiniMap_ic_spring_water, MainBattleHudArt.Spring);
        registry.Asset(RImagesExtension.Path_re_MiniMap_icon_zoomin, () => MainBattleHudArt.Zoom(true));
        registry.Asset(RImagesExtension.Path_re_MiniMap_icon_zoomout, () => MainBattleHudArt.Zoom(false));
        registry.Asset(RImagesExtension.Path_re_MiniMap_arrow_yellow, MainBattleHudArt.PlayerArrow);
        // A name added to AttributeIconNames is registered by this loop without further work; its
        // picture then depends on PaintAttribute knowing the name.
        foreach (var name in MainBattleHudArt.AttributeIconNames)
        {
            var captured = name;
            registry.Asset("Texture/AttributeTypeIcon/" + name, () => MainBattleHudArt.Attribute(captured));
        }

        registry.Asset(RImagesExtension.Path_re_AttributeTypeIcon_icon_crit, MainBattleHudArt.Critical);
        registry.Asset(RImagesExtension.Path_re_AttributeTypeIcon_icon_dodged, MainBattleHudArt.DodgeIcon);
    }

    private static void BuildJoystick(GameObject root)
    {
        // The RectTransform comes first because the child nodes are parented to it and the size is
        // set through it.
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(150f, 150f);
        var view = root.AddComponent<MainBattleJoystickView>();
        var area = Node(rect, "TouchArea", Vector2.Zero, new Vector2(150f, 150f));
        Picture(area, MainBattleHudArt.Disc(new Color(0f, 0f, 0f, 0.28f), new Color(1f, 1f, 1f, 0.7f)), raycast: false);
        // The handle is a child of the touch area, so its anchored position is an offset from the
        // disc's centre and zero is the rest position.
        var handle = Node(area, "Handle", Vector2.Zero, new Vector2(64f, 64f));
        Picture(handle, MainBattleHudArt.Disc(new Color(1f, 1f, 1f, 0.85f), MainBattleHudArt.Ink), raycast: false);
        view.TouchArea = area;
        view.Handle = handle;
        view.HandleRadius = 56f;
    }

    private static void BuildMainView(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        Stretch(rect);
        var view = root.AddComponent<MainBattleMainView>();

        // the backdrop behind the expanded map
        var mask = Node(rect, "MiniMapMask", Vector2.Zero, Vector2.Zero);
        Stretch(mask);
        // The plain white sprite is tinted to 55% black. The group added next starts at alpha 0
        // and blocks no raycasts, so the backdrop is neither seen nor pressed until something
        // raises those values.
        Picture(mask, MainBattleHudArt.White(), raycast: false).Color = new Color(0f, 0f, 0f, 0.55f);
        var maskGroup = mask.GameObject.AddComponent<CanvasGroup>();
        maskGroup.Alpha = 0f;
        maskGroup.BlocksRaycasts = false;
        view.MiniMapMask = maskGroup;

        // everything but the map's backdrop sits inside the screen's safe area: the view pads this group by the
        // insets each time it is enabled, and the content follows the group's padded frame
        var safe = Node(rect, "SafeTopAndBottom", Vector2.Zero, Vector2.Zero);
        Stretch(safe);
        view.SafeTopAndBottom = safe.GameObject.AddComponent<FrameLayout>();
        var content = Node(safe, "Content", Vector2.Zero, Vector2.Zero);
        Stretch(content);
        // The layout parameter asks for MatchParent on both axes, which is how the content takes
        // up the padded frame of the group above. Parenting the sections straight to the safe node
        // would bypass this.
        content.GameObject.AddComponent<ZamoUI.BetterLayout.View>();
        var fill = content.GameObject.AddComponent<FrameLayoutParameter>();
        fill.WidthMode = SizeMode.MatchParent;
        fill.HeightMode = SizeMode.MatchParent;

        // These calls also set the stacking. The mini-map is built last and so lies over the
        // slots, menu and banners, which lets it cover them when it is expanded.
        BuildSlots(content, view);
        BuildMenu(content, view);
        BuildAdOffer(content, view);
        BuildPopups(content, view);
        BuildIslandBanner(content, view);
        BuildWeaponUpBanner(content, view);
        view.MiniMapNode = BuildMiniMap(content);
    }

    private static void BuildSlots(RectTransform parent, MainBattleMainView view)
    {
        // low enough that the readouts above the slots stay under the joystick's rest, a quarter up the screen,
        // on the shortest canvas (the reference's height) with the widest bottom inset (the smallest window's)
        var row = Node(parent, "MainEquipmentNodes", new Vector2(0f, 12f), new Vector2(5 * SlotSize + 4 * SlotGap, SlotSize));
        // Anchor and pivot both sit at the bottom centre, so the row's lower edge stays 12 units
        // above the content's bottom edge whatever the screen height.
        Anchor(row, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        row.Pivot = new Vector2(0.5f, 0f);
        var slots = new MainEquipmentNode?[5];
        var readouts = new HeroCauseDamageNode[5];
        for (var i = 0; i < 5; i++)
        {
            // Centres the five slots on the row: i from 0 to 4 gives -132, -66, 0, 66 and 132. The
            // factor -2 is half of the four steps between five slots and must change if the count
            // does.
            var x = -2f * (SlotSize + SlotGap) + i * (SlotSize + SlotGap);
            // The slot's y is half its height, so its lower edge rests on the row's lower edge.
            slots[i] = BuildSlot(row, i + 1, new Vector2(x, SlotSize * 0.5f));
            // The readout is 30 high and centred at y 78, so it spans 63 to 93 and leaves 5 units
            // above the slot's top at 58.
            readouts[i] = BuildReadout(row, i + 1, new Vector2(x, SlotSize + 20f));
        }

        view.MainEquipmentNodesArray = slots;
        // The view holds the slots as an array but the readouts as separate fields, so this order
        // has to match the slot order.
        view.FirstWeaponCauseDamageNode = readouts[0];
        view.SecondWeaponCauseDamageNode = readouts[1];
        view.ThirdWeaponCauseDamageNode = readouts[2];
        view.FourthWeaponCauseDamageNode = readouts[3];
        view.FifthWeaponCauseDamageNode = readouts[4];
    }

    /// <summary>
    /// Builds one slot with its button, icons and markers. The slot number is used just for the
    /// object's name, and the weapon and quality images start without a sprite.
    /// </summary>
    private static MainEquipmentNode BuildSlot(RectTransform row, int slot, Vector2 position)
    {
        var rect = Node(row, "MainEquipmentNode" + slot, position, new Vector2(SlotSize, SlotSize));
        Anchor(rect, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        var node = rect.GameObject.AddComponent<MainEquipmentNode>();
        // Eight units larger than the slot, so the gold highlight shows 4 units beyond it on each
        // side.
        var canEquip = Node(rect, "CanEquipBg", Vector2.Zero, new Vector2(SlotSize + 8f, SlotSize + 8f));
        Picture(canEquip, MainBattleHudArt.Panel(MainBattleHudArt.Gold.WithAlpha(0.6f), MainBattleHudArt.Gold), raycast: false);
        canEquip.GameObject.SetActive(false);
        // This picture keeps raycasts on and is the button's target graphic. The pictures laid
        // over it turn raycasts off, so they do not take the slot's presses.
        var background = Picture(rect, MainBattleHudArt.Panel(new Color(0.12f, 0.16f, 0.24f, 0.85f),
            new Color(0.85f, 0.8f, 0.65f)));
        background.Type = Image.ImageType.Sliced;
        var button = rect.GameObject.AddComponent<BetterButton>();
        button.TargetGraphic = background;
        button.ButtonAnimationType = BetterButton.AnimationType.Scale;
        var placeholder = Picture(Node(rect, "WeaponPrevIcon", Vector2.Zero, new Vector2(36f, 36f)),
            MainBattleHudArt.PlusSlot(), raycast: false);
        var icon = Picture(Node(rect, "WeaponIcon", Vector2.Zero, new Vector2(46f, 46f)), null, raycast: false);
        // The centre at (-18, 18) puts the 22 unit tag flush in the slot's upper left corner,
        // which is at (-29, 29).
        var tag = Picture(Node(rect, "WeaponQualityTypeIcon", new Vector2(-SlotSize * 0.5f + 11f, SlotSize * 0.5f - 11f),
            new Vector2(22f, 22f)), null, raycast: false);
        var level = Label(Node(rect, "Level", new Vector2(8f, -SlotSize * 0.5f + 10f), new Vector2(40f, 18f)), 14,
            Color.White, HorizontalAlignmentOptions.Right);
        // The lock is left active here, while the equip highlight and the pin are switched off. A
        // slot therefore looks locked until its node decides otherwise.
        var locked = Node(rect, "Locked", Vector2.Zero, new Vector2(SlotSize, SlotSize));
        Picture(locked, MainBattleHudArt.Lock(), raycast: false);
        var pin = Node(rect, "Pin", new Vector2(SlotSize * 0.5f - 7f, SlotSize * 0.5f - 7f), new Vector2(12f, 12f));
        Picture(pin, MainBattleHudArt.Pin(), raycast: false);
        pin.GameObject.SetActive(false);
        // Runs last because it needs every part built above. Several arguments share a type, three
        // GameObjects and three Images among them, so a swapped pair would still compile.
        node.Configure(canEquip.GameObject, tag, level, icon, placeholder, button, locked.GameObject, pin.GameObject);
        return node;
    }

    private static HeroCauseDamageNode BuildReadout(RectTransform row, int slot, Vector2 position)
    {
        // The width of 64 is 2 less than the step between slots, so neighbouring readouts do not
        // touch.
        var rect = Node(row, "CauseDamageNode" + slot, position, new Vector2(SlotSize + 6f, 30f));
        Anchor(rect, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        var node = rect.GameObject.AddComponent<HeroCauseDamageNode>();
        var content = Node(rect, "Content", Vector2.Zero, new Vector2(SlotSize + 6f, 30f));
        // The group sits on the inner content node and not on the readout itself, so changing its
        // alpha affects the background, icon and text together while the outer node stays in
        // place.
        var group = content.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Picture(content, MainBattleHudArt.Panel(new Color(0f, 0f, 0f, 0.55f), new Color(0f, 0f, 0f, 0.7f)), raycast: false)
            .Type = Image.ImageType.Sliced;
        var icon = Picture(Node(content, "ResistanceIcon", new Vector2(-21f, 0f), new Vector2(24f, 24f)), null, raycast: false);
        var text = Label(Node(content, "Damage", new Vector2(11f, 0f), new Vector2(46f, 28f)), 18, Color.White,
            HorizontalAlignmentOptions.Center);
        // a badge on the top edge, clear of the number under it
        var crit = Node(content, "CriticalHit", new Vector2(SlotSize * 0.5f, 22f), new Vector2(20f, 20f));
        // Half the badge lies beyond the readout's top edge. It is left active here, and the node
        // receives it as CriticalHitIcon to switch.
        Picture(crit, MainBattleHudArt.Critical(), raycast: false);
        node.ContentRoot = group;
        node.ResistanceIcon = icon;
        node.DamageText = text;
        node.CriticalHitIcon = crit.GameObject;
        return node;
    }

    private static void BuildMenu(RectTransform parent, MainBattleMainView view)
    {
        // The kind picks the symbol and the index picks the place, counted down from the top left
        // corner. Indexes 0 to 3 give y -34, -90, -146 and -202; with 48 unit buttons that leaves
        // gaps of 8.
        BetterButton Menu(string name, int kind, int index)
        {
            var rect = Node(parent, name, new Vector2(34f, -34f - index * 56f), new Vector2(48f, 48f));
            Anchor(rect, new Vector2(0f, 1f), new Vector2(0f, 1f));
            var image = Picture(rect, MainBattleHudArt.MenuIcon(kind));
            var button = rect.GameObject.AddComponent<BetterButton>();
            button.TargetGraphic = image;
            button.ButtonAnimationType = BetterButton.AnimationType.Scale;
            return button;
        }

        view.BagButton = Menu("BagButton", 0, 0);
        view.ShopButton = Menu("ShopButton", 1, 1);
        view.VipButton = Menu("VipButton", 2, 2);
        view.SettingsButton = Menu("SettingsButton", 3, 3);
        // free goods waiting in the shop, the VIP chest waiting to be claimed
        var dot = Common.UI.UISpriteKit.RedDot(14f, "red_dot");
        // Both buttons share one dot sprite, and each is tied to its own red-dot type. The cast
        // holds because Node gives every object it makes a RectTransform, and the buttons must
        // already be stored in the view.
        Common.UI.CommonUIContent.AddCornerRedDot((RectTransform)view.ShopButton.Transform, RedDot.RedDotType.ShopFreeGoods, 18f,
            -2f, dot);
        Common.UI.CommonUIContent.AddCornerRedDot((RectTransform)view.VipButton.Transform, RedDot.RedDotType.Vip, 18f, -2f, dot);
    }

    private static void BuildAdOffer(RectTransform parent, MainBattleMainView view)
    {
        // Placed to follow the menu column: the last menu button ends at y -226 and this one
        // starts at -238. Its left edge is at x 10, the same as theirs.
        var rect = Node(parent, "AdRewardButton", new Vector2(52f, -270f), new Vector2(84f, 64f));
        Anchor(rect, new Vector2(0f, 1f), new Vector2(0f, 1f));
        var background = Picture(rect, MainBattleHudArt.Panel(new Color(0.95f, 0.45f, 0.3f), MainBattleHudArt.Ink));
        background.Type = Image.ImageType.Sliced;
        var button = rect.GameObject.AddComponent<BetterButton>();
        button.TargetGraphic = background;
        view.AdRewardButton = button;
        view.AdRewardIcon = Picture(Node(rect, "Icon", new Vector2(-22f, 8f), new Vector2(30f, 30f)), null, raycast: false);
        view.AdRewardValue = Label(Node(rect, "Value", new Vector2(14f, 8f), new Vector2(48f, 24f)), 15, Color.White,
            HorizontalAlignmentOptions.Center);
        var bar = Node(rect, "Progress", new Vector2(0f, -18f), new Vector2(70f, 8f));
        Picture(bar, MainBattleHudArt.White(), raycast: false).Color = new Color(0f, 0f, 0f, 0.5f);
        // Clips the fill to the bar. The progress display depends on this, since the fill starts
        // out wholly outside the bar.
        bar.GameObject.AddComponent<RectMask2D>();
        var fill = Node(bar, "Foreground", Vector2.Zero, new Vector2(70f, 8f));
        Anchor(fill, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f));
        // With the anchor on the bar's left edge and the pivot on the fill's right edge, x 0 puts
        // the 70 unit fill entirely to the left, where it is clipped and the bar looks empty. At x
        // 35 half the bar is covered, at x 70 all of it.
        fill.Pivot = new Vector2(1f, 0.5f);
        Picture(fill, MainBattleHudArt.White(), raycast: false).Color = MainBattleHudArt.Gold;
        var progress = bar.GameObject.AddComponent<SlidingProgressBar>();
        progress.ForegroundImage = fill;
        view.AdRewardProgressBar = progress;
        var doubled = Node(rect, "Double", new Vector2(34f, 26f), new Vector2(30f, 18f));
        Label(doubled, 13, MainBattleHudArt.Gold, HorizontalAlignmentOptions.Center).Text = "x2";
        view.AdRewardDoubleNode = doubled.GameObject;
        // Switched off after the parts are wired, so the offer stays hidden until something
        // activates it.
        rect.GameObject.SetActive(false);
    }

    private static void BuildPopups(RectTransform parent, MainBattleMainView view)
    {
        // The two popup columns start 150 units above the middle and stand side by side: damage
        // spans x -130 to -10, rewards 20 to 140.
        var damage = Node(parent, "TakeDamageNodeContainer", new Vector2(-70f, 150f), new Vector2(120f, 28f));
        Anchor(damage, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var damageContainer = damage.GameObject.AddComponent<TakeDamageNodeContainer>();
        // Equal to the height that BuildTakeDamageNode gives its root; the two should change
        // together.
        damageContainer.NodeHeight = 26f;
        view.TakeDamageNodeContainer = damageContainer;
        var reward = Node(parent, "MonsterRewardNodeContainer", new Vector2(80f, 150f), new Vector2(120f, 30f));
        Anchor(reward, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var rewardContainer = reward.GameObject.AddComponent<MonsterRewardNodeContainer>();
        // Likewise equal to the root height set in BuildMonsterRewardNode.
        rewardContainer.NodeHeight = 30f;
        view.MonsterRewardNodeContainer = rewardContainer;
    }

    private static void BuildTakeDamageNode(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(120f, 26f);
        var node = root.AddComponent<TakeDamageNode>();
        var group = root.AddComponent<CanvasGroup>();
        // A popup line starts fully transparent, so a new instance does not show before its alpha
        // is raised.
        group.Alpha = 0f;
        node.ContentRoot = group;
        var text = Label(Node(rect, "Damage", new Vector2(10f, 0f), new Vector2(96f, 26f)), 20, TakeDamageNode.DamageColor,
            HorizontalAlignmentOptions.Left);
        // The icon spans x -59 to -37 and the text begins at -38, so the dodge picture sits just
        // left of the words. Both exist in every line, and the node gets a reference to each.
        var icon = Picture(Node(rect, "Icon", new Vector2(-48f, 0f), new Vector2(22f, 22f)), MainBattleHudArt.DodgeIcon(),
            raycast: false);
        node.DamageText = text;
        node.DodgeIcon = icon;
    }

    private static void BuildMonsterRewardNode(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(120f, 30f);
        var node = root.AddComponent<MonsterRewardNode>();
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        node.ContentRoot = group;
        // No sprite is set here, since the picture depends on the reward; the icon ends at x -31,
        // exactly where the text begins.
        node.Icon = Picture(Node(rect, "Icon", new Vector2(-44f, 0f), new Vector2(26f, 26f)), null, raycast: false);
        node.RewardText = Label(Node(rect, "Reward", new Vector2(14f, 0f), new Vector2(90f, 28f)), 20,
            new Color(0.55f, 1f, 0.45f), HorizontalAlignmentOptions.Left);
    }

    private static void BuildIslandBanner(RectTransform parent, MainBattleMainView view)
    {
        // Anchored to the top centre, so the banner keeps its distance from the upper edge on any
        // screen height. Raycasts are blocked neither by its group nor by its picture, so presses
        // reach what lies beneath.
        var rect = Node(parent, "IslandData", new Vector2(0f, -230f), new Vector2(240f, 96f));
        Anchor(rect, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Picture(rect, MainBattleHudArt.Panel(new Color(0.08f, 0.12f, 0.2f, 0.8f), MainBattleHudArt.Gold), raycast: false)
            .Type = Image.ImageType.Sliced;
        view.IslandDataRoot = rect;
        view.IslandDataCanvasGroup = group;
        view.IslandName = Label(Node(rect, "Name", new Vector2(0f, 26f), new Vector2(220f, 30f)), 22, MainBattleHudArt.Gold,
            HorizontalAlignmentOptions.Center);
        (view.IslandEnemyWeaponNode, view.IslandEnemyWeaponIcon) = IslandRow(rect, "EnemyWeapon", -56f, "Enemies");
        (view.IslandWeaknessWeaponNode, view.IslandWeaknessWeaponIcon) = IslandRow(rect, "WeaknessWeapon", 56f, "Weak to");
        // The banner object starts inactive. Its two rows stay active underneath, so activating
        // the banner shows both unless they are switched separately.
        rect.GameObject.SetActive(false);
    }

    /// <summary>
    /// Returns the row object beside its icon so that the caller can hide one weapon row without
    /// the other. At x -56 and 56 the 108 unit rows cover -110 to -2 and 2 to 110, leaving 4 units
    /// between them.
    /// </summary>
    private static (GameObject Row, Image Icon) IslandRow(RectTransform banner, string name, float x, string caption)
    {
        var row = Node(banner, name, new Vector2(x, -16f), new Vector2(108f, 40f));
        var icon = Picture(Node(row, "Icon", new Vector2(34f, 0f), new Vector2(34f, 34f)), null, raycast: false);
        // The caption is right-aligned and its box ends at x 17, where the icon begins, so texts
        // of different length all end beside the icon.
        Label(Node(row, "Caption", new Vector2(-18f, 0f), new Vector2(70f, 24f)), 13, Color.White,
            HorizontalAlignmentOptions.Right).Text = caption;
        return (row.GameObject, icon);
    }

    private static void BuildWeaponUpBanner(RectTransform parent, MainBattleMainView view)
    {
        var rect = Node(parent, "WeaponUp", new Vector2(0f, 40f), new Vector2(260f, 110f));
        Anchor(rect, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        var group = rect.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        Picture(rect, MainBattleHudArt.Panel(new Color(0.1f, 0.08f, 0.18f, 0.85f), MainBattleHudArt.Gold), raycast: false)
            .Type = Image.ImageType.Sliced;
        view.WeaponUpRoot = rect;
        view.WeaponUpCanvasGroup = group;

        // The card spans x -120 to -40 and the data block -36 to 124, so they stay apart inside
        // the 260 unit panel. Each is stored in the view as a node of its own.
        var level = Node(rect, "Level", new Vector2(-80f, 0f), new Vector2(80f, 80f));
        // Reuses the bag's equipment card, wiring its background and icon alone. Both images lack
        // a sprite until the card is filled.
        var card = level.GameObject.AddComponent<BagEquipmentNode>();
        var background = Picture(level, null, raycast: false);
        var icon = Picture(Node(level, "Icon", Vector2.Zero, new Vector2(64f, 64f)), null, raycast: false);
        card.WeaponQualityBg = background;
        card.WeaponIcon = icon;
        view.WeaponUpEquipmentNode = card;
        view.WeaponUpLevelNode = level;

        var data = Node(rect, "Data", new Vector2(44f, 0f), new Vector2(160f, 90f));
        view.WeaponUpDataNode = data;
        view.WeaponUpTitle = Label(Node(data, "Title", new Vector2(0f, 28f), new Vector2(160f, 28f)), 20,
            MainBattleHudArt.Gold, HorizontalAlignmentOptions.Center);
        view.WeaponUpPrevAttackValue = Label(Node(data, "Prev", new Vector2(0f, 0f), new Vector2(160f, 22f)), 15, Color.White,
            HorizontalAlignmentOptions.Center);
        var arrow = Node(data, "Arrow", new Vector2(-30f, -26f), new Vector2(20f, 20f));
        // The picture points up, and a turn of -90 degrees about z is clockwise, so the arrow
        // points right at the new attack value.
        Picture(arrow, MainBattleHudArt.PlayerArrow(), raycast: false).Transform.LocalEulerAngles = new Vector3(0, 0, -90f);
        view.WeaponUpArrow = arrow.GameObject;
        view.WeaponUpCurrentAttackValue = Label(Node(data, "Current", new Vector2(20f, -26f), new Vector2(90f, 22f)), 17,
            new Color(0.55f, 1f, 0.45f), HorizontalAlignmentOptions.Left);
        rect.GameObject.SetActive(false);
    }

    private static MiniMapNode BuildMiniMap(RectTransform parent)
    {
        var root = Node(parent, "MiniMapNode", Vector2.Zero, Vector2.Zero);
        Stretch(root);
        // Stretched over the content with 12 units free at the left, right and top, and 190 at the
        // bottom, where the equipment slots and their readouts are.
        root.OffsetMin = new Vector2(12f, 190f);
        root.OffsetMax = new Vector2(-12f, -12f);
        var node = root.GameObject.AddComponent<MiniMapNode>();

        var background = Node(root, "MapBg", Vector2.Zero, new Vector2(MiniMapNode.DefaultMapBgSize, MiniMapNode.DefaultMapBgSize));
        Anchor(background, Vector2.One, Vector2.One);
        // Anchor and pivot are both the top right corner, so changing the size makes the map grow
        // to the left and downwards while that corner stays put.
        background.Pivot = Vector2.One;
        Picture(background, MainBattleHudArt.Panel(MainBattleHudArt.Cream, new Color(0.55f, 0.38f, 0.22f)), raycast: false)
            .Type = Image.ImageType.Sliced;

        var viewport = Node(background, "Mask", Vector2.Zero, Vector2.Zero);
        Stretch(viewport);
        // The insets keep the map 5 units inside the panel so that its border remains visible.
        viewport.OffsetMin = new Vector2(5f, 5f);
        viewport.OffsetMax = new Vector2(-5f, -5f);
        var mask = viewport.GameObject.AddComponent<RoundedRectMaskRawImage>();
        mask.Texture = MainBattleHudArt.White().Texture;
        mask.Color = new Color(1f, 1f, 1f, 0.02f);
        // When the shader is not found the mask keeps whatever material it had, and building goes
        // on.
        if (Shader.Find(RoundedRectMaskRawImage.MaskShaderName) is { } shader)
        {
            mask.MaskMaterial = new Material(shader) { Name = "MiniMapMask" };
        }

        mask.Radius = 12f;
        mask.ReferenceMinHalfExtent = 70f;

        // The picture is much larger than the viewport and is a child of it, so the map is shown
        // through that window. Markers and fog are children of the map and move and scale with it.
        var map = Node(viewport, "Map", Vector2.Zero, new Vector2(MapSize, MapSize));
        Picture(map, MainBattleHudArt.MapPicture(), raycast: false);
        var nestMarker = Node(map, "MonsterNestMarker", Vector2.Zero, new Vector2(8f, 8f));
        var nestImage = Picture(nestMarker, MainBattleHudArt.TipRed(), raycast: false);
        var normal = nestMarker.GameObject.AddComponent<MiniMapMonsterNestMarker>();
        normal.Icon = nestImage;
        var weaponMarker = Node(map, "WeaponUpMonsterNestMarker", Vector2.Zero, new Vector2(14f, 14.95f));
        var weaponImage = Picture(weaponMarker, null, raycast: false);
        var ring = Node(weaponMarker, "Progress", Vector2.Zero, Vector2.Zero);
        Stretch(ring);
        // Once stretched to the marker, the ring is pushed out by 3 units on every side, which
        // makes it 20 by 20.95 around a marker of 14 by 14.95.
        ring.OffsetMin = new Vector2(-3f, -3f);
        ring.OffsetMax = new Vector2(3f, 3f);
        var fill = Picture(ring, MainBattleHudArt.CooldownRing(), raycast: false);
        // A radial fill draws part of the ring according to the fill amount, which is how a
        // cooldown can be shown. The image is handed to the weapon-up marker as its Progress.
        fill.Type = Image.ImageType.Filled;
        fill.FillMethod = Image.FillMethodType.Radial360;
        fill.FillClockwise = false;
        ring.GameObject.SetActive(false);
        var weaponUp = weaponMarker.GameObject.AddComponent<MiniMapWeaponUpMonsterNestMarker>();
        weaponUp.Icon = weaponImage;
        weaponUp.Progress = fill;
        weaponMarker.GameObject.SetActive(false);
        // Both marker objects leave this method inactive, after their components are attached and
        // wired.
        nestMarker.GameObject.SetActive(false);

        var fogRoot = Node(map, "IslandFogRoot", Vector2.Zero, new Vector2(MapSize, MapSize));
        // Gets one entry per island in the order of the layout's list. Code that indexes it must
        // use that order, since the island's Id goes into the object's name alone.
        var fogs = new List<GameObject?>();
        // the fog of island i covers the picture's island i, a little beyond its shallows
        foreach (var island in Art.Battle.BattleWorldLayout.Islands)
        {
            // The point is a fraction of the map from 0 to 1. Subtracting 0.5 makes it relative to
            // the centre, where Node measures from: (0.75, 0.5) becomes (175, 0) on a 700 unit
            // map.
            var centre = Art.Battle.BattleWorldLayout.MiniMapPoint(new Vector3(island.Centre.X, 0f, island.Centre.Y));
            // World size of the mapped area, used to turn island radii into fractions of the map.
            // The cloud fills 86% of its picture across and 64% up and down, so factors 2.9 and 4
            // both come to about 2.5 radii, or a quarter more than the island's diameter.
            var span = Art.Battle.BattleWorldLayout.MiniMapMax - Art.Battle.BattleWorldLayout.MiniMapMin;
            // the fog's cloud fills less of its picture up and down than across
            var size = new Vector2(island.RadiusX * 2.9f / span.X, island.RadiusZ * 4f / span.Y) * MapSize;
            var fog = Node(fogRoot, "Fog" + island.Id, (centre - new Vector2(0.5f)) * MapSize, size);
            Picture(fog, MainBattleHudArt.Fog(), raycast: false);
            fogs.Add(fog.GameObject);
        }

        // A child of the viewport and not of the map, so zooming the map leaves the arrow's size
        // alone. Being created after the map, it also lies above the fog.
        var arrow = Node(viewport, "Player", Vector2.Zero, new Vector2(22f, 22f));
        Picture(arrow, MainBattleHudArt.PlayerArrow(), raycast: false);

        var mapButtonRect = Node(background, "MapBtn", Vector2.Zero, Vector2.Zero);
        Stretch(mapButtonRect);
        var mapButtonImage = Picture(mapButtonRect, MainBattleHudArt.White());
        // Fully transparent, but still a raycast target, so the whole map panel acts as one
        // button. It is created after the viewport and so lies above the drag area while active.
        mapButtonImage.Color = new Color(1f, 1f, 1f, 0f);
        var mapButton = mapButtonRect.GameObject.AddComponent<BetterButton>();
        mapButton.TargetGraphic = mapButtonImage;

        // Created after the map button so that it lies on top of it; the other way round, the map
        // button would take its presses.
        var shrink = Node(background, "ShrinkBtn", MiniMapNode.ShrinkButtonCollapsedPosition, MiniMapNode.ShrinkButtonCollapsedSize);
        Anchor(shrink, Vector2.One, Vector2.One);
        shrink.Pivot = Vector2.One;
        var shrinkIcon = Picture(shrink, MainBattleHudArt.Zoom(true));
        var shrinkButton = shrink.GameObject.AddComponent<BetterButton>();
        shrinkButton.TargetGraphic = shrinkIcon;

        Image IslandIcon(string name, Vector2 position)
        {
            // Anchored to the panel's top left corner, so the icons follow that corner when the
            // panel changes size. Raycasts are off, which lets presses on them reach the map
            // button.
            var icon = Node(background, name, position, MiniMapNode.IslandWeaponCollapsedSize);
            Anchor(icon, new Vector2(0f, 1f), new Vector2(0f, 1f));
            icon.Pivot = new Vector2(0.5f, 1f);
            return Picture(icon, null, raycast: false);
        }

        var enemy = IslandIcon("IslandEnemyWeapon", MiniMapNode.IslandEnemyWeaponCollapsedPosition);
        var weakness = IslandIcon("IslandWeaknessWeapon", MiniMapNode.IslandWeaknessWeaponCollapsedPosition);

        // the drag area is the viewport: an almost clear image that takes the presses
        var dragImage = viewport.GameObject.GetComponent<RoundedRectMaskRawImage>();
        if (dragImage is not null)
        {
            dragImage.RaycastTarget = true;
        }

        // Called when all parts exist. The rects, the two buttons and the two weapon icons are
        // told apart by position alone, so the argument order must be kept with care.
        node.Configure(root, map, background, viewport, mask, arrow, normal, weaponUp, fogRoot, fogs, mapButton,
            shrinkButton, shrinkIcon, enemy, weakness);
        return node;
    }

    /// <summary>
    /// Creates an object under the parent, centred on it by default: the position is the offset
    /// from the parent's centre, with y up. Callers wanting another reference point call Anchor
    /// afterwards, and those that fill the parent pass zeros and call Stretch.
    /// </summary>
    private static RectTransform Node(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>
    /// A null sprite makes an empty image for a view to fill later. Raycasts are on by default, and
    /// the callers that keep the default are the button graphics; decoration passes false so that
    /// it does not intercept presses.
    /// </summary>
    private static Image Picture(RectTransform rect, Sprite? sprite, bool raycast = true)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = sprite;
        image.RaycastTarget = raycast;
        return image;
    }

    /// <summary>
    /// Creates a bold text that starts empty. The cast drops any fraction when the font asset is
    /// made, so a size such as 14.5 would use a 14 asset at font size 14.5; the sizes passed here
    /// are whole.
    /// </summary>
    private static BetterTextMeshPro Label(RectTransform rect, float size, Color colour, HorizontalAlignmentOptions align)
    {
        var text = rect.GameObject.AddComponent<BetterTextMeshPro>();
        text.Font = FontEngine.CreateFontAsset(FontFamily, "Bold", (int)size);
        text.FontSize = size;
        text.Color = colour;
        text.HorizontalAlignment = align;
        text.VerticalAlignment = VerticalAlignmentOptions.Middle;
        text.Text = string.Empty;
        return text;
    }

    /// <summary>
    /// Makes the node fill its parent, replacing the position and size given to Node. Margins
    /// therefore have to be set through OffsetMin and OffsetMax after this call, or they would be
    /// reset to zero.
    /// </summary>
    private static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    /// <summary>
    /// Moves just the anchors. The position and size set by Node keep their numbers, but the
    /// position now counts from the new anchor, and the pivot has to be set separately.
    /// </summary>
    private static void Anchor(RectTransform rect, Vector2 min, Vector2 max)
    {
        rect.AnchorMin = min;
        rect.AnchorMax = max;
    }
}
