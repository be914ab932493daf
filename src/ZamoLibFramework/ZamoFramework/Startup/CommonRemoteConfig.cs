/*
 * Gives names to JSON values of remote configuration. Since the value may be JSON of another kind
 * than expected, TrackerInitHelper tests for an object before looking up an event name.
 */
using System.Text.Json.Nodes;
using ZamoRemoteConfig;

namespace ZamoFramework;

/// <summary>The analytics keys of remote configuration, read afresh at every call; none when absent.</summary>
public static class CommonRemoteConfig
{
    public static JsonNode? AdjustEvents => RemoteConfig.Instance.GetJson("com_AdjustEvents", null);

    public static JsonNode? FacebookReport => RemoteConfig.Instance.GetJson("com_FacebookReport", null);

    public static JsonNode? FacebookEvents => RemoteConfig.Instance.GetJson("com_FacebookEvents", null);

    public static JsonNode? TikTokEvents => RemoteConfig.Instance.GetJson("com_TikTokEvents", null);

    /// <summary>
    /// The key has no "Track" in it, unlike the property and the clone key below.
    /// </summary>
    public static JsonNode? TrackRenameEvents => RemoteConfig.Instance.GetJson("com_RenameEvents", null);

    public static JsonNode? TrackCloneEvents => RemoteConfig.Instance.GetJson("com_TrackCloneEvents", null);

    public static JsonNode? TrackEventsValueCoefficient =>
        RemoteConfig.Instance.GetJson("com_TrackEventsValueCoefficient", null);
}
