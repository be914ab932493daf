using System.Numerics;
using Engine;
using MainBattle.Business;
using MainBattle.Model;
using Zamo3D;
using ZamoUtils;

namespace MainBattle._3d.Entity.Unit;

/// <summary>
/// The player's hero in the battle scene, the one target of every monster. For now it carries the hero's unit model
/// and keeps it in step with rewards; its own movement, combat and weapons arrive with the hero's controller.
/// </summary>
[TDRequiresPresenter(typeof(MainBattleUnitPresenter))]
public class MainBattleHeroEntityController : MainBattleUnitEntityController
{
    /// <summary>The hero object from its template at the birth position; none, with a warning, without the template.</summary>
    public static MainBattleHeroEntityController? CreateHero(Vector3 birthPos, MainBattleUnitModel battleUnitModel,
        IMainBattleTD battleTDInterface)
    {
        var template = Resources.Load<GameObject>(Generated.RPrefabsExtension.Path_Scene_Hero_Hero);
        if (template is null)
        {
            Debug.LogWarning("MainBattleHeroEntityController cannot create hero, template "
                             + Generated.RPrefabsExtension.Path_Scene_Hero_Hero + " is missing.");
            return null;
        }

        var hero = EngineObject.Instantiate(template);
        hero.Transform.Position = birthPos;
        hero.GetOrAddComponent<MainBattleUnitEntity>();
        var controller = hero.AddComponent<MainBattleHeroEntityController>();
        controller.BattleTDInterface = battleTDInterface;
        controller.Init(battleUnitModel);
        return controller;
    }

    public override void Init(MainBattleUnitModel? unitModel)
    {
        base.Init(unitModel);
        RefreshHeroWeaponsFromModel();
    }

    /// <summary>After rewards: the unit model re-reads the hero's stats, healing by the increase.</summary>
    public void RefreshPlayerRewardStats(MainBattleReward reward, HugeNumber currentHpIncrease)
    {
        if (reward.HasReward && UnitModel is MainBattleHeroModel model)
        {
            model.RefreshPlayerRewardStats(currentHpIncrease);
        }
    }

    public void RefreshHeroWeaponsFromModel()
    {
    }
}
