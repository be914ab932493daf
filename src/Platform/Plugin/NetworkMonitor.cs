using System.Net.NetworkInformation;
using Engine;

namespace Platform.Plugin;

/// <summary>
/// Desktop stand-in of the plug-in's network monitor: reachability is what the operating system says about its
/// network interfaces, and a change signal follows the system's availability and address changes. It never sends
/// anything to an outside host.
/// </summary>
public sealed class NetworkMonitor
{
    private static readonly Lazy<NetworkMonitor> SInstance = new(() => new NetworkMonitor(InterfacesReachable));

    private readonly Func<bool> _reachable;
    private readonly Lock _lock = new();
    private INetworkStatusChangedCallback? _callback;
    private bool _subscribed;

    internal NetworkMonitor(Func<bool> reachable)
    {
        _reachable = reachable;
    }

    public interface INetworkStatusChangedCallback
    {
        void onChanged();
    }

    public static NetworkMonitor getInstance() => SInstance.Value;

    public bool isNetworkReachable() => _reachable();

    public void startMonitor(INetworkStatusChangedCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        lock (_lock)
        {
            _callback = callback;
            if (_subscribed)
            {
                return;
            }

            _subscribed = true;
        }

        try
        {
            NetworkChange.NetworkAvailabilityChanged += OnAvailabilityChanged;
            NetworkChange.NetworkAddressChanged += OnAddressChanged;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            // still usable: reachability reads work, only the signal is missing
            Debug.LogWarning("[NetworkMonitor] no change notifications from the system: " + e.Message);
        }
    }

    public void stopMonitor()
    {
        lock (_lock)
        {
            _callback = null;
            if (!_subscribed)
            {
                return;
            }

            _subscribed = false;
        }

        NetworkChange.NetworkAvailabilityChanged -= OnAvailabilityChanged;
        NetworkChange.NetworkAddressChanged -= OnAddressChanged;
    }

    /// <summary>Signals a change as the system would; nothing when the monitor is stopped.</summary>
    internal void SignalChanged()
    {
        INetworkStatusChangedCallback? callback;
        lock (_lock)
        {
            callback = _callback;
        }

        try
        {
            callback?.onChanged();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>Reachable when some interface other than loopback or a tunnel is up; unknown counts as reachable.</summary>
    internal static bool InterfacesReachable()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus == OperationalStatus.Up
                    && nic.NetworkInterfaceType is not (NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel))
                {
                    return true;
                }
            }

            return false;
        }
        catch (Exception e) when (e is NetworkInformationException or PlatformNotSupportedException)
        {
            Debug.LogWarning("[NetworkMonitor] cannot read the network interfaces: " + e.Message);
            return true;
        }
    }

    private void OnAvailabilityChanged(object? sender, NetworkAvailabilityEventArgs e) => SignalChanged();

    private void OnAddressChanged(object? sender, EventArgs e) => SignalChanged();
}
