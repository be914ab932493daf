/*
 * Opens, tracks and closes the battle's secondary screens in answer to events from the HUD and the
 * shop, VIP and bubble managers. Attach hooks those events up and Teardown unhooks them and
 * destroys what is still open. Each screen has one field: opening fills it and subscribes to the
 * screen's close event, and closing or destroying unsubscribes and clears it. Bag screens are also
 * bound to the HUD's equipment workflow, so each bind needs its matching unbind. Chest rewards
 * pass through a queue, where closing one reveal starts the next.
 */
using Common.Business;
using Common.Model;
using Common.UI;
using Common.UI.View;
using Engine;
using MainBattle._3d.Entity.Unit;
using MainBattle.Business;
using MainBattle.Model;
using MainBattle.UI.Bag;
using Settings.UI;
using Shop;
using Vip;
using ZamoUI.UIManager;

namespace MainBattle.UI.Screens;

/// <summary>
/// The battle UI director's hub of every screen but the HUD and the joystick: the bag workflow, the shop with its
/// chest chances, the VIP screen, settings, rate, the tip toast and the chest reveals, one at a time in the order
/// granted. It owns what it opens and tears all of it down with the battle.
/// </summary>
public sealed class MainBattleScreenHub
{
    private const string Name = "MainBattleUIDirector";

    /// <summary>
    /// Holds rewards still waiting; the one on screen has already been taken out.
    /// </summary>
    private readonly Queue<ChestRewardDisplayData> _chestRewardQueue = new();
    private readonly Func<UILayer, Transform> _layer;
    /// <summary>
    /// Registered for the engine's state reset, which thus runs Unsubscribe without the rest of
    /// Teardown.
    /// </summary>
    private readonly Action _onEngineStateReset;
    private IMainBattleHud? _hud;
    /// <summary>
    /// Remembered so that a shop or VIP screen opened later starts with the current hero.
    /// </summary>
    private MainBattleHeroEntityController? _mainHero;
    /// <summary>
    /// Covers the three manager events only; the HUD events are tracked by _hud being set.
    /// </summary>
    private bool _subscribed;

    /// <summary>
    /// These fields can still point at a controller that the engine has destroyed, so decisions to
    /// open go through the properties below, which give null in that case.
    /// </summary>
    private BagViewController? _bagViewController;
    private BottomEquippedBarController? _bottomEquippedBarController;
    private EquipmentDialogController? _equipmentDialogController;
    private HeroAttributeDialogController? _heroAttributeDialogController;
    private SettingsDialogController? _settingsDialogController;
    private RateDialogController? _rateDialogController;
    private BattleScreenHandle? _shopView;
    private BattleScreenHandle? _chestChancesDialog;
    private BattleScreenHandle? _vipView;
    private BattleScreenHandle? _popupTipBubble;
    private BattleScreenHandle? _chestRewardView;

    public MainBattleScreenHub(Func<UILayer, Transform>? layer = null)
    {
        // The default looks the layer up at each use, so building the hub does not touch
        // UIRootManager.
        _layer = layer ?? (l => UIRootManager.Instance.GetLayer(l));
        _onEngineStateReset = Unsubscribe;
    }

    public BagViewController? BagView => Live(_bagViewController);

    public BottomEquippedBarController? BottomEquippedBar => Live(_bottomEquippedBarController);

    public EquipmentDialogController? EquipmentDialog => Live(_equipmentDialogController);

    public HeroAttributeDialogController? HeroAttributeDialog => Live(_heroAttributeDialogController);

    public SettingsDialogController? SettingsDialog => Live(_settingsDialogController);

    public RateDialogController? RateDialog => Live(_rateDialogController);

    public Component? ShopView => Live(_shopView);

    public Component? ChestChancesDialog => Live(_chestChancesDialog);

    public Component? VipView => Live(_vipView);

    public Component? PopupTipBubble => Live(_popupTipBubble);

    public Component? ChestRewardView => Live(_chestRewardView);

    public int QueuedChestRewards => _chestRewardQueue.Count;

    /// <summary>True while any screen of the hub is open, the tip toast included.</summary>
    public bool HasOpenScreens => BagView is not null || BottomEquippedBar is not null || EquipmentDialog is not null
        || HeroAttributeDialog is not null || SettingsDialog is not null || RateDialog is not null || ShopView is not null
        || ChestChancesDialog is not null || VipView is not null || PopupTipBubble is not null || ChestRewardView is not null;

    private Transform Common => _layer(UILayer.Common);

    private Transform Cover => _layer(UILayer.Cover);

    /// <summary>The director's create hook, after the HUD was shown (null when it failed).</summary>
    public void Attach(IMainBattleHud? hud)
    {
        // A null HUD still leaves the manager events connected, so tips and chest reveals work
        // without it. Pair each call with a Teardown, because the HUD and manager events are added
        // without a check for an earlier subscription.
        _hud = hud;
        if (hud is not null)
        {
            hud.BagButtonClicked += OpenBagView;
            hud.ShopButtonClicked += OpenShopView;
            hud.VipButtonClicked += OpenVipView;
            hud.SettingsButtonClicked += OpenSettingsDialog;
            hud.EquipmentDialogRequested += OpenEquipmentDialog;
            hud.HeroAttributeDialogRequested += OpenHeroAttributeDialog;
        }

        Bubble.BubbleManager.Instance.TipPopupRequested += OpenPopupTipBubble;
        ShopManager.Instance.ChestRewardsGranted += OnShopChestRewardsGranted;
        VipManager.Instance.DailyChestRewardsGranted += OnDailyChestRewardsGranted;
        // the managers outlive an engine run; a battle whose run ended without its teardown must not stay subscribed
        EngineRuntime.StateReset -= _onEngineStateReset;
        EngineRuntime.StateReset += _onEngineStateReset;
        _subscribed = true;
    }

    /// <summary>The director's destroy hook, first thing: no screen, listener or queued reveal survives.</summary>
    public void Teardown()
    {
        // Unsubscribe clears _hud, yet the destroy steps below need it to unbind their screens
        // from the equipment workflow. It is therefore saved here and put back until the end.
        var hud = _hud;
        Unsubscribe();
        _hud = hud;
        Bubble.BubbleManager.Instance.ClearHpBubbles();
        Bubble.BubbleManager.Instance.ClearMonsterRefreshBubbles();
        DestroyBagWorkflow();
        DestroyShopView();
        DestroyHandle(ref _vipView, OnVipViewClosed);
        DestroySettingsDialog();
        DestroyRateDialog();
        DestroyHandle(ref _popupTipBubble, OnPopupTipBubbleClosed);
        // The close handler is removed before the reveal is destroyed, so tearing it down cannot
        // start the next queued one.
        DestroyHandle(ref _chestRewardView, OnChestRewardViewClosed);
        _chestRewardQueue.Clear();
        _hud?.Equipment.BindMainHero(null);
        _hud = null;
    }

    /// <summary>
    /// Cuts the event links and drops waiting rewards but leaves open screens alone; Teardown
    /// destroys those. A second call does nothing more, since the flag is false and _hud is null by
    /// then.
    /// </summary>
    private void Unsubscribe()
    {
        EngineRuntime.StateReset -= _onEngineStateReset;
        if (_subscribed)
        {
            Bubble.BubbleManager.Instance.TipPopupRequested -= OpenPopupTipBubble;
            ShopManager.Instance.ChestRewardsGranted -= OnShopChestRewardsGranted;
            VipManager.Instance.DailyChestRewardsGranted -= OnDailyChestRewardsGranted;
            _subscribed = false;
        }

        if (_hud is { } hud)
        {
            hud.BagButtonClicked -= OpenBagView;
            hud.ShopButtonClicked -= OpenShopView;
            hud.VipButtonClicked -= OpenVipView;
            hud.SettingsButtonClicked -= OpenSettingsDialog;
            hud.EquipmentDialogRequested -= OpenEquipmentDialog;
            hud.HeroAttributeDialogRequested -= OpenHeroAttributeDialog;
            _hud = null;
        }

        _chestRewardQueue.Clear();
    }

    public void BindMainHero(MainBattleHeroEntityController? hero)
    {
        // Stored first, then passed to a shop or VIP screen that is already open. A handle without
        // a BindMainHero callback is skipped.
        _mainHero = hero;
        if (_shopView is { IsAlive: true } shop)
        {
            shop.BindMainHero?.Invoke(hero);
        }

        if (_vipView is { IsAlive: true } vip)
        {
            vip.BindMainHero?.Invoke(hero);
        }

        // A null hero unbinds the equipment workflow; otherwise it gets a new slots object around
        // this hero.
        _hud?.Equipment.BindMainHero(hero is null ? null : new MainHeroWeaponSlots(hero));
    }

    // the bag workflow

    public void OpenBagView()
    {
        // A bag that is already open is kept, and the steps below still bring back its bar and
        // refresh its content.
        if (BagView is null)
        {
            _bagViewController = BagViewController.Show(Common);
            if (_bagViewController is { } bag)
            {
                bag.Closed += OnBagViewClosed;
                _hud?.Equipment.BindBagView(bag);
            }
        }

        // When the bag could not be shown there is nothing for the bar to belong to, so no bar is
        // opened either.
        if (BagView is not { } shown)
        {
            return;
        }

        OpenBottomEquippedBar();
        // the bar is the bag's own strip: the back key closes the bag, which takes the bar with it
        if (BottomEquippedBar is { } bar)
        {
            UIManager.Instance.SetCompanion(bar, shown);
        }

        // Comes after the binding above, so a newly shown bag is filled through the same call as
        // one that was already open.
        _hud?.Equipment.RefreshBagView(PlayerManager.Instance.WeaponModels);
    }

    /// <summary>
    /// Runs when the bag reports its own close, so the hub only lets go of it. The screens that
    /// depend on the bag go too: both dialogs are destroyed at once, while the bar is asked to
    /// close and may play its dismiss animation.
    /// </summary>
    private void OnBagViewClosed()
    {
        if (_bagViewController is { } bag)
        {
            bag.Closed -= OnBagViewClosed;
            _hud?.Equipment.UnbindBagView(bag);
            _bagViewController = null;
        }

        DestroyEquipmentDialog();
        CloseBottomEquippedBar();
        DestroyHeroAttributeDialog();
    }

    /// <summary>
    /// Takes down the bag alone. The handler is removed before the destroy, so OnBagViewClosed does
    /// not run; DestroyBagWorkflow deals with the dependent screens itself.
    /// </summary>
    private void DestroyBagView()
    {
        if (_bagViewController is { } bag)
        {
            bag.Closed -= OnBagViewClosed;
            _hud?.Equipment.UnbindBagView(bag);
            DestroyObject(bag);
            _bagViewController = null;
        }
    }

    public void OpenBottomEquippedBar()
    {
        // A live bar is shown again with fresh hero data, so there is never a second bar with a
        // second set of bindings.
        if (BottomEquippedBar is { } open)
        {
            open.GameObject.SetActive(true);
            open.RefreshHeroModel(PlayerManager.Instance.MainHeroModel);
            return;
        }

        _bottomEquippedBarController = BottomEquippedBarController.Show(Cover);
        if (_bottomEquippedBarController is { } bar)
        {
            bar.Closed += OnBottomEquippedBarClosed;
            _hud?.Equipment.BindBottomEquippedBar(bar);
            bar.RefreshHeroModel(PlayerManager.Instance.MainHeroModel);
        }
    }

    /// <summary>
    /// Asks the bar to close. It raises its close only after its dismiss animation, so the hub lets go of it now:
    /// a bag reopened meanwhile gets a new bar instead of the one that is about to go.
    /// </summary>
    public void CloseBottomEquippedBar()
    {
        if (Live(_bottomEquippedBarController) is { } bar)
        {
            // Released before CloseView, so the later close event no longer reaches the hub and
            // cannot clear a newer bar from the field.
            ReleaseBottomEquippedBar(bar);
            bar.CloseView();
        }
    }

    /// <summary>
    /// Reached when the bar closes by itself; CloseBottomEquippedBar has already removed this
    /// handler by the time it asks for the close.
    /// </summary>
    private void OnBottomEquippedBarClosed()
    {
        if (_bottomEquippedBarController is { } bar)
        {
            ReleaseBottomEquippedBar(bar);
        }
    }

    private void ReleaseBottomEquippedBar(BottomEquippedBarController bar)
    {
        bar.Closed -= OnBottomEquippedBarClosed;
        _hud?.Equipment.UnbindBottomEquippedBar(bar);
        // The field is cleared only if it still holds this bar, so releasing an older bar leaves
        // its replacement tracked.
        if (ReferenceEquals(bar, _bottomEquippedBarController))
        {
            _bottomEquippedBarController = null;
        }
    }

    private void DestroyBottomEquippedBar()
    {
        if (_bottomEquippedBarController is { } bar)
        {
            // Unbinding comes before the destroy, while the workflow can still be told which bar
            // is leaving.
            ReleaseBottomEquippedBar(bar);
            DestroyObject(bar);
        }
    }

    /// <summary>
    /// Serves the HUD's request event. A null weapon is ignored, and a dialog that is already open
    /// switches to the new weapon, mode and index, so picking a second weapon does not stack
    /// another dialog.
    /// </summary>
    public void OpenEquipmentDialog(WeaponModel? weapon, EquipmentDialogActionMode mode, int weaponIndex)
    {
        if (weapon is null)
        {
            return;
        }

        if (EquipmentDialog is { } open)
        {
            open.GameObject.SetActive(true);
            open.RefreshWeapon(weapon, mode, weaponIndex);
            return;
        }

        _equipmentDialogController = EquipmentDialogController.Show(Common, weapon, mode, weaponIndex);
        if (_equipmentDialogController is { } dialog)
        {
            dialog.Closed += OnEquipmentDialogClosed;
            _hud?.Equipment.BindEquipmentDialog(dialog);
        }
    }

    /// <summary>
    /// Lets go of a dialog that reported its own close, without destroying it;
    /// DestroyEquipmentDialog is the path for closing it from outside.
    /// </summary>
    private void OnEquipmentDialogClosed()
    {
        if (_equipmentDialogController is { } dialog)
        {
            dialog.Closed -= OnEquipmentDialogClosed;
            _hud?.Equipment.UnbindEquipmentDialog(dialog);
            _equipmentDialogController = null;
        }
    }

    private void DestroyEquipmentDialog()
    {
        if (_equipmentDialogController is { } dialog)
        {
            dialog.Closed -= OnEquipmentDialogClosed;
            _hud?.Equipment.UnbindEquipmentDialog(dialog);
            DestroyObject(dialog);
            _equipmentDialogController = null;
        }
    }

    /// <summary>
    /// Follows the same pattern as the equipment dialog: a live one is refreshed from the player's
    /// current hero model, otherwise a new one is shown and bound.
    /// </summary>
    public void OpenHeroAttributeDialog()
    {
        if (HeroAttributeDialog is { } open)
        {
            open.GameObject.SetActive(true);
            open.RefreshHeroAttributes(PlayerManager.Instance.MainHeroModel);
            return;
        }

        _heroAttributeDialogController = HeroAttributeDialogController.Show(Common, PlayerManager.Instance.MainHeroModel);
        if (_heroAttributeDialogController is { } dialog)
        {
            dialog.Closed += OnHeroAttributeDialogClosed;
            _hud?.Equipment.BindHeroAttributeDialog(dialog);
        }
    }

    private void OnHeroAttributeDialogClosed()
    {
        if (_heroAttributeDialogController is { } dialog)
        {
            dialog.Closed -= OnHeroAttributeDialogClosed;
            _hud?.Equipment.UnbindHeroAttributeDialog(dialog);
            _heroAttributeDialogController = null;
        }
    }

    private void DestroyHeroAttributeDialog()
    {
        if (_heroAttributeDialogController is { } dialog)
        {
            dialog.Closed -= OnHeroAttributeDialogClosed;
            _hud?.Equipment.UnbindHeroAttributeDialog(dialog);
            DestroyObject(dialog);
            _heroAttributeDialogController = null;
        }
    }

    /// <summary>
    /// Removes the dependent screens before the bag itself. Unlike a normal bag close, the bar is
    /// destroyed at once, without its dismiss animation.
    /// </summary>
    public void DestroyBagWorkflow()
    {
        DestroyEquipmentDialog();
        DestroyBottomEquippedBar();
        DestroyHeroAttributeDialog();
        DestroyBagView();
    }

    // meta screens

    public void OpenShopView()
    {
        // Unlike the bag, an open shop is left exactly as it is, without a refresh.
        if (ShopView is not null)
        {
            return;
        }

        // A missing callback or a failed show leaves the field null, so the next click tries
        // again.
        _shopView = BattleScreens.ShowShop?.Invoke(Common, _mainHero);
        if (_shopView is { } shop)
        {
            shop.OnClosed(OnShopViewClosed);
            shop.SubscribeChestChances?.Invoke(OpenChestChancesDialog);
        }
    }

    /// <summary>
    /// The chest chances dialog is opened from the shop, so it is destroyed when the shop closes.
    /// </summary>
    private void OnShopViewClosed()
    {
        if (_shopView is { } shop)
        {
            shop.OffClosed(OnShopViewClosed);
            shop.UnsubscribeChestChances?.Invoke(OpenChestChancesDialog);
            _shopView = null;
        }

        DestroyHandle(ref _chestChancesDialog, OnChestChancesDialogClosed);
    }

    private void DestroyShopView()
    {
        DestroyHandle(ref _chestChancesDialog, OnChestChancesDialogClosed);
        if (_shopView is { } shop)
        {
            // DestroyHandle removes just the close listener, so the chances request has to be
            // disconnected here first, while the handle is still in the field.
            shop.UnsubscribeChestChances?.Invoke(OpenChestChancesDialog);
        }

        DestroyHandle(ref _shopView, OnShopViewClosed);
    }

    public void OpenChestChancesDialog()
    {
        if (ChestChancesDialog is not null)
        {
            return;
        }

        _chestChancesDialog = BattleScreens.ShowChestChances?.Invoke(Common);
        // Subscribed only when a dialog came back; the same handler must be used in Release and
        // DestroyHandle for the removal to match.
        _chestChancesDialog?.OnClosed(OnChestChancesDialogClosed);
    }

    private void OnChestChancesDialogClosed() => Release(ref _chestChancesDialog, OnChestChancesDialogClosed);

    public void OpenVipView()
    {
        if (VipView is not null)
        {
            return;
        }

        _vipView = BattleScreens.ShowVip?.Invoke(Common, _mainHero);
        // The hero known at this moment is passed in above; later changes arrive through
        // BindMainHero.
        _vipView?.OnClosed(OnVipViewClosed);
    }

    private void OnVipViewClosed() => Release(ref _vipView, OnVipViewClosed);

    public void OpenSettingsDialog()
    {
        if (SettingsDialog is not null)
        {
            return;
        }

        _settingsDialogController = SettingsDialogController.Show(Common);
        if (_settingsDialogController is { } dialog)
        {
            dialog.Closed += OnSettingsDialogClosed;
        }
    }

    private void OnSettingsDialogClosed()
    {
        if (_settingsDialogController is { } dialog)
        {
            dialog.Closed -= OnSettingsDialogClosed;
            _settingsDialogController = null;
        }
    }

    /// <summary>
    /// Removes the handler before destroying, as the other destroy methods do, so the dialog's
    /// going is not taken for a close by the player.
    /// </summary>
    private void DestroySettingsDialog()
    {
        if (_settingsDialogController is { } dialog)
        {
            dialog.Closed -= OnSettingsDialogClosed;
            DestroyObject(dialog);
            _settingsDialogController = null;
        }
    }

    /// <summary>The rate prompt's show callback: false while one is open or when it cannot be shown.</summary>
    public bool TryShowRateDialog()
    {
        if (RateDialog is not null)
        {
            return false;
        }

        _rateDialogController = RateDialogController.Show(Common);
        // False tells the caller that no new prompt appeared; the close handler is attached only
        // after a successful show.
        if (_rateDialogController is not { } dialog)
        {
            return false;
        }

        dialog.Closed += OnRateDialogClosed;
        return true;
    }

    private void OnRateDialogClosed()
    {
        if (_rateDialogController is { } dialog)
        {
            dialog.Closed -= OnRateDialogClosed;
            _rateDialogController = null;
        }
    }

    private void DestroyRateDialog()
    {
        if (_rateDialogController is { } dialog)
        {
            dialog.Closed -= OnRateDialogClosed;
            DestroyObject(dialog);
            _rateDialogController = null;
        }
    }

    /// <summary>A second tip while one shows is dropped.</summary>
    public void OpenPopupTipBubble(string title, bool needWarningIcon)
    {
        // The check looks at the live object, so a tip that was destroyed without raising its
        // close event does not block later ones.
        if (PopupTipBubble is not null)
        {
            return;
        }

        _popupTipBubble = BattleScreens.ShowTip?.Invoke(Common, title, needWarningIcon);
        _popupTipBubble?.OnClosed(OnPopupTipBubbleClosed);
    }

    private void OnPopupTipBubbleClosed() => Release(ref _popupTipBubble, OnPopupTipBubbleClosed);

    // chest reveals

    public void OnShopChestRewardsGranted(ShopGoodsType chestType, IReadOnlyList<MainBattleWeaponLevelUpInfo>? infos)
    {
        if (infos is null)
        {
            return;
        }

        foreach (var info in infos)
        {
            // Finds the player's weapon for each info by id. An unknown id is logged and skipped,
            // and the remaining infos still go on.
            var weapon = PlayerManager.Instance.WeaponModels.FirstOrDefault(w => w.Id == info.WeaponId);
            if (weapon is null)
            {
                Debug.LogWarning(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "{0} cannot display chest reward weapon:{1}.", Name, info.WeaponId));
                continue;
            }

            EnqueueChestReward(ChestRewardDisplayData.Equipment(chestType, weapon, info));
        }

        // Called once after the whole batch is queued. With three infos and one unknown weapon,
        // two are queued; if no reveal is open, the first is shown and one keeps waiting.
        ShowNextChestReward();
    }

    public void OnDailyChestRewardsGranted(IReadOnlyList<MainBattleReward>? rewards)
    {
        if (rewards is null)
        {
            return;
        }

        foreach (var reward in rewards)
        {
            // All rewards of the daily chest share one chest look and differ only in the attribute
            // reward.
            EnqueueChestReward(ChestRewardDisplayData.Attribute(ChestLooks.VipDailyChest, reward));
        }

        ShowNextChestReward();
    }

    /// <summary>
    /// Adds to the queue without showing anything, so callers follow it with ShowNextChestReward.
    /// Invalid entries are dropped silently.
    /// </summary>
    public void EnqueueChestReward(ChestRewardDisplayData entry)
    {
        if (entry.IsValid)
        {
            _chestRewardQueue.Enqueue(entry);
        }
    }

    public void ShowNextChestReward()
    {
        // Keeps reveals to one at a time; the rest of the queue continues when the open one
        // closes.
        if (ChestRewardView is not null)
        {
            return;
        }

        // Goes on until one reveal appears or the queue is empty. If the first of three entries
        // fails to show, it is logged and lost, the second is shown and the third stays queued.
        while (_chestRewardQueue.Count > 0)
        {
            var entry = _chestRewardQueue.Dequeue();
            _chestRewardView = BattleScreens.ShowChestReveal?.Invoke(Cover, entry);
            if (_chestRewardView is { } view)
            {
                view.OnClosed(OnChestRewardViewClosed);
                return;
            }

            Debug.LogWarning(Name + " failed to show chest reward view.");
        }
    }

    private void OnChestRewardViewClosed()
    {
        // Must come before the next show, which returns early while the field still holds a live
        // reveal.
        Release(ref _chestRewardView, OnChestRewardViewClosed);
        ShowNextChestReward();
    }

    /// <summary>
    /// Asks the engine whether the object exists, so a destroyed controller counts as closed even
    /// though the reference is not null.
    /// </summary>
    private static T? Live<T>(T? controller) where T : Component => controller.Exists() ? controller : null;

    private static Component? Live(BattleScreenHandle? handle) => handle is { IsAlive: true } ? handle.Controller : null;

    /// <summary>
    /// For screens that closed themselves: removes the listener and clears the field, but destroys
    /// nothing. An empty handle is ignored.
    /// </summary>
    private static void Release(ref BattleScreenHandle? handle, Action closed)
    {
        if (handle is { } open)
        {
            open.OffClosed(closed);
            handle = null;
        }
    }

    /// <summary>
    /// For screens the hub closes itself. The listener goes first, so destroying cannot call back
    /// into the hub, and the field is cleared even if the controller was already gone.
    /// </summary>
    private static void DestroyHandle(ref BattleScreenHandle? handle, Action closed)
    {
        if (handle is { } open)
        {
            open.OffClosed(closed);
            if (open.IsAlive)
            {
                EngineObject.Destroy(open.Controller.GameObject);
            }

            handle = null;
        }
    }

    private static void DestroyObject(Component controller)
    {
        // A controller that the engine has already destroyed is skipped, so callers need not check
        // before asking.
        if (controller.Exists())
        {
            EngineObject.Destroy(controller.GameObject);
        }
    }
}
