namespace ZamoFramework;

/// <summary>Covers the screen while a normal scenario is built, and hears that scenario's progress.</summary>
public interface ILoadingScenario : IScenario
{
    Task Create();

    void UpdateLoadingProgress(int reportingScenarioId, float progress);
}
