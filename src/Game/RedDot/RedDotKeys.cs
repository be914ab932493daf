using System.Globalization;

namespace RedDot;

/// <summary>The game's red-dot keys.</summary>
public static class RedDotKeys
{
    public const string ShopFreeGoodsPath = "Shop/FreeGoods";
    public const string ShopFreeAttributeGoodsPath = "Shop/FreeGoods/Attribute";
    public const string VipPath = "Vip";
    public const string VipDailyChestPath = "Vip/DailyChest";

    public static RedDotKey ShopFreeGoods { get; } = new(ShopFreeGoodsPath);

    public static RedDotKey Vip { get; } = new(VipPath);

    public static RedDotKey VipDailyChest { get; } = new(VipDailyChestPath);

    public static RedDotKey CreateFreeAttributeGoodsKey(int shopGoodsId)
    {
        if (shopGoodsId <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(shopGoodsId), "Shop goods id must be positive.");
        }

        return new RedDotKey(ShopFreeAttributeGoodsPath + RedDotKey.Separator
                             + shopGoodsId.ToString(CultureInfo.InvariantCulture));
    }
}
