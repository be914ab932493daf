/*
 * Holds the ids and the start, stop and destroy calls shared by loading and normal scenarios. Each
 * public call awaits a protected hook that by default only logs, so subclasses override just the
 * phases they need.
 */
using System.Globalization;
using ZamoLog;

namespace ZamoFramework;

/// <summary>Turns each lifecycle call into an overridable hook; keeps no state of its own beyond the ids.</summary>
public abstract class BaseScenario : IScenario
{
    protected BaseScenario(int scenarioId)
    {
        ScenarioId = scenarioId;
    }

    public int ScenarioId { get; }

    /// <summary>
    /// Stays at NoScenarioId until ScenarioLifecycle.SwitchScenarios fills it in, before any phase
    /// of that switch runs.
    /// </summary>
    public int FromScenarioId { get; set; } = IScenario.NoScenarioId;

    public int ToScenarioId { get; set; } = IScenario.NoScenarioId;

    /// <summary>
    /// Awaiting inside an async method turns even an exception thrown directly by the hook into a
    /// failed task.
    /// </summary>
    public async Task Start() => await OnStart();

    public async Task Stop() => await OnStop();

    public async Task Destroy() => await OnDestroy();

    protected virtual Task OnStart()
    {
        Log.D(Line("==> OnStart, ScenarioId: {0}"));
        return Task.CompletedTask;
    }

    protected virtual Task OnStop()
    {
        Log.D(Line("==> OnStop, ScenarioId: {0}"));
        return Task.CompletedTask;
    }

    protected virtual Task OnDestroy()
    {
        Log.D(Line("==> OnDestroy, ScenarioId: {0}"));
        return Task.CompletedTask;
    }

    private protected string Line(string format) => string.Format(CultureInfo.InvariantCulture, format, ScenarioId);
}
