/*
 * Sets what the bar's view and presenter may ask of each other. The view reports slot presses by
 * number through its events; the presenter answers with a redraw or one of the notify calls, which
 * the view passes on to listeners outside.
 */
using Common.Model;
using ZamoUI.MVP;

namespace MainBattle.UI.Bag;

/// <summary>The bottom bar's view and presenter contracts.</summary>
public static class BottomEquippedBarUIContract
{
    public interface IV : IUIViewWithPresenter
    {
        event Action<int>? SlotClicked;

        event Action<int>? SlotLongClicked;

        void RefreshMainEquipmentNodes(HeroModel.IReadOnly? hero, int selectedWeaponId);

        void NotifySelectedWeaponChanged(int weaponId);

        void NotifyHeroEquipmentChanged();

        void NotifyEquipCompleted();

        void NotifyEquippedSlotClicked(int weaponIndex);
    }

    public interface IP : IUIPresenter
    {
        /// <summary>
        /// 0 when no weapon is selected.
        /// </summary>
        int SelectedWeaponId { get; }

        void BindMainHero(IMainHeroWeaponSlots? hero);

        void RefreshHeroModel(HeroModel.IReadOnly? hero);

        void SelectWeapon(int weaponId);

        void ClearSelectedWeapon();
    }
}

/// <summary>
/// What a slot accepts besides a tap on an equipped weapon. ResolveSlotBinding sets exactly one of
/// the two.
/// </summary>
public readonly record struct BottomEquippedBarSlotBinding(bool AllowEmptyClick, bool AllowLongPress);

public enum BottomEquippedBarSlotClickAction
{
    None = 0,
    EquipSelectedWeapon = 1,
    OpenEquippedWeaponDetails = 2,
    TogglePinnedWeapon = 3,
}
