/*
 * Decides what a press on a weapon slot does and carries it out. The selected weapon id sets the
 * mode: with one selected, a tap equips it; with none, a tap opens the equipped weapon's details
 * and a long press toggles its pin. The static Resolve methods make that choice from plain values,
 * and the private handlers act on it through the player manager or the bound hero. After a change
 * the model is read again and the view redrawn before listeners are notified.
 */
using System.Globalization;
using Common.Business;
using Common.Model;
using Engine;

namespace MainBattle.UI.Bag;

/// <summary>The bar's selection and hero: what a tap or long press on a slot does, and the equip and pin changes.</summary>
public sealed class BottomEquippedBarUIPresenter : ZamoUI.MVP.UIBasePresenter<BottomEquippedBarUIContract.IV>,
    BottomEquippedBarUIContract.IP
{
    public const int MaxWeaponIndex = 5;
    private const string Name = nameof(BottomEquippedBarUIPresenter);

    /// <summary>
    /// Needed only to equip slots above 1 and to refresh the hero's weapons; null until
    /// BindMainHero supplies it.
    /// </summary>
    private IMainHeroWeaponSlots? _hero;
    private HeroModel.IReadOnly? _heroModel;

    public int SelectedWeaponId { get; private set; }

    private static PlayerManager Player => PlayerManager.Instance;

    /// <summary>
    /// A selection takes precedence over what the slot holds: weapon 7 selected and slot 2 unlocked
    /// means equip, whether slot 2 is empty or not. Locked or out-of-range slots give None.
    /// </summary>
    public static BottomEquippedBarSlotClickAction ResolveSlotClickAction(int selectedWeaponId, int weaponIndex,
        int maxWeaponIndex, bool isUnlocked, bool hasEquippedWeapon)
    {
        if (weaponIndex < 1 || weaponIndex > maxWeaponIndex || !isUnlocked)
        {
            return BottomEquippedBarSlotClickAction.None;
        }

        if (selectedWeaponId > 0)
        {
            return BottomEquippedBarSlotClickAction.EquipSelectedWeapon;
        }

        return hasEquippedWeapon ? BottomEquippedBarSlotClickAction.OpenEquippedWeaponDetails : BottomEquippedBarSlotClickAction.None;
    }

    /// <summary>
    /// Pinning needs an equipped weapon and no selection, so a long press can't interfere while a
    /// weapon waits to be placed.
    /// </summary>
    public static BottomEquippedBarSlotClickAction ResolveSlotLongClickAction(int selectedWeaponId, int weaponIndex,
        int maxWeaponIndex, bool isUnlocked, bool hasEquippedWeapon) =>
        weaponIndex >= 1 && weaponIndex <= maxWeaponIndex && isUnlocked && selectedWeaponId <= 0 && hasEquippedWeapon
            ? BottomEquippedBarSlotClickAction.TogglePinnedWeapon
            : BottomEquippedBarSlotClickAction.None;

    public override void OnAwake()
    {
        base.OnAwake();
        if (View is { } view)
        {
            view.SlotClicked += OnSlotClicked;
            view.SlotLongClicked += OnSlotLongClicked;
        }

        // Draws the slots once from the current model, without waiting for the first change.
        RefreshHeroModel(Player.MainHeroModel);
    }

    public override void OnDestroy()
    {
        if (View is { } view)
        {
            view.SlotClicked -= OnSlotClicked;
            view.SlotLongClicked -= OnSlotLongClicked;
        }

        base.OnDestroy();
    }

    public void BindMainHero(IMainHeroWeaponSlots? hero)
    {
        _hero = hero;
        RefreshHeroModel(Player.MainHeroModel);
    }

    public void RefreshHeroModel(HeroModel.IReadOnly? hero)
    {
        _heroModel = hero;
        View?.RefreshMainEquipmentNodes(hero, SelectedWeaponId);
    }

    /// <summary>
    /// Ids of 0 or below count as clearing. Selecting the current id again does nothing, so
    /// listeners hear only real changes.
    /// </summary>
    public void SelectWeapon(int weaponId)
    {
        if (weaponId <= 0)
        {
            ClearSelectedWeapon();
            return;
        }

        if (weaponId == SelectedWeaponId)
        {
            return;
        }

        // Stored before the refresh, which passes it to the view to set the highlights and
        // accepted presses.
        SelectedWeaponId = weaponId;
        RefreshHeroModel(Player.MainHeroModel);
        View?.NotifySelectedWeaponChanged(weaponId);
    }

    public void ClearSelectedWeapon()
    {
        if (SelectedWeaponId == 0)
        {
            return;
        }

        SelectedWeaponId = 0;
        RefreshHeroModel(Player.MainHeroModel);
        View?.NotifySelectedWeaponChanged(0);
    }

    private bool HasWeapon(int slot) => _heroModel?.GetWeaponByIndex(slot) is not null;

    private void OnSlotClicked(int slot)
    {
        var action = ResolveSlotClickAction(SelectedWeaponId, slot, MaxWeaponIndex,
            Player.IsMainHeroWeaponSlotUnlocked(slot), HasWeapon(slot));
        if (action == BottomEquippedBarSlotClickAction.OpenEquippedWeaponDetails)
        {
            View?.NotifyEquippedSlotClicked(slot);
        }
        else if (action == BottomEquippedBarSlotClickAction.EquipSelectedWeapon && SelectedWeaponId > 0
                 && TryEquip(slot, SelectedWeaponId))
        {
            // The hero takes over its new weapons first, then the selection is dropped and the
            // slots redrawn, so listeners find the finished state. If equipping fails none of this
            // runs, and the weapon stays selected for another try.
            _hero?.RefreshHeroWeaponsFromModel();
            SelectedWeaponId = 0;
            RefreshHeroModel(Player.MainHeroModel);
            View?.NotifySelectedWeaponChanged(0);
            View?.NotifyHeroEquipmentChanged();
            View?.NotifyEquipCompleted();
        }
    }

    private void OnSlotLongClicked(int slot)
    {
        // The pattern has already shown that the slot holds a weapon, hence the constant true for
        // hasEquippedWeapon.
        if (_heroModel?.GetWeaponByIndex(slot) is not { Id: > 0 } weapon
            || ResolveSlotLongClickAction(SelectedWeaponId, slot, MaxWeaponIndex, Player.IsMainHeroWeaponSlotUnlocked(slot), true)
            != BottomEquippedBarSlotClickAction.TogglePinnedWeapon)
        {
            return;
        }

        // Flips the current pin state; if the player manager refuses, nothing is redrawn or
        // reported.
        if (Player.TrySetOwnedWeaponPinned(weapon.Id, !weapon.IsPinned))
        {
            RefreshHeroModel(Player.MainHeroModel);
            View?.NotifyHeroEquipmentChanged();
        }
    }

    private bool TryEquip(int slot, int weaponId)
    {
        if (slot is < 1 or > MaxWeaponIndex)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "{0} cannot equip weapon {1}, weapon index {2} is out of range.", Name, weaponId, slot));
            return false;
        }

        // Slot 1 is equipped through the player manager and works without a bound hero. The others
        // go to the hero, whose index is one lower: slot 3 becomes 2.
        if (slot == 1)
        {
            return Player.TryEquipMainHeroWeaponSlot(1, weaponId);
        }

        if (_hero is null)
        {
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture,
                "{0} cannot equip weapon {1}, main hero is missing.", Name, weaponId));
            return false;
        }

        return _hero.TryEquipTentacleWeapon(slot - 1, weaponId);
    }
}
