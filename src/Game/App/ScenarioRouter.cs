/*
 * Supplies the scenarios the lifecycle asks for and records which one is current. GameManager.Init
 * registers the instance before the first scenario starts.
 */
using System.Globalization;
using Common.Business;
using Landing;
using MainBattle;
using ZamoFramework;
using ZamoLog;

namespace App;

/// <summary>The game's side of the scenario lifecycle: the landing, then the battle, the only place to switch to.</summary>
public sealed class ScenarioRouter : ScenarioLifecycle.ICallback
{
    internal ScenarioRouter()
    {
    }

    public static ScenarioRouter Instance { get; } = new();

    /// <summary>
    /// Null until the first OnScenarioChanged.
    /// </summary>
    public AppNormalScenario? CurrentScenario { get; set; }

    public ILoadingScenario CreateLandingScenario() => new LandingScenario(ScenarioIds.Landing);

    public INormalScenario CreateFirstScenario() => new MainBattleScenario(ScenarioIds.MainBattleScenario);

    public (INormalScenario NewScenario, ILoadingScenario? LoadingScenario) RouteScenarios(
        INormalScenario fromScenario, int toScenarioId)
    {
        // Only 1001 passes; Landing (0) and Loading (1) throw as well.
        if (toScenarioId != ScenarioIds.MainBattleScenario)
        {
#pragma warning disable CA2208 // the id is the bad argument
            throw new ArgumentOutOfRangeException();
#pragma warning restore CA2208
        }

        // A new battle is built on each switch, whatever scenario is being left; the null means no
        // loading scenario comes between.
        return (new MainBattleScenario(ScenarioIds.MainBattleScenario), null);
    }

    public void OnScenarioChanged(int fromScenarioId, INormalScenario newScenario)
    {
        ArgumentNullException.ThrowIfNull(newScenario);
        Log.D(string.Format(CultureInfo.InvariantCulture, "==> OnScenarioChanged, {0} -> {1}", fromScenarioId,
            newScenario.ScenarioId));
        // A scenario of another type throws before the assignment, so the previous one stays
        // current and ScenarioModelManager is not told of the new id.
        CurrentScenario = newScenario as AppNormalScenario
                          ?? throw new InvalidCastException(newScenario.GetType() + " is not an AppNormalScenario");
        ScenarioModelManager.Instance.SetCurrentScenarioId(newScenario.ScenarioId);
    }
}
