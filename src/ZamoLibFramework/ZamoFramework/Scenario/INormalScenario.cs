namespace ZamoFramework;

/// <summary>A real stage: created with a progress callback, started, made ready, later stopped and destroyed.</summary>
public interface INormalScenario : IScenario
{
    Task Create(Action<float>? progressCallback);

    Task Ready();
}
