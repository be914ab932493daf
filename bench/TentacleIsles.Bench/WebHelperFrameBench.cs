using System.Net;
using System.Net.Sockets;
using BenchmarkDotNet.Attributes;
using ZamoUtils;

namespace TentacleIsles.Bench;

/// <summary>The web helper's frame hooks while a queued load is in flight: they must not allocate.</summary>
[MemoryDiagnoser]
public class WebHelperFrameBench
{
    private TcpListener? _silent;
    private readonly List<Socket> _held = [];
    private float _lastProgress;

    [GlobalSetup]
    public void Setup()
    {
        // a server that accepts and never answers keeps the load in flight for the whole run
        _silent = new TcpListener(IPAddress.Loopback, 0);
        _silent.Start();
        _ = Task.Run(async () =>
        {
            while (true)
            {
                _held.Add(await _silent.AcceptSocketAsync());
            }
        });
        var port = ((IPEndPoint)_silent.LocalEndpoint).Port;
        WebHelper.LoadText($"http://127.0.0.1:{port}/table", null, p => _lastProgress = p, null, timeout: 3600);
        WebHelper.Instance.PickNext();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        WebHelper.Instance.ReleaseAll();
        _silent?.Stop();
        foreach (var socket in _held)
        {
            socket.Dispose();
        }
    }

    [Benchmark]
    public float FrameWithLoadInFlight()
    {
        // what the component's Update and FixedUpdate do each frame
        WebHelper.Instance.PickNext();
        WebHelper.Instance.Dispatch();
        return _lastProgress;
    }
}
