/*
 * Runs a whole headless launch and checks the battle it ends in: the hero at the first born point
 * with the camera following, island 1's monsters awake, and island 3's wanted asleep.
 */
using Art.Battle;
using Engine;
using Game.Tests.Launch;
using MainBattle;
using MainBattle._3d.Entity.Unit;
using Manager;
using Xunit;

namespace Game.Tests.MainBattle.Battle;

public sealed class BattleLaunchTests
{
    [Fact]
    public void LaunchLandsInTheBattleWithTheHeroAtItsFirstBornPointAndIslandOnesMonstersAtTheirNests()
    {
        using var launch = new GameLaunch();
        Assert.True(launch.RunToEnd());
        Assert.True(launch.InBattle);
        launch.Game.Step(10);
        // The cast also proves where the launch ended, as it throws for any other scenario.
        var director = ((MainBattleScenario)global::App.ScenarioRouter.Instance.CurrentScenario!).TDDirector!;
        var hero = director.MainHero;
        Assert.NotNull(hero);
        Assert.True(System.Numerics.Vector3.Distance(BattleWorldLayout.FirstBornPoint, hero.Position) < 0.5f,
            $"hero at {hero.Position}");
        var monsters = director.CreatedUnits.OfType<MainBattleMonsterEntityController>().ToList();
        var islandOne = BattleWorldLayout.Nests.Where(n => n.IslandId == 1).ToList();
        foreach (var spot in islandOne)
        {
            // Each nest laid out on island 1 needs at least one monster, matched by island and
            // point id together.
            Assert.Contains(monsters, m => m.MonsterNest!.IslandId == 1 && m.MonsterNest.IslandPointId == spot.PointId);
        }

        Assert.Same(hero.Transform, CameraManager.Instance.FollowTarget);
        Assert.All(monsters.Where(m => m.MonsterNest!.IslandId == 1), m => Assert.True(m.IsRuntimeActive));
        // far islands are wanted asleep; one standing off its nest's area sleeps once it is back inside
        var far = monsters.Where(m => m.MonsterNest!.IslandId == 3).ToList();
        Assert.All(far, m => Assert.False(m.IsGridRuntimeDesiredActive));
        // Two may still be walking home: of 12 monsters, 10 must sleep.
        Assert.True(far.Count(m => !m.IsRuntimeActive) >= far.Count - 2);
        Assert.DoesNotContain(launch.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }
}
