using Engine.Hosting;

namespace ZamoLibCore.Tests.ZamoUtils.Web;

/// <summary>
/// A headless engine whose main thread is the test's: the web helper's component runs in its frames and callbacks
/// arrive through its main-thread context.
/// </summary>
internal sealed class MainThreadPump : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after a generous wall-clock bound.</summary>
    public void RunUntil(Func<bool> done, int seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the awaited web outcome never arrived");
            _host.Step();
            // the answer comes from the network, not from frames: let its thread run
            Thread.Yield();
        }
    }

    public void Frames(int count) => _host.Step(count);
}
