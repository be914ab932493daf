using ZamoTracker;

namespace ZamoUtils;

/// <summary>The tracker the library's device services report to; tests put one of their own here.</summary>
internal static class LibraryTracker
{
    private static Tracker? s_override;

    internal static Tracker Current
    {
        get => s_override ?? Tracker.Instance;
        set => s_override = value;
    }

    internal static void Reset() => s_override = null;
}
