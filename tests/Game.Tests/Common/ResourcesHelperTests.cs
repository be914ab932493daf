/*
 * Compares the paths and attribute types that ResourcesHelper returns with written-out values.
 * PathTable calls the helper and pairs each result with its expected text, Paths turns the pairs
 * into theory rows, and one theory compares them. Lookups by reward type have a theory of their
 * own, because they return a flag along with the value. Inputs without a picture are expected to
 * give an empty string, so the misses sit in the same table as the hits.
 */
using Common;
using MainBattle;
using MainBattle.Business;
using Shop;

namespace Game.Tests.Common;

public sealed class ResourcesHelperTests
{
    // (actual, expected) pairs; many share a value, so each row goes by its index to keep the cases apart
    private static (string Actual, string Expected)[] PathTable =>
    [
        (ResourcesHelper.GetPropIconPath(1), "Texture/Props/Gem"),
        (ResourcesHelper.GetPropIconPath(0), ""),
        (ResourcesHelper.GetPropIconPath(-1), ""),
        (ResourcesHelper.GetPropIconPath(7), ""),
        (ResourcesHelper.GetShopGoodsIconPath(6), "Texture/Shop/GoodsIcon/Gem6"),
        (ResourcesHelper.GetShopGoodsIconPath(7), ""),
        (ResourcesHelper.GetShopChestIconPath(ShopGoodsType.Chest2, 5), "Texture/Shop/GoodsIcon/Chest2_5"),
        (ResourcesHelper.GetShopChestIconPath(ShopGoodsType.Chest1), "Texture/Shop/GoodsIcon/Chest1_1"),
        (ResourcesHelper.GetShopChestIconPath(ShopGoodsType.Chest2, 2), ""),
        (ResourcesHelper.GetShopChestIconPath(ShopGoodsType.Diamond, 1), ""),
        (ResourcesHelper.GetShopChestRewardTypeIconPath(ShopChestRewardQuality.White), "Texture/Shop/ChestRewardType/chest_grey"),
        (ResourcesHelper.GetShopChestRewardTypeIconPath(ShopChestRewardQuality.None), ""),
        (ResourcesHelper.GetShopGoodsBackgroundPath(ShopGoodsGroupType.Chest), "Texture/Shop/GoodsBg/shop_purple"),
        (ResourcesHelper.GetShopGoodsBackgroundPath(ShopGoodsGroupType.Defense), "Texture/Shop/GoodsBg/shop_brown"),
        (ResourcesHelper.GetShopGoodsBackgroundPath(ShopGoodsGroupType.None), ""),
        (ResourcesHelper.GetShopBuyButtonBackgroundPath(true), "Texture/Common/btn_green"),
        (ResourcesHelper.GetShopBuyButtonBackgroundPath(false), "Texture/Common/btn_yellow"),
        (ResourcesHelper.GetHeroAttributeIconPath(MainBattleHeroAttributeType.Dps), "Texture/AttributeTypeIcon/ic_dps"),
        (ResourcesHelper.GetHeroAttributeIconPath(MainBattleHeroAttributeType.None), ""),
        (ResourcesHelper.GetHeroAttributeIconPath(MainBattleHeroAttributeType.KnifeAttack), "Texture/AttributeTypeIcon/icon_arrow"),
        (ResourcesHelper.GetWeaponIconPath(5), "Texture/WeaponIcon/Knife3"),
        (ResourcesHelper.GetWeaponIconPath(9), "Texture/WeaponIcon/Axe3"),
        // past blue a weapon wears its type's blue icon and hand template
        (ResourcesHelper.GetWeaponIconPath(10), "Texture/WeaponIcon/Axe3"),
        (ResourcesHelper.GetWeaponIconPath(14), "Texture/WeaponIcon/Knife3"),
        (ResourcesHelper.HandleWeaponPath[15], "Scene/HandleWeapon/HandleHammer3"),
        (ResourcesHelper.GetWeaponIconPath(16), ""),
        (ResourcesHelper.GetWeaponQualityBgPath(6), "Texture/WeaponQualityBg/card_bg_gradient_orange_pink"),
        (ResourcesHelper.GetWeaponQualityBgPath(0), ""),
        (ResourcesHelper.GetWeaponQualityTypeIconPath(1, 1), "Texture/WeaponQualityTypeIcon/tag_axe_light"),
        (ResourcesHelper.GetWeaponQualityTypeIconPath(2, 6), "Texture/WeaponQualityTypeIcon/tag_arrow_shield"),
        (ResourcesHelper.GetWeaponQualityTypeIconPath(2, 0), ""),
        (ResourcesHelper.GetWeaponQualityTypeIconPath(4, 1), ""),
        (ResourcesHelper.GetWeaponDamageTypeIconPath(0), "Texture/AttributeTypeIcon/icon_axe"),
        (ResourcesHelper.GetWeaponDamageTypeIconPath(MainBattleAttackType.Knife), "Texture/AttributeTypeIcon/icon_arrow"),
        (ResourcesHelper.GetWeaponResistanceIconPath(MainBattleAttackType.Knife, MainBattleWeaponResistanceIconKind.LessWeakness),
            "Texture/WeaponResistanceTypeIcon/icon_arrow_light_green"),
        (ResourcesHelper.GetWeaponResistanceIconPath(MainBattleAttackType.Hammer, MainBattleWeaponResistanceIconKind.Resistance),
            "Texture/WeaponResistanceTypeIcon/icon_hammer_red"),
        (ResourcesHelper.GetWeaponResistanceIconPath(MainBattleAttackType.Axe, (MainBattleWeaponResistanceIconKind)9), ""),
    ];

    /// <summary>
    /// The helper is called here, while xUnit gathers the theory data, and not in the test body. An
    /// exception from a single lookup would therefore stop the whole data source instead of failing
    /// one row. The first row comes out as 0, "Texture/Props/Gem", "Texture/Props/Gem".
    /// </summary>
    public static TheoryData<int, string, string> Paths()
    {
        var rows = new TheoryData<int, string, string>();
        // PathTable is a computed property that makes all its helper calls again on each read.
        // Keeping the array in a local builds it once rather than on every turn of the loop.
        var table = PathTable;
        for (var i = 0; i < table.Length; i++)
        {
            // The index goes in first because rows can otherwise be equal: the prop ids 0, -1 and
            // 7 all give an empty actual and an empty expected path. Inserting a pair in the
            // middle of the table shifts the index of those after it.
            rows.Add(i, table[i].Actual, table[i].Expected);
        }

        return rows;
    }

    /// <summary>
    /// A wrong path shows up here as a failed row, and the index in the test's name leads back to
    /// the pair in PathTable.
    /// </summary>
    [Theory]
    [MemberData(nameof(Paths))]
    public void Ids_map_to_their_paths_and_misses_to_empty(int row, string actual, string expected)
    {
        // The index plays no part in the comparison; the discard marks the parameter as used.
        _ = row;
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// The names on the two sides need not match: MoveSpeedLevel maps to MoveSpeed, while AxeAttack
    /// keeps its name. The two misses expect false together with the value 0.
    /// </summary>
    [Theory]
    [InlineData(MainBattleRewardType.MoveSpeedLevel, true, MainBattleHeroAttributeType.MoveSpeed)]
    [InlineData(MainBattleRewardType.AxeAttack, true, MainBattleHeroAttributeType.AxeAttack)]
    [InlineData(MainBattleRewardType.KnifeDefense, true, MainBattleHeroAttributeType.KnifeDefense)]
    [InlineData(MainBattleRewardType.WeaponLevelUp, false, (MainBattleHeroAttributeType)0)]
    [InlineData(MainBattleRewardType.None, false, (MainBattleHeroAttributeType)0)]
    public void Rewards_map_to_hero_attributes(MainBattleRewardType reward, bool found, MainBattleHeroAttributeType attribute)
    {
        Assert.Equal(found, ResourcesHelper.TryGetHeroAttributeType(reward, out var actual));
        // The out value is checked on a miss too, so a failed lookup must leave 0 and not some
        // other attribute.
        Assert.Equal(attribute, actual);
    }
}
