/*
 * Routes every load and show of an ad from the game to the mediation's providers. Initialize must
 * come first: it stores the configuration and policy, takes the providers, starts the revenue
 * reporters, and then starts the SDK, whose completion sets IsInitialized. Loads are skipped until
 * then. A show asks the policy, then goes either to the provider or to NotShown, which tells the
 * caller and posts an event. When the network returns, loading resumes.
 */
using System.Globalization;
using Engine;
using ZamoAds.Ilrd;
using ZamoEventBus;
using ZamoLog;
using ZamoUtils;

namespace ZamoAds;

/// <summary>
/// The one entry point of the ads: keeps the configuration, starts the mediation adapter, holds its four providers,
/// asks the policy before every load and show, and reports every ad that was not shown. Main thread only.
/// </summary>
public sealed partial class Ads
{
    private static Ads? s_instance;

    private readonly IReadOnlyList<IAdRevenueReporter> _reporters;
    /// <summary>
    /// Kept in a field so that Initialize and Shutdown add and remove the same delegate.
    /// </summary>
    private readonly Action<bool> _onNetworkStatusChanged;
    private IInterstitialAdProvider? _interstitialAdProvider;
    private IRewardedAdProvider? _rewardedAdProvider;
    private IBannerAdProvider? _bannerAdProvider;
    private IAppOpenAdProvider? _appOpenAdProvider;
    private bool _mediationLogEnabled;
    private bool _testAdsEnabled;
    /// <summary>
    /// Set by the first Initialize call, while IsInitialized waits for the SDK to report back; a
    /// second call in between is therefore refused too.
    /// </summary>
    private bool _initializeCalled;

    // one facade per run of the engine: a new run is a new launch
    static Ads() => EngineRuntime.StateReset += static () =>
    {
        // Must run before the reference is dropped, or the network monitor would go on calling the
        // old facade.
        s_instance?.Shutdown();
        s_instance = null;
    };

    private Ads()
        : this([AdImpressionReporter.Instance, QzAdImpressionReporter.Instance, TotalAdsRevenueReporter.Instance,
            AdRevenueThresholdReporter.Instance])
    {
    }

    /// <summary>A facade of its own with the given revenue reporters (tests).</summary>
    internal Ads(IReadOnlyList<IAdRevenueReporter> reporters)
    {
        _reporters = reporters;
        _onNetworkStatusChanged = OnNetworkStatusChanged;
    }

    public static Ads Instance => s_instance ??= new Ads();

    public AdsConfig? Config { get; private set; }

    public IAdMediation? AdMediation { get; private set; }

    /// <summary>The policy; without one every load and show is allowed.</summary>
    public IAdsCallback? AdsCallback { get; private set; }

    /// <summary>Set once the mediation SDK has reported that it started.</summary>
    public bool IsInitialized { get; private set; }

    public bool MediationLogEnabled
    {
        get => _mediationLogEnabled;
        set
        {
            // Remembered even without a mediation, so a value set before Initialize is handed over
            // there.
            _mediationLogEnabled = value;
            if (AdMediation is { } mediation)
            {
                mediation.LogEnabled = value;
            }
        }
    }

    public bool TestAdsEnabled
    {
        get => _testAdsEnabled;
        set
        {
            _testAdsEnabled = value;
            if (AdMediation is { } mediation)
            {
                mediation.TestAdsEnabled = value;
            }
        }
    }

    public void Initialize(AdsConfig adsConfig, IAdMediation adMediation, IAdsCallback? adsCallback,
        Action? onPreInitialize, Action? onPostInitialize)
    {
        ArgumentNullException.ThrowIfNull(adsConfig);
        ArgumentNullException.ThrowIfNull(adMediation);
        // A repeated call changes nothing, and neither of its callbacks is invoked, so a caller
        // must not wait for them.
        if (_initializeCalled)
        {
            Log.E("Ads is initialized already, ignoring another Initialize");
            return;
        }

        _initializeCalled = true;
        Log.D(string.Format(CultureInfo.InvariantCulture, "==> Initialize, adsConfig: {0}", adsConfig));
        Config = adsConfig;
        AdMediation = adMediation;
        AdsCallback = adsCallback;
        _interstitialAdProvider = adMediation.InterstitialAdProvider();
        _rewardedAdProvider = adMediation.RewardedAdProvider();
        _bannerAdProvider = adMediation.BannerAdProvider();
        _appOpenAdProvider = adMediation.AppOpenAdProvider();
        // Reporters start before the SDK does, so they are already listening when the first paid
        // impression can arrive.
        foreach (var reporter in _reporters)
        {
            reporter.Initialize();
        }

        NetworkMonitor.Instance.NetworkStatusChanged += _onNetworkStatusChanged;
        adMediation.LogEnabled = _mediationLogEnabled;
        adMediation.TestAdsEnabled = _testAdsEnabled;
        // The consent answer has to reach the mediation before its SDK starts, so that the SDK
        // does not start without it.
        adMediation.GrantPrivacySettings();
        // The last hook before the SDK starts: Config, AdMediation and the policy are already set,
        // but IsInitialized is still false.
        onPreInitialize?.Invoke();

        var started = Time.RealtimeSinceStartupAsDouble;
        adMediation.Initialize(() =>
        {
            // The clock counts seconds, so 1.25 s is logged as 1250 ms.
            var used = (long)((Time.RealtimeSinceStartupAsDouble - started) * 1000);
            Log.D(string.Format(CultureInfo.InvariantCulture, "AdMediation initialized, used {0} ms", used));
            // Set before the callback runs, so that onPostInitialize can call LoadAds without
            // being skipped.
            IsInitialized = true;
            onPostInitialize?.Invoke();
        });
    }

    public void UpdateConfig(AdsConfig adsConfig)
    {
        ArgumentNullException.ThrowIfNull(adsConfig);
        Log.D(string.Format(CultureInfo.InvariantCulture, "==> UpdateConfig, adsConfig: {0}", adsConfig));
        // Only the reference is swapped; the mediation and providers stay. An AdRetryHelper made
        // with its public constructor reads Config at each retry, so a new interval counts from
        // the next one.
        Config = adsConfig;
    }

    public void OpenTestSuite() => AdMediation?.OpenTestSuite();

    public bool ShouldLoadAd(AdType adType) => AdsCallback?.ShouldLoadAd(adType) ?? true;

    /// <summary>
    /// With no policy the answer is allowed, and the reason is only a filler that callers ignore.
    /// </summary>
    public (bool Allowed, AdNotShowReason Reason) ShouldShowAd(AdType adType, string? scene) =>
        AdsCallback?.ShouldShowAd(adType, scene) ?? (true, AdNotShowReason.NotInitialized);

    public void ReportNoImpression(AdType adType, string? scene, AdNotShowReason reason) =>
        EventBus.Instance.Post(new AdNoImpressionEvent(adType, scene ?? string.Empty, reason));

    public void LoadAds()
    {
        Log.D("==> LoadAds");
        // The request is dropped, not queued: whoever calls too early has to call again once the
        // SDK has started.
        if (!IsInitialized)
        {
            Log.D("Not initialized, skip LoadAds");
            return;
        }

        _interstitialAdProvider?.LoadAd();
        _rewardedAdProvider?.LoadAd();
        _appOpenAdProvider?.LoadAd();
    }

    public void ResumeLoadAds()
    {
        Log.D("==> ResumeLoadAds");
        if (!IsInitialized)
        {
            Log.D("Not initialized, skip ResumeLoadAds");
            return;
        }

        // Unlike LoadAds, this leaves a ready ad alone and does not ask the providers to start
        // their back-off over.
        _interstitialAdProvider?.ResumeLoadAd();
        _rewardedAdProvider?.ResumeLoadAd();
        _appOpenAdProvider?.ResumeLoadAd();
    }

    public void LoadAppOpenAd()
    {
        // Skipped without a log line when the SDK is not up yet, which happens if start-up stops
        // waiting for a late mediation.
        if (IsInitialized && Config is not null && _appOpenAdProvider is { } provider)
        {
            provider.LoadAd();
        }
    }

    /// <summary>
    /// False before Initialize, when there is no provider to ask.
    /// </summary>
    public bool IsInterstitialAdReady() => _interstitialAdProvider?.IsAdReady ?? false;

    public bool IsRewardedAdReady() => _rewardedAdProvider?.IsAdReady ?? false;

    public bool IsAppOpenAdReady() => _appOpenAdProvider?.IsAdReady ?? false;

    public void ShowInterstitialAd(string scene, ShowInterstitialAdCallback? callback)
    {
        var (allowed, reason) = ShouldShowAd(AdType.Interstitial, scene);
        if (allowed && Config is not null && _interstitialAdProvider is { } provider)
        {
            provider.ShowAd(scene, callback);
            return;
        }

        // The policy's reason counts only when it refused: (false, WithinInterval) reports
        // WithinInterval. If it allowed the show but the configuration or provider is missing,
        // NotInitialized is reported instead.
        NotShown(AdType.Interstitial, scene, allowed ? AdNotShowReason.NotInitialized : reason,
            callback?.AdFailedToShow);
    }

    public void ShowRewardedAd(string scene, ShowRewardedAdCallback callback)
    {
        // Checked before the policy is asked, so a null callback throws without posting a
        // no-impression event.
        ArgumentNullException.ThrowIfNull(callback);
        var (allowed, reason) = ShouldShowAd(AdType.Rewarded, scene);
        if (allowed && Config is not null && _rewardedAdProvider is { } provider)
        {
            provider.ShowAd(scene, callback);
            return;
        }

        NotShown(AdType.Rewarded, scene, allowed ? AdNotShowReason.NotInitialized : reason, callback.AdFailedToShow);
    }

    /// <summary>
    /// For callers that care only about the reward; a show that fails is not reported back to them,
    /// though the event is still posted.
    /// </summary>
    public void ShowRewardedAd(string scene, Action onUserRewarded) =>
        ShowRewardedAd(scene, new ShowRewardedAdCallback(onUserRewarded));

    public void ShowAppOpenAd(string scene, ShowAppOpenAdCallback? callback)
    {
        var (allowed, reason) = ShouldShowAd(AdType.AppOpen, scene);
        if (allowed && Config is not null && _appOpenAdProvider is { } provider)
        {
            provider.ShowAd(scene, callback);
            return;
        }

        NotShown(AdType.AppOpen, scene, allowed ? AdNotShowReason.NotInitialized : reason, callback?.AdFailedToShow);
    }

    public void ShowBannerAd(string scene, Color? backgroundColor = null, ShowBannerAdCallback? callback = null)
    {
        var (allowed, reason) = ShouldShowAd(AdType.Banner, scene);
        if (allowed && Config is not null && _bannerAdProvider is { } provider)
        {
            provider.ShowAd(scene, backgroundColor, callback);
            return;
        }

        NotShown(AdType.Banner, scene, allowed ? AdNotShowReason.NotInitialized : reason, callback?.AdFailedToShow);
    }

    public void DestroyBannerAd()
    {
        // The policy is not asked here, so a banner can be taken down even after the policy has
        // stopped allowing banners.
        if (Config is not null && _bannerAdProvider is { } provider)
        {
            provider.DestroyAd();
        }
    }

    /// <summary>Lets go of the bus and the network monitor (a test's facade at its end).</summary>
    internal void Shutdown()
    {
        NetworkMonitor.Instance.NetworkStatusChanged -= _onNetworkStatusChanged;
        foreach (var reporter in _reporters)
        {
            // A reporter built on AdRevenueReporterBase leaves the bus and clears its flag here,
            // so a later facade can register it again.
            reporter.Shutdown();
        }
    }

    internal void OnNetworkStatusChanged(bool reachable)
    {
        // Losing the network needs no action; only its return restarts loading, and ResumeLoadAds
        // still skips if the SDK has not started.
        if (!reachable)
        {
            return;
        }

        Log.D("Network becomes reachable, resume load ads");
        ResumeLoadAds();
    }

    private void NotShown(AdType adType, string scene, AdNotShowReason reason, Action<AdNotShowReason>? failed)
    {
        // The caller's handler runs before the event is posted, so the game reacts ahead of the
        // bus subscribers.
        failed?.Invoke(reason);
        ReportNoImpression(adType, scene, reason);
    }
}
