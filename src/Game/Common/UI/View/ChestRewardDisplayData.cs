/*
 * Carries one chest reward as a value tagged by kind, decides whether it can be shown and picks
 * the light behind it. Each factory fills the payload of its own kind and leaves the other at its
 * default. Nothing is checked on construction, so IsValid is the gate, and
 * ChestRewardViewController.Show reads it before building a view.
 */
using Common.Model;
using Engine;
using MainBattle.Business;
using MainBattle.Model;
using Shop;

namespace Common.UI.View;

public enum ChestRewardDisplayKind
{
    /// <summary>
    /// The kind of a default struct, which IsValid rejects.
    /// </summary>
    None = 0,
    Equipment = 1,
    Attribute = 2,
}

/// <summary>One reward a chest reveal shows: a weapon's level-up from a shop chest, or a hero-attribute reward.</summary>
public readonly struct ChestRewardDisplayData
{
    public ChestRewardDisplayData(ShopGoodsType chestType, ChestRewardDisplayKind kind, WeaponModel? weapon,
        MainBattleWeaponLevelUpInfo weaponLevelUpInfo, MainBattleReward attributeReward)
    {
        ChestType = chestType;
        Kind = kind;
        Weapon = weapon;
        WeaponLevelUpInfo = weaponLevelUpInfo;
        AttributeReward = attributeReward;
    }

    public ShopGoodsType ChestType { get; }

    public ChestRewardDisplayKind Kind { get; }

    public WeaponModel? Weapon { get; }

    public MainBattleWeaponLevelUpInfo WeaponLevelUpInfo { get; }

    public MainBattleReward AttributeReward { get; }

    /// <summary>
    /// For a weapon with id 7, level-up info for weapon 7 going from level 2 to 3 passes; 3 to 3,
    /// info for another weapon, a null weapon or id 0 fails. ShowEquipment dereferences Weapon on
    /// the strength of this check.
    /// </summary>
    public bool IsValid => IsSupportedChestType(ChestType) && Kind switch
    {
        ChestRewardDisplayKind.Attribute => AttributeReward.HasReward,
        ChestRewardDisplayKind.Equipment => Weapon is { Id: > 0 } w && w.Id == WeaponLevelUpInfo.WeaponId &&
                                            WeaponLevelUpInfo.PreviousLevel < WeaponLevelUpInfo.CurrentLevel,
        _ => false,
    };

    public static bool IsSupportedChestType(ShopGoodsType chestType) =>
        chestType is ShopGoodsType.Chest1 or ShopGoodsType.Chest2 or ShopGoodsType.Chest3;

    public static ChestRewardDisplayData Equipment(ShopGoodsType chestType, WeaponModel? weapon,
        MainBattleWeaponLevelUpInfo levelUpInfo) =>
        new(chestType, ChestRewardDisplayKind.Equipment, weapon, levelUpInfo, default);

    public static ChestRewardDisplayData Attribute(ShopGoodsType chestType, MainBattleReward reward) =>
        new(chestType, ChestRewardDisplayKind.Attribute, null, default, reward);
}

/// <summary>The light behind a revealed reward: blue for rarity 3 weapons, green for rarity 2, white otherwise.</summary>
public static class ChestRewardDisplayPolicy
{
    public static readonly Color GreenLightColor = new(163f / 255f, 1f, 114f / 255f, 1f);
    public static readonly Color BlueLightColor = new(74f / 255f, 195f / 255f, 1f, 1f);

    /// <summary>
    /// Kind is tested before rarity, so an attribute reward stays white even if a rarity of 3 is
    /// passed.
    /// </summary>
    public static Color GetLightBackgroundColor(ChestRewardDisplayKind kind, int rarity) =>
        kind != ChestRewardDisplayKind.Equipment ? Color.White : rarity switch
        {
            3 => BlueLightColor,
            2 => GreenLightColor,
            _ => Color.White,
        };
}
