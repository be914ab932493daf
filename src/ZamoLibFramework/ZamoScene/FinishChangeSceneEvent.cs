/*
 * Carries the old and new scene sets when a change completes.
 */
namespace ZamoScene;

public sealed class FinishChangeSceneEvent(SceneData? from, SceneData to)
{
    public SceneData? From { get; } = from;

    public SceneData To { get; } = to;
}
