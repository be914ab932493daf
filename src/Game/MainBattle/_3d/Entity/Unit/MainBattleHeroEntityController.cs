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
public class MainBattleHeroEntityController : MainBattleUnitEntityController
{
    private Vector3 _moveDirection;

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

    /// <summary>The world direction the hero walks, scaled by the joystick deflection; zero when not steered.</summary>
    public Vector3 ControlMoveWorldDirection =>
        _moveDirection.LengthSquared() > 0.0001f ? -_moveDirection : Vector3.Zero;

    public override void Init(MainBattleUnitModel? battleUnitModel)
    {
        base.Init(battleUnitModel);
        RefreshHeroWeaponsFromModel();
    }

    public void SetMoveInput(Vector3 worldDirection)
    {
        var flat = new Vector3(worldDirection.X, 0f, worldDirection.Z);
        _moveDirection = flat.LengthSquared() > 1f ? Vector3.Normalize(flat) : flat;
    }

    public bool IsInAttackRange(MainBattleUnitEntityController? target) =>
        target is { CanBeAttacked: true } && UnitModel is { CanAttack: true } model
                                          && Vector3.Distance(Transform.Position, target.Transform.Position)
                                          <= model.AttackRange;

    public void ApplyHeroWeaponAttack(MainBattleAttackContext attackContext, MainBattleUnitEntityController? target)
    {
        if (IsInAttackRange(target))
        {
            BattleTDInterface?.AttackArrive(this, attackContext, target);
        }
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
