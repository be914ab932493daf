namespace Shop;

/// <summary>What buying a goods item costs.</summary>
public enum ShopConsumeType
{
    Invalid = int.MinValue,
    Inventory = 0,
    Diamond = 1,
    Ads = 2,
    Money = 3,
    Free = 4,
}
