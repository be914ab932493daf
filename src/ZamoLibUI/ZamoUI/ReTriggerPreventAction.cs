namespace ZamoUI;

/// <summary>
/// Wraps callbacks so that calls closer together than <see cref="TriggerInterval"/> to the last accepted one are
/// dropped. Time is read from a monotonic clock: a wall-clock step back must not block the callback for hours.
/// </summary>
public static class ReTriggerPreventAction
{
    public static readonly TimeSpan TriggerInterval = TimeSpan.FromMilliseconds(500);

    /// <summary>The clock read; tests put a manual one here.</summary>
    public static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static Action Prevent(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        long? triggerTime = null;
        return () => CheckInterval(ref triggerTime, action);
    }

    public static Action<T> Prevent<T>(Action<T> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        long? triggerTime = null;
        return a => CheckInterval(ref triggerTime, () => action(a));
    }

    public static Action<T1, T2> Prevent<T1, T2>(Action<T1, T2> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        long? triggerTime = null;
        return (a, b) => CheckInterval(ref triggerTime, () => action(a, b));
    }

    /// <summary>Runs the action when no call was accepted yet, or the last one lies more than the interval back.</summary>
    public static bool CheckInterval(long? lastTriggerTime, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (lastTriggerTime is { } last && Clock.GetElapsedTime(last) <= TriggerInterval)
        {
            return false;
        }

        action();
        return true;
    }

    private static void CheckInterval(ref long? triggerTime, Action action)
    {
        var now = Clock.GetTimestamp();
        if (triggerTime is { } last && Clock.GetElapsedTime(last, now) <= TriggerInterval)
        {
            return;
        }

        triggerTime = now;
        action();
    }
}
