namespace Engine;

/// <summary>Handed to a scene's build code; objects created while it runs land in the scene being loaded.</summary>
public sealed class SceneBuilder
{
    internal SceneBuilder(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public string Name => Scene.Name;

    /// <summary>A new object in the scene, under parent when given.</summary>
    public GameObject Create(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, false);
        }

        return go;
    }

    /// <summary>An instance of a registered template, or null (with an error line) for an unknown path.</summary>
    public GameObject? Spawn(string templatePath, Transform? parent = null)
    {
        var template = Resources.Load<GameObject>(templatePath);
        if (template is null)
        {
            Debug.LogError($"Scene '{Name}': no template at '{templatePath}'");
            return null;
        }

        return EngineObject.Instantiate(template, parent, false);
    }
}
