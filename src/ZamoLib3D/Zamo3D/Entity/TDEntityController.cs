using Engine;
using ZamoLog;
using ZamoUtils;

namespace Zamo3D;

/// <summary>
/// The behaviour side of a 3D world object; its data and tag live on the <typeparamref name="TTDEntity"/> of the
/// same object. A controller whose <see cref="NeedRegister"/> is true is in the <see cref="TDManager"/> registry
/// while enabled.
/// </summary>
public abstract class TDEntityController<TTDEntity> : ScriptBehaviour, ITDEntityController
    where TTDEntity : TDEntity
{
    protected TTDEntity? Entity { get; private set; }

    /// <summary>The entity's tag. A registering controller moves its map entry to the new tag, enabled or not.</summary>
    public virtual string? TDTag
    {
        get => Entity?.TDTag;
        set
        {
            if (Entity is null)
            {
                Log.E(MissingEntityMessage());
                return;
            }

            if (NeedRegister)
            {
                var manager = TDManager.Instance;
                manager.UnregisterTag(this);
                Entity.TDTag = value;
                manager.RegisterTag(this);
            }
            else
            {
                Entity.TDTag = value;
            }
        }
    }

    /// <summary>A plain flag the framework keeps and never reads.</summary>
    public virtual bool IsInteractive { get; set; }

    public virtual bool NeedRegister => false;

    protected sealed override void Awake()
    {
        Entity = GetComponent<TTDEntity>();
        if (Entity is null)
        {
            // the tag can be neither read nor written on such an object
            Log.E(MissingEntityMessage());
        }

        InternalAwake();
    }

    protected virtual void InternalAwake() => OnAwake();

    /// <summary>The controller's set-up.</summary>
    protected virtual void OnAwake()
    {
    }

    protected override void OnEnable()
    {
        if (NeedRegister)
        {
            TDManager.Instance.Register(this);
        }
    }

    protected override void Start()
    {
    }

    protected override void OnDisable()
    {
        // while quitting the registry may already be gone
        if (!AppLifecycle.IsQuiting && NeedRegister)
        {
            TDManager.Instance.Unregister(this);
        }
    }

    protected override void OnDestroy()
    {
    }

    private string MissingEntityMessage() =>
        $"{GetType().Name} on '{GameObject.Name}' has no {typeof(TTDEntity).Name} component";
}
