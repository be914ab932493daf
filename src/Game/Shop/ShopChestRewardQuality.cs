namespace Shop;

/// <summary>The quality a chest reward rolls; its number is the weapon rarity it draws from.</summary>
public enum ShopChestRewardQuality
{
    None = 0,
    White = 1,
    Green = 2,
    Blue = 3,
    Purple = 4,
    Yellow = 5,
}
