using System.Collections;
using Engine;

namespace ZamoScene;

/// <summary>A scene set for a change: the scenes to load and the one to make active.</summary>
public class SceneData
{
    private static readonly WaitForFixedUpdate FixedStep = new();

    /// <param name="sceneNames">Kept as given (not copied): an active name missing from it is appended to it.</param>
    public SceneData(List<string> sceneNames, string? activeSceneName)
    {
        ArgumentNullException.ThrowIfNull(sceneNames);
        SceneNames = sceneNames;
        ActiveSceneName = activeSceneName ?? string.Empty;
        if (ActiveSceneName.Length > 0 && !sceneNames.Contains(ActiveSceneName))
        {
            sceneNames.Add(ActiveSceneName);
        }

        if (ActiveSceneName.Length == 0 && sceneNames.Count > 0)
        {
            ActiveSceneName = sceneNames[0];
        }
    }

    public List<string> SceneNames { get; }

    public string ActiveSceneName { get; }

    /// <summary>Loads further resources of the set after its scenes; by default waits one fixed step.</summary>
    public virtual IEnumerator LoadSceneResource(float currentPercent, Action<float>? progressCb)
    {
        yield return FixedStep;
    }
}
