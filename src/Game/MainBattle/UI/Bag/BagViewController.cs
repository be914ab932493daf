/*
 * Shows the bag popup and turns taps on it into events for its owner. RefreshWeapons recomputes
 * which quick-equip buttons are open and rebuilds the tiles, while a change of the main hero's
 * equipment rebuilds the tiles alone from the player's weapon list. The selected weapon id lives
 * in the presenter; the tiles only mirror it, so each rebuild reads it back and marks the matching
 * tile again. RefreshHeroAttributes fills the value nodes from a hero model and does not touch the
 * tiles. OnAwake hooks up the buttons and the player event, and OnDestroy must undo both.
 */
using Common.Business;
using Common.Model;
using Engine;
using Generated;
using ZamoUI;
using ZamoUI.MVP;
using ZamoUI.PopupView;
using ZamoUI.UIManager;
using ZamoUtils;

namespace MainBattle.UI.Bag;

/// <summary>
/// The bag: tiles of the owned weapons that sit on no hero slot, the hero's battle values and the quick-equip
/// buttons. It shows, selects and reports; the HUD's equipment workflow does the equipping.
/// </summary>
[UIRequiresPresenter(typeof(BagUIPresenter))]
public sealed class BagViewController : PopupUIViewController<BagView, BagUIContract.IP>, BagUIContract.IV, IBagScreen
{
    public new const string Tag = "MainBattleScene://BagView";
    public const string ViewPath = RPrefabsExtension.Path_UI_Bag_BagView;

    private readonly List<BagEquipmentNode> _tiles = [];
    /// <summary>
    /// Set by the first CloseView and not reset, so an instance closes once.
    /// </summary>
    private bool _isDismissing;
    private bool _axeUnlocked;
    private bool _knifeUnlocked;
    private bool _hammerUnlocked;
    private bool _bestUnlocked;
    /// <summary>
    /// Kept so that OnDestroy can remove the very delegate that OnAwake added.
    /// </summary>
    private Action? _closeListener;

    public event Action<int>? EquipmentNodeClicked;

    public event Action<MainBattleAttackType>? QuickEquipWeaponTypeClicked;

    public event Action? QuickEquipBestClicked;

    public event Action? HeroAttributeClicked;

    public event Action? Closed;

    public override bool IsInteractive => true;

    /// <summary>
    /// Reads 0, which stands for no selection, while there is no presenter.
    /// </summary>
    public int SelectedWeaponId => Presenter?.SelectedWeaponId ?? 0;

    public IReadOnlyList<BagEquipmentNode> Tiles => _tiles;

    public (bool Axe, bool Knife, bool Hammer, bool Best) QuickEquipUnlocked =>
        (_axeUnlocked, _knifeUnlocked, _hammerUnlocked, _bestUnlocked);

    public static BagViewController? Show(Transform parent) => UIHelper.Show<BagViewController>(parent, ViewPath, Tag);

    public void Activate() => GameObject.SetActive(true);

    public void RefreshWeapons(IReadOnlyList<WeaponModel>? weapons)
    {
        SetQuickEquipButtons(weapons);
        RebuildTiles(weapons);
    }

    /// <summary>
    /// A null hero leaves the values of the last refresh on screen instead of blanking them.
    /// </summary>
    public void RefreshHeroAttributes(HeroModel.IReadOnly? hero)
    {
        if (hero is null)
        {
            return;
        }

        View.DpsNode?.Refresh(MainBattleHeroAttributeType.Dps, "DPS", BagText.Number(HeroDps(hero)));
        View.MaxHpNode?.Refresh(MainBattleHeroAttributeType.MaxHp, "HP", BagText.Number(hero.MaxHp));
        View.HpRecoveryNode?.Refresh(MainBattleHeroAttributeType.HpRecovery, "REGEN", BagText.Number(hero.HpRecoveryPerSecond));
        RefreshAttack(View.AxeAttackNode, MainBattleHeroAttributeType.AxeAttack, hero, MainBattleAttackType.Axe);
        RefreshAttack(View.KnifeAttackNode, MainBattleHeroAttributeType.KnifeAttack, hero, MainBattleAttackType.Knife);
        RefreshAttack(View.HammerAttackNode, MainBattleHeroAttributeType.HammerAttack, hero, MainBattleAttackType.Hammer);
        View.AxeDefenseNode?.Refresh(MainBattleHeroAttributeType.AxeDefense,
            BagText.Number(hero.GetDefensePower(MainBattleAttackType.Axe), false));
        View.KnifeDefenseNode?.Refresh(MainBattleHeroAttributeType.KnifeDefense,
            BagText.Number(hero.GetDefensePower(MainBattleAttackType.Knife), false));
        View.HammerDefenseNode?.Refresh(MainBattleHeroAttributeType.HammerDefense,
            BagText.Number(hero.GetDefensePower(MainBattleAttackType.Hammer), false));
    }

    /// <summary>Sum over the filled slots of (weapon attack + bonus) × multiplier / cooldown (at least 0.1 s).</summary>
    public static HugeNumber HeroDps(HeroModel.IReadOnly? hero)
    {
        // For one slot with attack 10, bonus 5, multiplier 1.2 and cooldown 0.5 this gives (10 +
        // 5) × 1.2 / 0.5 = 36. A null hero or no usable weapon gives 0.
        HugeNumber total = 0;
        if (hero is null)
        {
            return total;
        }

        // Weapon slots are numbered from 1, so the loop includes WeaponCount itself.
        for (var slot = 1; slot <= hero.WeaponCount; slot++)
        {
            // Empty slots and weapons without a known attack type add nothing, as bonus and
            // multiplier are looked up by that type.
            if (hero.GetWeaponByIndex(slot) is not { HasKnownAttackType: true } weapon)
            {
                continue;
            }

            var type = weapon.AttackType;
            // A negative multiplier counts as 0, so a weapon can't lower the total that way.
            var damage = ((HugeNumber)weapon.AttackPower + hero.GetAttackPowerBonus(type))
                         * (HugeNumber)Math.Max(hero.GetAttackPowerPercent(type), 0f);
            // The lower bound on the cooldown keeps a value of 0 from dividing by zero.
            total += damage / (HugeNumber)Math.Max(hero.GetWeaponAttackCoolDown(slot), WeaponModel.MinAttackCoolDown);
        }

        return total;
    }

    public void SelectWeapon(int weaponId) => Presenter?.SelectWeapon(weaponId);

    public void ClearSelectedWeapon() => Presenter?.ClearSelectedWeapon();

    /// <summary>
    /// An id of 0 or below clears the marks: the first test stops a tile whose own id is 0 from
    /// matching "no selection".
    /// </summary>
    public void SetSelectedWeaponId(int weaponId)
    {
        foreach (var tile in _tiles)
        {
            tile.SetSelected(weaponId > 0 && tile.WeaponId == weaponId);
        }
    }

    public void CloseView()
    {
        if (_isDismissing)
        {
            return;
        }

        // The flag goes up before Closed is raised, so a listener that calls CloseView again
        // returns at once. Listeners hear of the close before the dismissal starts, not after it.
        _isDismissing = true;
        Closed?.Invoke();
        DismissView(null);
    }

    public override bool OnBackPressed()
    {
        CloseView();
        return true;
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        // The player manager is reached through a shared instance, so this subscription would keep
        // a destroyed view referenced and called if OnDestroy did not remove it.
        PlayerManager.Instance.MainHeroEquipmentChanged += OnMainHeroEquipmentChanged;
        if (View.CloseButton is { } close)
        {
            _closeListener = CloseView;
            close.OnClick.AddListener(_closeListener);
        }

        View.HeroAttributeButton?.SetOnClickListener(() => HeroAttributeClicked?.Invoke());
        // These lambdas read the unlocked fields at click time, so a later RefreshWeapons takes
        // effect without binding the buttons again.
        View.AxeButton?.SetOnClickListener(() => OnQuickEquipType(MainBattleAttackType.Axe, _axeUnlocked));
        View.KnifeButton?.SetOnClickListener(() => OnQuickEquipType(MainBattleAttackType.Knife, _knifeUnlocked));
        View.HammerButton?.SetOnClickListener(() => OnQuickEquipType(MainBattleAttackType.Hammer, _hammerUnlocked));
        View.BestButton?.SetOnClickListener(OnQuickEquipBest);
        // A null list locks the four quick-equip buttons until RefreshWeapons brings the weapons.
        SetQuickEquipButtons(null);
        if (View.SafeTopAndBottom is { } safe)
        {
            var area = UIHelper.GetSafeAreaLayoutRect();
            var padding = safe.Padding;
            // The safe-area insets are added to the layout's own padding: a top padding of 10 with
            // an inset of 44 becomes 54. Start and end stay as they are.
            safe.Padding = new ZamoUI.BetterLayout.LayoutRect(padding.start, padding.end, padding.top + area.top,
                padding.bottom + area.bottom);
        }
    }

    protected override void OnDestroy()
    {
        PlayerManager.Instance.MainHeroEquipmentChanged -= OnMainHeroEquipmentChanged;
        if (_closeListener is not null)
        {
            View.CloseButton?.OnClick.RemoveListener(_closeListener);
        }

        foreach (var button in new[] { View.HeroAttributeButton, View.AxeButton, View.KnifeButton, View.HammerButton, View.BestButton })
        {
            button?.SetOnClickListener(null);
        }

        DestroyTiles();
        base.OnDestroy();
    }

    private static void RefreshAttack(BaseSimpleAttributeNode? node, MainBattleHeroAttributeType icon,
        HeroModel.IReadOnly hero, MainBattleAttackType type)
    {
        if (node is null)
        {
            return;
        }

        // Sums the attack of the equipped weapons of this type, so two axes with 10 and 15 give
        // 25.
        HugeNumber equipped = 0;
        for (var slot = 1; slot <= hero.WeaponCount; slot++)
        {
            if (hero.GetWeaponByIndex(slot) is { HasKnownAttackType: true } weapon && weapon.AttackType == type)
            {
                equipped += (HugeNumber)weapon.AttackPower;
            }
        }

        // The main value is the hero's flat bonus, and the weapons' sum goes in as the "+" part.
        // The multiplier is turned into the share above 1: 1.25 becomes 0.25, and anything at or
        // below 1 becomes 0, which shows no percent label.
        node.Refresh(icon, BagText.Number(hero.GetAttackPowerBonus(type), false), equipped,
            Math.Max(hero.GetAttackPowerPercent(type) - 1f, 0f));
    }

    /// <summary>
    /// Checks the flag again, so a click that arrives despite the button's Interactable state
    /// raises nothing.
    /// </summary>
    private void OnQuickEquipType(MainBattleAttackType type, bool unlocked)
    {
        if (unlocked)
        {
            QuickEquipWeaponTypeClicked?.Invoke(type);
        }
    }

    private void OnQuickEquipBest()
    {
        if (_bestUnlocked)
        {
            QuickEquipBestClicked?.Invoke();
        }
    }

    private void SetQuickEquipButtons(IReadOnlyList<WeaponModel>? weapons)
    {
        // Looks through the list as passed, equipped weapons included, so a type stays open when
        // its only weapon is on the hero. A null list gives false, and null entries are skipped.
        bool Has(MainBattleAttackType t) => weapons?.Any(w => w is { HasKnownAttackType: true } && w.AttackType == t) == true;
        _axeUnlocked = Has(MainBattleAttackType.Axe);
        _knifeUnlocked = Has(MainBattleAttackType.Knife);
        _hammerUnlocked = Has(MainBattleAttackType.Hammer);
        // Best needs at least one weapon of each of the three types; an axe and a knife alone keep
        // it locked.
        _bestUnlocked = _axeUnlocked && _knifeUnlocked && _hammerUnlocked;
        SetButton(View.AxeButton, View.AxeLock, _axeUnlocked);
        SetButton(View.KnifeButton, View.KnifeLock, _knifeUnlocked);
        SetButton(View.HammerButton, View.HammerLock, _hammerUnlocked);
        SetButton(View.BestButton, View.BestLock, _bestUnlocked);
    }

    private static void SetButton(BetterButton? button, GameObject? lockMark, bool unlocked)
    {
        if (button is not null)
        {
            button.Interactable = unlocked;
        }

        lockMark?.SetActive(!unlocked);
    }

    /// <summary>
    /// The quick-equip flags stay as the last RefreshWeapons left them; only the tiles depend on
    /// what is equipped.
    /// </summary>
    private void OnMainHeroEquipmentChanged() => RebuildTiles(PlayerManager.Instance.WeaponModels);

    private void RebuildTiles(IReadOnlyList<WeaponModel>? weapons)
    {
        var template = View.EquipmentNodeTemplate;
        // The template is hidden only when it sits inside this view, so one referenced from
        // elsewhere is not changed.
        if (template is not null && template.Transform.IsChildOf(Transform))
        {
            template.GameObject.SetActive(false);
        }

        // Old tiles go before the early return, so a null weapon list empties the bag.
        DestroyTiles();
        if (View.EquipmentRoot is not { } root || template is null || weapons is null)
        {
            return;
        }

        // With no hero model nothing counts as equipped, and each weapon in the list gets a tile.
        var hero = PlayerManager.Instance.MainHeroModel;
        foreach (var weapon in weapons)
        {
            if (weapon is null || IsEquipped(hero, weapon.Id))
            {
                continue;
            }

            var tile = Instantiate(template, root);
            // Copies of a hidden template may start out inactive, so each is switched on
            // explicitly.
            tile.GameObject.SetActive(true);
            tile.Bind(weapon, id => EquipmentNodeClicked?.Invoke(id));
            tile.SetSelected(false);
            _tiles.Add(tile);
        }

        // New tiles start unmarked, so the presenter's selection is applied again. If that weapon
        // has just been equipped it has no tile, and no mark is shown.
        SetSelectedWeaponId(SelectedWeaponId);
    }

    private static bool IsEquipped(HeroModel.IReadOnly? hero, int weaponId)
    {
        if (hero is null || weaponId <= 0)
        {
            return false;
        }

        for (var slot = 1; slot <= hero.WeaponCount; slot++)
        {
            if (hero.GetWeaponByIndex(slot)?.Id == weaponId)
            {
                return true;
            }
        }

        return false;
    }

    private void DestroyTiles()
    {
        foreach (var tile in _tiles)
        {
            // A tile may already have been destroyed along with its parent, so only those that
            // still exist are touched.
            if (tile.Exists())
            {
                // Hidden first, so an old tile can't show beside its replacement should the engine
                // remove it later than this call.
                tile.GameObject.SetActive(false);
                Destroy(tile.GameObject);
            }
        }

        _tiles.Clear();
    }
}
