namespace ZamoFramework;

/// <summary>One screen-sized stage of the game with an asynchronous set-up and teardown.</summary>
public interface IScenario
{
    const int NoScenarioId = -1;

    int ScenarioId { get; }

    int FromScenarioId { get; set; }

    int ToScenarioId { get; set; }

    Task Start();

    Task Stop();

    Task Destroy();
}
