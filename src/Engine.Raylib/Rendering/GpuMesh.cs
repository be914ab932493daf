using System.Numerics;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib.Rendering;

/// <summary>
/// GPU copy of one engine mesh: a raylib mesh per sub-mesh (raylib meshes hold one index list; the vertex streams
/// are repeated per part). Rebuilt when the vertex or index counts change; otherwise changed channels are
/// streamed into the existing buffers.
/// </summary>
internal sealed unsafe class GpuMesh : IGpuCopy<Mesh>
{
    private const int MaxVertices = ushort.MaxValue + 1;

    private RlMesh[] _parts = [];
    private int[] _indexCounts = [];
    private int _vertexCount = -1;
    private int _version = -1;
    private readonly int[] _channelVersions = new int[5];

    public int LastUsedFrame { get; set; }

    public int PartCount => _parts.Length;

    /// <summary>False when the mesh cannot be drawn (too many vertices for 16-bit indices, or empty).</summary>
    public bool Drawable { get; private set; }

    public ref RlMesh Part(int index) => ref _parts[index];

    public void Sync(Mesh mesh)
    {
        if (mesh.Version == _version)
        {
            return;
        }

        var vertexCount = mesh.VertexCount;
        var needsRebuild = vertexCount != _vertexCount || mesh.SubMeshCount != _parts.Length || !mesh.IsDynamic;
        if (!needsRebuild)
        {
            for (var s = 0; s < _parts.Length; s++)
            {
                if (mesh.GetIndexCount(s) != _indexCounts[s])
                {
                    needsRebuild = true;
                    break;
                }
            }
        }

        if (needsRebuild)
        {
            Rebuild(mesh);
        }
        else
        {
            Update(mesh);
        }

        _version = mesh.Version;
        _channelVersions[0] = mesh.GetChannelVersion(MeshChannel.Vertices);
        _channelVersions[1] = mesh.GetChannelVersion(MeshChannel.Normals);
        _channelVersions[2] = mesh.GetChannelVersion(MeshChannel.Uv);
        _channelVersions[3] = mesh.GetChannelVersion(MeshChannel.Colors);
        _channelVersions[4] = mesh.GetChannelVersion(MeshChannel.Triangles);
    }

    private void Rebuild(Mesh mesh)
    {
        Release();
        var vertexCount = mesh.VertexCount;
        _vertexCount = vertexCount;
        if (vertexCount > MaxVertices)
        {
            Debug.LogError($"Renderer: mesh '{mesh.Name}' has {vertexCount} vertices; at most {MaxVertices} can be drawn");
            Drawable = false;
            return;
        }

        var subCount = mesh.SubMeshCount;
        _parts = new RlMesh[subCount];
        _indexCounts = new int[subCount];
        Drawable = vertexCount > 0;
        for (var s = 0; s < subCount; s++)
        {
            var tris = mesh.TriangleSpan(s);
            _indexCounts[s] = tris.Length;
            var part = new RlMesh(vertexCount, tris.Length / 3);
            if (vertexCount == 0 || tris.Length == 0)
            {
                _parts[s] = part;
                continue;
            }

            part.AllocVertices();
            part.AllocNormals();
            part.AllocTexCoords();
            part.AllocColors();
            part.AllocIndices();
            FillVertices(mesh, part.Vertices);
            FillNormals(mesh, part.Normals);
            FillUv(mesh, part.TexCoords);
            FillColors(mesh, part.Colors);
            var indices = part.Indices;
            for (var i = 0; i < tris.Length; i++)
            {
                indices[i] = (ushort)tris[i];
            }

            RL.UploadMesh(ref part, mesh.IsDynamic);
            _parts[s] = part;
        }
    }

    private void Update(Mesh mesh)
    {
        var n = _vertexCount;
        for (var s = 0; s < _parts.Length; s++)
        {
            ref var part = ref _parts[s];
            if (part.VaoId == 0)
            {
                continue;
            }

            if (mesh.GetChannelVersion(MeshChannel.Vertices) != _channelVersions[0])
            {
                FillVertices(mesh, part.Vertices);
                RL.UpdateMeshBuffer(part, RlMesh.VboIdIndexVertices, part.Vertices, n * 12, 0);
            }

            if (mesh.GetChannelVersion(MeshChannel.Normals) != _channelVersions[1])
            {
                FillNormals(mesh, part.Normals);
                RL.UpdateMeshBuffer(part, RlMesh.VboIdIndexNormals, part.Normals, n * 12, 0);
            }

            if (mesh.GetChannelVersion(MeshChannel.Uv) != _channelVersions[2])
            {
                FillUv(mesh, part.TexCoords);
                RL.UpdateMeshBuffer(part, RlMesh.VboIdIndexTexCoords, part.TexCoords, n * 8, 0);
            }

            if (mesh.GetChannelVersion(MeshChannel.Colors) != _channelVersions[3])
            {
                FillColors(mesh, part.Colors);
                RL.UpdateMeshBuffer(part, RlMesh.VboIdIndexColors, part.Colors, n * 4, 0);
            }

            if (mesh.GetChannelVersion(MeshChannel.Triangles) != _channelVersions[4])
            {
                var tris = mesh.TriangleSpan(s);
                var indices = part.Indices;
                for (var i = 0; i < tris.Length; i++)
                {
                    indices[i] = (ushort)tris[i];
                }

                RL.UpdateMeshBuffer(part, RlMesh.VboIdIndexIndices, indices, tris.Length * 2, 0);
            }
        }
    }

    private static void FillVertices(Mesh mesh, float* dst)
    {
        var src = mesh.VertexSpan;
        src.CopyTo(new Span<Vector3>(dst, src.Length));
    }

    private static void FillNormals(Mesh mesh, float* dst)
    {
        var count = mesh.VertexCount;
        var src = mesh.NormalSpan;
        var d = new Span<Vector3>(dst, count);
        if (src.Length == count)
        {
            src.CopyTo(d);
        }
        else
        {
            d.Fill(Vector3.UnitY);
        }
    }

    private static void FillUv(Mesh mesh, float* dst)
    {
        var count = mesh.VertexCount;
        var src = mesh.UvSpan;
        var d = new Span<Vector2>(dst, count);
        if (src.Length == count)
        {
            src.CopyTo(d);
        }
        else
        {
            d.Clear();
        }
    }

    private static void FillColors(Mesh mesh, byte* dst)
    {
        var count = mesh.VertexCount;
        var src = mesh.ColorSpan;
        var d = new Span<Color32>(dst, count);
        if (src.Length == count)
        {
            src.CopyTo(d);
        }
        else
        {
            d.Fill(Color32.White);
        }
    }

    private void Release()
    {
        foreach (var p in _parts)
        {
            if (p.VaoId != 0 || p.Vertices != null)
            {
                RL.UnloadMesh(p);
            }
        }

        _parts = [];
        _indexCounts = [];
        Drawable = false;
    }

    public void Dispose()
    {
        Release();
        _version = -1;
        _vertexCount = -1;
    }
}
