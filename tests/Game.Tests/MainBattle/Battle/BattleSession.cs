using Game.Tests.Launch;
using MainBattle;
using MainBattle._3d;
using MainBattle._3d.Entity.Unit;
using Platform.Ads;

namespace Game.Tests.MainBattle.Battle;

/// <summary>The game launched headless until its battle is ready, with handles on the battle's parts.</summary>
internal sealed class BattleSession : IDisposable
{
    public BattleSession(string? homeFolder = null, SimMediationSdk? ads = null)
    {
        Launch = new GameLaunch(homeFolder);
        SimMediationSdk.Shared = ads ?? new SimMediationSdk(showsViews: false);
        if (!Launch.RunToEnd() || !Launch.InBattle)
        {
            // a failed set-up must not leave its game running under the next test
            var why = Launch.Failure?.ToString() ?? "no failure; last error line: " + (Launch.Game.LastError ?? "none");
            Launch.Game.ExpectErrors(_ => true);
            Launch.Dispose();
            throw new InvalidOperationException("no battle: " + why);
        }

        Step(2);
    }

    public GameLaunch Launch { get; }

    public MainBattleScenario Scenario => (MainBattleScenario)global::App.ScenarioRouter.Instance.CurrentScenario!;

    public MainBattleTDDirector Director => Scenario.TDDirector!;

    public MainBattleHeroEntityController Hero => Director.MainHero!;

    public IEnumerable<MainBattleMonsterEntityController> Monsters(int islandId) =>
        Director.CreatedUnits.OfType<MainBattleMonsterEntityController>()
            .Where(m => m.MonsterNest is { } nest && nest.IslandId == islandId);

    public void Step(int frames = 1) => Launch.Game.Step(frames);

    public void Dispose() => Launch.Dispose();
}
