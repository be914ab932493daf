/*
 * Base for loading scenarios: Create awaits the OnCreate hook, and progress reports are ignored
 * unless a subclass overrides UpdateLoadingProgress.
 */
using ZamoLog;

namespace ZamoFramework;

public abstract class BaseLoadingScenario : BaseScenario, ILoadingScenario
{
    protected BaseLoadingScenario(int scenarioId) : base(scenarioId)
    {
    }

    public async Task Create() => await OnCreate();

    public virtual void UpdateLoadingProgress(int reportingScenarioId, float progress)
    {
    }

    protected virtual Task OnCreate()
    {
        Log.D(Line("==> OnCreate, ScenarioId: {0}"));
        return Task.CompletedTask;
    }
}
