/*
 * Runs the banner format on top of the SDK. The constructor ties two callback proxies to the SDK's
 * banner events; ShowAd then installs handlers for the current request, creates the banner and
 * shows it. Those handlers turn SDK callbacks into bus events and the caller's AdShowed. DestroyAd
 * removes the banner of the currently configured unit id and leaves the handlers as they are until
 * the next ShowAd replaces them.
 */
using System.Globalization;
using Engine;
using Platform.Ads;
using ZamoEventBus;
using ZamoLog;

namespace ZamoAds.Max;

/// <summary>
/// Creates the banner at the bottom centre; the SDK loads and refreshes it. The first loaded ad of a request counts
/// as shown.
/// </summary>
public sealed class MaxBannerAdProvider : Ads.IBannerAdProvider
{
    private readonly Ads _ads;
    private readonly SimMediationSdk _sdk;
    private readonly LoadCallbackProxy _loadCallbackProxy = new();
    private readonly ShowBannerAdCallbackProxy _showBannerAdCallbackProxy = new();
    private Action<string, SimErrorInfo>? _onLoadFailed;

    internal MaxBannerAdProvider(Ads ads, SimMediationSdk sdk)
    {
        _ads = ads;
        _sdk = sdk;
        // Hooked once per provider; the proxies stay the same objects while their handlers change,
        // so ShowAd must not subscribe again.
        sdk.Banner.Loaded += _loadCallbackProxy.OnAdLoaded;
        sdk.Banner.LoadFailed += _loadCallbackProxy.OnAdLoadFailed;
        sdk.Banner.Clicked += _showBannerAdCallbackProxy.OnAdClicked;
        sdk.Banner.RevenuePaid += _showBannerAdCallbackProxy.OnAdIlrd;
    }

    public void ShowAd(string scene, Color? backgroundColor, Ads.ShowBannerAdCallback? callback)
    {
        var unitId = _ads.Config?.BannerAdUnitId;
        // Only an empty id in an existing configuration is logged here; a null configuration also
        // leaves unitId null and is refused by the next check.
        if (_ads.Config is not null && string.IsNullOrEmpty(unitId))
        {
            Log.D("BannerAdUnitId is empty, do not show");
        }

        if (string.IsNullOrEmpty(unitId))
        {
            callback?.AdFailedToShow?.Invoke(AdNotShowReason.NotInitialized);
            _ads.ReportNoImpression(AdType.Banner, scene, AdNotShowReason.NotInitialized);
            return;
        }

        // Made once per ShowAd, so clicks and revenue from all refreshes of this banner carry the
        // same impression id.
        var impressionId = AdsTime.NewImpressionId();
        var hasLoaded = false;
        _loadCallbackProxy.Reset();
        _loadCallbackProxy.AdLoadedEvent = (_, info) =>
        {
            Log.D("==> OnAdLoadedEvent, network: " + info.NetworkName);
            // A refresh raises the loaded event again; after three loads the caller still has one
            // AdShowed and the bus one AdReadyEvent.
            if (hasLoaded)
            {
                return;
            }

            hasLoaded = true;
            EventBus.Instance.Post(new AdReadyEvent(AdType.Banner));
            callback?.AdShowed?.Invoke();
        };
        // The handler captures nothing, so one delegate is kept and reused; a failed load is only
        // logged and does not reach the caller.
        _loadCallbackProxy.AdLoadFailedEvent = _onLoadFailed ??= static (unit, error) =>
            Log.D(string.Format(CultureInfo.InvariantCulture, "==> OnBannerLoadFailed, unitId: {0}, errorCode: {1}, ",
                unit, error.Code) + "errorMessage: " + error.Message);
        _showBannerAdCallbackProxy.Reset();
        _showBannerAdCallbackProxy.AdClickedEvent = (_, info) =>
        {
            Log.D("==> OnBannerClicked, network: " + info.NetworkName);
            EventBus.Instance.Post(new AdClickedEvent(AdType.Banner, impressionId, scene));
        };
        _showBannerAdCallbackProxy.AdIlrdEvent = (_, info) =>
        {
            Log.D(string.Format(CultureInfo.InvariantCulture, "==> OnBannerILRD, network: {0}, revenue: {1}",
                info.NetworkName, info.Revenue));
            EventBus.Instance.Post(MaxFullScreenAdProvider.IlrdOf(AdType.Banner, info, impressionId, scene));
        };

        // The handlers above must be in place before this call, or an early callback would find
        // empty slots.
        _sdk.CreateBanner(unitId, SimBannerPosition.BottomCenter);
        if (backgroundColor is { } colour)
        {
            _sdk.SetBannerBackgroundColor(unitId, colour);
        }

        _sdk.ShowBanner(unitId);
    }

    public void DestroyAd()
    {
        if (_ads.Config is null)
        {
            Log.D("adsConfig is null, no need to destroy");
            return;
        }

        var unitId = _ads.Config.BannerAdUnitId;
        if (string.IsNullOrEmpty(unitId))
        {
            Log.D("BannerAdUnitId is empty, no need to destroy");
            return;
        }

        _sdk.DestroyBanner(unitId);
    }
}
