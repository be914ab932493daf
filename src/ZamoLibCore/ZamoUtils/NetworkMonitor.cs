using ZamoUtils.Desktop;

namespace ZamoUtils;

/// <summary>
/// Whether the internet can be reached, and an event when that changes. The plug-in's change signal is not trusted
/// for its timing: each signal re-checks one second later, and only a real flip raises the event.
/// </summary>
public sealed class NetworkMonitor
{
    public static readonly TimeSpan RecheckDelay = TimeSpan.FromSeconds(1);

    private static NetworkMonitor? s_instance;

    private readonly IImpl _impl;
    private readonly Action<TimeSpan, Action> _schedule;
    private readonly Action _onNetworkStatusChanged;
    private bool _isNetworkReachableCached;

    /// <param name="schedule">Runs the action on the main thread once the delay has passed.</param>
    internal NetworkMonitor(IImpl impl, Action<TimeSpan, Action> schedule)
    {
        _impl = impl;
        _schedule = schedule;
        _onNetworkStatusChanged = OnNetworkStatusChanged;
    }

    /// <summary>Raised on the main thread with the new reachability.</summary>
    public event Action<bool>? NetworkStatusChanged;

    /// <summary>The plug-in's monitor; the change callback is called on the main thread.</summary>
    public interface IImpl
    {
        Action? NetworkStatusChanged { get; set; }

        /// <summary>Read live from the system.</summary>
        bool IsNetworkReachable { get; }

        void StartMonitor();

        void StopMonitor();
    }

    public static NetworkMonitor Instance
    {
        get => s_instance ??= new NetworkMonitor(new DesktopNetworkMonitorImpl(),
            static (delay, action) => MainLoop.PostDelayed(action, delay));
        internal set => s_instance = value;
    }

    /// <summary>Read live on every call.</summary>
    public bool IsNetworkReachable => _impl.IsNetworkReachable;

    /// <summary>The reachability last reported; false while stopped.</summary>
    internal bool IsNetworkReachableCached => _isNetworkReachableCached;

    public void StartMonitor()
    {
        ZamoLog.Log.D("==> StartMonitor");
        _isNetworkReachableCached = IsNetworkReachable;
        _impl.NetworkStatusChanged += _onNetworkStatusChanged;
        _impl.StartMonitor();
    }

    public void StopMonitor()
    {
        ZamoLog.Log.D("==> StopMonitor");
        _impl.StopMonitor();
        _impl.NetworkStatusChanged -= _onNetworkStatusChanged;
        _isNetworkReachableCached = false;
    }

    private void OnNetworkStatusChanged()
    {
        ZamoLog.Log.D("==> OnNetworkStatusChanged");
        // every signal gets its own check; checks that find no flip do nothing
        _schedule(RecheckDelay, CheckReachability);
    }

    private void CheckReachability()
    {
        try
        {
            var reachable = IsNetworkReachable;
            if (reachable == _isNetworkReachableCached)
            {
                return;
            }

            ZamoLog.Log.D("==> Network reachability changed, " + Text(_isNetworkReachableCached) + " -> "
                + Text(reachable));
            _isNetworkReachableCached = reachable;
            NetworkStatusChanged?.Invoke(reachable);
        }
        catch (Exception e)
        {
            ZamoLog.Log.E("Network reachability check failed", e);
        }
    }

    private static string Text(bool value) => value ? "True" : "False";
}
