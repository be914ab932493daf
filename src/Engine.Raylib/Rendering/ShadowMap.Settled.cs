using System.Numerics;
using Engine.Rendering;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Rendering;

// Casters that have not moved or changed shape for a while (ground, trees, rocks) are drawn once into a layer of
// their own and copied into the map while the light's frame stands still; only the ones that move are drawn again.
// The layer holds just the drawn region, so it costs a fraction of the map's memory. Once the map holds the layer,
// a frame copies back only the tiles last frame's moving casters drew over. Casters away from the view's focus
// that only sway in place (an idle monster's bob) count as still: their shadow moves by a texel or two.
internal sealed unsafe partial class ShadowMap
{
    // frames a caster must keep its place and shape before it joins the kept layer
    private const int SettleFrames = 30;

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

    // how far (in map texels) a caster away from the focus may sway from where it settled and still count as still
    private const float IdleTexels = 2.5f;

    // within this distance of the view's focus (where the hero stands) a caster counts as still only unmoved
    private const float NearFocus = 4f;

    // the tiles the map is restored in, in texels a side
    private const int Tile = 32;

    private Vector3 _focus;
    private float _idleTolerance;
    private (int X, int Y, int Width, int Height) _mapLayerRegion;
    private bool[] _touched = [];
    private bool[] _touching = [];
    private int _tilesAcross;

    private record struct Settling(Matrix4x4 Model, Mesh Mesh, int MeshVersion, int Since, int Seen);

    /// <summary>
    /// True when <paramref name="renderer"/> has drawn with this mesh and this model (or, away from the focus,
    /// one that keeps its bounds within a sway of where it settled) for long enough.
    /// </summary>
    private bool Settled(Renderer renderer, Mesh mesh, in Matrix4x4 model, in Bounds world)
    {
        ref var s = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(_settling, renderer, out var known);
        // another mesh may carry the same version number, so the mesh itself is compared too
        if (!known || !ReferenceEquals(s.Mesh, mesh) || s.MeshVersion != mesh.Version
            || (s.Model != model && !Sways(mesh.Bounds, s.Model, model, world)))
        {
            s = new Settling(model, mesh, mesh.Version, _tick, _tick);
            return false;
        }

        s.Seen = _tick;
        return _tick - s.Since >= SettleFrames;
    }

    // the bounds' corners all stay within the sway allowed of where they were, away from the focus
    private bool Sways(in Bounds local, in Matrix4x4 settled, in Matrix4x4 model, in Bounds world)
    {
        var near = NearFocus + world.Extents.Length();
        if (Vector3.DistanceSquared(world.Center, _focus) < near * near)
        {
            return false;
        }

        var limit = _idleTolerance * _idleTolerance;
        var (lo, hi) = (local.Min, local.Max);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? hi.X : lo.X, (i & 2) != 0 ? hi.Y : lo.Y, (i & 4) != 0 ? hi.Z : lo.Z);
            if (Vector3.DistanceSquared(Vector3.Transform(corner, settled), Vector3.Transform(corner, model)) > limit)
            {
                return false;
            }
        }

        return true;
    }

    // where the first camera's line of sight meets the ground plane, else the middle of the shadow frame
    private static Vector3 Focus(Camera viewer, Vector3 fallback)
    {
        var from = viewer.Transform.Position;
        var along = viewer.Transform.Forward;
        if (along.Y > -1e-3f || from.Y <= 0f)
        {
            return fallback;
        }

        return from + along * (from.Y / -along.Y);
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

    // the map was filled from the layer over a region holding this one, and has only had moving casters drawn since
    private bool MapHoldsLayer((int X, int Y, int Width, int Height) region)
    {
        var m = _mapLayerRegion;
        return m.Width > 0 && region.X >= m.X && region.Y >= m.Y && region.X + region.Width <= m.X + m.Width
            && region.Y + region.Height <= m.Y + m.Height;
    }

    /// <summary>Draws the moving casters into the map over the kept layer, noting the tiles they cover.</summary>
    private int DrawMoving(Span<CasterKey> moving, in Matrix4x4 viewProjection)
    {
        _tilesAcross = (_size + Tile - 1) / Tile;
        var tiles = _tilesAcross * _tilesAcross;
        if (_touching.Length != tiles)
        {
            _touching = new bool[tiles];
            _touched = new bool[tiles];
        }

        for (var k = 0; k < moving.Length; k++)
        {
            Touch(_casters[moving[k].Index].World, viewProjection);
        }

        (_touched, _touching) = (_touching, _touched);
        Array.Clear(_touching);
        return DrawCasters(moving);
    }

    // marks the tiles under a caster's bounds seen from the light, a texel wider for rounding
    private void Touch(in Bounds world, in Matrix4x4 viewProjection)
    {
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var (lo, hi) = (world.Min, world.Max);
        for (var i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? hi.X : lo.X, (i & 2) != 0 ? hi.Y : lo.Y, (i & 4) != 0 ? hi.Z : lo.Z);
            var c = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            var xy = new Vector2(c.X, c.Y) / c.W;
            min = Vector2.Min(min, xy);
            max = Vector2.Max(max, xy);
        }

        var (x, y, width, height) = ShadowRegion.Texels(new Vector4(min, max.X, max.Y), _size, 1);
        if (width <= 0 || height <= 0)
        {
            return;
        }

        for (var ty = y / Tile; ty <= (y + height - 1) / Tile; ty++)
        {
            for (var tx = x / Tile; tx <= (x + width - 1) / Tile; tx++)
            {
                _touching[(ty * _tilesAcross) + tx] = true;
            }
        }
    }

    /// <summary>
    /// Copies the layer back over the tiles last frame's moving casters drew on, in runs of touched tiles a row,
    /// a run joined with the one below it when they span the same columns.
    /// </summary>
    private void RestoreTouched((int X, int Y, int Width, int Height) region)
    {
        // last frame's region may reach past this one's: the copies are clipped to where the map holds the layer
        var m = _mapLayerRegion;
        Rlgl.Scissor(m.X, m.Y, m.Width, m.Height);
        var across = _tilesAcross;
        for (var ty = 0; ty < across; ty++)
        {
            for (var tx = 0; tx < across; tx++)
            {
                if (!_touched[(ty * across) + tx])
                {
                    continue;
                }

                var end = tx;
                while (end + 1 < across && _touched[(ty * across) + end + 1])
                {
                    end++;
                }

                var rows = 1;
                while (ty + rows < across && SameRun(ty + rows, tx, end))
                {
                    rows++;
                }

                for (var r = 0; r < rows; r++)
                {
                    Array.Clear(_touched, ((ty + r) * across) + tx, end - tx + 1);
                }

                CopyLayer(Clip((tx * Tile, ty * Tile, (end - tx + 1) * Tile, rows * Tile), m));
                tx = end;
            }
        }

        Rlgl.Scissor(region.X, region.Y, region.Width, region.Height);
    }

    // the row's tiles from..to are touched, and the ones either side are not
    private bool SameRun(int row, int from, int to)
    {
        var across = _tilesAcross;
        for (var tx = from; tx <= to; tx++)
        {
            if (!_touched[(row * across) + tx])
            {
                return false;
            }
        }

        return (from == 0 || !_touched[(row * across) + from - 1]) && (to + 1 >= across || !_touched[(row * across) + to + 1]);
    }

    private static (int X, int Y, int Width, int Height) Clip((int X, int Y, int Width, int Height) a, (int X, int Y, int Width, int Height) b)
    {
        var x0 = System.Math.Max(a.X, b.X);
        var y0 = System.Math.Max(a.Y, b.Y);
        var x1 = System.Math.Min(a.X + a.Width, b.X + b.Width);
        var y1 = System.Math.Min(a.Y + a.Height, b.Y + b.Height);
        return (x0, y0, System.Math.Max(0, x1 - x0), System.Math.Max(0, y1 - y0));
    }

    /// <summary>Copies the layer's depth over <paramref name="region"/> of the map, which is bound.</summary>
    private void CopyLayer((int X, int Y, int Width, int Height) region)
    {
        if (region.Width <= 0 || region.Height <= 0)
        {
            return;
        }

        var x = region.X - _layerRegion.X;
        var y = region.Y - _layerRegion.Y;
        Rlgl.BindFramebuffer(GlDirect.ReadFramebuffer, _layerFbo);
        Rlgl.BindFramebuffer(GlDirect.DrawFramebuffer, _fbo);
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
        _mapLayerRegion = default;
        Unload(ref _layerFbo, ref _layerTexture);
        _layerWidth = 0;
        _layerHeight = 0;
        _layerCount = -1;
    }
}
