namespace Vip;

/// <summary>A VIP level's perk; the drop perks and the chest bonus carry a percentage, the others the value 1.</summary>
public enum VipRewardType
{
    None = 0,
    DoubleMonsterAttributeDrop = 1,
    TripleMonsterAttributeDrop = 2,
    QuadrupleMonsterAttributeDrop = 3,
    DailyChest = 4,
    DailyChestBonus = 5,
    Island3VipArea = 6,
    Island6VipArea = 7,
    ExtraWeaponSlot = 8,
}
