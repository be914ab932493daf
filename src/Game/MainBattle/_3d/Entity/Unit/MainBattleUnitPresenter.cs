using Zamo3D;
using ZamoUtils;

namespace MainBattle._3d.Entity.Unit;

/// <summary>The unit's presenter; the battle's displays hang their reactions on it.</summary>
public class MainBattleUnitPresenter : TDBasePresenter<MainBattleUnitContract.IV>, MainBattleUnitContract.IP
{
    public virtual void OnStateChanged(MainBattleUnitState fromState, MainBattleUnitState toState)
    {
    }

    public virtual void OnHpChanged(HugeNumber currentHp, HugeNumber maxHp)
    {
    }
}
