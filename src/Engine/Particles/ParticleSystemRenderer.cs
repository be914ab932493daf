/*
 * Turns a system's live particles into camera-facing quads in a single mesh. Reading Bounds or
 * DrawMesh calls Build, which does its work on the first read in a frame and leaves later reads
 * the cached result. Build takes positions, sizes and colours from the ParticleSystem, rewrites
 * the per-particle vertex data and uploads only the part in use. EnsureCapacity fills the texture
 * coordinates and indices, which depend only on a quad's slot, when the buffers grow.
 */
using System.Numerics;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>
/// Draws the live particles of the <see cref="ParticleSystem"/> on the same object as quads facing the main camera
/// (or the first camera), tinted by each particle's colour. The quads are built into one dynamic world-space mesh
/// at most once per frame, when the frame's draw pass asks for it; buffers grow with the particle count and are
/// then reused.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    [NonSerialized] private ParticleSystem? _system;
    [NonSerialized] private Mesh? _mesh;
    [NonSerialized] private int _builtFrame = -1;
    [NonSerialized] private Vector3[] _vertices = [];
    [NonSerialized] private Vector3[] _normals = [];
    [NonSerialized] private Vector2[] _uv = [];
    [NonSerialized] private Color32[] _colors = [];
    [NonSerialized] private int[] _indices = [];
    [NonSerialized] private Bounds _bounds;

    public ParticleSystem? System
    {
        get
        {
            // Looked up again when the cached system is gone; stays null if the object has none.
            if (_system is null || !_system.Exists())
            {
                _system = GameObject.GetComponent<ParticleSystem>();
            }

            return _system;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            Build();
            return _bounds;
        }
    }

    public override Mesh? DrawMesh
    {
        get
        {
            Build();
            return _mesh is not null && _mesh.VertexCount > 0 ? _mesh : null;
        }
    }

    /// <summary>Vertices are already in world space.</summary>
    public override Matrix4x4 DrawMatrix => Matrix4x4.Identity;

    private void Build()
    {
        var frame = Time.FrameCount;
        if (_builtFrame == frame)
        {
            return;
        }

        // Marked before building, so particles changed later in this frame show up only in the
        // next one.
        _builtFrame = frame;
        var ps = System;
        var count = ps is null ? 0 : ps.ParticleCount;
        _mesh ??= CreateMesh();
        if (count == 0)
        {
            if (_mesh.VertexCount > 0)
            {
                _mesh.Clear();
            }

            // With nothing to draw, the bounds shrink to a point at the emitter rather than keep
            // the last box.
            _bounds = new Bounds(Transform.Position, Vector3.Zero);
            return;
        }

        EnsureCapacity(count);
        var camera = Camera.Main ?? (Camera.AllCamerasCount > 0 ? Camera.AllCameras[0] : null);
        var right = camera?.Transform.Right ?? Vector3.UnitX;
        var up = camera?.Transform.Up ?? Vector3.UnitY;
        // Points back towards the viewer. Without a camera the quads lie in the XY plane and face
        // -Z.
        var normal = -(camera?.Transform.Forward ?? Vector3.UnitZ);
        var local = ps!.Main.SimulationSpace == ParticleSystemSimulationSpace.Local;
        var toWorld = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var positions = ps.Positions;
        // Starts inverted, so the first particle sets both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < count; i++)
        {
            // Only the centre goes through the emitter's matrix; its scale moves particles apart
            // but does not enlarge the quads.
            var center = local ? Vector3.Transform(positions[i], toWorld) : positions[i];
            var half = ps.CurrentSize(i) * 0.5f;
            var r = right * half;
            var u = up * half;
            // Each particle owns four consecutive vertices: particle 3 uses 12 to 15.
            var v = i * 4;
            // clockwise seen from the camera: bottom-left, top-left, top-right, bottom-right
            _vertices[v] = center - r - u;
            _vertices[v + 1] = center - r + u;
            _vertices[v + 2] = center + r + u;
            _vertices[v + 3] = center + r - u;
            Color32 c = ps.CurrentColor(i);
            for (var k = 0; k < 4; k++)
            {
                _normals[v + k] = normal;
                _colors[v + k] = c;
            }

            // A quad's corner lies about 1.414 half-sizes from its centre, so this margin holds it
            // whichever way the camera is turned.
            var extent = new Vector3(half * 1.7321f);
            min = Vector3.Min(min, center - extent);
            max = Vector3.Max(max, center + extent);
        }

        // Slots past count may hold quads from earlier frames, so every upload is cut to the live
        // part.
        _mesh.SetVertices(_vertices.AsSpan(0, count * 4));
        _mesh.SetNormals(_normals.AsSpan(0, count * 4));
        _mesh.SetUVs(0, _uv.AsSpan(0, count * 4));
        _mesh.SetColors(_colors.AsSpan(0, count * 4));
        _mesh.SetTriangles(_indices.AsSpan(0, count * 6), 0, true);
        _bounds = default;
        _bounds.SetMinMax(min, max);
    }

    // the quad mesh is this renderer's alone: let its GPU copy go with it instead of idling until swept
    private protected override void EngineDestroy()
    {
        Destroy(_mesh);
        _mesh = null;
    }

    private static Mesh CreateMesh()
    {
        var mesh = new Mesh("Particles");
        mesh.MarkDynamic();
        return mesh;
    }

    private void EnsureCapacity(int count)
    {
        if (_vertices.Length >= count * 4)
        {
            return;
        }

        // At least doubles the room: 40 vertices are 10 quads, so the next size is 20 quads or
        // count if larger. Old contents can be dropped because Build rewrites the live vertices
        // each time.
        var quads = global::System.Math.Max(count, _vertices.Length / 4 * 2);
        _vertices = new Vector3[quads * 4];
        _normals = new Vector3[quads * 4];
        _colors = new Color32[quads * 4];
        _uv = new Vector2[quads * 4];
        _indices = new int[quads * 6];
        for (var q = 0; q < quads; q++)
        {
            var v = q * 4;
            _uv[v] = new Vector2(0f, 0f);
            _uv[v + 1] = new Vector2(0f, 1f);
            _uv[v + 2] = new Vector2(1f, 1f);
            _uv[v + 3] = new Vector2(1f, 0f);
            var t = q * 6;
            // Two triangles share the diagonal from bottom-left to top-right: v, v+1, v+2 and v,
            // v+2, v+3. Both keep the clockwise order Build lays the corners out in.
            _indices[t] = v;
            _indices[t + 1] = v + 1;
            _indices[t + 2] = v + 2;
            _indices[t + 3] = v;
            _indices[t + 4] = v + 2;
            _indices[t + 5] = v + 3;
        }
    }
}
