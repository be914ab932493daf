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
        var view = battle.Scenario.UIDirector!.MainViewController!.View;
        Assert.Equal(RedDotType.ShopFreeGoods, view.ShopButton!.GetComponentInChildren<RedDotNode>(true)!.Type);
        Assert.Equal(RedDotType.Vip, view.VipButton!.GetComponentInChildren<RedDotNode>(true)!.Type);
        // install day, island 1, no VIP: nothing waits
        Assert.False(Dot(view.ShopButton));
        Assert.False(Dot(view.VipButton));

        // reaching island 2 opens the free goods on the install day
        MainBattleManager.Instance.TryUnlockIslandsByMonsterKill(112);
        battle.Step(1);
        Assert.True(Dot(view.ShopButton), "no dot on the shop button with free goods on offer");

        var free = ShopManager.Instance.GetShopGoodsModels()
            .Where(g => g.ConsumeType == ShopConsumeType.Free && ShopManager.Instance.CanBuyFreeAttributeGoods(g.Id)).ToList();
        Assert.NotEmpty(free);
        foreach (var goods in free)
        {
            Assert.True(ShopManager.Instance.TryBuyShopGoods(goods.Id, battle.Hero, 1), "free goods " + goods.Id);
        }

        battle.Step(1);
        Assert.False(Dot(view.ShopButton), "the dot stayed after every free good was taken");

        // VIP experience reaching the daily chest lights the VIP button until the chest is claimed
        PlayerManager.Instance.AddVipExp(70m);
        battle.Step(1);
        Assert.True(VipManager.Instance.CanClaimDailyChest);
        Assert.True(Dot(view.VipButton), "no dot on the VIP button with the daily chest waiting");
        Assert.True(VipManager.Instance.TryClaimDailyChest(battle.Hero, out _));
        battle.Step(1);
        Assert.False(Dot(view.VipButton));
    }
}
