using System.Numerics;
using Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib.Rendering;

/// <summary>
/// GPU copy of one engine mesh: a raylib mesh per sub-mesh (raylib meshes hold one index list; the vertex streams
/// are repeated per part). A dynamic mesh keeps buffers with room to spare, grown by doubling: a change of vertex or
/// index count within that room streams the changed channels and moves the draw counts, never recreating buffers.
/// </summary>
internal sealed unsafe class GpuMesh : IGpuCopy<Mesh>
{
    private const int MaxVertices = ushort.MaxValue + 1;

    private RlMesh[] _parts = [];
    private int[] _indexCounts = [];
    private int[] _indexCapacities = [];
    private bool[] _closed = [];
    private int _vertexCount = -1;
    private int _vertexCapacity;
    private int _version = -1;
    private readonly int[] _channelVersions = new int[5];

    public int LastUsedFrame { get; set; }

    public int PartCount => _parts.Length;

    /// <summary>False when the mesh cannot be drawn (too many vertices for 16-bit indices, or empty).</summary>
    public bool Drawable { get; private set; }

    /// <summary>Times the GPU buffers were created; stays put while a dynamic mesh changes within its room.</summary>
    public int BuildCount { get; private set; }

    public ref RlMesh Part(int index) => ref _parts[index];

    /// <summary>
    /// True when the part is a closed, consistently wound surface, whose back faces alone make its shadow; open
    /// parts (planes, slabs) and meshes that change shape are drawn two-sided into the shadow map.
    /// </summary>
    public bool IsClosed(int part) => _closed[part];

    public void Sync(Mesh mesh)
    {
        if (mesh.Version == _version)
        {
            return;
        }

        var vertexCount = mesh.VertexCount;
        var needsRebuild = !mesh.IsDynamic || mesh.SubMeshCount != _parts.Length || vertexCount > _vertexCapacity
            || _vertexCapacity == 0;
        if (!needsRebuild)
        {
            for (var s = 0; s < _parts.Length; s++)
            {
                if (mesh.GetIndexCount(s) > _indexCapacities[s] || _parts[s].VaoId == 0)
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
        var subCount = mesh.SubMeshCount;
        var oldVertexCapacity = _vertexCapacity;
        var oldIndexCapacities = _indexCapacities;
        Release();
        var vertexCount = mesh.VertexCount;
        _vertexCount = vertexCount;
        if (vertexCount > MaxVertices)
        {
            Debug.LogError($"Renderer: mesh '{mesh.Name}' has {vertexCount} vertices; at most {MaxVertices} can be drawn");
            return;
        }

        var dynamic = mesh.IsDynamic;
        _vertexCapacity = dynamic ? Grow(vertexCount, oldVertexCapacity, MaxVertices) : vertexCount;
        _parts = new RlMesh[subCount];
        _indexCounts = new int[subCount];
        _indexCapacities = new int[subCount];
        _closed = new bool[subCount];
        Drawable = vertexCount > 0;
        BuildCount++;
        for (var s = 0; s < subCount; s++)
        {
            var tris = mesh.TriangleSpan(s);
            _indexCounts[s] = tris.Length;
            var old = s < oldIndexCapacities.Length ? oldIndexCapacities[s] : 0;
            var indexCapacity = dynamic ? Grow(tris.Length, old, int.MaxValue / 4) / 3 * 3 : tris.Length;
            if (!dynamic && (vertexCount == 0 || tris.Length == 0))
            {
                _parts[s] = new RlMesh(vertexCount, tris.Length / 3);
                continue;
            }

            // allocated and uploaded at full capacity, then told how much of it to draw
            var part = new RlMesh(_vertexCapacity, indexCapacity / 3);
            part.AllocVertices();
            part.AllocNormals();
            part.AllocTexCoords();
            part.AllocColors();
            part.AllocIndices();
            new Span<byte>(part.Vertices, _vertexCapacity * 12).Clear();
            new Span<byte>(part.Indices, indexCapacity * 2).Clear();
            FillVertices(mesh, part.Vertices);
            FillNormals(mesh, part.Normals);
            FillUv(mesh, part.TexCoords);
            FillColors(mesh, part.Colors);
            FillIndices(tris, part.Indices);
            _closed[s] = !dynamic && Closed(part.Vertices, tris);
            RL.UploadMesh(ref part, dynamic);
            part.VertexCount = vertexCount;
            part.TriangleCount = tris.Length / 3;
            _indexCapacities[s] = indexCapacity;
            _parts[s] = part;
        }
    }

    // room for at least twice what the last buffers held, so a growing mesh rebuilds a logarithmic number of times
    private static int Grow(int needed, int previous, int limit)
    {
        var capacity = System.Math.Max(16, previous);
        while (capacity < needed)
        {
            capacity = capacity > limit / 2 ? limit : capacity * 2;
        }

        return System.Math.Max(needed, System.Math.Min(capacity, limit));
    }

    private void Update(Mesh mesh)
    {
        var n = mesh.VertexCount;
        _vertexCount = n;
        Drawable = n > 0;
        for (var s = 0; s < _parts.Length; s++)
        {
            ref var part = ref _parts[s];
            part.VertexCount = n;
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
                FillIndices(tris, part.Indices);
                if (tris.Length > 0)
                {
                    RL.UpdateMeshBuffer(part, RlMesh.VboIdIndexIndices, part.Indices, tris.Length * 2, 0);
                }

                _indexCounts[s] = tris.Length;
                part.TriangleCount = tris.Length / 3;
            }
        }
    }

    /// <summary>
    /// Every edge of every triangle is met by another triangle running it the other way, vertices matched by
    /// position (split normals and seams repeat a corner under several indices).
    /// </summary>
    private static bool Closed(float* vertices, ReadOnlySpan<int> tris)
    {
        if (tris.Length < 12)
        {
            return false;
        }

        var corner = new Dictionary<Vector3, int>();
        var ids = new int[tris.Length];
        for (var i = 0; i < tris.Length; i++)
        {
            var v = vertices + (tris[i] * 3);
            var p = new Vector3(v[0], v[1], v[2]);
            if (!corner.TryGetValue(p, out var id))
            {
                corner[p] = id = corner.Count;
            }

            ids[i] = id;
        }

        // how many times each directed edge is run, less its reverse: all zero on a closed surface
        var balance = new Dictionary<long, int>(tris.Length);
        for (var t = 0; t < tris.Length; t += 3)
        {
            for (var e = 0; e < 3; e++)
            {
                var a = ids[t + e];
                var b = ids[t + ((e + 1) % 3)];
                if (a == b)
                {
                    continue;
                }

                var key = a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
                ref var count = ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrAddDefault(balance, key, out _);
                count += a < b ? 1 : -1;
            }
        }

        foreach (var v in balance.Values)
        {
            if (v != 0)
            {
                return false;
            }
        }

        return true;
    }

    private static void FillIndices(ReadOnlySpan<int> tris, ushort* indices)
    {
        for (var i = 0; i < tris.Length; i++)
        {
            indices[i] = (ushort)tris[i];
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
        _closed = [];
        _indexCounts = [];
        _indexCapacities = [];
        _vertexCapacity = 0;
        Drawable = false;
    }

    public void Dispose()
    {
        Release();
        _version = -1;
        _vertexCount = -1;
    }
}
