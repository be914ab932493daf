namespace Engine.Raylib.Rendering;

/// <summary>A GPU copy of one engine asset, brought up to date before each draw.</summary>
internal interface IGpuCopy<in TAsset> : IDisposable
{
    int LastUsedFrame { get; set; }

    void Sync(TAsset asset);
}

/// <summary>
/// GPU copies of engine assets by identity. Copies of destroyed assets, and of ones not drawn for a while, are
/// dropped by <see cref="Sweep"/> (they upload again when next drawn).
/// </summary>
internal sealed class GpuCache<TAsset, TGpu>
    where TAsset : EngineObject
    where TGpu : class, IGpuCopy<TAsset>, new()
{
    private readonly Dictionary<TAsset, TGpu> _copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<TAsset> _sweep = [];

    public TGpu For(TAsset asset, int frame)
    {
        if (!_copies.TryGetValue(asset, out var gpu))
        {
            gpu = new TGpu();
            _copies[asset] = gpu;
        }

        gpu.Sync(asset);
        gpu.LastUsedFrame = frame;
        return gpu;
    }

    public void Sweep(int frame, int idleFrames)
    {
        _sweep.Clear();
        foreach (var (asset, gpu) in _copies)
        {
            if (asset.IsDestroyed || frame - gpu.LastUsedFrame > idleFrames)
            {
                _sweep.Add(asset);
            }
        }

        foreach (var asset in _sweep)
        {
            if (_copies.Remove(asset, out var gpu))
            {
                gpu.Dispose();
            }
        }

        _sweep.Clear();
    }

    public void Clear()
    {
        foreach (var gpu in _copies.Values)
        {
            gpu.Dispose();
        }

        _copies.Clear();
    }
}
