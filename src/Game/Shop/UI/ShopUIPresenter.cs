/*
 * Runs the shop behind its view. RefreshGoods rebuilds the catalogue, filters it into tile data,
 * and sends the tiles and then their prices to the view. After that, PlayerManager events keep the
 * diamonds, tile availability and VIP progress current without a rebuild. Buy works from goods ids
 * and the catalogue last built. OnAwake subscribes to the events and OnDestroy must undo it.
 */
using System.Globalization;
using App;
using Bubble;
using Common.Business;
using Generated;
using MainBattle._3d.Entity.Unit;
using MainBattle.Business;
using Shop.Preference;
using Vip;
using Zamo;
using ZamoL10n;
using ZamoLog;
using ZamoUI.MVP;
using ZamoUtils;

namespace Shop.UI;

/// <summary>The shop's logic: builds the tiles from the catalogue, buys, and follows the diamonds and VIP exp.</summary>
public sealed class ShopUIPresenter : UIBasePresenter<ShopUIContract.IV>, ShopUIContract.IP
{
    /// <summary>
    /// Holds the whole catalogue, including items that get no tile, while _goods holds only the
    /// tiles on show. Both are refilled together in RefreshGoods.
    /// </summary>
    private readonly List<ShopGoodsCatalogItem> _catalogItems = [];
    private readonly List<ShopGoodsNodeData> _goods = [];
    /// <summary>
    /// The handlers are kept in fields so that OnDestroy removes the same delegates OnAwake added.
    /// A lambda written again at removal would not match.
    /// </summary>
    private readonly Action<HugeNumber> _onDiamondChanged;
    private readonly Action<decimal> _onVipExpChanged;
    private MainBattleHeroEntityController? _liveHero;

    public ShopUIPresenter()
    {
        _onDiamondChanged = OnDiamondChanged;
        _onVipExpChanged = _ => RefreshVipProgress();
    }

    /// <summary>The data of the tiles on show, in catalogue order.</summary>
    public IReadOnlyList<ShopGoodsNodeData> Goods => _goods;

    public override void OnAwake()
    {
        base.OnAwake();
        PlayerManager.Instance.DiamondChanged += _onDiamondChanged;
        PlayerManager.Instance.VipExpChanged += _onVipExpChanged;
        RefreshGoods();
        View?.SetDiamond(PlayerManager.Instance.Diamond);
        RefreshVipProgress();
    }

    /// <summary>
    /// PlayerManager's events hold references to this presenter, so without removal it would stay
    /// alive and keep getting calls.
    /// </summary>
    public override void OnDestroy()
    {
        PlayerManager.Instance.DiamondChanged -= _onDiamondChanged;
        PlayerManager.Instance.VipExpChanged -= _onVipExpChanged;
        _catalogItems.Clear();
        _goods.Clear();
        _liveHero = null;
        base.OnDestroy();
    }

    public void BindMainHero(MainBattleHeroEntityController? hero) => _liveHero = hero;

    public void RefreshGoods()
    {
        _catalogItems.Clear();
        _goods.Clear();
        _catalogItems.AddRange(ShopGoodsCatalog.Build(ShopManager.Instance.GetShopGoodsModels(),
            MainBattleManager.Instance.GetLatestUnlockedIslandModel()));
        var diamond = PlayerManager.Instance.Diamond;
        foreach (var item in _catalogItems)
        {
            // Filtering needs the full catalogue, since an attribute tier is judged against the
            // others of its type. Items for which the factory returns null are left out too.
            if (ShouldDisplayCatalogItem(item, _catalogItems)
                && ShopGoodsNodeDataFactory.Create(item, diamond) is { } data)
            {
                _goods.Add(data);
            }
        }

        // The view gets this very list, which the next refresh clears and refills. Prices follow
        // because they are addressed to goods by id.
        View?.SetGoods(_goods);
        RefreshPrices();
    }

    public void Buy(int shopGoodsId)
    {
        // Only a locked chest found in the catalogue is stopped here, with a tip naming the island
        // that unlocks it. Other ids go on to ShopManager.
        if (TryGetCatalogItem(shopGoodsId, out var item) && item!.GroupType == ShopGoodsGroupType.Chest && item.IsLocked)
        {
            BubbleManager.Instance.AddTipPopupBubble(R.Strings.tip_chest(GetIslandName(item.Goods.UnlockNeedIslandId)), true);
            return;
        }

        var model = ShopManager.Instance.GetShopGoodsModelById(shopGoodsId);
        // The purchase is tried first, and the conditions after it only decide on a rebuild. Free
        // goods that are not attributes need one here, as no diamonds are spent to trigger
        // OnDiamondChanged.
        if (ShopManager.Instance.TryBuyShopGoods(shopGoodsId, _liveHero, 1) && model is not null
            && model.ConsumeType == ShopConsumeType.Free && !ShopGoodsCatalog.IsAttributeGoodsType(model.ShopGoodsType))
        {
            RefreshGoods();
        }
    }

    public bool TryGetCatalogItem(int shopGoodsId, out ShopGoodsCatalogItem? item)
    {
        item = _catalogItems.Find(i => i.Goods is not null && i.Goods.Id == shopGoodsId);
        return item is not null;
    }

    /// <summary>
    /// Islands 1 to 5 have a name string, so 3 looks up "island3_name". Any other id is shown as
    /// its number, so 6 gives "6".
    /// </summary>
    public static string GetIslandName(int islandId) => islandId is >= 1 and <= 5
        ? L10n.GetStr("island" + islandId.ToString(CultureInfo.InvariantCulture) + "_name")
        : islandId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Diagnostic: one error line listing the catalogue, one line per item with goods.</summary>
    public static void LogLoadedGoods(IReadOnlyList<ShopGoodsCatalogItem?>? items)
    {
        var text = new System.Text.StringBuilder("ShopViewController loading goods, count:")
            .Append((items?.Count ?? 0).ToString(CultureInfo.InvariantCulture));
        for (var i = 0; items is not null && i < items.Count; i++)
        {
            // Items without goods are skipped but still counted, so the index shown is the place
            // in the list.
            if (items[i]?.Goods is not { } goods)
            {
                continue;
            }

            text.Append('\n').Append(CultureInfo.InvariantCulture,
                $"[{i}] id:{goods.Id}, shopGroupType:{goods.ShopGroupType}, shopGoodsType:{goods.ShopGoodsType}, consumeType:{goods.ConsumeType}, consumeNum:{goods.ConsumeNum}, shopId:{goods.ShopId}");
        }

        Log.E(text.ToString());
    }

    /// <summary>An attribute shows its free tier while it can be claimed (in place of the cheapest paid one), else its paid tiers.</summary>
    public static bool ShouldDisplayCatalogItem(ShopGoodsCatalogItem? item, IReadOnlyList<ShopGoodsCatalogItem>? all) =>
        ShouldDisplayCatalogItem(item, all, type => ShopAttributeFreeGoodsPolicy.CanOfferFree(type),
            id => ShopPreference.CanClaimFreeAttributeGoods(id, AppManager.Instance.UtcNow));

    /// <summary>
    /// The two policy checks come in as functions, so the choice itself does not read the clock or
    /// saved preferences.
    /// </summary>
    internal static bool ShouldDisplayCatalogItem(ShopGoodsCatalogItem? item, IReadOnlyList<ShopGoodsCatalogItem>? all,
        Func<ShopGoodsType, bool> canOfferFree, Func<int, bool> canClaimFree)
    {
        // Only attribute goods have tiers to choose between, so anything else is always shown.
        if (item?.Goods is not { } goods || !item.HasAttributeReward || !ShopGoodsCatalog.IsAttributeGoodsType(goods.ShopGoodsType))
        {
            return true;
        }

        ShopGoodsModel.IReadOnly? free = null;
        ShopGoodsModel.IReadOnly? firstPaid = null;
        foreach (var other in all ?? [])
        {
            if (other?.Goods is not { } g || !other.HasAttributeReward || g.ShopGoodsType != goods.ShopGoodsType)
            {
                continue;
            }

            // The lowest id wins among free tiers. Among diamond tiers the lowest price wins, then
            // the lowest id: with id 11 at 5, id 12 at 5 and id 13 at 20, the first paid tier is
            // 11.
            if (g.ConsumeType == ShopConsumeType.Free && (free is null || g.Id < free.Id))
            {
                free = g;
            }
            else if (g.ConsumeType == ShopConsumeType.Diamond
                     && (firstPaid is null || g.ConsumeNum < firstPaid.ConsumeNum
                                           || (g.ConsumeNum == firstPaid.ConsumeNum && g.Id < firstPaid.Id)))
            {
                firstPaid = g;
            }
        }

        // With no free tier there is nothing to swap, so each paid tier shows.
        if (free is null)
        {
            return true;
        }

        var isFree = ReferenceEquals(goods, free) || goods.Id == free.Id;
        var isFirstPaidTier = firstPaid is not null && goods.Id == firstPaid.Id;
        // The saved claim for the free tier is read only if the type may offer one at all.
        var claimable = canOfferFree(goods.ShopGoodsType) && canClaimFree(free.Id);
        return ShopAttributeGoodsDisplayPolicy.ShouldDisplay(isFree, isFirstPaidTier, claimable);
    }

    private void RefreshPrices()
    {
        foreach (var item in _catalogItems)
        {
            // Checked on each pass, so the loop stops if the view goes away during it.
            if (View is not { } view)
            {
                return;
            }

            if (item.Goods is not { ConsumeType: ShopConsumeType.Money } goods)
            {
                continue;
            }

            if (ShopManager.Instance.PaymentStore is null)
            {
                view.SetPriceUnavailable(goods.Id);
            }
            else
            {
                view.SetPrice(goods.Id, ShopManager.Instance.GetLocalPriceStr(goods.ShopId));
            }
        }
    }

    private void OnDiamondChanged(HugeNumber diamond)
    {
        View?.SetDiamond(diamond);
        foreach (var data in _goods)
        {
            if (TryGetCatalogItem(data.Id, out var item))
            {
                // Updates the tile data in place, so the view only has to refresh availability and
                // the tiles are not built again.
                data.CanBuy = ShopGoodsNodeDataFactory.CanBuy(item, diamond);
            }
        }

        View?.SetGoodsAvailability(_goods);
    }

    /// <summary>
    /// Reads the current VIP exp from PlayerManager, so OnAwake and the change event can share it
    /// and the event's own value is not needed.
    /// </summary>
    private void RefreshVipProgress() =>
        View?.SetVipExpProgress(VipManager.Instance.GetVipProgress(PlayerManager.Instance.VipExp));
}
