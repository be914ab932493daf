/*
 * Checks how the battle director places the hero, wakes and sleeps monsters around the hero, saves
 * the hero's location, and books kills, including deaths cut short while being swallowed. The
 * tests open a BattleSession, change preferences or units directly, step frames, and read the
 * director, its units and PlayerPreference. Two of them stop scaled time to hold the world still
 * and restore Time.TimeScale in a finally block, because it is static and would carry over into
 * later tests.
 */
using System.Numerics;
using Art.Battle;
using Common.Business;
using Common.Preference;
using Engine;
using Game.Tests.Launch;
using global::MainBattle;
using global::MainBattle.Model;
using MainBattle._3d;
using MainBattle._3d.Entity.Unit;
using MainBattle.Business;
using MainBattle.Preference;
using Xunit;

namespace Game.Tests.MainBattle.Battle;

public sealed class BattleDirectorTests
{
    /// <summary>
    /// The two bridge rows mark the reach of the snap: a saved x of 3.2 is moved 1.5 to 1.7, while
    /// 7 at the same z is given up for the respawn point. A fallback to that point also resets the
    /// island to 1, whatever island was saved.
    /// </summary>
    public static TheoryData<string, Vector3?, int, bool, Vector3, int> Placements => new()
    {
        // case, saved location (none), its island, a respawn, where the hero stands, island of the placement
        { "first born", null, 0, false, BattleWorldLayout.FirstBornPoint, 1 },
        { "saved on the bridge, snapped", new Vector3(3.2f, 0f, -17f), 2, false, new Vector3(1.7f, 0f, -17f), 2 },
        { "saved on a locked island", new Vector3(0f, 0f, -80f), 3, false, BattleWorldLayout.RespawnPoint, 1 },
        { "saved far from any ground", new Vector3(7f, 0f, -17f), 2, false, BattleWorldLayout.RespawnPoint, 1 },
        { "respawn", new Vector3(0f, 0f, -40f), 2, true, BattleWorldLayout.RespawnPoint, 1 },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void HeroPlacement(string name, Vector3? saved, int savedIsland, bool respawn, Vector3 expected, int island)
    {
        using var battle = new BattleSession();
        // Only island 2 is opened here, which is what makes the row saved on island 3 a locked
        // one.
        MainBattlePreference.SetIslandUnlocked(2, true);
        // A row without a saved location clears the flag, so the hero counts as never born and
        // goes to the first born point.
        PlayerPreference.HasExperiencedMainHeroFirstBorn = saved is not null;
        if (saved is { } at)
        {
            Assert.True(PlayerManager.Instance.TrySaveMainHeroLocation(at, savedIsland));
        }

        // A second director, created after the preferences are set, so that its placement reads
        // them; the session's own hero was placed before.
        var director = new MainBattleTDDirector();
        director.Create();
        var hero = director.CreateMainHeroAtBirthPoint(respawn);

        Assert.NotNull(hero);
        Assert.True(Vector3.Distance(expected, hero.Position) < 0.3f, $"{name}: hero at {hero.Position}");
        Assert.Equal(respawn ? 1 : island, director.InitialMainHeroIslandId);
        // Holds for the first-born row as well, where it was false before: placing the hero sets
        // it.
        Assert.True(PlayerPreference.HasExperiencedMainHeroFirstBorn);
        if (respawn)
        {
            // A respawned hero comes back with 1 HP, not with full health.
            Assert.Equal(1, (double)hero.UnitModel!.CurrentHp);
        }
    }

    /// <summary>
    /// The last row has no awake islands, so it checks only that islands 1 and 2 sleep.
    /// </summary>
    public static TheoryData<string, Vector3, int[], int[]> Windows => new()
    {
        // hero position, islands whose monsters are all awake, islands whose monsters all sleep
        { "first born", BattleWorldLayout.FirstBornPoint, [1], [2, 3] },
        { "island 2", new Vector3(0f, 0f, -45f), [2], [1] },
        { "island 3's far end", new Vector3(0f, 0f, -100f), [], [1, 2] },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void GridWindowWakesTheHerosSurroundingsAndSleepsTheRest(string name, Vector3 at, int[] awake, int[] asleep)
    {
        using var battle = new BattleSession();
        // With scaled time stopped, the monsters don't wander or fight during the 30 frames, while
        // the grid window still follows the hero.
        Time.TimeScale = 0f;
        try
        {
            if (battle.Hero.Agent is { } agent)
            {
                // An agent keeps its own position, so it is warped; the transform is set directly
                // only when there is none.
                agent.Warp(at);
            }
            else
            {
                battle.Hero.Transform.Position = at;
            }
            battle.Step(30);
            foreach (var island in awake)
            {
                Assert.All(battle.Monsters(island), m => Assert.True(m.IsRuntimeActive, $"{name}: {m.GameObject.Name}"));
            }

            foreach (var island in asleep)
            {
                // a monster caught off its nest's area stays up until it is back inside; the rest sleep at once
                var far = battle.Monsters(island).ToList();
                Assert.All(far, m => Assert.False(m.IsGridRuntimeDesiredActive, $"{name}: {m.GameObject.Name}"));
                var sleeping = far.Where(m => !m.IsRuntimeActive).ToList();
                // Up to two stragglers are allowed: of 10 monsters, at least 8 must sleep.
                Assert.True(sleeping.Count >= far.Count - 2, $"{name}: {sleeping.Count} of {far.Count} asleep");
                // Falling asleep also takes a monster off the director's list of battle units.
                Assert.All(sleeping, m => Assert.DoesNotContain(m, battle.Director.BattleUnits));
            }
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void LocationIsSavedAfterFiveMinutesOfFocusedPlayOncePerInactivePeriodAndAtQuit()
    {
        using var battle = new BattleSession();
        var host = battle.Launch.Game.Host;
        // the world holds still while the save clock runs on unscaled time
        Time.TimeScale = 0f;
        try
        {
            // NaN stands for "nothing saved". It equals no number, so the NotEqual check below
            // passes and the Equal checks fail when there is no save.
            Vector3 Saved() => PlayerPreference.TryGetSavedMainHeroLocation(out var p, out _) ? p : new Vector3(float.NaN);
            // Each move uses a new x, so the saved x tells which moment was stored.
            void MoveHero(float x) => battle.Hero.Transform.Position = new Vector3(x, 0f, 10f);

            MoveHero(1f);
            // 2950 frames of 0.1 s make 295 s, just short of the five minutes; the 60 frames below
            // bring it to 301 s.
            host.Step(295 * 10, 0.1);
            Assert.NotEqual(1f, Saved().X);
            host.Step(60, 0.1);
            Assert.Equal(1f, Saved().X);

            MoveHero(2f);
            // Losing focus saves at once, without waiting for the five minutes.
            host.Focused = false;
            host.Step(2);
            Assert.Equal(2f, Saved().X);
            MoveHero(3f);
            // Minimizing while already unfocused belongs to the same inactive period, so x = 3 is
            // not saved.
            host.Minimized = true;
            host.Step(2);
            Assert.Equal(2f, Saved().X);

            host.Minimized = false;
            // Coming back ends the period, so the next loss of focus saves again.
            host.Focused = true;
            host.Step(2);
            MoveHero(4f);
            host.Focused = false;
            host.Step(2);
            Assert.Equal(4f, Saved().X);

            host.Focused = true;
            host.Step(2);
            MoveHero(5f);
            // The direct call saves immediately, whatever the clock says.
            Assert.True(battle.Director.TrySaveCurrentMainHeroLocation());
            Assert.Equal(5f, Saved().X);

            // a dead hero's place is never saved
            battle.Hero.UnitModel!.SetCurrentHp(0);
            MoveHero(6f);
            Assert.False(battle.Director.TrySaveCurrentMainHeroLocation());
        }
        finally
        {
            Time.TimeScale = 1f;
        }
    }

    [Fact]
    public void TheFirstKillEverSendsTheOobeEventOnceAndKillsAreBookedAndRewarded()
    {
        using var battle = new BattleSession();
        var hp = PlayerPreference.HeroMaxHpRewardBonus;
        var soldiers = battle.Monsters(1).Where(m => m.Monster!.Id is 104 or 105).ToList();
        var defeats = new List<(MainBattlePointType, bool)>();
        battle.Director.MonsterDefeated += (type, unlocked) => defeats.Add((type, unlocked));
        foreach (var soldier in soldiers)
        {
            // The blow goes through the director with the hero as attacker, so the kill takes the
            // normal path of booking and reward. The frames after it let one death finish before
            // the next blow.
            battle.Director.AttackArrive(battle.Hero, new MainBattleAttackContext(
                MainBattleAttackType.Hammer, 1, 1e9, true), soldier);
            battle.Step(60);
        }

        // Two soldiers fall, yet the event may appear only once.
        Assert.Single(GameLaunch.Events(battle.Launch.Home), e => e.Name == "qz_oobe_done");
        Assert.Equal([(MainBattlePointType.SmallMonsterOrGroup, false), (MainBattlePointType.SmallMonsterOrGroup, false)],
            defeats);
        Assert.True(MainBattleManager.Instance.HasKilledAnyMonster());
        Assert.All(soldiers, s => Assert.DoesNotContain(s, battle.Director.BattleUnits));
        Assert.NotEqual(hp, PlayerPreference.HeroMaxHpRewardBonus);
    }

    [Fact]
    public void TheHerosDeathWhileOneDeathIsSwallowedAndTwoWaitCompletesAllThreeWithTheirBookkeeping()
    {
        using var battle = new BattleSession();
        var hero = battle.Hero;
        var devour = hero.DevourTentacleController!;
        // Only awake monsters with a reward qualify, so each death must raise one reward event.
        // Sorting by distance picks those nearest the hero.
        var monsters = battle.Monsters(1)
            .Where(m => m.IsRuntimeActive && !string.IsNullOrEmpty(m.Monster!.Reward))
            .OrderBy(m => Vector3.Distance(m.Position, hero.Position))
            .Take(3)
            .ToArray();
        Assert.Equal(3, monsters.Length);
        // Read while the monsters live, so the later check doesn't depend on what a pooled monster
        // still refers to.
        var nests = monsters.Select(m => m.MonsterNest!).ToArray();
        var defeats = 0;
        var rewards = 0;
        battle.Director.MonsterDefeated += (_, _) => defeats++;
        // Both reward events feed one counter, since a kill may pay out as either; three kills
        // must give 3.
        battle.Director.MonsterRewardApplied += _ => rewards++;
        battle.Director.MonsterWeaponLevelUpApplied += _ => rewards++;
        foreach (var m in monsters)
        {
            m.TakeDamage(m.UnitModel!.MaxHp);
        }

        Assert.Equal(3, devour.PendingCount);
        battle.Launch.Game.Host.RunUntil(() => monsters[0].IsDevourGrabbed, 120);
        // The grabbed monster still counts as pending and no defeat is booked yet: booking waits
        // for the end of the swallowing.
        Assert.Equal((true, 3, 0), (monsters[0].IsDevourGrabbed, devour.PendingCount, defeats));

        hero.TakeDamage(hero.UnitModel!.MaxHp);
        battle.Step(2);

        // The hero's death replaces the hero object, so the tentacles' owner is gone and all three
        // deaths must have been completed without it.
        Assert.NotSame(hero, battle.Director.MainHero);
        Assert.Equal((3, 3), (defeats, rewards));
        for (var i = 0; i < monsters.Length; i++)
        {
            var m = monsters[i];
            Assert.Equal(MainBattleUnitState.Dead, m.BattleUnitState);
            Assert.DoesNotContain(m, battle.Director.BattleUnits);
            Assert.DoesNotContain(m, nests[i].AliveMonsters);
            Assert.False(m.GameObject.ActiveSelf);
            // Back in the pool for its own monster id, inactive and off its nest's list, so it can
            // be spawned again.
            Assert.Contains(m, MainBattleMonsterPool.GetOrCreatePool(m.Monster!.Id).Available);
        }
    }
}
