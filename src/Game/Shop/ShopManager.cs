/*
 * Loads the goods at OnInit and sends each purchase down one of three paths: attribute goods,
 * chests, or diamond packs and free goods. The attribute and chest paths ask the catalogue for a
 * fresh item, let PlayerManager take the cost and give the reward in one call, and then do the
 * follow-up work. Money goods go to PaymentStore, and its callback finishes them in
 * CompleteBuySuccess. The paths meet in CompleteSuccessfulPurchase. The loaded goods list is
 * shared state: lookups, price tiers, pack sizes and red-dot providers read it, so OnInit has to
 * run before OnRegisterListeners.
 */
using System.Globalization;
using App;
using Common.Business;
using Common.Model;
using Common.Preference;
using Engine;
using MainBattle._3d.Entity.Unit;
using MainBattle.Business;
using MainBattle.Model;
using RedDot;
using Shop.Preference;
using ZamoPreferences;
using ZamoUtils;

namespace Shop;

/// <summary>
/// Owns the shop's goods and carries out every purchase: attribute goods for diamonds or free once per UTC day,
/// chests of random weapons for diamonds, free goods and real-money diamond packs. A purchase changes the player's
/// progress first, then stores the free claim or the payment, then grants the VIP experience, tells the
/// purchase listeners, sends "gem_consume" and, for chests, raises <see cref="ChestRewardsGranted"/>. Every
/// refusal comes before the first change and leaves everything as it was.
/// </summary>
public sealed class ShopManager : IBusinessManager
{
    private const string Name = nameof(ShopManager);

    /// <summary>
    /// The whole list is passed to the catalogue, since an item's tier and a chest's pack size
    /// depend on the other goods in it.
    /// </summary>
    private readonly List<ShopGoodsModel> _allGoodsModels = [];
    private readonly List<Action<ShopGoodsModel.IReadOnly>> _shopGoodsPurchasedListeners = [];
    /// <summary>
    /// One provider per goods id, kept so that registering again hands the red-dot manager the same
    /// delegate.
    /// </summary>
    private readonly Dictionary<int, Func<bool>> _freeAttributeRedDotProviders = [];
    /// <summary>
    /// The clock, island and offer rule are delegates, so each call sees their present value and
    /// not the one at construction.
    /// </summary>
    private readonly Func<DateTime> _utcNow;
    private readonly Func<IslandModel.IReadOnly?> _latestIsland;
    private readonly Func<ShopGoodsType, bool> _canOfferFree;
    private readonly Func<double> _random;
    private readonly Action<int, string> _trackGemConsume;
    private readonly Action<decimal> _addPaymentAmountUsd;

    /// <summary>
    /// The lambdas look up AppManager and MainBattleManager when they are called, not while the
    /// static Instance is being built.
    /// </summary>
    private ShopManager()
        : this(static () => AppManager.Instance.UtcNow,
            static () => MainBattleManager.Instance.GetLatestUnlockedIslandModel(),
            ShopAttributeFreeGoodsPolicy.CanOfferFree, GameRandom.Unit,
            static (amount, type) => AppTracker.Instance.TrackGemConsume(amount, type),
            static amount => AppManager.Instance.AddPaymentAmountUsd(amount))
    {
    }

    /// <param name="utcNow">The game clock; free claims follow its UTC days.</param>
    /// <param name="latestIsland">The latest unlocked island.</param>
    /// <param name="canOfferFree">Whether free attribute goods are on offer today.</param>
    /// <param name="random">A uniform draw in [0, 1).</param>
    /// <param name="trackGemConsume">Sends "gem_consume" with an amount and a goods type.</param>
    /// <param name="addPaymentAmountUsd">Adds a confirmed payment to the player's statistics.</param>
    internal ShopManager(Func<DateTime> utcNow, Func<IslandModel.IReadOnly?> latestIsland,
        Func<ShopGoodsType, bool> canOfferFree, Func<double> random, Action<int, string> trackGemConsume,
        Action<decimal> addPaymentAmountUsd)
    {
        _utcNow = utcNow;
        _latestIsland = latestIsland;
        _canOfferFree = canOfferFree;
        _random = random;
        _trackGemConsume = trackGemConsume;
        _addPaymentAmountUsd = addPaymentAmountUsd;
    }

    /// <summary>
    /// Raised once per chest purchase, after the purchase listeners have run, with the level-ups
    /// PlayerManager reported for the weapons.
    /// </summary>
    public event Action<ShopGoodsType, IReadOnlyList<MainBattleWeaponLevelUpInfo>>? ChestRewardsGranted;

    public static ShopManager Instance { get; } = new();

    /// <summary>The store that takes real-money payments; none on the desktop.</summary>
    public IShopPaymentStore? PaymentStore { get; set; }

    public void OnInit() => InitShopGoods();

    /// <summary>
    /// Needs the goods loaded by OnInit, because the providers are registered per loaded item. Each
    /// handler is taken off before it is added, which does nothing when it is absent and keeps a
    /// single subscription when this runs again.
    /// </summary>
    public void OnRegisterListeners()
    {
        // once per run: a new run renews the managers' events, so a flag kept from an earlier run would leave the
        // shop deaf to the new run's day changes and island unlocks
        AppManager.Instance.UtcDayChanged -= OnUtcDayChanged;
        AppManager.Instance.UtcDayChanged += OnUtcDayChanged;
        MainBattleManager.Instance.IslandUnlocked -= OnIslandUnlocked;
        MainBattleManager.Instance.IslandUnlocked += OnIslandUnlocked;

        RegisterFreeAttributeGoodsRedDotProviders();
    }

    /// <summary>
    /// Hands out the manager's own list, not a copy: it is emptied and refilled by the next OnInit,
    /// and a change made by a caller would shift tiers and pack sizes.
    /// </summary>
    public List<ShopGoodsModel> GetShopGoodsModels() => _allGoodsModels;

    public ShopGoodsModel? GetShopGoodsModelById(int id)
    {
        foreach (var goods in _allGoodsModels)
        {
            if (goods.Id == id)
            {
                return goods;
            }
        }

        return null;
    }

    /// <summary>
    /// A new list on each call, but holding the same model objects the manager uses.
    /// </summary>
    public List<ShopGoodsModel> GetShopGoodsModelsByType(ShopGoodsType type) =>
        _allGoodsModels.FindAll(g => g.ShopGoodsType == type);

    public List<ShopGoodsModel> GetShopGoodsModelsByGroupType(ShopGoodsGroupType group) =>
        _allGoodsModels.FindAll(g => g.ShopGroupType == group);

    /// <summary>
    /// An empty id finds nothing on purpose of the first check; goods without a store id hold an
    /// empty string and would otherwise match it.
    /// </summary>
    public ShopGoodsModel? GetShopGoodsModelByShopId(string? shopId) =>
        string.IsNullOrEmpty(shopId) ? null : _allGoodsModels.Find(g => string.Equals(g.ShopId, shopId, StringComparison.Ordinal));

    public bool TryBuyShopGoods(int shopGoodsId, int num) => TryBuyShopGoods(shopGoodsId, null, num);

    /// <summary>
    /// Buys num of a goods item; the live hero, when given, is refreshed by the player's progress. A real-money
    /// item answers true once its payment was handed to the store: the diamonds follow the store's confirmation.
    /// </summary>
    public bool TryBuyShopGoods(int shopGoodsId, MainBattleHeroEntityController? liveHero, int num) =>
        // the price, the goods and the shop's own bookkeeping are saved as one step
        SavedSteps.Together("a purchase", () => BuyShopGoods(shopGoodsId, liveHero, num));

    private bool BuyShopGoods(int shopGoodsId, MainBattleHeroEntityController? liveHero, int num)
    {
        var goods = GetShopGoodsModelById(shopGoodsId);
        if (goods is null)
        {
            return Refuse("{0} buy failed, shop goods not found. id:{1}", Name, shopGoodsId);
        }

        if (num < 1)
        {
            return Refuse("{0} buy failed, quantity must be positive. id:{1}, num:{2}", Name, shopGoodsId, num);
        }

        // The attribute and chest checks come before the switch on the price, because those goods
        // may cost diamonds and the switch below refuses diamond prices. Attribute goods are known
        // by their type and chests by their group.
        if (ShopGoodsCatalog.IsAttributeGoodsType(goods.ShopGoodsType))
        {
            return num == 1
                ? TryBuyAttributeGoods(goods, liveHero)
                : Refuse("{0} attribute purchase only supports one item at a time. id:{1}, num:{2}", Name, shopGoodsId, num);
        }

        if (goods.ShopGroupType == ShopGoodsGroupType.Chest)
        {
            return num == 1
                ? TryBuyChestGoods(goods, liveHero)
                : Refuse("{0} chest purchase only supports one item at a time. id:{1}, num:{2}", Name, shopGoodsId, num);
        }

        // Only goods that are neither attributes nor chests get here. Free ones are granted at
        // once and may be taken several at a time; money goods go through the store.
        return goods.ConsumeType switch
        {
            ShopConsumeType.Inventory => Refuse("{0} inventory purchase is not implemented. id:{1}", Name, shopGoodsId),
            ShopConsumeType.Diamond => Refuse("{0} diamond purchase is not implemented. id:{1}", Name, shopGoodsId),
            ShopConsumeType.Ads => Refuse("{0} ads purchase is not implemented. id:{1}", Name, shopGoodsId),
            ShopConsumeType.Money => TryBuyDiamond(goods, num),
            ShopConsumeType.Free => CompleteBuySuccess(goods, num),
            _ => Refuse("{0} buy failed, consume type is invalid. id:{1}, consume:{2}", Name, shopGoodsId,
                goods.ConsumeString),
        };
    }

    /// <summary>A free attribute goods item can be taken now; also its red-dot provider.</summary>
    public bool CanBuyFreeAttributeGoods(int shopGoodsId)
    {
        // Until the player's progress is loaded the answer is no, so a red dot asking early stays
        // dark.
        if (!PlayerManager.Instance.IsInitialized)
        {
            return false;
        }

        var goods = GetShopGoodsModelById(shopGoodsId);
        // The null check sits in IsFreeAttributeGoods, which has to stay first for the later uses
        // of goods. The offer, catalogue and claim checks are those TryBuyAttributeGoods makes, so
        // the two should change together. The claim check can write: it may bring a stored day
        // that lies ahead back to today.
        return IsFreeAttributeGoods(goods) && _canOfferFree(goods!.ShopGoodsType)
               && ShopGoodsCatalog.TryCreateAttributeItem(goods, _allGoodsModels, _latestIsland(), out var item)
               && item!.HasAttributeReward && !item.IsLocked
               && ShopPreference.CanClaimFreeAttributeGoods(shopGoodsId, _utcNow());
    }

    /// <summary>
    /// The id must be positive because the claim day is stored under it, and ShopPreference neither
    /// allows nor records a claim for other ids.
    /// </summary>
    public static bool IsFreeAttributeGoods(ShopGoodsModel.IReadOnly? goods) =>
        goods is { Id: > 0, ConsumeType: ShopConsumeType.Free } && ShopGoodsCatalog.IsAttributeGoodsType(goods.ShopGoodsType);

    /// <summary>The store's price of a real-money item; empty while no store knows it (the item is unavailable).</summary>
    public string GetLocalPriceStr(string? shopId)
    {
        if (string.IsNullOrWhiteSpace(shopId) || PaymentStore is not { } store)
        {
            return string.Empty;
        }

        return store.TryGetLocalPrice(shopId, out var price) ? price ?? string.Empty : string.Empty;
    }

    public void AddShopGoodsPurchasedListeners(Action<ShopGoodsModel.IReadOnly>? listener)
    {
        // A delegate is added once however often it is offered, so a listener is not told twice of
        // one purchase. Listeners are called in the order they were added.
        if (listener is not null && !_shopGoodsPurchasedListeners.Contains(listener))
        {
            _shopGoodsPurchasedListeners.Add(listener);
        }
    }

    public void RemoveShopGoodsPurchasedListeners(Action<ShopGoodsModel.IReadOnly>? listener)
    {
        if (listener is not null)
        {
            _shopGoodsPurchasedListeners.Remove(listener);
        }
    }

    /// <summary>Test teardown: the instance stops hearing the process-wide events.</summary>
    internal void DetachListeners()
    {
        AppManager.Instance.UtcDayChanged -= OnUtcDayChanged;
        MainBattleManager.Instance.IslandUnlocked -= OnIslandUnlocked;
    }

    /// <summary>
    /// Logs the reason and answers false, so a check can log and leave in a single return
    /// statement.
    /// </summary>
    private static bool Refuse(string format, params object?[] args)
    {
        Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, format, args));
        return false;
    }

    /// <summary>
    /// A new UTC day can make a claimed item free again, so the dot has to be worked out anew.
    /// </summary>
    private static void OnUtcDayChanged(DateTime utcNow) => RedDotManager.Instance.Refresh(RedDotKeys.ShopFreeGoods);

    /// <summary>
    /// A new island can open the free offer and changes the base values behind the attribute goods,
    /// and both decide whether a free item can be taken.
    /// </summary>
    private static void OnIslandUnlocked(int islandId) => RedDotManager.Instance.Refresh(RedDotKeys.ShopFreeGoods);

    /// <summary>
    /// The same test CompleteBuySuccess grants by. It runs before the payment starts, so the player
    /// is not charged for a pack that would then grant nothing.
    /// </summary>
    private static bool HasValidDiamondReward(ShopGoodsModel goods)
    {
        foreach (var reward in goods.FinalRewards)
        {
            if (reward is { Type: PropType.Diamond, Quantity: > 0 })
            {
                return true;
            }
        }

        return false;
    }

    private static bool TryGetGemConsumeAmount(decimal amount, out int value)
    {
        value = 0;
        // 300 passes; 0, 2.5 and 3,000,000,000 do not. The upper limit has to be checked before
        // the cast, which throws for a decimal outside the int range.
        if (amount <= 0 || amount != decimal.Truncate(amount) || amount > int.MaxValue)
        {
            return false;
        }

        value = (int)amount;
        return true;
    }

    /// <summary>
    /// An empty result means the group has no tracked name, and TrackGemConsume then sends nothing.
    /// </summary>
    private static string GetGemConsumeGoodsType(ShopGoodsGroupType group) => group switch
    {
        ShopGoodsGroupType.Chest => AppTrackerEvents.GoodsType.Chest,
        ShopGoodsGroupType.Damage => AppTrackerEvents.GoodsType.DamageValue,
        ShopGoodsGroupType.Health => AppTrackerEvents.GoodsType.HealthValue,
        ShopGoodsGroupType.Defense => AppTrackerEvents.GoodsType.DefenseValue,
        _ => string.Empty,
    };

    private void InitShopGoods()
    {
        // Emptied first so that a repeated OnInit does not list the goods twice. If there is no
        // data, the shop stays empty.
        _allGoodsModels.Clear();
        var rows = Manager.DicDataManager.Instance.AllShopGoodsData;
        if (rows is null)
        {
            Debug.LogWarning("ShopManager init failed, shop goods data is empty.");
            return;
        }

        foreach (var row in rows)
        {
            if (row is not null)
            {
                _allGoodsModels.Add(new ShopGoodsModel(row.Id));
            }
        }
    }

    private void RegisterFreeAttributeGoodsRedDotProviders()
    {
        foreach (var goods in _allGoodsModels)
        {
            if (!IsFreeAttributeGoods(goods))
            {
                continue;
            }

            // The provider captures the id, not the model, and looks the goods up when asked. It
            // therefore keeps working after a later OnInit has replaced the models.
            var id = goods.Id;
            if (!_freeAttributeRedDotProviders.TryGetValue(id, out var provider))
            {
                provider = () => CanBuyFreeAttributeGoods(id);
                _freeAttributeRedDotProviders[id] = provider;
            }

            RedDotManager.Instance.RegisterProvider(RedDotKeys.CreateFreeAttributeGoodsKey(id), provider);
        }
    }

    private bool TryBuyAttributeGoods(ShopGoodsModel goods, MainBattleHeroEntityController? liveHero)
    {
        // The item is built at the moment of purchase, so its reward follows the latest island now
        // and not the one a screen was drawn with.
        if (!ShopGoodsCatalog.TryCreateAttributeItem(goods, _allGoodsModels, _latestIsland(), out var item))
        {
            return Refuse("{0} attribute purchase failed, goods is unavailable for latest island. id:{1}", Name, goods.Id);
        }

        HugeNumber cost;
        switch (goods.ConsumeType)
        {
            case ShopConsumeType.Diamond:
                cost = new HugeNumber((double)goods.ConsumeNum);
                // A diamond price of 0 is refused, so an attribute item can be had for nothing
                // only through the Free type and its daily limit.
                if (cost <= 0)
                {
                    return false;
                }

                break;
            case ShopConsumeType.Free:
                // Asked again here because the purchase can be called without
                // CanBuyFreeAttributeGoods, and the day or the offer may have changed since it was
                // shown.
                if (!_canOfferFree(goods.ShopGoodsType) || !ShopPreference.CanClaimFreeAttributeGoods(goods.Id, _utcNow()))
                {
                    return false;
                }

                cost = 0;
                break;
            default:
                return Refuse("{0} attribute consume type is not supported. id:{1}, consume:{2}", Name, goods.Id,
                    goods.ConsumeString);
        }

        // The last step that can refuse. What follows assumes that the cost is taken and the
        // reward given, so new checks belong above this line.
        if (!PlayerManager.Instance.TryPurchaseMainBattleReward(item!.AttributeReward, cost, liveHero))
        {
            return false;
        }

        if (goods.ConsumeType == ShopConsumeType.Free)
        {
            // The claim has to be stored before the refresh: the provider reads the stored day,
            // and the other way round it would still find the item free and keep the dot lit.
            ShopPreference.MarkFreeAttributeGoodsClaimed(goods.Id, _utcNow());
            RedDotManager.Instance.Refresh(RedDotKeys.CreateFreeAttributeGoodsKey(goods.Id));
        }

        CompleteSuccessfulPurchase(goods, 1);
        TrackGemConsume(goods);
        return true;
    }

    private bool TryBuyChestGoods(ShopGoodsModel goods, MainBattleHeroEntityController? liveHero)
    {
        // The lock is judged against the latest island at the time of purchase, so a tile shown as
        // open does not decide it.
        if (!ShopGoodsCatalog.TryCreateChestItem(goods, _allGoodsModels, _latestIsland(), out var item) || item!.IsLocked)
        {
            return Refuse("{0} chest purchase failed, goods is locked or invalid. id:{1}", Name, goods.Id);
        }

        if (goods.ConsumeType != ShopConsumeType.Diamond)
        {
            return Refuse("{0} chest consume type is not supported. id:{1}, consume:{2}", Name, goods.Id,
                goods.ConsumeString);
        }

        var cost = new HugeNumber((double)goods.ConsumeNum);
        // The diamonds are compared before the weapons are rolled, so a purchase the player cannot
        // pay for uses up no random draws. The rolled ids, the level increase and the cost then go
        // to PlayerManager in one call, and false from it ends the purchase before any follow-up.
        if (cost <= 0 || PlayerManager.Instance.Diamond < cost
                      || !TryCreateChestWeaponRewardIds(goods.ShopGoodsType, item.ChestQuantity, out var weaponIds)
                      || !PlayerManager.Instance.TryPurchaseWeaponLevelRewards(weaponIds,
                          ShopChestRewardConfig.WeaponLevelIncreasePerReward, cost, liveHero, out var levelUps))
        {
            return false;
        }

        CompleteSuccessfulPurchase(goods, 1);
        TrackGemConsume(goods);
        // Comes after the listeners and the tracking, when the levels and the diamonds have
        // already changed, so handlers see the finished purchase.
        ChestRewardsGranted?.Invoke(goods.ShopGoodsType, levelUps);
        return true;
    }

    /// <summary>One weapon per reward: a quality rolled by the chest's weights, then a weapon of that rarity.</summary>
    internal bool TryCreateChestWeaponRewardIds(ShopGoodsType type, int count, out List<int> weaponIds)
    {
        weaponIds = [];
        // Chests whose rule hands out something other than weapons are refused here, before any
        // weapon data is read.
        if (count <= 0 || !ShopChestRewardConfig.TryGetRule(type, out var rule) || rule!.Target != ShopChestRewardTarget.Weapon)
        {
            return Refuse("{0} chest reward rule is missing or unsupported. type:{1}", Name, type);
        }

        var rows = Manager.DicDataManager.Instance.AllWeaponData;
        if (rows is not { Count: > 0 })
        {
            return Refuse("ShopManager chest reward failed, weapon data is empty.");
        }

        // One pool of weapon ids per quality of this chest. TryAdd allows a rule to name a quality
        // twice.
        var pools = new Dictionary<ShopChestRewardQuality, List<int>>();
        foreach (var quality in rule.Qualities)
        {
            pools.TryAdd(quality, []);
        }

        foreach (var row in rows)
        {
            // The quality's number is the weapon rarity, so the cast picks the pool. For Chest2
            // only rarities 4 and 5 have one, and other weapons are passed over.
            if (row is { Id: > 0 } && pools.TryGetValue((ShopChestRewardQuality)row.Rarity, out var pool))
            {
                pool.Add(row.Id);
            }
        }

        // The pools are all checked before the first draw, so whatever quality is rolled has a
        // weapon to give. A chest with an empty quality is refused rather than having its odds
        // shifted to the others.
        foreach (var quality in rule.Qualities)
        {
            if (pools[quality].Count == 0)
            {
                return Refuse("{0} chest reward failed, weapon pool is empty. type:{1}, quality:{2}", Name, type, quality);
            }
        }

        for (var i = 0; i < count; i++)
        {
            // The cast to float can round a draw just below 1 up to 1; TryRollQuality clamps that,
            // so it still lands on the last quality.
            if (!ShopChestRewardConfig.TryRollQuality(type, (float)_random(), out var quality)
                || !pools.TryGetValue(quality, out var pool))
            {
                // Drops the ids gathered so far, so a failure does not hand back part of a pack.
                weaponIds = [];
                return false;
            }

            // A second draw picks evenly within the pool, so a pack of 5 uses ten draws. Nothing
            // is taken out of the pool, and one weapon can come up more than once.
            weaponIds.Add(pool[GameRandom.Index(_random(), pool.Count)]);
        }

        return true;
    }

    /// <summary>
    /// Hands one real-money pack to the store. Without a store nothing is sold; the diamonds, the payment and the
    /// VIP experience follow only a payment the store confirmed.
    /// </summary>
    private bool TryBuyDiamond(ShopGoodsModel goods, int num)
    {
        if (num != 1)
        {
            return Refuse("{0} money purchase only supports one item at a time. id:{1}, num:{2}", Name, goods.Id, num);
        }

        // Checked while refusing is still free of consequences: once the store has the payment,
        // the goods must be able to grant diamonds.
        if (goods.ShopGoodsType != ShopGoodsType.Diamond || !HasValidDiamondReward(goods))
        {
            return Refuse("{0} money purchase failed, goods has no valid diamond reward. id:{1}", Name, goods.Id);
        }

        if (PaymentStore is not { } store || string.IsNullOrWhiteSpace(goods.ShopId))
        {
            return Refuse("{0} money purchase is unavailable, no store takes payments here. id:{1}", Name, goods.Id);
        }

        // The store decides when to call back, which may be after this method has returned true,
        // so that answer does not mean the diamonds have arrived. The callback holds the model as
        // it is now, so a later OnInit does not change which pack is granted.
        store.Purchase(goods.ShopId, confirmed =>
        {
            if (confirmed)
            {
                CompleteBuySuccess(goods, 1);
            }
            else
            {
                Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                    "{0} money purchase was not confirmed by the store. id:{1}", Name, goods.Id));
            }
        });
        return true;
    }

    /// <summary>Grants a free or paid-for diamond item num times; false when it granted nothing.</summary>
    internal bool CompleteBuySuccess(ShopGoodsModel? goods, int num)
    {
        if (goods is null)
        {
            return Refuse("ShopManager complete buy success failed, goods is null.");
        }

        if (num < 1)
        {
            return Refuse("{0} complete buy success failed, quantity must be positive. id:{1}, num:{2}", Name, goods.Id, num);
        }

        var granted = false;
        // Each diamond reward is added, multiplied by num: a quantity of 100 bought 3 times adds
        // 300. Rewards of other types are passed over.
        foreach (var reward in goods.FinalRewards)
        {
            if (reward is { Type: PropType.Diamond, Quantity: > 0 })
            {
                PlayerManager.Instance.AddDiamond(new HugeNumber(reward.Quantity) * new HugeNumber(num));
                granted = true;
            }
        }

        // Nothing has been changed at this point, so a refusal also leaves out the payment, the
        // VIP experience and the listeners.
        if (!granted)
        {
            return Refuse("{0} complete buy success failed, no diamond reward was granted. id:{1}", Name, goods.Id);
        }

        // Only money goods add to the payment statistics. Free goods share this method and must
        // not count as revenue.
        if (goods.ConsumeType == ShopConsumeType.Money)
        {
            _addPaymentAmountUsd(goods.PaymentAmountUsd * num);
        }

        CompleteSuccessfulPurchase(goods, num);
        return true;
    }

    /// <summary>
    /// The shared last step of the purchase paths. Call it only once the reward has been given,
    /// because listeners may read the player's new state.
    /// </summary>
    private void CompleteSuccessfulPurchase(ShopGoodsModel goods, int num)
    {
        if (goods.VipExp > 0)
        {
            // VipExp is per item, so num items give num times as much; 0 skips the call.
            PlayerManager.Instance.AddVipExp(goods.VipExp * num);
        }

        // indexed over the live list: a listener may add or remove listeners
        for (var i = 0; i < _shopGoodsPurchasedListeners.Count; i++)
        {
            _shopGoodsPurchasedListeners[i]?.Invoke(goods);
        }
    }

    private void TrackGemConsume(ShopGoodsModel goods)
    {
        // Free claims stop here without a warning, as they spend no diamonds. The later checks log
        // and skip only the event; the purchase itself already stands.
        if (goods.ConsumeType != ShopConsumeType.Diamond)
        {
            return;
        }

        if (!TryGetGemConsumeAmount(goods.ConsumeNum, out var amount))
        {
            Debug.LogWarning("ShopManager skip gem consume tracking, amount must be a positive int. "
                             + string.Format(CultureInfo.InvariantCulture, "id:{0}, amount:{1}", goods.Id, goods.ConsumeNum));
            return;
        }

        var type = GetGemConsumeGoodsType(goods.ShopGroupType);
        if (type.Length == 0)
        {
            Debug.LogWarning("ShopManager skip gem consume tracking, unsupported shop group type. "
                             + string.Format(CultureInfo.InvariantCulture, "id:{0}, group:{1}", goods.Id, goods.ShopGroupType));
            return;
        }

        _trackGemConsume(amount, type);
    }
}
