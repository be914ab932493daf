/*
 * Turns the engine's awake, enable, start and disable callbacks into hooks for subclasses and,
 * when NeedRegister is true, keeps the controller in UIManager's stack while it is enabled. The
 * engine callbacks are sealed, so subclasses extend the hooks instead. UIManager's Pause and
 * Resume reach the same OnPause and OnResume hooks that disabling and starting run.
 */
using Engine;
using ZamoUtils;

namespace ZamoUI.UIManager;

/// <summary>
/// Drives its view through a fixed order of hooks: awake, will/did enable (registering in between), start and
/// resume, stop, pause, will/did disable (unregistering in between), and the destroy hook.
/// </summary>
public abstract class UIViewController<TView> : ScriptBehaviour, IUIViewController where TView : UIView
{
    /// <summary>
    /// Splits the first enable, where Start runs OnStart and OnResume, from later ones, where
    /// OnEnable must run them itself.
    /// </summary>
    private bool _startCalled;

    public TView View { get; private set; } = null!;

    public virtual int Flag { get; set; }

    public virtual bool NeedRegister => false;

    public virtual bool IsInteractive => false;

    public virtual bool IsDismissing => false;

    public string? UITag
    {
        get => View.UITag;
        set
        {
            if (NeedRegister)
            {
                // Must come before the assignment, since UnregisterTag finds the entry by the tag
                // the view still holds.
                UIManager.Instance.UnregisterTag(this);
                View.UITag = value;
                UIManager.Instance.RegisterTag(this);
            }
            else
            {
                View.UITag = value;
            }
        }
    }

    public void Pause() => OnPause();

    public void Resume(int flag) => OnResume(flag);

    public T? GetViewParameter<T>() where T : class => View.ViewParameters as T;

    public virtual bool OnBackPressed() => false;

    public virtual void ForceDismissView()
    {
    }

    protected virtual void InternalAwake() => OnAwake();

    protected virtual void OnAwake()
    {
    }

    protected virtual void OnWillEnable()
    {
    }

    protected virtual void OnDidEnable()
    {
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnStop()
    {
    }

    protected virtual void OnWillDisable()
    {
    }

    protected virtual void OnDidDisable()
    {
    }

    protected virtual void OnResume(int flag)
    {
    }

    protected virtual void OnPause()
    {
    }

    protected sealed override void Awake()
    {
        View = GetComponent<TView>()!;
        InternalAwake();
    }

    protected sealed override void OnEnable()
    {
        OnWillEnable();
        if (NeedRegister)
        {
            UIManager.Instance.Register(this);
        }

        OnDidEnable();
        if (_startCalled)
        {
            OnStart();
            OnResume(-1);
        }
    }

    protected sealed override void Start()
    {
        _startCalled = true;
        OnStart();
        OnResume(-1);
    }

    protected sealed override void OnDisable()
    {
        OnStop();
        // Runs even if UIManager has already paused this controller, so OnPause may come twice
        // without a resume between.
        OnPause();
        OnWillDisable();
        // On quit both the unregistering and OnDidDisable are skipped, so cleanup needed then
        // belongs in an earlier hook.
        if (AppLifecycle.IsQuiting)
        {
            return;
        }

        if (NeedRegister)
        {
            UIManager.Instance.Unregister(this);
        }

        OnDidDisable();
    }
}
