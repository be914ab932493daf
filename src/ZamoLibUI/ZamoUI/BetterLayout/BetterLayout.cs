using Engine;

namespace ZamoUI.BetterLayout;

/// <summary>The layout engine's hub: the direction rule, the registered roots and the screen's safe-area insets.</summary>
public static class BetterLayout
{
    // the direction rule is installed by start-up and outlives a runtime; the roots of a finished run do not
    static BetterLayout() => EngineRuntime.StateReset += RootViewGroups.Clear;

    /// <summary>Installed at start-up; while absent every direction query reads left-to-right.</summary>
    public static Func<bool>? IsRightToLeftLayout { get; set; }

    public static HashSet<ViewGroup> RootViewGroups { get; } = [];

    internal static bool IsRightToLeft => IsRightToLeftLayout?.Invoke() ?? false;

    /// <summary>Hands the current direction to every root, which passes it down its tree.</summary>
    public static void OnLayoutDirectionChanged()
    {
        var rtl = IsRightToLeft;
        foreach (var root in RootViewGroups.ToArray())
        {
            if (root.Exists())
            {
                root.IsHierarchyRightToLeft = rtl;
            }
        }
    }

    public static void RegisterRootView(ViewGroup viewGroup) => RootViewGroups.Add(viewGroup);

    public static void UnregisterRootView(ViewGroup viewGroup) => RootViewGroups.Remove(viewGroup);

    /// <summary>Invalidates the view on the component's object, without queuing a canvas rebuild.</summary>
    public static void RequestLayout(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        component.GetComponent<View>()?.RequestLayout();
    }

    /// <summary>The screen's safe-area insets in pixels; start and end follow the layout direction.</summary>
    public static LayoutRect SafeAreaMargin
    {
        get
        {
            var area = Screen.SafeArea;
            var left = area.X;
            var right = Screen.Width - area.X - area.Width;
            var bottom = area.Y;
            var top = Screen.Height - area.Y - area.Height;
            return IsRightToLeft ? new LayoutRect(right, left, top, bottom) : new LayoutRect(left, right, top, bottom);
        }
    }
}
