using ZamoLog;
using ZamoUI.UIManager;

namespace ZamoUI.MVP;

/// <summary>
/// A controller that creates the presenter its class names with <see cref="UIRequiresPresenterAttribute"/> and
/// hands it the lifecycle: awake, enable (from start, or from the next frame), disable and destroy.
/// </summary>
public abstract class UIPresentableViewController<TView, TPresenter> : UIViewController<TView>, IUIViewWithPresenter
    where TView : UIView
    where TPresenter : class, IUIPresenter
{
    private TPresenter? _presenter;
    private bool _isEnabled;

    public TPresenter? Presenter => _presenter;

    protected override void InternalAwake()
    {
        var attribute = GetType().GetCustomAttributes(typeof(UIRequiresPresenterAttribute), false)
            .OfType<UIRequiresPresenterAttribute>().FirstOrDefault();
        if (attribute is null)
        {
            return;
        }

        var instance = Activator.CreateInstance(attribute.PresenterType);
        if (instance is not TPresenter presenter)
        {
            Log.E(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} is not an instance of {1}",
                attribute.PresenterType, typeof(TPresenter)));
            return;
        }

        presenter.ViewInstance = this;
        _presenter = presenter;
        OnAwake();
        presenter.OnAwake();
    }

    protected override void OnDidEnable() => _isEnabled = true;

    protected override void OnStart()
    {
        _presenter?.OnEnable();
        _isEnabled = false;
    }

    protected override void OnWillDisable() => _presenter?.OnDisable();

    /// <summary>The per-frame hook: hands the presenter a pending enable a subclass's start did not.</summary>
    protected override void Update()
    {
        if (_isEnabled)
        {
            _presenter?.OnEnable();
            _isEnabled = false;
        }
    }

    /// <summary>The destroy hook: releases the presenter.</summary>
    protected override void OnDestroy()
    {
        if (_presenter is { } presenter)
        {
            presenter.OnDestroy();
            presenter.ViewInstance = null;
            _presenter = null;
        }
    }
}
