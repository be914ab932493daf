/*
 * Checks which renderers a DrawList collects for a camera, in what order, and with which mesh,
 * sub-mesh, material and matrix. Put places a box with a mesh filter and renderer in front of the
 * shared camera, and Drawn builds a new list and returns the object names in draw order. Tests
 * switch off or alter what Put returns and compare the names or the commands themselves. The
 * camera sits at the origin looking along +Z, so an object's Z is its distance.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class DrawListTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the world must stay above the camera that is
    /// made after it.
    /// </summary>
    private readonly RenderingWorld _world = new();
    private readonly Camera _camera = RenderingWorld.MakeCamera(Vector3.Zero, Quaternion.Identity);
    private readonly Mesh _box = PrimitiveMeshes.Box(1f);

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A given material wins over the shader name; otherwise the object gets a material of its own.
    /// The mesh is the shared box, so a test that edits a mesh must assign its own first.
    /// </summary>
    private MeshRenderer Put(string name, Vector3 position, string shader = "Lit", int layer = 0, int sortingOrder = 0,
        Material? material = null)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>().SharedMesh = _box;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material ?? new Material(Shader.Find(shader)!);
        r.SortingOrder = sortingOrder;
        return r;
    }

    private string[] Drawn()
    {
        var list = new DrawList();
        list.Build(_camera);
        var names = new string[list.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = list.Commands[i].Renderer.GameObject.Name;
        }

        return names;
    }

    [Fact]
    public void Opaque_draws_group_by_material_near_to_far_then_transparent_by_order_and_far_to_near()
    {
        var stone = new Material(Shader.Find("Lit")!);
        var moss = new Material(Shader.Find("Lit")!);
        Put("stone far", new Vector3(0f, 0f, 30f), material: stone);
        Put("moss near", new Vector3(0f, 0f, 4f), material: moss);
        Put("stone near", new Vector3(0f, 0f, 5f), material: stone);
        Put("moss far", new Vector3(0f, 0f, 31f), material: moss);
        Put("glass far", new Vector3(0f, 0f, 20f), "Particles/Alpha");
        Put("glass near", new Vector3(0f, 0f, 8f), "Particles/Alpha");
        Put("glass on top", new Vector3(0f, 0f, 40f), "Particles/Additive", sortingOrder: 1);

        // Grouping beats distance: moss at 4 is the nearest of all, yet both stones come first.
        // For transparent draws the sorting order beats distance, so the glass at 40 comes last
        // instead of first.
        Assert.Equal(
            ["stone near", "stone far", "moss near", "moss far", "glass far", "glass near", "glass on top"], Drawn());
    }

    [Fact]
    public void A_list_built_frame_after_frame_draws_what_is_there_now_and_sorts_again_only_after_a_change()
    {
        var stone = new Material(Shader.Find("Lit")!);
        var moss = new Material(Shader.Find("Lit")!);
        var near = Put("near", new Vector3(0f, 0f, 5f), material: stone);
        var mid = Put("mid", new Vector3(0f, 0f, 10f), material: stone);
        var far = Put("far", new Vector3(0f, 0f, 15f), material: moss);
        // This list lives through the whole test, so it carries its order from frame to frame, and
        // stale entries would show up against the fresh one.
        var kept = new DrawList();

        // the same list each frame must match a list built afresh
        (string Name, Vector3 At, Material Material)[] Frame()
        {
            kept.Build(_camera);
            var fresh = new DrawList();
            fresh.Build(_camera);
            Assert.Equal(Shown(fresh), Shown(kept));
            return Shown(kept);
        }

        static (string, Vector3, Material)[] Shown(DrawList list) =>
            list.Commands.ToArray().Select(c => (c.Renderer.GameObject.Name, c.Model.Translation, c.Material)).ToArray();

        Frame();
        var sorts = kept.SortCount;
        Frame();
        // Nothing changed between the two frames, so the kept order must be used again without
        // another sort.
        Assert.Equal(sorts, kept.SortCount);

        near.Transform.Position = new Vector3(0f, 0f, 12f);
        // Moving from 5 to 12 puts near behind mid at 10, so the kept order is no longer valid and
        // must be redone.
        Assert.Equal([("mid", 10f), ("near", 12f)], Frame().Where(d => d.Material == stone).Select(d => (d.Name, d.At.Z)));

        mid.SharedMaterial = moss;
        // Changing the material moves mid into the other group, where it precedes far because 10
        // is less than 15.
        Assert.Equal(["mid", "far"], Frame().Where(d => d.Material == moss).Select(d => d.Name));

        far.GameObject.SetActive(false);
        near.Enabled = false;
        Assert.Equal(["mid"], Frame().Select(d => d.Name));
        Assert.True(kept.SortCount > sorts);
    }

    [Fact]
    public void Hidden_layers_disabled_renderers_missing_materials_and_off_screen_boxes_are_left_out()
    {
        Put("seen", new Vector3(0f, 0f, 10f));
        Put("ui layer", new Vector3(0f, 0f, 10f), layer: 5);
        Put("behind", new Vector3(0f, 0f, -10f));
        Put("disabled", new Vector3(0f, 0f, 10f)).Enabled = false;
        Put("no material", new Vector3(0f, 0f, 10f)).SharedMaterial = null;
        Put("inactive", new Vector3(0f, 0f, 10f)).GameObject.SetActive(false);
        // All bits except bit 5 are set, so only the object on layer 5 is masked out. Each of the
        // other hidden objects has a single reason of its own to be missing.
        _camera.CullingMask = ~(1 << 5);

        Assert.Equal(["seen"], Drawn());
    }

    [Fact]
    public void Mesh_whose_triangles_outlive_its_vertices_is_skipped_until_fixed()
    {
        var mesh = PrimitiveMeshes.Box(1f);
        var r = Put("shrinking", new Vector3(0f, 0f, 10f));
        r.GameObject.GetComponent<MeshFilter>()!.SharedMesh = mesh;
        var vertices = mesh.Vertices;

        // With 4 vertices left, the box's triangles still point at higher indices. The renderer
        // must be left out rather than drawn with indices past the end.
        mesh.SetVertices(vertices.AsSpan(0, 4));
        Assert.Empty(Drawn());

        // Indices 0 to 2 fit the 4 remaining vertices, so the same renderer comes back without
        // being touched.
        mesh.SetTriangles([0, 1, 2], 0);
        Assert.Equal(["shrinking"], Drawn());
    }

    [Fact]
    public void Each_sub_mesh_draws_with_its_material_and_the_last_covers_the_rest()
    {
        var mesh = PrimitiveMeshes.Box(1f);
        // The full index list is read before the mesh is split, since the calls below overwrite
        // sub-mesh 0. The cuts fall on multiples of 3, so no triangle is torn apart.
        var all = mesh.GetTriangles(0);
        mesh.SubMeshCount = 3;
        mesh.SetTriangles(all[..12], 0);
        mesh.SetTriangles(all[12..24], 1);
        mesh.SetTriangles(all[24..], 2);
        var r = Put("multi", new Vector3(0f, 0f, 10f));
        r.GameObject.GetComponent<MeshFilter>()!.SharedMesh = mesh;
        var red = new Material(Shader.Find("Lit")!) { Color = Color.Red };
        var blue = new Material(Shader.Find("Lit")!) { Color = Color.Blue };
        r.SharedMaterials = [red, blue];

        var list = new DrawList();
        list.Build(_camera);

        Assert.Equal(3, list.Count);
        // Three sub-meshes but two materials: index 2 has no entry of its own and falls back to
        // the last one, blue.
        Assert.Equal([(0, red), (1, blue), (2, blue)], list.Commands.ToArray().Select(c => (c.SubMesh, c.Material)));
    }

    [Fact]
    public void Renderers_that_build_their_own_world_mesh_are_drawn_with_its_matrix()
    {
        var go = new GameObject("sparks");
        go.Transform.Position = new Vector3(0f, 0f, -50f); // behind the camera; the mesh itself is in front
        var sparks = go.AddComponent<WorldMeshRenderer>();
        sparks.Mesh = PrimitiveMeshes.Quad();
        sparks.Mesh.SetVertices(Array.ConvertAll(sparks.Mesh.Vertices, v => v + new Vector3(0f, 0f, 10f)));
        // The renderer reports the mesh's bounds as its own, so they have to describe the moved
        // vertices at Z 10.
        sparks.Mesh.RecalculateBounds();
        sparks.SharedMaterial = new Material(Shader.Find("Particles/Additive")!);

        var list = new DrawList();
        list.Build(_camera);

        Assert.Equal(1, list.Count);
        Assert.Equal(Matrix4x4.Identity, list.Commands[0].Model);
    }

    /// <summary>
    /// Stands for renderers whose vertices are already in world space. The identity matrix keeps
    /// the object's transform from being applied on top, and without a mesh the bounds are empty.
    /// </summary>
    public sealed class WorldMeshRenderer : Renderer
    {
        public Mesh? Mesh { get; set; }

        public override Mesh? DrawMesh => Mesh;

        public override Matrix4x4 DrawMatrix => Matrix4x4.Identity;

        public override Bounds Bounds => Mesh?.Bounds ?? default;
    }
}
