/*
 * Drives purchases through the shop manager inside a MetaScope, which supplies the player, the
 * game clock, the islands, the chest rolls and a shared trace list. A test usually builds the
 * scope, calls Start, sets up a balance or clock, attaches Watch if event order matters, then buys
 * and compares the trace, the balance, the VIP experience and the captured warnings. Data
 * callbacks add or change table rows for cases that the normal goods do not cover. Refusals are
 * checked from both sides: the result is false, and the player's state has not moved.
 */
using Engine;
using RedDot;
using Shop;
using Shop.Preference;
using TestSupport;
using ZamoUtils;
using static Generated.DicData._GameDicData;

namespace Game.Tests.Meta;

public sealed class ShopManagerTests
{
    /// <summary>
    /// Evaluated lazily, so the log is read when the result is enumerated. The order of the lines
    /// is kept, which lets a test pin both the wording and the sequence of several refusals.
    /// </summary>
    private static IEnumerable<string> Warnings(LogCapture log) =>
        log.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Text);

    /// <summary>Records every step of a purchase: the player's events, the free claim, the listeners and analytics.</summary>
    private static void Watch(MetaScope scope, int goodsId)
    {
        // The preference store is not observed through an event, so the claim is noticed by
        // polling at the start of the four handlers that call Claim. The flag keeps it to one
        // entry. "claim" therefore means that the key was already written when the next event
        // fired, not the exact moment of writing.
        var claimed = false;
        void Claim()
        {
            // A key left from an earlier claim would be reported at the first event too, so Watch
            // has to be attached before the first claim of the goods.
            if (!claimed && ShopPreference.Store.ContainsKey(ShopPreference.GetFreeAttributeClaimDayKey(goodsId)))
            {
                claimed = true;
                scope.Trace.Add("claim");
            }
        }

        MetaScope.Player.DiamondChanged += _ => { Claim(); scope.Trace.Add("diamonds"); };
        MetaScope.Player.MainHeroEquipmentChanged += () => { Claim(); scope.Trace.Add("weapons"); };
        MetaScope.Player.VipExpChanged += _ => { Claim(); scope.Trace.Add("vip"); };
        scope.Shop.AddShopGoodsPurchasedListeners(g => { Claim(); scope.Trace.Add("listener:" + g.Id); });
        // Chest rewards are written as type and count, so a pack of five gives "chest:Chest1x5".
        // The gem_consume and payment entries seen in traces are not added by Watch; they reach
        // the same list through the scope.
        scope.Shop.ChestRewardsGranted += (type, infos) => scope.Trace.Add("chest:" + type + "x" + infos.Count);
    }

    /// <summary>
    /// Expected traces for a free tier, two paid tiers and two chests. Goods 201 costs nothing, so
    /// no diamond or gem_consume entry may appear; only chests touch the weapons, and their reveal
    /// must come last, after analytics.
    /// </summary>
    [Theory]
    [InlineData(201, 0, "claim|vip|listener:201")]
    [InlineData(202, 20, "diamonds|vip|listener:202|gem_consume:20:DamageValue")]
    [InlineData(234, 200, "diamonds|vip|listener:234|gem_consume:200:HealthValue")]
    [InlineData(101, 100, "diamonds|weapons|vip|listener:101|gem_consume:100:Chest|chest:Chest1x1")]
    [InlineData(102, 450, "diamonds|weapons|vip|listener:102|gem_consume:450:Chest|chest:Chest1x5")]
    public void A_purchase_changes_the_player_then_the_claim_then_vip_exp_then_listeners_analytics_and_the_reveal(
        int goodsId, int cost, string trace)
    {
        using var scope = new MetaScope();
        var player = scope.Start();
        // The balance is filled before Watch subscribes; the other way round, this grant would put
        // an extra "diamonds" at the head of the trace.
        player.AddDiamond(1000);
        Watch(scope, goodsId);
        Assert.True(scope.Shop.TryBuyShopGoods(goodsId, 1));
        Assert.Equal(trace, string.Join("|", scope.Trace));
        Assert.Equal(new HugeNumber(1000 - cost), player.Diamond);
        // The player starts without VIP experience, so the total must equal what this one purchase
        // is worth.
        Assert.Equal(scope.Shop.GetShopGoodsModelById(goodsId)!.VipExp, player.VipExp);
    }

    [Fact]
    public void An_attribute_purchase_gives_the_tier_value_of_the_latest_island()
    {
        using var scope = new MetaScope();
        var player = scope.Start();
        player.AddDiamond(1000);
        scope.Island = scope.Islands[2];                  // max HP base 250
        // Read after the island change and before the purchase, so the difference checked below
        // comes from the purchase alone. The product is 1082.5, which rounds up to 1083.
        var hp = player.MainHeroModel!.MaxHp;
        Assert.True(scope.Shop.TryBuyShopGoods(233, 1));  // tier 3: ceil(4.33 × 250)
        Assert.Equal(hp + new HugeNumber(1083), player.MainHeroModel!.MaxHp);

        // island 1 offers no pierce attack
        using var log = new LogCapture();
        // The same running shop must follow a change of island: the offer is judged against the
        // island at the time of purchase, not the one the scope started with.
        scope.Island = scope.Islands[1];
        Assert.False(scope.Shop.TryBuyShopGoods(212, 1));
        Assert.Equal(["ShopManager attribute purchase failed, goods is unavailable for latest island. id:212"], Warnings(log));
    }

    [Fact]
    public void A_free_item_comes_back_only_on_a_later_day_of_the_game_clock()
    {
        using var scope = new MetaScope();
        scope.Start();
        var key = RedDotKeys.CreateFreeAttributeGoodsKey(231);
        // One minute before midnight UTC, so the next step can cross into a new day with very
        // little time passed. The rule under test is the calendar day, not a 24-hour wait.
        scope.Now = new DateTime(2025, 6, 10, 23, 59, 0, DateTimeKind.Utc);
        RedDotManager.Instance.Refresh(RedDotKeys.ShopFreeGoods);
        Assert.True(RedDotManager.Instance.IsActive(key));
        Assert.True(scope.Shop.TryBuyShopGoods(231, 1));
        Assert.False(scope.Shop.CanBuyFreeAttributeGoods(231));
        // No Refresh is called between the purchase and this check, so the purchase itself has to
        // turn the red dot off.
        Assert.False(RedDotManager.Instance.IsActive(key));
        Assert.False(scope.Shop.TryBuyShopGoods(231, 1));

        scope.Now = new DateTime(2025, 6, 11, 0, 0, 0, DateTimeKind.Utc);
        Assert.True(scope.Shop.CanBuyFreeAttributeGoods(231));
        Assert.True(scope.Shop.TryBuyShopGoods(231, 1));

        // set back a day: nothing more that day, the claim ahead taken as that day's
        scope.Now = new DateTime(2025, 6, 10, 10, 0, 0, DateTimeKind.Utc);
        // The stored claim is 20250611 while the clock says 20250610. The purchase is refused and
        // the stored day is pulled back to 20250610, so the item returns on the 11th by the clock
        // now in force.
        Assert.False(scope.Shop.TryBuyShopGoods(231, 1));
        Assert.Equal(20250610, ShopPreference.Store.GetInt("FreeAttributeClaimDay_231", 0));

        // a claim a week ahead (the clock stood ahead once) holds the item back one day, not the week
        scope.Now = new DateTime(2025, 6, 18, 10, 0, 0, DateTimeKind.Utc);
        // This stores a claim for the 18th. The refused attempt on the 11th brings it back to that
        // day, which is why the 12th succeeds instead of waiting for the 19th.
        Assert.True(scope.Shop.TryBuyShopGoods(231, 1));
        scope.Now = new DateTime(2025, 6, 11, 10, 0, 0, DateTimeKind.Utc);
        Assert.False(scope.Shop.TryBuyShopGoods(231, 1));
        scope.Now = new DateTime(2025, 6, 12, 10, 0, 0, DateTimeKind.Utc);
        Assert.True(scope.Shop.TryBuyShopGoods(231, 1));
        Assert.Equal(20250612, ShopPreference.Store.GetInt("FreeAttributeClaimDay_231", 0));
        // Four purchases went through, on the 10th, 11th, 18th and 12th, at 2 experience each. The
        // refused attempts must add nothing.
        Assert.Equal(8m, MetaScope.Player.VipExp);
    }

    [Fact]
    public void Free_items_wait_while_not_on_offer_and_diamond_tiers_need_the_diamonds()
    {
        using var scope = new MetaScope();
        var player = scope.Start();
        // With the offer withdrawn, the red dot is refreshed explicitly, since no purchase happens
        // here that could update it.
        scope.OfferFree = false;
        RedDotManager.Instance.Refresh(RedDotKeys.ShopFreeGoods);
        using var log = new LogCapture();
        Assert.False(RedDotManager.Instance.IsActive(RedDotKeys.ShopFreeGoods));
        Assert.False(scope.Shop.TryBuyShopGoods(201, 1));
        Assert.False(scope.Shop.TryBuyShopGoods(202, 1));        // 20 diamonds, none owned
        // Two units of 201 give a warning although one unit was refused silently just above, so
        // the quantity is checked before the offer. Being off offer or short of diamonds is an
        // ordinary refusal and logs nothing.
        Assert.False(scope.Shop.TryBuyShopGoods(201, 2));
        Assert.False(scope.Shop.TryBuyShopGoods(101, 1));
        Assert.Equal(["ShopManager attribute purchase only supports one item at a time. id:201, num:2"], Warnings(log));
        Assert.Equal((0m, new HugeNumber(0)), (player.VipExp, player.Diamond));
        // A refused free item must not leave a claim day behind, or it would be held back once the
        // offer opens.
        Assert.False(ShopPreference.Store.ContainsKey("FreeAttributeClaimDay_201"));
    }

    [Fact]
    public void A_pack_of_five_makes_five_rolls_and_a_weapon_rolled_twice_gains_twenty_levels()
    {
        using var scope = new MetaScope();
        var player = scope.Start();
        // Exactly the price of the pack, so a balance equal to the cost has to be enough.
        player.AddDiamond(450);
        IReadOnlyList<global::MainBattle.Model.MainBattleWeaponLevelUpInfo>? infos = null;
        scope.Shop.ChestRewardsGranted += (_, i) => infos = i;
        // quality roll, then weapon pick: white 7, white 7, green 3, blue 9, white 1
        scope.Rolls(0.1, 0.9, 0.2, 0.9, 0.6, 0.0, 0.95, 0.9, 0.3, 0.0);
        Assert.True(scope.Shop.TryBuyShopGoods(102, 1));
        // Each roll adds 10 levels and sees the result of the rolls before it, so the second 7
        // starts at 10. Weapon 1 starts at 1 because the player already owns it.
        Assert.Equal([(7, 0, 10), (7, 10, 20), (3, 0, 10), (9, 0, 10), (1, 1, 11)],
            infos!.Select(i => (i.WeaponId, i.PreviousLevel, i.CurrentLevel)));
        Assert.True(player.TryGetOwnedWeapon(7, out var hammer));
        Assert.Equal(20, hammer.Level);
    }

    [Fact]
    public void A_chest_that_cannot_be_filled_or_is_locked_takes_no_diamonds()
    {
        using var scope = new MetaScope(data =>
        {
            // Three broken or locked chests: 111 has a type without a reward rule, 121 meets an
            // empty purple pool, and 131 needs island 3.
            data.ShopGoodsData!.Add(new ShopGoodsData { Id = 111, ShopGroupType = 2, ShopGoodsType = 4, Consume = "1_50", PaymentAmoutUSD = "0" });
            // a Storm Chest in a data set without purple weapons
            data.WeaponData!.RemoveAll(w => w.Rarity == 4);
            data.ShopGoodsData!.Add(new ShopGoodsData { Id = 121, ShopGroupType = 2, ShopGoodsType = 3, Consume = "1_50", PaymentAmoutUSD = "0" });
            data.ShopGoodsData!.Add(new ShopGoodsData { Id = 131, ShopGroupType = 2, ShopGoodsType = 2, Consume = "1_50", UnlockNeedIslandId = 3, PaymentAmoutUSD = "0" });
        });
        var player = scope.Start();
        player.AddDiamond(1000);
        using var log = new LogCapture();
        Assert.False(scope.Shop.TryBuyShopGoods(111, 1));
        Assert.False(scope.Shop.TryBuyShopGoods(121, 1));
        Assert.False(scope.Shop.TryBuyShopGoods(131, 1));
        Assert.False(scope.Shop.TryBuyShopGoods(101, 2));
        Assert.Equal(
            ["ShopManager chest reward rule is missing or unsupported. type:Chest3",
                "ShopManager chest reward failed, weapon pool is empty. type:Chest2, quality:Purple",
                "ShopManager chest purchase failed, goods is locked or invalid. id:131",
                "ShopManager chest purchase only supports one item at a time. id:101, num:2"], Warnings(log));
        // All four attempts were affordable, so an unchanged balance shows that the refusals came
        // from the chest checks and cost nothing.
        Assert.Equal((new HugeNumber(1000), 0m), (player.Diamond, player.VipExp));
    }

    [Fact]
    public void Free_diamonds_grant_per_unit_and_a_free_item_that_grants_nothing_reports_failure()
    {
        using var scope = new MetaScope(data =>
        {
            // "4_0" is a free price and "1_50" a reward of 50 diamonds. Row 8 leaves out Rewards,
            // so it has experience to give but nothing to grant.
            data.ShopGoodsData!.Add(new ShopGoodsData { Id = 7, ShopGroupType = 1, ShopGoodsType = 1, Consume = "4_0", Rewards = ["1_50"], VipExp = 3, PaymentAmoutUSD = "0" });
            data.ShopGoodsData!.Add(new ShopGoodsData { Id = 8, ShopGroupType = 1, ShopGoodsType = 1, Consume = "4_0", VipExp = 3, PaymentAmoutUSD = "0" });
        });
        var player = scope.Start();
        Watch(scope, 7);
        Assert.True(scope.Shop.TryBuyShopGoods(7, 2));
        Assert.True(scope.Shop.TryBuyShopGoods(7, 1));
        // Three units in two purchases: 100 + 50 diamonds and 6 + 3 experience. Quantity scales
        // both amounts, while the events still fire once per purchase.
        Assert.Equal((new HugeNumber(150), 9m), (player.Diamond, player.VipExp));
        Assert.Equal("diamonds|vip|listener:7|diamonds|vip|listener:7", string.Join("|", scope.Trace));

        // Watch stays subscribed, so the trace is emptied to show that the failed purchase raises
        // no event at all.
        scope.Trace.Clear();
        using var log = new LogCapture();
        Assert.False(scope.Shop.TryBuyShopGoods(8, 1));
        Assert.Equal(["ShopManager complete buy success failed, no diamond reward was granted. id:8"], Warnings(log));
        Assert.Empty(scope.Trace);
        Assert.Equal(9m, player.VipExp);
    }

    [Fact]
    public void Without_a_store_money_packs_are_unavailable_and_grant_nothing()
    {
        using var scope = new MetaScope();
        var player = scope.Start();
        Watch(scope, 2);
        using var log = new LogCapture();
        Assert.False(scope.Shop.TryBuyShopGoods(2, 1));
        Assert.False(scope.Shop.TryBuyShopGoods(2, 3));
        // An unknown price is an empty string and logs nothing; the two warnings below come from
        // the purchases alone.
        Assert.Equal("", scope.Shop.GetLocalPriceStr("tentacle_isles_gems_2"));
        Assert.Equal(["ShopManager money purchase is unavailable, no store takes payments here. id:2",
            "ShopManager money purchase only supports one item at a time. id:2, num:3"], Warnings(log));
        Assert.Empty(scope.Trace);
        Assert.Equal((new HugeNumber(0), 0m), (player.Diamond, player.VipExp));
    }

    [Theory]
    [InlineData(true, "diamonds|payment:4.99|vip|listener:2", 650, 50)]
    [InlineData(false, "", 0, 0)]
    public void A_money_pack_is_granted_only_once_the_store_confirms_the_payment(bool confirmed, string trace, int diamonds, int vip)
    {
        using var scope = new MetaScope();
        var player = scope.Start();
        var store = new FakeStore();
        scope.Shop.PaymentStore = store;
        try
        {
            Watch(scope, 2);
            Assert.Equal("$4.99", scope.Shop.GetLocalPriceStr("tentacle_isles_gems_2"));
            // True only means that the payment was handed to the store. The grant depends on the
            // answer given later through the callback.
            Assert.True(scope.Shop.TryBuyShopGoods(2, 1));
            Assert.Empty(scope.Trace);                    // nothing before the store answers
            store.Answer!(confirmed);
            Assert.Equal(trace, string.Join("|", scope.Trace));
            Assert.Equal((new HugeNumber(diamonds), (decimal)vip), (player.Diamond, player.VipExp));
        }
        finally
        {
            // Runs even after a failed assertion, so the fake store does not stay attached to the
            // manager.
            scope.Shop.PaymentStore = null;
        }
    }

    /// <summary>
    /// The first amount is a fraction and the second is above the int limit of 2,147,483,647. Both
    /// are valid prices, so the purchase succeeds and only the analytics event is dropped.
    /// </summary>
    [Theory]
    [InlineData("1_2.5", "ShopManager skip gem consume tracking, amount must be a positive int. id:202, amount:2.5")]
    [InlineData("1_3000000000", "ShopManager skip gem consume tracking, amount must be a positive int. id:202, amount:3000000000")]
    public void Gem_consumption_is_not_sent_for_an_amount_that_is_not_a_positive_int(string consume, string warning)
    {
        using var scope = new MetaScope(data => data.ShopGoodsData!.Single(r => r.Id == 202).Consume = consume);
        var player = scope.Start();
        // 4 billion covers the larger price of 3 billion; a smaller balance would end in a refusal
        // before tracking is reached.
        player.AddDiamond(new HugeNumber(4e9));
        using var log = new LogCapture();
        Assert.True(scope.Shop.TryBuyShopGoods(202, 1));
        Assert.Equal([warning], Warnings(log));
        Assert.DoesNotContain(scope.Trace, t => t.StartsWith("gem_consume", StringComparison.Ordinal));
    }

    [Fact]
    public void Lookups_and_refusals_by_id_and_consume()
    {
        using var scope = new MetaScope(data =>
            data.ShopGoodsData!.Add(new ShopGoodsData { Id = 9, ShopGroupType = 1, ShopGoodsType = 1, Consume = "2_1", PaymentAmoutUSD = "0" }));
        scope.Start();
        var shop = scope.Shop;
        Assert.Equal(shop.GetShopGoodsModels().Count, ShippedCount() + 1);
        Assert.Equal(4, shop.GetShopGoodsModelsByType(ShopGoodsType.MaxHp).Count);
        Assert.Equal(7, shop.GetShopGoodsModelsByGroupType(ShopGoodsGroupType.Diamond).Count);
        Assert.Equal(3, shop.GetShopGoodsModelByShopId("tentacle_isles_gems_3")!.Id);
        // Store ids are matched with case, so the upper-case form finds nothing.
        Assert.Null(shop.GetShopGoodsModelByShopId("TENTACLE_ISLES_GEMS_3"));
        Assert.True(ShopManager.IsFreeAttributeGoods(shop.GetShopGoodsModelById(261)));
        Assert.False(ShopManager.IsFreeAttributeGoods(shop.GetShopGoodsModelById(262)));

        using var log = new LogCapture();
        Assert.False(shop.TryBuyShopGoods(404, 1));
        Assert.False(shop.TryBuyShopGoods(1, 0));
        Assert.False(shop.TryBuyShopGoods(9, 1));
        Assert.Equal(["ShopManager buy failed, shop goods not found. id:404", "ShopManager buy failed, quantity must be positive. id:1, num:0",
            "ShopManager ads purchase is not implemented. id:9"], Warnings(log));
    }

    /// <summary>
    /// Counts the shipped rows instead of fixing a number, so adding goods to the tables does not
    /// break the lookup test.
    /// </summary>
    private static int ShippedCount() => global::Game.Tests.Data.ShippedTables.Load().ShopGoodsData!.Count;

    private sealed class FakeStore : IShopPaymentStore
    {
        /// <summary>
        /// Stays null until the manager calls Purchase, and a second call replaces it. The test
        /// invokes it to play the store's reply at a moment of its choosing.
        /// </summary>
        public Action<bool>? Answer { get; private set; }

        public bool TryGetLocalPrice(string shopId, out string price)
        {
            price = shopId == "tentacle_isles_gems_2" ? "$4.99" : string.Empty;
            return price.Length > 0;
        }

        public void Purchase(string shopId, Action<bool> completed) => Answer = completed;
    }
}
