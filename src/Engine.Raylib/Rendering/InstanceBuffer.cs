using System.Numerics;
using Raymath = Raylib_cs.Raymath;
using Rlgl = Raylib_cs.Rlgl;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using Loc = Raylib_cs.ShaderLocationIndex;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Instanced runs, the main passes' and the shadow pass's, draw from instance buffers kept for the renderer's life,
/// each run of a frame from a buffer of its own (a software GL finishes every queued draw before a buffer they read
/// may be written again), so no buffer is made and freed per run and nothing is copied twice. An engine model matrix
/// (row-vector order) has the memory layout the shader's per-instance mat4 reads, so matrices go in as they are.
/// </summary>
internal sealed unsafe class InstanceBuffer : IDisposable
{
    private const int FloatType = 0x1406;
    private const int MaxMaterialMaps = 12;
    private const int FirstCubemapMap = 7;
    private const int LastCubemapMap = 9;

    private readonly List<(uint Id, int Capacity)> _buffers = [];
    private Matrix4x4[] _transforms = new Matrix4x4[64];
    private int _next;

    /// <summary>Starts the frame's runs from the first buffer again; the last frame's are done with by now.</summary>
    public void BeginFrame() => _next = 0;

    /// <summary>Kept for callers that size a frame's runs up front; each run takes a buffer of its own.</summary>
    public void Reserve(int count)
    {
    }

    // the next buffer of this frame, grown to hold count instances
    private uint Take(int count)
    {
        if (_next == _buffers.Count)
        {
            _buffers.Add((0, 0));
        }

        var (id, capacity) = _buffers[_next];
        if (capacity < count)
        {
            if (id != 0)
            {
                Rlgl.UnloadVertexBuffer(id);
            }

            capacity = System.Math.Max(System.Math.Max(count, 256), capacity * 2);
            id = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Matrix4x4), true);
            _buffers[_next] = (id, capacity);
        }

        _next++;
        return id;
    }

    /// <summary>Scratch room for a run's model matrices, to fill and hand to <see cref="Draw"/>.</summary>
    public Span<Matrix4x4> Transforms(int count)
    {
        if (_transforms.Length < count)
        {
            _transforms = new Matrix4x4[System.Math.Max(count, _transforms.Length * 2)];
        }

        return _transforms.AsSpan(0, count);
    }

    public void Dispose()
    {
        foreach (var (id, _) in _buffers)
        {
            if (id != 0)
            {
                Rlgl.UnloadVertexBuffer(id);
            }
        }

        _buffers.Clear();
        _next = 0;
    }

    /// <summary>
    /// One instanced call of <paramref name="mesh"/>, one instance per engine model matrix, as raylib's
    /// DrawMeshInstanced draws it (same uniforms, maps and attributes).
    /// </summary>
    public void Draw(in RlMesh mesh, in RlMaterial material, ReadOnlySpan<Matrix4x4> transforms)
    {
        var count = transforms.Length;
        var buffer = Take(count);
        const int first = 0;
        fixed (Matrix4x4* p = transforms)
        {
            Rlgl.UpdateVertexBuffer(buffer, p, count * sizeof(Matrix4x4), 0);
        }

        var shader = material.Shader;
        var locs = shader.Locs;
        Rlgl.EnableShader(shader.Id);
        if (locs[(int)Loc.ColorDiffuse] != -1)
        {
            SetColor(locs[(int)Loc.ColorDiffuse], material.Maps[(int)Raylib_cs.MaterialMapIndex.Albedo].Color);
        }

        if (locs[(int)Loc.ColorSpecular] != -1)
        {
            SetColor(locs[(int)Loc.ColorSpecular], material.Maps[(int)Raylib_cs.MaterialMapIndex.Metalness].Color);
        }

        // both in raylib's column-vector layout
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        if (locs[(int)Loc.MatrixView] != -1)
        {
            Rlgl.SetUniformMatrix(locs[(int)Loc.MatrixView], view);
        }

        if (locs[(int)Loc.MatrixProjection] != -1)
        {
            Rlgl.SetUniformMatrix(locs[(int)Loc.MatrixProjection], projection);
        }

        var modelLoc = locs[(int)Loc.MatrixModel];
        if (modelLoc != -1)
        {
            Rlgl.EnableVertexArray(mesh.VaoId);
            Rlgl.EnableVertexBuffer(buffer);
            for (var i = 0u; i < 4; i++)
            {
                var attribute = (uint)modelLoc + i;
                Rlgl.EnableVertexAttribute(attribute);
                Rlgl.SetVertexAttribute(attribute, 4, FloatType, false, sizeof(Matrix4x4), (first * sizeof(Matrix4x4)) + ((int)i * sizeof(Vector4)));
                Rlgl.SetVertexAttributeDivisor(attribute, 1);
            }

            Rlgl.DisableVertexBuffer();
            Rlgl.DisableVertexArray();
        }

        if (locs[(int)Loc.MatrixNormal] != -1)
        {
            Rlgl.SetUniformMatrix(locs[(int)Loc.MatrixNormal], Matrix4x4.Identity);
        }

        for (var i = 0; i < MaxMaterialMaps; i++)
        {
            var id = material.Maps[i].Texture.Id;
            if (id == 0)
            {
                continue;
            }

            Rlgl.ActiveTextureSlot(i);
            if (i is >= FirstCubemapMap and <= LastCubemapMap)
            {
                Rlgl.EnableTextureCubemap(id);
            }
            else
            {
                Rlgl.EnableTexture(id);
            }

            var slot = i;
            Rlgl.SetUniform(locs[(int)Loc.MapAlbedo + i], &slot, (int)Raylib_cs.ShaderUniformDataType.Int, 1);
        }

        Rlgl.EnableVertexArray(mesh.VaoId);

        // the model matrices come per instance, so mvp is the view and projection alone
        Rlgl.SetUniformMatrix(locs[(int)Loc.MatrixMvp],
            Raymath.MatrixMultiply(Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), view), projection));
        if (mesh.Indices != null)
        {
            Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        }
        else
        {
            Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        }

        for (var i = 0; i < MaxMaterialMaps; i++)
        {
            if (material.Maps[i].Texture.Id == 0)
            {
                continue;
            }

            Rlgl.ActiveTextureSlot(i);
            if (i is >= FirstCubemapMap and <= LastCubemapMap)
            {
                Rlgl.DisableTextureCubemap();
            }
            else
            {
                Rlgl.DisableTexture();
            }
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
    }

    private static void SetColor(int location, Raylib_cs.Color color)
    {
        var v = new Vector4(color.R, color.G, color.B, color.A) / 255f;
        Rlgl.SetUniform(location, &v, (int)Raylib_cs.ShaderUniformDataType.Vec4, 1);
    }
}
