using System.Numerics;
using RL = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Engine.Raylib.Rendering;

/// <summary>
/// Small meshes, moved into world space on the CPU and drawn as one mesh. A software rasteriser spends tens of
/// microseconds of the submitting thread on every draw, however small, and a crowd's animated parts are a few dozen
/// meshes of under a hundred vertices each. A batch for the depth pass keeps positions only; one for shading
/// keeps normals, texture coordinates and colours too. Each draw of a frame goes out through a buffer of its own:
/// a software GL finishes every queued draw before a buffer they read may be written again.
/// </summary>
internal sealed class MeshBatch(bool surface) : IDisposable
{
    /// <summary>Meshes with more vertices than this draw on their own: copying them would cost more than a draw.</summary>
    public const int MaxMeshVertices = 512;

    /// <summary>
    /// Copies of one mesh from this many on draw instanced instead: the GL's vertex stage places them faster than
    /// the copying here does, and the one draw's cost is shared by all of them (a crowd's bodies, its eyes).
    /// </summary>
    public const int InstancedRunMin = 16;

    private readonly List<Slot> _slots = [];
    private int _current;

    public bool IsEmpty => _current >= _slots.Count || _slots[_current].IsEmpty;

    /// <summary>True when the part is small enough to join the batch and the copies it needs are at hand.</summary>
    public unsafe bool Takes(in RlMesh part) =>
        part.VertexCount <= MaxMeshVertices && part.Vertices != null && part.Indices != null && part.TriangleCount > 0
        && (!surface || (part.Normals != null && part.TexCoords != null && part.Colors != null));

    /// <summary>Starts the frame's draws from the first buffer again; the last frame's are done with by now.</summary>
    public void BeginFrame() => _current = 0;

    /// <summary>
    /// Adds the part placed by <paramref name="model"/>; false when the batch is full, and then it must be drawn
    /// first.
    /// </summary>
    public bool Add(in RlMesh part, in Matrix4x4 model)
    {
        if (_current == _slots.Count)
        {
            _slots.Add(new Slot(surface));
        }

        return _slots[_current].Add(part, model);
    }

    /// <summary>Draws what was added with the material's program, as it is set up, and empties the batch.</summary>
    public void Draw(RlMaterial material)
    {
        if (IsEmpty)
        {
            return;
        }

        _slots[_current].Draw(material);
        _current++;
    }

    public void Dispose()
    {
        foreach (var slot in _slots)
        {
            slot.Dispose();
        }

        _slots.Clear();
        _current = 0;
    }

    /// <summary>One batch's copies on the CPU and its buffers on the GPU.</summary>
    private sealed unsafe class Slot(bool surface) : IDisposable
    {
        // indices are 16-bit
        private const int MaxVertices = ushort.MaxValue + 1;
        private const int FirstCapacity = 4096;

        private RlMesh _mesh;
        private int _vertexCapacity;
        private int _indexCapacity;
        private int _vertices;
        private int _indices;

        public bool IsEmpty => _indices == 0;
        /// <summary>
        /// Adds the part placed by <paramref name="model"/>; false when the batch is full, and then it must be drawn
        /// first.
        /// </summary>
        public bool Add(in RlMesh part, in Matrix4x4 model)
        {
            var vertexCount = part.VertexCount;
            var indexCount = part.TriangleCount * 3;
            if (_vertices + vertexCount > MaxVertices)
            {
                return false;
            }

            Reserve(_vertices + vertexCount, _indices + indexCount);
            var from = new ReadOnlySpan<Vector3>(part.Vertices, vertexCount);
            var to = new Span<Vector3>(_mesh.Vertices, _vertexCapacity).Slice(_vertices, vertexCount);
            for (var i = 0; i < from.Length; i++)
            {
                to[i] = Vector3.Transform(from[i], model);
            }

            if (surface)
            {
                AddSurface(part, model);
            }

            var first = (ushort)_vertices;
            var fromIndices = new ReadOnlySpan<ushort>(part.Indices, indexCount);
            var toIndices = new Span<ushort>(_mesh.Indices, _indexCapacity).Slice(_indices, indexCount);
            for (var i = 0; i < fromIndices.Length; i++)
            {
                toIndices[i] = (ushort)(fromIndices[i] + first);
            }

            _vertices += vertexCount;
            _indices += indexCount;
            return true;
        }

        // normals by the cofactors of the model's 3x3 part, as the vertex program does for instances: the inverse
        // transpose up to a scale, which shading normalises away
        private void AddSurface(in RlMesh part, in Matrix4x4 model)
        {
            var n = part.VertexCount;
            var x = new Vector3(model.M11, model.M12, model.M13);
            var y = new Vector3(model.M21, model.M22, model.M23);
            var z = new Vector3(model.M31, model.M32, model.M33);
            var cx = Vector3.Cross(y, z);
            var cy = Vector3.Cross(z, x);
            var cz = Vector3.Cross(x, y);
            var sign = MathF.Sign(Vector3.Dot(x, cx));
            var from = new ReadOnlySpan<Vector3>(part.Normals, n);
            var to = new Span<Vector3>(_mesh.Normals, _vertexCapacity).Slice(_vertices, n);
            for (var i = 0; i < n; i++)
            {
                var v = from[i];
                to[i] = ((cx * v.X) + (cy * v.Y) + (cz * v.Z)) * sign;
            }

            new ReadOnlySpan<Vector2>(part.TexCoords, n).CopyTo(new Span<Vector2>(_mesh.TexCoords, _vertexCapacity).Slice(_vertices, n));
            new ReadOnlySpan<uint>(part.Colors, n).CopyTo(new Span<uint>(_mesh.Colors, _vertexCapacity).Slice(_vertices, n));
        }

        /// <summary>Draws what was added with the material's program, as it is set up, and empties the batch.</summary>
        public void Draw(RlMaterial material)
        {
            if (IsEmpty)
            {
                return;
            }

            RL.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexVertices, _mesh.Vertices, _vertices * sizeof(Vector3), 0);
            if (surface)
            {
                RL.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexNormals, _mesh.Normals, _vertices * sizeof(Vector3), 0);
                RL.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexTexCoords, _mesh.TexCoords, _vertices * sizeof(Vector2), 0);
                RL.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexColors, _mesh.Colors, _vertices * sizeof(uint), 0);
            }

            RL.UpdateMeshBuffer(_mesh, RlMesh.VboIdIndexIndices, _mesh.Indices, _indices * sizeof(ushort), 0);
            _mesh.VertexCount = _vertices;
            _mesh.TriangleCount = _indices / 3;
            RL.DrawMesh(_mesh, material, Matrix4x4.Identity);
            _vertices = 0;
            _indices = 0;
        }

        // grows by doubling, keeping what was added; buffers are uploaded at full capacity and drawn in part
        private void Reserve(int vertices, int indices)
        {
            if (vertices <= _vertexCapacity && indices <= _indexCapacity)
            {
                return;
            }

            var vertexCapacity = System.Math.Max(FirstCapacity, _vertexCapacity);
            while (vertexCapacity < vertices)
            {
                vertexCapacity *= 2;
            }

            var indexCapacity = System.Math.Max(FirstCapacity * 3, _indexCapacity);
            while (indexCapacity < indices)
            {
                indexCapacity *= 2;
            }

            vertexCapacity = System.Math.Min(vertexCapacity, MaxVertices);
            var grown = new RlMesh(vertexCapacity, indexCapacity / 3);
            grown.AllocVertices();
            grown.AllocIndices();
            if (surface)
            {
                grown.AllocNormals();
                grown.AllocTexCoords();
                grown.AllocColors();
            }

            if (_vertexCapacity > 0)
            {
                new Span<Vector3>(_mesh.Vertices, _vertices).CopyTo(new Span<Vector3>(grown.Vertices, vertexCapacity));
                new Span<ushort>(_mesh.Indices, _indices).CopyTo(new Span<ushort>(grown.Indices, indexCapacity));
                if (surface)
                {
                    new Span<Vector3>(_mesh.Normals, _vertices).CopyTo(new Span<Vector3>(grown.Normals, vertexCapacity));
                    new Span<Vector2>(_mesh.TexCoords, _vertices).CopyTo(new Span<Vector2>(grown.TexCoords, vertexCapacity));
                    new Span<uint>(_mesh.Colors, _vertices).CopyTo(new Span<uint>(grown.Colors, vertexCapacity));
                }

                RL.UnloadMesh(_mesh);
            }

            RL.UploadMesh(ref grown, true);
            _mesh = grown;
            _vertexCapacity = vertexCapacity;
            _indexCapacity = indexCapacity;
        }

        public void Dispose()
        {
            if (_vertexCapacity > 0)
            {
                RL.UnloadMesh(_mesh);
            }

            _mesh = default;
            _vertexCapacity = 0;
            _indexCapacity = 0;
            _vertices = 0;
            _indices = 0;
        }
    }
}
