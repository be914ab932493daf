/*
 * Opens the screens of the battle's UI hub and checks two things: which of them hold back a gate
 * presentation, and whether destroying the director removes all it created. Each test gets a fresh
 * headless game, and the constructor waits until a hero is bound. The gate test opens and closes
 * the screens one at a time. The leaving test destroys the scenario's own director, takes a
 * baseline, then builds a second director, opens its screens together and destroys it. Leaks are
 * found by counting live components and, by reflection, the delegates held by the shared managers,
 * so the baseline must be taken while no battle UI exists.
 */
using System.Reflection;
using Bubble;
using Common.Business;
using Common.UI.View;
using Engine;
using MainBattle.Business;
using MainBattle.Model;
using MainBattle.UI;
using MainBattle.UI.Bag;
using RedDot;
using Settings;
using Settings.UI;
using Shop;
using Shop.UI;
using TestSupport;
using Vip;
using Vip.UI;
using ZamoUI.UIManager;

namespace Game.Tests.MainBattle.UI;

/// <summary>The launched battle's UI director with every screen of its hub open, then left.</summary>
public sealed class BattleScreensTeardownTests : IDisposable
{
    private readonly HeadlessGame _game;

    public BattleScreensTeardownTests()
    {
        // The router is shared between tests. A scenario left from an earlier one could satisfy
        // the wait below before this game's battle has started.
        global::App.ScenarioRouter.Instance.CurrentScenario = null;
        _game = new HeadlessGame();
        try
        {
            _game.WaitFor("the battle did not start", () => Scenario?.UIDirector?.MainHero is not null);
        }
        catch
        {
            // The test framework does not call Dispose on an instance whose constructor threw, so
            // the game is released here before the failure is passed on.
            _game.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Looked up on each use and null while another scenario, or none, is current, which lets the
    /// constructor poll it.
    /// </summary>
    private static global::MainBattle.MainBattleScenario? Scenario =>
        global::App.ScenarioRouter.Instance.CurrentScenario as global::MainBattle.MainBattleScenario;

    public void Dispose() => _game.Dispose();

    /// <summary>Every delegate held by the game's managers, whoever put it there.</summary>
    private static int ManagerSubscriptions()
    {
        object[] managers =
        [
            PlayerManager.Instance, ShopManager.Instance, VipManager.Instance, BubbleManager.Instance,
            MainBattleManager.Instance, SettingsManager.Instance, RedDotManager.Instance, UIManager.Instance,
        ];
        var count = 0;
        foreach (var manager in managers)
        {
            // Reflection on a derived type does not return the private fields of its bases, so the
            // chain is walked by hand. DeclaredOnly keeps an inherited visible field from being
            // counted twice.
            for (var type = manager.GetType(); type is not null; type = type.BaseType)
            {
                foreach (var field in type.GetFields(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
                {
                    // A field-like event is stored in a delegate field. Each entry of its
                    // invocation list is one subscription, and a null field means none.
                    if (typeof(Delegate).IsAssignableFrom(field.FieldType) && field.GetValue(manager) is Delegate d)
                    {
                        count += d.GetInvocationList().Length;
                    }
                }
            }
        }

        return count;
    }

    /// <summary>
    /// An event's backing field has the event's own name, so nameof finds it. An event without
    /// listeners is null and adds 0. The list is written by hand: a new HUD event has to be added
    /// here and to the expected 6 below.
    /// </summary>
    private static int HudListeners(MainBattleMainViewController hud) =>
        new[]
        {
            nameof(hud.BagButtonClicked), nameof(hud.ShopButtonClicked), nameof(hud.VipButtonClicked),
            nameof(hud.SettingsButtonClicked), nameof(hud.EquipmentDialogRequested), nameof(hud.HeroAttributeDialogRequested),
        }.Sum(name => (typeof(MainBattleMainViewController)
            .GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(hud) as Delegate)?.GetInvocationList().Length ?? 0);

    /// <summary>
    /// Inactive objects are included, so a screen that was merely hidden still counts as live.
    /// </summary>
    private static int Live<T>() where T : Component => EngineObject.FindObjectsByType<T>(FindObjectsInactive.Include).Length;

    /// <summary>
    /// A new screen type must be added to this sum, or the teardown test cannot notice it staying
    /// alive.
    /// </summary>
    private static int LiveScreens() =>
        Live<MainBattleMainViewController>() + Live<MainBattleJoystickViewController>() + Live<BagViewController>()
        + Live<BottomEquippedBarController>() + Live<EquipmentDialogController>() + Live<HeroAttributeDialogController>()
        + Live<ShopViewController>() + Live<ChestChancesDialogController>() + Live<VipViewController>()
        + Live<SettingsDialogController>() + Live<RateDialogController>() + Live<PopupTipBubbleViewController>()
        + Live<ChestRewardViewController>();

    [Fact]
    public void A_gate_waits_for_every_registered_screen_but_not_for_the_tip_toast()
    {
        var director = Scenario!.UIDirector!;
        var hud = director.MainViewController!;
        var hub = director.ScreenHub;
        foreach (var (name, open, isOpen) in new (string, Action, Func<bool>)[]
                 {
                     ("bag", () => hud.View.BagButton!.TriggerClick(), () => hub.BagView is not null),
                     ("shop", () => hud.View.ShopButton!.TriggerClick(), () => hub.ShopView is not null),
                     ("vip", () => hud.View.VipButton!.TriggerClick(), () => hub.VipView is not null),
                     ("settings", () => hud.View.SettingsButton!.TriggerClick(), () => hub.SettingsDialog is not null),
                     ("rate", () => director.TryShowRateDialog(), () => hub.RateDialog is not null),
                     ("reveal", () => hub.OnDailyChestRewardsGranted([new MainBattleReward(MainBattleRewardType.MaxHp, 5, 0)]),
                         () => hub.ChestRewardView is not null),
                 })
        {
            // The previous screen must have released the gates, so that the refusal asserted below
            // can only come from this one.
            _game.WaitFor(name + ": the battle screen is not bare", director.IsGateUnlockPresentationReady);
            open();
            _game.WaitFor(name + " did not open", isOpen);
            Assert.False(director.IsGateUnlockPresentationReady(), name);
            // the screen finishes opening (the host steps fixed frames) before the player backs out of it
            _game.Step(60);
            // one back press once the screen takes it (a reveal waits for its chest to open)
            _game.WaitFor(name + " took no back press", () => hub.ChestRewardView is not ChestRewardViewController { CanClose: false }
                                                              && UIManager.Instance.HandleBackKey());
            _game.WaitFor(name + " did not close", () => !isOpen());
        }

        // the toast is no registered view: it floats over the battle and holds nothing up
        _game.WaitFor("the battle screen is not bare", director.IsGateUnlockPresentationReady);
        BubbleManager.Instance.AddTipPopupBubble("tip", false);
        _game.WaitFor("no toast", () => hub.PopupTipBubble is not null);
        Assert.True(director.IsGateUnlockPresentationReady());
    }

    [Fact]
    public void Leaving_the_battle_leaves_no_screen_listener_or_subscription_of_its_ui()
    {
        var hero = Scenario!.UIDirector!.MainHero;
        // The hero is kept from the scenario's own director, whose UI is then removed. What the
        // managers still hold afterwards does not belong to the battle UI and forms the baseline.
        _game.Host.Await(Scenario.UIDirector.Destroy(), 10);
        _game.Step(2);
        var subscriptionsBefore = ManagerSubscriptions();
        Assert.Equal(0, LiveScreens());

        var director = new MainBattleUIDirector(-1, global::App.ScenarioIds.MainBattleScenario);
        _game.Host.Await(director.Create(), 10);
        director.BindMainHero(hero);
        _game.Step(3);
        var hud = director.MainViewController!;
        var hub = director.ScreenHub;
        // One listener for each of the six events counted in HudListeners.
        Assert.Equal(6, HudListeners(hud));
        Assert.True(director.IsGateUnlockPresentationReady());

        // a slot tap opens the bag and, with the bag bound, the slot's weapon details
        hud.View.MainEquipmentNodes[0]!.Button!.TriggerClick();
        Assert.NotNull(hub.BagView);
        Assert.NotNull(hub.BottomEquippedBar);
        Assert.NotNull(hub.EquipmentDialog);
        Assert.Same(hub.BagView, hud.Equipment.BagView);
        hub.BagView!.View.HeroAttributeButton!.TriggerClick();
        Assert.NotNull(hub.HeroAttributeDialog);
        hud.View.ShopButton!.TriggerClick();
        hud.View.VipButton!.TriggerClick();
        hud.View.SettingsButton!.TriggerClick();
        Assert.True(director.TryShowRateDialog());
        BubbleManager.Instance.AddTipPopupBubble("tip", false);
        // Two rewards in one grant: the first is on screen and the second waits, hence one queued.
        // The teardown has to drop the waiting one too.
        hub.OnDailyChestRewardsGranted([new MainBattleReward(MainBattleRewardType.MaxHp, 5, 0),
            new MainBattleReward(MainBattleRewardType.MaxHp, 6, 0)]);
        _game.Step(5);
        Assert.NotNull(hub.ShopView);
        Assert.NotNull(hub.VipView);
        Assert.NotNull(hub.SettingsDialog);
        Assert.NotNull(hub.PopupTipBubble);
        Assert.NotNull(hub.ChestRewardView);
        Assert.Equal(1, hub.QueuedChestRewards);
        Assert.False(director.IsGateUnlockPresentationReady());
        // Shows that the counter sees this UI's subscriptions; without it the equality after
        // Destroy could hold with nothing measured.
        Assert.True(ManagerSubscriptions() > subscriptionsBefore);

        _game.Host.Await(director.Destroy(), 10);
        _game.Step(2);
        Assert.Equal(subscriptionsBefore, ManagerSubscriptions());
        Assert.Equal(0, HudListeners(hud));
        Assert.Equal(0, LiveScreens());
        Assert.False(hub.HasOpenScreens);
        Assert.Equal(0, hub.QueuedChestRewards);
        // The hud reference outlives its destroyed view, so its links to the bag screens can still
        // be read and must have been cleared.
        Assert.Null(hud.Equipment.BagView);
        Assert.Null(hud.Equipment.BottomEquippedBar);
        Assert.Null(hud.Equipment.EquipmentDialog);
        Assert.Null(hud.Equipment.HeroAttributeDialog);

        // nothing reaches the left battle's UI
        BubbleManager.Instance.AddTipPopupBubble("late", false);
        _game.Step(2);
        Assert.Equal(0, LiveScreens());
    }
}
