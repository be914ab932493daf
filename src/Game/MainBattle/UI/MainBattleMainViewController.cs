/*
 * Connects the battle HUD's view to the rest of the game: outside calls come in as Show, Bind and
 * Refresh methods, and player clicks go out as events. Enabling the view records banner rest
 * positions, resets the banners and then binds buttons, slots, mini-map and island changes;
 * disabling or destroying it undoes those bindings. The objects bound at enable time are kept in
 * fields so that unbinding reaches the same ones. Slot contents are refreshed together with the
 * equipment workflow, which can also ask the HUD to redraw its own slots. Input is switched at the
 * root, apart from the banner and mask animations.
 */
using System.Numerics;
using Common;
using Common.Business;
using Common.Model;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Generated;
using MainBattle._3d.Entity.Unit;
using MainBattle._3d.Entity.World;
using MainBattle.Business;
using MainBattle.Model;
using MainBattle.UI.Bag;
using MainBattle.UI.Screens;
using ZamoL10n;
using ZamoLog;
using ZamoUI;
using ZamoUI.BetterLayout;
using ZamoUI.MVP;
using ZamoUI.PopupView;
using ZamoUI.UIManager;
using ZamoUtils;

namespace MainBattle.UI;

/// <summary>
/// The battle's always-present screen. It relays combat feedback to its readouts and popup stacks, plays the island
/// and weapon-up banners, shows the rewarded-ad offer, routes its menu buttons and slots into navigation events and
/// takes the battle's input flag: with input off nothing is touchable while every presentation keeps running.
/// It also owns the equipment workflow that keeps the bag's screens in step with the hero's slots.
/// </summary>
[UIRequiresPresenter(typeof(MainBattleMainUIPresenter))]
public sealed partial class MainBattleMainViewController
    : PopupUIViewController<MainBattleMainView, MainBattleMainUIPresenter>, MainBattleMainUIContract.IV, IMainBattleHud
{
    /// <summary>
    /// Identifies this view to the UI manager. The director also puts it on the list of views that
    /// may be open during a gate presentation, so both uses must share this constant.
    /// </summary>
    public new const string Tag = "MainBattleScene://MainBattleMainView";
    /// <summary>
    /// The island timings add up to 0.2 + 2.0 + 0.2 = 2.4 s on screen, since the animation duration
    /// is used for both fades.
    /// </summary>
    public const float IslandDataAnimationDuration = 0.2f;
    public const float IslandDataVisibleDuration = 2.0f;
    public const float IslandDataAnimationOffsetY = 40f;
    /// <summary>
    /// The drift time is also how long the weapon banner stays at full alpha; with the fade it
    /// lasts 2.0 + 0.5 = 2.5 s.
    /// </summary>
    public const float WeaponUpMoveDuration = 2.0f;
    public const float WeaponUpFadeDuration = 0.5f;
    public const float WeaponUpAnimationOffsetY = 10f;
    public const string WeaponLevelUpTitleKey = "LevelUpTitle";
    public const string NewWeaponTitleKey = "NewWeaponTitle";
    public const string WeaponPrevAttackKey = "weapon_prev_attack";

    /// <summary>
    /// Slots that were given a click handler, recorded so that unbinding does not depend on what
    /// the view's list holds by then.
    /// </summary>
    private readonly List<MainEquipmentNode> _boundMainEquipmentNodes = [];
    /// <summary>
    /// Handlers are created once and kept, because removing a listener needs a delegate equal to
    /// the one added. A lambda written afresh at the removal would not match.
    /// </summary>
    private readonly Action<bool> _onExpansionTransitionStarted;
    private readonly Action<int> _onCurrentIslandChanged;
    private readonly Action<int> _onSlotClicked;
    private readonly Action _onBagClicked;
    private readonly Action _onShopClicked;
    private readonly Action _onVipClicked;
    private readonly Action _onSettingsClicked;
    private readonly Action _onAdRewardClicked;
    private MiniMapNode? _boundMiniMapNode;
    private BetterButton? _boundBagButton;
    private BetterButton? _boundShopButton;
    private BetterButton? _boundVipButton;
    private BetterButton? _boundSettingsButton;
    private BetterButton? _boundAdRewardButton;
    /// <summary>
    /// The button's listener reads this field at click time, so the offer's action can be replaced
    /// or cleared without touching the button.
    /// </summary>
    private Action? _adRewardClickAction;
    private MainBattleHeroEntityController? _mainHero;
    /// <summary>
    /// Guards against binding twice and tells UnbindViewEvents whether there is anything to undo.
    /// </summary>
    private bool _isViewEventsBound;
    private CanvasGroup? _inputCanvasGroup;
    private Tween? _miniMapMaskFadeTween;
    private Sequence? _islandDataSequence;
    private Sequence? _weaponUpSequence;
    private Vector2 _islandDataRestPosition;
    private Vector2 _weaponUpLevelRestPosition;
    private Vector2 _weaponUpDataRestPosition;
    private bool _restPositionsTaken;

    public MainBattleMainViewController()
    {
        _onExpansionTransitionStarted = OnMiniMapExpansionTransitionStarted;
        _onCurrentIslandChanged = OnCurrentIslandChanged;
        _onSlotClicked = OnMainEquipmentNodeClicked;
        // The lambdas look up the event when clicked, so subscribers that arrive after the buttons
        // are bound are still called.
        _onBagClicked = () => BagButtonClicked?.Invoke();
        _onShopClicked = () => ShopButtonClicked?.Invoke();
        _onVipClicked = () => VipButtonClicked?.Invoke();
        _onSettingsClicked = () => SettingsButtonClicked?.Invoke();
        _onAdRewardClicked = () => _adRewardClickAction?.Invoke();
        // The workflow's requests are re-raised as this controller's own events, so listeners need
        // only the HUD. The workflow is created and held by this controller, and these
        // subscriptions stay for its lifetime.
        Equipment.EquipmentDialogRequested += (weapon, mode, slot) => EquipmentDialogRequested?.Invoke(weapon, mode, slot);
        Equipment.HeroAttributeDialogRequested += () => HeroAttributeDialogRequested?.Invoke();
        // Uses the HUD-only refresh on purpose: RefreshMainEquipmentNodes would call back into the
        // workflow that asked for the redraw.
        Equipment.RefreshHudSlots = RefreshOwnEquipmentNodes;
    }

    public event Action? BagButtonClicked;

    public event Action? ShopButtonClicked;

    public event Action? VipButtonClicked;

    public event Action? SettingsButtonClicked;

    public event Action? HeroAttributeDialogRequested;

    public event Action<WeaponModel, EquipmentDialogActionMode, int>? EquipmentDialogRequested;

    public MainBattleEquipmentWorkflow Equipment { get; } = new();

    /// <summary>True while the bag screen is bound to the HUD's equipment workflow.</summary>
    public bool IsBagViewBound => Equipment.BagView is not null;

    public MainBattleHeroEntityController? MainHero => _mainHero;

    /// <summary>
    /// Turns false when the banner ends as well as when it is stopped, since both paths clear the
    /// field.
    /// </summary>
    public bool IsIslandBannerPlaying => _islandDataSequence is { IsActive: true };

    public bool IsWeaponUpBannerPlaying => _weaponUpSequence is { IsActive: true };

    public static MainBattleMainViewController? Show(Transform parent) =>
        UIHelper.Show<MainBattleMainViewController>(parent, RPrefabsExtension.Path_UI_MainBattle_MainBattleMainView, Tag);

    /// <summary>
    /// The hero is stored even when there is no presenter yet; null unbinds it in both places.
    /// </summary>
    public void BindMainHero(MainBattleHeroEntityController? hero)
    {
        _mainHero = hero;
        Presenter?.BindMainHero(hero);
    }

    /// <summary>
    /// Finds or adds a CanvasGroup on the view's root once and then reuses it. Both flags change
    /// together, and alpha is left alone so the HUD stays visible while input is off.
    /// </summary>
    public void SetInputEnabled(bool enabled)
    {
        _inputCanvasGroup ??= GameObject.GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        _inputCanvasGroup.Interactable = enabled;
        _inputCanvasGroup.BlocksRaycasts = enabled;
    }

    public void BindMiniMap(MainBattleHeroEntityController? hero, MainBattleSceneEntityController? sceneRoot) =>
        View.MiniMapNode?.Bind(hero, sceneRoot);

    /// <summary>Drops the bag workflow's bound screens.</summary>
    public void ClearManagedUIReferences() => Equipment.ClearManagedUIReferences();

    // ----- ad-reward offer -----

    public void BindAdRewardClick(Action? action) => _adRewardClickAction = action;

    /// <summary>
    /// Clears the action only if it is still the caller's own. If A binds, B binds and A then
    /// unbinds, B's action stays in place.
    /// </summary>
    public void UnbindAdRewardClick(Action? action)
    {
        if (_adRewardClickAction == action)
        {
            _adRewardClickAction = null;
        }
    }

    public void ShowAdRewardOffer(MainBattleAdRewardOffer offer)
    {
        // An offer without a reward takes down any offer still showing, so callers need not hide
        // it separately.
        if (!offer.HasReward)
        {
            HideAdRewardOffer();
            return;
        }

        var view = View;
        if (view.AdRewardIcon.Exists())
        {
            var path = ResourcesHelper.GetHeroAttributeIconPath(offer.AttributeType);
            // With no icon path the sprite is cleared, so the previous offer's icon does not
            // remain.
            view.AdRewardIcon.Sprite = path.Length > 0 ? ResourcesHelper.Load<Sprite>(path) : null;
        }

        if (view.AdRewardValue.Exists())
        {
            view.AdRewardValue.Text = HugeNumberDisplayFormatter.ToDisplayString(offer.Reward.Value, true);
        }

        SetActive(view.AdRewardDoubleNode, offer.IsDoubleReward);
        SetActive(view.AdRewardButton?.GameObject, true);
        // Rebinding covers a button that has changed since the view was enabled. For the same
        // button it leaves one listener, not two.
        BindAdRewardButton();
    }

    public void UpdateAdRewardProgress(float progress) => View.AdRewardProgressBar?.SetProgress(progress);

    /// <summary>
    /// Only hides the button; the bound click action is kept for the next offer.
    /// </summary>
    public void HideAdRewardOffer() => SetActive(View.AdRewardButton?.GameObject, false);

    // ----- combat feedback -----

    public void ShowHeroCauseDamage(HeroCauseDamageInfo info)
    {
        // The weapon index selects the readout. An index for which the view has no live node is
        // ignored.
        if (View.GetCauseDamageNode(info.WeaponIndex) is not { } node || !node.Exists())
        {
            return;
        }

        if (info.HasDamage)
        {
            node.Show(info);
        }
        else
        {
            // An entry without damage is how a readout gets closed, so it must be passed on rather
            // than filtered out beforehand.
            node.Close();
        }
    }

    /// <summary>
    /// Packs the separate values into one info, so both overloads follow the same show-or-close
    /// rule.
    /// </summary>
    public void ShowHeroCauseDamage(int weaponIndex, HugeNumber damage, MainBattleAttackType attackType,
        bool isCriticalHit, IReadOnlyList<MainBattleAttackType>? enemyWeaknessTypes,
        IReadOnlyList<MainBattleAttackType>? enemyLessWeaknessTypes,
        IReadOnlyList<MainBattleAttackType>? enemyResistanceTypes,
        IReadOnlyList<MainBattleAttackType>? enemyLessResistanceTypes) =>
        ShowHeroCauseDamage(new HeroCauseDamageInfo(weaponIndex, damage, attackType, isCriticalHit, enemyWeaknessTypes,
            enemyLessWeaknessTypes, enemyResistanceTypes, enemyLessResistanceTypes));

    /// <summary>
    /// Touches only the readouts named in the list: a null or empty list changes nothing. If an
    /// index appears twice, both entries are applied in order.
    /// </summary>
    public void SetHeroCauseDamageInfos(IReadOnlyList<HeroCauseDamageInfo>? infos)
    {
        if (infos is null)
        {
            return;
        }

        for (var i = 0; i < infos.Count; i++)
        {
            ShowHeroCauseDamage(infos[i]);
        }
    }

    public void ShowHeroTakeDamage(HeroTakeDamageInfo info) => View.TakeDamageNodeContainer?.Show(info);

    public void ShowMonsterReward(MainBattleReward reward) => View.MonsterRewardNodeContainer?.Show(reward);

    // ----- equipment slots -----

    /// <summary>The HUD's slots, then the bag's open screens, with the same model.</summary>
    public void RefreshMainEquipmentNodes(HeroModel.IReadOnly? heroModel)
    {
        RefreshOwnEquipmentNodes(heroModel);
        Equipment.OnHudSlotsRefreshed(heroModel);
    }

    /// <summary>
    /// Redraws the HUD's slots without notifying the workflow. A null hero model passes a null
    /// weapon to each slot, while the lock state is still worked out from the slot number.
    /// </summary>
    private void RefreshOwnEquipmentNodes(HeroModel.IReadOnly? heroModel)
    {
        var nodes = View.MainEquipmentNodes;
        for (var p = 0; p < nodes.Count; p++)
        {
            if (nodes[p] is { } node && node.Exists())
            {
                // List positions start at 0 and slots at 1, so the node at position 4 is slot 5.
                var slot = p + 1;
                node.Refresh(heroModel?.GetWeaponByIndex(slot), MainEquipmentSlotRules.IsUnlocked(slot), false);
            }
        }
    }

    /// <summary>
    /// An unlocked slot asks for the bag and may then ask for the unequip dialog. Locked slot 5
    /// leads to the VIP event instead, and other locked slots do nothing.
    /// </summary>
    public void OnMainEquipmentNodeClicked(int slot)
    {
        if (MainEquipmentSlotRules.IsUnlocked(slot))
        {
            BagButtonClicked?.Invoke();
            // Checked after the bag event because a handler may bind the bag screen during that
            // call. If no bag is bound by now, or the slot is empty, no dialog is requested.
            if (IsBagViewBound && PlayerManager.Instance.MainHeroModel?.GetWeaponByIndex(slot) is { } weapon)
            {
                EquipmentDialogRequested?.Invoke(weapon, EquipmentDialogActionMode.Unequip, slot);
            }
        }
        else if (slot == 5)
        {
            VipButtonClicked?.Invoke();
        }
    }

    // ----- lifecycle -----

    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        // Must come before the resets below, which write the rest positions back to the nodes;
        // otherwise the parts would be moved to zero and that would then be recorded as their
        // rest.
        TakeRestPositions();
        ResetIslandBanner();
        StopWeaponUpSequence();
        HideWeaponUpBanner();
        BindViewEvents();
        ApplySafeArea();
    }

    protected override void OnStart()
    {
        base.OnStart();
        // Gives the slots their first weapons; binding at enable time sets only slot numbers, lock
        // state and clicks.
        RefreshMainEquipmentNodes(PlayerManager.Instance.MainHeroModel);
    }

    protected override void OnWillDisable()
    {
        // Unbind first, so an island change can no longer start a banner while the two are being
        // reset.
        UnbindViewEvents();
        ResetIslandBanner();
        StopWeaponUpSequence();
        HideWeaponUpBanner();
        base.OnWillDisable();
    }

    /// <summary>
    /// Repeats the disable steps and then drops the bag's screens and the ad action. Running them a
    /// second time changes nothing: the flag ends the unbinding early, and the banners are merely
    /// set to hidden again.
    /// </summary>
    protected override void OnDestroy()
    {
        UnbindViewEvents();
        ResetIslandBanner();
        StopWeaponUpSequence();
        HideWeaponUpBanner();
        ClearManagedUIReferences();
        _adRewardClickAction = null;
        base.OnDestroy();
    }

    private void BindViewEvents()
    {
        if (_isViewEventsBound)
        {
            return;
        }

        var view = View;
        _boundMiniMapNode = view.MiniMapNode;
        if (_boundMiniMapNode.Exists())
        {
            _boundMiniMapNode.ExpansionTransitionStarted += _onExpansionTransitionStarted;
        }

        // The mini-map may have changed while nothing was listening, so the mask is set at once to
        // match its present state instead of waiting for the next transition.
        StopMaskFade();
        if (view.MiniMapMask.Exists())
        {
            view.MiniMapMask.Alpha = _boundMiniMapNode.Exists() && _boundMiniMapNode.IsExpanded ? 1f : 0f;
        }

        // Removing before adding keeps this handler subscribed once at most.
        MainBattleManager.Instance.CurrentIslandChanged -= _onCurrentIslandChanged;
        MainBattleManager.Instance.CurrentIslandChanged += _onCurrentIslandChanged;
        _boundBagButton = Listen(view.BagButton, _onBagClicked);
        _boundShopButton = Listen(view.ShopButton, _onShopClicked);
        _boundVipButton = Listen(view.VipButton, _onVipClicked);
        _boundSettingsButton = Listen(view.SettingsButton, _onSettingsClicked);
        BindAdRewardButton();

        var nodes = view.MainEquipmentNodes;
        for (var p = 0; p < nodes.Count; p++)
        {
            if (nodes[p] is not { } node || !node.Exists())
            {
                continue;
            }

            var slot = p + 1;
            node.SetSlot(slot);
            node.SetUnlocked(MainEquipmentSlotRules.IsUnlocked(slot));
            // Slot 5 is singled out here by the last argument, as it is in the click handler;
            // change the two together.
            node.BindSlot(slot, _onSlotClicked, true, null, slot == 5);
            _boundMainEquipmentNodes.Add(node);
        }

        _isViewEventsBound = true;
    }

    private void UnbindViewEvents()
    {
        // Done before the flag check, so the manager stops calling this view even if the rest was
        // never bound.
        MainBattleManager.Instance.CurrentIslandChanged -= _onCurrentIslandChanged;
        if (!_isViewEventsBound)
        {
            return;
        }

        if (_boundMiniMapNode.Exists())
        {
            _boundMiniMapNode.ExpansionTransitionStarted -= _onExpansionTransitionStarted;
        }

        _boundMiniMapNode = null;
        StopMaskFade();
        // Each call also sets its field to null through the ref parameter, so no old button is
        // held after the view is disabled.
        Unlisten(ref _boundBagButton);
        Unlisten(ref _boundShopButton);
        Unlisten(ref _boundVipButton);
        Unlisten(ref _boundSettingsButton);
        Unlisten(ref _boundAdRewardButton);
        foreach (var node in _boundMainEquipmentNodes)
        {
            if (node.Exists())
            {
                node.UnbindClick();
            }
        }

        _boundMainEquipmentNodes.Clear();
        _isViewEventsBound = false;
    }

    /// <summary>
    /// Called both when the view is enabled and when an offer is shown. It releases a different
    /// earlier button, then removes and re-adds the listener, so one click runs the action once.
    /// </summary>
    private void BindAdRewardButton()
    {
        var button = View.AdRewardButton;
        if (!ReferenceEquals(_boundAdRewardButton, button))
        {
            Unlisten(ref _boundAdRewardButton);
        }

        _boundAdRewardButton = button;
        if (button.Exists())
        {
            button.OnClick.RemoveListener(_onAdRewardClicked);
            button.OnClick.AddListener(_onAdRewardClicked);
        }
    }

    /// <summary>
    /// Returns the button so the caller can remember exactly what it must release later, or null if
    /// the view has none.
    /// </summary>
    private static BetterButton? Listen(BetterButton? button, Action action)
    {
        if (!button.Exists())
        {
            return null;
        }

        button.OnClick.RemoveListener(action);
        button.OnClick.AddListener(action);
        return button;
    }

    /// <summary>
    /// One helper serves all the buttons, so it removes each possible handler without knowing which
    /// was added; those that were not added make no difference.
    /// </summary>
    private void Unlisten(ref BetterButton? button)
    {
        if (button.Exists())
        {
            button.OnClick.RemoveListener(_onBagClicked);
            button.OnClick.RemoveListener(_onShopClicked);
            button.OnClick.RemoveListener(_onVipClicked);
            button.OnClick.RemoveListener(_onSettingsClicked);
            button.OnClick.RemoveListener(_onAdRewardClicked);
        }

        button = null;
    }

    private LayoutRect? _safeAreaTemplatePadding;

    private void ApplySafeArea()
    {
        if (View.SafeTopAndBottom is not { } group || !group.Exists())
        {
            return;
        }

        // the template's padding is kept the first time, so enabling the view again does not add the insets twice
        _safeAreaTemplatePadding ??= group.Padding;
        var padding = _safeAreaTemplatePadding.Value;
        var safe = UIHelper.GetSafeAreaLayoutRect();
        // Insets are added to the template's values, not the current ones: a template top of 20
        // with an inset of 44 gives 64 on each enable. Start and end keep the template's padding.
        group.Padding = new LayoutRect(padding.start, padding.end, padding.top + safe.top, padding.bottom + safe.bottom);
    }

    /// <summary>
    /// Fades the mask to 1 on expansion and to 0 on collapse, using the map's own duration and
    /// easing so the two move together. Without a positive duration the alpha is set directly.
    /// </summary>
    private void OnMiniMapExpansionTransitionStarted(bool expanded)
    {
        var mask = View.MiniMapMask;
        if (!mask.Exists())
        {
            return;
        }

        // Stop the previous fade before choosing the new target; a quick expand and collapse would
        // otherwise leave two tweens writing one alpha.
        StopMaskFade();
        var target = expanded ? 1f : 0f;
        if (_boundMiniMapNode.Exists() && _boundMiniMapNode.MapSizeTweenDuration > 0f)
        {
            var fade = mask.DOFade(target, _boundMiniMapNode.MapSizeTweenDuration);
            fade.Ease = _boundMiniMapNode.MapSizeTweenEase;
            _miniMapMaskFadeTween = fade;
        }
        else
        {
            mask.Alpha = target;
        }
    }

    /// <summary>
    /// Leaves the mask at its current alpha, so a reversed transition continues from there without
    /// a jump.
    /// </summary>
    private void StopMaskFade()
    {
        if (_miniMapMaskFadeTween is { IsActive: true } tween)
        {
            tween.Kill();
        }

        _miniMapMaskFadeTween = null;
    }

    /// <summary>
    /// Skips missing objects and those already in the wanted state, so repeated hides do not call
    /// into the engine again.
    /// </summary>
    private static void SetActive(GameObject? go, bool active)
    {
        if (go.Exists() && go.ActiveSelf != active)
        {
            go.SetActive(active);
        }
    }
}
