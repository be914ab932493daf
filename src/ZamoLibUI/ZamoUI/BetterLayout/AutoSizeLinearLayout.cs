using SizeMode = ZamoUI.BetterLayout.BaseLayoutParameter.SizeMode;

namespace ZamoUI.BetterLayout;

/// <summary>A linear layout whose intrinsic children keep their sizes when they fit and share the space equally when not.</summary>
public class AutoSizeLinearLayout : LinearLayout
{
    protected override void OnMeasure(MeasureMode widthMode, float width, MeasureMode heightMode, float height)
    {
        var horizontal = Orientation == LayoutOrientation.Horizontal;
        var total = 0f;
        var allIntrinsic = true;
        for (var i = 0; i < Children.Count; i++)
        {
            // a child without linear parameters is not placed by the layout, so it takes no space here either
            if (Children[i].LayoutParameter is not LinearLayoutParameter p)
            {
                continue;
            }

            var mode = horizontal ? p.WidthMode : p.HeightMode;
            if (mode != SizeMode.Intrinsic)
            {
                allIntrinsic = false;
                break;
            }

            total += horizontal
                ? p.IntrinsicWidth + p.Margin.start + p.Margin.end
                : p.IntrinsicHeight + p.Margin.top + p.Margin.bottom;
        }

        if (allIntrinsic)
        {
            var offered = horizontal ? width : height;
            var paddings = horizontal ? Padding.start + Padding.end : Padding.top + Padding.bottom;
            var weight = offered >= total + paddings ? 0f : 1f;
            for (var i = 0; i < Children.Count; i++)
            {
                if (Children[i].LayoutParameter is LinearLayoutParameter p)
                {
                    p.LayoutWeight = weight;
                }
            }
        }

        base.OnMeasure(widthMode, width, heightMode, height);
    }
}
