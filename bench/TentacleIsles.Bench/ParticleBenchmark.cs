/*
 * Times looping particle emitters, first by simulating them directly and then through whole host
 * frames with a camera and renderers present. Setup creates the emitters, keeps each system and
 * its renderer in lists, and runs warm-up frames before anything is measured. Both benchmarks
 * advance the same systems by a sixtieth of a second and return a total, which keeps the result in
 * use.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Particles;
using Engine.Rendering;

namespace TentacleIsles.Bench;

/// <summary>
/// Steady-state particles: simulating busy looping emitters, and a whole frame that simulates them and rebuilds
/// their camera-facing quads. Neither may allocate once the buffers have grown.
/// </summary>
[MemoryDiagnoser]
public class ParticleBenchmark
{
    private readonly List<ParticleSystem> _systems = [];
    private readonly List<ParticleSystemRenderer> _renderers = [];
    private HeadlessHost? _host;

    [Params(10)]
    public int Systems { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost();
        var cam = new GameObject("camera") { Tag = Camera.MainCameraTag };
        cam.Transform.Position = new Vector3(0f, 18f, 9f);
        cam.Transform.Rotation = QuaternionX.Euler(63.4f, 180f, 0f);
        cam.AddComponent<Camera>();
        var material = new Material(Shader.Find(Shader.ParticlesAdditiveName)!);
        for (var i = 0; i < Systems; i++)
        {
            var go = new GameObject("fx " + i);
            // Spreads the emitters one unit apart around the origin: ten of them stand at x from
            // -5 to 4.
            go.Transform.Position = new Vector3(i - Systems / 2f, 0f, 0f);
            var ps = go.AddComponent<ParticleSystem>();
            ps.Main.StartLifetime = 1f;
            ps.Main.StartSpeed = new MinMaxCurve(1f, 3f);
            ps.Main.GravityModifier = 0.5f;
            ps.Main.SimulationSpace = ParticleSystemSimulationSpace.World;
            ps.Shape.ShapeType = ParticleSystemShapeType.Hemisphere;
            // With a lifetime of one second, this rate keeps about 200 particles alive per system,
            // and the burst adds up to 30 more for a while.
            ps.Emission.RateOverTime = 200f;
            ps.Emission.AddBurst(new Burst(0f, 30f));
            ps.ColorOverLifetime.Enabled = true;
            ps.SizeOverLifetime.Enabled = true;
            var renderer = go.AddComponent<ParticleSystemRenderer>();
            renderer.SharedMaterial = material;
            _systems.Add(ps);
            _renderers.Add(renderer);
        }

        // six seconds of frames, past a loop's second burst: every buffer at its steady size
        for (var f = 0; f < 360; f++)
        {
            // Warming up through the full frame grows the renderers' mesh buffers as well as the
            // particle storage; Simulate alone would not go through the host's frame.
            FrameWithQuads();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public int Simulate()
    {
        var total = 0;
        foreach (var ps in _systems)
        {
            // Steps the system without the host, so the cost of the rest of a frame stays out of
            // this figure.
            ps.Simulate(1f / 60f);
            total += ps.ParticleCount;
        }

        return total;
    }

    [Benchmark]
    public int FrameWithQuads()
    {
        _host!.Step(1, 1.0 / 60.0);
        var vertices = 0;
        foreach (var r in _renderers)
        {
            // A renderer that has no mesh counts as zero vertices.
            vertices += r.DrawMesh?.VertexCount ?? 0;
        }

        return vertices;
    }
}
