namespace ZamoUI.BetterLayout;

/// <summary>The layout engine's hub: the writing direction it asks for, and the call that makes layouts re-read it.</summary>
public static class BetterLayout
{
    /// <summary>Asked whenever a layout needs the direction; none means left-to-right.</summary>
    public static Func<bool>? IsRightToLeftLayout { get; set; }

    /// <summary>Raised after the direction may have changed, so open layouts can mirror.</summary>
    public static event Action<bool>? LayoutDirectionChanged;

    public static void OnLayoutDirectionChanged() => LayoutDirectionChanged?.Invoke(IsRightToLeftLayout?.Invoke() ?? false);
}
