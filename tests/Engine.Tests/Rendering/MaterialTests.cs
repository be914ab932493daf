/*
 * Checks how materials store and copy their values, how renderers turn a shared material into
 * their own instance, and how shaders handle property ids, defaults and globals. MakeRenderer
 * gives an object a box mesh and a shared material; tests then change one side and check that the
 * other is untouched. Properties can be addressed by name or by the integer id that
 * Shader.PropertyToID returns. Shader globals are static, so the test that sets them also resets
 * them.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class MaterialTests : IDisposable
{
    private static readonly int FlashWhite = Shader.PropertyToID("_FlashWhite");
    private readonly RenderingWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static MeshRenderer MakeRenderer(Material shared)
    {
        var go = new GameObject("unit");
        go.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Box(1f);
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void Renderer_material_instances_leave_the_shared_material_alone()
    {
        var shared = new Material(Shader.Find("Lit")!) { Color = Color.Green };
        var a = MakeRenderer(shared);
        var b = MakeRenderer(shared);

        // Reading Materials isn't a plain getter: the first read clones the shared material for
        // this renderer and puts the clone in its place, and later reads return that same clone.
        // Renderer b, which never reads it, keeps the shared one.
        var instance = a.Materials[0]!;
        instance.SetFloat(FlashWhite, 1f);
        instance.Color = Color.Red;

        Assert.NotSame(shared, instance);
        Assert.Same(instance, a.Materials[0]);
        Assert.Same(instance, a.SharedMaterial);
        Assert.Equal(0f, shared.GetFloat(FlashWhite));
        Assert.Equal(Color.Green, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
    }

    [Fact]
    public void Copy_constructor_gives_an_independent_material()
    {
        var texture = new Texture2D(2, 2);
        var source = new Material(Shader.Find("Lit")!) { MainTexture = texture, RenderQueue = 2100 };
        source.SetVector("_Custom", new Vector4(1f, 2f, 3f, 4f));

        var copy = new Material(source);
        copy.SetVector("_Custom", Vector4.Zero);

        // The texture is copied as a reference, while the property values belong to each material.
        Assert.Same(texture, copy.MainTexture);
        Assert.Equal(2100, copy.RenderQueue);
        Assert.Equal(new Vector4(1f, 2f, 3f, 4f), source.GetVector("_Custom"));
    }

    public static TheoryData<string, string, bool> Declared => new()
    {
        { "Lit", "_RimStrength", true },
        { "Lit", "_Color", true },
        { "Unlit", "_RimStrength", false },
        { "Particles/Additive", "_TintColor", true },
        { "UI/Default", "_MainTex", true },
        { "Lit", "_NotAProperty", false },
    };

    [Theory]
    [MemberData(nameof(Declared))]
    public void HasProperty_answers_for_what_the_shader_declares(string shader, string property, bool expected)
    {
        var material = new Material(Shader.Find(shader)!);
        // Storing a value under an undeclared name must not make it a declared property, which the
        // last row relies on.
        material.SetFloat("_NotAProperty", 1f);

        Assert.Equal(expected, material.HasProperty(property));
    }

    [Fact]
    public void Unset_properties_read_the_shader_defaults()
    {
        var material = new Material(Shader.Find("Lit")!);

        Assert.Equal(Color.White, material.Color);
        Assert.Equal(0.25f, material.GetFloat("_RimStrength"));
        Assert.Equal(RenderQueue.Geometry, material.RenderQueue);
        // Without a queue of its own, a material takes the one its shader gives.
        Assert.Equal(RenderQueue.Transparent, new Material(Shader.Find("Particles/Alpha")!).RenderQueue);
    }

    [Fact]
    public void Property_ids_are_stable_distinct_and_name_their_property()
    {
        var id = Shader.PropertyToID("_FightCampFirePos");

        Assert.Equal(id, Shader.PropertyToID("_FightCampFirePos"));
        // Names are case-sensitive: one changed letter case gives another id.
        Assert.NotEqual(id, Shader.PropertyToID("_fightCampFirePos"));
        Assert.NotEqual(0, id);
        Assert.Equal("_FightCampFirePos", Shader.PropertyName(id));
    }

    [Fact]
    public void Globals_read_back_by_name_or_id_and_unknown_shaders_are_null()
    {
        Shader.SetGlobalVector("_FightCampFirePos", new Vector4(1f, 2f, 3f, 1f));
        Shader.SetGlobalFloat(Shader.PropertyToID("_GlobalTest"), 0.25f);

        // What was set by name is read by id, and the float the other way round, so both routes
        // must lead to the same slot.
        Assert.Equal(new Vector4(1f, 2f, 3f, 1f), Shader.GetGlobalVector(Shader.PropertyToID("_FightCampFirePos")));
        Assert.Equal(0.25f, Shader.GetGlobalFloat("_GlobalTest"));
        Assert.Null(Shader.Find("No/Such/Shader"));
        Assert.Same(Shader.Find("Lit"), Shader.Find("Lit"));
        Shader.ResetGlobals();
        Assert.Equal(Vector4.Zero, Shader.GetGlobalVector("_FightCampFirePos"));
    }

    [Fact]
    public void Instantiated_renderers_keep_mesh_and_materials_but_make_their_own_instances()
    {
        var shared = new Material(Shader.Find("Lit")!) { Color = Color.Green };
        var original = MakeRenderer(shared);
        original.SortingOrder = 7;
        // This makes an instance for the original, so its value of 0.5 exists there and not in the
        // shared material.
        original.Materials[0]!.SetFloat(FlashWhite, 0.5f);
        var mesh = original.GameObject.GetComponent<MeshFilter>()!.SharedMesh;

        var clone = EngineObject.Instantiate(original.GameObject).GetComponent<MeshRenderer>()!;

        Assert.Same(mesh, clone.SharedMesh);
        Assert.Equal(7, clone.SortingOrder);
        // SharedMaterial is read first because reading Materials on the clone swaps in its own
        // instance; up to then the clone shows the 0.5 it was made with.
        Assert.Equal(0.5f, clone.SharedMaterial!.GetFloat(FlashWhite));
        clone.Materials[0]!.SetFloat(FlashWhite, 1f);
        Assert.Equal(0.5f, original.Materials[0]!.GetFloat(FlashWhite));
        Assert.NotSame(original.Materials[0], clone.Materials[0]);
    }

    [Fact]
    public void Instantiated_mesh_and_material_assets_are_independent()
    {
        var mesh = PrimitiveMeshes.Box(1f);
        var material = new Material(Shader.Find("Lit")!) { Color = Color.Blue };

        var meshCopy = EngineObject.Instantiate(mesh);
        var materialCopy = EngineObject.Instantiate(material);
        // The copy is flattened to zero vectors with the vertex count kept, so its triangles stay
        // in range. Comparing the source with a newly built box shows that its vertices weren't
        // changed too.
        meshCopy.SetVertices(new Vector3[meshCopy.VertexCount]);
        materialCopy.Color = Color.Red;

        Assert.Equal(PrimitiveMeshes.Box(1f).Vertices, mesh.Vertices);
        Assert.Equal(mesh.Triangles, meshCopy.Triangles);
        Assert.Equal(Color.Blue, material.Color);
    }
}
