/*
 * Drives interstitial, rewarded and app-open ads through one load and show cycle. DoLoadAd passes
 * several gates and asks the SDK for an ad; success resets the retry helper, failure hands
 * DoLoadAd back to it. Show takes over the format's callback proxy for one caller, and both
 * closing and a failed display lead back to DoLoadAd. Two nullable timestamps link the halves:
 * they mark a load or show in progress, and callbacks clear them before the next load is tried.
 * Subclasses supply the format, log texts and hooks around these steps.
 */
using System.Globalization;
using Platform.Ads;
using ZamoEventBus;
using ZamoLog;
using ZamoUtils;

namespace ZamoAds.Max;

/// <summary>
/// The family of full-screen providers: keeps its format loaded (a load gate, a reload after every show, a back-off
/// after failures), relays the SDK's show events to the caller's callbacks and posts the ad events.
/// </summary>
public abstract class MaxFullScreenAdProvider
{
    /// <summary>
    /// A load that has had no callback blocks further loads for this long; after that it counts as
    /// lost, so a missing callback cannot stop loading for good.
    /// </summary>
    public const double LoadingGateSeconds = 20;
    /// <summary>
    /// Limits how long a show without a close or failure callback can block later shows and loads.
    /// </summary>
    public const double ShowingGateSeconds = 120;

    private readonly AdRetryHelper _adRetryHelper;
    private readonly LoadCallbackProxy _loadCallbackProxy = new();
    private readonly Action _doLoadAd;
    /// <summary>
    /// Becomes true with the first load request and stays true, so it does not prove that an ad is
    /// there; the SDK's own check in IsAdReady decides that.
    /// </summary>
    private bool _hasLoaded;
    /// <summary>
    /// Start of the load in progress, or null when none is pending; both load callbacks clear it.
    /// </summary>
    private double? _lastLoadTime;
    /// <summary>
    /// Start of the show in progress; closing and a failed display set it back to null.
    /// </summary>
    private double? _lastShowTime;

    private protected MaxFullScreenAdProvider(Ads ads, SimMediationSdk sdk, SimAdFormat format, AdType adType,
        ShowCallbackProxy showProxy)
    {
        Facade = ads;
        Sdk = sdk;
        Format = format;
        AdType = adType;
        ShowProxy = showProxy;
        // Passed as a function, so the helper sees the configuration current at the time of use,
        // which may still be null during construction.
        _adRetryHelper = new AdRetryHelper(() => ads.Config);
        _doLoadAd = DoLoadAd;

        // These subscriptions are made once and last; Reset on a proxy clears its handlers but not
        // the link to the SDK.
        var events = EventsOf(sdk, format);
        events.Loaded += _loadCallbackProxy.OnAdLoaded;
        events.LoadFailed += _loadCallbackProxy.OnAdLoadFailed;
        events.Displayed += showProxy.OnAdDisplayed;
        events.Clicked += showProxy.OnAdClicked;
        events.Hidden += showProxy.OnAdClosed;
        events.DisplayFailed += showProxy.OnAdDisplayFailed;
        events.RevenuePaid += showProxy.OnAdIlrd;
        if (showProxy is ShowRewardedAdCallbackProxy rewarded)
        {
            events.UserRewarded += rewarded.OnUserRewarded;
        }
    }

    /// <summary>
    /// Needs an earlier load request, a non-null unit id and the SDK's agreement, tested in that
    /// order, so the SDK is not asked before the first load.
    /// </summary>
    public virtual bool IsAdReady => _hasLoaded && UnitId is { } unit && Sdk.IsAdReady(Format, unit);

    internal AdRetryHelper RetryHelper => _adRetryHelper;

    private protected Ads Facade { get; }

    private protected SimMediationSdk Sdk { get; }

    private protected SimAdFormat Format { get; }

    private protected AdType AdType { get; }

    private protected ShowCallbackProxy ShowProxy { get; }

    /// <summary>The format's id in the facade's current configuration, read at each use.</summary>
    private protected string? UnitId => Facade.Config?.GetAdUnitId(AdType);

    // texts that tell the members apart in the log
    private protected abstract string Stem { get; }

    private protected virtual string DoLoadMessage => "==> DoLoadAd, retriedTimes: {0}";

    private protected virtual string SkipPrefix => "Skip loading";

    private protected virtual string ResumeMessage => "==> ResumeLoadAd";

    private protected abstract string NotReadyWarning { get; }

    private protected virtual string DisplayFailedMessage =>
        "==> On" + Stem + "DisplayFailed, network: {0}, errorCode: {1}," + " errorMessage: {2}";

    /// <summary>
    /// An outside request starts the back-off afresh, whereas retries call DoLoadAd directly and so
    /// keep their count.
    /// </summary>
    public void LoadAd()
    {
        _adRetryHelper.Reset();
        DoLoadAd();
    }

    /// <summary>
    /// Leaves the retry state alone when an ad is already there.
    /// </summary>
    public void ResumeLoadAd()
    {
        Log.D(ResumeMessage);
        if (IsAdReady)
        {
            return;
        }

        _adRetryHelper.Reset();
        DoLoadAd();
    }

    /// <summary>
    /// Each refusal below simply returns and schedules no retry; the next attempt comes from a
    /// callback, a retry already planned or an outside call.
    /// </summary>
    internal void DoLoadAd()
    {
        Log.D(string.Format(CultureInfo.InvariantCulture, DoLoadMessage, _adRetryHelper.RetryTimes));
        if (Facade.Config is null)
        {
            return;
        }

        var unitId = UnitId;
        if (string.IsNullOrEmpty(unitId))
        {
            Log.D(AdType.GetName() + "AdUnitId is empty, do not load");
            return;
        }

        var now = AdsTime.Now;
        if (IsAdReady)
        {
            Log.D(SkipPrefix + ", already loaded");
            return;
        }

        // A load started at 100 blocks a call at 119 but not one at 120, as the difference must be
        // below 20.
        if (_lastLoadTime is { } loadStarted && now - loadStarted < LoadingGateSeconds)
        {
            Log.D(SkipPrefix + ", already been loading");
            return;
        }

        // Holds back the next load while an ad is on screen; the close handler clears the time and
        // then loads.
        if (_lastShowTime is { } showStarted && now - showStarted < ShowingGateSeconds)
        {
            Log.D(SkipPrefix + ", being showing");
            return;
        }

        if (!Facade.ShouldLoadAd(AdType))
        {
            Log.D(SkipPrefix + ", should not load");
            return;
        }

        // Handlers go in before the SDK call, so even an immediate callback finds them.
        _loadCallbackProxy.Reset();
        _loadCallbackProxy.AdLoadedEvent = OnLoaded;
        _loadCallbackProxy.AdLoadFailedEvent = OnLoadFailed;
        Sdk.LoadAd(Format, unitId);
        _lastLoadTime = now;
        _hasLoaded = true;
    }

    /// <summary>
    /// The shared show steps. A show while another of this format is on screen is refused: taking over the relays
    /// would leave the first caller without its close and reward.
    /// </summary>
    private protected void Show(string scene, ShowRecord record)
    {
        // With a show started at 500, a call at 560 is refused; from 620 on it passes, even if no
        // close callback came.
        if (_lastShowTime is { } showStarted && AdsTime.Now - showStarted < ShowingGateSeconds)
        {
            Log.W(AdType.GetName() + " ad is showing, refuse another show");
            record.FailedToShow?.Invoke(AdNotShowReason.FailToShow);
            Facade.ReportNoImpression(AdType, scene, AdNotShowReason.FailToShow);
            return;
        }

        if (!IsAdReady)
        {
            Log.W(NotReadyWarning);
            record.FailedToShow?.Invoke(AdNotShowReason.NotReady);
            // Each refusal is told twice, first to the caller and then to the facade, with the
            // same reason.
            Facade.ReportNoImpression(AdType, scene, AdNotShowReason.NotReady);
            OnShowNotReady();
            return;
        }

        // Must stay below the two refusals: clearing the proxy earlier would cut off a show still
        // in progress. The new handlers capture this call's scene and record.
        ShowProxy.Reset();
        ShowProxy.AdDisplayedEvent = (_, info) =>
        {
            Log.D("==> On" + Stem + "Displayed, network: " + info.NetworkName);
            record.Showed?.Invoke();
            EventBus.Instance.Post(new AdShowedEvent(AdType, record.ImpressionId, scene));
        };
        ShowProxy.AdDisplayFailedEvent = (_, error, info) =>
        {
            Log.D(string.Format(CultureInfo.InvariantCulture, DisplayFailedMessage, info.NetworkName, error.Code,
                error.Message));
            // Cleared before the reload, which the showing gate would otherwise skip, and before
            // the callback, so the caller may show again from inside it.
            _lastShowTime = null;
            record.FailedToShow?.Invoke(AdNotShowReason.FailToShow);
            Facade.ReportNoImpression(AdType, scene, AdNotShowReason.FailToShow);
            DoLoadAd();
        };
        ShowProxy.AdClickedEvent = (_, info) =>
        {
            Log.D("==> On" + Stem + "Clicked, network: " + info.NetworkName);
            EventBus.Instance.Post(new AdClickedEvent(AdType, record.ImpressionId, scene));
        };
        ShowProxy.AdClosedEvent = (_, info) =>
        {
            Log.D("==> On" + Stem + "Closed, network: " + info.NetworkName);
            // As with a failed display, the gate opens before Closed runs and before the reload.
            _lastShowTime = null;
            record.Closed?.Invoke();
            EventBus.Instance.Post(new AdClosedEvent(AdType, record.ImpressionId, scene));
            DoLoadAd();
        };
        ShowProxy.AdIlrdEvent = (_, info) =>
        {
            Log.D(string.Format(CultureInfo.InvariantCulture, "==> On" + Stem + "ILRD, network: {0}, revenue: {1}",
                info.NetworkName, info.Revenue));
            EventBus.Instance.Post(IlrdOf(AdType, info, record.ImpressionId, scene));
        };
        if (ShowProxy is ShowRewardedAdCallbackProxy rewarded)
        {
            // Reward and close arrive as separate SDK events and no order between them is enforced
            // here, so Rewarded may run before or after Closed.
            rewarded.UserRewardedEvent = (unitId, _, info) =>
            {
                Log.D(string.Format(CultureInfo.InvariantCulture, "==> OnUserRewarded, unitId: {0}, revenue: {1}",
                    unitId, info.Revenue));
                record.Rewarded?.Invoke();
            };
        }

        BeforeShow(scene, record);
        // Set before the SDK call: if the display fails inside ShowAd, the handler's null must
        // stand. Set afterwards, the time would block shows and loads for 120 seconds.
        _lastShowTime = AdsTime.Now;
        Sdk.ShowAd(Format, UnitId!, null, null);
        AfterShow(scene, record);
    }

    /// <summary>
    /// Runs on each successful load, before AdReadyEvent is posted, so an override can store data
    /// that a subscriber's immediate show will need.
    /// </summary>
    private protected virtual void OnLoadedInfo(SimAdInfo info)
    {
    }

    private protected virtual void OnShowNotReady()
    {
    }

    /// <summary>
    /// Runs once the show is accepted and its handlers are installed, but before the SDK is called.
    /// </summary>
    private protected virtual void BeforeShow(string scene, ShowRecord record)
    {
    }

    /// <summary>
    /// Runs when the SDK call returns, which is not tied to the displayed callback.
    /// </summary>
    private protected virtual void AfterShow(string scene, ShowRecord record)
    {
    }

    /// <summary>
    /// Shared with the banner provider. Revenue is passed on unfiltered; the subscribers themselves
    /// drop records without positive revenue.
    /// </summary>
    internal static AdIlrdEvent IlrdOf(AdType adType, SimAdInfo info, string impressionId, string scene) => new()
    {
        Mediation = AdConstants.Mediation.Max,
        RevenueFrom = AdConstants.RevenueFrom.Max,
        ImpressionId = impressionId,
        CountryCode = OS.RegionCode,
        NetworkName = MaxHelper.GetUnifiedNetworkName(info.NetworkName),
        AdUnitId = info.AdUnitId,
        ThirdPartyAdPlacementId = info.NetworkPlacement,
        AdType = adType,
        Currency = "USD",
        Revenue = info.Revenue,
        RevenuePrecision = info.RevenuePrecision,
        Scene = scene,
    };

    /// <summary>
    /// Formats without an arm of their own get the banner's events, so a new full-screen format
    /// needs one here.
    /// </summary>
    internal static SimFormatEvents EventsOf(SimMediationSdk sdk, SimAdFormat format) => format switch
    {
        SimAdFormat.Interstitial => sdk.Interstitial,
        SimAdFormat.Rewarded => sdk.Rewarded,
        SimAdFormat.AppOpen => sdk.AppOpen,
        _ => sdk.Banner,
    };

    private void OnLoaded(string unitId, SimAdInfo info)
    {
        Log.D("==> On" + Stem + "Loaded, network: " + info.NetworkName);
        _lastLoadTime = null;
        _adRetryHelper.Reset();
        OnLoadedInfo(info);
        EventBus.Instance.Post(new AdReadyEvent(AdType));
    }

    private void OnLoadFailed(string unitId, SimErrorInfo error)
    {
        Log.E("==> On" + Stem + "LoadFailed, unitId: " + unitId + string.Format(CultureInfo.InvariantCulture,
            ", errorCode: {0}, errorMessage: {1}", error.Code, error.Message), null, false);
        // Must come before the retry: with the time still set, a retry within 20 seconds of the
        // load's start would be skipped as already loading.
        _lastLoadTime = null;
        _adRetryHelper.RetryAd(_doLoadAd);
    }

    /// <summary>What one show's handlers share: the caller's callbacks, the scene and a fresh impression id.</summary>
    private protected sealed record ShowRecord(
        string ImpressionId,
        Action? Showed,
        Action? Closed,
        Action<AdNotShowReason>? FailedToShow,
        Action? Rewarded = null);
}

public sealed class MaxRewardedAdProvider : MaxFullScreenAdProvider, Ads.IRewardedAdProvider
{
    internal MaxRewardedAdProvider(Ads ads, SimMediationSdk sdk)
        : base(ads, sdk, SimAdFormat.Rewarded, AdType.Rewarded, new ShowRewardedAdCallbackProxy())
    {
    }

    private protected override string Stem => "Rewarded";

    private protected override string NotReadyWarning => "Rewarded Ad is not ready, fail to to show";

    public void ShowAd(string scene, Ads.ShowRewardedAdCallback callback)
    {
        // A null callback throws here, before any gate or report, whereas the other two formats
        // accept null.
        ArgumentNullException.ThrowIfNull(callback);
        Show(scene, new ShowRecord(AdsTime.NewImpressionId(), callback.AdShowed, callback.AdClosed,
            callback.AdFailedToShow, callback.UserRewarded));
    }
}

public sealed class MaxInterstitialAdProvider : MaxFullScreenAdProvider, Ads.IInterstitialAdProvider
{
    public const int AdReportDataVersion = 1;
    public const string ImpressionRecordEvent = "debug_ad_impression";

    /// <summary>
    /// Data of the latest loaded ad that has not been shown yet.
    /// </summary>
    private SimAdInfo? _loadedAdInfo;
    /// <summary>
    /// Holds the shown ad's data only from BeforeShow to AfterShow.
    /// </summary>
    private SimAdInfo? _takenAdInfo;

    internal MaxInterstitialAdProvider(Ads ads, SimMediationSdk sdk)
        : base(ads, sdk, SimAdFormat.Interstitial, AdType.Interstitial, new ShowCallbackProxy())
    {
    }

    private protected override string Stem => "Interstitial";

    private protected override string NotReadyWarning => "Interstitial Ad is not ready, fail to to show";

    public void ShowAd(string scene, Ads.ShowInterstitialAdCallback? callback) =>
        Show(scene, new ShowRecord(AdsTime.NewImpressionId(), callback?.AdShowed, callback?.AdClosed,
            callback?.AdFailedToShow));

    private protected override void OnLoadedInfo(SimAdInfo info) => _loadedAdInfo = info;

    private protected override void BeforeShow(string scene, ShowRecord record)
    {
        // Moved aside before the SDK call, because a load finishing during that call would
        // overwrite _loadedAdInfo with the next ad's data. Clearing the source keeps a later show
        // from reporting this ad again.
        _takenAdInfo = _loadedAdInfo;
        _loadedAdInfo = null;
    }

    private protected override void AfterShow(string scene, ShowRecord record)
    {
        if (_takenAdInfo is not { } info)
        {
            return;
        }

        _takenAdInfo = null;
        var unitId = info.AdUnitId ?? "null";
        // Negative revenue is sent as 0, so -1 becomes 0. Unlike the bus reporters, this path
        // still sends an event when there is no revenue.
        var revenue = Math.Max(info.Revenue, 0);
        // Built from the data received at load time, so it does not wait for the SDK's revenue
        // callback; the impression id matches the one in this show's bus events.
        ZamoTracker.Tracker.Instance.SendEvent(ImpressionRecordEvent, new ZamoTracker.Tracker.EventParamBuilder()
            .Add("mediation", AdConstants.Mediation.Max)
            .Add("report_from", AdConstants.RevenueFrom.Max)
            .Add("report_data_version", AdReportDataVersion.ToString(CultureInfo.InvariantCulture))
            .Add("adunit_id", unitId)
            .Add("adunit_name", unitId)
            .Add("adunit_format", AdType.Interstitial.GetName())
            .Add("currency", "USD")
            .Add("publisher_revenue", revenue)
            .Add("value", revenue)
            .Add("country", OS.RegionCode)
            .Add("precision", info.RevenuePrecision ?? "null")
            .Add("network_name", MaxHelper.GetUnifiedNetworkName(info.NetworkName) ?? "null")
            .Add("network_placement_id", info.NetworkPlacement ?? "null")
            .Add("scene", scene)
            .Add("impression_id", record.ImpressionId)
            .Build());
    }
}

public sealed class MaxAppOpenAdProvider : MaxFullScreenAdProvider, Ads.IAppOpenAdProvider
{
    internal MaxAppOpenAdProvider(Ads ads, SimMediationSdk sdk)
        : base(ads, sdk, SimAdFormat.AppOpen, AdType.AppOpen, new ShowCallbackProxy())
    {
    }

    /// <summary>
    /// The base test rejects only a null id; this one also turns down an empty id before the SDK is
    /// asked.
    /// </summary>
    public override bool IsAdReady => !string.IsNullOrEmpty(UnitId) && base.IsAdReady;

    private protected override string Stem => "AppOpen";

    private protected override string DoLoadMessage => "==> DoLoadAppOpenAd, retriedTimes: {0}";

    private protected override string SkipPrefix => "Skip loading app open ad";

    private protected override string ResumeMessage => "==> ResumeLoadAppOpenAd";

    private protected override string NotReadyWarning => "App open ad is not ready, fail to show and start loading";

    private protected override string DisplayFailedMessage =>
        "==> OnAppOpenDisplayFailed, network: {0}, " + "errorCode: {1}, errorMessage: {2}";

    public void ShowAd(string scene, Ads.ShowAppOpenAdCallback? callback) =>
        Show(scene, new ShowRecord(AdsTime.NewImpressionId(), callback?.AdShowed, callback?.AdClosed,
            callback?.AdFailedToShow));

    /// <summary>
    /// A refused show starts a load for the next attempt. It still passes all gates of DoLoadAd and
    /// keeps the current retry count.
    /// </summary>
    private protected override void OnShowNotReady() => DoLoadAd();
}
