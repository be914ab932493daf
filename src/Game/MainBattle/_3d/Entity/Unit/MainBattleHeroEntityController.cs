using Zamo3D;

namespace MainBattle._3d.Entity.Unit;

/// <summary>The hero's controller; monsters know it as their one target.</summary>
[TDRequiresPresenter(typeof(MainBattleUnitPresenter))]
public class MainBattleHeroEntityController : MainBattleUnitEntityController
{
}
