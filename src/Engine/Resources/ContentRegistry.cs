namespace Engine;

/// <summary>
/// Scenes, templates and assets built in code, registered by the game before boot. Definitions outlive a runtime;
/// what they build (templates, assets) is cached per runtime and dropped at the next boot.
/// </summary>
public sealed class ContentRegistry
{
    private readonly Dictionary<string, SceneDefinition> _scenes = new(StringComparer.Ordinal);
    private readonly List<string> _sceneOrder = [];
    private readonly Dictionary<string, Action<GameObject>> _templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, AssetDefinition> _assets = new(StringComparer.Ordinal);

    /// <summary>The registry scene loads and resource loads read.</summary>
    public static ContentRegistry Current { get; set; } = new();

    internal sealed record SceneDefinition(string Name, int BuildIndex, Action<SceneBuilder> Build);

    private sealed record AssetDefinition(Type Type, Func<object> Make);

    /// <summary>Registers (or replaces) a scene; its build code runs each time the scene loads.</summary>
    public ContentRegistry Scene(string name, Action<SceneBuilder> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!_scenes.ContainsKey(name))
        {
            _sceneOrder.Add(name);
        }

        _scenes[name] = new SceneDefinition(name, _sceneOrder.IndexOf(name), build);
        return this;
    }

    /// <summary>
    /// Registers a template: on first load, build fills a fresh inert root object named after the path's last part.
    /// </summary>
    public ContentRegistry Template(string path, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(build);
        _templates[Normalize(path)] = build;
        Resources.Forget(Normalize(path));
        return this;
    }

    /// <summary>Registers an asset made on first load and shared by every later load.</summary>
    public ContentRegistry Asset<T>(string path, Func<T> make) where T : class
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(make);
        _assets[Normalize(path)] = new AssetDefinition(typeof(T), make);
        Resources.Forget(Normalize(path));
        return this;
    }

    public bool HasScene(string name) => _scenes.ContainsKey(name);

    public bool HasTemplate(string path) => _templates.ContainsKey(Normalize(path));

    public bool HasAsset(string path) => _assets.ContainsKey(Normalize(path));

    /// <summary>Registered scene names in registration order.</summary>
    public IReadOnlyList<string> SceneNames => _sceneOrder;

    /// <summary>Registered template and asset paths below a folder ("" for all), sorted.</summary>
    public IReadOnlyList<string> PathsUnder(string folder)
    {
        var prefix = Normalize(folder);
        if (prefix.Length > 0)
        {
            prefix += "/";
        }

        var list = new List<string>();
        foreach (var key in _templates.Keys)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
            {
                list.Add(key);
            }
        }

        foreach (var key in _assets.Keys)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal) && !list.Contains(key))
            {
                list.Add(key);
            }
        }

        list.Sort(StringComparer.Ordinal);
        return list;
    }

    internal SceneDefinition? FindScene(string name) =>
        name is not null && _scenes.TryGetValue(name, out var d) ? d : null;

    internal Action<GameObject>? FindTemplate(string path) => _templates.GetValueOrDefault(path);

    internal (Type Type, Func<object> Make)? FindAsset(string path) =>
        _assets.TryGetValue(path, out var a) ? (a.Type, a.Make) : null;

    /// <summary>Paths compare without a leading slash or a file extension, with '/' separators.</summary>
    internal static string Normalize(string path)
    {
        var p = path.Replace('\\', '/').Trim('/');
        var slash = p.LastIndexOf('/');
        var dot = p.LastIndexOf('.');
        return dot > slash + 1 ? p[..dot] : p;
    }
}
