using System.Numerics;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Depth picture of the scene seen from the main directional light, over a square region in front of the
/// camera. Lit draws compare against it; its side follows the pipeline's main-light shadow resolution.
/// </summary>
internal sealed unsafe partial class ShadowMap : IDisposable
{
    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    // closed casters first (drawn one-sided), then the open ones (two-sided); by mesh within each
    private static readonly Comparison<CasterKey> ByMesh = (a, b) =>
        a.Open != b.Open ? a.Open.CompareTo(b.Open)
        : a.Mesh != b.Mesh ? a.Mesh.CompareTo(b.Mesh)
        : a.Index.CompareTo(b.Index);

    private const int CullBack = 1;

    // the comparing read blends a texel's neighbours, so the drawn region reaches a little past what is read
    private const int RegionPad = 2;

    private readonly GpuProgram _depth;
    private readonly GpuProgram _depthInstanced;
    private readonly InstanceBuffer _instances;
    private readonly MeshBatch _closedBatch = new(surface: false);
    private readonly MeshBatch _openBatch = new(surface: false);
    private Caster[] _casters = new Caster[64];
    private CasterKey[] _keys = new CasterKey[64];
    private FrustumPlanes[] _views = new FrustumPlanes[2];
    private Bounds?[] _receivers = new Bounds?[2];
    private Vector3 _lightDirection;
    private float _reachPad;
    private uint _fbo;
    private uint _depthTexture;
    private int _size;
    private bool _failed;

    public ShadowMap(InstanceBuffer instances)
    {
        _instances = instances;
        _depth = new GpuProgram("ShadowDepth", ShaderSources.WithDefines(ShaderSources.DepthVertexTemplate, []), DepthFragment, []);
        _depthInstanced = new GpuProgram("ShadowDepth instanced",
            ShaderSources.WithDefines(ShaderSources.DepthVertexTemplate, ["INSTANCED"]), DepthFragment, [], instancedOnly: true);
    }

    /// <summary>True when the last <see cref="Render"/> drew a usable map.</summary>
    public bool Active { get; private set; }

    public Matrix4x4 LightViewProjection { get; private set; }

    public float Strength { get; private set; }

    public int Size => _size;

    public Raylib_cs.Texture2D Texture => new()
    {
        Id = _depthTexture,
        Width = _size,
        Height = _size,
        Mipmaps = 1,
        Format = Raylib_cs.PixelFormat.UncompressedGrayscale,
    };

    /// <summary>
    /// Renders the casters into the map, framed for the first pass's camera, or turns shadows off when there is no
    /// shadowing light; answers the draw calls made. Only the part of the map the passes' cameras can read is
    /// cleared and drawn. Casters of one mesh draw in one instanced call.
    /// </summary>
    public int Render(IReadOnlyList<CameraPass> passes, Func<Mesh, GpuMesh> gpuMeshes)
    {
        Active = false;
        _closedBatch.BeginFrame();
        _openBatch.BeginFrame();
        var settings = RenderPipelineSettings.Current;
        var light = RenderSettings.Sun is { } s && s.Exists() && s.IsActiveAndEnabled ? s : Light.MainDirectional;
        if (_failed || passes.Count == 0 || light is null || light.Shadows == LightShadows.None
            || !settings.SupportsMainLightShadows || light.ShadowStrength <= 0f || !_depth.Valid
            || !EnsureTarget(settings.MainLightShadowResolution))
        {
            return 0;
        }

        var viewer = passes[0].Camera;
        var distance = MathF.Max(1f, settings.ShadowDistance);
        var radius = distance * 0.5f;
        var centre = viewer.Transform.Position + viewer.Transform.Forward * radius;
        var rotation = light.Transform.Rotation;

        // snap the centre to whole texels in light space so shadow edges do not crawl as the camera moves
        var texel = 2f * radius / _size;
        var inverseRotation = Quaternion.Inverse(rotation);
        var local = Vector3.Transform(centre, inverseRotation);
        local = new Vector3(MathF.Round(local.X / texel) * texel, MathF.Round(local.Y / texel) * texel, local.Z);
        centre = Vector3.Transform(local, rotation);

        var depthRange = distance * 4f;
        var eye = centre - Vector3.Transform(Vector3.UnitZ, rotation) * (depthRange * 0.5f);
        var pose = Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye);
        Matrix4x4.Invert(pose, out var inversePose);
        var view = inversePose * Matrix4x4.CreateScale(1f, 1f, -1f);
        var projection = Camera.OrthographicMatrix(radius, 1f, 0.1f, depthRange);
        var viewProjection = view * projection;

        _lightDirection = Vector3.Transform(Vector3.UnitZ, rotation);
        _reachPad = texel * (RegionPad + 1);
        _idleTolerance = texel * IdleTexels;
        _focus = Focus(viewer, centre);
        ForgetGone();
        var gathered = Gather(light.CullingMask, new FrustumPlanes(viewProjection), passes, gpuMeshes);
        var region = SampledTexels(passes, viewProjection);
        var (settled, moving) = CastersOver(gathered, new FrustumPlanes(viewProjection * ShadowRegion.Crop(region, _size)), passes.Count);
        var layered = UseLayer(viewProjection);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, _size, _size);
        var calls = 0;
        if (region.Width > 0 && region.Height > 0)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(region.X, region.Y, region.Width, region.Height);
            Rlgl.EnableDepthMask();
            Rlgl.EnableDepthTest();
            var savedProjection = Rlgl.GetMatrixProjection();
            var savedModelView = Rlgl.GetMatrixModelview();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            var keys = _keys.AsSpan(0, settled + moving);
            if (layered && LayerHolds(viewProjection, region) && MapHoldsLayer(region))
            {
                // the map holds the layer but where last frame's moving casters drew
                RestoreTouched(region);
                calls = DrawMoving(keys[settled..], viewProjection);
            }
            else if (layered && (LayerHolds(viewProjection, region) || DrawLayer(keys[..settled], viewProjection, region)))
            {
                CopyLayer(region);
                _mapLayerRegion = region;
                calls = DrawMoving(keys[settled..], viewProjection);
            }
            else
            {
                _mapLayerRegion = default;
                Rlgl.ClearScreenBuffers();
                calls = DrawCasters(keys);
            }

            Rlgl.EnableBackfaceCulling();
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelView);
            Rlgl.DisableScissorTest();
        }

        // drop the references so swept meshes are not kept alive by this frame's list
        Array.Clear(_casters, 0, gathered);
        Rlgl.DisableFramebuffer();
        Rlgl.DisableDepthTest();

        LightViewProjection = viewProjection;
        Strength = System.Math.Clamp(light.ShadowStrength, 0f, 1f);
        Active = true;
        return calls;
    }

    // Casters in the light's box, and for each pass the box around the shadow receivers its camera sees. Receivers
    // outside the light's box read nothing from the map.
    private int Gather(int lightMask, in FrustumPlanes lightFrustum, IReadOnlyList<CameraPass> passes,
        Func<Mesh, GpuMesh> gpuMeshes)
    {
        if (_views.Length < passes.Count)
        {
            _views = new FrustumPlanes[passes.Count];
            _receivers = new Bounds?[passes.Count];
        }

        var viewMask = 0;
        for (var p = 0; p < passes.Count; p++)
        {
            _views[p] = FrustumPlanes.Of(passes[p].Camera);
            _receivers[p] = null;
            viewMask |= passes[p].Camera.CullingMask;
        }

        var count = 0;
        _settledCount = 0;
        var renderers = Engine.Rendering.Renderer.AllRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (!DrawList.IsVisible(mr, lightMask | viewMask, lightFrustum, out var mesh, out var model))
            {
                continue;
            }

            var layer = 1 << (mr.GameObject.Layer & 31);
            var world = MeshRenderer.TransformBounds(mesh.Bounds, model);
            for (var p = 0; mr.ReceiveShadows && p < passes.Count; p++)
            {
                if ((passes[p].Camera.CullingMask & layer) != 0 && _views[p].Intersects(world))
                {
                    var seen = _receivers[p] ?? world;
                    seen.Encapsulate(world);
                    _receivers[p] = seen;
                }
            }

            if (mr.ShadowCastingMode == ShadowCastingMode.Off || (lightMask & layer) == 0)
            {
                continue;
            }

            var gpu = gpuMeshes(mesh);
            if (!gpu.Drawable)
            {
                continue;
            }

            var settled = Settled(mr, mesh, model, world);
            var materials = mr.SharedMaterials;
            for (var sub = 0; sub < gpu.PartCount; sub++)
            {
                var material = materials.Length == 0 ? null : materials[System.Math.Min(sub, materials.Length - 1)];
                if (material is null || material.RenderQueue > RenderQueue.Transparent - 500 || mesh.GetIndexCount(sub) == 0)
                {
                    continue;
                }

                if (count == _casters.Length)
                {
                    Array.Resize(ref _casters, count * 2);
                    Array.Resize(ref _keys, count * 2);
                }

                _casters[count] = new Caster(gpu, sub, model, world,
                    !gpu.IsClosed(sub), (long)mesh.GetInstanceID() * 64 + sub, settled, ((long)mr.GetInstanceID() * 64) + sub);
                count++;
            }
        }

        return count;
    }

    // the union over the passes of what each camera can read, padded for the comparing read's neighbour texels
    private (int X, int Y, int Width, int Height) SampledTexels(IReadOnlyList<CameraPass> passes, in Matrix4x4 lightViewProjection)
    {
        var union = new Vector4(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
        for (var p = 0; p < passes.Count; p++)
        {
            var camera = passes[p].Camera;
            if (_receivers[p] is { } seen
                && ShadowRegion.TryLightRect(camera.WorldToCameraMatrix * camera.ProjectionMatrix, seen, lightViewProjection, out var rect))
            {
                union = new Vector4(MathF.Min(union.X, rect.X), MathF.Min(union.Y, rect.Y),
                    MathF.Max(union.Z, rect.Z), MathF.Max(union.W, rect.W));
            }
        }

        return union.X > union.Z ? default : ShadowRegion.Texels(union, _size, RegionPad);
    }

    // The casters whose shadow can fall inside the drawn region and on what a camera sees, as sort keys: the
    // settled ones first, then the moving ones.
    private (int Settled, int Moving) CastersOver(int gathered, in FrustumPlanes region, int passes)
    {
        for (var i = 0; i < gathered; i++)
        {
            ref var c = ref _casters[i];
            c = c with { Seen = region.Intersects(c.World) && ReachesView(c.World, passes) };
        }

        var settled = 0;
        for (var i = 0; i < gathered; i++)
        {
            ref readonly var c = ref _casters[i];
            if (c.Settled && c.Seen)
            {
                // the layer holds what these name: the settled casters seen this frame
                AddSettled(c.Id);
                _keys[settled++] = new CasterKey(c.Open, c.Mesh, i);
            }
        }

        var count = settled;
        for (var i = 0; i < gathered; i++)
        {
            ref readonly var c = ref _casters[i];
            if (!c.Settled && c.Seen)
            {
                _keys[count++] = new CasterKey(c.Open, c.Mesh, i);
            }
        }

        return (settled, count - settled);
    }

    // the caster's shadow, down to the lowest receiver a camera sees, meets that camera's view
    private bool ReachesView(in Bounds world, int passes)
    {
        for (var p = 0; p < passes; p++)
        {
            if (_receivers[p] is { } seen && _views[p].Intersects(ShadowRegion.Reach(world, _lightDirection, seen.Min.Y, _reachPad)))
            {
                return true;
            }
        }

        return false;
    }

    private int DrawCasters(Span<CasterKey> keys)
    {
        var count = keys.Length;
        keys.Sort(ByMesh);
        var calls = 0;
        // closed casters draw only the faces turned away from the light: half the pixels, and a lit surface is
        // never compared against itself; open ones (planes, slabs) draw both sides so they still cast. The view's
        // Z mirror makes the faces GL calls back the ones facing the light.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        var twoSided = false;
        for (var i = 0; i < count;)
        {
            var run = 1;
            while (i + run < count && keys[i + run].Mesh == keys[i].Mesh && keys[i + run].Open == keys[i].Open)
            {
                run++;
            }

            if (keys[i].Open && !twoSided)
            {
                calls += Draw(_closedBatch);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                twoSided = true;
            }

            ref readonly var first = ref _casters[keys[i].Index];
            ref var part = ref first.Gpu.Part(first.Sub);
            var batch = keys[i].Open ? _openBatch : _closedBatch;
            if (batch.Takes(part) && (run < MeshBatch.InstancedRunMin || !_depthInstanced.SupportsInstancing))
            {
                // depth is order-free, so small casters of any mesh can join one draw; a long run of one mesh goes
                // instanced
                for (var k = 0; k < run; k++)
                {
                    var model = _casters[keys[i + k].Index].Model;
                    if (!batch.Add(part, model))
                    {
                        calls += Draw(batch);
                        batch.Add(part, model);
                    }
                }
            }
            else if (run > 1 && _depthInstanced.SupportsInstancing)
            {
                var transforms = _instances.Transforms(run);
                for (var k = 0; k < run; k++)
                {
                    transforms[k] = _casters[keys[i + k].Index].Model;
                }

                _instances.Draw(part, _depthInstanced.Material, transforms);
                calls++;
            }
            else
            {
                for (var k = 0; k < run; k++)
                {
                    ref readonly var c = ref _casters[keys[i + k].Index];
                    RL.DrawMesh(c.Gpu.Part(c.Sub), _depth.Material, Matrix4x4.Transpose(c.Model));
                    calls++;
                }
            }

            i += run;
        }

        // the closed ones only when no open caster came, which would have drawn them before turning culling off
        calls += Draw(_closedBatch);
        calls += Draw(_openBatch);
        return calls;
    }

    private int Draw(MeshBatch batch)
    {
        if (batch.IsEmpty)
        {
            return 0;
        }

        batch.Draw(_depth.Material);
        return 1;
    }

    private readonly record struct Caster(GpuMesh Gpu, int Sub, Matrix4x4 Model, Bounds World, bool Open, long Mesh, bool Settled, long Id, bool Seen = false);

    private readonly record struct CasterKey(bool Open, long Mesh, int Index);

    private bool EnsureTarget(int size)
    {
        if (_fbo != 0 && size == _size)
        {
            return true;
        }

        Release();
        _fbo = Rlgl.LoadFramebuffer();
        _depthTexture = LoadDepthTexture(size, size);
        _size = size;
        Rlgl.FramebufferAttach(_fbo, _depthTexture, Raylib_cs.FramebufferAttachType.Depth, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        GlDirect.EnableDepthCompare(_depthTexture);
        if (_fbo == 0 || _depthTexture == 0 || !Rlgl.FramebufferComplete(_fbo))
        {
            Debug.LogWarning("Renderer: shadow map could not be created; drawing without shadows");
            Release();
            _failed = true;
            return false;
        }

        return true;
    }

    // a 16-bit step is a fiftieth of the smallest depth bias the lit read allows, and the map takes half the memory
    private static uint LoadDepthTexture(int width, int height)
    {
        var texture = GlDirect.LoadDepthTexture16(width, height);
        return texture != 0 ? texture : Rlgl.LoadTextureDepth(width, height, false);
    }

    private void Release()
    {
        ReleaseLayer();
        Unload(ref _fbo, ref _depthTexture);
        _size = 0;
    }

    private static void Unload(ref uint fbo, ref uint texture)
    {
        if (texture != 0)
        {
            Rlgl.UnloadTexture(texture);
            texture = 0;
        }

        if (fbo != 0)
        {
            Rlgl.UnloadFramebuffer(fbo);
            fbo = 0;
        }
    }

    public void Dispose()
    {
        Release();
        _closedBatch.Dispose();
        _openBatch.Dispose();
        _depth.Dispose();
        _depthInstanced.Dispose();
    }
}
