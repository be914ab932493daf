/*
 * Adds up ad revenue per configured event and sends the event when its stored sum reaches the
 * threshold. Initialize parses the remote list and then registers for revenue events; each paid
 * impression is added to the sum of every entry, under one lock. The sums live in a preferences
 * store, so they carry over from one run to the next, while the list stays fixed after the first
 * Initialize.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using ZamoEventBus;
using ZamoLog;
using ZamoPreferences;
using ZamoRemoteConfig;
using ZamoTracker;

namespace ZamoAds.Ilrd;

/// <summary>
/// Keeps one stored sum per configured threshold event and sends that event each time its own sum reaches its
/// threshold. The list comes from remote configuration once per process.
/// </summary>
public sealed class AdRevenueThresholdReporter : AdRevenueReporterBase
{
    private static AdRevenueThresholdReporter? s_instance;

    /// <summary>
    /// Makes reading, adding, writing and resetting the sums one step; two impressions handled at
    /// the same time could otherwise overwrite each other's revenue.
    /// </summary>
    private readonly Lock _lock = new();

    internal AdRevenueThresholdReporter()
    {
    }

    public static AdRevenueThresholdReporter Instance => s_instance ??= new AdRevenueThresholdReporter();

    internal AdRevenueThresholdPreference Store { get; } = new();

    /// <summary>The usable entries; null when the remote value gave none.</summary>
    internal IReadOnlyList<AdRevenueThresholdInfo>? Config { get; private set; }

    private bool _parsed;

    public override void Initialize()
    {
        // The flag is set before parsing, so a list that turns out unusable is not parsed again;
        // registration below still runs on every call.
        if (!_parsed)
        {
            _parsed = true;
            Config = Parse(AdRevenueThresholdRemoteConfig.AdRevenueThresholdJson);
            foreach (var info in Config ?? [])
            {
                Log.D(string.Format(CultureInfo.InvariantCulture, "name:{0},Threshold:{1}", info.Name, info.Threshold));
            }
        }

        Register();
    }

    [SubscribeEvent(ThreadMode.Posting)]
    public void OnIlrdEvent(AdIlrdEvent e)
    {
        // Drops zero, negative and NaN revenue, which must not enter a stored sum. Config is null
        // before Initialize and when no usable entry was found.
        if (!(e.Revenue > 0) || Config is not { } entries)
        {
            return;
        }

        lock (_lock)
        {
            foreach (var info in entries)
            {
                CheckRevenueThreshold(info, e);
            }
        }
    }

    /// <summary>
    /// An entry without a name is dropped with a warning: its event could not be sent, and its sum would sit under
    /// the bare key prefix. An entry whose threshold is 0 or less is kept and sends its event on every paid
    /// impression.
    /// </summary>
    internal static IReadOnlyList<AdRevenueThresholdInfo>? Parse(string? json)
    {
        if (string.IsNullOrEmpty(json))
        {
            return null;
        }

        AdRevenueThresholdConfigs? configs;
        try
        {
            configs = JsonSerializer.Deserialize<AdRevenueThresholdConfigs>(json, JsonOptions);
        }
        catch (JsonException ex)
        {
            Log.E("Unexpected json format, key: " + AdRevenueThresholdRemoteConfig.AdRevenueThresholdJsonKey, ex);
            return null;
        }

        var usable = new List<AdRevenueThresholdInfo>();
        // A JSON null, for the whole value or for the list, ends up as an empty list here; a null
        // element is caught by the check inside the loop.
        foreach (var info in configs?.AdRevenueThresholdInfos ?? [])
        {
            if (info is null || string.IsNullOrEmpty(info.Name))
            {
                Log.W(string.Format(CultureInfo.InvariantCulture,
                    "Skip revenue threshold entry, name: {0}, threshold: {1}", info?.Name, info?.Threshold));
                continue;
            }

            usable.Add(info);
        }

        // Returns null instead of an empty list, so the event handler can leave before taking the
        // lock.
        return usable.Count == 0 ? null : usable;
    }

    /// <summary>
    /// Accepts a threshold written as text, such as "0.05", as well as a plain number.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    /// <summary>
    /// Adds one impression to one entry's sum. With a threshold of 0.05 and a stored 0.03, revenue
    /// of 0.01 stores 0.04 and sends nothing; a further 0.02 makes 0.06, which is sent as the
    /// value.
    /// </summary>
    private void CheckRevenueThreshold(AdRevenueThresholdInfo info, AdIlrdEvent e)
    {
        var sum = Store.GetAdRevenueSum(info.Name) + e.Revenue;
        Store.SetAdRevenueSum(info.Name, sum);
        if (sum < info.Threshold)
        {
            // Flushes below the threshold too, so that a partial sum is not left waiting for the
            // next event.
            Store.Flush();
            return;
        }

        Log.D(string.Format(CultureInfo.InvariantCulture, "Send {0}, value: {1}", info.Name, sum));
        Tracker.Instance.SendEvent(info.Name,
            new Tracker.EventParamBuilder().Add("currency", e.Currency ?? "USD").Add("value", sum).Build());
        // Starts again from 0; the part above the threshold was included in the sent value and is
        // not carried over.
        Store.SetAdRevenueSum(info.Name, 0);
        Store.Flush();
    }
}

public sealed class AdRevenueThresholdConfigs
{
    public List<AdRevenueThresholdInfo?>? AdRevenueThresholdInfos { get; set; } = [];
}

public sealed class AdRevenueThresholdInfo
{
    [JsonPropertyName("name")]
    public string Name { get; set; } = string.Empty;

    /// <summary>
    /// An entry without this member keeps 0 and so sends its event on every paid impression.
    /// </summary>
    [JsonPropertyName("threshold")]
    public double Threshold { get; set; }
}

/// <summary>Store "AdRevenueThreshold": one sum per threshold event.</summary>
public sealed class AdRevenueThresholdPreference
{
    public const string StoreName = "AdRevenueThreshold";
    /// <summary>
    /// The event name completes the key, so an event renamed in the remote list starts a new sum at
    /// 0.
    /// </summary>
    public const string AdRevenueSumPrefix = "adRevenueSum_";

    private readonly Preferences _store = new(StoreName);

    public double GetAdRevenueSum(string name) => _store.GetDouble(AdRevenueSumPrefix + name, 0);

    public void SetAdRevenueSum(string name, double sum) => _store.SetDouble(AdRevenueSumPrefix + name, sum);

    public void Flush() => _store.Flush();
}

public static class AdRevenueThresholdRemoteConfig
{
    public const string AdRevenueThresholdJsonKey = "app_AdRevenueThresholdEvents";

    /// <summary>
    /// The entries do not share a sum: from empty sums, one impression of 0.06 sends the 0.01 and
    /// 0.05 events, while the other four keep 0.06.
    /// </summary>
    public const string DefaultConfig = """
        {"AdRevenueThresholdInfos":[
        {"name":"ad_revenue_001","threshold":0.01},
        {"name":"ad_revenue_005","threshold":0.05},
        {"name":"ad_revenue_008","threshold":0.08},
        {"name":"ad_revenue_01","threshold":0.1},
        {"name":"ad_revenue_05","threshold":0.5},
        {"name":"ad_revenue_1","threshold":1}]}
        """;

    public static string? AdRevenueThresholdJson =>
        RemoteConfig.Instance.GetString(AdRevenueThresholdJsonKey, DefaultConfig);
}
