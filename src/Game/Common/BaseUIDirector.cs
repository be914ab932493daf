/*
 * Gives a scenario's screens their lifecycle as public async methods, each awaiting a protected
 * hook that does nothing until a subclass overrides it. No step is recorded here, so the caller
 * must keep the order and await each one; a hook's exception surfaces at that await.
 */
namespace Common;

/// <summary>Owns the screens of one scenario and follows its steps: create, start, ready, stop, destroy.</summary>
public abstract class BaseUIDirector
{
    protected BaseUIDirector(int fromScenarioId, int scenarioId)
    {
        FromScenarioId = fromScenarioId;
        ScenarioId = scenarioId;
    }

    public int FromScenarioId { get; }

    public int ScenarioId { get; }

    public async Task Create() => await OnCreate();

    public async Task Start() => await OnStart();

    public async Task Ready() => await OnReady();

    public async Task Stop() => await OnStop();

    public async Task Destroy() => await OnDestroy();

    protected virtual Task OnCreate() => Task.CompletedTask;

    protected virtual Task OnStart() => Task.CompletedTask;

    protected virtual Task OnReady() => Task.CompletedTask;

    protected virtual Task OnStop() => Task.CompletedTask;

    protected virtual Task OnDestroy() => Task.CompletedTask;
}
