using Engine;
using ZamoUI;
using ZamoUI.MVP;
using ZamoUI.PopupView;
using ZamoUtils;

namespace Common.UI.View;

/// <summary>
/// The base of every modal dialog: a dimming mask behind an animated content panel. It is shown when the content's
/// animation ends and dismissed when both the mask and the content have finished theirs.
/// </summary>
public class AppDialog : PopupUIView
{
    public const float DefaultMaskViewAlpha = 178f;

    [SerializeField] private MaskView? maskView;
    [SerializeField] private AnimatableView? animatableView;

    public MaskView? MaskView
    {
        get => maskView;
        set => maskView = value;
    }

    public AnimatableView? AnimatableView
    {
        get => animatableView;
        set => animatableView = value;
    }

    public override void OnShow(Action onShown)
    {
        ArgumentNullException.ThrowIfNull(onShown);
        if (maskView.Exists())
        {
            maskView.Show(null);
        }

        if (!animatableView.Exists())
        {
            base.OnShow(onShown);
            return;
        }

        animatableView.Show(() => base.OnShow(onShown));
    }

    public override void OnDismiss(Action onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        var latch = new CountDownLatch(2, () => base.OnDismiss(onDismissed));
        if (maskView.Exists())
        {
            maskView.Dismiss(latch.CountDown);
        }
        else
        {
            latch.CountDown();
        }

        if (animatableView.Exists())
        {
            animatableView.Dismiss(latch.CountDown);
        }
        else
        {
            latch.CountDown();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        OnDialogEnable();
    }

    /// <summary>Runs each time the dialog's component is enabled: the mask takes its dialog opacity.</summary>
    protected virtual void OnDialogEnable()
    {
        if (maskView.Exists())
        {
            maskView.Alpha = DefaultMaskViewAlpha;
        }
    }
}

/// <summary>The controller of a modal dialog: always interactive; a tap on the mask dismisses it unless overridden.</summary>
public abstract class AppDialogController<TAppDialog, TPresenter> : PopupUIViewController<TAppDialog, TPresenter>
    where TAppDialog : AppDialog
    where TPresenter : class, IUIPresenter
{
    public override bool IsInteractive => true;

    protected override void OnDidEnable()
    {
        base.OnDidEnable();
        if (View.MaskView.Exists())
        {
            View.MaskView.SetClickListener(OnMaskClicked);
        }
    }

    public virtual void OnMaskClicked() => DismissView(null);
}
