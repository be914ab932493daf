/*
 * Answers what minimum, preferred or flexible size an object wants on an axis, for code that lays
 * it out. The named getters pass a cached delegate to GetLayoutProperty, which scans the object's
 * components once and picks a winner by priority, then by size. It only reads values, so sizes
 * that elements compute are as fresh as their last layout input step.
 */
namespace Engine.UI;

/// <summary>
/// Reads the sizes an object's layout elements report: among the enabled elements of the highest priority that
/// have an opinion (a value of 0 or more), the largest value wins.
/// </summary>
public static class LayoutUtility
{
    /// <summary>
    /// Axis 0 is horizontal; any other number is read as vertical.
    /// </summary>
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);

    public static float GetPreferredSize(RectTransform rect, int axis) =>
        axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);

    public static float GetFlexibleSize(RectTransform rect, int axis) =>
        axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, Property.MinWidth, 0f);

    /// <summary>
    /// Preferred never falls below minimum: 120 and 80 give 120. The two are looked up separately,
    /// so they may come from different elements.
    /// </summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        System.Math.Max(GetLayoutProperty(rect, Property.MinWidth, 0f), GetLayoutProperty(rect, Property.PreferredWidth, 0f));

    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, Property.FlexibleWidth, 0f);

    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, Property.MinHeight, 0f);

    public static float GetPreferredHeight(RectTransform rect) =>
        System.Math.Max(GetLayoutProperty(rect, Property.MinHeight, 0f), GetLayoutProperty(rect, Property.PreferredHeight, 0f));

    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, Property.FlexibleHeight, 0f);

    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue) =>
        GetLayoutProperty(rect, property, defaultValue, out _);

    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue,
        out ILayoutElement? source)
    {
        ArgumentNullException.ThrowIfNull(rect);
        ArgumentNullException.ThrowIfNull(property);
        source = null;
        var best = defaultValue;
        // Lowest possible start, so an opinion of higher priority replaces the default even when
        // it is smaller.
        var bestPriority = int.MinValue;
        var components = rect.GameObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !UIUtility.IsOn(components[i]))
            {
                continue;
            }

            var priority = element.LayoutPriority;
            if (priority < bestPriority)
            {
                continue;
            }

            var value = property(element);
            // Skipped before bestPriority is raised, so a high-priority element reporting -1 does
            // not hide those below it. NaN is dropped because it would break the later
            // comparisons.
            if (value < 0f || float.IsNaN(value))
            {
                continue;
            }

            // Priority outranks size: after 200 at priority 0, a 50 at priority 1 makes the result
            // 50.
            if (priority > bestPriority)
            {
                bestPriority = priority;
                best = value;
                source = element;
            }
            else if (value > best)
            {
                // Reached only at equal priority. On equal values the earlier component stays the
                // source.
                best = value;
                source = element;
            }
        }

        return best;
    }

    // cached delegates, so reading sizes allocates nothing
    private static class Property
    {
        public static readonly Func<ILayoutElement, float> MinWidth = static e => e.MinWidth;
        public static readonly Func<ILayoutElement, float> PreferredWidth = static e => e.PreferredWidth;
        public static readonly Func<ILayoutElement, float> FlexibleWidth = static e => e.FlexibleWidth;
        public static readonly Func<ILayoutElement, float> MinHeight = static e => e.MinHeight;
        public static readonly Func<ILayoutElement, float> PreferredHeight = static e => e.PreferredHeight;
        public static readonly Func<ILayoutElement, float> FlexibleHeight = static e => e.FlexibleHeight;
    }
}
