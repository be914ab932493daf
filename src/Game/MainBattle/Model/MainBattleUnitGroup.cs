namespace MainBattle.Model;

/// <summary>The side a battle unit fights on.</summary>
public enum MainBattleUnitGroup
{
    Hero = 0,
    Monster = 1,
}
