using Engine.Hosting;

namespace ZamoLibOnline.Tests.Support;

internal static class Pump
{
    /// <summary>
    /// Steps frames until the condition holds, letting work of other threads (HTTP answers, pool tasks) arrive
    /// between frames; each frame still advances the manual clock by one frame only.
    /// </summary>
    public static void Until(this HeadlessHost host, Func<bool> condition, int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return;
            }

            host.Runtime.SynchronizationContext.WaitForWork(TimeSpan.FromMilliseconds(20));
            host.Step();
        }

        Assert.True(condition(), "condition not met within " + maxFrames + " frames");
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
