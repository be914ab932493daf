using Common.Business;
using Game.Tests.MainBattle.Battle;
using global::MainBattle.Business;
using RedDot;
using Shop;
using Vip;
using ZamoUI;

namespace Game.Tests.MainBattle.UI;

/// <summary>The launched battle's HUD buttons showing what waits behind them.</summary>
public sealed class HudRedDotTests
{
    private static bool Dot(BetterButton? button) =>
        button!.GetComponentInChildren<RedDotNode>(true) is { VisualRoot: { } dot } && dot.ActiveInHierarchy;

    [Fact]
    public void The_shop_and_vip_buttons_show_their_dots_while_free_goods_and_the_daily_chest_wait()
    {
        using var battle = new BattleSession();
        // a dot follows its key on the next refresh, a frame or a few later on a busy machine
        bool Until(Func<bool> shown) => battle.Launch.Game.StepUntil(shown, TimeSpan.FromSeconds(30));
        var view = battle.Scenario.UIDirector!.MainViewController!.View;
        Assert.Equal(RedDotType.ShopFreeGoods, view.ShopButton!.GetComponentInChildren<RedDotNode>(true)!.Type);
        Assert.Equal(RedDotType.Vip, view.VipButton!.GetComponentInChildren<RedDotNode>(true)!.Type);
        // install day, island 1, no VIP: nothing waits
        Assert.False(Dot(view.ShopButton));
        Assert.False(Dot(view.VipButton));

        // reaching island 2 opens the free goods on the install day
        MainBattleManager.Instance.TryUnlockIslandsByMonsterKill(112);
        Assert.True(Until(() => Dot(view.ShopButton)), "no dot on the shop button with free goods on offer");

        var free = ShopManager.Instance.GetShopGoodsModels()
            .Where(g => g.ConsumeType == ShopConsumeType.Free && ShopManager.Instance.CanBuyFreeAttributeGoods(g.Id)).ToList();
        Assert.NotEmpty(free);
        foreach (var goods in free)
        {
            Assert.True(ShopManager.Instance.TryBuyShopGoods(goods.Id, battle.Hero, 1), "free goods " + goods.Id);
        }

        Assert.True(Until(() => !Dot(view.ShopButton)), "the dot stayed after every free good was taken");

        // VIP experience reaching the daily chest lights the VIP button until the chest is claimed
        PlayerManager.Instance.AddVipExp(70m);
        Assert.True(Until(() => VipManager.Instance.CanClaimDailyChest && Dot(view.VipButton)),
            "no dot on the VIP button with the daily chest waiting");
        Assert.True(VipManager.Instance.TryClaimDailyChest(battle.Hero, out _));
        Assert.True(Until(() => !Dot(view.VipButton)), "the VIP dot stayed after the chest was claimed");
    }
}
