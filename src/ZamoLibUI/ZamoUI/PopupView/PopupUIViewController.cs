using ZamoUI.MVP;

namespace ZamoUI.PopupView;

/// <summary>
/// A registered, back-key aware popup controller: it plays the show animation at every start and dismisses itself
/// once on the back key; while its dismiss animation runs, the back key passes it by to the screen below. One
/// dismissed before it started never plays its show animation.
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
        // a popup closed before its first frame (a back press in the frame it opened) goes straight out: a show
        // started now would cut the dismiss animation short, and the popup would stay registered with nothing to
        // finish its dismissal
        if (!_isDismissing)
        {
            View.Show(null);
        }
    }
}
