namespace MainBattle;

/// <summary>How an enemy takes one attack type, as its resistance icon shows it.</summary>
public enum MainBattleWeaponResistanceIconKind
{
    Normal = 0,
    Weakness = 1,
    LessWeakness = 2,
    Resistance = 3,
    LessResistance = 4,
}
