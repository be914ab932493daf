using Engine;
using ZamoEventBus;
using ZamoUI.UIManager;

namespace ZamoUI.PopupView;

/// <summary>A view that animates in when shown and out when dismissed, then destroys its object.</summary>
public class PopupUIView : UIView
{
    /// <summary>Runs the show animation; a tagged view posts <see cref="UIShowEvent"/> when it completes.</summary>
    public void Show(Action? onShown)
    {
        OnShow(() =>
        {
            if (!string.IsNullOrEmpty(UITag))
            {
                EventBus.Instance.Post(new UIShowEvent(UITag));
            }

            onShown?.Invoke();
        });
    }

    /// <summary>Overrides animate first, then call this (or the completion).</summary>
    public virtual void OnShow(Action onShown)
    {
        ArgumentNullException.ThrowIfNull(onShown);
        onShown();
    }

    /// <summary>Runs the dismiss animation, then the callback, then destroys the object (and its controller).</summary>
    public void Dismiss(Action? onClosed)
    {
        OnDismiss(() =>
        {
            onClosed?.Invoke();
            if (this.Exists())
            {
                Destroy(GameObject);
            }
        });
    }

    public virtual void OnDismiss(Action onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        onDismissed();
    }
}
