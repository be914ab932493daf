/*
 * Measures children in dependency order and stores the edges of each on its
 * RelativeLayoutParameter, where later siblings and OnLayout read them. A measure sorts the
 * children if needed, settles the horizontal edges in one pass and the vertical edges in a second,
 * derives the group's own size, then corrects centered and end-aligned children and shifts the
 * whole block for gravity. Edges are nullable: null means that no rule has decided that side yet,
 * and the Place methods fill it from the measured size. Horizontal edges grow to the right;
 * vertical ones start at 0 on top and go negative downwards.
 */
using Engine;
using ZamoUI.Layout;
using SizeMode = ZamoUI.BetterLayout.BaseLayoutParameter.SizeMode;

namespace ZamoUI.BetterLayout;

/// <summary>
/// Places each child by rules against its siblings or the group's edges. The rules are sorted once per hierarchy
/// change, per axis, so anchors are measured and placed before the children that refer to them. Inactive children
/// stay collected: a rule naming one follows that child's own rule of the same verb.
/// </summary>
public partial class RelativeLayout : ViewGroup
{
    [SerializeField] private GravityHorizontal gravityHorizontal = GravityHorizontal.NoGravity;
    [SerializeField] private GravityVertical gravityVertical = GravityVertical.NoGravity;
    /// <summary>
    /// Starts true so that the first measure sorts before it walks the arrays.
    /// </summary>
    private bool _dirtyHierarchy = true;
    /// <summary>
    /// One order per axis, because a child may depend on a sibling horizontally and on a different
    /// one vertically.
    /// </summary>
    private View?[] _sortedHorizontalChildren = [];
    private View?[] _sortedVerticalChildren = [];
    private readonly DependencyGraph _graph = new();
    /// <summary>
    /// Scratch list for ResolveAnchor, holding the inactive views passed on the current walk.
    /// </summary>
    private readonly List<View> _visited = [];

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

    /// <summary>
    /// Inactive children must be collected for anchor chains to pass through them, which is why the
    /// loops below test IsActiveAndEnabled themselves.
    /// </summary>
    public override bool IncludeActiveChildrenOnlyWhenBeginLayout => false;

    /// <summary>
    /// Makes the next measure parse the rules and sort again.
    /// </summary>
    public override void RequestLayout()
    {
        base.RequestLayout();
        _dirtyHierarchy = true;
    }

    private void SortChildren()
    {
        _dirtyHierarchy = false;
        var count = Children.Count;
        // The rules must be parsed before the graph reads the rule slots they fill.
        for (var i = 0; i < count; i++)
        {
            (Children[i].LayoutParameter as RelativeLayoutParameter)?.ParseRules();
        }

        // The length has to match the child count exactly, since the sort treats an unfilled slot
        // as a circular dependency.
        if (_sortedHorizontalChildren.Length != count)
        {
            _sortedHorizontalChildren = new View?[count];
        }

        if (_sortedVerticalChildren.Length != count)
        {
            _sortedVerticalChildren = new View?[count];
        }

        // The graph is filled once and sorted twice, once for each axis.
        _graph.Clear();
        for (var i = 0; i < count; i++)
        {
            _graph.Add(Children[i]);
        }

        try
        {
            _graph.GetSortedViews(_sortedHorizontalChildren, RelativeLayoutParameter.RulesHorizontal);
            _graph.GetSortedViews(_sortedVerticalChildren, RelativeLayoutParameter.RulesVertical);
        }
        catch (ArgumentException)
        {
            // a later measure must not walk half-filled arrays: collection order, and sort again next time
            for (var i = 0; i < count; i++)
            {
                _sortedHorizontalChildren[i] = Children[i];
                _sortedVerticalChildren[i] = Children[i];
            }

            _dirtyHierarchy = true;
            throw;
        }
    }

    /// <summary>The anchor a rule names, following inactive anchors through their own rule of the same verb.</summary>
    private RelativeLayoutParameter? ResolveAnchor(RelativeLayoutParameter p, int verb, out bool hasRule)
    {
        // Separates two kinds of null result: hasRule is false when no rule was set, and true when
        // one was set but leads to no usable anchor. Only the second may fall back to the parent's
        // edge.
        var view = p.RuleSlots[verb];
        hasRule = view is not null;
        if (view is null)
        {
            return null;
        }

        _visited.Clear();
        // If A is to the end of inactive B, and B is to the end of active C, A uses C. The sort
        // still puts C before A, because B stays in the graph between them. The visited list ends
        // the walk when inactive views refer to each other in a circle.
        while (!view.IsActiveAndEnabled)
        {
            if (view.LayoutParameter is not RelativeLayoutParameter vp || _visited.Contains(view))
            {
                return null;
            }

            _visited.Add(view);
            view = vp.RuleSlots[verb];
            if (view is null)
            {
                return null;
            }
        }

        // An active view with another kind of parameter gives null as well, and so counts as a
        // missing anchor.
        return view.LayoutParameter as RelativeLayoutParameter;
    }

    /// <summary>
    /// Turns the horizontal rules into left and right edges. Rules are applied in a fixed order and
    /// a later one overwrites an earlier one on the same side, so alignment to the parent wins over
    /// any sibling.
    /// </summary>
    private void ApplyHorizontalRules(RelativeLayoutParameter p, float w)
    {
        var rtl = ShouldLayoutRightToLeft;
        float pL = PaddingLeft, pR = PaddingRight, mL = MarginLeft(p.Margin), mR = MarginRight(p.Margin);
        float? left = null, right = null;
        // The edges describe the child itself, without margins, so the parent's edges are already
        // moved in by padding and margin.
        float parentLeft = pL + mL, parentRight = w - pR - mR;

        // Being at the start of an anchor means left of it, or right of it in right-to-left
        // layout. Both margins separate the two: an anchor with its left edge at 60 and a margin
        // of 4, and a child margin of 6, put the child's right edge at 50.
        var a = ResolveAnchor(p, RelativeLayoutParameter.VerbToStartOf, out var has);
        if (a is not null)
        {
            if (rtl)
            {
                left = a.PositionRight + MarginRight(a.Margin) + mL;
            }
            else
            {
                right = a.PositionLeft - MarginLeft(a.Margin) - mR;
            }
        }
        else if (has && p.AlignWithParentIfMissing)
        {
            if (rtl)
            {
                left = parentLeft;
            }
            else
            {
                right = parentRight;
            }
        }

        // The mirror case: the child goes past the anchor's end, again with both margins in
        // between.
        a = ResolveAnchor(p, RelativeLayoutParameter.VerbToEndOf, out has);
        if (a is not null)
        {
            if (rtl)
            {
                right = a.PositionLeft - MarginLeft(a.Margin) - mR;
            }
            else
            {
                left = a.PositionRight + MarginRight(a.Margin) + mL;
            }
        }
        else if (has && p.AlignWithParentIfMissing)
        {
            if (rtl)
            {
                right = parentRight;
            }
            else
            {
                left = parentLeft;
            }
        }

        // Aligning to an anchor's edge ignores the anchor's margin and adds only the child's own,
        // so without a child margin the two edges coincide.
        a = ResolveAnchor(p, RelativeLayoutParameter.VerbAlignStartTo, out has);
        if (a is not null)
        {
            if (rtl)
            {
                right = a.PositionRight - mR;
            }
            else
            {
                left = a.PositionLeft + mL;
            }
        }
        else if (has && p.AlignWithParentIfMissing)
        {
            if (rtl)
            {
                right = parentRight;
            }
            else
            {
                left = parentLeft;
            }
        }

        a = ResolveAnchor(p, RelativeLayoutParameter.VerbAlignEndTo, out has);
        if (a is not null)
        {
            if (rtl)
            {
                left = a.PositionLeft + mL;
            }
            else
            {
                right = a.PositionRight - mR;
            }
        }
        else if (has && p.AlignWithParentIfMissing)
        {
            if (rtl)
            {
                left = parentLeft;
            }
            else
            {
                right = parentRight;
            }
        }

        if (p.AlignStartToParent)
        {
            if (rtl)
            {
                right = parentRight;
            }
            else
            {
                left = parentLeft;
            }
        }

        if (p.AlignEndToParent)
        {
            if (rtl)
            {
                left = parentLeft;
            }
            else
            {
                right = parentRight;
            }
        }

        // Crossed edges are swapped, so 80 and 50 become 50 and 80. If either is 0 or negative
        // they stay crossed, and the measure spec then clamps the span to 0.
        if (left is { } l && right is { } r && l > 0f && r > 0f && l > r)
        {
            (left, right) = (right, left);
        }

        // Undecided sides are written as null too, which wipes the values of the previous measure.
        p.PositionLeft = left;
        p.PositionRight = right;
    }

    /// <summary>
    /// Works like the horizontal version, with later rules overwriting earlier ones, but without
    /// any dependence on layout direction.
    /// </summary>
    private void ApplyVerticalRules(RelativeLayoutParameter p, float h)
    {
        float pT = PaddingTop, pB = PaddingBottom, mT = p.Margin.top, mB = p.Margin.bottom;
        float? top = null, bottom = null;
        // Downwards is negative: a height of 100, a bottom padding of 10 and a bottom margin of 5
        // put the parent's bottom edge at -85.
        float parentTop = -pT - mT, parentBottom = pB - h + mB;

        var a = ResolveAnchor(p, RelativeLayoutParameter.VerbAbove, out var has);
        if (a is not null)
        {
            // Above means a larger value, so the margins are added: an anchor top of -50 with
            // margins of 4 and 6 gives a bottom edge of -40.
            bottom = a.PositionTop + a.Margin.top + mB;
        }
        else if (has && p.AlignWithParentIfMissing)
        {
            bottom = parentBottom;
        }

        a = ResolveAnchor(p, RelativeLayoutParameter.VerbBelow, out has);
        if (a is not null)
        {
            // Below means a smaller value, so both margins are subtracted.
            top = a.PositionBottom - a.Margin.bottom - mT;
        }
        else if (has && p.AlignWithParentIfMissing)
        {
            top = parentTop;
        }

        a = ResolveAnchor(p, RelativeLayoutParameter.VerbAlignTopTo, out has);
        if (a is not null)
        {
            top = a.PositionTop - mT;
        }
        else if (has && p.AlignWithParentIfMissing)
        {
            top = parentTop;
        }

        a = ResolveAnchor(p, RelativeLayoutParameter.VerbAlignBottomTo, out has);
        if (a is not null)
        {
            bottom = a.PositionBottom + mB;
        }
        else if (has && p.AlignWithParentIfMissing)
        {
            bottom = parentBottom;
        }

        if (p.AlignTopToParent)
        {
            top = parentTop;
        }

        if (p.AlignBottomToParent)
        {
            bottom = parentBottom;
        }

        // Between negative edges, a top smaller than its bottom is upside down, so the two are
        // swapped.
        if (top is { } t && bottom is { } b && t < 0f && b < 0f && t < b)
        {
            (top, bottom) = (bottom, top);
        }

        p.PositionTop = top;
        p.PositionBottom = bottom;
    }

    /// <summary>The spec a child gets along one axis from the edges its rules gave it.</summary>
    public static (MeasureMode Mode, float Size) GetChildMeasureSpec(bool horizontal, float? startEdge,
        float? endEdge, SizeMode childSizeMode, float childSize, float startMargin, float endMargin,
        float startPadding, float endPadding, float offeredSize)
    {
        float span;
        if (horizontal)
        {
            // Only a missing edge needs padding and margin; a given edge already includes them. An
            // offer of 200 with paddings of 10 and margins of 5 spans 15 to 185, which is 170.
            var start = startEdge ?? startPadding + startMargin;
            var end = endEdge ?? offeredSize - endPadding - endMargin;
            span = MathF.Max(0f, end - start);
        }
        else
        {
            // The vertical span is top minus bottom, as values fall downwards: an offer of 100
            // with paddings of 10 and no margins gives -10 - (-90) = 80.
            var top = startEdge ?? -startPadding - startMargin;
            var bottom = endEdge ?? endPadding - offeredSize + endMargin;
            span = MathF.Max(0f, top - bottom);
        }

        // Two fixed edges decide the size alone, overriding even an intrinsic size.
        if (startEdge.HasValue && endEdge.HasValue)
        {
            return (MeasureMode.Exactly, span);
        }

        // With a free side the child's size mode decides, but the span stays the ceiling: an
        // intrinsic 120 in a span of 80 is measured at 80.
        return childSizeMode switch
        {
            SizeMode.Intrinsic => (MeasureMode.Exactly, MathF.Min(span, childSize)),
            SizeMode.WrapContent => (MeasureMode.AtMost, span),
            SizeMode.MatchParent => (MeasureMode.Exactly, span),
            _ => throw new ArgumentOutOfRangeException(nameof(childSizeMode), childSizeMode, null),
        };
    }

    private (MeasureMode Mode, float Size) HorizontalSpec(RelativeLayoutParameter p, float w) =>
        GetChildMeasureSpec(true, p.PositionLeft, p.PositionRight, p.WidthMode, p.IntrinsicWidth,
            MarginLeft(p.Margin), MarginRight(p.Margin), PaddingLeft, PaddingRight, w);

    /// <summary>
    /// Completes the edges from the measured width, so that both are set on return and later
    /// siblings can use them. The result tells whether the child must be placed again once the
    /// group's own width is known.
    /// </summary>
    private bool PlaceHorizontal(View child, RelativeLayoutParameter p, float w, bool notExact)
    {
        var cw = child.Width;
        if (p.PositionLeft is null && p.PositionRight is { } right)
        {
            p.PositionLeft = right - cw;
        }
        else if (p.PositionLeft is null && p.PositionRight is null)
        {
            if (p.CenterHorizontal)
            {
                // While the group's width is open the child sits at the start, so that centering
                // in the offered width does not inflate the group.
                if (notExact)
                {
                    PlaceAtStart(p, w, cw);
                }
                else
                {
                    // Centers in the full width without regard to padding: 100 wide with a child
                    // of 40 gives 30 to 70.
                    p.PositionLeft = (w - cw) * 0.5f;
                    p.PositionRight = p.PositionLeft + cw;
                }

                return true;
            }

            PlaceAtStart(p, w, cw);
        }
        else if (p.PositionLeft is { } left && p.PositionRight is null)
        {
            p.PositionRight = left + cw;
        }

        return p.AlignEndToParent;
    }

    private void PlaceAtStart(RelativeLayoutParameter p, float w, float cw)
    {
        if (ShouldLayoutRightToLeft)
        {
            p.PositionRight = w - PaddingRight - MarginRight(p.Margin);
            p.PositionLeft = p.PositionRight - cw;
        }
        else
        {
            p.PositionLeft = PaddingLeft + MarginLeft(p.Margin);
            p.PositionRight = p.PositionLeft + cw;
        }
    }

    /// <summary>
    /// Fills the missing vertical edges from the measured height, and returns true when the child
    /// depends on the group's final height.
    /// </summary>
    private bool PlaceVertical(View child, RelativeLayoutParameter p, float h, bool notExact)
    {
        var ch = child.Height;
        if (p.PositionTop.HasValue && p.PositionBottom.HasValue)
        {
            return p.AlignBottomToParent;
        }

        if (p.PositionTop is { } top)
        {
            p.PositionBottom = top - ch;
        }
        else if (p.PositionBottom is { } bottom)
        {
            p.PositionTop = bottom + ch;
        }
        else
        {
            if (p.CenterVertical)
            {
                // The factor is negative because positions go down from 0: a height of 100 and a
                // child of 40 give a top of -30 and a bottom of -70.
                p.PositionTop = notExact ? -PaddingTop - p.Margin.top : (h - ch) * -0.5f;
                p.PositionBottom = p.PositionTop - ch;
                return true;
            }

            p.PositionTop = -PaddingTop - p.Margin.top;
            p.PositionBottom = p.PositionTop - ch;
        }

        return p.AlignBottomToParent;
    }

    /// <summary>
    /// The horizontal pass has to finish first, because a child's height may depend on its width,
    /// and the vertical pass measures with that width fixed.
    /// </summary>
    protected override void OnMeasure(MeasureMode widthMode, float width, MeasureMode heightMode, float height)
    {
        if (_dirtyHierarchy)
        {
            SortChildren();
        }

        var rtl = ShouldLayoutRightToLeft;
        // True when the block has to move to the middle or to the physical right, which is end in
        // left-to-right and start in right-to-left layout.
        var gravityH = gravityHorizontal == GravityHorizontal.Center ||
                       (gravityHorizontal == GravityHorizontal.End && !rtl) ||
                       (gravityHorizontal == GravityHorizontal.Start && rtl);
        var gravityV = gravityVertical is GravityVertical.Center or GravityVertical.Bottom;
        // As in the linear layout, a maximum not above the minimum is no limit, and an exact size
        // is not clamped.
        var w = widthMode != MeasureMode.Exactly && MaxWidth > MinWidth ? MathF.Min(width, MaxWidth) : width;
        var h = heightMode != MeasureMode.Exactly && MaxHeight > MinHeight ? MathF.Min(height, MaxHeight) : height;
        var widthNotExact = widthMode != MeasureMode.Exactly;
        var heightNotExact = heightMode != MeasureMode.Exactly;
        float pL = PaddingLeft, pR = PaddingRight, pT = PaddingTop, pB = PaddingBottom;

        var replaceH = false;
        for (var i = 0; i < _sortedHorizontalChildren.Length; i++)
        {
            if (_sortedHorizontalChildren[i] is not { IsActiveAndEnabled: true } child ||
                child.LayoutParameter is not RelativeLayoutParameter p)
            {
                continue;
            }

            ApplyHorizontalRules(p, w);
            var ws = HorizontalSpec(p, w);
            // Only the width matters in this pass. The height is a loose bound here and is
            // measured properly in the vertical pass.
            var cross = MathF.Max(0f, h - pT - pB - p.Margin.top - p.Margin.bottom);
            child.Measure(ws.Mode, ws.Size,
                p.HeightMode == SizeMode.MatchParent ? MeasureMode.Exactly : MeasureMode.AtMost, cross);
            replaceH |= PlaceHorizontal(child, p, w, widthNotExact);
        }

        // An open size starts at 0 and grows with the children; an exact one is already final.
        var ownWidth = widthNotExact ? 0f : width;
        var ownHeight = heightNotExact ? 0f : height;
        // Starts inverted, so that the first child replaces all four sides; any records whether
        // that happened.
        float boxLeft = float.MaxValue, boxTop = float.MinValue, boxRight = float.MinValue, boxBottom = float.MaxValue;
        var replaceV = false;
        var any = false;
        for (var i = 0; i < _sortedVerticalChildren.Length; i++)
        {
            if (_sortedVerticalChildren[i] is not { IsActiveAndEnabled: true } child ||
                child.LayoutParameter is not RelativeLayoutParameter p)
            {
                continue;
            }

            ApplyVerticalRules(p, h);
            // PlaceHorizontal has set both edges by now, so this spec is always exact and repeats
            // the width found in the first pass.
            var ws = HorizontalSpec(p, w);
            var hs = GetChildMeasureSpec(false, p.PositionTop, p.PositionBottom, p.HeightMode, p.IntrinsicHeight,
                p.Margin.top, p.Margin.bottom, pT, pB, h);
            child.Measure(ws.Mode, ws.Size, hs.Mode, hs.Size);
            replaceV |= PlaceVertical(child, p, h, heightNotExact);

            float mL = MarginLeft(p.Margin), mR = MarginRight(p.Margin);
            float left = p.PositionLeft ?? 0f, right = p.PositionRight ?? 0f;
            float top = p.PositionTop ?? 0f, bottom = p.PositionBottom ?? 0f;
            if (widthNotExact)
            {
                // Measures how far the child reaches from the side where layout starts. That
                // distance already contains the padding on that side.
                ownWidth = rtl ? MathF.Max(ownWidth, w - left - mL) : MathF.Max(ownWidth, right + mR);
            }

            if (heightNotExact)
            {
                // The bottom edge is negative, so this is the depth reached from the top: an edge
                // of -80 with a margin of 5 gives 85.
                ownHeight = MathF.Max(ownHeight, p.Margin.bottom - bottom);
            }

            // The box covers the children with their margins, so gravity moves them without
            // cutting margins off.
            boxLeft = MathF.Min(boxLeft, left - mL);
            boxTop = MathF.Max(boxTop, top + p.Margin.top);
            boxRight = MathF.Max(boxRight, right + mR);
            boxBottom = MathF.Min(boxBottom, bottom - p.Margin.bottom);
            any = true;
        }

        if (widthNotExact)
        {
            // Adds the padding on the far side, the only one not yet counted: a reach of 95 and a
            // padding of 10 ask for 105 before the limits apply.
            ownWidth = ResolveMaxMinWidth(ownWidth + (rtl ? pL : pR), w);
            if (!rtl && replaceH)
            {
                for (var i = 0; i < Children.Count; i++)
                {
                    if (Children[i] is not { IsActiveAndEnabled: true } child ||
                        child.LayoutParameter is not RelativeLayoutParameter p)
                    {
                        continue;
                    }

                    if (p.CenterHorizontal)
                    {
                        // The final width replaces the offered one: a group that settles at 120
                        // puts a child of 40 at 40 to 80.
                        p.PositionLeft = (ownWidth - child.Width) * 0.5f;
                        p.PositionRight = p.PositionLeft + child.Width;
                    }
                    else if (p.AlignEndToParent)
                    {
                        p.PositionLeft = ownWidth - pR - MarginRight(p.Margin) - child.Width;
                        p.PositionRight = p.PositionLeft + child.Width;
                    }
                }
            }
        }

        if (heightNotExact)
        {
            // The top padding is already in the reach, so only the bottom padding is added.
            ownHeight = ResolveMaxMinHeight(ownHeight + pB, h);
            if (replaceV)
            {
                for (var i = 0; i < Children.Count; i++)
                {
                    if (Children[i] is not { IsActiveAndEnabled: true } child ||
                        child.LayoutParameter is not RelativeLayoutParameter p)
                    {
                        continue;
                    }

                    if (p.CenterVertical)
                    {
                        p.PositionTop = (ownHeight - child.Height) * -0.5f;
                        p.PositionBottom = p.PositionTop - child.Height;
                    }
                    else if (p.AlignBottomToParent)
                    {
                        // A height of 100 with a bottom padding of 10 and a child of 20 without
                        // margin gives a top of -70 and a bottom of -90.
                        p.PositionTop = pB - ownHeight + p.Margin.bottom + child.Height;
                        p.PositionBottom = p.PositionTop - child.Height;
                    }
                }
            }
        }

        // Without a placed child the box still holds its starting extremes, and a shift computed
        // from them would be meaningless.
        if (any && (gravityH || gravityV))
        {
            var boxWidth = boxRight - boxLeft;
            var boxHeight = boxTop - boxBottom;
            var shiftX = 0f;
            if (gravityH)
            {
                // A block 80 wide in 200 without padding starts at 60 when centered and at 120
                // when moved to the right.
                var newLeft = gravityHorizontal == GravityHorizontal.Center
                    ? pL + (ownWidth - pL - pR) * 0.5f - boxWidth * 0.5f
                    : pL + (ownWidth - pL - pR) - boxWidth;
                shiftX = newLeft - boxLeft;
            }

            var shiftY = 0f;
            if (gravityV)
            {
                // A block 30 high in 100 without padding has its top at -70 for bottom and at -35
                // for center.
                var newTop = gravityVertical == GravityVertical.Bottom
                    ? pB - ownHeight + boxHeight
                    : pB - ownHeight + (ownHeight - pT - pB) * 0.5f + boxHeight * 0.5f;
                shiftY = newTop - boxTop;
            }

            // All active children move by the same amount, which keeps the distances between them
            // unchanged.
            for (var i = 0; i < Children.Count; i++)
            {
                if (Children[i] is not { IsActiveAndEnabled: true } ||
                    Children[i].LayoutParameter is not RelativeLayoutParameter p)
                {
                    continue;
                }

                if (gravityH)
                {
                    p.PositionLeft += shiftX;
                    p.PositionRight += shiftX;
                }

                if (gravityV)
                {
                    p.PositionTop += shiftY;
                    p.PositionBottom += shiftY;
                }
            }
        }

        ApplySize(ownWidth, ownHeight);
    }

    /// <summary>
    /// Only hands over the edges stored by the last measure, so it must run after one. Inactive
    /// children are left where they are.
    /// </summary>
    protected override void OnLayout()
    {
        for (var i = 0; i < Children.Count; i++)
        {
            var child = Children[i];
            if (child.IsActiveAndEnabled && child.LayoutParameter is RelativeLayoutParameter p)
            {
                child.Layout(p.PositionLeft ?? 0f, p.PositionTop ?? 0f);
            }
        }
    }
}
