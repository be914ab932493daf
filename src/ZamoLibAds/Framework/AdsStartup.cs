using ZamoAds;
using ZamoLog;

namespace ZamoFramework;

/// <summary>
/// The ads' part of the application start-up, once remote configuration is ready: consent when the remote
/// switches ask for it, then the ad policy and the mediation (waiting at most 5 s), then the app-open ad.
/// </summary>
public static class AdsStartup
{
    /// <summary>Completes when the start-up may go on; the ads keep starting behind it if the mediation is late.</summary>
    public static async Task RunAsync(AdsControllerConfig config, bool hasAdIdPermission,
        Func<AdType, bool>? shouldLoadAd = null,
        Func<AdType, string?, (bool Allowed, AdNotShowReason Reason)>? shouldShowAd = null) =>
        await RunAsync(AdsController.Instance, Ads.Instance, config, hasAdIdPermission, shouldLoadAd, shouldShowAd);

    internal static async Task RunAsync(AdsController controller, Ads ads, AdsControllerConfig config,
        bool hasAdIdPermission, Func<AdType, bool>? shouldLoadAd,
        Func<AdType, string?, (bool Allowed, AdNotShowReason Reason)>? shouldShowAd)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (AdRemoteKeys.AdsUmpEnabled || AdRemoteKeys.AdsUmpTest)
        {
            var success = await AdsUmp.HandleAsync(AdRemoteKeys.AdsUmpTest || config.Switches.TestAdsUmp,
                AdRemoteKeys.AdsUmpUseLastConsentStatus);
            Log.D("AdsUmp initialized, success: " + success);
        }
        else
        {
            Log.D("AdsUmp is disabled");
        }

        var started = new TaskCompletionSource();
        controller.Config = config;
        controller.Initialize(hasAdIdPermission, shouldLoadAd, shouldShowAd, () => started.TrySetResult());
        await started.Task;
        ads.LoadAppOpenAd();
    }
}
