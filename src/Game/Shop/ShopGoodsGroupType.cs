namespace Shop;

/// <summary>The shop's tile groups.</summary>
public enum ShopGoodsGroupType
{
    None = 0,
    Diamond = 1,
    Chest = 2,
    Damage = 3,
    Health = 4,
    Defense = 5,
}
