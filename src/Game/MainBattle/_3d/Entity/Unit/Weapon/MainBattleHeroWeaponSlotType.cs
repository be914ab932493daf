namespace MainBattle._3d.Entity.Unit;

/// <summary>Which kind of mount a hero weapon slot is.</summary>
public enum MainBattleHeroWeaponSlotType
{
    Hand = 1,
    Tentacle = 2,
}
