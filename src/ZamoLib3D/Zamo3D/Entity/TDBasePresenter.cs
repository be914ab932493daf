namespace Zamo3D;

/// <summary>A plain-object presenter; <see cref="Entity"/> is its controller seen through <typeparamref name="TEntity"/>.</summary>
public abstract class TDBasePresenter<TEntity> : ITDPresenter where TEntity : ITDEntityWithPresenter
{
    private ITDEntityWithPresenter? _entityInstance;

    public virtual ITDEntityWithPresenter? EntityInstance
    {
        set => _entityInstance = value;
    }

    /// <summary>The link as <typeparamref name="TEntity"/>; default without a link; a link of another type throws.</summary>
    protected TEntity? Entity => _entityInstance is null ? default : (TEntity)_entityInstance;

    public virtual void OnAwake()
    {
    }

    public virtual void OnDestroy()
    {
    }

    public virtual void OnEnable()
    {
    }

    public virtual void OnDisable()
    {
    }
}
