/*
 * Builds a small scene for tests of the hero's tentacle weapon and records the hits that come out
 * of it. The TentacleRig constructor makes the RecordingBattle first, then the hero, the tentacle
 * with its points, slot and controller, and last the target. A test then calls Bind, moves time on
 * with Tick and reads Battle.Hits. Hero and target are given the same RecordingBattle as their
 * battle interface, so what either reports ends up there.
 */
using System.Numerics;
using Engine;
using Game.Tests.Common;
using MainBattle;
using MainBattle._3d;
using MainBattle._3d.Entity.Unit;
using MainBattle.Model;

namespace Game.Tests.MainBattle._3d.Hero;

/// <summary>Records the hits that reach the battle; the rest of the battle does nothing.</summary>
internal sealed class RecordingBattle : IMainBattleTD
{
    /// <summary>
    /// Filled by AttackArrive alone, in order of arrival. Nothing clears it, so a test that looks
    /// at one swing after another has to count from where the last one ended.
    /// </summary>
    public List<(MainBattleUnitEntityController? Origin, MainBattleAttackContext Context,
        MainBattleUnitEntityController? Target)> Hits { get; } = [];

    /// <summary>
    /// Stays empty because RegisterUnit keeps nothing; GetEnemyUnits is empty too, so code that
    /// searches for units through the battle finds none, not even the rig's own target.
    /// </summary>
    public IReadOnlyList<MainBattleUnitEntityController> BattleUnits { get; } = [];

    public MainBattleHeroEntityController? MainHero => null;

    public IReadOnlyList<MainBattleUnitEntityController> GetEnemyUnits(MainBattleUnitGroup unitGroup) => [];

    public void RegisterUnit(MainBattleUnitEntityController? unitEntity)
    {
    }

    public void UnregisterUnit(MainBattleUnitEntityController? unitEntity)
    {
    }

    public void RefreshUnitHpRecovery(MainBattleUnitEntityController? unitEntity)
    {
    }

    public void AttackArrive(MainBattleUnitEntityController? origin, MainBattleAttackContext attackContext,
        MainBattleUnitEntityController? target) => Hits.Add((origin, attackContext, target));

    public void MonsterDeathStarted(MainBattleMonsterEntityController? monster)
    {
    }

    public void UnitDead(MainBattleUnitEntityController? unitEntity)
    {
    }

    public void TrySleepInactiveMonster(MainBattleMonsterEntityController? monster)
    {
    }
}

/// <summary>
/// A hero at the origin facing +Z with one three-point tentacle on its back holding a weapon at the tip, and a
/// target 2 units ahead. The tip is the weapon's mount.
/// </summary>
internal sealed class TentacleRig
{
    public static readonly MainBattleAttackContext Axe = MainBattleAttackContext.FromWeapon(2, MainBattleAttackType.Axe, 10);

    public TentacleRig(int tentacleIndex = 1, bool followThrough = false)
    {
        // Has to come before the first call of Unit, which hands Battle to the new unit ahead of
        // Init.
        Battle = new RecordingBattle();
        Hero = Unit<MainBattleHeroEntityController>("Hero", Vector3.Zero);
        var tentacle = new GameObject("Tentacle " + tentacleIndex);
        tentacle.Transform.SetParent(Hero.Transform, false);
        Points = [Node(tentacle, "P0", new Vector3(0.3f, 1f, -0.4f)), Node(tentacle, "P1", new Vector3(0.6f, 1.4f, -0.3f)),
            Node(tentacle, "Tip", new Vector3(0.9f, 1.6f, 0f))];
        Weapon = new GameObject("Axe");
        Weapon.Transform.SetParent(tentacle.Transform, false);
        Slot = tentacle.AddComponent<MainBattleHeroWeaponSlot>();
        Slot.tentacleIndex = tentacleIndex;
        Slot.weaponId = 1;
        Slot.weapon = Weapon;
        Slot.weaponRotationTransform = Points[2];
        Slot.chargeLocalEulerAngles = new Vector3(-40f, 0f, 0f);
        // Same order as Points, from root to tip. Each point has one strike curve point, and only
        // the tip's follow-through depends on the constructor argument; without it that value is
        // zero.
        Slot.tentaclePoints =
        [
            new TentaclePointConfig
            {
                targetTransform = Points[0], chargeLocalPoint = new Vector3(0f, 0.1f, -0.2f),
                strikeCurveLocalPoints = [new Vector3(0f, 0.2f, 0.4f)],
            },
            new TentaclePointConfig
            {
                targetTransform = Points[1], chargeLocalPoint = new Vector3(0f, 0.3f, -0.3f),
                strikeCurveLocalPoints = [new Vector3(0.2f, 0.4f, 0.6f)],
            },
            new TentaclePointConfig
            {
                targetTransform = Points[2], chargeLocalPoint = new Vector3(0f, 0.5f, -0.5f),
                strikeCurveLocalPoints = [new Vector3(0.4f, 0.6f, 0.8f)],
                followThroughLocalPoint = followThrough ? new Vector3(-0.5f, -0.3f, 0.4f) : Vector3.Zero,
            },
        ];
        // Called only once each point has its transform and its rest position.
        Slot.RefreshTentaclePointTargetBases();
        Controller = tentacle.AddComponent<MainBattleHeroWeaponController>();
        Target = Unit<MainBattleUnitEntityController>("Monster", new Vector3(0f, 0f, 2f));
    }

    public RecordingBattle Battle { get; }

    public MainBattleHeroEntityController Hero { get; }

    public Transform[] Points { get; }

    public GameObject Weapon { get; }

    public MainBattleHeroWeaponSlot Slot { get; }

    public MainBattleHeroWeaponController Controller { get; }

    public MainBattleUnitEntityController Target { get; }

    public void Bind(float coolDown = 1f) => Controller.Bind(Hero, Slot, Axe, coolDown);

    /// <summary>Steps the phase machine on its own clock, as the engine does after each frame.</summary>
    public void Tick(float seconds, float step = 1f / 60f)
    {
        // The last step is cut to what is left: 0.04 s at 1/60 runs as 0.0167, 0.0167 and 0.0067.
        // The 1e-6 margin keeps rounding in the sum from adding one more, nearly empty step. Zero
        // seconds runs no step, and step must be positive or the loop would not end.
        for (var t = 0f; t < seconds - 1e-6f; t += step)
        {
            Controller.TickAttackAnimation(MathF.Min(step, seconds - t));
        }
    }

    private T Unit<T>(string name, Vector3 position) where T : MainBattleUnitEntityController
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MainBattleUnitEntity>();
        var unit = go.AddComponent<T>();
        // The battle interface is set before Init, so that it is already there if initialising the
        // unit calls on the battle.
        unit.BattleTDInterface = Battle;
        unit.Init(new MainBattleHeroModel(0, MainBattleUnitGroup.Hero, WeaponAndHeroModelTests.Hero()));
        return unit;
    }

    private static Transform Node(GameObject parent, string name, Vector3 localPosition)
    {
        var t = new GameObject(name).Transform;
        t.SetParent(parent.Transform, false);
        t.LocalPosition = localPosition;
        return t;
    }
}
