/*
 * Answers device queries and requests by forwarding them to the plug-in's DeviceBridge, mostly one
 * call each with the result handed back unchanged. The exceptions are the platform code, which is
 * a constant, and the in-app rating, which is only logged. The advertising id is the one answer
 * that arrives through a callback instead of a return value.
 */
using Bridge = global::Platform.Plugin.DeviceBridge;

namespace ZamoUtils.Desktop;

/// <summary>The device services over the desktop plug-in; its callbacks are brought to the main thread.</summary>
internal sealed class DesktopOSImpl : OS.IImpl
{
    public string RegionCode() => Bridge.getSimCardRegion();

    public float ScreenDensity() => Bridge.getScreenDensity();

    public float DeviceTemperatureCelsius() => Bridge.getDeviceTemperatureCelsius();

    public int DeviceThermalState() => Bridge.getDeviceThermalState();

    public void Toast(string message, bool longDuration) => Bridge.showToast(message, longDuration);

    public void Crash() => Bridge.crash();

    public void OpenAppStore(string appId) => Bridge.openAppStore(appId);

    public void OpenAppStoreRating(string appId, bool insideApp)
    {
        // Only the store-page route reaches the bridge; the in-app route returns normally, so the
        // caller cannot tell that no form was shown.
        if (!insideApp)
        {
            Bridge.openAppStore(appId);
            return;
        }

        // no in-app review on the desktop; the store decides on the phone whether a form shows, here nothing does
        ZamoLog.Log.I("[Store] in-app review of " + appId + " requested; there is none on the desktop");
    }

    public void GetAdvertisingId(Action<string?> onResult)
    {
        // Checked up front, so a null callback fails at the caller instead of later in the main
        // loop.
        ArgumentNullException.ThrowIfNull(onResult);
        Bridge.getAdvertisingId(new AdvertisingIdCallback(onResult));
    }

    public bool OpenUrl(string url) => Bridge.openUrl(url);

    public string Manufacturer() => Bridge.getManufacturer();

    public string AppInstaller() => Bridge.getAppInstaller();

    public string SystemVersion() => Bridge.getSDKInt();

    public string PlatformCode() => "desktop";

    public string ExternalPersistentDataPath() => Bridge.getExternalPersistentDataPath();

    private sealed class AdvertisingIdCallback(Action<string?> deliver) : Bridge.IGetAdvertisingIdCallback
    {
        public void onResult(string advertisingId) => MainLoop.Post(() => deliver(advertisingId));
    }
}
