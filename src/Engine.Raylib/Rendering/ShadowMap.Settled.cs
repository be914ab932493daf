using System.Numerics;
using Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Rendering;

// Casters that have not moved or changed shape for a while (ground, trees, rocks) are drawn once into a layer of
// their own and copied into the map each frame while the light's frame stands still; only the ones that move are
// drawn again. The layer holds just the drawn region, so it costs a fraction of the map's memory.
internal sealed unsafe partial class ShadowMap
{
    // frames a caster must keep its place and shape before it joins the kept layer
    private const int SettleFrames = 30;
    private const int ReadFramebuffer = 0x8CA8;
    private const int DrawFramebuffer = 0x8CA9;

    private readonly Dictionary<Renderer, Settling> _settling = new(ReferenceEqualityComparer.Instance);
    private readonly List<Renderer> _gone = [];
    private long[] _settledIds = new long[64];
    private long[] _layerIds = new long[64];
    private int _settledCount;
    private int _layerCount = -1;
    private int _tick;
    private bool _layerFailed;
    private uint _layerFbo;
    private uint _layerTexture;
    private int _layerWidth;
    private int _layerHeight;
    private (int X, int Y, int Width, int Height) _layerRegion;
    private Matrix4x4 _layerViewProjection;
    private Matrix4x4 _lastViewProjection;

    private record struct Settling(Matrix4x4 Model, Mesh Mesh, int MeshVersion, int Since, int Seen);

    /// <summary>True when <paramref name="renderer"/> has drawn with this model and mesh for long enough.</summary>
    private bool Settled(Renderer renderer, Mesh mesh, in Matrix4x4 model)
    {
        ref var s = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_settling, renderer, out var known);
        // another mesh may carry the same version number, so the mesh itself is compared too
        if (!known || !ReferenceEquals(s.Mesh, mesh) || s.MeshVersion != mesh.Version || s.Model != model)
        {
            s = new Settling(model, mesh, mesh.Version, _tick, _tick);
            return false;
        }

        s.Seen = _tick;
        return _tick - s.Since >= SettleFrames;
    }

    private void AddSettled(long id)
    {
        if (_settledCount == _settledIds.Length)
        {
            Array.Resize(ref _settledIds, _settledCount * 2);
        }

        _settledIds[_settledCount++] = id;
    }

    // renderers gone for a while are forgotten
    private void ForgetGone()
    {
        if (++_tick % 300 != 0)
        {
            return;
        }

        foreach (var (renderer, s) in _settling)
        {
            if (_tick - s.Seen > 300)
            {
                _gone.Add(renderer);
            }
        }

        foreach (var renderer in _gone)
        {
            _settling.Remove(renderer);
        }

        _gone.Clear();
    }

    /// <summary>
    /// Whether this frame draws the settled casters through the kept layer: only while the light's frame stood still
    /// since the last frame, so a moving view draws straight into the map as before, without copies.
    /// </summary>
    private bool UseLayer(in Matrix4x4 viewProjection)
    {
        var still = viewProjection == _lastViewProjection;
        _lastViewProjection = viewProjection;
        return still && _settledCount > 0 && GlDirect.CanBlit && !_layerFailed;
    }

    private bool LayerHolds(in Matrix4x4 viewProjection, (int X, int Y, int Width, int Height) region)
    {
        var r = _layerRegion;
        return _layerFbo != 0 && _layerCount == _settledCount && viewProjection == _layerViewProjection
            && region.X >= r.X && region.Y >= r.Y && region.X + region.Width <= r.X + r.Width
            && region.Y + region.Height <= r.Y + r.Height
            && _settledIds.AsSpan(0, _settledCount).SequenceEqual(_layerIds.AsSpan(0, _layerCount));
    }

    /// <summary>
    /// Draws the settled casters over <paramref name="region"/> into the layer; false when the layer cannot be made.
    /// The camera matrices are the light's, already set.
    /// </summary>
    private bool DrawLayer(Span<CasterKey> settled, in Matrix4x4 viewProjection, (int X, int Y, int Width, int Height) region)
    {
        if (!EnsureLayer(region.Width, region.Height))
        {
            return false;
        }

        // the layer's texel (0, 0) is the region's corner: the map's viewport, moved
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_layerFbo);
        Rlgl.Viewport(-region.X, -region.Y, _size, _size);
        Rlgl.Scissor(0, 0, region.Width, region.Height);
        Rlgl.ClearScreenBuffers();
        DrawCasters(settled);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, _size, _size);
        Rlgl.Scissor(region.X, region.Y, region.Width, region.Height);

        _layerRegion = region;
        _layerViewProjection = viewProjection;
        if (_layerIds.Length < _settledCount)
        {
            _layerIds = new long[_settledIds.Length];
        }

        _settledIds.AsSpan(0, _settledCount).CopyTo(_layerIds);
        _layerCount = _settledCount;
        return true;
    }

    /// <summary>Copies the layer's depth over <paramref name="region"/> of the map, which is bound.</summary>
    private void CopyLayer((int X, int Y, int Width, int Height) region)
    {
        var x = region.X - _layerRegion.X;
        var y = region.Y - _layerRegion.Y;
        Rlgl.BindFramebuffer(ReadFramebuffer, _layerFbo);
        Rlgl.BindFramebuffer(DrawFramebuffer, _fbo);
        GlDirect.BlitDepth(x, y, x + region.Width, y + region.Height,
            region.X, region.Y, region.X + region.Width, region.Y + region.Height);
        Rlgl.EnableFramebuffer(_fbo);
    }

    private bool EnsureLayer(int width, int height)
    {
        if (_layerFbo != 0 && width <= _layerWidth && height <= _layerHeight)
        {
            return true;
        }

        ReleaseLayer();
        // a little room, so a region that grows by a few texels keeps the layer
        var w = System.Math.Min(_size, (width + 63) & ~63);
        var h = System.Math.Min(_size, (height + 63) & ~63);
        _layerFbo = Rlgl.LoadFramebuffer();
        _layerTexture = LoadDepthTexture(w, h);
        Rlgl.FramebufferAttach(_layerFbo, _layerTexture, Raylib_cs.FramebufferAttachType.Depth,
            Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        if (_layerFbo == 0 || _layerTexture == 0 || !Rlgl.FramebufferComplete(_layerFbo))
        {
            // drawn straight into the map from now on, as a moving view is
            ReleaseLayer();
            _layerFailed = true;
            return false;
        }

        _layerWidth = w;
        _layerHeight = h;
        return true;
    }

    private void ReleaseLayer()
    {
        Unload(ref _layerFbo, ref _layerTexture);
        _layerWidth = 0;
        _layerHeight = 0;
        _layerCount = -1;
    }
}
