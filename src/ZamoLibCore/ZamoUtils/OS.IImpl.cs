/*
 * Declares the device calls that OS forwards to its current implementation; UseImpl reads five of
 * the strings once, when the implementation is set.
 */
namespace ZamoUtils;

public static partial class OS
{
    /// <summary>The device behind <see cref="OS"/>; callbacks are answered on the main thread.</summary>
    public interface IImpl
    {
        /// <summary>
        /// Null or empty makes OS.RegionCode fall back to the system's region.
        /// </summary>
        string RegionCode();

        /// <summary>
        /// A negative value is not kept: OS.ScreenDensity asks again on its next read.
        /// </summary>
        float ScreenDensity();

        float DeviceTemperatureCelsius();

        int DeviceThermalState();

        void Toast(string message, bool longDuration);

        void Crash();

        void OpenAppStore(string appId);

        void OpenAppStoreRating(string appId, bool insideApp);

        void GetAdvertisingId(Action<string?> onResult);

        bool OpenUrl(string url);

        string Manufacturer();

        string AppInstaller();

        string SystemVersion();

        string PlatformCode();

        string ExternalPersistentDataPath();
    }
}
