namespace Common.Business;

/// <summary>
/// Until the player's progress lands: the hero weapon slots the battle rules unlock, in memory only.
/// Slot 1 (the hand weapon) is always open; slots 2 to 5 open once.
/// </summary>
public sealed class PlayerManager
{
    private readonly HashSet<int> _unlockedSlots = [1];

    private PlayerManager()
    {
    }

    public static PlayerManager Instance { get; } = new();

    public bool IsMainHeroWeaponSlotUnlocked(int slot) => slot is >= 1 and <= 5 && _unlockedSlots.Contains(slot);

    public bool TryUnlockMainHeroWeaponSlot(int slot) => slot is >= 1 and <= 5 && _unlockedSlots.Add(slot);

    internal void ResetSlots()
    {
        _unlockedSlots.Clear();
        _unlockedSlots.Add(1);
    }
}
