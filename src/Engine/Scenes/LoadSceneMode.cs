namespace Engine;

public enum LoadSceneMode
{
    /// <summary>Unloads every loaded scene except the one kept across loads.</summary>
    Single,
    Additive,
}

[Flags]
public enum UnloadSceneOptions
{
    None = 0,
    UnloadAllEmbeddedSceneObjects = 1,
}
