/*
 * Builds the UI object trees behind the battle's bubble prefab paths in code. Register ties each
 * path to a builder callback, which receives an empty root, adds the rectangle and view component,
 * creates the child nodes and stores them in the view's fields for later use by controllers. Hero
 * and monster HP bubbles share one builder that branches on a flag, and both take their bar from
 * Bar. Sprites and node helpers come from BubbleArt, and the reward templates are registered
 * through RewardContent in the same call.
 */
using System.Numerics;
using Common.UI.View;
using Engine;
using Engine.UI;
using Generated;
using MainBattle.UI.View;
using ZamoUI;
using static Bubble.BubbleArt;

namespace Bubble;

/// <summary>
/// The battle bubbles' templates (hero and monster HP, the nest refresh bubble and its node) and the reward
/// presentations' (tip toast, reward fly-in, chest reveal), built in code.
/// </summary>
public static class BubbleContent
{
    /// <summary>
    /// Bar sizes the three layers from these constants and not from the rectangle it is given, so
    /// that rectangle must be BarWidth by BarHeight.
    /// </summary>
    public const float BarWidth = 96f;
    public const float BarHeight = 14f;

    public static void Register(ContentRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Template(RPrefabsExtension.Path_UI_MainBattle_HeroHpBubble, root => BuildHpBubble(root, hero: true));
        registry.Template(RPrefabsExtension.Path_UI_MainBattle_MonsterHpBubble, root => BuildHpBubble(root, hero: false));
        registry.Template(RPrefabsExtension.Path_UI_MainBattle_MonsterRefreshBubble, BuildRefreshBubble);
        registry.Template(RPrefabsExtension.Path_UI_MainBattle_MonsterRefreshTimeNode, BuildTimeNode);
        RewardContent.Register(registry);
    }

    private static void BuildHpBubble(GameObject root, bool hero)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        // the bubble stands on the followed point
        rect.Pivot = new Vector2(0.5f, 0f);
        // The bar fills heights 4 to 18, which fits the hero's 24; the monster's 44 leaves room
        // for a second row centred at height 30.
        rect.SizeDelta = new Vector2(BarWidth + 8f, hero ? 24f : 44f);
        root.AddComponent<CanvasGroup>();
        // MonsterHpBubble derives from HpBubble, so the bar and text below are wired once for
        // both, and the type test further down ends the hero's build early.
        HpBubble view = hero ? root.AddComponent<HpBubble>() : root.AddComponent<MonsterHpBubble>();

        var barRect = Node(rect, "HpBar");
        barRect.AnchorMin = barRect.AnchorMax = barRect.Pivot = new Vector2(0.5f, 0f);
        barRect.SizeDelta = new Vector2(BarWidth, BarHeight);
        barRect.AnchoredPosition = new Vector2(0f, 4f);
        view.ProgressBar = Bar(barRect, hero ? HeroGreen : MonsterRed);

        var textRect = Place(barRect, "HpText", 0f, 0f, BarWidth, BarHeight + 4f);
        view.HpText = TextOn(textRect, "0", 11f, Color.White);

        if (view is not MonsterHpBubble monster)
        {
            return;
        }

        // above the bar: the weakness and resistance icons on the left, the kill reward on the right
        var icons = new Image?[MonsterHpBubbleController.MaxResistanceIcons];
        for (var i = 0; i < icons.Length; i++)
        {
            // The first slot's centre is at -48 + 9 = -39, which puts its left edge flush with the
            // bar; the step of 19 leaves a gap of 1 between icons 18 wide.
            var slot = Place(rect, "ResistanceIcon" + (i + 1), -BarWidth / 2f + 9f + i * 19f, 0f, 18f, 18f);
            slot.AnchorMin = slot.AnchorMax = new Vector2(0.5f, 0f);
            // Place anchored the slot to the parent's centre. With the anchor now on the bottom
            // edge, the height has to be given again, measured from there, while x carries over.
            slot.AnchoredPosition = new Vector2(slot.AnchoredPosition.X, 30f);
            icons[i] = ImageOn(slot, null);
            // Slots start hidden because they have no sprite yet; an active image without one
            // could show as a plain block.
            slot.GameObject.SetActive(false);
        }

        monster.WeaponResistanceTypeIcons = icons;
        var reward = Place(rect, "Reward", BarWidth / 2f - 26f, 0f, 52f, 20f);
        reward.AnchorMin = reward.AnchorMax = new Vector2(0.5f, 0f);
        reward.AnchoredPosition = new Vector2(reward.AnchoredPosition.X, 30f);
        ImageOn(reward, Plate(), sliced: true);
        // the number ends a little before the icon: a long reward does not run under it
        var number = Place(reward, "RewardNumber", -10.5f, 0f, 31f, 20f);
        monster.RewardNumber = TextOn(number, "+0", 11f, Amber, Engine.Text.HorizontalAlignmentOptions.Right);
        var icon = Place(reward, "AttributeIcon", 16f, 0f, 18f, 18f);
        monster.AttributeIcon = ImageOn(icon, null);
    }

    /// <summary>A chasing bar: dark back, white chaser, coloured front.</summary>
    private static ProgressBar Bar(RectTransform barRect, Color colour)
    {
        var bar = barRect.GameObject.AddComponent<ProgressBar>();
        var layout = Node(barRect, "Layout");
        Stretch(layout);
        // The inset is taken off both sides: 2 gives a layer of 92 by 10 placed at (2, 2), which
        // leaves the background showing as a frame.
        BetterImage Layer(string name, Sprite sprite, float inset)
        {
            var image = Node(layout, name).GameObject.AddComponent<BetterImage>();
            var r = image.RectTransform;
            r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
            r.SizeDelta = new Vector2(BarWidth - 2f * inset, BarHeight - 2f * inset);
            r.AnchoredPosition = new Vector2(inset, inset);
            image.Sprite = sprite;
            image.ImageType = BetterImage.Type.Sliced;
            image.RaycastTarget = false;
            return image;
        }

        // Node names are the ProgressBar paths without their "Layout/" prefix, since the parent
        // node already supplies that part. The back is created first and the front last, so that
        // later siblings draw on top.
        Layer(ProgressBar.BackgroundPath["Layout/".Length..], Pill(new Color(0.12f, 0.1f, 0.12f, 0.9f), Ink), 0f);
        Layer(ProgressBar.MiddlePath["Layout/".Length..], Pill(Color.White, Color.White), 2f);
        Layer(ProgressBar.ForegroundPath["Layout/".Length..], Pill(colour, Color.Lerp(colour, Color.Black, 0.35f)), 2f);
        bar.ApplyUIConfigStyle = false;
        bar.Padding = 2f;
        bar.AnimatedTime = 0.35f;
        bar.TheAnimationMode = ProgressBar.AnimationMode.Chasing;
        // The layers must exist before this point, because the bar's image properties are read
        // here without a null check.
        bar.ForegroundSprite = bar.ForegroundImage!.Sprite;
        bar.MiddleSprite = bar.MiddleImage!.Sprite;
        bar.BackgroundSprite = bar.BackgroundImage!.Sprite;
        // the sprites carry the colours
        bar.ForegroundColor = Color.White;
        bar.MiddleColor = Color.White;
        bar.BackgroundColor = Color.White;
        return bar;
    }

    private static void BuildRefreshBubble(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(100f, 84f);
        root.AddComponent<CanvasGroup>();
        var view = root.AddComponent<MonsterRefreshBubble>();

        // Heights are offsets from the middle of an 84 high bubble: the disc covers 40 to 84 from
        // the bottom, the countdown plate 20 to 40 and the node row 3 to 17.
        var disc = Place(rect, "ProgressBg", 0f, 20f, 44f, 44f);
        ImageOn(disc, Disc());
        var fill = Place(disc, "Progress", 0f, 0f, 44f, 44f);
        var fillImage = ImageOn(fill, Fill(), new Color(1f, 0.62f, 0.16f, 0.85f));
        // The filled type makes FillAmount cut the white disc as a pie; 1 is a full circle,
        // matching a cooldown that has just started.
        fillImage.Type = Image.ImageType.Filled;
        fillImage.FillMethod = Image.FillMethodType.Radial360;
        fillImage.FillAmount = 1f;
        var glass = Place(disc, "Hourglass", 0f, 0f, 22f, 22f);
        ImageOn(glass, Hourglass());
        view.ProgressBg = disc.GameObject;
        view.Progress = fillImage;

        var cd = Place(rect, "Cd", 0f, -12f, 76f, 20f);
        ImageOn(cd, Plate(), sliced: true);
        var cdText = Place(cd, "CdText", 0f, 0f, 76f, 20f);
        view.Cd = cd.GameObject;
        view.CdText = TextOn(cdText, string.Empty, 12f, Color.White);

        var times = Place(rect, "TimesBg", 0f, -32f, 100f, 14f);
        // With the row's default node size 12 and gap 3, six nodes need 87 of the 100 units and
        // keep their size; seven would need 102, so they shrink to about 11.8.
        times.GameObject.AddComponent<RefreshNodeRow>();
        view.TimesBg = times;
    }

    private static void BuildTimeNode(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        // Matches the default NodeSize of RefreshNodeRow, which sets the final size when it lays
        // its children out.
        rect.SizeDelta = new Vector2(12f, 12f);
        var image = root.AddComponent<Image>();
        image.Sprite = Dot();
        image.RaycastTarget = false;
    }
}
