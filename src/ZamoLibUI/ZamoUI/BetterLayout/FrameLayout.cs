/*
 * Measures and places children that overlap in one frame, sized by the largest of them unless its
 * own spec is exact. OnMeasure measures each child, settles the frame's size, then measures again
 * those that must match a size not known before. OnLayout then places each child from the sizes
 * that pass left, using gravity, margins and padding. Children without FrameLayoutParameter are
 * skipped in both passes.
 */
using SizeMode = ZamoUI.BetterLayout.BaseLayoutParameter.SizeMode;

namespace ZamoUI.BetterLayout;

/// <summary>Stacks its children on top of each other, each aligned by its own gravity.</summary>
public class FrameLayout : ViewGroup
{
    /// <summary>
    /// Scratch list of children needing a second measure, kept as a field to avoid an allocation
    /// per pass. It is cleared at the start of OnMeasure, so leftovers from the last pass do not
    /// count.
    /// </summary>
    private readonly List<View> _matchParentChildren = [];

    protected override void OnMeasure(MeasureMode widthMode, float width, MeasureMode heightMode, float height)
    {
        _matchParentChildren.Clear();
        // A maximum that is not above the minimum counts as no limit. With MinWidth 0 and MaxWidth
        // 300, an offer of 500 becomes 300, while an exact width is left alone.
        if (widthMode == MeasureMode.AtMost && MaxWidth > MinWidth)
        {
            width = MathF.Min(width, MaxWidth);
        }

        if (heightMode == MeasureMode.AtMost && MaxHeight > MinHeight)
        {
            height = MathF.Min(height, MaxHeight);
        }

        var bothExact = widthMode == MeasureMode.Exactly && heightMode == MeasureMode.Exactly;
        float pL = PaddingLeft, pR = PaddingRight, pT = PaddingTop, pB = PaddingBottom;
        float widest = 0f, tallest = 0f;
        for (var i = 0; i < Children.Count; i++)
        {
            var child = Children[i];
            if (child.LayoutParameter is not FrameLayoutParameter p)
            {
                continue;
            }

            var m = p.Margin;
            float mL = MarginLeft(m), mR = MarginRight(m);
            var ws = GetChildMeasureSpec(widthMode, width - pL - pR - mL - mR, p.WidthMode, p.IntrinsicWidth);
            var hs = GetChildMeasureSpec(heightMode, height - pT - pB - m.top - m.bottom, p.HeightMode,
                p.IntrinsicHeight);
            child.Measure(ws.Mode, ws.Size, hs.Mode, hs.Size);
            // Margins count towards the frame's size: a child 100 wide with margins 10 and 20 asks
            // for 130, before padding is added.
            widest = MathF.Max(widest, child.Width + mL + mR);
            tallest = MathF.Max(tallest, child.Height + m.top + m.bottom);
            // If both axes are exact, the frame's size does not depend on its children, so the
            // first measure stands.
            if (!bothExact && (p.WidthMode == SizeMode.MatchParent || p.HeightMode == SizeMode.MatchParent))
            {
                _matchParentChildren.Add(child);
            }
        }

        var ownWidth = widthMode == MeasureMode.Exactly ? width : ResolveMaxMinWidth(widest + pL + pR, width);
        var ownHeight = heightMode == MeasureMode.Exactly ? height : ResolveMaxMinHeight(tallest + pT + pB, height);
        ApplySize(ownWidth, ownHeight);
        // Read back after ApplySize, since the matching children must fill the size the frame
        // really took rather than the one it was offered.
        float w = Width, h = Height;

        for (var i = 0; i < _matchParentChildren.Count; i++)
        {
            var child = _matchParentChildren[i];
            var p = (FrameLayoutParameter)child.LayoutParameter!;
            var m = p.Margin;
            float mL = MarginLeft(m), mR = MarginRight(m);
            // Only the matching axis takes the frame's final size; the other gets the same spec as
            // in the first pass. The floor of zero stops padding and margins larger than the frame
            // from giving a negative size.
            var ws = p.WidthMode == SizeMode.MatchParent
                ? (Mode: MeasureMode.Exactly, Size: MathF.Max(0f, w - pL - pR - mL - mR))
                : GetChildMeasureSpec(widthMode, width - pL - pR - mL - mR, p.WidthMode, p.IntrinsicWidth);
            var hs = p.HeightMode == SizeMode.MatchParent
                ? (Mode: MeasureMode.Exactly, Size: MathF.Max(0f, h - pT - pB - m.top - m.bottom))
                : GetChildMeasureSpec(heightMode, height - pT - pB - m.top - m.bottom, p.HeightMode,
                    p.IntrinsicHeight);
            child.Measure(ws.Mode, ws.Size, hs.Mode, hs.Size);
        }
    }

    protected override void OnLayout()
    {
        var rtl = ShouldLayoutRightToLeft;
        float pL = PaddingLeft, pR = PaddingRight, pT = PaddingTop, pB = PaddingBottom;
        float w = Width, h = Height;
        for (var i = 0; i < Children.Count; i++)
        {
            var child = Children[i];
            if (child.LayoutParameter is not FrameLayoutParameter p)
            {
                continue;
            }

            var m = p.Margin;
            float mL = MarginLeft(m), mR = MarginRight(m), cw = child.Width, ch = child.Height;
            // Start and NoGravity share the default arm, and right-to-left swaps the edges of
            // Start and End. Center centres the child with its margins: in width 200 with padding
            // 10 each side, a child 60 wide with a left margin of 20 lands at 10 + 50 + 20 = 80.
            var left = p.GravityHorizontal switch
            {
                GravityHorizontal.Center => pL + (w - pL - pR) * 0.5f - (mL + cw + mR) * 0.5f + mL,
                GravityHorizontal.End => rtl ? pL + mL : w - pR - mR - cw,
                _ => rtl ? w - pR - mR - cw : pL + mL,
            };
            // Vertical positions run from 0 at the top edge down to -h, and the value is the
            // child's top. With h 100, padding 10 and a child 40 high without margins, Top gives
            // -10, Center -30 and Bottom -50.
            var top = p.GravityVertical switch
            {
                GravityVertical.Center => pB - h + (h - pT - pB) * 0.5f + (ch + m.top + m.bottom) * 0.5f - m.top,
                GravityVertical.Bottom => pB - h + m.bottom + ch,
                _ => -pT - m.top,
            };
            child.Layout(left, top);
        }
    }
}
