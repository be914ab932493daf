using Engine;
using ZamoUI;
using ZamoUI.MVP;
using ZamoUI.PopupView;
using ZamoUI.UIManager;

namespace Shop.UI;

/// <summary>
/// The open and close flow the sliding popups share: the safe area applied on wake, one dismissal however often
/// close or back is pressed, and <see cref="Closed"/> once it has played out.
/// </summary>
public abstract class SlidingPopupViewController<TView, TPresenter> : PopupUIViewController<TView, TPresenter>
    where TView : SlidingPopupView
    where TPresenter : class, IUIPresenter
{
    private BetterButton? _boundCloseButton;

    public event Action? Closed;

    public override bool IsInteractive => true;

    public void CloseView() => DismissView(() => Closed?.Invoke());

    public override bool OnBackPressed()
    {
        CloseView();
        return true;
    }

    protected override void OnAwake()
    {
        base.OnAwake();
        _boundCloseButton = View.CloseButton;
        _boundCloseButton?.SetOnClickListener(CloseView);
        ApplySafeArea(View.SafeRoot);
    }

    protected override void OnDestroy()
    {
        _boundCloseButton?.SetOnClickListener(null);
        _boundCloseButton = null;
        base.OnDestroy();
    }

    /// <summary>Adds the screen's safe-area insets to the top and bottom padding.</summary>
    private static void ApplySafeArea(ZamoUI.BetterLayout.ViewGroup? safeRoot)
    {
        if (!safeRoot.Exists())
        {
            return;
        }

        var insets = UIHelper.GetSafeAreaLayoutRect();
        var padding = safeRoot.Padding;
        safeRoot.Padding = new ZamoUI.BetterLayout.LayoutRect(padding.start, padding.end, padding.top + insets.top,
            padding.bottom + insets.bottom);
    }
}
