using System.Numerics;

namespace Engine;

/// <summary>
/// Base of every engine object: game objects, components and assets.
/// Destruction is deferred: <see cref="Destroy"/> marks the object at once (<see cref="IsDestroyed"/> turns true and
/// finds and component lookups skip it), the hooks run and <see cref="ObjectExists.Exists"/> turns false when the
/// frame's destroy pass flushes it. There is no == overload; test with <c>Exists()</c>.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;
    private readonly int _instanceId = Interlocked.Increment(ref s_nextInstanceId);
    private string _name = string.Empty;

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>True from the moment destruction is asked for (pending or done).</summary>
    public bool IsDestroyed => DestroyState != DestroyStage.Alive;

    internal DestroyStage DestroyState { get; set; }

    /// <summary>True once the destroy pass has run the object's hooks and removed it.</summary>
    internal bool IsGone => DestroyState == DestroyStage.Gone;

    public int GetInstanceID() => _instanceId;

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys the object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsGone)
        {
            return;
        }

        Lifecycle.RequestDestroy(obj, delay);
    }

    /// <summary>Runs the destroy hooks and removes the object now; prefer <see cref="Destroy"/> inside hooks.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj.IsGone)
        {
            return;
        }

        Lifecycle.DestroyNow(obj);
    }

    /// <summary>Moves a root object (or the root of the given object) into the scene that survives scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var go = target as GameObject ?? (target as Component)?.GameObject;
        if (go is null)
        {
            return;
        }

        var root = go.Transform.Root.GameObject;
        SceneManager.MoveToPersistent(root);
    }

    public static T Instantiate<T>(T original) where T : EngineObject =>
        Cloner.Instantiate(original, null, false, null, null);

    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays = false) where T : EngineObject =>
        Cloner.Instantiate(original, parent, worldPositionStays, null, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : EngineObject =>
        Cloner.Instantiate(original, parent, false, position, rotation);

    /// <summary>First live object of type T in the loaded scenes, in hierarchy order.</summary>
    public static T? FindFirstObjectByType<T>(FindObjectsInactive findObjectsInactive = FindObjectsInactive.Exclude)
        where T : class
    {
        var found = ObjectFinder.FindFirst(typeof(T), findObjectsInactive == FindObjectsInactive.Include);
        return found as T;
    }

    public static T? FindAnyObjectByType<T>(FindObjectsInactive findObjectsInactive = FindObjectsInactive.Exclude)
        where T : class => FindFirstObjectByType<T>(findObjectsInactive);

    /// <summary>Every live object of type T in the loaded scenes, in hierarchy order.</summary>
    public static T[] FindObjectsByType<T>(FindObjectsInactive findObjectsInactive, FindObjectsSortMode sortMode)
        where T : class
    {
        var list = new List<T>();
        ObjectFinder.FindAll(list, findObjectsInactive == FindObjectsInactive.Include);
        if (sortMode == FindObjectsSortMode.InstanceID)
        {
            list.Sort(static (a, b) => ((EngineObject)(object)a).GetInstanceID()
                .CompareTo(((EngineObject)(object)b).GetInstanceID()));
        }

        return [.. list];
    }

    public static T[] FindObjectsByType<T>(FindObjectsSortMode sortMode = FindObjectsSortMode.None) where T : class =>
        FindObjectsByType<T>(FindObjectsInactive.Exclude, sortMode);

    public static T[] FindObjectsByType<T>(FindObjectsInactive findObjectsInactive) where T : class =>
        FindObjectsByType<T>(findObjectsInactive, FindObjectsSortMode.None);
}

internal enum DestroyStage
{
    Alive,
    Pending,
    Gone,
}

public enum FindObjectsInactive
{
    Exclude,
    Include,
}

public enum FindObjectsSortMode
{
    None,
    InstanceID,
}
