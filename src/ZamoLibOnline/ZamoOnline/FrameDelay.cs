using Engine;

namespace ZamoOnline;

/// <summary>
/// Waits counted in the engine's unscaled frame time, so they follow the frame clock (also a manual one) and go on
/// while the game time is stopped. Without a running engine the wall clock counts. A new engine run cancels every
/// wait of the old one.
/// </summary>
internal static class FrameDelay
{
    private static readonly Lock Gate = new();
    private static readonly List<Pending> Waits = [];
    private static IDisposable? s_hook;

    static FrameDelay()
    {
        EngineRuntime.StateReset += CancelAll;
    }

    public static Task Wait(TimeSpan delay, CancellationToken cancellation)
    {
        if (cancellation.IsCancellationRequested)
        {
            return Task.FromCanceled(cancellation);
        }

        if (EngineRuntime.Current is not { IsShutDown: false })
        {
            return Task.Delay(delay, cancellation);
        }

        var pending = new Pending(Time.UnscaledTimeAsDouble + Math.Max(0, delay.TotalSeconds));
        lock (Gate)
        {
            Waits.Add(pending);
            s_hook ??= PlayerLoop.Register(PlayerLoopPhase.EarlyUpdate, Tick);
        }

        if (cancellation.CanBeCanceled)
        {
            pending.Registration = cancellation.Register(() =>
            {
                Remove(pending);
                pending.Source.TrySetCanceled(cancellation);
            });
        }

        return pending.Source.Task;
    }

    private static void Tick()
    {
        var now = Time.UnscaledTimeAsDouble;
        List<Pending>? due = null;
        lock (Gate)
        {
            for (var i = Waits.Count - 1; i >= 0; i--)
            {
                if (Waits[i].Due <= now)
                {
                    (due ??= []).Add(Waits[i]);
                    Waits.RemoveAt(i);
                }
            }
        }

        if (due is null)
        {
            return;
        }

        // earliest first, so waits due in one frame resume in the order they fall due
        due.Sort((a, b) => a.Due.CompareTo(b.Due));
        foreach (var pending in due)
        {
            pending.Registration.Dispose();
            pending.Source.TrySetResult();
        }
    }

    private static void Remove(Pending pending)
    {
        lock (Gate)
        {
            Waits.Remove(pending);
        }
    }

    private static void CancelAll()
    {
        Pending[] all;
        lock (Gate)
        {
            all = [.. Waits];
            Waits.Clear();
        }

        foreach (var pending in all)
        {
            pending.Registration.Dispose();
            pending.Source.TrySetCanceled();
        }
    }

    private sealed class Pending(double due)
    {
        public readonly double Due = due;
        public readonly TaskCompletionSource Source = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public CancellationTokenRegistration Registration;
    }
}
