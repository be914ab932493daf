/*
 * Turns a path into a template or asset through one cache keyed by normalised path. Load passes
 * the key to LoadCached, which tries the cache, then a template builder, then an asset maker from
 * the current ContentRegistry, and Load fits the result to the requested type. LoadAsync only
 * queues a request; ProcessRequests, run in the update phase of each frame, completes it through
 * the same Load.
 */
namespace Engine;

/// <summary>
/// Loads registered templates and assets by path. Templates come back as inert prototypes to instantiate; assets are
/// made once and shared. A path with nothing registered gives null.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, object> Cache = new(StringComparer.Ordinal);
    private static readonly List<ResourceRequest> Requests = [];

    /// <summary>
    /// Runs at boot and shutdown with the other static state; requests still queued are dropped
    /// without being finished.
    /// </summary>
    internal static void Reset()
    {
        Cache.Clear();
        Requests.Clear();
    }

    /// <summary>
    /// Removes the path as given, so it must already be in the normalised form that Load uses as
    /// key.
    /// </summary>
    internal static void Forget(string path) => Cache.Remove(path);

    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        var key = ContentRegistry.Normalize(path);
        var found = LoadCached(key, type);
        // A component type is answered from the root of the template: the cache holds the
        // GameObject, and GetComponent picks the part asked for.
        if (found is GameObject go && type != typeof(GameObject) && typeof(Component).IsAssignableFrom(type))
        {
            return go.GetComponent(type);
        }

        // A result of another type gives null instead of a cast error.
        return found is not null && type.IsInstanceOfType(found) ? found : null;
    }

    private static object? LoadCached(string key, Type type)
    {
        var registry = ContentRegistry.Current;
        // The broad types object and EngineObject look for a template first and fall through to an
        // asset when there is none.
        var wantsTemplate = type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type) ||
                            type == typeof(object) || type == typeof(EngineObject);
        // A cached object that has since been destroyed counts as a miss and is made again.
        if (Cache.TryGetValue(key, out var cached) && (cached is not EngineObject eo || !eo.IsDestroyed))
        {
            // The cached kind must fit the request: a cached GameObject does not serve a request
            // for a plain asset type, but a cached asset does serve a request for object.
            if (cached is GameObject == wantsTemplate || type.IsInstanceOfType(cached))
            {
                return cached;
            }
        }

        if (wantsTemplate && registry.FindTemplate(key) is { } build)
        {
            var template = BuildTemplate(key, build);
            // BuildTemplate returns its root even when the builder threw, so a partly built
            // template is cached too and not built again.
            Cache[key] = template;
            return template;
        }

        if (registry.FindAsset(key) is { } asset)
        {
            object? made;
            try
            {
                made = asset.Make();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                // Nothing is cached on failure, so the next load calls Make again.
                return null;
            }

            // Only an unnamed asset takes its name from the path: "ui/icons/star" gives "star".
            if (made is EngineObject named && string.IsNullOrEmpty(named.Name))
            {
                named.Name = LastPart(key);
            }

            if (made is not null)
            {
                Cache[key] = made;
            }

            return made;
        }

        return null;
    }

    private static GameObject BuildTemplate(string key, Action<GameObject> build)
    {
        // Objects created by the builder must land in the template space. Saving the previous
        // override lets a builder load another template and still carry on in the right space.
        var previous = SceneManager.CreationOverride;
        SceneManager.CreationOverride = SceneManager.TemplateSpace;
        try
        {
            var root = new GameObject(LastPart(key));
            try
            {
                build(root);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }

            return root;
        }
        finally
        {
            SceneManager.CreationOverride = previous;
        }
    }

    private static string LastPart(string key)
    {
        var slash = key.LastIndexOf('/');
        return slash < 0 ? key : key[(slash + 1)..];
    }

    /// <summary>Loads in the background; the request is done at the next Update pass.</summary>
    public static ResourceRequest LoadAsync<T>(string path) where T : class => LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        var request = new ResourceRequest(path, type);
        Requests.Add(request);
        return request;
    }

    /// <summary>Finishes requests made before this pass.</summary>
    internal static void ProcessRequests()
    {
        if (Requests.Count == 0)
        {
            return;
        }

        // Copied and cleared first, because loading runs content code that may call LoadAsync;
        // such a request waits for the next pass and does not disturb this loop.
        var batch = Requests.ToArray();
        Requests.Clear();
        foreach (var request in batch)
        {
            // Asset is set before Finish, so whatever reacts to completion can already read it.
            request.Asset = Load(request.Path, request.Type);
            request.Finish();
        }
    }

    /// <summary>Every registered template or asset of type T below a folder.</summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        var list = new List<T>();
        foreach (var path in ContentRegistry.Current.PathsUnder(folder))
        {
            // Paths whose content is missing or not a T are skipped, so the array holds no nulls.
            if (Load<T>(path) is { } item)
            {
                list.Add(item);
            }
        }

        return [.. list];
    }

    /// <summary>Nothing to unload in a code-built world; done at once.</summary>
    public static AsyncOperation UnloadUnusedAssets()
    {
        var op = new AsyncOperation();
        op.Finish();
        return op;
    }
}
