namespace RedDot;

/// <summary>The keys a red-dot node placed in a screen template can stand for.</summary>
public enum RedDotType
{
    None = 0,
    ShopFreeGoods = 1,
    Vip = 2,
    VipDailyChest = 3,
}
