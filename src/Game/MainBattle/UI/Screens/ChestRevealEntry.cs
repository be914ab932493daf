using Common.Model;
using MainBattle.Business;
using MainBattle.Model;
using Shop;

namespace MainBattle.UI.Screens;

/// <summary>One chest reward waiting to be revealed: a weapon level-up from a shop chest, or an attribute reward.</summary>
public readonly record struct ChestRevealEntry(ShopGoodsType ChestType, WeaponModel? Weapon,
    MainBattleWeaponLevelUpInfo WeaponInfo, MainBattleReward Reward)
{
    public bool IsEquipment => Weapon is not null;

    public bool IsValid => Weapon is not null ? Weapon.Id > 0 && WeaponInfo.WeaponId == Weapon.Id : Reward.HasReward;

    public static ChestRevealEntry Equipment(ShopGoodsType chestType, WeaponModel weapon, MainBattleWeaponLevelUpInfo info) =>
        new(chestType, weapon, info, default);

    public static ChestRevealEntry Attribute(ShopGoodsType chestType, MainBattleReward reward) =>
        new(chestType, null, default, reward);
}
