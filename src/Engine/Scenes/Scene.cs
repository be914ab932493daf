/*
 * Wraps a reference to the scene's shared data, so copies of a handle see the same current state.
 * Without data, the properties fall back to an empty name, handle 0, build index -1 and no roots
 * instead of throwing. Two handles are equal when they refer to the same data object.
 */
namespace Engine;

/// <summary>Handle of a scene; a default value is not valid.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    internal Scene(SceneData? data) => Data = data;

    internal SceneData? Data { get; }

    public string Name => Data?.Name ?? string.Empty;

    public int Handle => Data?.Handle ?? 0;

    public int BuildIndex => Data?.BuildIndex ?? -1;

    /// <summary>
    /// Stays true while the scene unloads. The template space is kept in the Loaded state, so its
    /// flag has to exclude it.
    /// </summary>
    public bool IsLoaded => Data is { State: SceneState.Loaded or SceneState.Unloading, IsTemplateSpace: false };

    public int RootCount => Data?.Roots.Count ?? 0;

    /// <summary>
    /// Unlike IsLoaded, also true while the scene is still loading.
    /// </summary>
    public bool IsValid() => Data is { IsTemplateSpace: false, State: not SceneState.Unloaded };

    /// <summary>The scene's root objects in sibling order (objects asked to be destroyed left out).</summary>
    public GameObject[] GetRootGameObjects()
    {
        var list = new List<GameObject>();
        GetRootGameObjects(list);
        return [.. list];
    }

    /// <summary>
    /// The list is emptied first, even for a handle without data.
    /// </summary>
    public void GetRootGameObjects(List<GameObject> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (Data is null)
        {
            return;
        }

        foreach (var root in Data.Roots)
        {
            if (!root.IsDestroyed)
            {
                results.Add(root);
            }
        }
    }

    public bool Equals(Scene other) => ReferenceEquals(Data, other.Data);

    public override bool Equals(object? obj) => obj is Scene other && Equals(other);

    public override int GetHashCode() => Handle;

    public static bool operator ==(Scene a, Scene b) => a.Equals(b);

    public static bool operator !=(Scene a, Scene b) => !a.Equals(b);

    public override string ToString() => Name;
}
