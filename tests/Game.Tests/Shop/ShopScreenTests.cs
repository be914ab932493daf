/*
 * Launches the whole game headlessly, opens the shop and VIP screens on the common UI layer and
 * works them through button clicks. RunToEnd has to succeed before the manager singletons and
 * layers are used. Opening, closing and animations need frames, so the tests step the game before
 * they look at the settled state. The assertions then compare the screen with the player, shop and
 * VIP managers behind it.
 */
using Common;
using Common.Business;
using Common.UI;
using Common.UI.View;
using Engine;
using Game.Tests.Launch;
using MainBattle.Business;
using MainBattle.Model;
using Shop;
using Shop.UI;
using Vip;
using Vip.UI;
using ZamoFramework;
using ZamoUI;

namespace Game.Tests.Meta;

/// <summary>The shop and the VIP screen on the launched game, driven through their buttons' click actions.</summary>
public sealed class ShopScreenTests
{
    /// <summary>
    /// Sends a left click through the button's pointer handler instead of calling the shop, so the
    /// button's own checks stay part of the test. Pointer data needs an event system, and one is
    /// created if none is current.
    /// </summary>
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
        var player = PlayerManager.Instance;
        player.AddDiamond(50);
        Assert.Equal(new ZamoUtils.HugeNumber(50), player.Diamond);
        var shop = ShopViewController.Show(UIRootManager.Instance.GetLayer(UILayer.Common))!;
        launch.Game.Step(30);

        var view = shop.View;
        Assert.True(view.DiamondRoot!.ActiveSelf && view.ChestRoot!.ActiveSelf && view.DamageRoot!.ActiveSelf);
        // GoodsNodes holds the tiles of all groups, so the chests are picked by their parent grid.
        // The order of the ids is checked as well.
        int[] chests = [.. shop.GoodsNodes.Where(n => n.Transform.Parent == view.ChestGridRoot).Select(n => n.ShopGoodsId)];
        Assert.Equal([101, 102, 103, 104], chests);
        // While the free tier 201 can be claimed it takes the place of 202, the cheapest paid tier
        // of the same attribute.
        Assert.Contains(shop.GoodsNodes, n => n.ShopGoodsId == 201);
        Assert.DoesNotContain(shop.GoodsNodes, n => n.ShopGoodsId == 202);

        // the single chest costs 100: grey and pressable, then buyable the moment the diamonds arrive
        var pack = shop.GoodsNodes.First(n => n.ShopGoodsId == 101);
        // With 50 diamonds the chest cannot be bought, yet the button stays interactable; the lack
        // of diamonds shows only in the sprite.
        Assert.True(pack.BuyButton!.Interactable);
        Assert.NotSame(pack.BuyButtonImage!.Sprite, Resources.Load<Engine.UI.Sprite>(global::Generated.RImagesExtension.Path_re_Common_btn_yellow));
        player.AddDiamond(400);
        // The same node object must still serve 101 after the balance changes. A rebuilt list
        // would give a new tile with the right look and fail here.
        Assert.Same(pack, shop.GoodsNodes.First(n => n.ShopGoodsId == 101));
        Assert.Same(pack.BuyButtonImage!.Sprite, Resources.Load<Engine.UI.Sprite>(global::Generated.RImagesExtension.Path_re_Common_btn_yellow));

        // the Storm Chest waits for the third island: on the first its tile only tips
        var before = player.Diamond;
        // The balance is 450 and the Storm Chest costs 400, so the player could pay. Only the lock
        // can keep the diamonds unchanged.
        Click(shop.GoodsNodes.First(n => n.ShopGoodsId == 103).BuyButton!);
        Assert.Equal(before, player.Diamond);

        var free = shop.GoodsNodes.First(n => n.ShopGoodsId == 201);
        Click(free.BuyButton!);
        var tile = shop.GoodsNodes.First(n => n.Transform.Parent == view.DamageGridRoot);
        // The claimed tile is rebound to 202 in place, not destroyed, which lets its purchase
        // animation go on playing on the same object.
        Assert.Same(free, tile);
        Assert.Equal(202, tile.ShopGoodsId);
        Assert.True(tile.IsBuyAnimationPlaying);
        // Enough frames for the purchase animation to end; its root must be hidden afterwards, not
        // just stopped.
        launch.Game.Step(70);
        Assert.False(tile.IsBuyAnimationPlaying);
        Assert.False(tile.BuyAnimRoot!.ActiveSelf);

        var closed = 0;
        shop.Closed += () => closed++;
        shop.CloseView();
        // The second call arrives while the first close may still be running. Closed must be
        // raised once, and the view is gone after the frames below.
        shop.CloseView();
        launch.Game.Step(30);
        Assert.Equal(1, closed);
        Assert.False(shop.Exists());
    }

    [Fact]
    public void The_storm_chest_opens_with_the_crown_and_gives_a_purple_or_yellow_weapon_that_the_reveal_shows()
    {
        using var launch = new GameLaunch();
        Assert.True(launch.RunToEnd());
        var player = PlayerManager.Instance;
        player.AddDiamond(2000);
        var layer = UIRootManager.Instance.GetLayer(UILayer.Common);
        var shop = ShopViewController.Show(layer)!;
        launch.Game.Step(30);
        var storm = shop.GoodsNodes.First(n => n.ShopGoodsId == 103);
        // Both Storm packs show the lock text instead of a price, although 2000 diamonds would pay
        // for the single one.
        Assert.Equal(("LOCKED", "LOCKED"), (storm.PriceValue!.Text, shop.GoodsNodes.First(n => n.ShopGoodsId == 104).PriceValue!.Text));
        Click(storm.BuyButton!);
        Assert.Equal(new ZamoUtils.HugeNumber(2000), player.Diamond);
        shop.CloseView();
        launch.Game.Step(30);

        // the shore's and the hollow's bosses fall: the crown is the latest island
        Assert.True(MainBattleManager.Instance.TryUnlockIslandsByMonsterKill(112));
        Assert.True(MainBattleManager.Instance.TryUnlockIslandsByMonsterKill(129));
        IReadOnlyList<MainBattleWeaponLevelUpInfo>? granted = null;
        // A named function and not a lambda, so that the same handler can be removed from the
        // manager in the finally block. A reward from another chest type would reset the result to
        // null and fail the test.
        void OnGranted(ShopGoodsType type, IReadOnlyList<MainBattleWeaponLevelUpInfo> infos) =>
            granted = type == ShopGoodsType.Chest2 ? infos : null;
        ShopManager.Instance.ChestRewardsGranted += OnGranted;
        try
        {
            // The shop is opened again after the unlock, and the prices are read from its new
            // tiles; the node found earlier belongs to the closed view.
            shop = ShopViewController.Show(layer)!;
            launch.Game.Step(30);
            storm = shop.GoodsNodes.First(n => n.ShopGoodsId == 103);
            Assert.Equal(("400", "x1"), (storm.PriceValue!.Text, storm.ChestNum!.Text));
            Assert.Equal("x5", shop.GoodsNodes.First(n => n.ShopGoodsId == 104).ChestNum!.Text);
            Click(storm.BuyButton!);
        }
        finally
        {
            ShopManager.Instance.ChestRewardsGranted -= OnGranted;
        }

        Assert.Equal(new ZamoUtils.HugeNumber(1600), player.Diamond);
        var info = Assert.Single(granted!);
        Assert.True(player.TryGetOwnedWeapon(info.WeaponId, out var weapon));
        // The roll is left open here, so the test accepts purple (4) or yellow (5) and reads the
        // rest from the weapon that was really granted.
        Assert.InRange(weapon.Rarity, 4, 5);
        // A weapon not owned before goes from level 0 to 10, and the owned copy must agree with
        // the reported info.
        Assert.Equal((0, 10, 10), (info.PreviousLevel, info.CurrentLevel, weapon.Level));

        // the battle opens the reveal over the shop: the weapon's name on its purple or yellow card
        ChestRewardViewController? reveal = null;
        // The reveal is not opened by the test, so it steps until one appears and then gives it 90
        // more frames to settle.
        Assert.True(launch.Game.StepUntil(() => (reveal = EngineObject.FindAnyObjectByType<ChestRewardViewController>()) is not null));
        launch.Game.Step(90);
        Assert.Equal(ZamoL10n.L10n.GetStr(weapon.NameKey), reveal!.View.RewardName!.Text);
        // If the localisation lookup gave back the key itself, the check above would still pass;
        // this one makes sure a real text is shown.
        Assert.NotEqual(weapon.NameKey, reveal.View.RewardName.Text);
        Assert.Same(Resources.Load<Engine.UI.Sprite>(ResourcesHelper.GetWeaponQualityBgPath(weapon.Rarity)), reveal.View.QualityBg!.Sprite);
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
        // Ten experience reach VIP 1 while the page of VIP 2 is open. The chest follows the
        // player's level, not the open page, so it unlocks without a page change.
        Assert.Equal(1, vip.CurrentPageIndex);
        Assert.True(view.DailyChestLightRoot!.ActiveSelf);
        Assert.True(view.VipDailyChest.Interactable);
        Click(view.VipDailyChest);
        Assert.True(VipManager.Instance.IsDailyChestClaimed);
        Assert.False(view.VipDailyChestNode!.ActiveSelf);

        // Percentages keep at most two decimals and drop trailing zeros: 33.333 becomes 33.33,
        // while 100 gets no decimal point.
        foreach (var (value, text) in new[] { ("12.5", "12.5%"), ("100", "100%"), ("33.333", "33.33%") })
        {
            Assert.True(VipRewardModel.TryCreate("1_" + value, 3, 1, out var reward));
            Assert.Equal(text + " chance to double attribute drops", VipBuffNode.GetDescription(reward));
        }
    }
}
