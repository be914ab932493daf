/*
 * Measures a frame of the shared scheduling component while it carries a constant load. Setup
 * registers the same set of callbacks for each counter, and Frame then only advances the host by
 * 0.02 seconds. Nothing is added or expires during measuring, so each frame meets the same lists.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using ZamoUtils;

namespace TentacleIsles.Bench;

/// <summary>
/// One headless frame with callbacks on every list of the scheduling component, long delayed callbacks and pending
/// waits; the steady state must not allocate.
/// </summary>
[MemoryDiagnoser]
public class SupportBehaviorBenchmark
{
    private HeadlessHost? _host;
    private int _ticks;

    [Params(100)]
    public int Callbacks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost();
        var support = SupportBehavior.Instance;
        for (var i = 0; i < Callbacks; i++)
        {
            var counter = new Counter(this);
            support.AddUpdateAction(counter.Tick);
            support.AddFixedUpdateAction(counter.Tick);
            support.AddLateUpdateAction(counter.Tick);
            // A delay of 1e9 seconds isn't reached in a run, so these entries stay queued and cost
            // only their per-frame check.
            support.AddCallbackAfter(1e9f, counter.Tick);
            support.AddCallbackAfter(1e9f, counter.Tick, unscaleTime: true);
            // Never returns false, so the wait can't complete and stays pending until its equally
            // distant timeout.
            support.AddWaitTaskForComplete(WaitTask.WaitType.All, [counter.Never], null, checkGap: 0f, timeout: 1e9f);
        }

        _host.Step(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark]
    public void Frame() => _host!.Step(1, 0.02);

    private sealed class Counter(SupportBehaviorBenchmark owner)
    {
        public void Tick() => owner._ticks++;

        public bool Never() => false;
    }
}
