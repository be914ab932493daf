using System.Numerics;
using Engine;
using Engine.UI;
using ZamoUI.Layout;

namespace ZamoUI.BetterLayout;

/// <summary>
/// One element of the layout engine. Parents size it with <see cref="Measure"/> and place it with
/// <see cref="Layout"/>; the canvas's layout rebuild drives the passes from the root group. Children are anchored at
/// their parent's top-left corner; y grows upwards, so positions below the parent's top edge are negative.
/// </summary>
public class View : UIBehaviour, ILayoutElement, ILayoutGroup
{
    public const int MeasureModeShift = 30;
    public const int MeasureModeMask = unchecked((int)0xC0000000);
    public const int MeasureSizeAccuracy = 10000;
    public const int FlagForceLayout = 1;
    public const int FlagLayoutRequired = 2;
    public const int FlagMeasureNeededBeforeLayout = 4;

    private const float Tolerance = 0.001f;

    [SerializeField] private float minimumWidth;
    [SerializeField] private float minimumHeight;
    [SerializeField] private float maxWidth;
    [SerializeField] private float maxHeight;
    [SerializeField] private int sortingOrder;
    [SerializeField] private LayoutDirectionMode layoutDirectionMode = LayoutDirectionMode.FollowHierarchy;

    private MeasureMode _oldMeasureModeWidth;
    private float _oldMeasureWidth;
    private MeasureMode _oldMeasureModeHeight;
    private float _oldMeasureHeight;
    private int _flags = FlagForceLayout;
    private Dictionary<long, long>? _measureCache;
    private Vector2 _translation;
    private View? _parent;
    private float _layoutLogicPositionLeft;
    private float _layoutLogicPositionTop;

    /// <summary>Called after the view ran its <see cref="OnLayout"/>.</summary>
    [NonSerialized] public Action<View>? OnLayoutChanged;

    /// <summary>Called when the view's effective direction flips.</summary>
    [NonSerialized] public Action<View>? OnLayoutDirectionChanged;

    private BaseLayoutParameter? _layoutParameter;
    private bool _isHierarchyRightToLeft;

    /// <summary>The element's sibling index, written by the parent's child collection.</summary>
    [NonSerialized] public int NaturalOrder;

    public float MinWidth
    {
        get => minimumWidth;
        set => SetDirtyFloat(ref minimumWidth, value);
    }

    public float MinHeight
    {
        get => minimumHeight;
        set => SetDirtyFloat(ref minimumHeight, value);
    }

    public float MaxWidth
    {
        get => maxWidth;
        set => SetDirtyFloat(ref maxWidth, value);
    }

    public float MaxHeight
    {
        get => maxHeight;
        set => SetDirtyFloat(ref maxHeight, value);
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (SetPropertyUtility.SetStruct(ref sortingOrder, value))
            {
                SetBetterLayoutDirty();
            }
        }
    }

    public virtual LayoutDirectionMode LayoutDirection
    {
        get => layoutDirectionMode;
        set
        {
            if (layoutDirectionMode == value)
            {
                return;
            }

            var before = ShouldLayoutRightToLeft;
            layoutDirectionMode = value;
            if (ShouldLayoutRightToLeft != before)
            {
                SetBetterLayoutDirty();
                OnLayoutDirectionChanged?.Invoke(this);
            }
        }
    }

    /// <summary>The direction inherited from the parent (a root takes it from <see cref="BetterLayout"/>).</summary>
    public virtual bool IsHierarchyRightToLeft
    {
        get => _isHierarchyRightToLeft;
        set => SetHierarchyRightToLeft(value);
    }

    public bool ShouldLayoutRightToLeft =>
        layoutDirectionMode == LayoutDirectionMode.ForceRightToLeft ||
        (layoutDirectionMode == LayoutDirectionMode.FollowHierarchy && _isHierarchyRightToLeft);

    public bool IsLayoutRequested => (_flags & FlagForceLayout) != 0;

    /// <summary>An offset on top of the laid-out position; setting it moves the element at once, without a pass.</summary>
    public Vector2 Translation
    {
        get => _translation;
        set
        {
            if (Vector2.DistanceSquared(_translation, value) < 1e-10f)
            {
                return;
            }

            _translation = value;
            LayoutUtil.SetAnchoredPosition(RectTransform, _layoutLogicPositionLeft + value.X,
                _layoutLogicPositionTop + value.Y);
        }
    }

    public RectTransform RectTransform => Transform as RectTransform ?? GameObject.AddComponent<RectTransform>();

    public float Width => RectTransform.Rect.Width;

    public float Height => RectTransform.Rect.Height;

    public View? Parent
    {
        get
        {
            if (_parent is null && Transform.Parent is { } parent)
            {
                _parent = parent.GameObject.GetComponent<View>();
            }

            return _parent;
        }
        set => _parent = value;
    }

    public BaseLayoutParameter? LayoutParameter
    {
        get => _layoutParameter ??= GetComponent<BaseLayoutParameter>();
        set => _layoutParameter = value;
    }

    /// <summary>The position the last <see cref="Layout"/> gave, before translation.</summary>
    protected Vector2 LayoutLogicPosition => new(_layoutLogicPositionLeft, _layoutLogicPositionTop);

    internal int Flags => _flags;

    public T? GetLayoutParameter<T>() where T : BaseLayoutParameter => LayoutParameter as T;

    /// <summary>Sizes the view; parents call it. Skips the work when nothing asks for it.</summary>
    public void Measure(MeasureMode widthMode, float width, MeasureMode heightMode, float height)
    {
        var key = ((long)PackSpec(widthMode, width) << 32) | (uint)PackSpec(heightMode, height);
        _measureCache ??= new Dictionary<long, long>(2);

        var sameAsLast = widthMode == _oldMeasureModeWidth && MathF.Abs(width - _oldMeasureWidth) < Tolerance &&
                         heightMode == _oldMeasureModeHeight && MathF.Abs(height - _oldMeasureHeight) < Tolerance;
        var size = RectTransform.Rect.Size;
        var sizeMatches = MathF.Abs(size.X - width) < Tolerance && MathF.Abs(size.Y - height) < Tolerance;
        var needsMeasure = (_flags & FlagForceLayout) != 0 ||
                           (!sameAsLast && (widthMode != MeasureMode.Exactly || heightMode != MeasureMode.Exactly ||
                                            !sizeMatches));
        if (needsMeasure)
        {
            if (_measureCache.TryGetValue(key, out var cached))
            {
                ApplySize((int)(cached >> 32) / (float)MeasureSizeAccuracy, (int)cached / (float)MeasureSizeAccuracy);
                _flags |= FlagMeasureNeededBeforeLayout;
            }
            else
            {
                OnMeasure(widthMode, width, heightMode, height);
                _flags &= ~FlagMeasureNeededBeforeLayout;
            }

            _flags |= FlagLayoutRequired;
        }

        _oldMeasureModeWidth = widthMode;
        _oldMeasureWidth = width;
        _oldMeasureModeHeight = heightMode;
        _oldMeasureHeight = height;

        size = RectTransform.Rect.Size;
        _measureCache[key] = ((long)Scaled(size.X) << 32) | (uint)Scaled(size.Y);
    }

    /// <summary>Places the view's top-left corner; parents call it after measuring.</summary>
    public void Layout(float left, float top)
    {
        _layoutLogicPositionLeft = left;
        _layoutLogicPositionTop = top;
        if ((_flags & FlagMeasureNeededBeforeLayout) != 0)
        {
            OnMeasure(_oldMeasureModeWidth, _oldMeasureWidth, _oldMeasureModeHeight, _oldMeasureHeight);
            _flags &= ~FlagMeasureNeededBeforeLayout;
        }

        LayoutUtil.SetAnchoredPosition(RectTransform, left + _translation.X, top + _translation.Y);
        if ((_flags & FlagLayoutRequired) != 0)
        {
            OnLayout();
            _flags &= ~FlagLayoutRequired;
            OnLayoutChanged?.Invoke(this);
        }

        _flags &= ~FlagForceLayout;
    }

    /// <summary>Invalidates this view and its ancestors up to the first one already invalid.</summary>
    public virtual void RequestLayout()
    {
        _measureCache?.Clear();
        _flags |= FlagForceLayout;
        if (Parent is { } parent && (parent._flags & FlagForceLayout) == 0)
        {
            parent.RequestLayout();
        }
    }

    /// <summary>Invalidates the view and queues the canvas's next layout rebuild.</summary>
    public void SetBetterLayoutDirty()
    {
        if (IsActive())
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }

        RequestLayout();
    }

    public float ResolveMaxMinWidth(float preferredWidth, float atMostWidth)
    {
        var v = MathF.Max(preferredWidth, minimumWidth);
        if (maxWidth > 0f && maxWidth > minimumWidth)
        {
            v = MathF.Min(v, maxWidth);
        }

        return MathF.Min(v, atMostWidth);
    }

    public float ResolveMaxMinHeight(float preferredHeight, float atMostHeight)
    {
        var v = MathF.Max(preferredHeight, minimumHeight);
        if (maxHeight > 0f && maxHeight > minimumHeight)
        {
            v = MathF.Min(v, maxHeight);
        }

        return MathF.Min(v, atMostHeight);
    }

    /// <summary>Sets the element's size (its anchors coincide, so the size delta is the size).</summary>
    public virtual void ApplySize(float width, float height)
    {
        var rect = RectTransform;
        var size = rect.Rect.Size;
        if (MathF.Abs(size.X - width) < Tolerance && MathF.Abs(size.Y - height) < Tolerance)
        {
            return;
        }

        rect.SizeDelta = new Vector2(width, height);
    }

    /// <summary>A leaf takes its preferred size from the element's layout components (texts, images).</summary>
    protected virtual void OnMeasure(MeasureMode widthMode, float width, MeasureMode heightMode, float height)
    {
        var rect = RectTransform;
        if (widthMode == MeasureMode.AtMost)
        {
            width = ResolveMaxMinWidth(LayoutUtility.GetPreferredWidth(rect), width);
        }

        ApplySize(width, rect.Rect.Height);
        if (heightMode == MeasureMode.AtMost)
        {
            height = ResolveMaxMinHeight(LayoutUtility.GetPreferredHeight(rect), height);
        }

        ApplySize(rect.Rect.Width, height);
    }

    protected virtual void OnLayout()
    {
    }

    /// <summary>Stores the inherited direction the way a plain view does, without telling any children.</summary>
    protected void SetHierarchyRightToLeft(bool value)
    {
        if (_isHierarchyRightToLeft == value)
        {
            return;
        }

        _isHierarchyRightToLeft = value;
        if (layoutDirectionMode == LayoutDirectionMode.FollowHierarchy)
        {
            SetBetterLayoutDirty();
            OnLayoutDirectionChanged?.Invoke(this);
        }
    }

    internal static int PackSpec(MeasureMode mode, float size) =>
        ((int)mode & MeasureModeMask) | (Scaled(size) & 0x3FFFFFFF);

    private static int Scaled(float size)
    {
        var scaled = size * MeasureSizeAccuracy;
        return float.IsInfinity(scaled) || float.IsNaN(scaled) ? 0 : (int)scaled;
    }

    private void SetDirtyFloat(ref float field, float value)
    {
        if (MathF.Abs(field - value) >= Tolerance)
        {
            field = value;
            SetBetterLayoutDirty();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetBetterLayoutDirty();
    }

    protected override void OnDisable()
    {
        // the parent must hear of it before this view stops counting as enabled
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        RequestLayout();
        base.OnDisable();
    }

    protected override void OnTransformParentChanged()
    {
        base.OnTransformParentChanged();
        SetBetterLayoutDirty();
    }

    // the canvas's rebuild steps; a plain view is measured and placed only by its parent
    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    public virtual void SetLayoutHorizontal()
    {
    }

    public virtual void SetLayoutVertical()
    {
    }

    // as a layout element a view has no opinion: the texts and images beside it report sizes
    float ILayoutElement.MinWidth => -1f;

    float ILayoutElement.PreferredWidth => -1f;

    float ILayoutElement.FlexibleWidth => -1f;

    float ILayoutElement.MinHeight => -1f;

    float ILayoutElement.PreferredHeight => -1f;

    float ILayoutElement.FlexibleHeight => -1f;

    int ILayoutElement.LayoutPriority => 0;
}
