namespace MainBattle.UI;

/// <summary>What the equipment dialog offers for a weapon.</summary>
public enum EquipmentDialogActionMode
{
    Equip = 0,
    Unequip = 1,
}
