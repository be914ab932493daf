/*
 * Registers the VIP sprites and two prefab templates under the resource paths by which
 * VipViewController and VipBuffNode ask for them. BuildVipView and BuildBuffNode create the node
 * trees and hand the parts to VipView and VipBuffNode through their setters. They build only the
 * static shape: the page arrows get no sprite and the perk list no rows, since the controller
 * supplies both when it refreshes. Bar is the helper that assembles the experience bar from
 * layers.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Generated;
using Shop.UI;
using ZamoUI;
using static Shop.UI.ShopUIParts;

namespace Vip.UI;

/// <summary>The VIP screen, its perk row and their sprites, built in code.</summary>
public static class VipUIContent
{
    /// <summary>
    /// Handed to PopupFrame as the header's height. The crown, level and bar hang from the header's
    /// top while the sentence stands on its bottom, so a smaller value pushes them together.
    /// </summary>
    private const float HeaderHeight = 214f;

    public static void Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        // The sprites are passed as factories, so registering draws nothing by itself. RefreshTag
        // uses the yellow tab for New and the blue one for the other badge.
        registry.Asset(RImagesExtension.Path_re_Vip_vip_tab_yellow, () => ShopArt.Tab(new Color(0.95f, 0.65f, 0.1f)));
        registry.Asset(RImagesExtension.Path_re_Vip_vip_tab_blue, () => ShopArt.Tab(new Color(0.2f, 0.55f, 0.95f)));
        // The first flag is true for the right arrow, the second false for the gray variant.
        // SetPageButtons picks the gray one where there is no further page on that side.
        registry.Asset(RImagesExtension.Path_re_Vip_VipLvLArrow, () => ShopArt.Arrow(false, true));
        registry.Asset(RImagesExtension.Path_re_Vip_VipLvLArrow_Gray, () => ShopArt.Arrow(false, false));
        registry.Asset(RImagesExtension.Path_re_Vip_VipLvRArrow, () => ShopArt.Arrow(true, true));
        registry.Asset(RImagesExtension.Path_re_Vip_VipLvRArrow_Gray, () => ShopArt.Arrow(true, false));
        registry.Asset(RImagesExtension.Path_re_Vip_point_vip, () => ShopArt.Bullet());
        // The controller's Show opens the view path, and CreateBuffNodes copies the row template
        // once per reward.
        registry.Template(RPrefabsExtension.Path_UI_Vip_VipView, BuildVipView);
        registry.Template(RPrefabsExtension.Path_UI_Vip_VipBuffNode, BuildBuffNode);
    }

    private static void BuildVipView(GameObject root)
    {
        var view = root.AddComponent<VipView>();
        var rect = Stretch(root.AddComponent<RectTransform>());
        var (top, bottom) = ShopUIContent.PopupFrame(view, rect, HeaderHeight);

        var header = Stretch(Node(top.RectTransform, "Header"), 6f);
        Img(header, ShopArt.Panel(ShopUIContent.Violet, ShopUIContent.Rim), sliced: true);
        Img(At(header, "Crown", new Vector2(0.5f, 1f), new Vector2(0, -30), new Vector2(64, 48)), ShopArt.Crown());
        var close = At(header, "CloseButton", new Vector2(1f, 1f), new Vector2(-30, -28), new Vector2(44, 44));
        Img(close, ShopArt.Close(), raycast: true);
        view.CloseButton = Button(close);
        // "VIP 0" stands only until the first SetVipState writes the player's level.
        view.VipLv = Label(At(header, "VipLv", new Vector2(0.5f, 1f), new Vector2(0, -78), new Vector2(240, 44)), "VIP 0", 32,
            ShopArt.Gold);

        var bar = At(header, "ExpBar", new Vector2(0.5f, 1f), new Vector2(0, -118), new Vector2(300, 26));
        view.VipExpProgressBar = Bar(bar);
        // Created after Bar has added its layers, which makes the text a later sibling than the
        // fill.
        view.VipExpProgress = Label(Stretch(Node(bar, "Text")), string.Empty, 15, Color.White);
        // two lines of room: the sentence wraps where a language runs longer
        KeyedLabel(At(header, "Desc", new Vector2(0.5f, 0f), new Vector2(0, 36), new Vector2(330, 50)),
            RStringsExtension.Key_vip_desc, string.Empty, 12, new Color(0.85f, 0.82f, 0.95f)).EnableWordWrapping = true;

        var body = Stretch(Node(bottom.RectTransform, "Body"), 6f);
        Img(body, ShopArt.Panel(new Color(0.14f, 0.1f, 0.28f), new Color(0.55f, 0.45f, 0.85f)), sliced: true);
        var pageBar = At(body, "Page", new Vector2(0.5f, 1f), new Vector2(0, -36), new Vector2(340, 60));
        var left = At(pageBar, "Left", new Vector2(0f, 0.5f), new Vector2(26, 0), new Vector2(44, 56));
        // No sprite yet: SetPageButtons sets the coloured or gray arrow. The raycast flag is on
        // because this image is the button's clickable surface.
        view.LeftButtonImage = Img(left, null, raycast: true);
        view.LeftButton = Button(left);
        var right = At(pageBar, "Right", new Vector2(1f, 0.5f), new Vector2(-26, 0), new Vector2(44, 56));
        view.RightButtonImage = Img(right, null, raycast: true);
        view.RightButton = Button(right);
        var ribbon = At(pageBar, "Ribbon", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(180, 44));
        Img(ribbon, ShopArt.Tab(new Color(0.6f, 0.3f, 0.85f)), sliced: true);
        view.CurrentPageVipLv = Label(Stretch(Node(ribbon, "Level")), string.Empty, 24, Color.White);

        // The list hangs from the body's top edge. Its anchors span the full width, so the -28 in
        // SizeDelta leaves 14 units free on each side, while 260 is its real height: it covers 76
        // to 336 units below the top.
        var frame = Node(body, "Perks");
        frame.AnchorMin = new Vector2(0f, 1f);
        frame.AnchorMax = new Vector2(1f, 1f);
        frame.Pivot = new Vector2(0.5f, 1f);
        frame.AnchoredPosition = new Vector2(0, -76);
        frame.SizeDelta = new Vector2(-28, 260);
        // The group stacks the rows and takes their height from the row template's preferred 44
        // instead of stretching them. Five rows need 5 × 44 + 4 × 6 = 244 of the 260 units; a
        // sixth would need 294.
        var rows = frame.GameObject.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 6f;
        rows.ChildControlWidth = true;
        rows.ChildControlHeight = true;
        rows.ChildForceExpandWidth = true;
        rows.ChildForceExpandHeight = false;
        view.Frame = frame;

        // Glow, chest, title and lock are all children of this node, so the controller hides the
        // whole chest by switching this one object.
        var chestNode = At(body, "DailyChest", new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(220, 190));
        view.VipDailyChestNode = chestNode.GameObject;
        var glow = At(chestNode, "Glow", new Vector2(0.5f, 0.5f), new Vector2(0, 16), new Vector2(190, 190));
        Img(glow, ShopArt.Glow());
        // The component must sit on the very object given as DailyChestLightRoot, because
        // SetDailyChestLightActive looks it up there.
        glow.GameObject.AddComponent<VipChestGlow>();
        view.DailyChestLightRoot = glow.GameObject;
        var chest = At(chestNode, "Chest", new Vector2(0.5f, 0.5f), new Vector2(0, 16), new Vector2(120, 110));
        // The controller also fades this image, to an alpha of 0.3 while the chest is locked.
        view.VipDailyChestImage = Img(chest, ResourcesHelperSprite(Common.ResourcesHelper.GetShopChestIconPath(Shop.ChestLooks.VipDailyChest)), raycast: true);
        view.VipDailyChest = Button(chest);
        var title = At(chestNode, "Title", new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(220, 30));
        KeyedLabel(title, RStringsExtension.Key_vip_daily_chest, "Daily VIP chest", 18, ShopArt.Gold);
        // Title and lock are both active as built; the first refresh leaves one of them, the title
        // for an unlocked chest and the lock otherwise.
        view.DailyChestTitleRoot = title.GameObject;
        var lockRoot = At(chestNode, "Lock", new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(44, 50));
        Img(lockRoot, ShopArt.Lock());
        view.LockRoot = lockRoot.GameObject;
    }

    /// <summary>
    /// Null when there is no sprite at the path; the chest image is then built without one, as the
    /// arrows are.
    /// </summary>
    private static Sprite? ResourcesHelperSprite(string path) => Resources.Load<Sprite>(path);

    /// <summary>
    /// Builds three layers under a Layout node and gives the component the same sprites. Middle and
    /// foreground share one fill, and the white tints keep the sprites' own colours.
    /// </summary>
    private static ProgressBar Bar(RectTransform rect)
    {
        var bar = rect.GameObject.AddComponent<ProgressBar>();
        var layout = Stretch(Node(rect, "Layout"));
        BetterImage Layer(string name, Sprite sprite)
        {
            var layer = Node(layout, name);
            // Each layer is pinned to the lower left corner with a size copied from the bar, not
            // stretched. The bar's rect must therefore have its real size in SizeDelta, here 300 ×
            // 26; on a stretched rect that value would only be a difference from the parent.
            layer.AnchorMin = layer.AnchorMax = Vector2.Zero;
            layer.Pivot = Vector2.Zero;
            layer.SizeDelta = rect.SizeDelta;
            var image = layer.GameObject.AddComponent<BetterImage>();
            image.Sprite = sprite;
            image.ImageType = BetterImage.Type.Sliced;
            return image;
        }

        var back = ShopArt.Pill(new Color(0.06f, 0.04f, 0.12f), new Color(0.5f, 0.4f, 0.8f));
        var fill = ShopArt.Pill(new Color(1f, 0.72f, 0.18f), new Color(1f, 0.92f, 0.6f));
        Layer("BackgroundImage", back);
        Layer("MiddleImage", fill);
        Layer("ForegroundImage", fill);
        bar.ApplyUIConfigStyle = false;
        bar.Padding = 3f;
        bar.BackgroundSprite = back;
        bar.MiddleSprite = fill;
        bar.ForegroundSprite = fill;
        bar.BackgroundColor = Color.White;
        bar.MiddleColor = Color.White;
        bar.ForegroundColor = Color.White;
        return bar;
    }

    private static void BuildBuffNode(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(330, 44);
        // The list's layout group controls the height of its children, so this preferred height,
        // not SizeDelta, keeps a row at 44 units there.
        root.AddComponent<LayoutElement>().PreferredHeight = 44f;
        Img(Stretch(Node(rect, "Back")), ShopArt.Panel(new Color(0.22f, 0.16f, 0.4f), new Color(0.4f, 0.32f, 0.65f), 12f), sliced: true);
        var node = root.AddComponent<VipBuffNode>();
        // Pivoted on its left edge, the tab covers 8 to 60 units across. The bullet shares this
        // column, since RefreshTag shows only one of the two.
        var tab = At(rect, "Tab", new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(52, 26), new Vector2(0, 0.5f));
        node.BuffTypeIcon = Img(tab, null, sliced: true);
        node.BuffTypeTitle = Label(Stretch(Node(tab, "Title")), string.Empty, 13, Color.White);
        var point = At(rect, "Point", new Vector2(0f, 0.5f), new Vector2(26, 0), new Vector2(14, 14));
        Img(point, ShopArt.Bullet());
        node.BuffTypePoint = point.GameObject;
        var desc = Node(rect, "Desc");
        desc.AnchorMin = Vector2.Zero;
        desc.AnchorMax = Vector2.One;
        // The text starts 8 units after the tab and ends 8 before the right edge, which leaves 254
        // units in a row 330 wide.
        desc.OffsetMin = new Vector2(68, 0);
        desc.OffsetMax = new Vector2(-8, 0);
        node.BuffDesc = Label(desc, string.Empty, 14, Color.White, Engine.Text.HorizontalAlignmentOptions.Left);
    }
}
