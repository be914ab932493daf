/*
 * Passes events, user properties, the user id, exceptions and ad revenue on to the back-end's
 * analytics and crash reporting as they come, with no queue or retry. The methods ask the stored
 * functions for the service at the time of the call. Values are converted on the way: SendEvent
 * keeps the common number types as numbers, while TextOf writes other types, and all user
 * properties, as text.
 */
using System.Globalization;
using Platform.Backend;
using ZamoLog;

namespace ZamoTracker;

/// <summary>
/// Reports to the back-end SDK: events and user properties to its analytics, the user id and non-fatal
/// exceptions to its crash reporting, and ad revenue as the analytics' own "ad_impression" event.
/// </summary>
public sealed class FirebaseTrackHandler : ITrackHandler
{
    private readonly ShouldReportAdIlrd? _shouldReportAdIlrd;
    /// <summary>
    /// A function rather than an instance, so building the handler does not touch BackendApp yet.
    /// </summary>
    private readonly Func<BackendAnalytics> _analytics;
    private readonly Func<CrashReporting> _crashReporting;

    /// <param name="shouldReportAdIlrd">Whether a revenue record of (mediation, network) is reported; none: all are.</param>
    public FirebaseTrackHandler(ShouldReportAdIlrd? shouldReportAdIlrd)
        : this(shouldReportAdIlrd, static () => BackendApp.Analytics, static () => BackendApp.CrashReporting)
    {
    }

    internal FirebaseTrackHandler(ShouldReportAdIlrd? shouldReportAdIlrd, Func<BackendAnalytics> analytics,
        Func<CrashReporting> crashReporting)
    {
        _shouldReportAdIlrd = shouldReportAdIlrd;
        _analytics = analytics;
        _crashReporting = crashReporting;
    }

    public delegate bool ShouldReportAdIlrd(string mediation, string network);

    public void Initialize(string userId)
    {
        _analytics().SetUserId(userId);
        _crashReporting().SetUserId(userId);
    }

    /// <summary>
    /// A null value goes through as null, whereas SendEvent leaves null values out.
    /// </summary>
    public void SetUserProperty(string key, object? value) => _analytics().SetUserProperty(key, TextOf(value));

    public void SendEvent(string eventName, Dictionary<string, object>? parameters)
    {
        if (parameters is null || parameters.Count == 0)
        {
            _analytics().LogEvent(eventName);
            return;
        }

        var list = new List<AnalyticsParameter>(parameters.Count);
        foreach (var (key, value) in parameters)
        {
            // a missing value has no parameter kind: it is left out rather than failing the event
            if (value is null)
            {
                continue;
            }

            // A bool becomes 1 or 0 here, though TextOf writes "true" or "false" for a user
            // property. Types without a case of their own go as text: a decimal 1.5 arrives as
            // "1.5", not as a number.
            list.Add(value switch
            {
                int number => new AnalyticsParameter(key, number),
                long number => new AnalyticsParameter(key, number),
                float number => new AnalyticsParameter(key, (double)number),
                double number => new AnalyticsParameter(key, number),
                bool flag => new AnalyticsParameter(key, flag ? 1L : 0L),
                string text => new AnalyticsParameter(key, text),
                _ => new AnalyticsParameter(key, TextOf(value) ?? string.Empty),
            });
        }

        // If all values were null the list is empty, and the event is still logged.
        _analytics().LogEvent(eventName, [.. list]);
        Log.D("==> firebaseEvent[" + eventName + "]");
    }

    public void SendAdIlrd(double amount, string currency, string mediation, string network, string adScene,
        string adType, string adUnitId, string adPlacementId, string countryCode)
    {
        // The filter sees mediation and network as they came, before null is replaced by empty
        // text.
        if (_shouldReportAdIlrd is not null && !_shouldReportAdIlrd(mediation, network))
        {
            return;
        }

        // ad_unit_name takes the scene first, then the unit id, then empty text: an empty scene
        // with unit "u1" gives "u1". The placement id and country are not reported.
        _analytics().LogEvent(BackendAnalytics.EventAdImpression,
            new AnalyticsParameter("ad_platform", mediation ?? string.Empty),
            new AnalyticsParameter("ad_source", network ?? string.Empty),
            new AnalyticsParameter("ad_format", adType ?? string.Empty),
            new AnalyticsParameter("ad_unit_name", string.IsNullOrEmpty(adScene) ? adUnitId ?? string.Empty : adScene),
            new AnalyticsParameter("value", amount),
            new AnalyticsParameter("currency", string.IsNullOrEmpty(currency) ? "USD" : currency));
    }

    public void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        _crashReporting().LogException(exception);
    }

    /// <summary>
    /// The invariant culture keeps 1.5 as "1.5" on a device that writes decimals with a comma. bool
    /// needs its own case: it is not IFormattable, and its ToString gives "True".
    /// </summary>
    private static string? TextOf(object? value) => value switch
    {
        null => null,
        string text => text,
        bool flag => flag ? "true" : "false",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
