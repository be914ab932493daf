/*
 * Builds three reward popups as object trees in code and registers each builder under the prefab
 * path by which the view is looked up. A builder receives a root object, gives it a stretched
 * RectTransform and the view component, then adds children and stores them in the view's public
 * fields. The builders fill no reward data: such texts start empty and such images start without a
 * sprite. The chest reveal also makes three animated chests through Chest, which draws their
 * sprites from two colours and builds one opening clip for each. Sizes, positions and animation
 * keys depend on each other, so a change to one usually needs a matching change elsewhere.
 */
using System.Numerics;
using Common.UI.View;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.UI;
using Generated;
using ZamoUI;
using ZamoUI.BetterLayout;
using static Bubble.BubbleArt;
using LayoutView = ZamoUI.BetterLayout.View;

namespace Bubble;

/// <summary>The tip toast, the reward fly-in and the chest reveal with its three opening chests, built in code.</summary>
internal static class RewardContent
{
    /// <summary>
    /// Each chest's controller registers its only state under this name and makes it the default,
    /// so code that plays or queries the opening must use the same name.
    /// </summary>
    public const string OpenState = "Open";
    /// <summary>
    /// The last key of every curve in the opening clip sits here, so this is the clip's length in
    /// seconds. The earlier keys are fixed times up to 1.1, so a value at or below that would put
    /// the keys out of order.
    /// </summary>
    public const float OpenSeconds = 1.3f;

    /// <summary>
    /// The paths are generated constants, so a view opened by one of them gets the tree built here.
    /// </summary>
    public static void Register(ContentRegistry registry)
    {
        registry.Template(RPrefabsExtension.Path_UI_Common_PopupTipBubbleView, BuildTipToast);
        registry.Template(RPrefabsExtension.Path_UI_Common_GetRewardFlyingView, BuildFlyIn);
        registry.Template(RPrefabsExtension.Path_UI_Common_ChestRewardView, BuildChestReveal);
    }

    private static void BuildTipToast(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        Stretch(rect);
        var view = root.AddComponent<PopupTipBubbleView>();
        root.AddComponent<FrameLayout>();

        // the plate is the laid-out view the toast's animation slides
        var plate = Node(rect, "Bubble");
        var frame = plate.GameObject.AddComponent<FrameLayoutParameter>();
        frame.IntrinsicWidth = 300f;
        frame.IntrinsicHeight = 52f;
        frame.GravityHorizontal = GravityHorizontal.Center;
        frame.GravityVertical = GravityVertical.Center;
        plate.GameObject.AddComponent<LayoutView>();
        view.RootCanvasGroup = plate.GameObject.AddComponent<CanvasGroup>();
        // The toast only informs, so clicks go through it to whatever lies underneath.
        view.RootCanvasGroup.BlocksRaycasts = false;
        ImageOn(plate, Plate(), sliced: true);

        var icon = Node(plate, "WarningIcon");
        // With anchor and pivot both at the plate's left middle, the x position is the gap to the
        // left edge: the icon covers 12 to 44, and the title starts at 50.
        icon.AnchorMin = icon.AnchorMax = icon.Pivot = new Vector2(0f, 0.5f);
        icon.SizeDelta = new Vector2(32f, 32f);
        icon.AnchoredPosition = new Vector2(12f, 0f);
        ImageOn(icon, Warning());
        view.WarningIcon = icon.GameObject;

        var title = Node(plate, "Title");
        Stretch(title);
        // On the 300 unit plate these insets leave 238 units for the text. They are fixed, so the
        // title keeps its place whether or not the icon is shown.
        title.OffsetMin = new Vector2(50f, 0f);
        title.OffsetMax = new Vector2(-12f, 0f);
        view.TitleText = TextOn(title, string.Empty, 16f, Color.White);
    }

    private static void BuildFlyIn(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        Stretch(rect);
        var view = root.AddComponent<GetRewardFlyingView>();

        var icon = Place(rect, "Icon", 0f, 20f, 96f, 96f);
        view.IconItemView = icon.GameObject.AddComponent<BetterImage>();
        view.IconItemView.RaycastTarget = false;
        var title = Place(rect, "Title", 0f, -50f, 200f, 36f);
        view.TitleText = TextOn(title, string.Empty, 26f, Amber);

        // One transform serves both as the view's end position and as the particles' target, so
        // moving it redirects both. It lies 280 units above the icon, at 300 against 20.
        var end = Place(rect, "EndPosition", 0f, 300f, 10f, 10f);
        view.EndPosition = end;
        // Shares the icon's centre at (0, 20), so that the particles appear to leave from the
        // icon.
        var node = Place(rect, "ParticleNode", 0f, 20f, 10f, 10f);
        var emitter = node.GameObject.AddComponent<UIParticleFlight>();
        emitter.Target = end;
        view.ParticleImage = emitter;
        view.ParticleNode = node.GameObject;
    }

    private static void BuildChestReveal(GameObject root)
    {
        var rect = root.AddComponent<RectTransform>();
        Stretch(rect);
        var view = root.AddComponent<ChestRewardView>();
        // A tinted image without a sprite dims the whole screen, and as a raycast target it
        // catches clicks anywhere for the button on the same object.
        var mask = ImageOn(rect, null, new Color(0.02f, 0.02f, 0.06f, 0.82f));
        mask.RaycastTarget = true;
        view.ClickButton = root.AddComponent<BetterButton>();
        // The button sits on the root that holds the whole reveal, so a press animation would act
        // on everything at once.
        view.ClickButton.ButtonAnimationType = BetterButton.AnimationType.None;

        var safe = Node(rect, "SafeRoot");
        Stretch(safe);
        var safeRoot = safe.GameObject.AddComponent<FrameLayout>();
        view.SafeRoot = safeRoot;

        // the chest with its light in the middle
        var chestArea = Framed(safe, "ChestArea", 300f, 300f, GravityVertical.Center, new LayoutRect(0, 0, 40, 0));
        // Created before the chests so that the light lies behind them.
        var light = Place(chestArea, "LightBg", 0f, 10f, 300f, 300f);
        view.LightBg = ImageOn(light, Glow());
        view.LightBgTween = light.GameObject.AddComponent<TweenAnimation>();
        // Chest1 to Chest3 in the shop's order, each looking as its shop tile does
        var chests = new GameObject[3];
        var animators = new Animator[3];
        // Needs at least three entries in the shop's type list. Index 0 gives "Chest1" with the
        // first type's colours and ends up in view.Chest1, so reordering that list changes which
        // look each field holds. All three chests stand on the same spot and none is hidden here.
        for (var i = 0; i < 3; i++)
        {
            var look = Shop.ChestLooks.Of(Shop.ChestLooks.Types[i]);
            (chests[i], animators[i]) = Chest(chestArea, "Chest" + (i + 1), look.Body, look.Band);
        }

        (view.Chest1, view.Chest2, view.Chest3) = (chests[0], chests[1], chests[2]);
        (view.Chest1Animator, view.Chest2Animator, view.Chest3Animator) = (animators[0], animators[1], animators[2]);

        // above: the reward's name with the weapon card or the attribute icon and value
        var top = Framed(safe, "Top", 320f, 170f, GravityVertical.Top, new LayoutRect(0, 0, 70, 0));
        // Relies on Framed having added the LayoutView; without it the view would get no animation
        // root.
        view.TopAnimationRoot = top.GetComponent<LayoutView>();
        view.TopCanvasGroup = top.GameObject.AddComponent<CanvasGroup>();
        var name = Place(top, "RewardName", 0f, 60f, 320f, 40f);
        view.RewardName = TextOn(name, string.Empty, 26f, Cream);

        // The weapon card and the attribute icon overlap in the same area because they are
        // alternatives. Each has its own parent node, so that one can be switched off as a whole.
        var equipment = Place(top, "EquipmentNode", 0f, -25f, 110f, 110f);
        view.EquipmentNode = equipment.GameObject;
        view.QualityBg = ImageOn(equipment, null);
        view.WeaponIcon = ImageOn(Place(equipment, "WeaponIcon", 0f, 0f, 84f, 84f), null);
        view.WeaponQualityTypeIcon = ImageOn(Place(equipment, "QualityTypeIcon", -40f, 40f, 30f, 30f), null);

        var attribute = Place(top, "AttributeNode", -40f, -25f, 80f, 80f);
        view.AttributeNode = ImageOn(attribute, null);
        var value = Place(top, "AttributeValue", 60f, -25f, 130f, 44f);
        // Placed in the coordinates of Top first, then moved under the icon with its world
        // position kept. The value ends up 100 units right of the icon (60 minus -40) and from
        // then on hides and moves with it.
        value.SetParent(attribute, true);
        view.AttributeValue = TextOn(value, string.Empty, 30f, Amber, Engine.Text.HorizontalAlignmentOptions.Left);

        // below: the weapon's level and attack before and after
        var center = Framed(safe, "Center", 320f, 110f, GravityVertical.Bottom, new LayoutRect(0, 0, 0, 90));
        view.CenterCanvasGroup = center.GameObject.AddComponent<CanvasGroup>();
        ImageOn(center, Plate(), sliced: true);
        // The block is a small grid: level at y 28 and attack at y -12, with the old value at x
        // -40, the arrow at 10 and the new value in green at 60. The label and the arrows never
        // change, so they are not handed to the view.
        TextOn(Place(center, "LevelLabel", -110f, 28f, 80f, 30f), "Lv", 18f, Cream);
        view.PrevLevel = TextOn(Place(center, "PrevLevel", -40f, 28f, 60f, 30f), string.Empty, 20f, Color.White);
        TextOn(Place(center, "LevelArrow", 10f, 28f, 40f, 30f), ">", 20f, HeroGreen);
        view.CurrentLevel = TextOn(Place(center, "CurrentLevel", 60f, 28f, 60f, 30f), string.Empty, 20f, HeroGreen);
        view.DamageType = ImageOn(Place(center, "DamageType", -110f, -12f, 28f, 28f), null);
        view.CurrentLevelDamage = TextOn(Place(center, "CurrentLevelDamage", -40f, -12f, 80f, 30f), string.Empty, 18f, Color.White);
        TextOn(Place(center, "DamageArrow", 10f, -12f, 40f, 30f), ">", 20f, HeroGreen);
        view.NextLevelDamage = TextOn(Place(center, "NextLevelDamage", 60f, -12f, 80f, 30f), string.Empty, 18f, HeroGreen);
        view.PassiveSkillTitle = TextOn(Place(center, "PassiveSkillTitle", 0f, -40f, 300f, 20f), string.Empty, 13f, Cream);
        view.PassiveSkillDesc = TextOn(Place(center, "PassiveSkillDesc", 0f, -56f, 300f, 16f), string.Empty, 11f, Cream);
    }

    /// <summary>
    /// Adds a child whose place is decided by the parent's FrameLayout from its size, gravity and
    /// margin, not by an anchored position. The parent must therefore carry a FrameLayout, as
    /// SafeRoot does. Horizontally the child is always centred.
    /// </summary>
    private static RectTransform Framed(RectTransform parent, string name, float width, float height,
        GravityVertical vertical, LayoutRect margin)
    {
        var rect = Node(parent, name);
        rect.GameObject.AddComponent<LayoutView>();
        var frame = rect.GameObject.AddComponent<FrameLayoutParameter>();
        frame.IntrinsicWidth = width;
        frame.IntrinsicHeight = height;
        frame.GravityHorizontal = GravityHorizontal.Center;
        frame.GravityVertical = vertical;
        frame.Margin = margin;
        return rect;
    }

    /// <summary>A chest with a body, a lid and a burst of sparkles, and the animator that opens it once.</summary>
    private static (GameObject Chest, Animator Animator) Chest(RectTransform parent, string name, Color body, Color band)
    {
        var chest = Place(parent, name, 0f, -20f, 160f, 150f);
        var sparkles = Place(chest, "Sparkles", 0f, 30f, 160f, 120f);
        for (var i = 0; i < 7; i++)
        {
            // Spreads seven sparkles over an upper arc. The angles run from 0.2 to about 2.89
            // radians, which stays below pi, so every sine is positive and none falls below the
            // centre. The sizes cycle through 20, 26 and 32.
            var a = (i / 7f * MathF.PI) + 0.2f;
            var s = Place(sparkles, "Sparkle" + i, MathF.Cos(a) * 70f, MathF.Sin(a) * 50f, 20f + (i % 3 * 6f), 20f + (i % 3 * 6f));
            ImageOn(s, Sparkle(), Color.Lerp(band, Color.White, 0.5f));
        }

        ImageOn(Place(chest, "Body", 0f, -30f, 130f, 84f), ChestBody(body, band));
        var lid = Place(chest, "Lid", 0f, 15f, 136f, 56f);
        // Puts the pivot on the lid's lower edge so that it tilts around that edge, then sets the
        // position again for the new pivot. The body is centred at -30 and 84 high, so its top is
        // at 12 and the lid rests exactly on it. The lid's height curve starts from the same 12.
        lid.Pivot = new Vector2(0.5f, 0f);
        lid.AnchoredPosition = new Vector2(0f, 12f);
        ImageOn(lid, ChestLid(body, band));

        // Holds the last pose after the end, so the chest stays open. The state's Loop flag is off
        // for the same reason.
        var clip = new AnimationClip(name + "Open") { WrapMode = WrapMode.ClampForever };
        // Timeline of the clip: the chest pops up to full size by 0.5 s, shakes until 0.9, and
        // then the lid flies up and settles a little lower at the end.
        var pop = new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(0.25f, 1.15f), new Keyframe(0.38f, 0.94f),
            new Keyframe(0.5f, 1f), new Keyframe(OpenSeconds, 1f));
        clip.SetCurve(string.Empty, AnimatedProperty.LocalScaleX, pop);
        clip.SetCurve(string.Empty, AnimatedProperty.LocalScaleY, pop);
        clip.SetCurve(string.Empty, AnimatedProperty.LocalEulerZ, new AnimationCurve(new Keyframe(0.5f, 0f),
            new Keyframe(0.6f, -7f), new Keyframe(0.7f, 7f), new Keyframe(0.8f, -5f), new Keyframe(0.9f, 0f),
            new Keyframe(OpenSeconds, 0f)));
        // "Lid" and "Sparkles" are the names of the child objects made above. Renaming a child
        // without its curve path would leave the curve with nothing to move.
        clip.SetCurve("Lid", AnimatedProperty.LocalPositionY, new AnimationCurve(new Keyframe(0.9f, 12f),
            new Keyframe(1.1f, 46f), new Keyframe(OpenSeconds, 40f)));
        clip.SetCurve("Lid", AnimatedProperty.LocalEulerZ, new AnimationCurve(new Keyframe(0.9f, 0f),
            new Keyframe(1.1f, 20f), new Keyframe(OpenSeconds, 15f)));
        // Keeps the sparkles off until just after the lid starts to lift at 0.9 s. The two keys
        // only 0.01 s apart turn the ramp into a switch, and the scale burst begins at the same
        // 0.95.
        clip.SetCurve("Sparkles", AnimatedProperty.Active, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.94f, 0f),
            new Keyframe(0.95f, 1f), new Keyframe(OpenSeconds, 1f)));
        var burst = new AnimationCurve(new Keyframe(0.95f, 0.2f), new Keyframe(OpenSeconds, 1.15f));
        clip.SetCurve("Sparkles", AnimatedProperty.LocalScaleX, burst);
        clip.SetCurve("Sparkles", AnimatedProperty.LocalScaleY, burst);

        var controller = new AnimatorController(name);
        var layer = controller.AddLayer("Base Layer");
        layer.AddState(OpenState, clip).Loop = false;
        layer.DefaultState = OpenState;
        var animator = chest.GameObject.AddComponent<Animator>();
        animator.RuntimeAnimatorController = controller;
        return (chest.GameObject, animator);
    }

    /// <summary>
    /// The canvas has the same 130 by 84 size as the Body rect, so one drawing unit is one layout
    /// unit. The box spans 5 to 125 and 4 to 80, which leaves room for the 3 unit outline.
    /// </summary>
    private static Sprite ChestBody(Color body, Color band) => Draw(130, 84, c =>
    {
        c.Add(new SdfLayer(SdfShape.RoundedBox(new Vector2(65, 42), new Vector2(60, 38), 8f), body)
        {
            OutlineColor = Ink,
            OutlineWidth = 3f,
        });
        c.Add(SdfShape.RoundedBox(new Vector2(22, 42), new Vector2(7, 37), 2f), band);
        c.Add(SdfShape.RoundedBox(new Vector2(108, 42), new Vector2(7, 37), 2f), band);
        c.Add(new SdfLayer(SdfShape.RoundedBox(new Vector2(65, 62), new Vector2(13, 15), 4f), band)
        {
            OutlineColor = Ink,
            OutlineWidth = 2f,
        });
        c.Add(SdfShape.Circle(new Vector2(65, 64), 4f), Ink);
    });

    /// <summary>
    /// The dome joins a flat rim with the part of an ellipse above y 18; the intersecting box cuts
    /// away the lower half. The bands at 25 and 111 lie 43 units either side of the middle, as on
    /// the body, so they line up when the chest is closed.
    /// </summary>
    private static Sprite ChestLid(Color body, Color band) => Draw(136, 56, c =>
    {
        var dome = SdfShape.Union(SdfShape.RoundedBox(new Vector2(68, 14), new Vector2(63, 11), 4f),
            SdfShape.Intersect(SdfShape.Ellipse(new Vector2(68, 18), new Vector2(63, 36)),
                SdfShape.RoundedBox(new Vector2(68, 38), new Vector2(64, 20))));
        c.Add(new SdfLayer(dome, Color.Lerp(body, Color.White, 0.12f)) { OutlineColor = Ink, OutlineWidth = 3f });
        c.Add(SdfShape.RoundedBox(new Vector2(25, 26), new Vector2(7, 22), 2f), band);
        c.Add(SdfShape.RoundedBox(new Vector2(111, 26), new Vector2(7, 22), 2f), band);
    });
}
