using Common.Business;

namespace MainBattle.UI;

/// <summary>Slot 1 (the hand) is always open; slots 2 to 5 once the player unlocked them; any other number is locked.</summary>
public static class MainEquipmentSlotRules
{
    public static bool IsUnlocked(int slot) => PlayerManager.Instance.IsMainHeroWeaponSlotUnlocked(slot);
}
