using System.Diagnostics;
using Engine.Hosting;

namespace ZamoLibOnline.Tests.Support;

internal static class Pump
{
    // how long a condition waits on other threads' work, however few frames a busy machine runs meanwhile
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>
    /// Steps frames until the condition holds, letting work of other threads (HTTP answers, pool tasks) arrive
    /// between frames; each frame still advances the manual clock by one frame only. Bounded in real time, not in
    /// frames: a loaded machine may run many frames before an answer arrives. With <paramref name="maxFrames"/>
    /// the condition must hold within that many frames instead, a bound in game time.
    /// </summary>
    public static void Until(this HeadlessHost host, Func<bool> condition, int? maxFrames = null)
    {
        var waited = Stopwatch.StartNew();
        for (var frames = 0; !condition(); frames++)
        {
            if (maxFrames is { } max ? frames >= max : waited.Elapsed > Limit)
            {
                Assert.Fail("condition not met within " + (maxFrames is { } n ? n + " frames" : Limit.TotalSeconds
                    + " s (" + frames + " frames)"));
            }

            host.Runtime.SynchronizationContext.WaitForWork(TimeSpan.FromMilliseconds(20));
            host.Step();
        }
    }

    /// <summary>Steps frames as <see cref="Until"/> does until the task ends; its result, or its failure thrown.</summary>
    public static T Finish<T>(this HeadlessHost host, Task<T> task)
    {
        host.Until(() => task.IsCompleted);
        return task.GetAwaiter().GetResult();
    }
}

internal static class MainThread
{
    /// <summary>
    /// Runs a call as a frame hook would: with the engine's synchronisation context current, so the awaits inside
    /// it come back on the main thread (the test runner's own context is swapped in around test code).
    /// </summary>
    public static T Run<T>(this HeadlessHost host, Func<T> call)
    {
        var outer = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(host.Runtime.SynchronizationContext);
        try
        {
            return call();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(outer);
        }
    }

    public static void Run(this HeadlessHost host, Action call) => host.Run(() =>
    {
        call();
        return 0;
    });
}
