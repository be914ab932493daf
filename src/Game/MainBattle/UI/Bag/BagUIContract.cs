/*
 * Defines how the bag's view and presenter talk, and keeps the selected weapon: the view reports
 * clicks as events, and the presenter stores the id and passes it back, with 0 for no selection.
 */
using ZamoUI.MVP;

namespace MainBattle.UI.Bag;

/// <summary>The bag's view and presenter contracts.</summary>
public static class BagUIContract
{
    public interface IV : IUIViewWithPresenter
    {
        event Action<int>? EquipmentNodeClicked;

        event Action<MainBattleAttackType>? QuickEquipWeaponTypeClicked;

        event Action? QuickEquipBestClicked;

        event Action? HeroAttributeClicked;

        void SetSelectedWeaponId(int weaponId);
    }

    public interface IP : IUIPresenter
    {
        int SelectedWeaponId { get; }

        void SelectWeapon(int weaponId);

        void ClearSelectedWeapon();
    }
}

/// <summary>Keeps the bag's selected weapon.</summary>
public sealed class BagUIPresenter : UIBasePresenter<BagUIContract.IV>, BagUIContract.IP
{
    public int SelectedWeaponId { get; private set; }

    public void SelectWeapon(int weaponId)
    {
        // Zero and negative ids count as no selection, so -3 is stored as 0.
        if (weaponId <= 0)
        {
            ClearSelectedWeapon();
            return;
        }

        SelectedWeaponId = weaponId;
        // Stored before this call, so a view that reads SelectedWeaponId back gets the new id.
        View?.SetSelectedWeaponId(weaponId);
    }

    public void ClearSelectedWeapon()
    {
        SelectedWeaponId = 0;
        View?.SetSelectedWeaponId(0);
    }
}
