namespace App;

/// <summary>Posted on the event bus each time the current scenario changes.</summary>
public readonly record struct ScenarioChangedEvent(int FromScenarioId, int ToScenarioId);
