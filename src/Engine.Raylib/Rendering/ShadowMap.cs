using System.Numerics;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Depth picture of the scene seen from the main directional light, over a square region in front of the
/// camera. Lit draws compare against it; its side follows the pipeline's main-light shadow resolution.
/// </summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private readonly GpuProgram _depth;
    private uint _fbo;
    private uint _depthTexture;
    private int _size;
    private bool _failed;

    public ShadowMap()
    {
        _depth = new GpuProgram("ShadowDepth", ShaderSources.Vertex, DepthFragment, []);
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

    /// <summary>Renders the casters into the map, or turns shadows off when there is no shadowing light.</summary>
    public void Render(Camera viewer, Func<Mesh, GpuMesh> gpuMeshes)
    {
        Active = false;
        var settings = RenderPipelineSettings.Current;
        var light = RenderSettings.Sun is { } s && s.Exists() && s.IsActiveAndEnabled ? s : Light.MainDirectional;
        if (_failed || light is null || light.Shadows == LightShadows.None || !settings.SupportsMainLightShadows
            || light.ShadowStrength <= 0f || !_depth.Valid || !EnsureTarget(settings.MainLightShadowResolution))
        {
            return;
        }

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
        var frustum = new FrustumPlanes(viewProjection);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        Rlgl.Viewport(0, 0, _size, _size);
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthTest();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));

        // casters draw both sides: open meshes (planes, slabs) still cast
        Rlgl.DisableBackfaceCulling();
        var renderers = Engine.Rendering.Renderer.AllRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            if (mr.ShadowCastingMode == ShadowCastingMode.Off
                || !DrawList.IsVisible(mr, light.CullingMask, frustum, out var mesh, out var model))
            {
                continue;
            }

            var gpu = gpuMeshes(mesh);
            if (!gpu.Drawable)
            {
                continue;
            }

            var materials = mr.SharedMaterials;
            for (var sub = 0; sub < gpu.PartCount; sub++)
            {
                var material = materials.Length == 0 ? null : materials[System.Math.Min(sub, materials.Length - 1)];
                if (material is null || material.RenderQueue > RenderQueue.Transparent - 500 || mesh.GetIndexCount(sub) == 0)
                {
                    continue;
                }

                RL.DrawMesh(gpu.Part(sub), _depth.Material, Matrix4x4.Transpose(model));
            }
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        Rlgl.DisableFramebuffer();
        Rlgl.DisableDepthTest();

        LightViewProjection = viewProjection;
        Strength = System.Math.Clamp(light.ShadowStrength, 0f, 1f);
        Active = true;
    }

    private bool EnsureTarget(int size)
    {
        if (_fbo != 0 && size == _size)
        {
            return true;
        }

        Release();
        _fbo = Rlgl.LoadFramebuffer();
        _depthTexture = Rlgl.LoadTextureDepth(size, size, false);
        _size = size;
        Rlgl.FramebufferAttach(_fbo, _depthTexture, Raylib_cs.FramebufferAttachType.Depth, Raylib_cs.FramebufferAttachTextureType.Texture2D, 0);
        if (_fbo == 0 || _depthTexture == 0 || !Rlgl.FramebufferComplete(_fbo))
        {
            Debug.LogWarning("Renderer: shadow map could not be created; drawing without shadows");
            Release();
            _failed = true;
            return false;
        }

        return true;
    }

    private void Release()
    {
        if (_depthTexture != 0)
        {
            Rlgl.UnloadTexture(_depthTexture);
            _depthTexture = 0;
        }

        if (_fbo != 0)
        {
            Rlgl.UnloadFramebuffer(_fbo);
            _fbo = 0;
        }

        _size = 0;
    }

    public void Dispose()
    {
        Release();
        _depth.Dispose();
    }
}
