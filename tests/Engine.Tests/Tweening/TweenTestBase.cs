using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>Steps the tween runner by hand, without an engine, on a clean runner.</summary>
public abstract class TweenTestBase : IDisposable
{
    protected const float Frame = 1f / 60f;

    protected TweenTestBase()
    {
        TweenRunner.Reset();
    }

    public void Dispose()
    {
        TweenRunner.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>Steps the runner <paramref name="frames"/> times; unscaled time defaults to the scaled step.</summary>
    protected static void Step(int frames, float dt = Frame, float? unscaled = null)
    {
        for (int i = 0; i < frames; i++)
        {
            TweenRunner.Update(dt, unscaled ?? dt);
        }
    }
}
