/*
 * Builds the parts a unit needs to live in a ScriptedBattle, each on a new GameObject or as a
 * plain model. A nest made here is not yet tied to a battle: pass it to ScriptedBattle.BindNest
 * for its respawns, and pass it with a row to ScriptedBattle.Spawn for a monster. The hero needs
 * the battle at once and runs on a TestUnitModel, whose values a test can change at any time.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using MainBattle;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.Unit;
using MainBattle.Model;
using Zamo3D;
using static Generated.DicData._GameDicData;

namespace TestSupport;

/// <summary>Pieces of a battle world for unit tests, probes and benchmarks: ground, rows, nests, a hero.</summary>
public static class UnitWorld
{
    /// <summary>A flat walkable square centred on the origin.</summary>
    public static NavSurface Ground(float halfSize = 30f)
    {
        var go = new GameObject("Ground");
        var surface = go.AddComponent<NavSurface>();
        // The corners lie halfSize either side of the origin, so the default 30 gives a 60 by 60
        // square.
        surface.AddRect(new Vector2(-halfSize, -halfSize), new Vector2(halfSize, halfSize));
        return surface;
    }

    /// <summary>
    /// Under ScriptedRespawnRules the defaults make a dead monster wait its coolDown of 20; a
    /// refreshTimes of 0 makes that wait 0.
    /// </summary>
    public static MonsterModel Row(int id, string modelName = "monster_soldier_001",
        MainBattlePointType type = MainBattlePointType.SmallMonsterOrGroup, int hp = 40, int attack = 4,
        float moveSpeed = 3f, float attackSpeed = 1.5f, float search = 7f, float disengage = 11f, int coolDown = 20,
        int refreshTimes = 30, int islandId = 1, int pointId = 1)
    {
        var row = new MonsterData
        {
            Id = id,
            IslandId = islandId,
            IslandPointId = pointId,
            ModelName = modelName,
            Type = (int)type,
            HealthPoint = hp,
            Attack = attack,
            MoveSpeed = moveSpeed,
            AttackSpeed = attackSpeed,
            CombatRange = [search, disengage],
            WeaponType = 1,
            CoolDown = coolDown,
            RefreshTimes = refreshTimes,
        };
        // Name, health and speed go both into the row and to the model directly, so the two start
        // out equal.
        return new MonsterModel(modelName, hp, moveSpeed, row);
    }

    public static MonsterNestEntityController Nest(Vector3 position, Vector2 size, int pointId = 1)
    {
        var go = new GameObject("MonsterNest " + pointId);
        go.Transform.Position = position;
        var nest = go.AddComponent<MonsterNestEntityController>();
        nest.IslandPointId = pointId;
        nest.RandomAreaSize = size;
        return nest;
    }

    /// <summary>A hero unit, moved by its script (no agent), registered with the battle.</summary>
    public static MainBattleHeroEntityController Hero(ScriptedBattle battle, Vector3 position, int hp = 1000,
        float moveSpeed = 4f)
    {
        var go = new GameObject("Hero");
        go.Transform.Position = position;
        go.AddComponent<MainBattleUnitEntity>();
        var hero = go.AddComponent<MainBattleHeroEntityController>();
        // Set before Init, so the hero already has its battle when it initialises; nothing here
        // calls RegisterUnit.
        hero.BattleTDInterface = battle;
        // Id 0 stays clear of spawned monsters, which ScriptedBattle numbers from 1. Both health
        // values are set, so the hero starts at full health.
        hero.Init(new TestUnitModel(0, MainBattleUnitGroup.Hero) { MaxHp = hp, CurrentHp = hp, MoveSpeed = moveSpeed });
        // ScriptedBattle offers dying monsters to this hero's devour tentacles first; a second
        // hero takes the first one's place.
        battle.MainHero = hero;
        return hero;
    }
}

/// <summary>A unit model with plain settable values.</summary>
public sealed class TestUnitModel(int unitIdInScenario, MainBattleUnitGroup unitGroup)
    : MainBattleUnitModel(unitIdInScenario, unitGroup)
{
    public override string Name { get; set; } = "test";

    public override ZamoUtils.HugeNumber MaxHp { get; set; } = 100;

    public override ZamoUtils.HugeNumber CurrentHp { get; set; } = 100;

    public override float MoveSpeed { get; set; } = 3f;

    public override bool CanMove { get; set; } = true;

    public override float SearchRange { get; set; } = 6f;

    public override float AttackRange { get; set; } = 2.5f;

    public override float AttackInterval { get; set; } = 1f;

    public override float WanderRadius { get; set; }

    public override MainBattleAttackType AttackType { get; set; } = MainBattleAttackType.Axe;

    /// <summary>
    /// When false, ScriptedBattle.AttackArrive drops this unit's hits before recording them.
    /// </summary>
    public override bool CanAttack { get; set; } = true;

    public ZamoUtils.HugeNumber AttackPower { get; set; } = 10;

    /// <summary>
    /// The same for every attack type; ScriptedBattle uses it only without a FixedDamage or an
    /// override in the attack context.
    /// </summary>
    public override ZamoUtils.HugeNumber GetAttackPower(MainBattleAttackType attackType) => AttackPower;

    public override ZamoUtils.HugeNumber GetDefensePower(MainBattleAttackType attackType) => 0;
}
