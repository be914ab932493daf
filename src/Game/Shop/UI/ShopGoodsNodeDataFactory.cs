/*
 * Builds tile data from a catalogue item and judges whether the item can be bought now. Create
 * picks the icon kind, fills in paths and texts, and calls CanBuy for the flag; CanBuy also works
 * by itself, to supply SetCanBuy without building new data. Both test the attribute reward first
 * and then the chest and diamond groups, so a change to that order has to be made in both.
 */
using System.Globalization;
using Common;
using Common.Business;
using Common.Model;
using Generated;
using RedDot;
using Shop.Preference;
using Zamo;
using ZamoL10n;
using ZamoUtils;

namespace Shop.UI;

/// <summary>Turns a catalogue item into a tile's data and decides whether the player can buy it now.</summary>
public static class ShopGoodsNodeDataFactory
{
    public const string AdsPriceText = "Ads";

    /// <summary>
    /// Returns null for a missing item or one without goods, which Bind takes as an empty tile. The
    /// diamond balance affects only the CanBuy flag.
    /// </summary>
    public static ShopGoodsNodeData? Create(ShopGoodsCatalogItem? item, HugeNumber currentDiamond)
    {
        if (item?.Goods is not { } goods)
        {
            return null;
        }

        var data = new ShopGoodsNodeData
        {
            Id = goods.Id,
            GoodsType = goods.ShopGoodsType,
            GroupType = item.GroupType,
        };
        // Checked before the group, so an item with an attribute reward gets the attribute layout
        // whatever its group. An item that fits no branch keeps IconKind None and has no goods
        // icon.
        if (item.HasAttributeReward)
        {
            data.IconKind = ShopGoodsIconKind.Attribute;
            data.GoodsIconPath = ResourcesHelper.GetHeroAttributeIconPath(item.AttributeType);
            data.RewardIconPath = data.GoodsIconPath;
            data.RewardValueText = HugeNumberDisplayFormatter.ToDisplayString(item.AttributeReward.Value, true);
        }
        else if (item.GroupType == ShopGoodsGroupType.Chest)
        {
            data.IconKind = ShopGoodsIconKind.Chest;
            data.GoodsIconPath = ResourcesHelper.GetShopChestIconPath(goods.ShopGoodsType, item.ChestQuantity);
            data.RewardValueText = GetChestRewardValueText(goods.ShopGoodsType);
            var paths = new List<string>();
            foreach (var quality in ShopChestRewardConfig.GetPossibleQualities(goods.ShopGoodsType))
            {
                var path = ResourcesHelper.GetShopChestRewardTypeIconPath(quality);
                if (!string.IsNullOrWhiteSpace(path))
                {
                    paths.Add(path);
                }
            }

            data.ChestRewardTypeIconPaths = paths;
        }
        else if (item.GroupType == ShopGoodsGroupType.Diamond)
        {
            data.IconKind = ShopGoodsIconKind.Diamond;
            data.GoodsIconPath = goods.IconPath;
            // Without a usable reward the reward icon and text stay empty, and CanBuy refuses the
            // item by the same test.
            if (TryGetFirstReward(goods, out var reward))
            {
                data.RewardIconPath = reward!.IconPath;
                data.RewardValueText = HugeNumberDisplayFormatter.ToDisplayString(new HugeNumber(reward.Quantity), true);
            }
        }

        // A locked chest shows the locked text in place of its price, so the diamond icon and the
        // wait for a store price are switched off with it. A locked attribute item keeps its
        // normal price.
        var isLockedChest = item.GroupType == ShopGoodsGroupType.Chest && item.IsLocked;
        var consume = goods.ConsumeType;
        data.BackgroundPath = ResourcesHelper.GetShopGoodsBackgroundPath(item.GroupType);
        data.BuyButtonBackgroundPath = ResourcesHelper.GetShopBuyButtonBackgroundPath(consume == ShopConsumeType.Free);
        data.ShowDiamondPriceIcon = !isLockedChest && consume == ShopConsumeType.Diamond;
        data.ChestNumText = data.IconKind == ShopGoodsIconKind.Chest && item.ChestQuantity > 0
            ? string.Format(CultureInfo.InvariantCulture, "x{0}", item.ChestQuantity)
            : string.Empty;
        data.PriceValueText = isLockedChest ? R.Strings.Locked_AllCaps : GetPriceValueText(goods);
        // An experience of 5 gives "+5"; zero gives an empty text, which makes the tile hide its
        // badge.
        data.VipValueText = goods.VipExp > 0m
            ? "+" + goods.VipExp.ToString(CultureInfo.InvariantCulture)
            : string.Empty;
        // Depends on the goods alone, not on whether the free item can be claimed at this moment.
        data.RedDotKey = item.HasAttributeReward && consume == ShopConsumeType.Free
            ? RedDotKeys.CreateFreeAttributeGoodsKey(goods.Id)
            : null;
        data.IsLocked = item.IsLocked;
        data.RequiresLocalizedPrice = consume == ShopConsumeType.Money && !isLockedChest;
        data.CanBuy = CanBuy(item, currentDiamond);
        return data;
    }

    public static bool CanBuy(ShopGoodsCatalogItem? item, HugeNumber currentDiamond) =>
        CanBuy(item, currentDiamond, App.AppManager.Instance.UtcNow);

    /// <summary>
    /// Takes the time as an argument; only the claim check for free attribute goods uses it.
    /// </summary>
    internal static bool CanBuy(ShopGoodsCatalogItem? item, HugeNumber currentDiamond, DateTime utcNow)
    {
        if (item?.Goods is not { } goods || item.IsLocked)
        {
            return false;
        }

        decimal price;
        if (item.HasAttributeReward)
        {
            // Attribute items can be had for diamonds or as a free claim; any other consume type
            // is refused.
            switch (goods.ConsumeType)
            {
                case ShopConsumeType.Diamond:
                    price = goods.ConsumeNum;
                    break;
                case ShopConsumeType.Free:
                    return ShopPreference.CanClaimFreeAttributeGoods(goods.Id, utcNow);
                default:
                    return false;
            }
        }
        else if (item.GroupType == ShopGoodsGroupType.Chest)
        {
            // armour chests are shown but never sold
            if (!ShopChestRewardConfig.TryGetRule(goods.ShopGoodsType, out var rule)
                || rule!.Target != ShopChestRewardTarget.Weapon || item.ChestQuantity <= 0
                || goods.ConsumeType != ShopConsumeType.Diamond)
            {
                return false;
            }

            price = goods.ConsumeNum;
        }
        else if (item.GroupType == ShopGoodsGroupType.Diamond)
        {
            // Paid in money, so the diamond balance is not looked at. Whether the store's price
            // has arrived is not tested here either; the tile tracks that in _hasPrice.
            return goods.ConsumeType == ShopConsumeType.Money && TryGetFirstReward(goods, out _)
                                                               && !string.IsNullOrWhiteSpace(goods.ShopId);
        }
        else
        {
            return false;
        }

        // The balance may equal the price: at a price of 100, 100 diamonds pass and 99 do not. A
        // price of zero or less is refused, so a free attribute item must come in as
        // ShopConsumeType.Free, which returns earlier.
        return price > 0m && currentDiamond >= new HugeNumber((double)price);
    }

    /// <summary>
    /// Null goods and money goods both end in the empty text; for money the tile receives its text
    /// through SetPrice.
    /// </summary>
    public static string GetPriceValueText(ShopGoodsModel.IReadOnly? goods) => goods?.ConsumeType switch
    {
        ShopConsumeType.Diamond => ShopPriceFormatter.ToDisplayString(goods.ConsumeNum),
        ShopConsumeType.Ads => AdsPriceText,
        ShopConsumeType.Free => L10n.GetStr(RStringsExtension.Key_shop_free),
        _ => string.Empty,
    };

    public static string GetChestRewardValueText(ShopGoodsType type) => type switch
    {
        ShopGoodsType.Chest1 => L10n.GetStr(RStringsExtension.Key_shop_chest1),
        ShopGoodsType.Chest2 => L10n.GetStr(RStringsExtension.Key_shop_chest2),
        ShopGoodsType.Chest3 => L10n.GetStr(RStringsExtension.Key_shop_chest3),
        _ => string.Empty,
    };

    /// <summary>The first final reward with an id and a quantity.</summary>
    public static bool TryGetFirstReward(ShopGoodsModel.IReadOnly? goods, out PropModel? reward)
    {
        reward = null;
        foreach (var prop in goods?.FinalRewards ?? [])
        {
            // The pattern also skips null entries. With quantities 0 and 5 and valid ids, the
            // second is returned. The out value is non-null exactly when the result is true, which
            // Create relies on when it writes reward!.
            if (prop is { Id: > 0, Quantity: > 0f })
            {
                reward = prop;
                return true;
            }
        }

        return false;
    }
}
