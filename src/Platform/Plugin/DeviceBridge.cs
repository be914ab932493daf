using System.Globalization;
using System.Runtime.InteropServices;
using Engine;

namespace Platform.Plugin;

/// <summary>
/// Desktop stand-in of the plug-in's device class. The facts come from this machine; what only a phone has (SIM,
/// temperature, thermal state, a store) answers "none" in the form the callers already handle.
/// </summary>
public static class DeviceBridge
{
    /// <summary>The desktop has no advertising id; a fixed one keeps the attribution paths running.</summary>
    public const string DesktopAdvertisingId = "11111111-1111-1111-1111-111111111111";

    public const string DesktopManufacturer = "Desktop";

    public const string DesktopInstaller = "desktop";

    /// <summary>A desktop logical pixel is 1/96 inch, the counterpart of the phone's 1/160-inch dp.</summary>
    public const float DesktopBaseDpi = 96f;

    private const int AdvertisingIdPermission = 2;

    public interface IGetAdvertisingIdCallback
    {
        void onResult(string advertisingId);
    }

    /// <summary>A toast to show: message and long duration. Raised on the caller's thread.</summary>
    public static event Action<string, bool>? ToastRequested;

    /// <summary>The SIM's region; a desktop has none (empty) unless a run sets one to play a player elsewhere.</summary>
    public static string SimCardRegion { get; set; } = string.Empty;

    /// <summary>Empty without a SIM, so the caller takes the system region.</summary>
    public static string getSimCardRegion() => SimCardRegion;

    public static float getScreenDensity() => Screen.Dpi > 0f ? Screen.Dpi / DesktopBaseDpi : 1f;

    /// <summary>The battery's temperature in degrees Celsius; a desktop has no sensor (−1) unless a run sets one to
    /// play a phone that reports it.</summary>
    public static float TemperatureCelsius { get; set; } = -1f;

    /// <summary>The platform's thermal status; none (−1) on a desktop unless a run sets one.</summary>
    public static int ThermalState { get; set; } = -1;

    /// <summary>−1: no sensor reading.</summary>
    public static float getDeviceTemperatureCelsius() => TemperatureCelsius;

    /// <summary>−1: no thermal status.</summary>
    public static int getDeviceThermalState() => ThermalState;

    public static void showToast(string message, bool longDuration)
    {
        Debug.Log("[Toast] " + message);
        try
        {
            ToastRequested?.Invoke(message, longDuration);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    /// <summary>
    /// Ends the process at once, as the phone's plug-in does with a native crash, after crash reporting kept a record
    /// of it. Only the developer console asks for it, and the console opens only for a developer.
    /// </summary>
    public static void crash()
    {
        const string Reason = "Native crash requested through the device bridge";
        Debug.LogError("[Device] crash requested; ending the process");
        Backend.BackendApp.CrashReporting.RecordNativeCrash(Reason);
        Environment.FailFast(Reason);
    }

    public static void openAppStore(string appId) =>
        Debug.Log("[Store] store page of " + appId + " (not opened on the desktop)");

    /// <summary>
    /// Answers once, on a pool thread, as the phone's plug-in answers on a thread of its own. Refusing the
    /// advertising-id permission in the permissions file gives an empty id, like a phone with ad tracking off.
    /// </summary>
    public static void getAdvertisingId(IGetAdvertisingIdCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var id = Permissions.Lookup(AdvertisingIdPermission) == false ? string.Empty : DesktopAdvertisingId;
        AnswerLater(() => callback.onResult(id));
    }

    public static bool openUrl(string url) => Application.OpenURL(url);

    public static string getManufacturer() => DesktopManufacturer;

    public static string getAppInstaller() => DesktopInstaller;

    /// <summary>The phone's SDK level; a desktop has none.</summary>
    public static string getSDKInt() => "0";

    /// <summary>The operating system's own description, for the start-up log.</summary>
    public static string getOsVersion() => RuntimeInformation.OSDescription;

    public static string getExternalPersistentDataPath() => UserDataFolder.Resolve();

    /// <summary>Runs a plug-in answer on the pool; a throwing receiver is logged, never lost on a bare thread.</summary>
    internal static void AnswerLater(Action answer) => ThreadPool.QueueUserWorkItem(static state =>
    {
        try
        {
            ((Action)state!)();
        }
        catch (Exception e)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "[Plugin] a callback failed: {0}", e));
        }
    }, answer);
}
