namespace MainBattle._3d.Entity.Unit;

/// <summary>The animation stages of a unit; their names are also the clip, state and trigger names.</summary>
public enum BattleUnitAnimStage
{
    Idle = 0,
    Run = 1,
    Attack1 = 2,
    Attack2 = 3,
    Attack3 = 4,
    Die = 5,
}
