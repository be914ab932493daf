using Engine;
using ZamoLog;

namespace Zamo3D;

/// <summary>
/// A controller with a presenter created from the <see cref="TDRequiresPresenterAttribute"/> on its concrete class.
/// The presenter hears <c>OnEnable</c> at the first frame after the first enable, and at the first per-frame update
/// after each later enable; it hears <c>OnDisable</c> at once. Subclasses that override a handler call the base.
/// </summary>
public abstract class TDPresentableEntityController<TTDEntity, TPresenter> : TDEntityController<TTDEntity>,
    ITDEntityWithPresenter
    where TTDEntity : TDEntity
    where TPresenter : class, ITDPresenter
{
    private bool _pendingEnable;

    protected TPresenter? Presenter { get; private set; }

    /// <summary>
    /// Makes the presenter, then runs the controller's set-up. A class without its own attribute, or one naming a
    /// type that cannot serve, runs without a presenter, but its set-up still runs.
    /// </summary>
    protected override void InternalAwake()
    {
        var presenter = CreatePresenter();
        if (presenter is null)
        {
            OnAwake();
            return;
        }

        presenter.EntityInstance = this;
        Presenter = presenter;
        OnAwake();
        presenter.OnAwake();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        _pendingEnable = true;
    }

    protected override void Start()
    {
        base.Start();
        Presenter?.OnEnable();
        _pendingEnable = false;
    }

    protected override void Update()
    {
        if (_pendingEnable)
        {
            Presenter?.OnEnable();
            _pendingEnable = false;
        }
    }

    protected override void OnDisable()
    {
        // delivered even while the matching OnEnable is still pending; the flag then stays set
        Presenter?.OnDisable();
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (Presenter is { } presenter)
        {
            presenter.OnDestroy();
            presenter.EntityInstance = null;
            Presenter = null;
        }
    }

    private TPresenter? CreatePresenter()
    {
        var attributes = GetType().GetCustomAttributes(typeof(TDRequiresPresenterAttribute), inherit: false);
        if (attributes.Length == 0)
        {
            return null;
        }

        var presenterType = ((TDRequiresPresenterAttribute)attributes[0]).PresenterType;
        object? instance;
        try
        {
            instance = Activator.CreateInstance(presenterType);
        }
        catch (Exception e) when (e is MissingMethodException or MemberAccessException or ArgumentException
                                      or NotSupportedException or System.Reflection.TargetInvocationException)
        {
            Log.E($"{presenterType} could not be created", e);
            return null;
        }

        if (instance is not TPresenter presenter)
        {
            Log.E($"{presenterType} is not an instance of {typeof(TPresenter)}");
            return null;
        }

        return presenter;
    }
}
