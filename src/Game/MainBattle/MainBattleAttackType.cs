namespace MainBattle;

/// <summary>How a weapon or unit attacks; 0 stands for no attack type.</summary>
public enum MainBattleAttackType
{
    Axe = 1,
    Knife = 2,
    Hammer = 3,
}
