/*
 * Pins down how a Mesh reacts to edits and how MeshFilter and MeshRenderer use one. Most tests
 * build a small mesh, change one thing, then check both what moved and what stayed. xUnit makes a
 * new instance of the class for each test case, so the world field starts a headless engine before
 * the test body and Dispose ends it afterwards. The GameObjects in the later tests are created
 * while that engine is up.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MeshTests : IDisposable
{
    private readonly RenderingWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Vertices go in before triangles because indices are checked against the current vertex
    /// count, as the refusal of index 3 in BadTriangles shows.
    /// </summary>
    private static Mesh Triangle()
    {
        var mesh = new Mesh();
        mesh.SetVertices([new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(1f, 0f, 0f)]);
        mesh.SetTriangles([0, 1, 2], 0);
        return mesh;
    }

    [Fact]
    public void Each_edit_bumps_the_version_and_only_its_own_channel()
    {
        var mesh = Triangle();
        var version = mesh.Version;
        var vertices = mesh.GetChannelVersion(MeshChannel.Vertices);
        var colors = mesh.GetChannelVersion(MeshChannel.Colors);

        mesh.SetColors([Color.Red, Color.Green, Color.Blue]);

        Assert.True(mesh.Version > version);
        Assert.Equal(vertices, mesh.GetChannelVersion(MeshChannel.Vertices));
        Assert.NotEqual(colors, mesh.GetChannelVersion(MeshChannel.Colors));

        version = mesh.Version;
        mesh.Bounds = new Bounds(Vector3.Zero, Vector3.One);
        Assert.True(mesh.Version > version);
    }

    public static TheoryData<int[], int> BadTriangles => new()
    {
        { [0, 1, 3], 0 },  // past the last vertex
        { [0, 1, -1], 0 }, // negative
        { [0, 1], 0 },     // not whole triangles
        { [0, 1, 2], 1 },  // no such sub-mesh
    };

    [Theory]
    [MemberData(nameof(BadTriangles))]
    public void Bad_triangles_are_refused_and_leave_the_mesh_as_it_was(int[] triangles, int subMesh)
    {
        var mesh = Triangle();
        var version = mesh.Version;

        // This overload reports a refusal through its return value, so the test must look at the
        // result as well as at the unchanged indices and version.
        Assert.False(mesh.SetTriangles(triangles.AsSpan(), subMesh));

        Assert.Equal([0, 1, 2], mesh.GetTriangles(0));
        Assert.Equal(version, mesh.Version);
    }

    [Fact]
    public void Bounds_follow_the_triangles_unless_told_not_to()
    {
        var mesh = new Mesh();
        mesh.SetVertices([new Vector3(-1f, 0f, 0f), new Vector3(0f, 4f, 0f), new Vector3(2f, 0f, 1f)]);
        mesh.SetTriangles([0, 1, 2], 0, calculateBounds: false);
        // Neither SetVertices nor an assignment with calculateBounds off fills in the box, so it
        // is still the default here.
        Assert.Equal(default, mesh.Bounds);

        mesh.SetTriangles([0, 1, 2], 0);
        // The box is taken axis by axis, so its corners need not be vertices: the maximum has x
        // and z from the third vertex and y from the second.
        Assert.Equal(new Vector3(-1f, 0f, 0f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(2f, 4f, 1f), mesh.Bounds.Max);
    }

    [Fact]
    public void Recalculated_normals_face_the_side_the_triangle_is_clockwise_from()
    {
        // seen from -Z (a camera looking along +Z) these three run clockwise
        var mesh = Triangle();

        mesh.RecalculateNormals();

        // With the first corner at the origin, the edges are (0, 1, 0) and (1, 0, 0), and their
        // cross product is (0, 0, -1).
        Assert.All(mesh.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Normals_of_a_mesh_whose_vertices_shrank_under_its_triangles_skip_the_stale_ones()
    {
        // the usual rebuild order: new vertices first, triangles after
        var mesh = Triangle();
        // Index 2 of the stored triangle now points past the two vertices that are left.
        mesh.SetVertices([new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f)]);

        mesh.RecalculateNormals();

        // With the stale triangle skipped, nothing adds to either normal, and such vertices get
        // straight up instead of a zero vector.
        Assert.Equal([Vector3.UnitY, Vector3.UnitY], mesh.Normals);
    }

    [Fact]
    public void Sub_meshes_keep_their_own_indices()
    {
        var mesh = PrimitiveMeshes.Box(1f);
        var all = mesh.GetTriangles(0);
        // The count has to grow first, since setting triangles on a sub-mesh that does not exist
        // is refused.
        mesh.SubMeshCount = 2;
        mesh.SetTriangles(all[..6], 0);
        mesh.SetTriangles(all[6..], 1);

        Assert.Equal(all[..6], mesh.GetTriangles(0));
        Assert.Equal(all[6..], mesh.GetTriangles(1));
        Assert.Equal(all, mesh.Triangles);
    }

    [Fact]
    public void Filter_mesh_is_a_private_copy_of_the_shared_one()
    {
        var shared = PrimitiveMeshes.Box(1f);
        var before = shared.Vertices;
        var filter = new GameObject("holder").AddComponent<MeshFilter>();
        filter.SharedMesh = shared;

        // Reading Mesh makes the copy and also puts it in SharedMesh, which is why both properties
        // return the same object below.
        var own = filter.Mesh;
        // Flattens the copy to zeros at the same vertex count, so any storage still common to both
        // meshes would show up in the shared vertices.
        own.SetVertices(new Vector3[own.VertexCount]);

        Assert.NotSame(shared, own);
        Assert.Same(own, filter.Mesh);
        Assert.Same(own, filter.SharedMesh);
        Assert.Equal(before, shared.Vertices);
    }

    [Fact]
    public void Renderer_bounds_are_the_world_box_of_the_moved_mesh()
    {
        var go = new GameObject("box");
        go.Transform.Position = new Vector3(10f, 0f, 0f);
        go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        go.Transform.LocalScale = new Vector3(2f, 1f, 2f);
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box(1f);
        var renderer = go.AddComponent<MeshRenderer>();

        var b = renderer.Bounds;

        // a 2x1x2 box turned 45 degrees spans 2 * sqrt 2 across
        Assert.True(Vector3.Distance(new Vector3(10f, 0f, 0f), b.Center) < 1e-4f);
        // Extents are half sizes. The scaled box has its corner at (1, 0.5, 1), and a turn of 45
        // degrees about Y puts that corner on an axis at distance sqrt 2, with the height
        // unchanged.
        Assert.True(Vector3.Distance(new Vector3(MathF.Sqrt(2f), 0.5f, MathF.Sqrt(2f)), b.Extents) < 1e-4f);
    }
}
