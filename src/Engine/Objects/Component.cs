/*
 * Ties a component to its owning game object and forwards lookups, tags and messages to it. The
 * owner is set through Attach, which GameObject.AddComponent calls right after construction. Until
 * then the forwarding members throw, while Name and IsAttached still work. RunAwake and RunDestroy
 * wrap the engine hooks so that their exceptions are logged.
 */
namespace Engine;

/// <summary>Something attached to a game object. Create with <see cref="GameObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    /// <summary>
    /// Null from construction until Attach, so a constructor cannot reach the game object yet.
    /// </summary>
    private GameObject? _gameObject;

    public GameObject GameObject =>
        _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object");

    public Transform Transform => GameObject.Transform;

    /// <summary>The owning object's name.</summary>
    public override string Name
    {
        // Reads the field rather than GameObject so that ToString and logging work on an
        // unattached component, which gives an empty name.
        get => _gameObject?.Name ?? string.Empty;
        set
        {
            // Components have no name of their own: setting it renames the owner, and does nothing
            // when there is none.
            if (_gameObject is not null)
            {
                _gameObject.Name = value;
            }
        }
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    /// <summary>Creation hook has run (or the component was created by the engine and needs none).</summary>
    internal bool Awoken { get; set; }

    /// <summary>
    /// Lets code test for an owner without the exception GameObject throws, as the
    /// Behaviour.Enabled setter does.
    /// </summary>
    internal bool IsAttached => _gameObject is not null;

    /// <summary>
    /// Only stores the reference; adding to the owner's component list is the caller's job.
    /// </summary>
    internal void Attach(GameObject owner) => _gameObject = owner;

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public Component? GetComponent(Type type) => GameObject.GetComponent(type);

    public Component? GetComponent(string typeName) => GameObject.GetComponent(typeName);

    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();

    public void GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) where T : class =>
        GameObject.GetComponentsInChildren(includeInactive, results);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? value = null,
        SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        GameObject.SendMessage(methodName, value, options);

    public void BroadcastMessage(string methodName, object? value = null,
        SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        GameObject.BroadcastMessage(methodName, value, options);

    // Engine components in this assembly hook the lifecycle through these; game code uses ScriptBehaviour.
    private protected virtual void EngineAwake()
    {
    }

    private protected virtual void EngineDestroy()
    {
    }

    /// <summary>
    /// An exception from the hook is logged with this component as context and goes no further, so
    /// the caller can carry on with other components.
    /// </summary>
    internal void RunAwake()
    {
        try
        {
            EngineAwake();
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }

    /// <summary>
    /// As with RunAwake, a failing hook does not stop the caller, so a destroy in progress can
    /// continue.
    /// </summary>
    internal void RunDestroy()
    {
        try
        {
            EngineDestroy();
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }
}
