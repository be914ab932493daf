using Engine.Physics;

namespace Engine;

/// <summary>
/// Base of game scripts. Override the hooks you need; only overridden per-frame hooks cost anything, since the
/// engine looks the overrides up once per type and lists only those components.
/// </summary>
public abstract partial class ScriptBehaviour : Behaviour
{
    protected ScriptBehaviour()
    {
        Hooks = HookTable.For(GetType());
    }

    internal HookFlags Hooks { get; }

    internal bool Started { get; set; }

    internal bool StartQueued { get; set; }

    internal int UpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int ApplicationSlot = -1;

    /// <summary>Once, when the object is first active in a running scene.</summary>
    protected virtual void Awake()
    {
    }

    /// <summary>Each time the component becomes enabled on an active object.</summary>
    protected virtual void OnEnable()
    {
    }

    /// <summary>Once, before the first Update after the first enable.</summary>
    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    /// <summary>After every Update of the frame.</summary>
    protected virtual void LateUpdate()
    {
    }

    /// <summary>Each time the component stops being enabled on an active object, and before destruction.</summary>
    protected virtual void OnDisable()
    {
    }

    /// <summary>Once, when a component that was created is destroyed.</summary>
    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationPause(bool pauseStatus)
    {
    }

    protected virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    private protected sealed override void EngineAwake() => Awake();

    private protected sealed override void EngineEnable() => OnEnable();

    private protected sealed override void EngineDisable() => OnDisable();

    private protected sealed override void EngineDestroy()
    {
        StopAllCoroutines();
        InvokeScheduler.CancelAll(this);
        OnDestroy();
    }

    internal void RunStart()
    {
        try
        {
            Start();
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }

    internal void RunUpdate()
    {
        try
        {
            Update();
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }

    internal void RunFixedUpdate()
    {
        try
        {
            FixedUpdate();
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }

    internal void RunLateUpdate()
    {
        try
        {
            LateUpdate();
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }

    internal void RunApplicationPause(bool paused)
    {
        try
        {
            OnApplicationPause(paused);
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }

    internal void RunApplicationFocus(bool focused)
    {
        try
        {
            OnApplicationFocus(focused);
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }

    internal void RunApplicationQuit()
    {
        try
        {
            OnApplicationQuit();
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }

    /// <summary>
    /// Delivers a trigger contact to every running behaviour on the object that has trigger hooks, in component
    /// order; the physics pass calls this for both sides of a contact.
    /// </summary>
    internal static void SendTrigger(GameObject target, TriggerEvent kind, Collider other)
    {
        var components = target.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is ScriptBehaviour { IsRunning: true } s && (s.Hooks & HookFlags.Trigger) != 0)
            {
                s.RunTrigger(kind, other);
            }
        }
    }

    internal void RunTrigger(TriggerEvent kind, Collider other)
    {
        try
        {
            switch (kind)
            {
                case TriggerEvent.Enter:
                    OnTriggerEnter(other);
                    break;
                case TriggerEvent.Stay:
                    OnTriggerStay(other);
                    break;
                default:
                    OnTriggerExit(other);
                    break;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e, this);
        }
    }
}

internal enum TriggerEvent
{
    Enter,
    Stay,
    Exit,
}
