using Engine;
using Engine.UI;

namespace ZamoUI.BetterLayout;

/// <summary>
/// A view that measures and places the views on its direct children. The topmost group of a tree is its root: it
/// sizes itself from its own anchoring and runs the passes for the whole tree at the canvas's layout rebuild.
/// </summary>
public class ViewGroup : View
{
    [SerializeField] private LayoutRect rtlPadding;
    private bool isRoot;

    /// <summary>The collected child views in layout order, rebuilt at each horizontal layout step.</summary>
    public List<View> Children { get; } = [];

    public bool IsRoot => isRoot;

    /// <summary>True: inactive children are dropped at collection (the relative layout keeps them).</summary>
    public virtual bool IncludeActiveChildrenOnlyWhenBeginLayout => true;

    public LayoutRect Padding
    {
        get => rtlPadding;
        set
        {
            rtlPadding = value;
            SetBetterLayoutDirty();
        }
    }

    public float PaddingLeft => ShouldLayoutRightToLeft ? rtlPadding.end : rtlPadding.start;

    public float PaddingRight => ShouldLayoutRightToLeft ? rtlPadding.start : rtlPadding.end;

    public float PaddingTop => rtlPadding.top;

    public float PaddingBottom => rtlPadding.bottom;

    public float MarginLeft(LayoutRect margin) => ShouldLayoutRightToLeft ? margin.end : margin.start;

    public float MarginRight(LayoutRect margin) => ShouldLayoutRightToLeft ? margin.start : margin.end;

    public override LayoutDirectionMode LayoutDirection
    {
        get => base.LayoutDirection;
        set
        {
            var before = ShouldLayoutRightToLeft;
            base.LayoutDirection = value;
            PropagateIfChanged(before);
        }
    }

    public override bool IsHierarchyRightToLeft
    {
        get => base.IsHierarchyRightToLeft;
        set
        {
            var before = ShouldLayoutRightToLeft;
            base.IsHierarchyRightToLeft = value;
            PropagateIfChanged(before);
        }
    }

    /// <summary>The spec a child gets from the parent's spec and its own size mode.</summary>
    public static (MeasureMode Mode, float Size) GetChildMeasureSpec(MeasureMode measureMode, float size,
        BaseLayoutParameter.SizeMode childSizeMode, float childSize)
    {
        if (measureMode != MeasureMode.Exactly && measureMode != MeasureMode.AtMost)
        {
            throw new ArgumentOutOfRangeException(nameof(measureMode), measureMode, null);
        }

        return childSizeMode switch
        {
            BaseLayoutParameter.SizeMode.MatchParent => (measureMode, size),
            BaseLayoutParameter.SizeMode.WrapContent => (MeasureMode.AtMost, size),
            BaseLayoutParameter.SizeMode.Intrinsic => (MeasureMode.Exactly, childSize),
            _ => throw new ArgumentOutOfRangeException(nameof(childSizeMode), childSizeMode, null),
        };
    }

    public override void ApplySize(float width, float height)
    {
        // a root's size comes from its own anchoring
        if (isRoot)
        {
            return;
        }

        base.ApplySize(width, height);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        DetectRoot();
    }

    public override void SetLayoutHorizontal() => OnBeginLayout();

    public override void SetLayoutVertical()
    {
        if (isRoot)
        {
            RunRootPass();
        }
    }

    /// <summary>Measures the tree to the root's own rectangle and lays it out at its logical position.</summary>
    protected virtual void RunRootPass()
    {
        var rect = RectTransform.Rect;
        Measure(MeasureMode.Exactly, rect.Width, MeasureMode.Exactly, rect.Height);
        LayoutAtOwnPosition();
    }

    /// <summary>
    /// Lays the root out where it stands. Its current position already holds its translation, which Layout adds
    /// again, so the translation comes off first: otherwise a slid root would drift further on every pass.
    /// </summary>
    protected void LayoutAtOwnPosition()
    {
        var topLeft = LayoutUtil.GetAnchoredPositionForPivotTopLeft(RectTransform) - Translation;
        Layout(topLeft.X, topLeft.Y);
    }

    protected void DetectRoot()
    {
        var parent = Transform.Parent;
        var parentGroup = parent?.GameObject.GetComponent<ViewGroup>();
        var root = parent is null || parentGroup is null || !parentGroup.Enabled;
        if (root)
        {
            isRoot = true;
            SetHierarchyRightToLeft(BetterLayout.IsRightToLeft);
            BetterLayout.RegisterRootView(this);
        }
        else
        {
            isRoot = false;
            BetterLayout.UnregisterRootView(this);
        }
    }

    /// <summary>Collects the views on the direct children, in sorting order then sibling order.</summary>
    protected virtual void OnBeginLayout()
    {
        Children.Clear();
        var t = Transform;
        var activeOnly = IncludeActiveChildrenOnlyWhenBeginLayout;
        var rtl = ShouldLayoutRightToLeft;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not RectTransform childRect || childRect.GameObject.GetComponent<View>() is not { } child)
            {
                continue;
            }

            var running = child.IsActiveAndEnabled;
            if (activeOnly && !running)
            {
                child.Parent = null;
                child.LayoutParameter = null;
                continue;
            }

            child.NaturalOrder = i;
            Children.Add(child);
            child.IsHierarchyRightToLeft = rtl;
            child.Parent = this;
            child.LayoutParameter = childRect.GameObject.GetComponent<BaseLayoutParameter>();
            if (running)
            {
                var topLeft = new System.Numerics.Vector2(0f, 1f);
                if (childRect.AnchorMin != topLeft)
                {
                    childRect.AnchorMin = topLeft;
                }

                if (childRect.AnchorMax != topLeft)
                {
                    childRect.AnchorMax = topLeft;
                }
            }
        }

        SortChildren(Children);
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        if (isRoot)
        {
            SetBetterLayoutDirty();
        }
    }

    protected override void OnDisable()
    {
        if (isRoot)
        {
            isRoot = false;
            BetterLayout.UnregisterRootView(this);
        }

        base.OnDisable();
    }

    private void PropagateIfChanged(bool before)
    {
        var now = ShouldLayoutRightToLeft;
        if (now == before)
        {
            return;
        }

        for (var i = 0; i < Children.Count; i++)
        {
            Children[i].IsHierarchyRightToLeft = now;
        }
    }

    // insertion sort: children arrive almost always in order already, and List.Sort allocates a comparison per call
    private static void SortChildren(List<View> children)
    {
        for (var i = 1; i < children.Count; i++)
        {
            var item = children[i];
            var j = i - 1;
            while (j >= 0 && Compare(children[j], item) > 0)
            {
                children[j + 1] = children[j];
                j--;
            }

            children[j + 1] = item;
        }
    }

    private static int Compare(View x, View y)
    {
        var c = x.SortingOrder.CompareTo(y.SortingOrder);
        return c != 0 ? c : x.NaturalOrder.CompareTo(y.NaturalOrder);
    }
}
