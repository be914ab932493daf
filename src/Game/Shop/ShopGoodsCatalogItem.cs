using MainBattle;
using MainBattle.Business;

namespace Shop;

/// <summary>One entry of the catalogue the shop shows; a snapshot of the goods against the latest island.</summary>
public sealed class ShopGoodsCatalogItem(
    ShopGoodsModel.IReadOnly goods,
    ShopGoodsGroupType groupType,
    bool isLocked,
    MainBattleHeroAttributeType attributeType,
    MainBattleReward attributeReward,
    int chestQuantity)
{
    public ShopGoodsModel.IReadOnly Goods { get; } = goods;

    public ShopGoodsGroupType GroupType { get; } = groupType;

    public bool IsLocked { get; } = isLocked;

    public MainBattleHeroAttributeType AttributeType { get; } = attributeType;

    public MainBattleReward AttributeReward { get; } = attributeReward;

    /// <summary>1 or 5 for chests, 0 otherwise.</summary>
    public int ChestQuantity { get; } = chestQuantity;

    public bool HasAttributeReward => AttributeReward.HasReward;
}
