namespace ZamoScene;

public sealed class StartChangeSceneEvent(SceneData? from, SceneData to)
{
    /// <summary>The set of the last completed change; none before the first.</summary>
    public SceneData? From { get; } = from;

    public SceneData To { get; } = to;
}
