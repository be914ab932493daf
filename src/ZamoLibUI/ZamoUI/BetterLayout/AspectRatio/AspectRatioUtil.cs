/*
 * Works out the other axis of a measure spec from a ratio and, at debug log level, warns about
 * size modes that defeat it. The views' measure pass calls BeforeMeasure first, then
 * CalculateAspectRatio, and hands the resulting spec to the base layout. The two steps are
 * independent: the check only logs and never alters the spec. No state is kept here, so the mode
 * and both ratios arrive with each call.
 */
using System.Text;
using Engine;
using ZamoLog;
using SizeMode = ZamoUI.BetterLayout.BaseLayoutParameter.SizeMode;

namespace ZamoUI.BetterLayout.AspectRatio;

/// <summary>The spec change and the configuration check the aspect-ratio views share.</summary>
public static class AspectRatioUtil
{
    /// <summary>Turns a spec where one axis is exact into one where both are, the other following the ratio.</summary>
    public static (MeasureMode WidthMode, float Width, MeasureMode HeightMode, float Height) CalculateAspectRatio(
        AspectRatioMode mode, float heightAspectRatio, float widthAspectRatio, MeasureMode widthMode, float width,
        MeasureMode heightMode, float height)
    {
        switch (mode)
        {
            case AspectRatioMode.WidthDecidesHeight:
                if (widthMode == MeasureMode.Exactly && heightMode == MeasureMode.AtMost)
                {
                    // The result is capped by the offered height, so the ratio gives way when
                    // space is short: width 200 with ratio 0.5 asks for 100, but an offer of 80
                    // yields 200 by 80.
                    return (MeasureMode.Exactly, width, MeasureMode.Exactly, MathF.Min(heightAspectRatio * width, height));
                }

                break;
            case AspectRatioMode.HeightDecidesWidth:
                if (widthMode == MeasureMode.AtMost && heightMode == MeasureMode.Exactly)
                {
                    // Mirror case: height 100 with ratio 1.5 asks for width 150, and an offer of
                    // 120 caps it at 120.
                    return (MeasureMode.Exactly, MathF.Min(widthAspectRatio * height, width), MeasureMode.Exactly, height);
                }

                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }

        // Any other pair of modes passes through untouched, for example when both axes are already
        // exact, so the ratio has no effect then.
        return (widthMode, width, heightMode, height);
    }

    /// <summary>Warns when the view's own size modes keep the ratio from taking effect.</summary>
    public static void CheckLayoutParameter(AspectRatioMode mode, BaseLayoutParameter layoutParameter,
        GameObject gameObject)
    {
        ArgumentNullException.ThrowIfNull(layoutParameter);
        ArgumentNullException.ThrowIfNull(gameObject);
        var (deciding, decided) = mode switch
        {
            AspectRatioMode.HeightDecidesWidth => (layoutParameter.HeightMode, layoutParameter.WidthMode),
            AspectRatioMode.WidthDecidesHeight => (layoutParameter.WidthMode, layoutParameter.HeightMode),
            _ => throw new ArgumentOutOfRangeException(nameof(mode), mode, null),
        };
        // The or joins the two size modes inside the pattern, so the WrapContent test applies to
        // both. With WidthDecidesHeight, an Intrinsic width and a WrapContent height pass
        // silently, while a WrapContent width goes on to the warning.
        if (deciding is SizeMode.MatchParent or SizeMode.Intrinsic && decided == SizeMode.WrapContent)
        {
            return;
        }

        Log.W(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                  "AspectRatio does not take effect, from: <color=orange>{0}</color>, aspectRatioMode: {1}",
                  PathOf(gameObject), mode) +
              string.Format(System.Globalization.CultureInfo.InvariantCulture, ", widthMode: {0}, heightMode: {1}",
                  layoutParameter.WidthMode, layoutParameter.HeightMode));
    }

    internal static void BeforeMeasure(AspectRatioMode mode, View view)
    {
        // This runs on each measure pass, so the level test keeps the path building and formatting
        // out of other log levels. A view with no layout parameter is skipped, as the check would
        // throw on null.
        if (Log.LogLevel == Log.Level.Debug && view.LayoutParameter is { } parameter)
        {
            CheckLayoutParameter(mode, parameter, view.GameObject);
        }
    }

    private static string PathOf(GameObject gameObject)
    {
        var names = new List<string>();
        for (var t = gameObject.Transform; t is not null; t = t.Parent)
        {
            names.Add(t.GameObject.Name);
        }

        // The walk goes from the object up to its root, so the names are reversed to read root
        // first, as in Root/Panel/Item.
        names.Reverse();
        return new StringBuilder().AppendJoin('/', names).ToString();
    }
}
