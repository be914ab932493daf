using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using ZamoPerformance;
using ZamoUtils;

namespace TentacleIsles.Bench;

/// <summary>A frame with the temperature watch running between its minute checks; it should allocate nothing.</summary>
[MemoryDiagnoser]
public class DeviceServicesBenchmark
{
    private HeadlessHost? _host;
    private TemperatureEventManager? _watch;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost();
        _ = SupportBehavior.Instance;
        _host.Step(1, 0);
        _watch = new TemperatureEventManager();
        _watch.Start();
        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _watch?.Stop();
        _host?.Dispose();
    }

    // zero-length frames: the watch is never due, so this is the steady state between checks
    [Benchmark]
    public void FrameWithTemperatureWatch() => _host!.Step(1, 0);
}
