/*
 * Names the game's places in the red-dot tree, as path constants, ready-made keys and a mapping
 * from RedDotType. Nesting carries meaning: an active "Shop/FreeGoods/Attribute/7" also lights
 * "Shop/FreeGoods", so changing a path changes which dots it feeds.
 */
using System.Globalization;

namespace RedDot;

/// <summary>The game's red-dot keys.</summary>
public static class RedDotKeys
{
    public const string ShopFreeGoodsPath = "Shop/FreeGoods";
    public const string ShopFreeAttributeGoodsPath = "Shop/FreeGoods/Attribute";
    public const string VipPath = "Vip";
    public const string VipDailyChestPath = "Vip/DailyChest";

    public static RedDotKey ShopFreeGoods { get; } = Create(ShopFreeGoodsPath);

    public static RedDotKey Vip { get; } = Create(VipPath);

    public static RedDotKey VipDailyChest { get; } = Create(VipDailyChestPath);

    /// <summary>One key per free attribute goods item, below <see cref="ShopFreeAttributeGoodsPath"/>.</summary>
    public static RedDotKey CreateFreeAttributeGoodsKey(int shopGoodsId)
    {
        if (shopGoodsId <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(shopGoodsId), "Shop goods id must be positive.");
        }

        return Create(ShopFreeAttributeGoodsPath + RedDotKey.Separator +
                      shopGoodsId.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Answers false with the default key for a type that has no case here; a new RedDotType needs
    /// its own case to show a dot.
    /// </summary>
    public static bool TryGetKey(RedDotType type, out RedDotKey key)
    {
        switch (type)
        {
            case RedDotType.ShopFreeGoods:
                key = ShopFreeGoods;
                return true;
            case RedDotType.Vip:
                key = Vip;
                return true;
            case RedDotType.VipDailyChest:
                key = VipDailyChest;
                return true;
            default:
                key = default;
                return false;
        }
    }

    /// <summary>
    /// A malformed path does not throw but gives the default key, whose IsValid is false, so new
    /// constants must satisfy RedDotKey.IsValidPath.
    /// </summary>
    private static RedDotKey Create(string path)
    {
        RedDotKey.TryCreate(path, out var key);
        return key;
    }
}
