/*
 * Measures rebuilding a tentacle's mesh after its end has moved, for a plain and a handle-wrapped
 * variant. Setup makes a body of two sphere colliders, has the Tentacle helper build both variants
 * around it, and steps the host before measuring. Each benchmark passes its tentacle and end node
 * to Rebuild, which moves the node and calls the mesh rebuild directly, without stepping the host.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;

namespace TentacleIsles.Bench;

/// <summary>
/// One spiral-root tentacle rebuilt as after every frame while its end node moves: a hero's tentacle with the body's
/// colliders and a bloom, and one wound around a weapon handle. The goal is at most 50 µs and nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class TentacleMeshBenchmark
{
    private HeadlessHost? _host;
    private SpiralRootTentacle? _bloom;
    private SpiralRootTentacle? _wrapped;
    private Transform? _bloomEnd;
    private Transform? _wrappedEnd;
    private float _phase;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost();
        var body = new GameObject("Body");
        var torso = body.AddComponent<SphereCollider>();
        torso.Radius = 0.5f;
        var head = new GameObject("Head");
        head.Transform.SetParent(body.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 0.75f, 0f);
        var skull = head.AddComponent<SphereCollider>();
        skull.Radius = 0.3f;

        (_bloom, _bloomEnd) = Tentacle("Bloom", t => t.bodyAvoidanceColliders = [torso, skull]);
        (_wrapped, _wrappedEnd) = Tentacle("Wrapped", t =>
        {
            t.bodyAvoidanceColliders = [torso, skull];
            t.enableWeaponHandleWrap = true;
        });
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public int RebuildBloomingTentacle() => Rebuild(_bloom!, _bloomEnd!);

    [Benchmark]
    public int RebuildHandleWrappedTentacle() => Rebuild(_wrapped!, _wrappedEnd!);

    private int Rebuild(SpiralRootTentacle tentacle, Transform end)
    {
        _phase += 0.05f;
        // Moves the end at each call so that no rebuild sees the previous pose. X swings between
        // -1.2 and 1.2 and Y between 0.7 and 1.3; the factor 0.7 gives Y a slower rhythm, so the
        // path isn't a simple repeated loop.
        end.Position = new Vector3(1.2f * MathF.Sin(_phase), 1f + (0.3f * MathF.Cos(_phase * 0.7f)), 2.2f);
        tentacle.Rebuild();
        return tentacle.GeneratedMesh!.VertexCount;
    }

    private static (SpiralRootTentacle, Transform) Tentacle(string name, Action<SpiralRootTentacle> configure)
    {
        // Normalized so that the 0.5 below is a true distance. It equals the torso's radius, which
        // puts the root on the surface of a sphere around the origin, and the negated direction
        // turns the root to look back at the centre.
        var outward = Vector3.Normalize(new Vector3(0.3f, 0.35f, -1f));
        var root = new GameObject(name + " root");
        root.Transform.Position = outward * 0.5f;
        root.Transform.Rotation = QuaternionX.LookRotation(-outward, Vector3.UnitY);
        var end = new GameObject(name + " end");
        end.Transform.Position = new Vector3(0f, 1f, 2.2f);
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>();
        var tentacle = go.AddComponent<SpiralRootTentacle>();
        tentacle.startPoint = root.Transform;
        tentacle.endTarget = end.Transform;
        // Both variants get a handle target, but only the wrapped one switches wrapping on,
        // through its configure callback.
        tentacle.weaponHandleTarget = end.Transform;
        // Runs after the end points are assigned and before the caller's first host step, so the
        // component meets its first frame fully configured.
        configure(tentacle);
        return (tentacle, end.Transform);
    }
}
