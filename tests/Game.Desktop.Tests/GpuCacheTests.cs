/*
 * Runs GpuCache through creation, reuse, a sweep and re-creation, using a fake copy that records
 * its syncs and disposal. Frame numbers are passed in by hand, so hundreds of idle frames cost
 * nothing.
 */
using Engine;
using Engine.Raylib.Rendering;
using Engine.Rendering;

namespace Game.Desktop.Tests;

/// <summary>The renderer's GPU copy cache, with stand-in copies instead of GPU buffers.</summary>
public sealed class GpuCacheTests
{
    private sealed class FakeCopy : IGpuCopy<Texture2D>
    {
        public int LastUsedFrame { get; set; }

        public int Syncs { get; private set; }

        public bool Disposed { get; private set; }

        public void Sync(Texture2D asset) => Syncs++;

        public void Dispose() => Disposed = true;
    }

    [Fact]
    public void A_sweep_frees_copies_of_destroyed_and_idle_assets_and_keeps_the_rest()
    {
        var cache = new GpuCache<Texture2D, FakeCopy>();
        Texture2D used = new(2, 2), idle = new(2, 2), destroyed = new(2, 2);
        var usedCopy = cache.For(used, 0);
        var idleCopy = cache.For(idle, 0);
        var destroyedCopy = cache.For(destroyed, 0);
        EngineObject.DestroyImmediate(destroyed);

        Assert.Same(usedCopy, cache.For(used, 700));
        // At frame 700 with a limit of 600, the idle copy is 700 frames old and goes, while the
        // used one was touched this frame and stays.
        cache.Sweep(700, 600);

        Assert.Equal((false, true, true), (usedCopy.Disposed, idleCopy.Disposed, destroyedCopy.Disposed));
        // One sync for each of the two For calls, the first of which also made the copy.
        Assert.Equal(2, usedCopy.Syncs);
        Assert.NotSame(idleCopy, cache.For(idle, 701)); // drawn again: a fresh copy
    }
}
