/*
 * Measures and places children in a single line, for subclasses that say through isVertical which
 * way the line runs. CalcAlongAxis combines the child sizes into the group's own minimum,
 * preferred and flexible totals; SetChildrenAlongAxis reads those totals back and hands out the
 * real size, so it must run after CalcAlongAxis for the same axis. Axis 0 is width and axis 1 is
 * height. Both methods take child sizes from GetChildSizes, which keeps measuring and placing in
 * agreement.
 */
namespace Engine.UI;

/// <summary>Lays children in a row or a column, sharing spare room among the flexible ones.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField] private float _spacing;
    [SerializeField] private bool _childForceExpandWidth = true;
    [SerializeField] private bool _childForceExpandHeight = true;
    [SerializeField] private bool _childControlWidth = true;
    [SerializeField] private bool _childControlHeight = true;
    [SerializeField] private bool _reverseArrangement;

    public float Spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => SetProperty(ref _childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => SetProperty(ref _childForceExpandHeight, value);
    }

    /// <summary>Whether the group sets its children's widths (else it only places them).</summary>
    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => SetProperty(ref _childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => SetProperty(ref _childControlHeight, value);
    }

    public bool ReverseArrangement
    {
        get => _reverseArrangement;
        set => SetProperty(ref _reverseArrangement, value);
    }

    /// <summary>
    /// Along the line the sizes add up, across it the largest child decides. Three children with a
    /// minimum of 50, spacing 10 and padding 20 give 20 + 3 * 60 - 10 = 190 along and 70 across.
    /// </summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var control = axis == 0 ? _childControlWidth : _childControlHeight;
        var expand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        // True when the axis is not the one the children follow: width in a column, height in a
        // row.
        var across = isVertical ^ (axis == 1);
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, control, expand, out var min, out var preferred, out var flexible);
            if (across)
            {
                totalMin = System.Math.Max(min + padding, totalMin);
                totalPreferred = System.Math.Max(preferred + padding, totalPreferred);
                totalFlexible = System.Math.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }

        // The loop adds a spacing after every child, so the one after the last comes off; with no
        // children none was added.
        if (!across && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }

        // Keeps preferred at or above minimum, so the divisor of the interpolation in
        // SetChildrenAlongAxis cannot be negative.
        totalPreferred = System.Math.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = axis == 0 ? RectTransform.Rect.Width : RectTransform.Rect.Height;
        var control = axis == 0 ? _childControlWidth : _childControlHeight;
        var expand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        var alignment = GetAlignmentOnAxis(axis);
        var across = isVertical ^ (axis == 1);
        var padding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var children = RectChildren;
        if (across)
        {
            var inner = size - padding;
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
                // A child fills the inner size if it is flexible and otherwise stops at its
                // preferred size, but never goes below its minimum. With size 200, padding 20,
                // minimum 50 and preferred 100 it gets 180 when flexible and 100 when not. If the
                // inner size is below the minimum, the child overflows.
                var required = System.Math.Clamp(inner, min, System.Math.Max(min, flexible > 0f ? size : preferred));
                var start = GetStartOffset(axis, required);
                if (control)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    // The child keeps its own size and is aligned inside the slot: a slot of 180,
                    // a child of 100 and an alignment of 0.5 move it by 40.
                    var childSize = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                    SetChildAlongAxis(child, axis, start + (required - childSize) * alignment);
                }
            }

            return;
        }

        var pos = (float)(axis == 0 ? Padding.Left : Padding.Top);
        var flexibleMultiplier = 0f;
        var totalPreferred = GetTotalPreferredSize(axis);
        var totalMin = GetTotalMinSize(axis);
        var totalFlexible = GetTotalFlexibleSize(axis);
        var surplus = size - totalPreferred;
        // Room beyond the preferred total is either shared by flexible weight or, with no flexible
        // child, left empty while the whole line is aligned. A surplus of 60 over a total weight
        // of 3 gives 20 per unit, so a child of weight 2 grows by 40.
        if (surplus > 0f)
        {
            if (totalFlexible == 0f)
            {
                pos = GetStartOffset(axis, totalPreferred - padding);
            }
            else if (totalFlexible > 0f)
            {
                flexibleMultiplier = surplus / totalFlexible;
            }
        }

        // How far all children move from minimum to preferred: totals of 100 and 300 in a size of
        // 200 give 0.5. Below the minimum total it stays 0 and the line overflows. Equal totals
        // would divide by zero, so they use 0 as well.
        var lerp = totalMin != totalPreferred ? System.Math.Clamp((size - totalMin) / (totalPreferred - totalMin), 0f, 1f) : 0f;
        for (var n = 0; n < children.Count; n++)
        {
            // Reversing changes only which child comes next; positions still grow from the left or
            // top padding.
            var child = children[_reverseArrangement ? children.Count - 1 - n : n];
            GetChildSizes(child, axis, control, expand, out var min, out var preferred, out var flexible);
            var childSize = float.Lerp(min, preferred, lerp) + flexible * flexibleMultiplier;
            if (control)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                var own = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
                SetChildAlongAxis(child, axis, pos + (childSize - own) * alignment);
            }

            // Advances by the slot and not by the child's own size, so an uncontrolled child still
            // takes up its full share.
            pos += childSize + _spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool control, bool expand,
        out float min, out float preferred, out float flexible)
    {
        // An uncontrolled child counts with its present size as both minimum and preferred, so
        // interpolation cannot shrink its slot.
        if (!control)
        {
            min = axis == 0 ? child.SizeDelta.X : child.SizeDelta.Y;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }

        // Expanding raises the weight to at least 1 and leaves a larger one alone. It applies to
        // uncontrolled children too: their slot grows, though their size does not.
        if (expand)
        {
            flexible = System.Math.Max(flexible, 1f);
        }
    }
}
