/*
 * Checks the mesh that ParticleSystemRenderer builds from live particles, together with the
 * lifetime curves and ready-made materials that decide its look. The renderer is added beside a
 * system made by ParticleHost.MakeSystem, and its DrawMesh is read after a step, since the mesh is
 * built as frames run. Tests that need a viewpoint create a tagged camera first, because the quads
 * turn towards the main camera.
 */
using System.Numerics;
using Engine.Particles;
using Engine.Rendering;

namespace Engine.Tests.Particles;

public sealed class ParticleRendererTests : ParticleHost
{
    private static Camera MainCamera(Vector3 position, Vector3 euler)
    {
        var go = new GameObject("camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Live_particles_are_drawn_as_quads_facing_the_main_camera()
    {
        var camera = MainCamera(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));
        var ps = MakeSystem(p =>
        {
            p.Main.StartSize = 2f;
            p.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
            p.Emission.AddBurst(new Burst(0f, 3f));
        });
        var renderer = ps.GameObject.AddComponent<ParticleSystemRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find(Shader.ParticlesAlphaName)!);
        // Moved after activation but before the first frame, so the burst at time zero is born
        // here, in world space.
        ps.Transform.Position = new Vector3(1f, 2f, 3f);
        Step();

        var mesh = renderer.DrawMesh!;
        // Three particles with four corners each, and six indices per quad for its two triangles.
        Assert.Equal(12, mesh.VertexCount);
        Assert.Equal(18, mesh.GetIndexCount(0));
        var v = mesh.Vertices;
        var forward = camera.Transform.Forward;
        var centre = (v[0] + v[1] + v[2] + v[3]) / 4f;
        Assert.Equal(0f, Vector3.Distance(centre, new Vector3(1f, 2f, 3f)), 4);
        for (var k = 0; k < 4; k++)
        {
            // A zero dot product with the view direction puts each corner in a plane square to it;
            // the camera's 45° pitch rules out a quad that merely faces world Z.
            Assert.Equal(0f, Vector3.Dot(v[k] - centre, forward), 4);
        }

        Assert.Equal(2f, Vector3.Distance(v[0], v[1]), 4);
        Assert.Equal(2f, Vector3.Distance(v[1], v[2]), 4);

        var recorder = new RecordingRenderer();
        recorder.Render();
        Assert.True(recorder.WasDrawn(renderer));
    }

    [Fact]
    public void The_quad_mesh_goes_with_its_renderer()
    {
        MainCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        var ps = MakeSystem(p => p.Emission.AddBurst(new Burst(0f, 2f)));
        var renderer = ps.GameObject.AddComponent<ParticleSystemRenderer>();
        Step();
        // Held from before the destruction, as the renderer can't be asked for it afterwards.
        var mesh = renderer.DrawMesh!;

        EngineObject.Destroy(ps.GameObject);
        Step(2);
        Assert.True(mesh.IsDestroyed);
    }

    [Fact]
    public void Nothing_is_drawn_without_particles()
    {
        MainCamera(new Vector3(0f, 0f, -10f), Vector3.Zero);
        var ps = MakeSystem(p => p.Main.PlayOnAwake = false);
        var renderer = ps.GameObject.AddComponent<ParticleSystemRenderer>();
        renderer.SharedMaterial = new Material(Shader.Find(Shader.ParticlesAlphaName)!);
        Step();
        // With no particles there is no mesh at all, rather than an empty one.
        Assert.Null(renderer.DrawMesh);
        ps.Emit(1);
        Step();
        Assert.NotNull(renderer.DrawMesh);
    }

    [Fact]
    public void Colour_and_size_change_over_lifetime()
    {
        var ps = MakeSystem(p =>
        {
            p.Main.StartLifetime = 1f;
            p.Main.StartSize = 2f;
            p.Main.StartColor = new Color(1f, 0.5f, 0f, 1f);
            p.ColorOverLifetime.Enabled = true;
            p.ColorOverLifetime.End = new Color(1f, 1f, 1f, 0f);
            p.SizeOverLifetime.Enabled = true;
            p.SizeOverLifetime.EndMultiplier = 0f;
            p.Emission.AddBurst(new Burst(0f, 1f));
        });

        // Frame 1 gives birth and two more age the particle by 0.5 s of its 1 s life.
        Step(3);
        Span<Particle> one = stackalloc Particle[1];
        ps.GetParticles(one);
        // half-way through its life
        Assert.Equal(1f, one[0].Size, 4);
        Assert.Equal(0.5f, one[0].Color.A, 4);
        // The lifetime colour multiplies the start colour: green is 0.5 * 1. A blend from the
        // start colour to End would give 0.75.
        Assert.Equal(0.5f, one[0].Color.G, 4);
    }

    [Fact]
    public void Ready_made_materials_draw_a_soft_dot()
    {
        var additive = ParticleMaterials.Create(true);
        var alpha = ParticleMaterials.Create(false);
        Assert.Equal(Shader.ParticlesAdditiveName, additive.Shader.Name);
        Assert.Equal(Shader.ParticlesAlphaName, alpha.Shader.Name);
        var dot = additive.MainTexture!;
        // Both materials share one texture object, so changing its pixels changes both.
        Assert.Same(dot, alpha.MainTexture);
        Assert.True(dot.GetPixel(32, 32).A > 0.95f);
        Assert.True(dot.GetPixel(0, 32).A < 0.05f);
        // The corner must be exactly clear, while the middle of the side above may keep a trace of
        // alpha.
        Assert.Equal(0f, dot.GetPixel(0, 0).A);
    }
}
