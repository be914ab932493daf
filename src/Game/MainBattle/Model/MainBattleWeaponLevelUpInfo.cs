namespace MainBattle.Model;

/// <summary>One weapon level change from a monster reward or a shop chest; a previous level of 0 is a new weapon.</summary>
public readonly struct MainBattleWeaponLevelUpInfo
{
    public MainBattleWeaponLevelUpInfo(int weaponId, int previousLevel, int currentLevel)
    {
        WeaponId = weaponId;
        PreviousLevel = Math.Max(0, previousLevel);
        CurrentLevel = Math.Max(0, currentLevel);
    }

    public int WeaponId { get; }

    public int PreviousLevel { get; }

    public int CurrentLevel { get; }

    public bool IsNewWeapon => PreviousLevel <= 0;
}
