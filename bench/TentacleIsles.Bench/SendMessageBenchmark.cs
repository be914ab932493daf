/*
 * Measures dispatching a message by method name, with and without an argument, to one object
 * holding two receivers and one component that declares neither method. Setup builds the object
 * and steps the host once, and the benchmarks then send to it without further frames.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;

namespace TentacleIsles.Bench;

/// <summary>A named message to an object with a few components, as clip events and pools send them each frame.</summary>
[MemoryDiagnoser]
public class SendMessageBenchmark
{
    private HeadlessHost? _host;
    private GameObject? _target;
    /// <summary>
    /// Already a reference typed as object, so passing it boxes nothing; each OnEvent send adds its
    /// length, 3, in both listeners, 6 in all.
    /// </summary>
    private readonly object _hit = "hit";

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost();
        _target = new GameObject("unit");
        _target.AddComponent<Listener>();
        _target.AddComponent<Listener>();
        _target.AddComponent<Bystander>();
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void WithoutValue() => _target!.SendMessage("Attack", SendMessageOptions.DontRequireReceiver);

    [Benchmark]
    public void WithValue() => _target!.SendMessage("OnEvent", _hit, SendMessageOptions.DontRequireReceiver);

    public sealed class Listener : ScriptBehaviour
    {
        public int Count;

        public void Attack() => Count++;

        public void OnEvent(string name) => Count += name.Length;
    }

    public sealed class Bystander : ScriptBehaviour
    {
    }
}
