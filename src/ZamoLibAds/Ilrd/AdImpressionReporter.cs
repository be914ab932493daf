/*
 * Forwards the revenue event of a paid impression to the tracker as one ad-revenue call, replacing
 * missing texts on the way.
 */
using ZamoEventBus;
using ZamoTracker;

namespace ZamoAds.Ilrd;

/// <summary>Hands every paid impression to the tracker's ad-revenue operation, and so to every back-end.</summary>
public sealed class AdImpressionReporter : AdRevenueReporterBase
{
    private static AdImpressionReporter? s_instance;

    internal AdImpressionReporter()
    {
    }

    public static AdImpressionReporter Instance => s_instance ??= new AdImpressionReporter();

    [SubscribeEvent(ThreadMode.Posting)]
    public void OnIlrdEvent(AdIlrdEvent e)
    {
        // Written as a negation so that NaN is dropped along with zero and negative revenue.
        if (!(e.Revenue > 0))
        {
            return;
        }

        // A missing currency is reported as USD; the other missing texts become empty strings.
        Tracker.Instance.SendAdIlrd(e.Revenue, e.Currency ?? "USD", e.Mediation ?? string.Empty,
            e.NetworkName ?? string.Empty, e.Scene ?? string.Empty, e.AdType.GetName(), e.AdUnitId ?? string.Empty,
            e.ThirdPartyAdPlacementId ?? string.Empty, e.CountryCode ?? string.Empty);
    }
}
