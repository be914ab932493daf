/*
 * Plays the part of a device with answers chosen by the test. Readings come from queues so that a
 * test can script how a value changes between reads, while requests are recorded and their
 * callbacks held until the test invokes them. Actions of no interest to the tests do nothing.
 */
using ZamoUtils;

namespace ZamoLibCore.Tests.ZamoUtils.Device;

/// <summary>A device whose answers the test sets; callbacks wait until the test delivers them.</summary>
internal sealed class FakeDevice : OS.IImpl
{
    public string Region { get; set; } = "";

    public Queue<float> Densities { get; } = new();

    /// <summary>
    /// Counts calls to ScreenDensity, which lets a test see whether a value was cached or read
    /// again.
    /// </summary>
    public int DensityReads { get; private set; }

    public Queue<float> Temperatures { get; } = new();

    public Queue<int> ThermalStates { get; } = new();

    public List<(string AppId, bool InsideApp)> RatingRequests { get; } = [];

    /// <summary>
    /// Nothing is answered on its own: the test calls an entry, with an id or null, when the answer
    /// should arrive.
    /// </summary>
    public List<Action<string?>> AdvertisingIdRequests { get; } = [];

    public string RegionCode() => Region;

    public float ScreenDensity()
    {
        DensityReads++;
        // With 2 and 3 queued, the reads give 2, 3, 3 and so on; with nothing queued they give 1.
        return Densities.Count > 1 ? Densities.Dequeue() : Densities.TryPeek(out var d) ? d : 1f;
    }

    // the last value stays once the queue is down to it
    public float DeviceTemperatureCelsius() => Next(Temperatures, -1f);

    public int DeviceThermalState() => Next(ThermalStates, -1);

    public void Toast(string message, bool longDuration)
    {
    }

    public void Crash()
    {
    }

    public void OpenAppStore(string appId)
    {
    }

    public void OpenAppStoreRating(string appId, bool insideApp) => RatingRequests.Add((appId, insideApp));

    public void GetAdvertisingId(Action<string?> onResult) => AdvertisingIdRequests.Add(onResult);

    public bool OpenUrl(string url) => false;

    public string Manufacturer() => "Fake";

    public string AppInstaller() => "tests";

    public string SystemVersion() => "1";

    public string PlatformCode() => "fake";

    public string ExternalPersistentDataPath() => "/fake";

    /// <summary>
    /// Takes values off the queue until one is left and then repeats it, so a script need not match
    /// the number of reads. The fallback serves only an empty queue.
    /// </summary>
    private static T Next<T>(Queue<T> queue, T fallback) =>
        queue.Count > 1 ? queue.Dequeue() : queue.TryPeek(out var v) ? v : fallback;
}
