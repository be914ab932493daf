using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// Triangle mesh asset: per-vertex positions, normals, one UV channel and colours, and index lists per sub-mesh.
/// Every change bumps <see cref="Version"/> and the changed channel's own version, so the renderer knows
/// what to re-upload. Triangles are clockwise seen from the front.
/// </summary>
public sealed partial class Mesh : EngineObject
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<Color32> _colors = [];
    private readonly List<List<int>> _subMeshes = [[]];
    private readonly int[] _channelVersions = new int[5];
    private Bounds _bounds;
    private int _checkedVersion = -1;
    private bool _drawable;
    private bool _warnedUndrawable;

    public Mesh()
    {
    }

    public Mesh(string name)
    {
        Name = name;
    }

    /// <summary>Changes on every edit of any channel, the sub-mesh layout or the bounds.</summary>
    public int Version { get; private set; }

    /// <summary>Set by <see cref="MarkDynamic"/>: the renderer keeps the GPU buffers updatable.</summary>
    public bool IsDynamic { get; private set; }

    public int VertexCount => _vertices.Count;

    public Bounds Bounds
    {
        get => _bounds;
        set
        {
            _bounds = value;
            Version++;
        }
    }

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            if (value < 1)
            {
                Debug.LogWarning("Mesh.SubMeshCount must be at least 1");
                value = 1;
            }

            while (_subMeshes.Count > value)
            {
                _subMeshes.RemoveAt(_subMeshes.Count - 1);
            }

            while (_subMeshes.Count < value)
            {
                _subMeshes.Add([]);
            }

            Touch(MeshChannel.Triangles);
        }
    }

    /// <summary>Version of one channel (a single flag); compare with a stored value to see whether it changed.</summary>
    public int GetChannelVersion(MeshChannel channel) => channel switch
    {
        MeshChannel.Vertices => _channelVersions[0],
        MeshChannel.Normals => _channelVersions[1],
        MeshChannel.Uv => _channelVersions[2],
        MeshChannel.Colors => _channelVersions[3],
        MeshChannel.Triangles => _channelVersions[4],
        _ => throw new ArgumentOutOfRangeException(nameof(channel), "Pass exactly one channel."),
    };

    public void MarkDynamic()
    {
        if (!IsDynamic)
        {
            IsDynamic = true;
            Version++;
        }
    }

    /// <summary>Removes all vertex data and triangles; with <paramref name="keepVertexLayout"/> false also the sub-mesh layout.</summary>
    public void Clear(bool keepVertexLayout = true)
    {
        _vertices.Clear();
        _normals.Clear();
        _uv.Clear();
        _colors.Clear();
        if (!keepVertexLayout)
        {
            _subMeshes.RemoveRange(1, _subMeshes.Count - 1);
        }

        foreach (var s in _subMeshes)
        {
            s.Clear();
        }

        _bounds = default;
        Touch(MeshChannel.All);
    }

    public void RecalculateBounds()
    {
        if (_vertices.Count == 0)
        {
            _bounds = default;
        }
        else
        {
            var min = _vertices[0];
            var max = min;
            foreach (var v in CollectionsMarshal.AsSpan(_vertices))
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }

            _bounds = Bounds.FromMinMax(min, max);
        }

        Version++;
    }

    /// <summary>
    /// Area-weighted smooth normals from the triangles: vertices shared between faces get the blend, split vertices
    /// keep hard edges. Clockwise front faces give outward normals.
    /// </summary>
    public void RecalculateNormals()
    {
        var count = _vertices.Count;
        _normals.Clear();
        for (var i = 0; i < count; i++)
        {
            _normals.Add(Vector3.Zero);
        }

        var verts = CollectionsMarshal.AsSpan(_vertices);
        var normals = CollectionsMarshal.AsSpan(_normals);
        foreach (var sub in _subMeshes)
        {
            var tris = CollectionsMarshal.AsSpan(sub);
            for (var t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                if ((uint)a >= (uint)count || (uint)b >= (uint)count || (uint)c >= (uint)count)
                {
                    // triangles not yet reset after the vertices shrank
                    continue;
                }

                var n = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
                normals[a] += n;
                normals[b] += n;
                normals[c] += n;
            }
        }

        for (var i = 0; i < count; i++)
        {
            var len = normals[i].Length();
            normals[i] = len > 1e-12f ? normals[i] / len : Vector3.UnitY;
        }

        Touch(MeshChannel.Normals);
    }

    /// <summary>
    /// Whether every index points at an existing vertex. Vertices and triangles are set by separate calls, so a
    /// mesh can be briefly inconsistent; one left so when drawn is skipped (with one warning) instead of reading
    /// past the vertex buffers.
    /// </summary>
    public bool IsDrawable
    {
        get
        {
            if (_checkedVersion == Version)
            {
                return _drawable;
            }

            _checkedVersion = Version;
            _drawable = true;
            var count = _vertices.Count;
            foreach (var sub in _subMeshes)
            {
                foreach (var i in CollectionsMarshal.AsSpan(sub))
                {
                    if ((uint)i >= (uint)count)
                    {
                        _drawable = false;
                        break;
                    }
                }
            }

            if (!_drawable && !_warnedUndrawable)
            {
                _warnedUndrawable = true;
                Debug.LogWarning($"Mesh '{Name}': triangles point past its {count} vertices; not drawn until fixed");
            }

            return _drawable;
        }
    }

    // Live data for the renderer and generators; no copies.
    internal ReadOnlySpan<Vector3> VertexSpan => CollectionsMarshal.AsSpan(_vertices);

    internal ReadOnlySpan<Vector3> NormalSpan => CollectionsMarshal.AsSpan(_normals);

    internal ReadOnlySpan<Vector2> UvSpan => CollectionsMarshal.AsSpan(_uv);

    internal ReadOnlySpan<Color32> ColorSpan => CollectionsMarshal.AsSpan(_colors);

    internal ReadOnlySpan<int> TriangleSpan(int subMesh) => CollectionsMarshal.AsSpan(_subMeshes[subMesh]);

    private void Touch(MeshChannel channels)
    {
        if ((channels & MeshChannel.Vertices) != 0)
        {
            _channelVersions[0]++;
        }

        if ((channels & MeshChannel.Normals) != 0)
        {
            _channelVersions[1]++;
        }

        if ((channels & MeshChannel.Uv) != 0)
        {
            _channelVersions[2]++;
        }

        if ((channels & MeshChannel.Colors) != 0)
        {
            _channelVersions[3]++;
        }

        if ((channels & MeshChannel.Triangles) != 0)
        {
            _channelVersions[4]++;
        }

        Version++;
    }
}
