/*
 * Tests how the network monitor turns raw change signals into events. A signal only schedules a
 * look at reachability about a second later, and an event is raised if the value then differs from
 * the cached one. FakeMonitor supplies the signals and the reachability, and the delay runs on the
 * host's frames, so stepping time decides when a check happens. The last test uses the desktop
 * plug-in instead, to cover signals from another thread.
 */
using ZamoUtils;
using ZamoUtils.Desktop;
using PluginMonitor = Platform.Plugin.NetworkMonitor;

namespace ZamoLibCore.Tests.ZamoUtils.Device;

public sealed class NetworkMonitorTests : DeviceHost
{
    private readonly FakeMonitor _plugin = new();
    private readonly NetworkMonitor _monitor;
    private readonly List<bool> _events = [];

    public NetworkMonitorTests()
    {
        // AfterFrames serves as the monitor's timer, so the delay passes only while a test steps
        // frames. It needs the scheduling component, which the base constructor has already
        // started.
        _monitor = new NetworkMonitor(_plugin, AfterFrames);
        _monitor.NetworkStatusChanged += _events.Add;
    }

    [Fact]
    public void Before_the_start_reachability_is_read_live_and_nothing_is_cached()
    {
        _plugin.Reachable = true;
        Assert.True(_monitor.IsNetworkReachable);
        // The cache is false until the start, even though the network is reachable, so the two
        // properties may disagree.
        Assert.False(_monitor.IsNetworkReachableCached);

        _monitor.StartMonitor();
        Assert.True(_monitor.IsNetworkReachableCached);
        Assert.True(_plugin.Started);
    }

    [Fact]
    public void A_signal_without_a_change_raises_nothing()
    {
        _monitor.StartMonitor();
        _plugin.Signal();
        // Two seconds are well past the delayed check: the signal is logged, but the value is
        // unchanged and no event follows.
        StepSeconds(2);

        Assert.Empty(_events);
        Assert.Single(LinesStartingWith("==> OnNetworkStatusChanged"));
        Assert.Empty(LinesStartingWith("==> Network reachability changed"));
    }

    [Fact]
    public void Each_real_flip_raises_one_event_a_second_after_the_signal()
    {
        _monitor.StartMonitor();

        _plugin.Reachable = false;
        _plugin.Signal();
        // Eight frames of 0.1 s fall short of the one-second delay; the four after them pass it,
        // at 1.2 s in all.
        StepSeconds(0.8);
        Assert.Empty(_events);
        StepSeconds(0.4);
        Assert.Equal([false], _events);

        _plugin.Reachable = true;
        _plugin.Signal();
        StepSeconds(1.2);
        Assert.Equal([false, true], _events);
        // The text from the last " (" on is the caller's place in the source, which the log
        // appends, so it is cut before comparing.
        Assert.Equal(
            ["==> Network reachability changed, True -> False", "==> Network reachability changed, False -> True"],
            LinesStartingWith("==> Network reachability changed")
                .Select(l => l[..l.LastIndexOf(" (", StringComparison.Ordinal)]));
    }

    [Fact]
    public void Several_signals_within_a_second_give_at_most_one_event_per_flip()
    {
        _monitor.StartMonitor();
        _plugin.Reachable = false;
        _plugin.Signal();
        StepSeconds(0.1);
        // Signals at 0, 0.1 and 0.2 s lead to one event: the first check to see the flip updates
        // the cache, and any later one finds no difference.
        _plugin.Signal();
        StepSeconds(0.1);
        _plugin.Signal();
        StepSeconds(2);
        Assert.Equal([false], _events);

        // off and on again inside the second: no event at all
        _plugin.Reachable = true;
        _plugin.Signal();
        StepSeconds(0.3);
        _plugin.Reachable = false;
        // Reachability is back to false before a check runs, so it matches the cached false and
        // the brief change goes unreported.
        _plugin.Signal();
        StepSeconds(2);
        Assert.Equal([false], _events);
    }

    [Fact]
    public void A_stop_ends_the_signals_and_clears_the_cache()
    {
        _monitor.StartMonitor();
        _monitor.StopMonitor();

        Assert.False(_plugin.Started);
        // The callback is removed as well, so a late signal from the plug-in has nobody to reach.
        Assert.Null(_plugin.NetworkStatusChanged);
        Assert.False(_monitor.IsNetworkReachableCached);
    }

    [Fact]
    public void Desktop_signals_from_a_system_thread_reach_the_monitor_on_the_main_thread()
    {
        var reachable = true;
        // The plug-in reads the captured variable whenever it is asked, so changing it below
        // changes the network.
        var plugin = new PluginMonitor(() => reachable);
        var monitor = new NetworkMonitor(new DesktopNetworkMonitorImpl(plugin), AfterFrames);
        var seenOn = new List<int>();
        monitor.NetworkStatusChanged += _ => seenOn.Add(Environment.CurrentManagedThreadId);
        monitor.StartMonitor();

        reachable = false;
        var system = new Thread(plugin.SignalChanged);
        system.Start();
        // Joining makes sure the signal was given before any frame runs; the event itself can then
        // only come from the frames stepped on this thread.
        system.Join();
        StepSeconds(1.5);

        Assert.Equal([Environment.CurrentManagedThreadId], seenOn);
        Assert.False(monitor.IsNetworkReachableCached);
        monitor.StopMonitor();
    }

    private sealed class FakeMonitor : NetworkMonitor.IImpl
    {
        /// <summary>
        /// Set by the monitor on start and null after its stop, in which case Signal does nothing.
        /// </summary>
        public Action? NetworkStatusChanged { get; set; }

        public bool Reachable { get; set; } = true;

        public bool IsNetworkReachable => Reachable;

        public bool Started { get; private set; }

        public void StartMonitor() => Started = true;

        public void StopMonitor() => Started = false;

        /// <summary>The plug-in's change signal, already brought to the main thread.</summary>
        public void Signal() => NetworkStatusChanged?.Invoke();
    }
}
