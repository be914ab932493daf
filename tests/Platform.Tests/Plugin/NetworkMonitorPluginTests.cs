/*
 * Checks that a network monitor passes signals to its callback only between start and stop, and
 * that the shared instance is one object whose answer matches a direct reading of the system's
 * interfaces.
 */
using Platform.Plugin;

namespace Platform.Tests.Plugin;

public sealed class NetworkMonitorPluginTests
{
    [Fact]
    public void Signals_reach_the_callback_only_while_started()
    {
        var monitor = new NetworkMonitor(() => false);
        var callback = new Counter();

        monitor.SignalChanged();
        monitor.startMonitor(callback);
        monitor.SignalChanged();
        monitor.SignalChanged();
        monitor.stopMonitor();
        monitor.SignalChanged();

        // Of the four signals, the one before the start and the one after the stop are not
        // counted, which leaves two.
        Assert.Equal(2, callback.Changes);
        Assert.False(monitor.isNetworkReachable());
    }

    [Fact]
    public void The_shared_monitor_reads_the_system_interfaces_without_failing()
    {
        var monitor = NetworkMonitor.getInstance();

        Assert.Same(monitor, NetworkMonitor.getInstance());
        Assert.Equal(NetworkMonitor.InterfacesReachable(), monitor.isNetworkReachable());
    }

    private sealed class Counter : NetworkMonitor.INetworkStatusChangedCallback
    {
        public int Changes { get; private set; }

        public void onChanged() => Changes++;
    }
}
