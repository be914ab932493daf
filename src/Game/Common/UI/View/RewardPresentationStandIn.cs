/*
 * Describes a chest reward and shows it on a card built in code, and provides a reward fly-in that
 * only calls back. A caller makes a ChestRewardDisplayData through Equipment or Attribute and
 * passes it to ChestRewardViewController.Show, which refuses invalid data and otherwise assembles
 * the card with the Child and Label helpers. A tap and the timer in Update both end in Close,
 * which raises Closed once and destroys the card.
 */
using System.Globalization;
using System.Numerics;
using Common.Business;
using Common.Model;
using Engine;
using Engine.Text;
using Engine.UI;
using MainBattle.Business;
using MainBattle.Model;
using Shop;
using ZamoL10n;
using ZamoUtils;

namespace Common.UI.View;

// Stand-in until the reward presentations land: the same names and calls, a plain card instead of the chest's
// animation, and a fly-in that completes at once. Delete this file when the real ones merge.

public enum ChestRewardDisplayKind
{
    /// <summary>
    /// The value of a default struct, which IsValid rejects.
    /// </summary>
    None = 0,
    Equipment = 1,
    Attribute = 2,
}

/// <summary>One reward of an opened chest.</summary>
public readonly struct ChestRewardDisplayData(ShopGoodsType chestType, ChestRewardDisplayKind kind, WeaponModel? weapon,
    MainBattleWeaponLevelUpInfo weaponLevelUpInfo, MainBattleReward attributeReward)
{
    public ShopGoodsType ChestType { get; } = chestType;

    public ChestRewardDisplayKind Kind { get; } = kind;

    public WeaponModel? Weapon { get; } = weapon;

    public MainBattleWeaponLevelUpInfo WeaponLevelUpInfo { get; } = weaponLevelUpInfo;

    public MainBattleReward AttributeReward { get; } = attributeReward;

    /// <summary>
    /// Needs a supported chest type and the payload that fits the kind: a weapon for Equipment, a
    /// reward that reports HasReward for Attribute. The other payload is not checked.
    /// </summary>
    public bool IsValid => IsSupportedChestType(ChestType) && Kind switch
    {
        ChestRewardDisplayKind.Equipment => Weapon is not null,
        ChestRewardDisplayKind.Attribute => AttributeReward.HasReward,
        _ => false,
    };

    public static bool IsSupportedChestType(ShopGoodsType type) =>
        type is ShopGoodsType.Chest1 or ShopGoodsType.Chest2 or ShopGoodsType.Chest3;

    /// <summary>
    /// Leaves the attribute reward at its default; a null weapon is accepted here and makes IsValid
    /// false.
    /// </summary>
    public static ChestRewardDisplayData Equipment(ShopGoodsType chestType, WeaponModel? weapon,
        MainBattleWeaponLevelUpInfo info) => new(chestType, ChestRewardDisplayKind.Equipment, weapon, info, default);

    public static ChestRewardDisplayData Attribute(ShopGoodsType chestType, MainBattleReward reward) =>
        new(chestType, ChestRewardDisplayKind.Attribute, null, default, reward);
}

/// <summary>The chest reveal: a card with the weapon and its new level; closes on a tap or after 3 s.</summary>
public sealed class ChestRewardViewController : ScriptBehaviour
{
    private const float AutoCloseSeconds = 3f;
    private float _shownFor;
    private bool _closed;

    public event Action? Closed;

    public ChestRewardDisplayData Data { get; private set; }

    public static ChestRewardViewController? Show(Transform? parent, ChestRewardDisplayData data)
    {
        // Returns null without creating anything, so a caller gets no Closed event to wait for in
        // that case.
        if (parent is null || !data.IsValid)
        {
            return null;
        }

        var root = new GameObject("Common://ChestRewardView").AddComponent<RectTransform>();
        root.SetParent(parent, false);
        // Anchors at the parent's opposite corners with zero offsets make the root cover the whole
        // parent and follow its size.
        root.AnchorMin = Vector2.Zero;
        root.AnchorMax = Vector2.One;
        root.OffsetMin = root.OffsetMax = Vector2.Zero;
        root.GameObject.AddComponent<Image>().Color = new Color(0.02f, 0.04f, 0.1f, 0.78f);
        var controller = root.GameObject.AddComponent<ChestRewardViewController>();
        controller.Data = data;
        // The button sits on the covering root rather than on the card, so the tap area is not
        // limited to the card.
        root.GameObject.AddComponent<Button>().OnClick.AddListener(controller.Close);

        var card = Child(root, "Card", new Vector2(0.5f, 0.5f), new Vector2(240, 260));
        card.GameObject.AddComponent<Image>().Sprite = ResourcesHelper.Load<Sprite>(
            data.Weapon is { } w ? ResourcesHelper.GetWeaponQualityBgPath(w.Rarity) : string.Empty);
        var icon = Child(card, "Icon", new Vector2(0.5f, 0.58f), new Vector2(140, 140));
        var image = icon.GameObject.AddComponent<Image>();
        image.PreserveAspect = true;
        // The presence of a weapon picks the weapon icon; otherwise the attribute's icon is used,
        // with the default attribute type when the reward's type has no match.
        image.Sprite = ResourcesHelper.Load<Sprite>(data.Weapon is { } weapon
            ? ResourcesHelper.GetWeaponIconPath(weapon.Id)
            : ResourcesHelper.GetHeroAttributeIconPath(
                ResourcesHelper.TryGetHeroAttributeType(data.AttributeReward.Type, out var t) ? t : default));
        Label(card, "Name", new Vector2(0.5f, 0.17f), data.Weapon is { } named ? L10n.GetStr(named.NameKey) : string.Empty, 22);
        // Equipment going from level 3 to 4 reads "Lv 3 → 4"; an attribute shows its formatted
        // value after a plus sign.
        Label(card, "Level", new Vector2(0.5f, 0.06f), data.Kind == ChestRewardDisplayKind.Equipment
            ? string.Format(CultureInfo.InvariantCulture, "Lv {0} \u2192 {1}", data.WeaponLevelUpInfo.PreviousLevel,
                data.WeaponLevelUpInfo.CurrentLevel)
            : "+" + HugeNumberDisplayFormatter.ToDisplayString(data.AttributeReward.Value, true), 18);
        return controller;
    }

    public void Close()
    {
        if (_closed)
        {
            return;
        }

        // Set before the event, so a handler that calls Close again, or a tap in the same frame as
        // the timer, does nothing more.
        _closed = true;
        Closed?.Invoke();
        Destroy(GameObject);
    }

    protected override void Update()
    {
        // Adds up unscaled time, so the card also closes while the game's time scale is zero.
        _shownFor += Time.UnscaledDeltaTime;
        if (_shownFor >= AutoCloseSeconds)
        {
            Close();
        }
    }

    private static RectTransform Child(RectTransform parent, string name, Vector2 anchor, Vector2 size)
    {
        var rect = new GameObject(name).AddComponent<RectTransform>();
        rect.SetParent(parent, false);
        // With both anchors on one point SizeDelta is the size itself. In the card, 260 high, an
        // anchor of 0.58 lies 150.8 above the bottom.
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        return rect;
    }

    private static void Label(RectTransform parent, string name, Vector2 anchor, string text, int size)
    {
        // The box is fixed at 220 by 30, which fits the card's width of 240; the font asset is
        // requested at the label's own size.
        var label = Child(parent, name, anchor, new Vector2(220, 30)).GameObject.AddComponent<Text>();
        label.Text = text;
        label.FontSize = size;
        label.Color = Color.White;
        label.Font = FontEngine.CreateFontAsset("DejaVu Sans", "Bold", size);
        label.HorizontalAlignment = HorizontalAlignmentOptions.Center;
        label.VerticalAlignment = VerticalAlignmentOptions.Middle;

    }
}

/// <summary>What a reward fly-in shows and where it flies.</summary>
public readonly struct PropBubbleInfo(PropModel? propModel, string icon, string title, Vector3 endPosition, bool showTarget)
{
    /// <summary>
    /// Reads the prop at once, so a null prop throws here, although the primary constructor accepts
    /// null.
    /// </summary>
    public PropBubbleInfo(PropModel prop, Vector3 endPosition)
        : this(prop, prop.IconPath, "+ " + HugeNumberDisplayFormatter.ToDisplayString(new HugeNumber(prop.Quantity), true),
            endPosition, false)
    {
    }

    public PropModel? PropModel { get; } = propModel;

    public string Icon { get; } = icon;

    public string Title { get; } = title;

    public Vector3 EndPosition { get; } = endPosition;

    public bool ShowTarget { get; } = showTarget;
}

/// <summary>The reward fly-in; the stand-in only completes.</summary>
public static class GetRewardFlyingView
{
    /// <summary>
    /// The callback runs before Show returns, so the caller must have its state ready before the
    /// call; parent and info have no effect.
    /// </summary>
    public static void Show(Transform? parent, PropBubbleInfo info, Action? onCompleted) => onCompleted?.Invoke();
}
