/*
 * Connects the tracker to remote configuration in two steps: Initialize builds it with two
 * back-ends and callbacks, and OnAdsInitialized completes it once consent and the advertising-id
 * check are over. The callbacks look up their rules by event name at each call, so a refreshed
 * configuration applies to the next event. Missing or unusable rules fall back to a neutral
 * answer: no rename, no clones, a coefficient of 1, or no ad-impression report.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using ZamoLog;
using ZamoTracker;
using ZamoUtils;

namespace ZamoFramework;

/// <summary>
/// Builds the tracker's configuration: the back-ends, the user id, and the remote-configuration hooks that rename,
/// clone and weight events, give attribution tokens and filter ad-revenue reports.
/// </summary>
public static class TrackerInitHelper
{
    public static void Initialize(MainApplicationConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // Methods are handed over rather than values, because remote configuration may not have
        // arrived yet when this runs.
        var builder = new Tracker.InitConfig.Builder(UniqueIds.KVID)
            .AddHandler(new FirebaseTrackHandler(ShouldSendAdImpression))
            .AddHandler(new AdjustTrackHandler(config.AdjustAppToken, GetAdjustEventToken))
            .RenameEventCallback(GetRenameEvent)
            .CloneEventsCallback(GetCloneEvents)
            .ValueCoefficientCallback(GetValueCoefficient);
        Tracker.Instance.Initialize(builder.Build());
    }

    /// <summary>
    /// Must come after Initialize; MainApplication calls it just before the ads controller starts.
    /// </summary>
    public static void OnAdsInitialized() => Tracker.Instance.PostInitialize();

    /// <summary>
    /// Null keeps the event's own name. A value that is no string is used as its JSON text, so 5
    /// gives "5".
    /// </summary>
    public static string? GetRenameEvent(string eventName) =>
        CommonRemoteConfig.TrackRenameEvents is JsonObject renames && renames[eventName] is { } name
            ? ValueText(name)
            : null;

    /// <summary>The attribution back-end's token for the event; none means it is not sent there.</summary>
    public static string? GetAdjustEventToken(string eventName) =>
        CommonRemoteConfig.AdjustEvents is JsonObject tokens && tokens[eventName] is JsonValue token
        && token.GetValueKind() == JsonValueKind.String
            ? token.GetValue<string>()
            : null;

    /// <summary>
    /// The neutral 1 is returned for a missing, non-numeric or failing entry, so a bad rule never
    /// stops an event.
    /// </summary>
    public static double GetValueCoefficient(string eventName)
    {
        try
        {
            if (CommonRemoteConfig.TrackEventsValueCoefficient is not JsonObject factors
                || factors[eventName] is not JsonValue factor || factor.GetValueKind() != JsonValueKind.Number)
            {
                return 1;
            }

            // only a number written as a floating-point one counts; "2" reads 1, "2.0" reads 2
            var raw = factor.ToJsonString();
            // The invariant culture keeps "2.5" at 2.5 where the device writes a decimal comma.
            // "1e1" passes through its exponent and reads 10.
            return raw.IndexOfAny(['.', 'e', 'E']) >= 0
                ? double.Parse(raw, NumberStyles.Float, CultureInfo.InvariantCulture)
                : 1;
        }
        catch (Exception e)
        {
            Log.E("Exception when get events ValueCoefficient", e);
            Tracker.Instance.LogException(e);
            return 1;
        }
    }

    /// <summary>
    /// Accepts two shapes: a plain list of names, or objects with "to" and optional "parameters".
    /// Null means no usable list; an empty array means that no object in the list applied.
    /// </summary>
    public static string[]? GetCloneEvents(string eventName, Dictionary<string, object>? parameters)
    {
        try
        {
            if (CommonRemoteConfig.TrackCloneEvents is not JsonObject clones
                || clones[eventName] is not JsonArray { Count: > 0 } list)
            {
                return null;
            }

            // The first item decides the shape of the whole list. A later item that is no string
            // throws here, and the catch then gives no clones at all.
            if (list[0] is JsonValue first && first.GetValueKind() == JsonValueKind.String)
            {
                return [.. list.Select(static item => item!.GetValue<string>())];
            }

            var names = new List<string>();
            foreach (var item in list)
            {
                // An entry without a non-empty target is skipped, and the others still count.
                if (item is not JsonObject clone || clone["to"] is not JsonValue to
                    || ValueText(to) is not { Length: > 0 } target)
                {
                    continue;
                }

                // Without a "parameters" object the clone is unconditional. With {"level": 5} it
                // is made only for events whose level reads "5".
                if (clone["parameters"] is not JsonObject wanted || Matches(wanted, parameters))
                {
                    names.Add(target);
                }
            }

            return [.. names];
        }
        catch (Exception e)
        {
            Log.E("Exception when get clone events", e);
            Tracker.Instance.LogException(e);
            return null;
        }
    }

    /// <summary>Whether an ad-revenue report goes to the analytics back-end's ad-impression event.</summary>
    public static bool ShouldSendAdImpression(string mediation, string network)
    {
        // Reporting is opt-in: without this configuration nothing is sent.
        if (AdRemoteConfig.AroConfig is not JsonObject aro)
        {
            Log.W("Not find aro remote config. Cancel send event");
            return false;
        }

        if (!IsTrue(aro["enabled"]))
        {
            Log.W("Aro is not enabled. Cancel send event");
            return false;
        }

        // Without the link the analytics back-end gets no ad revenue from AdMob by itself, so
        // reports of every mediation and network go through.
        if (!IsTrue(aro["firebase_linked_to_admob"]))
        {
            return true;
        }

        // With the link AdMob revenue already arrives there, and a second report would count it
        // twice. Both the mediation and the network behind another mediation are checked.
        if (mediation == "admob")
        {
            Log.D("Firebase already link to admob. Skip send ad_impression for admob mediation");
            return false;
        }

        if (network == "admob_native")
        {
            Log.D("Firebase already link to admob. Skip send ad_impression for admob network ad");
            return false;
        }

        return true;
    }

    /// <summary>
    /// Every wanted pair must be present and equal as text, case included, so JSON 5 and "5" both
    /// match the integer 5. An empty condition matches even null parameters.
    /// </summary>
    private static bool Matches(JsonObject wanted, Dictionary<string, object>? parameters)
    {
        foreach (var (key, value) in wanted)
        {
            if (parameters is null || !parameters.TryGetValue(key, out var actual)
                || !string.Equals(ValueText(value), Convert.ToString(actual, CultureInfo.InvariantCulture),
                    StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Only the JSON literal true passes; "true" in quotes, 1 and a missing node count as false.
    /// </summary>
    private static bool IsTrue(JsonNode? node) => node is JsonValue v && v.GetValueKind() == JsonValueKind.True;

    // a JSON string as its text, anything else as written
    private static string? ValueText(JsonNode? node) => node switch
    {
        null => null,
        JsonValue v when v.GetValueKind() == JsonValueKind.String => v.GetValue<string>(),
        _ => node.ToJsonString(),
    };
}
