namespace Shop;

/// <summary>What a shop goods item is; 5 to 12 are the hero attribute goods.</summary>
public enum ShopGoodsType
{
    None = 0,
    Diamond = 1,
    Chest1 = 2,
    Chest2 = 3,
    Chest3 = 4,
    AxeAttack = 5,
    KnifeAttack = 6,
    HammerAttack = 7,
    MaxHp = 8,
    HpRecovery = 9,
    AxeDefense = 10,
    KnifeDefense = 11,
    HammerDefense = 12,
}
