/*
 * Gives the ad code typed access to its remote configuration values, each with the default used
 * for it. The members ask RemoteConfig on every read and keep nothing, so a caller that needs a
 * stable value must hold its own copy.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using ZamoAds;
using ZamoRemoteConfig;

namespace ZamoFramework;

/// <summary>The remote ad keys the policy and the consent step read.</summary>
internal static class AdRemoteKeys
{
    public const string DisabledScenesKey = "ads_DisabledScenes";
    public const string AdUnitIdsKey = "ads_AdUnitIds";
    public const string AdUnitIdsWithAdIdKey = "ads_AdUnitIds_WithAdid";

    /// <summary>
    /// The default is null, so callers have to treat null as an empty list.
    /// </summary>
    public static string[]? DisabledScenes => RemoteConfig.Instance.GetStringArray(DisabledScenesKey, null);

    public static bool AdsUmpEnabled => RemoteConfig.Instance.GetBoolean("ads_UmpEnabled", AdsUmp.IsEeaUser);

    public static bool AdsUmpTest => RemoteConfig.Instance.GetBoolean("ads_UmpTest", false);

    public static bool AdsUmpUseLastConsentStatus =>
        RemoteConfig.Instance.GetBoolean("ads_UmpUseLastConsentStatus", true);

    /// <summary>
    /// The defaults use the same four member names that BuildAdsConfig looks up through IdOf;
    /// rename them together, or an id comes out as null.
    /// </summary>
    public static JsonNode? AdUnitIds(AdsControllerConfig config) =>
        RemoteConfig.Instance.GetJson(AdUnitIdsKey, new JsonObject
        {
            ["interstitial"] = config.DefaultInterstitialAdUnitId,
            ["rewarded"] = config.DefaultRewardedAdUnitId,
            ["banner"] = config.DefaultBannerAdUnitId,
            ["appopen"] = config.DefaultAppOpenAdUnitId,
        });

    public static JsonNode? AdUnitIdsWithAdId => RemoteConfig.Instance.GetJson(AdUnitIdsWithAdIdKey, null);

    /// <summary>The member's text; none when missing or not a text.</summary>
    public static string? IdOf(JsonNode? ids, string key) =>
        ids is JsonObject obj && obj[key] is JsonValue value && value.GetValueKind() == JsonValueKind.String
            ? value.GetValue<string>()
            : null;
}
