using Common.Business;
using Common.UI;
using Engine;
using Game.Tests.Launch;
using Shop.UI;
using Vip;
using Vip.UI;
using ZamoFramework;
using ZamoUI;

namespace Game.Tests.Meta;

/// <summary>The shop and the VIP screen on the launched game, driven through their buttons' click actions.</summary>
public sealed class ShopScreenTests
{
    private static void Click(BetterButton button)
    {
        var system = Engine.UI.EventSystem.Current ?? new GameObject("Events").AddComponent<Engine.UI.EventSystem>();
        button.OnPointerClick(new Engine.UI.PointerEventData(system) { Button = Engine.UI.PointerEventData.InputButton.Left });
    }

    [Fact]
    public void The_shop_shows_its_groups_swaps_a_claimed_free_tier_and_follows_the_diamonds_without_rebuilding()
    {
        using var launch = new GameLaunch();
        Assert.True(launch.RunToEnd());
        CommonPreferences.FreshInstallTime = DateTime.Now.AddDays(-2);
        // the shipped goods have no locked chest at the first island: the pack of five waits for the second here
        Shop.ShopManager.Instance.GetShopGoodsModelById(102)!.UnlockNeedIslandId = 2;
        var player = PlayerManager.Instance;
        player.AddDiamond(50);
        Assert.Equal(new ZamoUtils.HugeNumber(50), player.Diamond);
        var shop = ShopViewController.Show(UIRootManager.Instance.GetLayer(UILayer.Common))!;
        launch.Game.Step(30);

        var view = shop.View;
        Assert.True(view.DiamondRoot!.ActiveSelf && view.ChestRoot!.ActiveSelf && view.DamageRoot!.ActiveSelf);
        int[] chests = [.. shop.GoodsNodes.Where(n => n.Transform.Parent == view.ChestGridRoot).Select(n => n.ShopGoodsId)];
        Assert.Equal([101, 102], chests);
        Assert.Contains(shop.GoodsNodes, n => n.ShopGoodsId == 201);
        Assert.DoesNotContain(shop.GoodsNodes, n => n.ShopGoodsId == 202);

        // the single chest costs 100: grey and pressable, then buyable the moment the diamonds arrive
        var pack = shop.GoodsNodes.First(n => n.ShopGoodsId == 101);
        Assert.True(pack.BuyButton!.Interactable);
        Assert.NotSame(pack.BuyButtonImage!.Sprite, Resources.Load<Engine.UI.Sprite>(global::Generated.RImagesExtension.Path_re_Common_btn_yellow));
        player.AddDiamond(400);
        Assert.Same(pack, shop.GoodsNodes.First(n => n.ShopGoodsId == 101));
        Assert.Same(pack.BuyButtonImage!.Sprite, Resources.Load<Engine.UI.Sprite>(global::Generated.RImagesExtension.Path_re_Common_btn_yellow));

        // the locked pack only tips
        var before = player.Diamond;
        Click(shop.GoodsNodes.First(n => n.ShopGoodsId == 102).BuyButton!);
        Assert.Equal(before, player.Diamond);

        var free = shop.GoodsNodes.First(n => n.ShopGoodsId == 201);
        Click(free.BuyButton!);
        var tile = shop.GoodsNodes.First(n => n.Transform.Parent == view.DamageGridRoot);
        Assert.Same(free, tile);
        Assert.Equal(202, tile.ShopGoodsId);
        Assert.True(tile.IsBuyAnimationPlaying);
        launch.Game.Step(70);
        Assert.False(tile.IsBuyAnimationPlaying);
        Assert.False(tile.BuyAnimRoot!.ActiveSelf);

        var closed = 0;
        shop.Closed += () => closed++;
        shop.CloseView();
        shop.CloseView();
        launch.Game.Step(30);
        Assert.Equal(1, closed);
        Assert.False(shop.Exists());
    }

    [Fact]
    public void The_vip_screen_opens_on_the_first_level_pages_and_claims_the_daily_chest_once()
    {
        using var launch = new GameLaunch();
        Assert.True(launch.RunToEnd());
        var vip = VipViewController.Show(UIRootManager.Instance.GetLayer(UILayer.Common), null)!;
        launch.Game.Step(20);
        var view = vip.View;

        // level 0: the first page, the left arrow off, the chest locked
        Assert.Equal(0, vip.CurrentPageIndex);
        Assert.False(view.LeftButton!.Interactable);
        Assert.True(view.RightButton!.Interactable);
        Assert.True(view.LockRoot!.ActiveSelf);
        Assert.Equal(0.3f, view.VipDailyChestImage!.Color.A, 3);
        Assert.False(view.VipDailyChest!.Interactable);

        Click(view.RightButton);
        Assert.Equal(1, vip.CurrentPageIndex);
        Assert.Equal("VIP 2", view.CurrentPageVipLv!.Text);
        Assert.Equal(["20% chance to double attribute drops", "A free VIP chest every day", "Opens the VIP area of island 3"],
            vip.BuffNodes.Select(n => n.BuffDesc!.Text));

        // reaching VIP 1 refreshes the chest but keeps the page
        PlayerManager.Instance.AddVipExp(10m);
        Assert.Equal(1, vip.CurrentPageIndex);
        Assert.True(view.DailyChestLightRoot!.ActiveSelf);
        Assert.True(view.VipDailyChest.Interactable);
        Click(view.VipDailyChest);
        Assert.True(VipManager.Instance.IsDailyChestClaimed);
        Assert.False(view.VipDailyChestNode!.ActiveSelf);

        foreach (var (value, text) in new[] { ("12.5", "12.5%"), ("100", "100%"), ("33.333", "33.33%") })
        {
            Assert.True(VipRewardModel.TryCreate("1_" + value, 3, 1, out var reward));
            Assert.Equal(text + " chance to double attribute drops", VipBuffNode.GetDescription(reward));
        }
    }
}
