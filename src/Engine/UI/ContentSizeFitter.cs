/*
 * Fits a rectangle to its content, separately for width and height. A changed fit mode, enabling,
 * disabling or a resize goes through SetDirty, which only queues a rebuild; the size is written
 * later, when the layout system calls SetLayoutHorizontal and SetLayoutVertical, and both end in
 * Fit.
 */
namespace Engine.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size its layout elements report.</summary>
public class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    public enum FitMode
    {
        Unconstrained = 0,
        MinSize = 1,
        PreferredSize = 2,
    }

    [SerializeField] private FitMode _horizontalFit = FitMode.Unconstrained;
    [SerializeField] private FitMode _verticalFit = FitMode.Unconstrained;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set
        {
            // Setting the same mode again queues no rebuild.
            if (_horizontalFit != value)
            {
                _horizontalFit = value;
                SetDirty();
            }
        }
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set
        {
            if (_verticalFit != value)
            {
                _verticalFit = value;
                SetDirty();
            }
        }
    }

    public RectTransform RectTransform => UIUtility.RectOf(this);

    public virtual void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    public virtual void SetLayoutVertical() => Fit(1, _verticalFit);

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    protected override void OnRectTransformDimensionsChange() => SetDirty();

    protected void SetDirty()
    {
        // Objects without a RectTransform, or not active, are skipped silently.
        if (Transform is RectTransform rt && IsActive())
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    /// <summary>
    /// The axis is 0 for width and 1 for height, and serves both the size query and the cast to
    /// RectTransform.Axis.
    /// </summary>
    private void Fit(int axis, FitMode fit)
    {
        // An unconstrained axis keeps whatever size it has.
        if (fit == FitMode.Unconstrained)
        {
            return;
        }

        var rt = RectTransform;
        var size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
