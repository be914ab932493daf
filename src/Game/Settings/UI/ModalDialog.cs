using Engine;
using ZamoUI;
using ZamoUI.MVP;
using ZamoUI.PopupView;

namespace Settings.UI;

/// <summary>
/// A modal dialog: a dimming mask behind an animated content panel, shown when the content's animation ends and
/// gone when both have finished their exit animations.
/// </summary>
public class ModalDialog : PopupUIView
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
        var pending = 2;
        void CountDown()
        {
            if (--pending == 0)
            {
                base.OnDismiss(onDismissed);
            }
        }

        if (maskView.Exists())
        {
            maskView.Dismiss(CountDown);
        }
        else
        {
            CountDown();
        }

        if (animatableView.Exists())
        {
            animatableView.Dismiss(CountDown);
        }
        else
        {
            CountDown();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (maskView.Exists())
        {
            maskView.Alpha = DefaultMaskViewAlpha;
        }
    }
}

/// <summary>The controller side of a modal dialog: interactive (takes the back key); a tap on the mask closes it.</summary>
public abstract class ModalDialogController<TDialog, TPresenter> : PopupUIViewController<TDialog, TPresenter>
    where TDialog : ModalDialog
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

    protected virtual void OnMaskClicked() => DismissView(null);
}
