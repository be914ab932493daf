/*
 * Base for normal scenarios: adds awaited hooks for creation and readiness, and lets a scenario
 * start the switch to its successor through ScenarioLifecycle.
 */
using ZamoLog;

namespace ZamoFramework;

public abstract class BaseNormalScenario : BaseScenario, INormalScenario
{
    protected BaseNormalScenario(int scenarioId) : base(scenarioId)
    {
    }

    public async Task Create(Action<float>? progressCallback) => await OnCreate(progressCallback);

    public async Task Ready() => await OnReady();

    /// <summary>Switches to another scenario; the switch runs on without being awaited.</summary>
    public void SwitchScenario(int toScenarioId)
    {
        var lifecycle = ScenarioLifecycle.Instance;
        // Routing runs synchronously, so its exceptions, such as the one for a missing Init, reach
        // the caller; a failure during the switch stays in the discarded task.
        var (toScenario, loadingScenario) = lifecycle.RouteScenario(this, toScenarioId);
        _ = lifecycle.SwitchScenarios(this, toScenario, loadingScenario);
    }

    protected virtual Task OnCreate(Action<float>? progressCallback)
    {
        Log.D(Line("==> OnCreate, ScenarioId: {0}"));
        return Task.CompletedTask;
    }

    protected virtual Task OnReady()
    {
        Log.D(Line("==> OnReady, ScenarioId: {0}"));
        return Task.CompletedTask;
    }
}
