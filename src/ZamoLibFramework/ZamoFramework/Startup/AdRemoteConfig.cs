/*
 * Turns remote configuration into typed settings for the ads layer, pairing each key with the
 * fallback used when no remote value exists. The getters go straight to RemoteConfig.Instance, and
 * the fallback argument is evaluated before that call, whether or not it ends up used.
 * MainApplication reads the consent settings here once remote configuration is ready, so
 * MainApplication.Initialize must have run first for the ad unit id fallback.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using ZamoAds;
using ZamoRemoteConfig;

namespace ZamoFramework;

/// <summary>The ads layer's remote-configuration keys, read afresh at every call.</summary>
public static class AdRemoteConfig
{
    public const string DisabledScenesConfigKey = "ads_DisabledScenes";
    public const string AdUnitIdsConfigKey = "ads_AdUnitIds";
    public const string AdUnitIdsWithAdIdConfigKey = "ads_AdUnitIds_WithAdid";
    public const string AppOpenAdSkipLaunchTimesConfigKey = "ads_AppOpenAdSkipLaunchTimes";
    public const string AppOpenAdCooldownSecondsConfigKey = "ads_AppOpenAdCooldownSeconds";
    public const string AroConfigKey = "ads_Aro";
    public const string AdsUmpEnabledConfigKey = "ads_UmpEnabled";
    public const string AdsUmpTestConfigKey = "ads_UmpTest";
    public const string AdsUmpUseLastConsentStatusConfigKey = "ads_UmpUseLastConsentStatus";
    public const double DefaultAppOpenAdCooldownSeconds = 0.0;

    public static string[]? DisabledScenes => RemoteConfig.Instance.GetStringArray(DisabledScenesConfigKey, null);

    /// <summary>Without a remote value, the start-up's default ad unit ids; needs the start-up record.</summary>
    public static JsonNode? AdUnitIds => RemoteConfig.Instance.GetJson(AdUnitIdsConfigKey, DefaultAdUnitIdsJson());

    public static JsonNode? AdUnitIdsWithAdID => RemoteConfig.Instance.GetJson(AdUnitIdsWithAdIdConfigKey, null);

    public static int AppOpenAdSkipLaunchTimes => RemoteConfig.Instance.GetInt(AppOpenAdSkipLaunchTimesConfigKey, 1);

    /// <summary>
    /// Negative values are clamped, so a remote -5 gives 0 and 30.5 stays 30.5.
    /// </summary>
    public static float AppOpenAdCooldownSeconds =>
        (float)Math.Max(0, RemoteConfig.Instance.GetDouble(AppOpenAdCooldownSecondsConfigKey, DefaultAppOpenAdCooldownSeconds));

    /// <summary>
    /// Parsed anew at each call because a JsonNode is mutable; a shared fallback could be altered
    /// by one caller for the next.
    /// </summary>
    public static JsonNode? AroConfig =>
        RemoteConfig.Instance.GetJson(AroConfigKey, JsonNode.Parse("{\"enabled\": true, \"firebase_linked_to_admob\": false}"));

    /// <summary>
    /// Without a remote value, the consent step follows whether AdsUmp counts the user as an EEA
    /// user.
    /// </summary>
    public static bool AdsUmpEnabled => RemoteConfig.Instance.GetBoolean(AdsUmpEnabledConfigKey, AdsUmp.IsEeaUser);

    public static bool AdsUmpTest => RemoteConfig.Instance.GetBoolean(AdsUmpTestConfigKey, false);

    public static bool AdsUmpUseLastConsentStatus =>
        RemoteConfig.Instance.GetBoolean(AdsUmpUseLastConsentStatusConfigKey, true);

    /// <summary>
    /// Runs at each read of AdUnitIds, even with a remote value present, so a missing Config throws
    /// there too. The ids go through the serializer for quoting and escaping, and a null id becomes
    /// an empty string: without a rewarded id the text holds "rewarded":"", so the four keys are
    /// present in any case.
    /// </summary>
    private static JsonNode? DefaultAdUnitIdsJson()
    {
        var ids = MainApplication.Instance.Config?.DefaultAdUnitIds
                  ?? throw new InvalidOperationException("The default ad unit ids need MainApplication.Initialize first");
        var text = "{\"interstitial\":" + JsonSerializer.Serialize(ids.Interstitial ?? string.Empty)
                   + ",\"rewarded\":" + JsonSerializer.Serialize(ids.Rewarded ?? string.Empty)
                   + ",\"banner\":" + JsonSerializer.Serialize(ids.Banner ?? string.Empty)
                   + ",\"appopen\":" + JsonSerializer.Serialize(ids.AppOpen ?? string.Empty) + "}";
        return JsonNode.Parse(text);
    }
}
