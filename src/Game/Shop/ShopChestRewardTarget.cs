namespace Shop;

/// <summary>What a chest hands out.</summary>
public enum ShopChestRewardTarget
{
    None = 0,
    Weapon = 1,
    Armor = 2,
}
