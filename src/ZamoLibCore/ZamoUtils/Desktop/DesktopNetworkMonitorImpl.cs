/*
 * Wraps the plug-in's network monitor and posts its change events to a handler through MainLoop.
 * NetworkStatusChanged has to be set before StartMonitor, since a handler assigned later is not
 * used until StartMonitor is called again.
 */
using PluginMonitor = global::Platform.Plugin.NetworkMonitor;

namespace ZamoUtils.Desktop;

internal sealed class DesktopNetworkMonitorImpl : NetworkMonitor.IImpl
{
    private readonly PluginMonitor _monitor;

    public DesktopNetworkMonitorImpl()
        : this(PluginMonitor.getInstance())
    {
    }

    internal DesktopNetworkMonitorImpl(PluginMonitor monitor)
    {
        _monitor = monitor;
    }

    public Action? NetworkStatusChanged { get; set; }

    public bool IsNetworkReachable => _monitor.isNetworkReachable();

    // the callback object keeps the handler set at this moment, as the phone's does
    public void StartMonitor() => _monitor.startMonitor(new Callback(NetworkStatusChanged));

    public void StopMonitor() => _monitor.stopMonitor();

    private sealed class Callback(Action? handler) : PluginMonitor.INetworkStatusChangedCallback
    {
        /// <summary>
        /// Without a handler at start time the event is dropped and nothing is posted.
        /// </summary>
        public void onChanged()
        {
            if (handler is { } h)
            {
                MainLoop.Post(h);
            }
        }
    }
}
