/*
 * Defines the payloads that describe what happens to ads: ready, showed, clicked, closed, not
 * shown, scene entered and paid impression. They carry values only and cannot be changed through
 * their properties once built, apart from the record structs' setters on a copy.
 * Ads.ReportNoImpression posts the not-shown event on the event bus.
 */
using System.Globalization;

namespace ZamoAds;

public sealed class AdReadyEvent(AdType adType)
{
    public AdType AdType { get; } = adType;
}

public sealed class AdShowedEvent(AdType adType, string impressionId, string scene)
{
    public AdType AdType { get; } = adType;

    public string ImpressionId { get; } = impressionId;

    public string Scene { get; } = scene;
}

public sealed class AdClickedEvent(AdType adType, string impressionId, string scene)
{
    public AdType AdType { get; } = adType;

    public string ImpressionId { get; } = impressionId;

    public string Scene { get; } = scene;
}

public sealed class AdClosedEvent(AdType adType, string impressionId, string scene)
{
    public AdType AdType { get; } = adType;

    public string ImpressionId { get; } = impressionId;

    public string Scene { get; } = scene;
}

/// <summary>
/// Ads.ReportNoImpression turns a null scene into an empty string before it builds this event.
/// </summary>
public readonly record struct AdNoImpressionEvent(AdType AdType, string Scene, AdNotShowReason Reason);

public readonly record struct AdEnterSceneEvent(AdType AdType, string Scene);

/// <summary>One paid impression.</summary>
public readonly struct AdIlrdEvent
{
    public string? Mediation { get; init; }

    public string? RevenueFrom { get; init; }

    public string? ImpressionId { get; init; }

    public string? CountryCode { get; init; }

    public string? NetworkName { get; init; }

    public string? AdUnitId { get; init; }

    public string? ThirdPartyAdPlacementId { get; init; }

    /// <summary>
    /// Left unset, this reads as Interstitial, the enum's zero value, so a producer must set it for
    /// other formats.
    /// </summary>
    public AdType AdType { get; init; }

    public string? Currency { get; init; }

    public double Revenue { get; init; }

    public string? RevenuePrecision { get; init; }

    public string? Scene { get; init; }

    /// <summary>
    /// Null strings join as empty text, so each label still appears. The invariant culture keeps a
    /// dot in the revenue: 0.0125 prints as "Revenue: 0.0125" whatever the process culture.
    /// </summary>
    public override string ToString() =>
        "Mediation: " + Mediation + ", RevenueFrom: " + RevenueFrom + ", ImpressionId: " + ImpressionId
        + ", CountryCode: " + CountryCode + ", NetworkName: " + NetworkName + ", AdUnitId: " + AdUnitId
        + ", ThirdPartyAdPlacementId: " + ThirdPartyAdPlacementId + ", "
        + string.Format(CultureInfo.InvariantCulture, "{0}: {1}, ", "AdType", AdType)
        + "Currency: " + Currency + ", "
        + string.Format(CultureInfo.InvariantCulture, "{0}: {1}, ", "Revenue", Revenue)
        + "RevenuePrecision: " + RevenuePrecision + ", Scene: " + Scene;
}
