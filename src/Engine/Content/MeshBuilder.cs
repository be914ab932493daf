using System.Numerics;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>
/// Collects vertices and triangles for the primitive generators. Triangles are wound from their vertices' normals,
/// so every generator gets clockwise-from-outside faces without hand-ordering indices.
/// </summary>
internal sealed class MeshBuilder
{
    private readonly List<Vector3> _vertices = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<Vector2> _uv = [];
    private readonly List<Color32> _colors = [];
    private readonly List<int> _triangles = [];

    public MeshBuilder(Color32 color)
    {
        Color = color;
    }

    /// <summary>Colour given to vertices added from now on.</summary>
    public Color32 Color { get; set; }

    public int VertexCount => _vertices.Count;

    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        _vertices.Add(position);
        _normals.Add(normal);
        _uv.Add(uv);
        _colors.Add(Color);
        return _vertices.Count - 1;
    }

    /// <summary>Adds a triangle, ordered clockwise seen from the side its vertex normals point to; degenerate ones are dropped.</summary>
    public void Triangle(int a, int b, int c)
    {
        var cross = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
        if (cross.LengthSquared() < 1e-14f)
        {
            return;
        }

        var facing = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(cross, facing) < 0f)
        {
            (b, c) = (c, b);
        }

        _triangles.Add(a);
        _triangles.Add(b);
        _triangles.Add(c);
    }

    /// <summary>Two triangles over corners given in order around the quad.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>A flat quad from four corners in order around it, all with the same normal.</summary>
    public void FlatQuad(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Vector3 normal)
    {
        var a = Vertex(p0, normal, new Vector2(0f, 0f));
        var b = Vertex(p1, normal, new Vector2(1f, 0f));
        var c = Vertex(p2, normal, new Vector2(1f, 1f));
        var d = Vertex(p3, normal, new Vector2(0f, 1f));
        Quad(a, b, c, d);
    }

    public Mesh Build(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(_vertices);
        mesh.SetNormals(_normals);
        mesh.SetUVs(0, _uv);
        mesh.SetColors(_colors);
        mesh.SetTriangles(_triangles, 0, calculateBounds: true);
        return mesh;
    }
}
