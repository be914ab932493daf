using Zamo3D;
using ZamoUtils;

namespace MainBattle._3d.Entity.Unit;

/// <summary>What a unit's presenter hears of its controller, and what it may read back.</summary>
public static class MainBattleUnitContract
{
    public interface IV : ITDEntityWithPresenter
    {
        MainBattle.Model.MainBattleUnitModel? UnitModel { get; }

        System.Numerics.Vector3 Position { get; }
    }

    public interface IP : ITDPresenter
    {
        void OnStateChanged(MainBattleUnitState fromState, MainBattleUnitState toState);

        void OnHpChanged(HugeNumber currentHp, HugeNumber maxHp);
    }
}
