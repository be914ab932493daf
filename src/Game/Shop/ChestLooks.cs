using Engine;

namespace Shop;

/// <summary>
/// How each chest looks, wherever it is drawn: the shop tile, the chances dialog and the VIP screen (through the
/// chest icons) and the reveal that opens it. The VIP daily chest is a Storm Chest to look at.
/// </summary>
public static class ChestLooks
{
    /// <summary>The chest type the VIP screen shows and the daily chest's reveal opens.</summary>
    public const ShopGoodsType VipDailyChest = ShopGoodsType.Chest2;

    /// <summary>The chest types in the order the shop lists them.</summary>
    public static readonly IReadOnlyList<ShopGoodsType> Types = [ShopGoodsType.Chest1, ShopGoodsType.Chest2, ShopGoodsType.Chest3];

    // the Tide Chest blue with silver bands, the Storm Chest purple with gold, the armour chest brown with iron
    private static readonly ChestLook Tide = new(new Color(0.25f, 0.6f, 0.85f), new Color(0.85f, 0.9f, 1f));
    private static readonly ChestLook Storm = new(new Color(0.55f, 0.3f, 0.8f), new Color(1f, 0.85f, 0.35f));
    private static readonly ChestLook Armour = new(new Color(0.62f, 0.42f, 0.25f), new Color(0.75f, 0.78f, 0.82f));

    /// <summary>The chest's look; a type that is no chest looks like the first chest.</summary>
    public static ChestLook Of(ShopGoodsType type) => type switch
    {
        ShopGoodsType.Chest2 => Storm,
        ShopGoodsType.Chest3 => Armour,
        _ => Tide,
    };
}

/// <summary>A chest's body colour and the colour of its bands and lock.</summary>
public readonly record struct ChestLook(Color Body, Color Band);
