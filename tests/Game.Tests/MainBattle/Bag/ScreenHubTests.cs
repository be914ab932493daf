using System.Reflection;
using Bubble;
using Common.Business;
using Common.UI;
using Common.UI.View;
using Engine;
using Game.Tests.Common.Player;
using MainBattle.Business;
using MainBattle.Model;
using MainBattle.UI;
using MainBattle.UI.Bag;
using MainBattle.UI.Screens;
using Shop;
using TestSupport;
using Vip;
using ZamoL10n;
using ZamoUI.UIManager;

namespace Game.Tests.MainBattle.Bag;

/// <summary>
/// xUnit builds a new instance for each test, so both lists start empty and the constructor and
/// Dispose frame a single test.
/// </summary>
public sealed class ScreenHubTests : IDisposable
{
    private readonly HeadlessGame _game = new();
    private readonly PlayerScope _player;
    private readonly List<string> _revealed = [];
    private readonly List<string> _tips = [];

    public ScreenHubTests()
    {
        _game.Step(2);
        L10n.Initialize([Language.En]);
        L10n.SwitchLang(Language.En);
        UIRootManager.Instance.Init();
        _player = new PlayerScope();
        _player.Start();
        BattleScreens.ShowChestReveal = (parent, entry) =>
        {
            // Weapon is read only for the Equipment kind; other entries are logged by reward type,
            // so a MaxHp reward gives "reward:MaxHp".
            _revealed.Add(entry.Kind == ChestRewardDisplayKind.Equipment ? "weapon:" + entry.Weapon!.Id : "reward:" + entry.AttributeReward.Type);
            return Screen(parent, "Reveal");
        };
        BattleScreens.ShowTip = (parent, title, _) =>
        {
            _tips.Add(title);
            return Screen(parent, "Tip");
        };
        BattleScreens.ShowShop = (parent, _) => Screen(parent, "Shop");
        BattleScreens.ShowVip = (parent, _) => Screen(parent, "Vip");
    }

    public void Dispose()
    {
        // Undoes the constructor in reverse: the factories first, then the player, and last the
        // game they ran in.
        BattleScreens.Reset();
        _player.Dispose();
        _game.Dispose();
    }

    /// <summary>A closable stand-in screen; <see cref="Closer.Close"/> raises its close and destroys it.</summary>
    private sealed class Closer : ScriptBehaviour
    {
        public event Action? Closed;

        public int Listeners => Closed?.GetInvocationList().Length ?? 0;

        public void Close()
        {
            // Raised before the destroy, so handlers run while the screen still exists.
            Closed?.Invoke();
            Destroy(GameObject);
        }
    }

    /// <summary>
    /// Builds a bare object under the parent and wraps its Closer in a handle. The two delegates
    /// let the handle's owner subscribe to Closed and, as the listener counts rely on, unsubscribe
    /// again.
    /// </summary>
    private static BattleScreenHandle Screen(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var closer = go.AddComponent<Closer>();
        return new BattleScreenHandle(closer, h => closer.Closed += h, h => closer.Closed -= h);
    }

    private static int Listeners(object source, string eventName)
    {
        // A field-like event keeps its delegate in a private field of the same name. GetField
        // doesn't return private fields of base classes, so the event must be declared on the
        // object's own runtime type.
        var field = source.GetType().GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic);
        // The delegate is null while nobody listens, which counts as 0.
        return (field!.GetValue(source) as Delegate)?.GetInvocationList().Length ?? 0;
    }

    /// <summary>
    /// Sums the handlers on the HUD and the managers the hub listens to. Only the difference
    /// between two calls means anything, as the managers may carry handlers from elsewhere.
    /// </summary>
    private static int AllListeners(BattleHud hud) =>
        hud.Listeners + BubbleManager.Instance.TipPopupListenerCount
        + Listeners(ShopManager.Instance, nameof(ShopManager.ChestRewardsGranted))
        + Listeners(VipManager.Instance, nameof(VipManager.DailyChestRewardsGranted))
        + Listeners(PlayerManager.Instance, nameof(PlayerManager.MainHeroEquipmentChanged));

    /// <summary>
    /// Works only for screens made by Screen; the cast throws for a real view such as the bag.
    /// </summary>
    private static void Close(Component? screen) => ((Closer)screen!).Close();

    [Fact]
    public void Leaving_the_battle_leaves_no_screen_listener_or_queued_reveal()
    {
        var hud = new BattleHud();
        // Taken before Attach, so it is the level the count must return to after Teardown.
        var before = AllListeners(hud);
        var hub = new MainBattleScreenHub();
        hub.Attach(hud);
        Assert.Equal(before + 9, AllListeners(hud));

        hud.Bag();
        hud.Equipment.OpenEquipmentView(PlayerManager.Instance.WeaponModels[0], EquipmentDialogActionMode.Equip, 0);
        hub.OpenHeroAttributeDialog();
        hud.Shop();
        hud.Vip();
        hud.Settings();
        Assert.True(hub.TryShowRateDialog());
        BubbleManager.Instance.AddTipPopupBubble("tip", false);
        // Two rewards in one grant: the first is revealed at once and the second waits, which is
        // the 1 in QueuedChestRewards below.
        hub.OnDailyChestRewardsGranted([new MainBattleReward(MainBattleRewardType.MaxHp, 5, 0), new MainBattleReward(MainBattleRewardType.MaxHp, 6, 0)]);
        _game.Step(30);
        Assert.True(hub.HasOpenScreens);
        Assert.Equal(1, hub.QueuedChestRewards);

        hub.Teardown();
        // Frames run before the searches so that destruction still under way can finish. The
        // searches include inactive objects, so a screen merely hidden would count as left over.
        _game.Step(2);
        Assert.Equal(before, AllListeners(hud));
        Assert.False(hub.HasOpenScreens);
        Assert.Equal(0, hub.QueuedChestRewards);
        Assert.Empty(EngineObject.FindObjectsByType<BagViewController>(FindObjectsInactive.Include));
        Assert.Empty(EngineObject.FindObjectsByType<BottomEquippedBarController>(FindObjectsInactive.Include));
        Assert.Empty(EngineObject.FindObjectsByType<EquipmentDialogController>(FindObjectsInactive.Include));
        Assert.Empty(EngineObject.FindObjectsByType<HeroAttributeDialogController>(FindObjectsInactive.Include));
        Assert.Empty(EngineObject.FindObjectsByType<Closer>(FindObjectsInactive.Include).Select(c => c.GameObject.Name));
        Assert.Null(hud.Equipment.BagView);
        Assert.Null(hud.Equipment.BottomEquippedBar);

        // nothing reaches the torn-down hub
        BubbleManager.Instance.AddTipPopupBubble("late", false);
        hud.Bag();
        Assert.False(hub.HasOpenScreens);
        // The log still holds just the tip raised before Teardown; "late" asked for no screen.
        Assert.Equal(["tip"], _tips);
    }

    [Fact]
    public void Chest_reveals_queue_and_play_in_order()
    {
        var hub = new MainBattleScreenHub();
        hub.Attach(new BattleHud());
        var owned = PlayerManager.Instance.WeaponModels[0].Id;
        using var log = new LogCapture();
        // Three level-ups go in, but 999 matches no weapon that can be shown: it is skipped with a
        // warning and doesn't block the one behind it.
        hub.OnShopChestRewardsGranted(ShopGoodsType.Chest1,
            [new MainBattleWeaponLevelUpInfo(owned, 1, 11), new MainBattleWeaponLevelUpInfo(999, 0, 10), new MainBattleWeaponLevelUpInfo(owned, 11, 21)]);
        Assert.Contains(log.Lines, l => l.Type == LogType.Warning && l.Text == "MainBattleUIDirector cannot display chest reward weapon:999.");
        // Joins the same queue behind the shop's second weapon, so nothing new is revealed while
        // the first is up.
        hub.OnDailyChestRewardsGranted([new MainBattleReward(MainBattleRewardType.MaxHp, 5, 0)]);
        Assert.Equal(["weapon:" + owned], _revealed);

        Close(hub.ChestRewardView);
        Assert.Equal(["weapon:" + owned, "weapon:" + owned], _revealed);
        Close(hub.ChestRewardView);
        // The close before this one brought up the MaxHp reward; this one closes it with the queue
        // empty, so no view follows.
        Close(hub.ChestRewardView);
        Assert.Equal(["weapon:" + owned, "weapon:" + owned, "reward:MaxHp"], _revealed);
        Assert.Null(hub.ChestRewardView);
        hub.Teardown();
    }

    [Fact]
    public void Screens_open_once_and_close_with_their_companions()
    {
        var hud = new BattleHud();
        var hub = new MainBattleScreenHub();
        hub.Attach(hud);

        hud.Bag();
        var bag = hub.BagView;
        var bar = hub.BottomEquippedBar;
        // A second press while the bag is open must keep both the bag and its bar, not build new
        // ones.
        hud.Bag();
        Assert.Same(bag, hub.BagView);
        Assert.Same(bar, hub.BottomEquippedBar);
        Assert.Same(UIRootManager.Instance.GetLayer(UILayer.Cover), bar!.Transform.Parent);

        var weapons = PlayerManager.Instance.WeaponModels;
        hub.OpenEquipmentDialog(weapons[0], EquipmentDialogActionMode.Equip, 0);
        var dialog = hub.EquipmentDialog;
        // Asking again with another mode updates the open dialog in place, as its button text
        // shows.
        hub.OpenEquipmentDialog(weapons[0], EquipmentDialogActionMode.Unequip, 1);
        Assert.Same(dialog, hub.EquipmentDialog);
        Assert.Equal("UNEQUIP", dialog!.EquipButtonText!.Text);
        hub.OpenHeroAttributeDialog();

        BubbleManager.Instance.AddTipPopupBubble("first", true);
        BubbleManager.Instance.AddTipPopupBubble("second", true);
        // While the first tip is up, the second asks for no screen of its own.
        Assert.Equal(["first"], _tips);
        Assert.True(hub.TryShowRateDialog());
        Assert.False(hub.TryShowRateDialog());

        _game.Step(30);
        // Closing the bag takes its companions along. The hub's references are checked without a
        // step, so they must be dropped within this call.
        bag!.CloseView();
        Assert.Null(hub.BagView);
        Assert.Null(hub.EquipmentDialog);
        Assert.Null(hub.HeroAttributeDialog);
        // the closing bar is let go at once, so a bag opened during its dismiss gets a bar of its own
        Assert.Null(hub.BottomEquippedBar);
        hud.Bag();
        Assert.NotSame(bar, hub.BottomEquippedBar);
        _game.Step(30);
        // By now the old bar's dismiss has ended and the object is gone, while the new bar must
        // have survived it.
        Assert.False(bar.Exists());
        Assert.NotNull(hub.BottomEquippedBar);
        hub.Teardown();
    }

    [Fact]
    public void One_back_press_closes_the_bag_with_its_bar_and_a_dialog_above_them_first()
    {
        var hud = new BattleHud();
        var hub = new MainBattleScreenHub();
        hub.Attach(hud);
        hud.Bag();
        var bar = hub.BottomEquippedBar;
        hub.OpenEquipmentDialog(PlayerManager.Instance.WeaponModels[0], EquipmentDialogActionMode.Equip, 0);
        _game.Step(30);

        // The first press goes to the topmost screen alone: the dialog closes, and the bag and its
        // bar stay.
        Assert.True(UIManager.Instance.HandleBackKey());
        Assert.Null(hub.EquipmentDialog);
        Assert.NotNull(hub.BagView);
        Assert.Same(bar, hub.BottomEquippedBar);
        // past the dialog's dismiss, which takes the key while it plays
        _game.Step(30);

        // A single press takes both bag and bar; the bar must not need a press of its own.
        Assert.True(UIManager.Instance.HandleBackKey());
        Assert.Null(hub.BagView);
        Assert.Null(hub.BottomEquippedBar);
        _game.Step(30);
        Assert.False(bar.Exists());
        // With nothing left to close, the key is reported as not handled.
        Assert.False(UIManager.Instance.HandleBackKey());

        // reopened, the new bar is again the bag's
        hud.Bag();
        _game.Step(30);
        Assert.True(UIManager.Instance.HandleBackKey());
        Assert.Null(hub.BagView);
        Assert.Null(hub.BottomEquippedBar);
        hub.Teardown();
    }
}
