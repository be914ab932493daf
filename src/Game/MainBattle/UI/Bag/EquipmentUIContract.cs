/*
 * Sets the contract between the equipment dialog's controller, which exposes widgets and raw
 * button events, and its presenter, which fills those widgets and reports the chosen action back
 * through the two Notify methods.
 */
using Common.Model;
using Engine.UI;
using ZamoUI;
using ZamoUI.MVP;

namespace MainBattle.UI.Bag;

/// <summary>The equipment dialog's view and presenter contracts.</summary>
public static class EquipmentUIContract
{
    public interface IV : IUIViewWithPresenter
    {
        event Action? EquipButtonClicked;

        event Action? EvolveButtonClicked;

        BagEquipmentNode? EquipmentNode { get; }

        BetterTextMeshPro? EquipmentName { get; }

        BetterTextMeshPro? Quality { get; }

        IReadOnlyList<Image?> DamageTypeIcons { get; }

        BetterTextMeshPro? DamageTypeName { get; }

        BetterTextMeshPro? CurrentLevelDamage { get; }

        BetterTextMeshPro? NextLevelDamage { get; }

        BetterTextMeshPro? CdValue { get; }

        BetterTextMeshPro? PassiveSkillTitle { get; }

        BetterTextMeshPro? PassiveSkillDesc { get; }

        BetterTextMeshPro? EvolveProgress { get; }

        BetterTextMeshPro? EquipButtonText { get; }

        /// <summary>
        /// Takes a weapon id, while the unequip report takes a slot index; the two numbers are not
        /// interchangeable.
        /// </summary>
        void NotifyEquipClicked(int weaponId);

        void NotifyUnequipClicked(int weaponIndex);
    }

    public interface IP : IUIPresenter
    {
        /// <summary>
        /// The index matters only in Unequip mode, so callers opening the dialog to equip may pass
        /// 0.
        /// </summary>
        void RefreshWeapon(WeaponModel? weapon, EquipmentDialogActionMode mode, int weaponIndex);
    }
}
