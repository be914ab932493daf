namespace ZamoUI.MVP;

/// <summary>A screen's logic, apart from the scene: it talks to its controller only through the view contract.</summary>
public abstract class UIBasePresenter<TView> : IUIPresenter where TView : class, IUIViewWithPresenter
{
    private IUIViewWithPresenter? _viewWithPresenter;

    public IUIViewWithPresenter? ViewInstance
    {
        set => _viewWithPresenter = value;
    }

    /// <summary>The attached controller as the view contract; null when none is attached.</summary>
    public TView? View => _viewWithPresenter is null ? null : (TView)_viewWithPresenter;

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
