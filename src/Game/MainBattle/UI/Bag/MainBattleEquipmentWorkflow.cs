/*
 * Coordinates the bag, the equipped bar, the equipment dialog and the attribute dialog around the
 * main hero's weapon slots. Screens are bound and unbound here, and their events lead to handlers
 * that equip, clear or select. A successful change made here runs AfterHeroWeaponsChanged, which
 * reloads the hero object, then the HUD slots, then the bound screens. Dialogs are not created
 * here but requested through events, and whoever opens them is expected to bind them. Slot numbers
 * start at 1, and slot 1 takes a different path from the rest.
 */
using System.Globalization;
using Common.Business;
using Common.Model;
using Engine;

namespace MainBattle.UI.Bag;

/// <summary>
/// The HUD's side of the bag: it keeps the bag, the bottom bar and the two dialogs in step, equips and unequips
/// into the hero's five slots and runs the two quick-equip commands. The HUD controller owns one and hands it the
/// screens the director opens.
/// </summary>
public sealed class MainBattleEquipmentWorkflow
{
    /// <summary>
    /// Appears as the source in the warnings below, so search the log for this name and not for the
    /// workflow's.
    /// </summary>
    private const string Name = "MainBattleMainViewController";

    private IBagScreen? _bag;
    private IEquippedBarScreen? _bar;
    private IEquipmentDialogScreen? _equipmentDialog;
    private IHeroAttributeScreen? _heroAttributeDialog;
    /// <summary>
    /// Needed for slots above 1 only; slot 1 goes through the player manager.
    /// </summary>
    private IMainHeroWeaponSlots? _mainHero;

    /// <summary>
    /// Carries the weapon, the mode and the slot; the slot is 0 when a weapon is opened from the
    /// bag.
    /// </summary>
    public event Action<WeaponModel, EquipmentDialogActionMode, int>? EquipmentDialogRequested;

    public event Action? HeroAttributeDialogRequested;

    /// <summary>The HUD's own slot refresh; the workflow calls it after every change of the hero's weapons.</summary>
    public Action<HeroModel.IReadOnly?>? RefreshHudSlots { get; set; }

    public IBagScreen? BagView => _bag;

    public IEquippedBarScreen? BottomEquippedBar => _bar;

    public IEquipmentDialogScreen? EquipmentDialog => _equipmentDialog;

    public IHeroAttributeScreen? HeroAttributeDialog => _heroAttributeDialog;

    private static PlayerManager Player => PlayerManager.Instance;

    public void BindMainHero(IMainHeroWeaponSlots? hero)
    {
        // Kept as well as forwarded, so a bar bound later receives the same hero in
        // BindBottomEquippedBar.
        _mainHero = hero;
        _bar?.BindMainHero(hero);
    }

    public void BindBagView(IBagScreen? bag)
    {
        if (ReferenceEquals(bag, _bag))
        {
            return;
        }

        // The old bag's handlers go first; otherwise a replaced bag could still trigger equips.
        UnbindBagView(_bag);
        _bag = bag;
        if (bag is not null)
        {
            bag.EquipmentNodeClicked += OnBagEquipmentNodeClicked;
            bag.QuickEquipWeaponTypeClicked += OnBagQuickEquipWeaponTypeClicked;
            bag.QuickEquipBestClicked += OnBagQuickEquipBestClicked;
            bag.HeroAttributeClicked += OnBagHeroAttributeClicked;
        }
    }

    public void UnbindBagView(IBagScreen? bag)
    {
        if (bag is null)
        {
            return;
        }

        // The list must match the subscriptions in BindBagView; an event added there needs its
        // counterpart here.
        bag.EquipmentNodeClicked -= OnBagEquipmentNodeClicked;
        bag.QuickEquipWeaponTypeClicked -= OnBagQuickEquipWeaponTypeClicked;
        bag.QuickEquipBestClicked -= OnBagQuickEquipBestClicked;
        bag.HeroAttributeClicked -= OnBagHeroAttributeClicked;
        // Unbinding a bag that has already been replaced must not drop the current one.
        if (ReferenceEquals(bag, _bag))
        {
            _bag = null;
        }
    }

    public void BindBottomEquippedBar(IEquippedBarScreen? bar)
    {
        if (ReferenceEquals(bar, _bar))
        {
            return;
        }

        UnbindBottomEquippedBar(_bar);
        _bar = bar;
        if (bar is not null)
        {
            bar.SelectedWeaponChanged += OnBarSelectedWeaponChanged;
            bar.HeroEquipmentChanged += OnBarHeroEquipmentChanged;
            // When the bar finishes an equip on its own, the dialog that started the choice is
            // closed.
            bar.EquipCompleted += CloseEquipmentView;
            bar.EquippedSlotClicked += OnBarEquippedSlotClicked;
            // Hands over the hero stored so far, which may be null if BindMainHero has not been
            // called yet.
            bar.BindMainHero(_mainHero);
        }
    }

    public void UnbindBottomEquippedBar(IEquippedBarScreen? bar)
    {
        if (bar is null)
        {
            return;
        }

        bar.SelectedWeaponChanged -= OnBarSelectedWeaponChanged;
        bar.HeroEquipmentChanged -= OnBarHeroEquipmentChanged;
        bar.EquipCompleted -= CloseEquipmentView;
        bar.EquippedSlotClicked -= OnBarEquippedSlotClicked;
        if (ReferenceEquals(bar, _bar))
        {
            _bar = null;
        }
    }

    public void BindEquipmentDialog(IEquipmentDialogScreen? dialog)
    {
        // Without this return, binding the same dialog again would pass through the unbind step
        // and clear the weapon selection.
        if (ReferenceEquals(dialog, _equipmentDialog))
        {
            return;
        }

        UnbindEquipmentDialog(_equipmentDialog);
        _equipmentDialog = dialog;
        if (dialog is not null)
        {
            dialog.EquipClicked += OnEquipmentDialogEquipClicked;
            dialog.UnequipClicked += OnEquipmentDialogUnequipClicked;
        }
    }

    public void UnbindEquipmentDialog(IEquipmentDialogScreen? dialog)
    {
        if (dialog is null)
        {
            return;
        }

        dialog.EquipClicked -= OnEquipmentDialogEquipClicked;
        dialog.UnequipClicked -= OnEquipmentDialogUnequipClicked;
        if (ReferenceEquals(dialog, _equipmentDialog))
        {
            _equipmentDialog = null;
        }

        // Runs for any dialog that is not null, even one that is no longer current, so a weapon
        // picked for equipping does not stay selected after its dialog is gone.
        ClearEquipmentSelection();
    }

    /// <summary>
    /// The attribute dialog raises nothing the workflow listens to, so keeping the reference for
    /// refreshes is enough.
    /// </summary>
    public void BindHeroAttributeDialog(IHeroAttributeScreen? dialog) => _heroAttributeDialog = dialog;

    public void UnbindHeroAttributeDialog(IHeroAttributeScreen? dialog)
    {
        if (dialog is not null && ReferenceEquals(dialog, _heroAttributeDialog))
        {
            _heroAttributeDialog = null;
        }
    }

    /// <summary>The HUD's teardown: every bound screen let go.</summary>
    public void ClearManagedUIReferences()
    {
        // Bag and bar are released first, so the selection clearing inside UnbindEquipmentDialog
        // finds neither and touches no screen during teardown.
        UnbindBagView(_bag);
        UnbindBottomEquippedBar(_bar);
        UnbindEquipmentDialog(_equipmentDialog);
        UnbindHeroAttributeDialog(_heroAttributeDialog);
    }

    public void RefreshBagView(IReadOnlyList<WeaponModel>? weapons)
    {
        // Without a bag nothing is refreshed, the bar included.
        if (_bag is null)
        {
            return;
        }

        _bag.Activate();
        _bag.RefreshWeapons(weapons);
        _bag.RefreshHeroAttributes(Player.MainHeroModel);
        _bar?.RefreshHeroModel(Player.MainHeroModel);
    }

    /// <summary>Called after the HUD refreshed its own slots, with the same model.</summary>
    public void OnHudSlotsRefreshed(HeroModel.IReadOnly? hero)
    {
        // Each screen is optional; those not bound are skipped.
        _bag?.RefreshHeroAttributes(hero);
        _bar?.RefreshHeroModel(hero);
        _heroAttributeDialog?.RefreshHeroAttributes(hero);
    }

    public void ClearEquipmentSelection()
    {
        // With a bar bound, the bar owns the selection and the bag follows its
        // SelectedWeaponChanged reports; the bag is cleared directly only when there is no bar.
        if (_bar is not null)
        {
            _bar.ClearSelectedWeapon();
        }
        else
        {
            _bag?.ClearSelectedWeapon();
        }
    }

    /// <summary>
    /// Only asks for the dialog; a null weapon is ignored, so listeners always receive a real one.
    /// </summary>
    public void OpenEquipmentView(WeaponModel? weapon, EquipmentDialogActionMode mode, int slot)
    {
        if (weapon is not null)
        {
            EquipmentDialogRequested?.Invoke(weapon, mode, slot);
        }
    }

    public void CloseEquipmentView() => _equipmentDialog?.CloseView();

    /// <summary>
    /// Equips by slot number and returns whether it worked, without refreshing any screen; the
    /// caller does that after a true result.
    /// </summary>
    public bool TryQuickEquipWeapon(int slot, int weaponId)
    {
        if (slot == 1)
        {
            return Player.TryEquipMainHeroWeaponSlot(1, weaponId);
        }

        if (_mainHero is null)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "{0} cannot quick equip weapon {1}, main hero is missing.", Name, weaponId));
            return false;
        }

        // Tentacle slots are counted from 1 after the main slot, so slot 3 becomes tentacle 2.
        return _mainHero.TryEquipTentacleWeapon(slot - 1, weaponId);
    }

    /// <summary>
    /// Mirrors TryQuickEquipWeapon: slot 1 through the player manager, higher slots through the
    /// hero object with the index lowered by one.
    /// </summary>
    public bool TryQuickClearWeapon(int slot)
    {
        if (slot == 1)
        {
            return Player.TryClearMainHeroWeaponSlot(1);
        }

        if (_mainHero is null)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "{0} cannot quick clear weapon slot {1}, main hero is missing.", Name, slot));
            return false;
        }

        return _mainHero.TryUnequipTentacleWeapon(slot - 1);
    }

    public List<int> GetUnlockedMainHeroWeaponIndexes() =>
        QuickEquipSelection.GetUnlockedWeaponIndexes(Player.IsMainHeroWeaponSlotUnlocked);

    public int FindFirstAvailableWeaponIndex(HeroModel.IReadOnly? hero) =>
        QuickEquipSelection.FindFirstAvailableWeaponIndex(hero, Player.IsMainHeroWeaponSlotUnlocked);

    /// <summary>
    /// Passes the number of unlocked slots, the same slots QuickEquipWeapons later fills, so
    /// selection and slots are measured alike.
    /// </summary>
    public List<WeaponModel> SelectQuickEquipWeaponsByType(MainBattleAttackType type) =>
        QuickEquipSelection.SelectByType(Player.WeaponModels, type, GetUnlockedMainHeroWeaponIndexes().Count);

    public List<WeaponModel> SelectBestQuickEquipWeapons() =>
        QuickEquipSelection.SelectBest(Player.WeaponModels, GetUnlockedMainHeroWeaponIndexes().Count);

    /// <summary>The i-th unlocked slot gets the i-th weapon; unlocked slots beyond the selection are emptied.</summary>
    public void QuickEquipWeapons(IReadOnlyList<WeaponModel> selection)
    {
        // Locked slots are absent from this list, so a quick equip neither fills nor empties them.
        var slots = GetUnlockedMainHeroWeaponIndexes();
        if (slots.Count == 0)
        {
            return;
        }

        var changed = false;
        for (var i = 0; i < slots.Count; i++)
        {
            // The compound assignment evaluates its right side even when changed is already true,
            // so no slot is skipped. With slots 1, 2 and 4 and two weapons, slot 1 gets the first,
            // slot 2 the second and slot 4 is cleared. Weapons beyond the slot count are ignored.
            changed |= i < selection.Count ? TryQuickEquipWeapon(slots[i], selection[i].Id) : TryQuickClearWeapon(slots[i]);
        }

        // Selection and dialog are dismissed even if no slot changed; only the refresh below
        // depends on a change.
        ClearEquipmentSelection();
        CloseEquipmentView();
        if (changed)
        {
            AfterHeroWeaponsChanged();
        }
    }

    private void AfterHeroWeaponsChanged()
    {
        // The hero object reloads its weapons before the HUD and the screens are redrawn from the
        // model.
        _mainHero?.RefreshHeroWeaponsFromModel();
        RefreshHudAndScreens(Player.MainHeroModel);
    }

    private void RefreshHudAndScreens(HeroModel.IReadOnly? hero)
    {
        // The HUD's slots come first, since OnHudSlotsRefreshed expects them to be up to date.
        RefreshHudSlots?.Invoke(hero);
        OnHudSlotsRefreshed(hero);
    }

    private void OnBagEquipmentNodeClicked(int weaponId)
    {
        // The bag sends only an id, so the weapon is looked up among the player's weapons; an id
        // that is not found ends the click without effect.
        var weapon = Player.WeaponModels.FirstOrDefault(w => w.Id == weaponId);
        if (weapon is null)
        {
            return;
        }

        ClearEquipmentSelection();
        // Equip mode reports the weapon id and not a slot, so 0 is enough here; the slot is chosen
        // when the equip button is pressed.
        EquipmentDialogRequested?.Invoke(weapon, EquipmentDialogActionMode.Equip, 0);
    }

    private void OnBagQuickEquipWeaponTypeClicked(MainBattleAttackType type) =>
        QuickEquipWeapons(SelectQuickEquipWeaponsByType(type));

    private void OnBagQuickEquipBestClicked() => QuickEquipWeapons(SelectBestQuickEquipWeapons());

    private void OnBagHeroAttributeClicked() => HeroAttributeDialogRequested?.Invoke();

    private void OnBarSelectedWeaponChanged(int weaponId)
    {
        if (_bag is null)
        {
            return;
        }

        // An id of 0 or less means nothing is selected on the bar, so the bag's highlight is
        // removed too.
        if (weaponId <= 0)
        {
            _bag.ClearSelectedWeapon();
        }
        else
        {
            _bag.SelectWeapon(weaponId);
        }
    }

    /// <summary>
    /// The bar reports a change it has made itself, so this only redraws the HUD and the screens
    /// from the current model.
    /// </summary>
    private void OnBarHeroEquipmentChanged() => RefreshHudAndScreens(Player.MainHeroModel);

    private void OnBarEquippedSlotClicked(int slot)
    {
        // An empty slot or a missing hero opens nothing. Otherwise the slot travels with the
        // request, because unequipping works by slot and not by weapon id.
        if (Player.MainHeroModel?.GetWeaponByIndex(slot) is { } weapon)
        {
            EquipmentDialogRequested?.Invoke(weapon, EquipmentDialogActionMode.Unequip, slot);
        }
    }

    private void OnEquipmentDialogEquipClicked(int weaponId)
    {
        var hero = Player.MainHeroModel;
        if (weaponId <= 0 || hero is null)
        {
            return;
        }

        var slot = FindFirstAvailableWeaponIndex(hero);
        // Zero means no unlocked slot is free. The weapon is then selected on the bar and the
        // dialog stays open; the bar's EquipCompleted closes it later.
        if (slot == 0)
        {
            _bar?.SelectWeapon(weaponId);
            return;
        }

        // On failure the dialog stays open and nothing is redrawn.
        if (TryQuickEquipWeapon(slot, weaponId))
        {
            AfterHeroWeaponsChanged();
            CloseEquipmentView();
        }
    }

    private void OnEquipmentDialogUnequipClicked(int slot)
    {
        // The slot is the one the dialog was opened with; as with equipping, a failed clear leaves
        // the dialog and the screens as they are.
        if (TryQuickClearWeapon(slot))
        {
            AfterHeroWeaponsChanged();
            CloseEquipmentView();
        }
    }
}
