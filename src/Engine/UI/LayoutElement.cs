/*
 * Lets an object state its layout sizes by hand instead of having them measured. Setters store a
 * changed value and mark the rectangle with LayoutRebuilder; LayoutUtility then reads the values
 * by priority. Enabling, disabling and reparenting mark it too, since each can change which sizes
 * count.
 */
namespace Engine.UI;

/// <summary>Overrides the sizes an object reports to layout groups; −1 leaves a size to the other elements.</summary>
public class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    [SerializeField] private bool _ignoreLayout;
    /// <summary>
    /// Negative means no opinion because LayoutUtility skips values below 0; 0 is a real size.
    /// </summary>
    [SerializeField] private float _minWidth = -1f;
    [SerializeField] private float _minHeight = -1f;
    [SerializeField] private float _preferredWidth = -1f;
    [SerializeField] private float _preferredHeight = -1f;
    [SerializeField] private float _flexibleWidth = -1f;
    [SerializeField] private float _flexibleHeight = -1f;
    /// <summary>
    /// Beats the 0 of LayoutGroup: a group preferring 120 and this element preferring 80 on one
    /// object give 80.
    /// </summary>
    [SerializeField] private int _layoutPriority = 1;

    public virtual bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    public virtual float MinWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public virtual float MinHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public virtual float PreferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public virtual float PreferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public virtual float FlexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public virtual float FlexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    public virtual int LayoutPriority
    {
        get => _layoutPriority;
        set => Set(ref _layoutPriority, value);
    }

    /// <summary>
    /// Sizes are set directly, so neither input step has anything to compute.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    protected override void OnEnable() => SetDirty();

    protected override void OnDisable() => SetDirty();

    protected override void OnTransformParentChanged() => SetDirty();

    /// <summary>
    /// Does not check whether the component is active, so OnDisable can still request a layout
    /// without these sizes.
    /// </summary>
    protected void SetDirty()
    {
        if (Transform is RectTransform rt)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rt);
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetDirty();
        }
    }
}
