namespace MainBattle._3d.Entity.Unit;

/// <summary>The battle state machine of a unit.</summary>
public enum MainBattleUnitState
{
    Idle = 0,
    Wander = 1,
    Chase = 2,
    Attack = 3,
    Dying = 4,
    Dead = 5,
}
