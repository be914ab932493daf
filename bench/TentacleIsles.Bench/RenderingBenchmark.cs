/*
 * Measures two independent pieces of per-frame rendering work on the CPU. Setup fills a scene with
 * a camera and a grid of boxes for BuildDrawList, and creates one dynamic mesh for
 * RebuildDynamicMesh. The draw list, the vertex lists and the mesh are fields reused from call to
 * call, so their storage can settle at its full size. The host is stepped only in Setup, so the
 * measured calls work on a scene that stands still.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Content;
using Engine.Hosting;
using Engine.Rendering;

namespace TentacleIsles.Bench;

/// <summary>
/// The CPU side of drawing a frame: building one camera's culled, sorted draw list over many renderers, and
/// rewriting a dynamic mesh from reused lists as the tentacles do every frame. Neither may allocate.
/// </summary>
[MemoryDiagnoser]
public class RenderingBenchmark
{
    private readonly DrawList _drawList = new();
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<int> _triangles = [];
    private HeadlessHost? _host;
    private Camera? _camera;
    private Mesh? _dynamic;
    private float _phase;

    [Params(1000)]
    public int Renderers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost();
        var camObject = new GameObject("camera");
        camObject.Transform.Position = new Vector3(0f, 18f, 9f);
        camObject.Transform.Rotation = QuaternionX.Euler(63.4f, 180f, 0f);
        _camera = camObject.AddComponent<Camera>();

        var box = PrimitiveMeshes.Box(1f);
        var lit = Shader.Find(Shader.LitName)!;
        var alpha = Shader.Find(Shader.ParticlesAlphaName)!;
        for (var i = 0; i < Renderers; i++)
        {
            var go = new GameObject("box " + i);
            // Rows of 40: with 1000 renderers, X runs from -20 to 19 and Z from -12 to 12, the
            // division by 40 being an integer one.
            go.Transform.Position = new Vector3((i % 40) - 20f, 0f, (i / 40) - 12f);
            go.AddComponent<MeshFilter>().SharedMesh = box;
            // Each box gets a material of its own, so no two renderers share one; every tenth uses
            // the alpha shader, giving the list 100 alpha and 900 lit entries.
            go.AddComponent<MeshRenderer>().SharedMaterial = new Material(i % 10 == 0 ? alpha : lit);
        }

        _dynamic = new Mesh("tentacle");
        _dynamic.MarkDynamic();
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public int BuildDrawList()
    {
        _drawList.Build(_camera!);
        return _drawList.Count;
    }

    [Benchmark]
    public int RebuildDynamicMesh()
    {
        const int rings = 24;
        const int sides = 8;
        _phase += 0.1f;
        // Clearing a list keeps its capacity, so after the first call the adds below fit without
        // growing it.
        _vertices.Clear();
        _normals.Clear();
        _uv.Clear();
        _triangles.Clear();
        for (var r = 0; r < rings; r++)
        {
            var centre = new Vector3(MathF.Sin(_phase + r * 0.2f), r * 0.25f, 0f);
            for (var s = 0; s < sides; s++)
            {
                var (sin, cos) = MathF.SinCos(s * MathF.Tau / sides);
                var n = new Vector3(cos, 0f, sin);
                _vertices.Add(centre + n * 0.2f);
                _normals.Add(n);
                _uv.Add(new Vector2((float)s / sides, (float)r / rings));
            }
        }

        // Stops one ring early because each quad joins ring r to ring r + 1. In all 23 * 8 quads
        // give 1104 indices over 192 vertices.
        for (var r = 0; r + 1 < rings; r++)
        {
            for (var s = 0; s < sides; s++)
            {
                // The modulo closes the tube: for r = 0 and s = 7, a is 7 and b wraps to 0 instead
                // of reaching into the next ring.
                int a = r * sides + s, b = r * sides + (s + 1) % sides;
                _triangles.Add(a);
                _triangles.Add(a + sides);
                _triangles.Add(b);
                _triangles.Add(b);
                _triangles.Add(a + sides);
                _triangles.Add(b + sides);
            }
        }

        var mesh = _dynamic!;
        mesh.SetVertices(_vertices);
        mesh.SetNormals(_normals);
        mesh.SetUVs(0, _uv);
        // Bounds are skipped here because the next call computes them, which avoids doing that
        // work twice.
        mesh.SetTriangles(_triangles, 0, calculateBounds: false);
        mesh.RecalculateBounds();
        return mesh.Version;
    }
}
