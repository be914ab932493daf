using Engine;
using Game.Tests.Launch;
using GameConsole;
using MainBattle;
using MainBattle._3d;
using MainBattle._3d.Entity.Unit;
using Platform.Ads;
using ZamoUI.RecyclerView.Adapter;
using ZamoUI.RecyclerView.Model;
using ZamoUI.RecyclerView.View;

namespace Game.Tests.MainBattle.Battle;

/// <summary>The game launched headless until its battle is ready, with handles on the battle's parts.</summary>
internal sealed class BattleSession : IDisposable
{
    /// <param name="utcClock">The device's UTC clock (the system clock when none is given); see <see cref="GameLaunch"/>.</param>
    /// <param name="seed">The seed of the game's random rolls; see <see cref="TestSupport.HeadlessGame"/>.</param>
    public BattleSession(string? homeFolder = null, SimMediationSdk? ads = null, Func<DateTime>? utcClock = null,
        int? seed = null)
    {
        Launch = new GameLaunch(homeFolder, utcClock: utcClock, seed: seed);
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

    /// <summary>The developer console's row of that title as it is drawn on the game page, scrolled into sight when
    /// it is below the fold.</summary>
    public OperationRecyclerItemView ConsoleRow(string title)
    {
        OperationRecyclerItemView? found = null;
        Launch.Game.Host.RunUntil(() =>
        {
            var list = EngineObject.FindAnyObjectByType<GameDevPageController>()?.View.RecyclerView;
            found = list?.ScrollRect.ItemViewsPool.ItemViews().Select(w => w.ItemView).OfType<OperationRecyclerItemView>()
                .FirstOrDefault(r => r.IsActiveAndEnabled && r.Title?.Text == title);
            if (found is null && list?.Adapter is CommonRecyclerViewAdapter adapter)
            {
                for (var s = 0; s < adapter.SectionsCount; s++)
                {
                    for (var i = 0; i < adapter.GetItemsCountInSection(s); i++)
                    {
                        var index = SectionedItemIndex.ChildIndex(s, i);
                        if (adapter.GetItem(index).Title == title)
                        {
                            list.ScrollToPosition(adapter.SectionedItemIndexToItemPosition(index));
                        }
                    }
                }
            }

            return found is not null;
        }, 600);
        return found ?? throw new Xunit.Sdk.XunitException("the console shows no row " + title);
    }

    public void Dispose() => Launch.Dispose();
}
