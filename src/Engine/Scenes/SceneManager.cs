namespace Engine;

/// <summary>
/// Loaded scenes, the active scene and asynchronous loads. A load's progress goes 0 → 0.9 over
/// <see cref="LoadFrames"/> frames, then at the next scene pass (when activation is allowed) the scene is built,
/// its objects wake and enable, <see cref="SceneLoaded"/> fires and the operation reaches 1.
/// </summary>
public static class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private static readonly List<SceneData> Scenes = [];
    private static readonly List<PendingOperation> Operations = [];
    private static SceneData? s_active;
    private static SceneData? s_persistent;
    private static SceneData s_templates = NewTemplateSpace();
    private static int s_nextHandle;
    private static int s_loadFrames = 1;

    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Old active scene, new active scene.</summary>
    public static event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Frames a load takes to reach 0.9 (at least 1).</summary>
    public static int LoadFrames
    {
        get => s_loadFrames;
        set => s_loadFrames = Math.Max(1, value);
    }

    /// <summary>Loaded scenes, not counting the one kept across loads.</summary>
    public static int SceneCount
    {
        get
        {
            var n = 0;
            foreach (var s in Scenes)
            {
                if (s.State is SceneState.Loaded or SceneState.Unloading)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Where new objects go: the scene being built, the template space, or the active scene.</summary>
    internal static SceneData CreationTarget => CreationOverride ?? ActiveOrDefault();

    internal static SceneData? CreationOverride { get; set; }

    internal static SceneData TemplateSpace => s_templates;

    private static SceneData NewTemplateSpace() =>
        new("Templates", -1, -1) { IsTemplateSpace = true, State = SceneState.Loaded };

    internal static void Reset()
    {
        Scenes.Clear();
        Operations.Clear();
        s_active = null;
        s_persistent = null;
        s_templates = NewTemplateSpace();
        CreationOverride = null;
        s_loadFrames = 1;
        SceneLoaded = null;
        SceneUnloaded = null;
        ActiveSceneChanged = null;
    }

    private static SceneData ActiveOrDefault()
    {
        if (s_active is not null)
        {
            return s_active;
        }

        // like a fresh player: an empty scene is active until a real one loads
        var scene = new SceneData("Untitled", ++s_nextHandle, -1) { State = SceneState.Loaded };
        Scenes.Add(scene);
        s_active = scene;
        return scene;
    }

    internal static void MoveToPersistent(GameObject root)
    {
        if (root.OwnerScene.IsTemplateSpace)
        {
            Debug.LogWarning($"DontDestroyOnLoad ignored for template '{root.Name}'");
            return;
        }

        if (root.Transform.Parent is not null)
        {
            Debug.LogWarning("DontDestroyOnLoad only works for root GameObjects or components on root GameObjects.");
            return;
        }

        s_persistent ??= new SceneData(PersistentSceneName, ++s_nextHandle, -1)
        {
            IsPersistent = true,
            State = SceneState.Loaded,
        };
        if (ReferenceEquals(root.OwnerScene, s_persistent))
        {
            return;
        }

        root.OwnerScene.Roots.Remove(root);
        s_persistent.AddRoot(root);
        Transform.SetSceneRecursive(root, s_persistent);
    }

    /// <summary>Scenes whose objects are searched: loaded scenes in load order, then the kept scene.</summary>
    internal static LiveSceneList LiveScenes() => default;

    internal readonly struct LiveSceneList
    {
        public LiveSceneEnumerator GetEnumerator() => new(0);
    }

    internal struct LiveSceneEnumerator(int start)
    {
        private int _index = start - 1;

        public SceneData Current { get; private set; } = null!;

        public bool MoveNext()
        {
            while (++_index < Scenes.Count)
            {
                if (Scenes[_index].IsLive)
                {
                    Current = Scenes[_index];
                    return true;
                }
            }

            if (_index == Scenes.Count && s_persistent is not null)
            {
                Current = s_persistent;
                return true;
            }

            return false;
        }
    }

    public static Scene GetActiveScene() => new(ActiveOrDefault());

    /// <summary>Makes a loaded scene the one new objects go to; false for scenes not loaded.</summary>
    public static bool SetActiveScene(Scene scene)
    {
        var data = scene.Data;
        if (data is null || data.IsPersistent || data.IsTemplateSpace || data.State != SceneState.Loaded)
        {
            Debug.LogError($"SetActiveScene failed: scene '{scene.Name}' is not loaded");
            return false;
        }

        ChangeActive(data);
        return true;
    }

    private static void ChangeActive(SceneData? data)
    {
        if (ReferenceEquals(s_active, data))
        {
            return;
        }

        var old = new Scene(s_active);
        s_active = data;
        Handlers.Raise(ActiveSceneChanged, old, new Scene(data));
    }

    /// <summary>A loaded (or loading) scene of that name, or an invalid scene.</summary>
    public static Scene GetSceneByName(string name)
    {
        foreach (var s in Scenes)
        {
            if (s.Name == name && s.State != SceneState.Unloaded)
            {
                return new Scene(s);
            }
        }

        if (name == PersistentSceneName && s_persistent is not null)
        {
            return new Scene(s_persistent);
        }

        return default;
    }

    public static Scene GetSceneAt(int index)
    {
        var n = 0;
        foreach (var s in Scenes)
        {
            if (s.State is SceneState.Loaded or SceneState.Unloading && n++ == index)
            {
                return new Scene(s);
            }
        }

        throw new ArgumentOutOfRangeException(nameof(index), "Scene index out of range");
    }

    /// <summary>The scene kept across loads (invalid until something was moved there).</summary>
    public static Scene PersistentScene => new(s_persistent);

    /// <summary>Starts loading a registered scene; an unknown name logs an error and gives null.</summary>
    public static AsyncOperation? LoadSceneAsync(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var definition = ContentRegistry.Current.FindScene(sceneName);
        if (definition is null)
        {
            Debug.LogError($"Scene '{sceneName}' couldn't be loaded because it has not been added to the content registry");
            return null;
        }

        var op = new AsyncOperation();
        Operations.Add(new PendingOperation(op, definition, mode, null));
        return op;
    }

    /// <summary>Loads a scene; it is built at the start of the next frame.</summary>
    public static void LoadScene(string sceneName, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (LoadSceneAsync(sceneName, mode) is not null)
        {
            // no progress frames: built at the next scene pass
            Operations[^1].Frames = s_loadFrames;
        }
    }

    public static AsyncOperation? UnloadSceneAsync(string sceneName,
        UnloadSceneOptions options = UnloadSceneOptions.None) =>
        UnloadSceneAsync(GetSceneByName(sceneName), options);

    /// <summary>Starts unloading a loaded scene; null (with an error) for an invalid or the last loaded scene.</summary>
    public static AsyncOperation? UnloadSceneAsync(Scene scene, UnloadSceneOptions options = UnloadSceneOptions.None)
    {
        _ = options;
        var data = scene.Data;
        if (data is null || data.IsPersistent || data.IsTemplateSpace || data.State != SceneState.Loaded)
        {
            Debug.LogError($"Scene to unload is invalid: '{scene.Name}'");
            return null;
        }

        if (LoadedSceneCount() <= 1)
        {
            Debug.LogError($"Unloading the last loaded scene '{scene.Name}' is not supported");
            return null;
        }

        data.State = SceneState.Unloading;
        var op = new AsyncOperation();
        Operations.Add(new PendingOperation(op, null, LoadSceneMode.Additive, data));
        return op;
    }

    // scenes already on their way out do not count: unloading the others would leave none
    private static int LoadedSceneCount()
    {
        var n = 0;
        foreach (var s in Scenes)
        {
            if (s.State == SceneState.Loaded)
            {
                n++;
            }
        }

        return n;
    }

    private sealed class PendingOperation(AsyncOperation op, ContentRegistry.SceneDefinition? load,
        LoadSceneMode mode, SceneData? unload)
    {
        public AsyncOperation Op { get; } = op;

        public ContentRegistry.SceneDefinition? Load { get; } = load;

        public LoadSceneMode Mode { get; } = mode;

        public SceneData? Unload { get; } = unload;

        public int Frames { get; set; }
    }

    /// <summary>Scene pass of the frame: loads advance, and the first ready one in line completes.</summary>
    internal static void ProcessOperations()
    {
        if (Operations.Count == 0)
        {
            return;
        }

        var blocked = false;
        for (var i = 0; i < Operations.Count; i++)
        {
            var pending = Operations[i];
            var ready = pending.Frames >= s_loadFrames;
            if (!ready)
            {
                pending.Frames++;
                pending.Op.Progress = pending.Load is null
                    ? (float)pending.Frames / (s_loadFrames + 1)
                    : 0.9f * pending.Frames / s_loadFrames;
                blocked = true;
                continue;
            }

            if (blocked || (pending.Load is not null && !pending.Op.AllowSceneActivation))
            {
                blocked = true;
                continue;
            }

            Operations.RemoveAt(i);
            i--;
            if (pending.Load is not null)
            {
                Activate(pending.Load, pending.Mode);
            }
            else
            {
                Unload(pending.Unload!);
            }

            pending.Op.Finish();
        }
    }

    private static void Activate(ContentRegistry.SceneDefinition definition, LoadSceneMode mode)
    {
        var previousActive = s_active;
        if (mode == LoadSceneMode.Single)
        {
            // the active scene moves once, from the old one to the new one
            foreach (var old in Scenes.ToArray())
            {
                if (old.State is SceneState.Loaded or SceneState.Unloading)
                {
                    Unload(old, keepActive: true);
                }
            }
        }

        var data = new SceneData(definition.Name, ++s_nextHandle, definition.BuildIndex);
        Scenes.Add(data);
        var keptBefore = s_persistent?.Roots.Count ?? 0;
        var previousOverride = CreationOverride;
        CreationOverride = data;
        try
        {
            definition.Build(new SceneBuilder(new Scene(data)));
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        finally
        {
            CreationOverride = previousOverride;
        }

        data.State = SceneState.Loaded;
        if (mode == LoadSceneMode.Single || s_active is null || s_active.State != SceneState.Loaded)
        {
            s_active = previousActive;
            ChangeActive(data);
            Time.MarkLevelLoaded();
        }

        foreach (var root in data.Roots.ToArray())
        {
            if (root.ActiveSelf && ReferenceEquals(root.OwnerScene, data))
            {
                Lifecycle.Activate(root);
            }
        }

        // objects the build kept across loads left the scene before it woke; they wake with it
        if (s_persistent is not null && s_persistent.Roots.Count > keptBefore)
        {
            foreach (var kept in s_persistent.Roots.GetRange(keptBefore, s_persistent.Roots.Count - keptBefore))
            {
                if (kept.ActiveSelf)
                {
                    Lifecycle.Activate(kept);
                }
            }
        }

        Handlers.Raise(SceneLoaded, new Scene(data), mode);
    }

    private static void Unload(SceneData data, bool keepActive = false)
    {
        if (data.State == SceneState.Unloaded)
        {
            // a single load got to it first
            return;
        }

        data.State = SceneState.Unloading;
        DestroyRoots(data);
        data.State = SceneState.Unloaded;
        Scenes.Remove(data);
        if (ReferenceEquals(s_active, data) && !keepActive)
        {
            SceneData? next = null;
            foreach (var s in Scenes)
            {
                if (s.State == SceneState.Loaded)
                {
                    next = s;
                    break;
                }
            }

            ChangeActive(next);
        }

        Handlers.Raise(SceneUnloaded, new Scene(data));
    }

    // Destroy hooks may make objects in the scene being torn down; they go with it, or they would run on in no scene.
    private static void DestroyRoots(SceneData data)
    {
        for (var pass = 0; pass < 8 && data.Roots.Count > 0; pass++)
        {
            foreach (var root in data.Roots.ToArray())
            {
                Lifecycle.DestroyNow(root);
            }
        }

        if (data.Roots.Count > 0)
        {
            Debug.LogError($"Scene '{data.Name}': destroy hooks keep making new objects; {data.Roots.Count} left without their destroy hooks");
            data.Roots.Clear();
        }
    }

    /// <summary>Quit: every object destroyed with its hooks, the kept scene last; templates dropped silently.</summary>
    internal static void DestroyAll()
    {
        Operations.Clear();
        foreach (var s in Scenes.ToArray())
        {
            DestroyRoots(s);
        }

        if (s_persistent is not null)
        {
            DestroyRoots(s_persistent);
        }

        s_templates.Roots.Clear();
    }
}
