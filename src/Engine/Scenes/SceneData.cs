namespace Engine;

internal enum SceneState
{
    Loading,
    Loaded,
    Unloading,
    Unloaded,
}

/// <summary>A scene's live data; <see cref="Scene"/> is the value handle game code holds.</summary>
internal sealed class SceneData(string name, int handle, int buildIndex)
{
    public string Name { get; } = name;

    public int Handle { get; } = handle;

    public int BuildIndex { get; } = buildIndex;

    public SceneState State { get; set; } = SceneState.Loading;

    /// <summary>The asset space templates live in: never loaded, so no hook ever runs there.</summary>
    public bool IsTemplateSpace { get; init; }

    public bool IsPersistent { get; init; }

    public List<GameObject> Roots { get; } = [];

    /// <summary>Hooks run for objects here (loaded, or being unloaded but not yet torn down).</summary>
    public bool IsLive => State is SceneState.Loaded or SceneState.Unloading && !IsTemplateSpace;

    public void AddRoot(GameObject go) => Roots.Add(go);
}
