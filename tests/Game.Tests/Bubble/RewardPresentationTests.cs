/*
 * Checks how rewards are presented: the tip toast, the fly-in of a prop and the chest reveal. Each
 * test shows a view on a UI layer, counts its closing or completion callback, and steps the game
 * at 60 frames a second to look at chosen moments. The counters matter as much as the visuals,
 * since a callback has to come once and not again while the view goes away. The reveal also goes
 * through UIManager, where a counting controller sits beneath it to notice back presses that slip
 * past.
 */
using System.Numerics;
using Common.Model;
using Common.UI;
using Common.UI.View;
using Engine;
using MainBattle.Business;
using MainBattle.Model;
using Shop;
using ZamoUI.BetterLayout;
using ZamoUI.UIManager;
using static Generated.DicData._GameDicData;

namespace Game.Tests.Bubble;

public sealed class RewardPresentationTests : BubbleFixture
{
    /// <summary>
    /// Looked up on every access, so no layer is held from one running game to the next.
    /// </summary>
    private static Transform Common => UIRootManager.Instance.GetLayer(UILayer.Common);

    [Fact]
    public void A_tip_toast_holds_then_rises_and_fades_and_closes_once_after_1_7_s_of_real_time_while_paused()
    {
        // With game time stopped, only unscaled time can move the toast on. The scale is global,
        // so the finally block must put it back even when an assertion fails.
        Time.TimeScale = 0f;
        try
        {
            var toast = PopupTipBubbleViewController.Show(Common, "Island 2 is locked", true)!;
            var closed = 0;
            toast.Closed += () => closed++;
            var group = toast.View.RootCanvasGroup!;
            var view = group.GameObject.GetComponent<View>()!;
            var y0 = view.Translation.Y;
            Assert.Equal("Island 2 is locked", toast.View.TitleText!.Text);
            Assert.True(toast.View.WarningIcon!.ActiveSelf);

            Game.Step(54); // 0.9 s
            Assert.Equal(1f, group.Alpha);
            Assert.Equal(y0, view.Translation.Y, 1);
            Game.Step(24); // 1.3 s
            // 54 + 24 frames are 1.3 s, about halfway between the end of the hold and the close at
            // 1.7 s, so the alpha should be near a half. The range leaves room for easing and a
            // frame's offset.
            Assert.InRange(group.Alpha, 0.4f, 0.6f);
            Assert.InRange(view.Translation.Y - y0, 20f, 50f);
            Game.Step(25); // 1.7 s and a frame
            Assert.Equal(1, closed);
            Assert.Equal(y0 + PopupTipBubbleViewController.FloatUpDistance, view.Translation.Y, 1);
            // A few more frames let the toast be destroyed and would expose a second Closed.
            Game.Step(3);
            Assert.False(toast.Exists());
            Assert.Equal(1, closed);
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void The_fly_in_completes_once_and_without_a_parent_or_particles_it_still_completes()
    {
        Game.ExpectErrors(e => e.StartsWith("GetRewardFlyingView cannot be shown", StringComparison.Ordinal));
        var missing = 0;
        GetRewardFlyingView.Show(null, new PropBubbleInfo("Texture/Props/Gem", "+ 5", Vector3.Zero, true), () => missing++);
        // Checked before any frame is stepped: without a parent the callback runs inside Show
        // itself, so a caller waiting for the reward is not left hanging.
        Assert.Equal(1, missing);

        var cover = UIRootManager.Instance.GetLayer(UILayer.Cover);
        var done = 0;
        GetRewardFlyingView.Show(cover, new PropBubbleInfo(new PropModel(1, 120f), Vector3.Zero), () => done++);
        var view = cover.GameObject.GetComponentInChildren<GetRewardFlyingView>()!;
        Assert.Equal("+ 120", view.TitleText!.Text);
        // RunUntil gives the number of frames it took, so a result below the limit of 600 means
        // the callback came within ten seconds.
        Assert.True(Game.Host.RunUntil(() => done > 0, 600) < 600);
        Game.Step(2);
        Assert.Equal(1, done);
        Assert.False(view.Exists());

        // an emitter that never reports its last particle
        var stuck = 0;
        GetRewardFlyingView.Show(cover, new PropBubbleInfo("Texture/Props/Gem", "+ 1", Vector3.Zero, false), () => stuck++);
        var stuckView = cover.GameObject.GetComponentInChildren<GetRewardFlyingView>()!;
        stuckView.ParticleImage!.Enabled = false;
        // The timeout is in seconds and is turned into frames here. The two checks bracket it by
        // ten frames on each side, so it may be neither early nor late by more.
        Game.Step((int)(GetRewardFlyingView.CompletionTimeout * 60) - 10);
        Assert.Equal(0, stuck);
        Game.Step(20);
        Assert.Equal(1, stuck);
        Assert.False(stuckView.Exists());
    }

    /// <summary>
    /// The equipment rows fail in turn on a level-up for another weapon (5 against 4), a level that
    /// does not rise (11 to 11), a missing weapon and goods that are not a chest. An attribute
    /// needs a reward other than the default, and kind None fails even with a weapon.
    /// </summary>
    public static TheoryData<ChestRewardDisplayData, bool> Validity => new()
    {
        { ChestRewardDisplayData.Equipment(ShopGoodsType.Chest1, Weapon(4, 3), new MainBattleWeaponLevelUpInfo(4, 1, 11)), true },
        { ChestRewardDisplayData.Equipment(ShopGoodsType.Chest1, Weapon(4, 3), new MainBattleWeaponLevelUpInfo(5, 1, 11)), false },
        { ChestRewardDisplayData.Equipment(ShopGoodsType.Chest2, Weapon(4, 3), new MainBattleWeaponLevelUpInfo(4, 11, 11)), false },
        { ChestRewardDisplayData.Equipment(ShopGoodsType.Chest3, null, new MainBattleWeaponLevelUpInfo(4, 1, 11)), false },
        { ChestRewardDisplayData.Equipment(ShopGoodsType.Diamond, Weapon(4, 3), new MainBattleWeaponLevelUpInfo(4, 1, 11)), false },
        { ChestRewardDisplayData.Attribute(ShopGoodsType.Chest2, new MainBattleReward(MainBattleRewardType.MaxHp, 30, 0)), true },
        { ChestRewardDisplayData.Attribute(ShopGoodsType.Chest2, default), false },
        { new ChestRewardDisplayData(ShopGoodsType.Chest1, ChestRewardDisplayKind.None, Weapon(4, 3), default, default), false },
    };

    [Theory]
    [MemberData(nameof(Validity))]
    public void Only_valid_rewards_are_revealed(ChestRewardDisplayData data, bool valid)
    {
        Assert.Equal(valid, data.IsValid);
        // Show must agree with IsValid and return null for data it refuses.
        Assert.Equal(valid, ChestRewardViewController.Show(UIRootManager.Instance.GetLayer(UILayer.Cover), data) is not null);
    }

    /// <summary>
    /// The kind is weighed before the rarity: rarity 3 is blue for equipment but white for an
    /// attribute.
    /// </summary>
    [Theory]
    [InlineData(ChestRewardDisplayKind.Equipment, 3, 74, 195, 255)]
    [InlineData(ChestRewardDisplayKind.Equipment, 2, 163, 255, 114)]
    [InlineData(ChestRewardDisplayKind.Equipment, 4, 255, 255, 255)]
    [InlineData(ChestRewardDisplayKind.Attribute, 3, 255, 255, 255)]
    public void The_light_follows_the_weapon_rarity(ChestRewardDisplayKind kind, int rarity, int r, int g, int b)
    {
        var c = ChestRewardDisplayPolicy.GetLightBackgroundColor(kind, rarity);
        // Channels run from 0 to 1; scaling and rounding them to bytes avoids comparing inexact
        // floats.
        Assert.Equal((r, g, b), ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255)));
    }

    [Fact]
    public void The_reveal_plays_the_chest_slides_the_content_in_and_ignores_taps_and_back_until_the_chest_opened()
    {
        var below = new BackCounter();
        UIManager.Instance.Register(below);
        var reveal = ChestRewardViewController.Show(UIRootManager.Instance.GetLayer(UILayer.Cover),
            ChestRewardDisplayData.Attribute(ShopGoodsType.Chest2, new MainBattleReward(MainBattleRewardType.MaxHp, 30, 0)))!;
        var closed = 0;
        reveal.Closed += () => closed++;
        var view = reveal.View;
        Assert.True(view.Chest2!.ActiveSelf);
        Assert.False(view.Chest1!.ActiveSelf || view.Chest3!.ActiveSelf);
        Assert.True(view.AttributeNode!.GameObject.ActiveSelf);
        Assert.False(view.EquipmentNode!.ActiveSelf);
        Assert.Equal("30", view.AttributeValue!.Text);
        Assert.Equal("Health", view.RewardName!.Text);
        Assert.Equal(Color.White, view.LightBg!.Color);

        Game.Step(50); // 0.83 s: the content still hidden
        Assert.Equal(0f, view.TopCanvasGroup!.Alpha);
        // The back key counts as handled although the reveal stays open; otherwise it would go on
        // to the controller below, whose count must remain 0.
        Assert.True(UIManager.Instance.HandleBackKey());
        view.ClickButton!.TriggerClick();
        Assert.Equal(0, below.BackPresses);
        Assert.True(reveal.Exists() && reveal.IsWaitingForChest);

        Game.Step(16); // 1.1 s: the content is in
        Assert.Equal(1f, view.TopCanvasGroup.Alpha);
        // The opening may take up to five seconds here; the closing time below is measured from
        // the frame this returns.
        Assert.True(Game.Host.RunUntil(() => reveal.CanClose, 300) < 300);
        Assert.True(view.Chest2.ScaleNearOne());

        // untouched, it closes 3 s after the chest opened
        Game.Step(170);
        Assert.True(reveal.Exists());
        // 170 frames are 2.83 s and 190 are 3.17 s, which brackets the three seconds.
        Game.Step(20);
        Assert.False(reveal.Exists());
        Assert.Equal(1, closed);
        // UIManager is shared, so the counter must not stay registered.
        UIManager.Instance.Unregister(below);
    }

    [Fact]
    public void A_tap_after_the_chest_opened_closes_the_reveal_once()
    {
        var reveal = ChestRewardViewController.Show(UIRootManager.Instance.GetLayer(UILayer.Cover),
            ChestRewardDisplayData.Equipment(ShopGoodsType.Chest3, Weapon(4, 3), new MainBattleWeaponLevelUpInfo(4, 1, 11)))!;
        var closed = 0;
        reveal.Closed += () => closed++;
        Assert.Equal(ChestRewardDisplayPolicy.BlueLightColor, reveal.View.LightBg!.Color);
        Assert.Equal(("1", "11"), (reveal.View.PrevLevel!.Text, reveal.View.CurrentLevel!.Text));
        Assert.True(Game.Host.RunUntil(() => reveal.CanClose, 300) < 300);
        // Both taps fall in the same frame, before the view is gone, so the reveal itself has to
        // ignore the second.
        reveal.View.ClickButton!.TriggerClick();
        reveal.View.ClickButton.TriggerClick();
        Assert.Equal(1, closed);
        Game.Step();
        Assert.False(reveal.Exists());
    }

    /// <summary>
    /// The id has to match the level-up info for the reward to be valid, and the rarity picks the
    /// light; the other values are the same for all test weapons.
    /// </summary>
    private static WeaponModel Weapon(int id, int rarity) =>
        new(new WeaponData { Id = id, Rarity = rarity, WeaponType = 2, Attack = [10f, 12f, 14f], NameKey = "weapon_axe_white" }, 1, false);

    /// <summary>
    /// Stands under the reveal as an interactive controller that accepts back, so a press that got
    /// through would be counted.
    /// </summary>
    private sealed class BackCounter : IUIViewController
    {
        public int BackPresses { get; private set; }

        public int Flag { get; set; }

        public bool IsInteractive => true;

        public string? UITag { get; set; }

        public bool OnBackPressed()
        {
            BackPresses++;
            return true;
        }

        public void ForceDismissView()
        {
        }

        public void Pause()
        {
        }

        public void Resume(int flag)
        {
        }
    }
}

/// <summary>
/// Allows 2% off full size, so a chest still settling passes; only the X axis is read.
/// </summary>
internal static class ChestAssertions
{
    public static bool ScaleNearOne(this GameObject chest) => MathF.Abs(chest.Transform.LocalScale.X - 1f) < 0.02f;
}
