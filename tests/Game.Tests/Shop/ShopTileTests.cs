/*
 * Checks the shop's tiles and display rules in isolation, without launching the game. Tile tests
 * start a headless host, build a bare tile, bind data to it and then look at the button or click
 * it. The remaining tests call the presenter and the chest chances factory directly with small
 * hand-made inputs. Together they fix when a tile can be pressed, when it can be reused, which
 * attribute tiers are shown, and how the log and the percentages are written.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Shop;
using Shop.UI;
using ZamoUI;
using static Generated.DicData._GameDicData;

namespace Game.Tests.Meta;

/// <summary>The tiles' buy state and reuse, the attribute tiers' display rule and the chest chances' texts.</summary>
public sealed class ShopTileTests
{
    /// <summary>
    /// Only the buy button and its image are wired up; the tile's other references stay unset, so
    /// Bind has to cope with a tile that has no more than this. A HeadlessHost must exist before
    /// the call, as game objects are created here.
    /// </summary>
    private static ShopGoodsNode BareTile(out BetterButton button)
    {
        var go = new GameObject("Tile");
        go.AddComponent<RectTransform>();
        var node = go.AddComponent<ShopGoodsNode>();
        var buy = new GameObject("Buy");
        buy.AddComponent<RectTransform>().SetParent(go.Transform, false);
        node.BuyButtonImage = buy.AddComponent<Image>();
        button = buy.AddComponent<BetterButton>();
        node.BuyButton = button;
        return node;
    }

    private static void Click(BetterButton button)
    {
        var system = EventSystem.Current ?? new GameObject("Events").AddComponent<EventSystem>();
        button.OnPointerClick(new PointerEventData(system) { Button = PointerEventData.InputButton.Left });
    }

    /// <summary>
    /// Pressable and buyable are separate. A locked chest hands its id on so that the shop can
    /// respond, and an unaffordable diamond price stays pressable but hands nothing on. A claimed
    /// free tier is disabled, and so is a diamond pack with an empty price, even with CanBuy set.
    /// </summary>
    [Theory]
    // kind, locked, diamond price, can buy, price text → interactable, pressing hands the id on
    [InlineData(ShopGoodsIconKind.Chest, true, false, false, "LOCKED", true, true)]
    [InlineData(ShopGoodsIconKind.Chest, false, true, false, "450", true, false)]
    [InlineData(ShopGoodsIconKind.Chest, false, true, true, "450", true, true)]
    [InlineData(ShopGoodsIconKind.Attribute, false, false, true, "FREE", true, true)]
    [InlineData(ShopGoodsIconKind.Attribute, false, false, false, "FREE", false, false)]
    [InlineData(ShopGoodsIconKind.Diamond, false, false, true, "", false, false)]
    public void The_buy_button_follows_lock_price_and_affordability(ShopGoodsIconKind kind, bool locked, bool diamondPrice,
        bool canBuy, string price, bool interactable, bool hands)
    {
        using var host = new HeadlessHost();
        var node = BareTile(out var button);
        var clicked = new List<int>();
        node.Bind(new ShopGoodsNodeData
        {
            Id = 7, IconKind = kind, IsLocked = locked, ShowDiamondPriceIcon = diamondPrice, CanBuy = canBuy,
            PriceValueText = price,
        }, clicked.Add);
        Assert.Equal(interactable, button.Interactable);
        // Clicked in the disabled cases as well, to show that a button which is not interactable
        // swallows the press.
        Click(button);
        Assert.Equal(hands, clicked.Count > 0);
    }

    [Fact]
    public void An_unaffordable_diamond_tile_becomes_buyable_without_a_rebind_and_a_pending_price_blocks_buying()
    {
        using var host = new HeadlessHost();
        var node = BareTile(out var button);
        var clicked = new List<int>();
        // CanBuy is left at false, so the first click is dropped. SetCanBuy alone must then be
        // enough, with the id and callback from this Bind still in use.
        node.Bind(new ShopGoodsNodeData { Id = 101, IconKind = ShopGoodsIconKind.Chest, ShowDiamondPriceIcon = true, PriceValueText = "100" },
            clicked.Add);
        Click(button);
        Assert.Empty(clicked);
        node.SetCanBuy(true);
        Click(button);
        Assert.Equal([101], clicked);

        // The goods can be bought, but no store price is known yet, so the button waits for
        // SetPrice.
        node.Bind(new ShopGoodsNodeData { Id = 2, IconKind = ShopGoodsIconKind.Diamond, RequiresLocalizedPrice = true, CanBuy = true },
            clicked.Add);
        Assert.False(button.Interactable);
        node.SetPrice("$4.99");
        Assert.True(button.Interactable);
        // A price of blanks counts as no price and disables the button again, so availability
        // follows the latest text in both directions.
        node.SetPrice(" ");
        Assert.False(button.Interactable);
    }

    /// <summary>
    /// Attribute tiles are matched by type, so 201 can turn into 202. Chests are matched by id: 101
    /// and 102 share a type and still need separate tiles. A different kind rules out reuse even
    /// when the ids are equal.
    /// </summary>
    [Theory]
    [InlineData(ShopGoodsIconKind.Attribute, 201, ShopGoodsType.AxeAttack, ShopGoodsIconKind.Attribute, 202, ShopGoodsType.AxeAttack, true)]
    [InlineData(ShopGoodsIconKind.Attribute, 201, ShopGoodsType.AxeAttack, ShopGoodsIconKind.Attribute, 212, ShopGoodsType.KnifeAttack, false)]
    [InlineData(ShopGoodsIconKind.Chest, 101, ShopGoodsType.Chest1, ShopGoodsIconKind.Chest, 101, ShopGoodsType.Chest1, true)]
    [InlineData(ShopGoodsIconKind.Chest, 101, ShopGoodsType.Chest1, ShopGoodsIconKind.Chest, 102, ShopGoodsType.Chest1, false)]
    [InlineData(ShopGoodsIconKind.Diamond, 1, ShopGoodsType.Diamond, ShopGoodsIconKind.Attribute, 1, ShopGoodsType.Diamond, false)]
    public void A_tile_serves_its_own_goods_and_an_attribute_tile_any_tier_of_its_attribute(ShopGoodsIconKind kind, int id,
        ShopGoodsType type, ShopGoodsIconKind nextKind, int nextId, ShopGoodsType nextType, bool reusable)
    {
        using var host = new HeadlessHost();
        var node = BareTile(out _);
        // The click callback is optional; binding with null must work.
        node.Bind(new ShopGoodsNodeData { Id = id, IconKind = kind, GoodsType = type }, null);
        Assert.Equal(reusable, node.CanReuseFor(new ShopGoodsNodeData { Id = nextId, IconKind = nextKind, GoodsType = nextType }));
        Assert.False(node.CanReuseFor(null));
    }

    /// <summary>
    /// Items differ only in id and price, with type, group and reward held equal, so the display
    /// rule can decide by nothing else. "4_0" is free and "1_20" costs 20 diamonds.
    /// </summary>
    private static ShopGoodsCatalogItem Attribute(int id, string consume) =>
        new(new ShopGoodsModel(new ShopGoodsData
        {
            Id = id, ShopGroupType = (int)ShopGoodsGroupType.Damage, ShopGoodsType = (int)ShopGoodsType.AxeAttack, Consume = consume,
        }), ShopGoodsGroupType.Damage, false, global::MainBattle.MainBattleHeroAttributeType.AxeAttack,
            new global::MainBattle.Business.MainBattleReward(global::MainBattle.Business.MainBattleRewardType.AxeAttack, new ZamoUtils.HugeNumber(5), 0), 0);

    [Theory]
    // claimable free offer: the free tier stands in for the cheapest paid tier (equal price: the smaller id)
    [InlineData(true, true, "1,3,4")]
    [InlineData(true, false, "2,3,4")]
    [InlineData(false, true, "2,3,4")]
    public void An_attribute_shows_its_free_tier_only_while_it_can_be_claimed(bool offered, bool claimable, string shown)
    {
        // Goods 3 and 2 both cost 20, and 3 is listed first on purpose: the tie must be settled by
        // id, not by position. With the free tier 1 shown, 2 is hidden, giving 1,3,4; otherwise 1
        // is hidden, giving 2,3,4.
        List<ShopGoodsCatalogItem> all = [Attribute(1, "4_0"), Attribute(3, "1_20"), Attribute(2, "1_20"), Attribute(4, "1_80")];
        var kept = all.Where(i => ShopUIPresenter.ShouldDisplayCatalogItem(i, all, _ => offered, _ => claimable))
            .Select(i => i.Goods.Id).Order();
        Assert.Equal(shown, string.Join(",", kept));
    }

    [Fact]
    public void The_goods_log_lists_every_item_with_goods_by_its_index_in_one_error_line()
    {
        using var log = new TestSupport.LogCapture();
        // The null in the middle is skipped but still counts: the header says 3, and the last item
        // keeps index 2.
        ShopUIPresenter.LogLoadedGoods([Attribute(7, "1_20"), null, Attribute(9, "4_0")]);
        var line = Assert.Single(log.Errors);
        // Only the beginning is compared, because the text after the opening bracket is not part
        // of what this test fixes.
        Assert.StartsWith(
            "ShopViewController loading goods, count:3\n"
            + "[0] id:7, shopGroupType:Damage, shopGoodsType:AxeAttack, consumeType:Diamond, consumeNum:20, shopId:\n"
            + "[2] id:9, shopGroupType:Damage, shopGoodsType:AxeAttack, consumeType:Free, consumeNum:0, shopId: (", line, StringComparison.Ordinal);
    }

    /// <summary>
    /// 1 of 3 rounds down to 33.33 and 2 of 3 rounds up to 66.67, with no trailing zeros. A weight
    /// or total of zero gives an empty text, so there is no division by zero.
    /// </summary>
    [Theory]
    [InlineData(1, 3, "33.33%")]
    [InlineData(2, 3, "66.67%")]
    [InlineData(7, 7, "100%")]
    [InlineData(50, 100, "50%")]
    [InlineData(0, 3, "")]
    [InlineData(1, 0, "")]
    public void Chances_print_at_most_two_decimals(int weight, int total, string text) =>
        Assert.Equal(text, ChestChancesDialogDataFactory.FormatPercentage(weight, total));

    [Fact]
    public void The_chances_list_the_three_chests_in_their_quality_colours()
    {
        var chests = ChestChancesDialogDataFactory.Create();
        // The order matters, as the chests are read by position, and the shares of each chest add
        // up to 100 percent.
        Assert.Equal(["50%,30%,20%", "85%,15%", "60%,30%,10%"],
            chests.Select(c => string.Join(",", c!.Rewards.Select(r => r.ValueText))));
        var storm = chests[1]!.Rewards;
        // The 85 percent entry is purple and the 15 percent one yellow. Colour channels run from 0
        // to 1, so the 0 to 255 values are divided by 255f; integer division would give 0.
        Assert.Equal(new Color(228 / 255f, 86 / 255f, 250 / 255f), storm[0].ValueColor);
        Assert.Equal(new Color(254 / 255f, 222 / 255f, 43 / 255f), storm[1].ValueColor);
    }
}
