namespace MainBattle.Business;

/// <summary>What a reward raises; the number is also the first part of a reward cell.</summary>
public enum MainBattleRewardType
{
    None = 0,
    MaxHp = 1,
    HpRecovery = 2,
    AxeAttack = 3,
    KnifeAttack = 4,
    HammerAttack = 5,
    MoveSpeedLevel = 6,
    WeaponLevelUp = 7,
    AxeDefense = 8,
    KnifeDefense = 9,
    HammerDefense = 10,
}
