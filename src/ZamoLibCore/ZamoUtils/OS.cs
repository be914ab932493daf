using System.Globalization;
using Engine;
using ZamoUtils.Desktop;

namespace ZamoUtils;

/// <summary>
/// What the game needs from the device and the operating system. Everything goes through one implementation; the
/// five device strings are read once when the class is first used.
/// </summary>
public static partial class OS
{
    public const string EditorAdvertisingId = "11111111-1111-1111-1111-111111111111";

    private const float TabletSmallestSideDp = 600f;

    // what the runtime reports for the invariant culture, which has no region
    private const string InvariantRegion = "IV";

    private static float _screenDensity = -1f;
    private static string? _adIdCache;

    static OS()
    {
        UseImpl(new DesktopOSImpl());
        // each launch reads the screen's density afresh: it goes back to the default with the engine's state
        EngineRuntime.StateReset += () => _screenDensity = -1f;
    }

    public static string Manufacturer { get; private set; } = string.Empty;

    public static string AppInstaller { get; private set; } = string.Empty;

    public static string SystemVersion { get; private set; } = string.Empty;

    public static string PlatformCode { get; private set; } = string.Empty;

    public static string ExternalPersistentDataPath { get; private set; } = string.Empty;

    /// <summary>The SIM's region, else the system's two-letter region; empty when the system names none.</summary>
    public static string RegionCode
    {
        get
        {
            var region = Impl.RegionCode();
            return string.IsNullOrEmpty(region) ? SystemRegion() : region;
        }
    }

    /// <summary>Asked until the implementation gives a non-negative value, then kept.</summary>
    public static float ScreenDensity
    {
        get
        {
            if (_screenDensity < 0f)
            {
                _screenDensity = Impl.ScreenDensity();
            }

            return _screenDensity;
        }
    }

    /// <summary>Degrees Celsius; negative when the device has no reading.</summary>
    public static float DeviceTemperatureCelsius => Impl.DeviceTemperatureCelsius();

    /// <summary>The platform's thermal status number; negative when there is none.</summary>
    public static int DeviceThermalState => Impl.DeviceThermalState();

    /// <summary>A smallest side above 600 density-independent pixels.</summary>
    public static bool IsTablet
    {
        get
        {
            var density = ScreenDensity;
            var width = Screen.Width / density;
            var height = Screen.Height / density;
            var smallest = MathF.Min(width, height);
            ZamoLog.Log.D(string.Format(CultureInfo.InvariantCulture,
                "==> IsTablet, width: {0}, height: {1}, smallestSide: {2}", width, height, smallest));
            // without a density every side reads as endless: no tablet rather than all of them
            return density > 0f && smallest > TabletSmallestSideDp;
        }
    }

    internal static IImpl Impl { get; private set; } = null!;

    public static void Toast(string message, bool longDuration = false) => Impl.Toast(message, longDuration);

    public static void Crash() => Impl.Crash();

    public static void OpenAppStore(string appId) => Impl.OpenAppStore(appId);

    /// <summary>The very first request ever uses the in-app review; every later one opens the store page.</summary>
    public static void OpenAppStoreRating(string appId)
    {
        var store = OSPreferences.SPreferences;
        var opened = store.GetBool(OSPreferences.HasOpenedAppStoreRating, false);
        store.SetBool(OSPreferences.HasOpenedAppStoreRating, true);
        var insideApp = !opened;
        Impl.OpenAppStoreRating(appId, insideApp);
        LibraryTracker.Current.SendEvent("qz_open_app_store_rating",
            new Dictionary<string, object> { ["InsideApp"] = insideApp });
    }

    public static bool OpenUrl(string url) => Impl.OpenUrl(url);

    /// <summary>
    /// The advertising id, completed on the main thread. A non-empty answer is kept for the process; an empty one
    /// is passed on and the next call asks again.
    /// </summary>
    public static Task<string?> GetAdvertisingID()
    {
        if (Application.Platform is RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor)
        {
            return Task.FromResult<string?>(EditorAdvertisingId);
        }

        if (!string.IsNullOrEmpty(_adIdCache))
        {
            return Task.FromResult<string?>(_adIdCache);
        }

        var source = new TaskCompletionSource<string?>(TaskCreationOptions.RunContinuationsAsynchronously);
        Impl.GetAdvertisingId(id =>
        {
            if (!string.IsNullOrEmpty(id))
            {
                _adIdCache = id;
            }

            source.TrySetResult(id);
        });
        return source.Task;
    }

    // the installed culture, not the current one: start-up puts en-US on the main thread, which says nothing
    // about where the player is
    internal static string SystemRegion()
    {
        var installed = CultureInfo.InstalledUICulture;
        if (!installed.IsNeutralCulture && installed.Name.Length > 0)
        {
            try
            {
                return new RegionInfo(installed.Name).TwoLetterISORegionName;
            }
            catch (ArgumentException)
            {
                // a culture without a region of its own: ask the runtime below
            }
        }

        var region = RegionInfo.CurrentRegion.TwoLetterISORegionName;
        return region == InvariantRegion ? string.Empty : region;
    }

    /// <summary>Switches the implementation and forgets everything read from the old one.</summary>
    internal static void UseImpl(IImpl impl)
    {
        ArgumentNullException.ThrowIfNull(impl);
        Impl = impl;
        _screenDensity = -1f;
        _adIdCache = null;
        Manufacturer = impl.Manufacturer();
        AppInstaller = impl.AppInstaller();
        SystemVersion = impl.SystemVersion();
        PlatformCode = impl.PlatformCode();
        ExternalPersistentDataPath = impl.ExternalPersistentDataPath();
    }
}
