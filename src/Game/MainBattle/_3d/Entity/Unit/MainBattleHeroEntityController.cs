using System.Numerics;
using Engine;
using MainBattle.Business;
using MainBattle.Model;
using ZamoUtils;

namespace MainBattle._3d.Entity.Unit;

/// <summary>
/// The player's hero in the battle scene. For now it only carries the hero's unit model and keeps it in step with
/// rewards; movement, combat and weapon equipment arrive with the battle world.
/// </summary>
public class MainBattleHeroEntityController : ScriptBehaviour
{
    public IMainBattleTD? BattleTDInterface { get; set; }

    public MainBattleUnitModel? UnitModel { get; private set; }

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
        var controller = hero.AddComponent<MainBattleHeroEntityController>();
        controller.BattleTDInterface = battleTDInterface;
        controller.Init(battleUnitModel);
        return controller;
    }

    public void Init(MainBattleUnitModel battleUnitModel)
    {
        UnitModel = battleUnitModel;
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
