using System.Numerics;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Raylib.Rendering;

public sealed unsafe partial class RaylibRenderer
{
    /// <summary>
    /// GPU copy of <paramref name="texture"/>, uploaded or refreshed as needed, for 2D drawing by others (UI).
    /// Rows are stored bottom first, so raylib's top-down drawing needs a negative source height.
    /// </summary>
    public Raylib_cs.Texture2D GetGpuTexture(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return GpuTextureFor(texture).Texture;
    }

    /// <summary>
    /// Draws one sub-mesh at once with explicit matrices (System.Numerics row-vector order, as the camera's),
    /// for passes run from <see cref="CameraRendered"/> or <see cref="OverlayDrawing"/>: UI meshes, particles.
    /// Both windings are drawn, depth is neither tested nor written, blending follows the shader; raylib's
    /// own 2D matrices are restored afterwards. False when the mesh cannot be drawn.
    /// </summary>
    public bool DrawMeshNow(Mesh mesh, Material material, Matrix4x4 model, Matrix4x4 view, Matrix4x4 projection, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if (_disposed || mesh.IsDestroyed || mesh.VertexCount == 0 || !mesh.IsDrawable
            || (uint)subMesh >= (uint)mesh.SubMeshCount || mesh.GetIndexCount(subMesh) == 0)
        {
            return false;
        }

        var gpu = GpuMeshFor(mesh);
        if (!gpu.Drawable)
        {
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        SetBlend(material.Shader.Blend == ShaderBlend.Additive ? ShaderBlend.Additive : ShaderBlend.Alpha);

        Matrix4x4.Invert(view, out var cameraToWorld);
        _pass++;
        var program = ProgramFor(material.Shader);
        program.ApplyFrame(_pass, Lighting(cameraToWorld.Translation));
        program.ApplyMaterial(material);
        program.SetReceiveShadows(false);
        ref var rlMaterial = ref program.Material;
        var texture = material.MainTexture;
        rlMaterial.Maps[0].Texture = texture is null || texture.IsDestroyed ? GpuProgram.DefaultTexture() : GpuTextureFor(texture).Texture;
        program.SetInstanced(false);
        RL.DrawMesh(gpu.Part(subMesh), rlMaterial, Matrix4x4.Transpose(model));

        SetBlend(ShaderBlend.Opaque);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
        return true;
    }
}
