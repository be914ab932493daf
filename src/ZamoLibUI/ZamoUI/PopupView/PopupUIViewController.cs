using ZamoUI.MVP;

namespace ZamoUI.PopupView;

/// <summary>
/// A registered, back-key aware popup controller: it plays the show animation at every start and dismisses itself
/// once on the back key; while its dismiss animation runs, the back key passes it by to the screen below.
/// </summary>
public abstract class PopupUIViewController<TView, TPresenter> : UIPresentableViewController<TView, TPresenter>
    where TView : PopupUIView
    where TPresenter : class, IUIPresenter
{
    private bool _isDismissing;

    public override bool NeedRegister => true;

    /// <summary>True from the start of a dismissal until the object is gone.</summary>
    public override bool IsDismissing => _isDismissing;

    public override bool OnBackPressed()
    {
        DismissView(null);
        return true;
    }

    /// <summary>Dismiss hooks around the view's dismiss animation, then the callback; later calls are ignored.</summary>
    public void DismissView(Action? onDismissed)
    {
        if (_isDismissing)
        {
            return;
        }

        _isDismissing = true;
        OnPreDismissView();
        View.Dismiss(() =>
        {
            OnPostDismissView();
            onDismissed?.Invoke();
        });
    }

    /// <summary>Destroys the object now: no animation, no dismiss hooks, no callback.</summary>
    public override void ForceDismissView()
    {
        base.ForceDismissView();
        DestroyImmediate(GameObject);
    }

    protected virtual void OnPreDismissView()
    {
    }

    protected virtual void OnPostDismissView()
    {
    }

    protected override void OnStart()
    {
        base.OnStart();
        View.Show(null);
    }
}
