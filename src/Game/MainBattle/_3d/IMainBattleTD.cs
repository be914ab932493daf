using MainBattle._3d.Entity.Unit;
using MainBattle.Model;

namespace MainBattle._3d;

/// <summary>What a battle unit may ask of the battle director; the director fills it in.</summary>
public interface IMainBattleTD
{
    void AttackArrive(MainBattleUnitEntityController? origin, MainBattleAttackContext attackContext,
        MainBattleUnitEntityController? target);
}
