/*
 * Collects small revenue amounts until they are worth one event. Once the inherited Initialize has
 * registered the instance, each posted AdIlrdEvent reaches OnIlrdEvent, which adds its revenue to
 * the sum in Store and compares the result with a remote threshold. The sum lives in preferences
 * rather than in a field, so collecting goes on from the stored value after a restart.
 */
using System.Globalization;
using ZamoEventBus;
using ZamoLog;
using ZamoPreferences;
using ZamoRemoteConfig;
using ZamoTracker;

namespace ZamoAds.Ilrd;

/// <summary>
/// Adds every paid impression to a stored sum; each time the sum reaches the remote threshold it sends
/// "Total_Ads_Revenue_001" and "qz_revenue" with the sum and starts again from zero.
/// </summary>
public sealed class TotalAdsRevenueReporter : AdRevenueReporterBase
{
    public const string EventNameTotalAdsRevenue001 = "Total_Ads_Revenue_001";
    public const string EventNameQzRevenue = "qz_revenue";
    public const string ThresholdKey = "ads_TotalAdsRevenueThreshold";
    public const double DefaultThreshold = 0.01;

    private static TotalAdsRevenueReporter? s_instance;

    /// <summary>
    /// Makes read, add, compare and reset one step; without it two concurrent calls could lose an
    /// amount or send the same sum twice.
    /// </summary>
    private readonly Lock _lock = new();

    internal TotalAdsRevenueReporter()
    {
    }

    public static TotalAdsRevenueReporter Instance => s_instance ??= new TotalAdsRevenueReporter();

    internal AdPreferences Store { get; } = new();

    [SubscribeEvent(ThreadMode.Posting)]
    public void OnIlrdEvent(AdIlrdEvent e)
    {
        if (!(e.Revenue > 0))
        {
            return;
        }

        lock (_lock)
        {
            // With the default threshold of 0.01, revenues of 0.004 and 0.005 leave 0.009 stored;
            // a further 0.003 gives 0.012, which is sent whole, and the excess 0.002 is not
            // carried over.
            var sum = Store.AdRevenueSum + e.Revenue;
            Store.AdRevenueSum = sum;
            // Read on each paid impression, so a changed remote value applies from the next one.
            var threshold = RemoteConfig.Instance.GetDouble(ThresholdKey, DefaultThreshold);
            if (sum < threshold)
            {
                Store.Flush();
                return;
            }

            var currency = e.Currency ?? "USD";
            Log.D(string.Format(CultureInfo.InvariantCulture, "Send {0}, value: {1}", EventNameTotalAdsRevenue001, sum));
            Tracker.Instance.SendEvent(EventNameTotalAdsRevenue001,
                new Tracker.EventParamBuilder().Add("currency", currency).Add("value", sum).Build());
            Log.D(string.Format(CultureInfo.InvariantCulture, "Send {0}, value: {1}", EventNameQzRevenue, sum));
            Tracker.Instance.SendEvent(EventNameQzRevenue,
                new Tracker.EventParamBuilder().Add("value", sum).Add("currency", currency).Build());
            // Zeroed only after both sends: if one throws, the sum stays in the store and the next
            // paid impression tries again.
            Store.AdRevenueSum = 0;
            Store.Flush();
        }
    }

    /// <summary>Store "AdTotalAdsRevenue": the revenue since the last total event.</summary>
    public sealed class AdPreferences
    {
        public const string StoreName = "AdTotalAdsRevenue";
        public const string KeyAdRevenueSum = "ad_revenue_sum";

        private readonly Preferences _store = new(StoreName);

        public double AdRevenueSum
        {
            get => _store.GetDouble(KeyAdRevenueSum, 0);
            set => _store.SetDouble(KeyAdRevenueSum, value);
        }

        public void Flush() => _store.Flush();
    }
}
