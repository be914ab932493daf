namespace Common.Model;

/// <summary>The runtime view of one scenario row.</summary>
public sealed class ScenarioModel
{
    public ScenarioModel(int id)
    {
        Id = id;
        ScenarioNameKey = ScenarioRows.SceneNameOf(id) ?? string.Empty;
    }

    public int Id { get; }

    public bool IsUnlocked { get; set; }

    /// <summary>The scene loaded for the scenario.</summary>
    public string ScenarioNameKey { get; }
}
