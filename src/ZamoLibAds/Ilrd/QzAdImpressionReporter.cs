/*
 * Turns revenue records from the event bus into single tracker events. The inherited Initialize
 * registers the instance, after which the bus hands posted AdIlrdEvent objects to OnIlrdEvent.
 * That method logs the record, drops it unless it carries positive revenue, and otherwise sends
 * one event built only from that record, the region code and constants, so nothing is kept between
 * calls.
 */
using System.Globalization;
using ZamoEventBus;
using ZamoLog;
using ZamoTracker;
using ZamoUtils;

namespace ZamoAds.Ilrd;

/// <summary>Sends "qz_ad_impression" for every paid impression.</summary>
public sealed class QzAdImpressionReporter : AdRevenueReporterBase
{
    public const int AdReportDataVersion = 1;
    public const string EventName = "qz_ad_impression";

    private static QzAdImpressionReporter? s_instance;

    internal QzAdImpressionReporter()
    {
    }

    public static QzAdImpressionReporter Instance => s_instance ??= new QzAdImpressionReporter();

    [SubscribeEvent(ThreadMode.Posting)]
    public void OnIlrdEvent(AdIlrdEvent e)
    {
        Log.D(string.Format(CultureInfo.InvariantCulture, "==> OnIlrdEvent, adType: {0}, revenue: {1}", e.AdType,
            e.Revenue));
        // The negated comparison also rejects NaN, which a plain "Revenue <= 0" test would let
        // through.
        if (!(e.Revenue > 0))
        {
            return;
        }

        // A missing text field goes out as the word "null", so the parameter set has the same keys
        // for each impression; currency and country fall back to usable values instead.
        var unitId = e.AdUnitId ?? "null";
        var amount = Math.Max(e.Revenue, 0);
        var parameters = new Tracker.EventParamBuilder()
            .Add("mediation", e.Mediation ?? "null")
            .Add("report_from", e.RevenueFrom ?? "null")
            .Add("report_data_version", string.Format(CultureInfo.InvariantCulture, "{0}", AdReportDataVersion))
            .Add("adunit_id", unitId)
            .Add("adunit_name", unitId)
            .Add("adunit_format", e.AdType.GetName())
            .Add("currency", e.Currency ?? "USD")
            .Add("publisher_revenue", amount)
            .Add("value", amount)
            .Add("country", e.CountryCode ?? OS.RegionCode)
            .Add("precision", e.RevenuePrecision ?? "null")
            .Add("network_name", e.NetworkName ?? "null")
            .Add("network_placement_id", e.ThirdPartyAdPlacementId ?? "null")
            .Add("scene", e.Scene ?? "null")
            .Add("impression_id", e.ImpressionId ?? "null")
            .Build();
        Tracker.Instance.SendEvent(EventName, parameters);
    }
}
