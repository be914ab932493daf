/*
 * Keys one hero attribute for display and pairs it with a reward, as the ad offers in the battle
 * scenario do. Each member has a fixed number; the enum's default, 0, matches no member and
 * differs from None, which is 1000.
 */
namespace MainBattle;

/// <summary>A hero attribute as the screens show it (icon, name, value).</summary>
public enum MainBattleHeroAttributeType
{
    Dps = 999,
    None = 1000,
    MoveSpeed = 1001,
    MaxHp = 1002,
    HpRecovery = 1003,
    KnifeAttack = 1004,
    KnifeAttackPercent = 1005,
    AxeAttack = 1006,
    AxeAttackPercent = 1007,
    HammerAttack = 1008,
    HammerAttackPercent = 1009,
    KnifeDefense = 1010,
    KnifeDefensePercent = 1011,
    AxeDefense = 1012,
    AxeDefensePercent = 1013,
    HammerDefense = 1014,
    HammerDefensePercent = 1015,
    Dodge = 1016,
    CritRate = 1017,
    CritDamage = 1018,
    UniversalDefense = 1019,
    UniversalDefensePercent = 1020,
    SuperCritRate = 1021,
    SuperCritDamage = 1022,
    GlobalAttackPercent = 1023,
    GlobalDefensePercent = 1024,
}
