/*
 * Measures and places a row or column of children. OnMeasure picks the axis, then a first pass
 * measures the unweighted children and adds up the space used, a second divides what is left among
 * the weighted ones, the group settles its own size, and last come repeat measures for children
 * that match the parent on an axis that was not exact. OnLayout works from the sizes those passes
 * leave behind, so it needs a finished measure. Children whose parameter is not a
 * LinearLayoutParameter are skipped throughout. Positions run rightwards from the left edge and
 * downwards from 0 into negative values.
 */
using Engine;
using ZamoUI.Layout;
using SizeMode = ZamoUI.BetterLayout.BaseLayoutParameter.SizeMode;

namespace ZamoUI.BetterLayout;

/// <summary>
/// Stacks its children along one axis. Weighted children share what the others leave over; across the axis each
/// child aligns by its own gravity, or the group's when it has none.
/// </summary>
public class LinearLayout : ViewGroup
{
    private const float Tolerance = 0.001f;

    public enum LayoutOrientation
    {
        Horizontal = 0,
        Vertical = 1,
    }

    [SerializeField] private LayoutOrientation orientation = LayoutOrientation.Vertical;
    [SerializeField] private GravityHorizontal gravityHorizontal = GravityHorizontal.NoGravity;
    [SerializeField] private GravityVertical gravityVertical = GravityVertical.NoGravity;
    /// <summary>
    /// Acts as a floor for the weight divisor: at or below the children's total it has no effect,
    /// above it part of the free space stays unshared.
    /// </summary>
    [SerializeField] private float weightSum;
    /// <summary>
    /// Scratch lists, cleared at the start of each measure, of children to measure again after
    /// ApplySize.
    /// </summary>
    private readonly List<View> _widthMatchParentChildren = [];
    private readonly List<View> _heightMatchParentChildren = [];

    public LayoutOrientation Orientation
    {
        get => orientation;
        set
        {
            if (SetPropertyUtility.SetStruct(ref orientation, value))
            {
                SetBetterLayoutDirty();
            }
        }
    }

    public GravityHorizontal GravityHorizontal
    {
        get => gravityHorizontal;
        set
        {
            if (SetPropertyUtility.SetStruct(ref gravityHorizontal, value))
            {
                SetBetterLayoutDirty();
            }
        }
    }

    public GravityVertical GravityVertical
    {
        get => gravityVertical;
        set
        {
            if (SetPropertyUtility.SetStruct(ref gravityVertical, value))
            {
                SetBetterLayoutDirty();
            }
        }
    }

    public float WeightSum
    {
        get => weightSum;
        set
        {
            // A change below the tolerance is dropped entirely: the old value stays and no new
            // layout is asked for.
            if (MathF.Abs(weightSum - value) >= Tolerance)
            {
                weightSum = value;
                SetBetterLayoutDirty();
            }
        }
    }

    protected override void OnMeasure(MeasureMode widthMode, float width, MeasureMode heightMode, float height)
    {
        // The maximum counts only when it is above the minimum, so leaving both at 0 means no
        // limit. An exact width passes through as given.
        if (widthMode == MeasureMode.AtMost && MaxWidth > MinWidth)
        {
            width = MathF.Min(MaxWidth, width);
        }

        if (heightMode == MeasureMode.AtMost && MaxHeight > MinHeight)
        {
            height = MathF.Min(MaxHeight, height);
        }

        if (orientation == LayoutOrientation.Vertical)
        {
            MeasureVertical(widthMode, width, heightMode, height);
        }
        else
        {
            MeasureHorizontal(widthMode, width, heightMode, height);
        }
    }

    /// <summary>
    /// Walks the column from top to bottom, with used as the height taken so far and widest as the
    /// largest child width including margins.
    /// </summary>
    private void MeasureVertical(MeasureMode widthMode, float width, MeasureMode heightMode, float height)
    {
        _widthMatchParentChildren.Clear();
        _heightMatchParentChildren.Clear();
        float widest = 0f, totalWeight = 0f, used = 0f, beforeFirst = 0f;
        var anyMatchParent = false;
        float pL = PaddingLeft, pR = PaddingRight, pT = PaddingTop, pB = PaddingBottom;

        for (var i = 0; i < Children.Count; i++)
        {
            var child = Children[i];
            if (child.LayoutParameter is not LinearLayoutParameter p)
            {
                continue;
            }

            var m = p.Margin;
            float mL = MarginLeft(m), mR = MarginRight(m);
            // A weighted child only reserves its margins here, because its height depends on what
            // all the unweighted children use.
            if (p.LayoutWeight > 0f)
            {
                totalWeight += p.LayoutWeight;
                used += m.top + m.bottom;
                continue;
            }

            var ws = GetChildMeasureSpec(widthMode, width - pL - pR - mL - mR, p.WidthMode, p.IntrinsicWidth);
            // Each child is offered what the children before it left over: 100 high without
            // padding, 30 used and margins of 5 and 5 offer it 60.
            var hs = GetChildMeasureSpec(heightMode, height - pT - pB - used - m.top - m.bottom, p.HeightMode,
                p.IntrinsicHeight);
            child.Measure(ws.Mode, ws.Size, hs.Mode, hs.Size);
            widest = MathF.Max(widest, child.Width + mL + mR);
            // The group's width is still open, so this measure is provisional and is repeated at
            // the final width below.
            if (widthMode != MeasureMode.Exactly && p.WidthMode == SizeMode.MatchParent)
            {
                _widthMatchParentChildren.Add(child);
            }

            if (heightMode != MeasureMode.Exactly && p.HeightMode == SizeMode.MatchParent)
            {
                if (_heightMatchParentChildren.Count == 0)
                {
                    // Must be taken before this child's own height goes into used, so that it
                    // holds only the space above the first stretching child.
                    beforeFirst = used;
                }

                _heightMatchParentChildren.Add(child);
            }

            // Unlike the list above, this flag is also set for an exact height, where it keeps
            // weighted children from sharing space a stretching child has claimed.
            if (p.HeightMode == SizeMode.MatchParent)
            {
                anyMatchParent = true;
            }

            used += child.Height + m.top + m.bottom;
        }

        // Padding joins only now, because the specs above subtract it separately; adding it
        // earlier would count it twice.
        used += pT + pB;
        // Under an upper bound, a stretching child makes the group ask for the whole offered
        // height instead of the sum of its children.
        var preferred = heightMode == MeasureMode.AtMost && anyMatchParent ? height : used;

        if (totalWeight > 0f)
        {
            // With 60 left and weights 1 and 2 the divisor is 3 and the shares are 20 and 40. A
            // weightSum of 6 would give 10 and 20 and leave 30 empty.
            var divisor = MathF.Max(weightSum, totalWeight);
            // shares never go below zero, even when the fixed children already overflow
            var left = anyMatchParent ? 0f : MathF.Max(0f, height - used);
            for (var i = 0; i < Children.Count; i++)
            {
                var child = Children[i];
                if (child.LayoutParameter is not LinearLayoutParameter { LayoutWeight: > 0f } p)
                {
                    continue;
                }

                var m = p.Margin;
                float mL = MarginLeft(m), mR = MarginRight(m);
                var share = left * p.LayoutWeight / divisor;
                var ws = GetChildMeasureSpec(widthMode, width - pL - pR - mL - mR, p.WidthMode, p.IntrinsicWidth);
                // The share is imposed as an exact height, whatever height mode the child asks
                // for.
                child.Measure(ws.Mode, ws.Size, MeasureMode.Exactly, share);
                widest = MathF.Max(widest, child.Width + mL + mR);
                if (widthMode != MeasureMode.Exactly && p.WidthMode == SizeMode.MatchParent)
                {
                    _widthMatchParentChildren.Add(child);
                }

                // Only the height is added, since the margins of weighted children went into used
                // in the first pass.
                preferred += child.Height;
            }
        }

        var ownWidth = widthMode == MeasureMode.Exactly ? width : ResolveMaxMinWidth(widest + pL + pR, width);
        var ownHeight = heightMode == MeasureMode.Exactly ? height : ResolveMaxMinHeight(preferred, height);
        // The size has to be applied before the loops below, which read it back to stretch
        // children.
        ApplySize(ownWidth, ownHeight);
        float w = Width, h = Height;

        // Widens each child to the final inner width less its margins, while pinning the height it
        // already has so the stacking stays as measured.
        for (var i = 0; i < _widthMatchParentChildren.Count; i++)
        {
            var child = _widthMatchParentChildren[i];
            var m = child.LayoutParameter!.Margin;
            child.Measure(MeasureMode.Exactly, MathF.Max(0f, w - pL - pR - MarginLeft(m) - MarginRight(m)),
                MeasureMode.Exactly, child.Height);
        }

        // The first stretching child takes all the height below the children before it; any later
        // one gets 0, as nothing remains to share.
        for (var i = 0; i < _heightMatchParentChildren.Count; i++)
        {
            var child = _heightMatchParentChildren[i];
            var m = child.LayoutParameter!.Margin;
            var fill = i == 0 ? MathF.Max(0f, h - pT - pB - beforeFirst - m.top - m.bottom) : 0f;
            child.Measure(MeasureMode.Exactly, child.Width, MeasureMode.Exactly, fill);
        }
    }

    /// <summary>
    /// The counterpart of MeasureVertical with the axes swapped: widths are used up along the row,
    /// and the tallest child decides the height.
    /// </summary>
    private void MeasureHorizontal(MeasureMode widthMode, float width, MeasureMode heightMode, float height)
    {
        _widthMatchParentChildren.Clear();
        _heightMatchParentChildren.Clear();
        float tallest = 0f, totalWeight = 0f, used = 0f, beforeFirst = 0f;
        var anyMatchParent = false;
        float pL = PaddingLeft, pR = PaddingRight, pT = PaddingTop, pB = PaddingBottom;

        for (var i = 0; i < Children.Count; i++)
        {
            var child = Children[i];
            if (child.LayoutParameter is not LinearLayoutParameter p)
            {
                continue;
            }

            var m = p.Margin;
            float mL = MarginLeft(m), mR = MarginRight(m);
            // Only the margins are reserved; the width follows once the unweighted children have
            // been measured.
            if (p.LayoutWeight > 0f)
            {
                totalWeight += p.LayoutWeight;
                used += mL + mR;
                continue;
            }

            // The offered width shrinks as the row fills, so the order of the children decides who
            // gets space when it runs short.
            var ws = GetChildMeasureSpec(widthMode, width - pL - pR - used - mL - mR, p.WidthMode, p.IntrinsicWidth);
            var hs = GetChildMeasureSpec(heightMode, height - pT - pB - m.top - m.bottom, p.HeightMode,
                p.IntrinsicHeight);
            child.Measure(ws.Mode, ws.Size, hs.Mode, hs.Size);
            tallest = MathF.Max(tallest, child.Height + m.top + m.bottom);
            if (heightMode != MeasureMode.Exactly && p.HeightMode == SizeMode.MatchParent)
            {
                _heightMatchParentChildren.Add(child);
            }

            if (widthMode != MeasureMode.Exactly && p.WidthMode == SizeMode.MatchParent)
            {
                // Records the width used to the left-hand side of the count, before this child
                // adds its own.
                if (_widthMatchParentChildren.Count == 0)
                {
                    beforeFirst = used;
                }

                _widthMatchParentChildren.Add(child);
            }

            if (p.WidthMode == SizeMode.MatchParent)
            {
                anyMatchParent = true;
            }

            used += child.Width + mL + mR;
        }

        used += pL + pR;
        // A stretching child under an upper bound claims the full offered width.
        var preferred = widthMode == MeasureMode.AtMost && anyMatchParent ? width : used;

        if (totalWeight > 0f)
        {
            var divisor = MathF.Max(weightSum, totalWeight);
            // Free space is nil once a child stretches along the row, so weighted children then
            // measure at width 0.
            var left = anyMatchParent ? 0f : MathF.Max(0f, width - used);
            for (var i = 0; i < Children.Count; i++)
            {
                var child = Children[i];
                if (child.LayoutParameter is not LinearLayoutParameter { LayoutWeight: > 0f } p)
                {
                    continue;
                }

                var m = p.Margin;
                var share = left * p.LayoutWeight / divisor;
                var hs = GetChildMeasureSpec(heightMode, height - pT - pB - m.top - m.bottom, p.HeightMode,
                    p.IntrinsicHeight);
                child.Measure(MeasureMode.Exactly, share, hs.Mode, hs.Size);
                tallest = MathF.Max(tallest, child.Height + m.top + m.bottom);
                if (heightMode != MeasureMode.Exactly && p.HeightMode == SizeMode.MatchParent)
                {
                    _heightMatchParentChildren.Add(child);
                }

                // The margins are already part of used, so only the width is added.
                preferred += child.Width;
            }
        }

        var ownWidth = widthMode == MeasureMode.Exactly ? width : ResolveMaxMinWidth(preferred, width);
        var ownHeight = heightMode == MeasureMode.Exactly ? height : ResolveMaxMinHeight(tallest + pT + pB, height);
        ApplySize(ownWidth, ownHeight);
        var h = Height;

        // Heights are stretched to the final inner height, keeping each width from the passes
        // above.
        for (var i = 0; i < _heightMatchParentChildren.Count; i++)
        {
            var child = _heightMatchParentChildren[i];
            var m = child.LayoutParameter!.Margin;
            child.Measure(MeasureMode.Exactly, child.Width, MeasureMode.Exactly,
                MathF.Max(0f, h - pT - pB - m.top - m.bottom));
        }

        // Only the first stretching child gets a width; later ones are measured at 0.
        for (var i = 0; i < _widthMatchParentChildren.Count; i++)
        {
            var child = _widthMatchParentChildren[i];
            var m = child.LayoutParameter!.Margin;
            var fill = i == 0 ? MathF.Max(0f, width - pL - pR - beforeFirst - MarginLeft(m) - MarginRight(m)) : 0f;
            child.Measure(MeasureMode.Exactly, fill, MeasureMode.Exactly, child.Height);
        }
    }

    /// <summary>
    /// A column needs no separate right-to-left method, because direction there only changes how
    /// each child aligns across the axis.
    /// </summary>
    protected override void OnLayout()
    {
        if (orientation == LayoutOrientation.Vertical)
        {
            LayoutVertical();
        }
        else if (ShouldLayoutRightToLeft)
        {
            LayoutHorizontalRightToLeft();
        }
        else
        {
            LayoutHorizontalLeftToRight();
        }
    }

    /// <summary>
    /// Finds the top of the whole stack from the group's gravity, then moves down child by child.
    /// </summary>
    private void LayoutVertical()
    {
        float pL = PaddingLeft, pR = PaddingRight, pT = PaddingTop, pB = PaddingBottom;
        float w = Width, h = Height;
        float top;
        if (gravityVertical is not (GravityVertical.Center or GravityVertical.Bottom))
        {
            top = -pT;
        }
        else
        {
            // The stack's height, margins included, is needed up front to know where a centered or
            // bottom-aligned stack begins.
            var content = 0f;
            for (var i = 0; i < Children.Count; i++)
            {
                if (Children[i].LayoutParameter is LinearLayoutParameter p)
                {
                    content += Children[i].Height + p.Margin.top + p.Margin.bottom;
                }
            }

            // With height 100, paddings of 10 and content of 40, center gives 10 - 100 + 40 + 20 =
            // -30, and bottom gives 10 - 100 + 40 = -50, so the stack ends at -90, just above the
            // padding.
            top = gravityVertical == GravityVertical.Center
                ? pB - h + (h - pT - pB) * 0.5f + content * 0.5f
                : pB - h + content;
        }

        var rtl = ShouldLayoutRightToLeft;
        for (var i = 0; i < Children.Count; i++)
        {
            var child = Children[i];
            if (child.LayoutParameter is not LinearLayoutParameter p)
            {
                continue;
            }

            var m = p.Margin;
            float mL = MarginLeft(m), mR = MarginRight(m), cw = child.Width, ch = child.Height;
            // The child's own gravity wins; the group's is only the fallback.
            var gravity = p.GravityHorizontal == GravityHorizontal.NoGravity ? gravityHorizontal : p.GravityHorizontal;
            // Start and end trade sides in right-to-left layout. No gravity at all falls into the
            // last arm and behaves as start. Center centers the child together with its margins,
            // so unequal margins push it off the middle.
            var left = gravity switch
            {
                GravityHorizontal.Center => pL + (w - pL - pR) * 0.5f - (mL + cw + mR) * 0.5f + mL,
                GravityHorizontal.End => rtl ? pL + mL : w - pR - mR - cw,
                _ => rtl ? w - pR - mR - cw : pL + mL,
            };
            // Layout takes the child's own corner, so the top margin comes off first; the cursor
            // then drops by the margins and the height.
            child.Layout(left, top - m.top);
            top -= m.top + ch + m.bottom;
        }
    }

    /// <summary>
    /// Gives a row child's top edge from its vertical gravity alone, independent of its siblings.
    /// </summary>
    private float ChildTop(LinearLayoutParameter p, float childHeight)
    {
        float pT = PaddingTop, pB = PaddingBottom, h = Height;
        var m = p.Margin;
        var gravity = p.GravityVertical == GravityVertical.NoGravity ? gravityVertical : p.GravityVertical;
        // With height 100, paddings of 10 and a child 20 high without margins, center gives -10 -
        // 40 + 10 = -40, bottom gives 10 - 100 + 20 = -70, and the rest give -10.
        return gravity switch
        {
            GravityVertical.Center => -pT - (h - pT - pB) * 0.5f + (childHeight + m.top + m.bottom) * 0.5f - m.top,
            GravityVertical.Bottom => pB - h + m.bottom + childHeight,
            _ => -pT - m.top,
        };
    }

    /// <summary>
    /// Sums the measured widths with margins, weighted children included, so it is only meaningful
    /// after a measure.
    /// </summary>
    private float HorizontalContent()
    {
        var content = 0f;
        for (var i = 0; i < Children.Count; i++)
        {
            if (Children[i].LayoutParameter is LinearLayoutParameter p)
            {
                content += Children[i].Width + MarginLeft(p.Margin) + MarginRight(p.Margin);
            }
        }

        return content;
    }

    private void LayoutHorizontalLeftToRight()
    {
        float pL = PaddingLeft, pR = PaddingRight, w = Width;
        // Here x is the left edge of the next child's margin. A width of 200 without padding and
        // 80 of content starts at 60 when centered and at 120 for end.
        var x = gravityHorizontal switch
        {
            GravityHorizontal.Center => pL + (w - pL - pR) * 0.5f - HorizontalContent() * 0.5f,
            GravityHorizontal.End => w - pR - HorizontalContent(),
            _ => pL,
        };
        for (var i = 0; i < Children.Count; i++)
        {
            var child = Children[i];
            if (child.LayoutParameter is not LinearLayoutParameter p)
            {
                continue;
            }

            float mL = MarginLeft(p.Margin), mR = MarginRight(p.Margin), cw = child.Width;
            child.Layout(x + mL, ChildTop(p, child.Height));
            x += mL + cw + mR;
        }
    }

    /// <summary>
    /// Keeps the children's order but fills the row from the right, so the first child ends up
    /// rightmost.
    /// </summary>
    private void LayoutHorizontalRightToLeft()
    {
        float pL = PaddingLeft, pR = PaddingRight, w = Width;
        // Here x is a right edge. A width of 200 without padding and 80 of content starts at 140
        // when centered, and the row then runs down to 60, the same block as in left-to-right
        // layout.
        var x = gravityHorizontal switch
        {
            GravityHorizontal.Center => w - pR - ((w - pL - pR) * 0.5f - HorizontalContent() * 0.5f),
            GravityHorizontal.End => pL + HorizontalContent(),
            _ => w - pR,
        };
        for (var i = 0; i < Children.Count; i++)
        {
            var child = Children[i];
            if (child.LayoutParameter is not LinearLayoutParameter p)
            {
                continue;
            }

            float mL = MarginLeft(p.Margin), mR = MarginRight(p.Margin), cw = child.Width;
            // Layout wants a left edge, so the right margin and the width come off the cursor:
            // from 200, a margin of 5 and a width of 50 give 145.
            child.Layout(x - mR - cw, ChildTop(p, child.Height));
            x -= mR + cw + mL;
        }
    }
}
