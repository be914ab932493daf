using System.Collections.Concurrent;
using global::ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Web;

/// <summary>Stands in for the main thread: callbacks queue here and run between frames of <see cref="RunUntil"/>.</summary>
internal sealed class MainThreadPump : IDisposable
{
    private readonly BlockingCollection<Action> _queue = new();

    public MainThreadPump()
    {
        WebHelper.MainThreadPost = _queue.Add;
    }

    public void Dispose()
    {
        WebHelper.Instance.OnApplicationQuit();
        WebHelper.MainThreadPost = null;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; fails after a generous wall-clock bound.</summary>
    public void RunUntil(Func<bool> done, int seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the awaited web outcome never arrived");
            Frames(1);
            if (!done() && _queue.TryTake(out var next, 20))
            {
                next();
            }
        }
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            WebHelper.Instance.Update();
            WebHelper.Instance.FixedUpdate();
            while (_queue.TryTake(out var action))
            {
                action();
            }
        }
    }
}
