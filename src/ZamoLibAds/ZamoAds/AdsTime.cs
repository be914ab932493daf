using Engine;
using ZamoUtils;

namespace ZamoAds;

/// <summary>
/// The ads' clock and delays: the engine's real-time clock, so a stepped headless run moves them as a window does.
/// </summary>
internal static class AdsTime
{
    public static double Now => Time.RealtimeSinceStartupAsDouble;

    /// <summary>Runs the action once on the main thread after the delay, in unscaled frame time.</summary>
    public static void After(double seconds, Action action) =>
        SupportBehavior.Instance.AddCallbackAfter((float)Math.Max(0, seconds), action, unscaleTime: true);

    public static void Cancel(Action action) => SupportBehavior.Instance.RemoveCallback(action);

    public static string NewImpressionId() => Guid.NewGuid().ToString("D");
}
