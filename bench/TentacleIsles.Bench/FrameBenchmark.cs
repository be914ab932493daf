using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;

namespace TentacleIsles.Bench;

/// <summary>One headless frame with a thousand objects each running Update; the steady state must not allocate.</summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private HeadlessHost? _host;

    [Params(1000)]
    public int Objects { get; set; }

    /// <summary>Each object also runs a routine that waits a frame at a time.</summary>
    [Params(false, true)]
    public bool WithRoutines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost();
        for (var i = 0; i < Objects; i++)
        {
            var go = new GameObject("spinner " + i);
            var spinner = go.AddComponent<Spinner>();
            if (WithRoutines)
            {
                spinner.StartCoroutine(spinner.Pulse());
            }
        }

        // let Start run and lists settle
        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame() => _host!.Step();

    public sealed class Spinner : ScriptBehaviour
    {
        private float _angle;

        public System.Collections.IEnumerator Pulse()
        {
            while (true)
            {
                Transform.LocalScale = new System.Numerics.Vector3(1f + 0.1f * MathF.Sin(Time.GameTime));
                yield return null;
            }
        }

        protected override void Update()
        {
            _angle += 90f * Time.DeltaTime;
            Transform.LocalRotation = QuaternionX.Euler(0f, _angle, 0f);
        }
    }
}
