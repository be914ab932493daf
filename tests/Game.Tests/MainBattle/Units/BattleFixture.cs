/*
 * Gives unit tests a repeatable battle: it seeds the random generator, starts the host, lays the
 * ground and installs its own respawn rules, then offers helpers to spawn, step and hit. The
 * respawn rules and the console switch are static, so Dispose must run to put them back for later
 * tests.
 */
using System.Numerics;
using Engine;
using Engine.Hosting;
using MainBattle;
using MainBattle._3d;
using MainBattle._3d.Entity.Nest;
using MainBattle._3d.Entity.Unit;
using MainBattle.Model;
using TestSupport;

namespace Game.Tests.Units;

/// <summary>A headless host with the game's content, flat ground, a scripted battle and scripted respawn rules.</summary>
public sealed class BattleFixture : IDisposable
{
    /// <summary>
    /// Raised with each monster, so ids are distinct within one fixture.
    /// </summary>
    private int _nextId = 100;

    public BattleFixture(double frameTime = 1.0 / 60.0)
    {
        FrameTime = frameTime;
        Engine.Random.InitState(11);
        Debug.ConsoleEnabled = false;
        // The host must exist before the ground and any other game object is created.
        Host = new HeadlessHost(content: GameContent.Register(new ContentRegistry()));
        UnitWorld.Ground();
        MonsterNestEntityController.Rules = Rules;
    }

    public HeadlessHost Host { get; }

    public ScriptedBattle Battle { get; } = new();

    public ScriptedRespawnRules Rules { get; } = new();

    public double FrameTime { get; }

    public MainBattleMonsterEntityController Monster(MonsterModel row, Vector3 position,
        MonsterNestEntityController? nest = null) =>
        MainBattleMonsterPool.CreateMonster(position, Quaternion.Identity, _nextId++, row, Battle, nest)!;

    public MainBattleHeroEntityController Hero(Vector3 position) => UnitWorld.Hero(Battle, position);

    /// <summary>Frames on the fixture's clock, with the battle's per-frame share after each.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step(1, FrameTime);
            Battle.Tick();
        }
    }

    /// <summary>
    /// Steps before it checks, so the result is at least 1 even if the condition already holds.
    /// Running out of frames fails the test.
    /// </summary>
    public int StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 1; i <= maxFrames; i++)
        {
            Step();
            if (condition())
            {
                return i;
            }
        }

        throw new Xunit.Sdk.XunitException($"condition not met in {maxFrames} frames");
    }

    /// <summary>
    /// Delivers an axe attack without a weapon at once, skipping any swing or flight.
    /// </summary>
    public void Hit(MainBattleUnitEntityController origin, MainBattleUnitEntityController target) =>
        Battle.AttackArrive(origin, MainBattleAttackContext.FromAttackType(MainBattleAttackType.Axe), target);

    public void Dispose()
    {
        MonsterNestEntityController.Rules = MainBattleRespawnRules.Shared;
        Host.Dispose();
        Debug.ConsoleEnabled = true;
    }
}
