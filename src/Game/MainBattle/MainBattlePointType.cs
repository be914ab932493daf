namespace MainBattle;

/// <summary>The kind of a monster placement, from the monster row's type column.</summary>
public enum MainBattlePointType
{
    SmallMonsterOrGroup = 1,
    ResourcePoint = 2,
    EliteMonster = 3,
    OrangeIconBoss = 4,
    RedIconBoss = 5,
    SpecialEliteMonster = 6,
}
