/*
 * Turns goods rows and the latest island into catalogue items, and works out what an attribute is
 * worth on an island. Build sorts the goods and sends each to the chest, diamond or attribute
 * path. The attribute path finds the type's definition, ranks the item by price among goods of its
 * type, and scales the island's base value by that tier. The island reward methods use the same
 * definitions but take a tenth of the base value, with no goods or prices involved. No state is
 * kept: each call works from the goods list and island it is given.
 */
using System.Globalization;
using Common.Business;
using Engine;
using MainBattle;
using MainBattle.Business;
using MainBattle.Model;
using ZamoUtils;

namespace Shop;

/// <summary>
/// Turns the goods into what the shop shows: chests with their pack size and island lock, and attribute goods
/// whose value follows the latest island and the goods' price tier among goods of its type.
/// </summary>
public static class ShopGoodsCatalog
{
    /// <summary>
    /// The highest tier TryCalculateAttributeReward has a value for; raising it needs a new case
    /// there.
    /// </summary>
    public const int AttributeTierCount = 4;

    private const string LogTag = nameof(ShopGoodsCatalog);

    /// <summary>The catalogue in goods-id order; goods that cannot be shown are left out.</summary>
    public static List<ShopGoodsCatalogItem> Build(IReadOnlyList<ShopGoodsModel>? allGoods,
        IslandModel.IReadOnly? latestIsland)
    {
        var items = new List<ShopGoodsCatalogItem>();
        if (allGoods is null)
        {
            return items;
        }

        var sorted = new List<ShopGoodsModel>(allGoods.Count);
        foreach (var goods in allGoods)
        {
            if (goods is not null)
            {
                sorted.Add(goods);
            }
        }

        // Sorts the filtered list made above, so the caller's list keeps its own order.
        sorted.Sort(static (a, b) => a.Id.CompareTo(b.Id));
        foreach (var goods in sorted)
        {
            switch (goods.ShopGroupType)
            {
                case ShopGoodsGroupType.Chest:
                    if (TryCreateChestItem(goods, allGoods, latestIsland, out var chest))
                    {
                        items.Add(chest!);
                    }

                    break;
                case ShopGoodsGroupType.Diamond:
                    items.Add(new ShopGoodsCatalogItem(goods, ShopGoodsGroupType.Diamond, false,
                        MainBattleHeroAttributeType.None, default, 0));
                    break;
                // Goods of the remaining groups, None included, are judged by their goods type. A
                // row with an unexpected group can therefore still appear, under the group its
                // type belongs to.
                default:
                    if (TryCreateAttributeItem(goods, allGoods, latestIsland, out var attribute))
                    {
                        items.Add(attribute!);
                    }

                    break;
            }
        }

        return items;
    }

    /// <summary>A chest is locked while the latest island is below the island it needs.</summary>
    public static bool TryCreateChestItem(ShopGoodsModel.IReadOnly? goods, IReadOnlyList<ShopGoodsModel>? allGoods,
        IslandModel.IReadOnly? latestIsland, out ShopGoodsCatalogItem? item)
    {
        item = null;
        if (goods is null || allGoods is null || goods.ShopGroupType != ShopGoodsGroupType.Chest)
        {
            return false;
        }

        // No island counts as island 0: a chest that needs island 1 is then locked, and one that
        // needs 0 is open.
        var isLocked = (latestIsland?.Id ?? 0) < goods.UnlockNeedIslandId;
        item = new ShopGoodsCatalogItem(goods, ShopGoodsGroupType.Chest, isLocked, MainBattleHeroAttributeType.None,
            default, GetChestQuantity(goods, allGoods));
        return true;
    }

    /// <summary>The lowest-id chest goods of a type is the single chest; every later one of that type is the pack of 5.</summary>
    public static int GetChestQuantity(ShopGoodsModel.IReadOnly goods, IReadOnlyList<ShopGoodsModel>? allGoods)
    {
        // With two goods of the same chest type, ids 3 and 7, item 3 finds no lower id and gives
        // 1, while item 7 finds 3 and gives 5. The quantity comes from this ranking, not from the
        // row's rewards.
        foreach (var other in allGoods ?? [])
        {
            if (other is not null && other.ShopGroupType == ShopGoodsGroupType.Chest
                                  && other.ShopGoodsType == goods.ShopGoodsType && other.Id < goods.Id)
            {
                return 5;
            }
        }

        return 1;
    }

    /// <summary>
    /// Builds an item only if each step succeeds, in this order: the definition supplies the base
    /// value, the price ranking supplies the tier, and the two together give the reward. A base
    /// value of −1, the mark for an attribute the island does not offer, is refused before the tier
    /// is counted.
    /// </summary>
    public static bool TryCreateAttributeItem(ShopGoodsModel.IReadOnly? goods, IReadOnlyList<ShopGoodsModel>? allGoods,
        IslandModel.IReadOnly? latestIsland, out ShopGoodsCatalogItem? item)
    {
        item = null;
        if (goods is null || allGoods is null || latestIsland is null
            || !TryGetAttributeDefinition(goods.ShopGoodsType, latestIsland, out var group, out var attributeType,
                out var rewardType, out var baseValue)
            || baseValue < 0
            || !TryGetAttributeTier(goods, allGoods, out var tier)
            || !TryCalculateAttributeReward(baseValue, tier, out var value))
        {
            return false;
        }

        // A mismatch is only logged. The item still gets the group of its type, so the tile shows
        // among its own kind whatever the row says.
        if (goods.ShopGroupType != group)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "{0} goods {1} group {2} does not match type {3} expected group {4}.", LogTag, goods.Id,
                goods.ShopGroupType, goods.ShopGoodsType, group));
        }

        item = new ShopGoodsCatalogItem(goods, group, false, attributeType,
            new MainBattleReward(rewardType, new HugeNumber((double)value), 0), 0);
        return true;
    }

    /// <summary>
    /// Relies on the attribute types being numbered without a gap, 5 to 12; a new type placed
    /// inside that range would count as an attribute.
    /// </summary>
    public static bool IsAttributeGoodsType(ShopGoodsType type) =>
        type is >= ShopGoodsType.AxeAttack and <= ShopGoodsType.HammerDefense;

    /// <summary>The group, hero attribute, reward type and island base value of an attribute goods type (−1: not offered).</summary>
    public static bool TryGetAttributeDefinition(ShopGoodsType type, IslandModel.IReadOnly? island,
        out ShopGoodsGroupType group, out MainBattleHeroAttributeType attributeType, out MainBattleRewardType rewardType,
        out int baseValue)
    {
        (group, attributeType, rewardType, baseValue) = type switch
        {
            ShopGoodsType.AxeAttack => (ShopGoodsGroupType.Damage, MainBattleHeroAttributeType.AxeAttack,
                MainBattleRewardType.AxeAttack, island?.ShopCutDamageValue ?? -1),
            ShopGoodsType.KnifeAttack => (ShopGoodsGroupType.Damage, MainBattleHeroAttributeType.KnifeAttack,
                MainBattleRewardType.KnifeAttack, island?.ShopPierceDamageValue ?? -1),
            ShopGoodsType.HammerAttack => (ShopGoodsGroupType.Damage, MainBattleHeroAttributeType.HammerAttack,
                MainBattleRewardType.HammerAttack, island?.ShopSmashDamageValue ?? -1),
            ShopGoodsType.MaxHp => (ShopGoodsGroupType.Health, MainBattleHeroAttributeType.MaxHp,
                MainBattleRewardType.MaxHp, island?.ShopHealthValue ?? -1),
            ShopGoodsType.HpRecovery => (ShopGoodsGroupType.Health, MainBattleHeroAttributeType.HpRecovery,
                MainBattleRewardType.HpRecovery, island?.ShopHealthRegenValue ?? -1),
            ShopGoodsType.AxeDefense => (ShopGoodsGroupType.Defense, MainBattleHeroAttributeType.AxeDefense,
                MainBattleRewardType.AxeDefense, island?.ShopCutDefenseValue ?? -1),
            ShopGoodsType.KnifeDefense => (ShopGoodsGroupType.Defense, MainBattleHeroAttributeType.KnifeDefense,
                MainBattleRewardType.KnifeDefense, island?.ShopPierceDefenseValue ?? -1),
            ShopGoodsType.HammerDefense => (ShopGoodsGroupType.Defense, MainBattleHeroAttributeType.HammerDefense,
                MainBattleRewardType.HammerDefense, island?.ShopSmashDefenseValue ?? -1),
            _ => (ShopGoodsGroupType.None, MainBattleHeroAttributeType.None, MainBattleRewardType.None, -1),
        };
        // True only says that the type is an attribute type. A null island still gives true, with
        // a base value of −1, so callers have to check the base value too.
        return group != ShopGoodsGroupType.None;
    }

    /// <summary>1 plus the goods of the same type that cost less (or as much, with a smaller id); above 4 is refused.</summary>
    public static bool TryGetAttributeTier(ShopGoodsModel.IReadOnly goods, IReadOnlyList<ShopGoodsModel>? allGoods,
        out int tier)
    {
        // Goods of one type priced 0, 50, 200 and 600 get tiers 1 to 4. Only the amounts are
        // compared, not what they are paid in, so a free item with amount 0 ranks below the paid
        // ones.
        tier = 1;
        foreach (var other in allGoods ?? [])
        {
            if (other is null || other.Id == goods.Id || other.ShopGoodsType != goods.ShopGoodsType)
            {
                continue;
            }

            // The id breaks ties between equal prices, so two goods with different ids never share
            // a tier.
            if (other.ConsumeNum < goods.ConsumeNum || (other.ConsumeNum == goods.ConsumeNum && other.Id < goods.Id))
            {
                tier++;
            }
        }

        if (tier > AttributeTierCount)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "{0} goods {1} has unsupported attribute tier {2}.",
                LogTag, goods.Id, tier));
            return false;
        }

        return true;
    }

    /// <summary>Tier values: ceil(B / 40), B, ceil(4.33 B), ceil(12 B).</summary>
    public static bool TryCalculateAttributeReward(int baseValue, int tier, out decimal value)
    {
        value = 0m;
        if (baseValue < 0)
        {
            return false;
        }

        // Decimal keeps the products exact, so Ceiling does not push a whole result up by one
        // through binary rounding. A base of 100 gives 3, 100, 433 and 1200 for tiers 1 to 4.
        decimal b = baseValue;
        switch (tier)
        {
            case 1:
                value = Math.Ceiling(b / 40m);
                return true;
            case 2:
                value = b;
                return true;
            case 3:
                value = Math.Ceiling(b * 4.33m);
                return true;
            case 4:
                value = Math.Ceiling(b * 12m);
                return true;
            default:
                return false;
        }
    }

    /// <summary>The battle's offer of an attribute: a tenth of the island's base value, rounded up.</summary>
    public static bool TryCreateIslandAttributeReward(IslandModel.IReadOnly? island, ShopGoodsType type,
        out MainBattleHeroAttributeType attributeType, out MainBattleReward reward)
    {
        attributeType = MainBattleHeroAttributeType.None;
        reward = default;
        if (island is null || !TryGetAttributeDefinition(type, island, out _, out var attribute, out var rewardType,
                out var baseValue) || baseValue == -1)
        {
            return false;
        }

        // Rounds up in whole numbers: 41 gives 4 + 1 = 5, and 40 gives 4. Adding 9 before dividing
        // would give the same but could overflow near the largest int.
        var value = (baseValue / 10) + (baseValue % 10 > 0 ? 1 : 0);
        attributeType = attribute;
        reward = new MainBattleReward(rewardType, new HugeNumber(value), 0);
        return true;
    }

    public static bool TryCreateRandomIslandAttributeReward(IslandModel.IReadOnly? island,
        out MainBattleHeroAttributeType attributeType, out MainBattleReward reward) =>
        TryCreateRandomIslandAttributeReward(island, GameRandom.Unit, out attributeType, out reward);

    /// <summary>
    /// Picks evenly among the attributes the island offers. The random source is called once, and
    /// only when there is something to pick from.
    /// </summary>
    internal static bool TryCreateRandomIslandAttributeReward(IslandModel.IReadOnly? island, Func<double> random,
        out MainBattleHeroAttributeType attributeType, out MainBattleReward reward)
    {
        // Set up front because the last statement may stop before the call that would fill the out
        // values.
        attributeType = MainBattleHeroAttributeType.None;
        reward = default;
        if (island is null)
        {
            return false;
        }

        var offered = new List<ShopGoodsType>();
        // Steps through the enum by number, so it shares the rule of IsAttributeGoodsType that the
        // attribute types have no gaps. The −1 test matches the one in
        // TryCreateIslandAttributeReward, so a type listed here is not refused there.
        for (var type = ShopGoodsType.AxeAttack; type <= ShopGoodsType.HammerDefense; type++)
        {
            if (TryGetAttributeDefinition(type, island, out _, out _, out _, out var baseValue) && baseValue != -1)
            {
                offered.Add(type);
            }
        }

        return offered.Count > 0
               && TryCreateIslandAttributeReward(island, offered[GameRandom.Index(random(), offered.Count)],
                   out attributeType, out reward);
    }
}
