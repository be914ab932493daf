/*
 * Pins down the shop's rules in small tests that need no running game: reading a goods row,
 * showing prices and the countdown, building the catalog for an island, rolling chest qualities
 * and deciding when free goods appear. Most tests build rows by hand and pass them to a model, the
 * catalog or a policy. Parsing problems never throw in these cases; they leave a default value and
 * log a warning, which is why LogCapture is opened before the model is built. The catalog tests
 * use MetaScope.MakeIsland for islands with chosen base values.
 */
using Engine;
using MainBattle;
using MainBattle.Business;
using Shop;
using TestSupport;
using ZamoUtils;
using static Generated.DicData._GameDicData;

namespace Game.Tests.Meta;

public sealed class ShopGoodsTests
{
    /// <summary>
    /// Keeps only warnings, so other kinds of log line cannot upset the exact comparisons below.
    /// </summary>
    private static IEnumerable<string> Warnings(LogCapture log) =>
        log.Lines.Where(l => l.Type == LogType.Warning).Select(l => l.Text);

    /// <summary>
    /// The cell reads as type, underscore, amount. An unknown type such as 9 gives Invalid but
    /// keeps its amount and logs nothing, a negative amount becomes 0, a third part is ignored and
    /// spaces around the number are allowed. Thousands separators, exponents, a missing amount or a
    /// type that is not a number make the whole cell invalid, with amount 0 and one warning.
    /// </summary>
    [Theory]
    [InlineData("1_200", ShopConsumeType.Diamond, 200, null)]
    [InlineData("4_0", ShopConsumeType.Free, 0, null)]
    [InlineData("3_4.99", ShopConsumeType.Money, 4.99, null)]
    [InlineData("9_100", ShopConsumeType.Invalid, 100, null)]
    [InlineData("1_-5", ShopConsumeType.Diamond, 0, null)]
    [InlineData("1_20_7", ShopConsumeType.Diamond, 20, null)]
    [InlineData("1_ 12.5 ", ShopConsumeType.Diamond, 12.5, null)]
    [InlineData("1", ShopConsumeType.Invalid, 0, "ShopGoodsModel consume parse failed. id:7, consume:1")]
    [InlineData("1_1,000", ShopConsumeType.Invalid, 0, "ShopGoodsModel consume parse failed. id:7, consume:1_1,000")]
    [InlineData("1_1e3", ShopConsumeType.Invalid, 0, "ShopGoodsModel consume parse failed. id:7, consume:1_1e3")]
    [InlineData("x_5", ShopConsumeType.Invalid, 0, "ShopGoodsModel consume parse failed. id:7, consume:x_5")]
    [InlineData(" ", ShopConsumeType.Invalid, 0, "ShopGoodsModel consume is empty. id:7")]
    public void The_consume_cell_gives_the_price(string consume, ShopConsumeType type, double amount, string? warning)
    {
        using var log = new LogCapture();
        // A dollar amount of "0" parses quietly, so the only warning that can appear comes from
        // the consume cell.
        var goods = new ShopGoodsModel(new ShopGoodsData { Id = 7, Consume = consume, PaymentAmoutUSD = "0" });
        Assert.Equal((type, (decimal)amount), (goods.ConsumeType, goods.ConsumeNum));
        // Without an expected warning the log must hold none at all, which also fixes the silent
        // cases.
        Assert.Equal(warning is null ? [] : [warning], Warnings(log));
    }

    /// <summary>
    /// The dollar cell is read when the price is in money or when the cell holds something. A blank
    /// cell is therefore a fault for "3_4.99" but normal for "1_200", whereas "x" warns even on a
    /// diamond price.
    /// </summary>
    [Theory]
    [InlineData("3_4.99", "4.99", 4.99, false)]
    [InlineData("3_4.99", "", 0, true)]
    [InlineData("3_4.99", "abc", 0, true)]
    [InlineData("1_200", "", 0, false)]
    [InlineData("1_200", null, 0, false)]
    [InlineData("4_0", " ", 0, false)]
    [InlineData("1_200", "x", 0, true)]
    public void Only_a_money_price_or_a_written_one_is_read_as_dollars(string consume, string? usd, double amount,
        bool warned)
    {
        using var log = new LogCapture();
        var goods = new ShopGoodsModel(new ShopGoodsData { Id = 5, Consume = consume, PaymentAmoutUSD = usd! });
        Assert.Equal((decimal)amount, goods.PaymentAmountUsd);
        Assert.Equal(warned ? [$"ShopGoodsModel payment amount USD parse failed. id:5, value:{usd}"] : [], Warnings(log));
    }

    [Fact]
    public void A_row_reads_with_its_clamps_and_its_rewards()
    {
        // The lookup by id at the end of this test searches the loaded tables, so they must be in
        // place first.
        global::Game.Tests.Data.ShippedTables.UseShipped();
        using var log = new LogCapture();
        var goods = new ShopGoodsModel(new ShopGoodsData
        {
            Id = 3, ShopGroupType = 9, ShopGoodsType = 1, Quality = -3, VipExp = -10, Consume = "3_1",
            Rewards = ["1_650", "-1", "1_x"], PaymentAmoutUSD = "-2", ShopId = "gems", Discount = "+8%",
        });
        // Group 9 is unknown and becomes None; the negative quality, VIP experience and dollar
        // amount each become 0.
        Assert.Equal((ShopGoodsGroupType.None, ShopGoodsType.Diamond, 0, 0m, 0m), (goods.ShopGroupType, goods.ShopGoodsType,
            goods.Rarity, goods.VipExp, goods.PaymentAmountUsd));
        Assert.Equal(("gems", "+8%", "Texture/Shop/GoodsIcon/Gem3"), (goods.ShopId, goods.Discount, goods.IconPath));
        // Of the three reward entries only "1_650" is well formed; "-1" and "1_x" are dropped and
        // the row stays usable.
        Assert.Equal([650f], goods.FinalRewards.Select(r => r.Quantity));
        // Only the first warning is compared, so this line does not fix what else the row may log.
        Assert.Equal("ShopGoodsModel payment amount USD parse failed. id:3, value:-2", Warnings(log).First());

        // The coefficient changes the final rewards alone: 650 x 1.5 = 975, while the original
        // stays at 650.
        goods.SetRewardCoefficient(1.5f);
        goods.SetConsumeNum(-4);
        Assert.Equal((650f, 975f, 0m), (goods.OriginalRewards[0].Quantity, goods.FinalRewards[0].Quantity, goods.ConsumeNum));
        // The copy takes over the coefficient and still gives 975, so the factor is not applied a
        // second time.
        var copy = goods.Copy();
        Assert.Equal((975f, 1.5f, ShopConsumeType.Money), (copy.FinalRewards[0].Quantity, copy.RewardCoefficient, copy.ConsumeType));

        // A second capture holds just the warnings of the failed lookup, apart from those the row
        // above logged.
        using var missing = new LogCapture();
        // An unknown id yields an empty model with Id 0 and a warning, not an exception.
        Assert.Equal(0, new ShopGoodsModel(99999).Id);
        Assert.Equal(["ShopGoodsModel shop goods data not found. id:99999"], Warnings(missing));
    }

    [Theory]
    [InlineData(12.50, "12.5")]
    [InlineData(200, "200")]
    [InlineData(-5, "0")]
    [InlineData(0.10, "0.1")]
    [InlineData(1234567.891, "1234567.891")]
    public void Prices_show_without_trailing_zeros_or_separators(double value, string text) =>
        Assert.Equal(text, ShopPriceFormatter.ToDisplayString((decimal)value));

    /// <summary>
    /// Part seconds round up before the split, so 59.2 becomes 60 and shows as "1M 0S". Leading
    /// zero units are left out but those after the first shown unit stay, hours do not turn into
    /// days, and negative time shows as "0S".
    /// </summary>
    [Theory]
    [InlineData(3725, "1H 2M 5S")]
    [InlineData(65, "1M 5S")]
    [InlineData(59.2, "1M 0S")]
    [InlineData(0, "0S")]
    [InlineData(-3, "0S")]
    [InlineData(86400, "24H 0M 0S")]
    public void The_countdown_rounds_seconds_up(double seconds, string text) =>
        Assert.Equal(text, ShopFreeRefreshCountdown.Format(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void The_countdown_runs_to_the_next_utc_midnight()
    {
        // Exactly at midnight the wait is a full day and not zero, because the countdown aims at
        // the following midnight.
        Assert.Equal(TimeSpan.FromHours(24), ShopFreeRefreshCountdown.GetRemaining(new DateTime(2025, 6, 10, 0, 0, 0, DateTimeKind.Utc)));
        Assert.Equal(TimeSpan.FromSeconds(1), ShopFreeRefreshCountdown.GetRemaining(new DateTime(2025, 6, 10, 23, 59, 59, DateTimeKind.Utc)));
        // The day key puts year, month and day side by side in one integer, so a later day always
        // has a larger key.
        Assert.Equal(20251231, ShopFreeRefreshCountdown.GetUtcDayKey(new DateTime(2025, 12, 31, 23, 0, 0, DateTimeKind.Utc)));
    }

    /// <summary>
    /// Builds models in the order given, so a test can list rows out of order to check the
    /// catalog's sorting. Island is the id that must be reached to unlock the row.
    /// </summary>
    private static List<ShopGoodsModel> Goods(params (int Id, int Group, int Type, string Consume, int Island)[] rows) =>
        [.. rows.Select(r => new ShopGoodsModel(new ShopGoodsData
        {
            Id = r.Id, ShopGroupType = r.Group, ShopGoodsType = r.Type, Consume = r.Consume, UnlockNeedIslandId = r.Island,
            PaymentAmoutUSD = "0",
        }))];

    /// <summary>
    /// A base of 400 gives 400 / 40 = 10, then 400, 4.33 x 400 = 1732 and 12 x 400 = 4800. With 7
    /// the first tier is 0.175 and rounds up to 1, and the third is 30.31 and rounds up to 31. A
    /// base of 0 still lists four items worth nothing, while -1 removes the attribute altogether.
    /// </summary>
    [Theory]
    [InlineData(400, "10,400,1732,4800")]
    [InlineData(7, "1,7,31,84")]
    [InlineData(0, "0,0,0,0")]
    [InlineData(-1, "")]
    public void Attribute_tiers_follow_price_order_and_the_island_value(int baseValue, string values)
    {
        // listed out of price order; two equal prices are ordered by id
        var all = Goods((204, 3, 5, "1_200", 0), (201, 3, 5, "4_0", 0), (203, 3, 5, "1_80", 0), (202, 3, 5, "1_80", 0));
        // Only the cut damage varies, and goods type 5 must draw on it; the other values are 5, so
        // reading a wrong one would show in the amounts.
        var island = MetaScope.MakeIsland(1, baseValue, 5, 5, 5, 5);
        var items = ShopGoodsCatalog.Build(all, island);
        Assert.Equal(values, string.Join(",", items.Select(i => (double)i.AttributeReward.Value)));
        // The free item comes first, then 202 and 203 at 80 each in id order, then 204 at 200.
        Assert.Equal(baseValue < 0 ? [] : [201, 202, 203, 204], items.Select(i => i.Goods.Id));
        Assert.All(items, i => Assert.Equal((ShopGoodsGroupType.Damage, MainBattleHeroAttributeType.AxeAttack, MainBattleRewardType.AxeAttack),
            (i.GroupType, i.AttributeType, i.AttributeReward.Type)));
    }

    /// <summary>
    /// Tiers are counted in price order per attribute, so goods 5, with the highest price, is the
    /// fifth and is left out. Goods 1 claims the Damage group, but its type is MaxHp; it is kept,
    /// and the catalog puts it under Health.
    /// </summary>
    [Fact]
    public void A_fifth_item_of_an_attribute_is_left_out_and_a_group_mismatch_is_only_logged()
    {
        using var log = new LogCapture();
        var all = Goods((1, 3, 8, "4_0", 0), (2, 4, 8, "1_1", 0), (3, 4, 8, "1_2", 0), (4, 4, 8, "1_3", 0), (5, 4, 8, "1_4", 0));
        var items = ShopGoodsCatalog.Build(all, MetaScope.MakeIsland(1, 1, 1, 1, 100, 1));
        Assert.Equal([1, 2, 3, 4], items.Select(i => i.Goods.Id));
        Assert.Equal(ShopGoodsGroupType.Health, items[0].GroupType);
        Assert.Equal(["ShopGoodsCatalog goods 1 group Damage does not match type MaxHp expected group Health.",
            "ShopGoodsCatalog goods 5 has unsupported attribute tier 5."], Warnings(log));
    }

    /// <summary>
    /// Goods 30 is listed before goods 20 in the same chest type, yet 20 is the single and 30 the
    /// pack of five. With island 2 as the latest, goods 30, which needs island 3, is locked.
    /// </summary>
    [Fact]
    public void The_first_chest_of_a_type_is_the_single_and_later_ones_packs_of_five_locked_below_their_island()
    {
        var all = Goods((30, 2, 3, "1_900", 3), (20, 2, 3, "1_200", 1), (10, 2, 2, "1_100", 1), (1, 1, 1, "3_1", 0));
        Assert.Equal([(1, ShopGoodsGroupType.Diamond, 0, false), (10, ShopGoodsGroupType.Chest, 1, false),
                (20, ShopGoodsGroupType.Chest, 1, false), (30, ShopGoodsGroupType.Chest, 5, true)],
            ShopGoodsCatalog.Build(all, MetaScope.MakeIsland(2, 1, 1, 1, 1, 1)).Select(i => (i.Goods.Id, i.GroupType, i.ChestQuantity, i.IsLocked)));
        // Reaching the required island is enough; at island 3 the same pack is open.
        Assert.False(ShopGoodsCatalog.Build(all, MetaScope.MakeIsland(3, 1, 1, 1, 1, 1))[3].IsLocked);
        // Without a latest island even a chest that needs only island 1 is locked, and without
        // goods the catalog is empty instead of throwing.
        Assert.True(ShopGoodsCatalog.Build(all, null)[1].IsLocked);
        Assert.Empty(ShopGoodsCatalog.Build(null, null));
    }

    /// <summary>
    /// Weights are laid end to end over 0 to 1, and a boundary belongs to the upper band. Chest1
    /// has 50, 30 and 20 of 100, so White ends below 0.5, Green below 0.8 and Blue takes the rest.
    /// Rolls above 1 count as the top band; negative rolls and NaN count as the first. Goods that
    /// are not chests return false with None.
    /// </summary>
    [Theory]
    [InlineData(ShopGoodsType.Chest1, 0f, ShopChestRewardQuality.White)]
    [InlineData(ShopGoodsType.Chest1, 0.4999f, ShopChestRewardQuality.White)]
    [InlineData(ShopGoodsType.Chest1, 0.5f, ShopChestRewardQuality.Green)]
    [InlineData(ShopGoodsType.Chest1, 0.7999f, ShopChestRewardQuality.Green)]
    [InlineData(ShopGoodsType.Chest1, 0.8f, ShopChestRewardQuality.Blue)]
    [InlineData(ShopGoodsType.Chest1, 1f, ShopChestRewardQuality.Blue)]
    [InlineData(ShopGoodsType.Chest1, 7f, ShopChestRewardQuality.Blue)]
    [InlineData(ShopGoodsType.Chest1, -1f, ShopChestRewardQuality.White)]
    [InlineData(ShopGoodsType.Chest1, float.NaN, ShopChestRewardQuality.White)]
    [InlineData(ShopGoodsType.Chest2, 0.8499f, ShopChestRewardQuality.Purple)]
    [InlineData(ShopGoodsType.Chest2, 0.85f, ShopChestRewardQuality.Yellow)]
    [InlineData(ShopGoodsType.Chest3, 0.6f, ShopChestRewardQuality.Green)]
    [InlineData(ShopGoodsType.Chest3, 0.9f, ShopChestRewardQuality.Blue)]
    [InlineData(ShopGoodsType.Diamond, 0.5f, ShopChestRewardQuality.None)]
    public void A_roll_lands_on_the_quality_whose_weight_band_holds_it(ShopGoodsType type, float roll, ShopChestRewardQuality quality)
    {
        Assert.Equal(quality != ShopChestRewardQuality.None, ShopChestRewardConfig.TryRollQuality(type, roll, out var rolled));
        Assert.Equal(quality, rolled);
    }

    [Fact]
    public void The_chest_rules_and_their_qualities()
    {
        Assert.Equal([ShopChestRewardQuality.Purple, ShopChestRewardQuality.Yellow], ShopChestRewardConfig.GetPossibleQualities(ShopGoodsType.Chest2));
        // A type without chest rules gets the shared empty list, checked by reference, so callers
        // receive no null.
        Assert.Same(ShopChestRewardConfig.EmptyQualities, ShopChestRewardConfig.GetPossibleQualities(ShopGoodsType.MaxHp));
        // Weights that add up to 100 can be read directly as percentages.
        Assert.All(ShopChestRewardConfig.Rules.Values, r => Assert.Equal(100, r.TotalWeight));
        Assert.Equal(ShopChestRewardTarget.Armor, ShopChestRewardConfig.Rules[ShopGoodsType.Chest3].Target);
    }

    /// <summary>
    /// A base of 25 gives 2.5 and so 3, and 20 gives exactly 2. Zero is still a valid offer worth
    /// 0, while a negative base or a type that is not an attribute gives no offer.
    /// </summary>
    [Theory]
    [InlineData(ShopGoodsType.MaxHp, 25, 3)]
    [InlineData(ShopGoodsType.MaxHp, 20, 2)]
    [InlineData(ShopGoodsType.MaxHp, 0, 0)]
    [InlineData(ShopGoodsType.MaxHp, -1, null)]
    [InlineData(ShopGoodsType.Chest1, 25, null)]
    public void The_battle_attribute_offer_is_a_tenth_of_the_island_value_rounded_up(ShopGoodsType type, int baseValue, int? value)
    {
        var island = MetaScope.MakeIsland(1, 1, 1, 1, baseValue, 1);
        Assert.Equal(value is not null, ShopGoodsCatalog.TryCreateIslandAttributeReward(island, type, out var attribute, out var reward));
        // A failed call must also reset its outputs to None and a default number, not leave a
        // half-filled reward.
        Assert.Equal(value is null ? (MainBattleHeroAttributeType.None, default(HugeNumber))
            : (MainBattleHeroAttributeType.MaxHp, new HugeNumber(value.Value)), (attribute, reward.Value));
    }

    [Fact]
    public void A_random_battle_offer_picks_among_the_attributes_the_island_offers()
    {
        // cut and smash damage, health, regeneration: the fourth of four is regeneration
        var island = MetaScope.MakeIsland(1, 12, -1, 12, 80, 4);
        // Pierce damage at -1 and the defences set by MakeIsland drop out, leaving four choices. A
        // draw of 0.99 x 4 = 3.96 picks index 3, regeneration, and its base of 4 gives 0.4,
        // rounded up to 1.
        Assert.True(ShopGoodsCatalog.TryCreateRandomIslandAttributeReward(island, () => 0.99, out var attribute, out var reward));
        Assert.Equal((MainBattleHeroAttributeType.HpRecovery, new HugeNumber(1)), (attribute, reward.Value));
        Assert.False(ShopGoodsCatalog.TryCreateRandomIslandAttributeReward(null, () => 0, out _, out _));
    }

    /// <summary>
    /// The free item is held back only when both conditions fail: it is still the install day and
    /// island two has not been reached.
    /// </summary>
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    public void Free_attribute_goods_wait_on_the_install_day_until_island_two(bool freshInstallDay, bool island2, bool offered) =>
        Assert.Equal(offered, ShopAttributeFreeGoodsPolicy.CanOfferFree(ShopGoodsType.MaxHp, freshInstallDay, island2));

    /// <summary>
    /// The install time is local and the current time is UTC, so both must be brought to the local
    /// calendar before their dates are compared. An unknown install time does not count as a fresh
    /// install.
    /// </summary>
    [Fact]
    public void The_install_day_is_the_local_date_of_the_install()
    {
        var now = new DateTime(2025, 6, 10, 12, 0, 0, DateTimeKind.Utc);
        Assert.True(ShopAttributeFreeGoodsPolicy.IsFreshInstallDay(now.ToLocalTime().AddMinutes(-1), now));
        Assert.False(ShopAttributeFreeGoodsPolicy.IsFreshInstallDay(now.ToLocalTime().AddDays(-1), now));
        Assert.False(ShopAttributeFreeGoodsPolicy.IsFreshInstallDay(null, now));
    }

    /// <summary>
    /// While the free item can be claimed it is shown and the first paid tier is hidden; once
    /// claimed, the two swap. A tier that is neither stays visible during the claim, so the row
    /// keeps the same number of items.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(false, false, true, true)]
    [InlineData(true, false, false, false)]
    [InlineData(false, true, false, true)]
    public void The_free_item_takes_the_first_paid_tiers_place_while_it_can_be_claimed(bool isFree, bool isFirstPaid,
        bool canClaim, bool shown) =>
        Assert.Equal(shown, ShopAttributeGoodsDisplayPolicy.ShouldDisplay(isFree, isFirstPaid, canClaim));
}
