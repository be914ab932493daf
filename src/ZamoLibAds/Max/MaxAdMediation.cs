using Platform.Ads;
using ZamoUtils;

namespace ZamoAds.Max;

/// <summary>
/// The adapter to the mediation SDK: starts it, passes the logging, test-ads and privacy answers on, and hands out
/// one provider per format, all made (and subscribed to the SDK) here, before the SDK starts.
/// </summary>
public sealed class MaxAdMediation : IAdMediation
{
    public const string MediationName = "Max";

    private readonly string _sdkKey;
    private readonly SimMediationSdk _sdk;
    private readonly Func<bool> _hasUserConsent;
    private readonly MaxInterstitialAdProvider _interstitialAdProvider;
    private readonly MaxRewardedAdProvider _rewardedAdProvider;
    private readonly MaxBannerAdProvider _bannerAdProvider;
    private readonly MaxAppOpenAdProvider _appOpenAdProvider;
    private Action? _onAdMediationInitialized;
    private Action? _completionStep;
    private bool _subscribed;

    public MaxAdMediation(string sdkKey)
        : this(sdkKey, SimMediationSdk.Shared, Ads.Instance, static () => AdsUmp.CanShowPersonalizedAds)
    {
    }

    /// <param name="hasUserConsent">The player's answer as the SDK must hear it.</param>
    internal MaxAdMediation(string sdkKey, SimMediationSdk sdk, Ads ads, Func<bool> hasUserConsent)
    {
        _sdkKey = sdkKey;
        _sdk = sdk;
        _hasUserConsent = hasUserConsent;
        _interstitialAdProvider = new MaxInterstitialAdProvider(ads, sdk);
        _rewardedAdProvider = new MaxRewardedAdProvider(ads, sdk);
        _bannerAdProvider = new MaxBannerAdProvider(ads, sdk);
        _appOpenAdProvider = new MaxAppOpenAdProvider(ads, sdk);
    }

    public string Name => MediationName;

    public bool LogEnabled
    {
        get => _sdk.IsVerboseLoggingEnabled;
        set => _sdk.SetVerboseLogging(value);
    }

    /// <summary>Reaches the SDK, so a test build is served test ads.</summary>
    public bool TestAdsEnabled
    {
        set => _sdk.SetTestMode(value);
    }

    public void Initialize(Action? onAdMediationInitialized)
    {
        _onAdMediationInitialized = onAdMediationInitialized;
        if (!_subscribed)
        {
            _subscribed = true;
            _sdk.InitializationCompleted += OnSdkInitialized;
        }

        _sdk.SetSdkKey(_sdkKey);
        _sdk.SetUserId(UniqueIds.KVID);
        _sdk.InitializeSdk();
    }

    public void OpenTestSuite() => _sdk.ShowMediationDebugger();

    /// <summary>The player's real answer; without consent the ads are not personalised and the data not sold.</summary>
    public void GrantPrivacySettings()
    {
        var consent = _hasUserConsent();
        _sdk.SetHasUserConsent(consent);
        _sdk.SetDoNotSell(!consent);
    }

    public Ads.IInterstitialAdProvider InterstitialAdProvider() => _interstitialAdProvider;

    public Ads.IRewardedAdProvider RewardedAdProvider() => _rewardedAdProvider;

    public Ads.IBannerAdProvider BannerAdProvider() => _bannerAdProvider;

    public Ads.IAppOpenAdProvider AppOpenAdProvider() => _appOpenAdProvider;

    private void OnSdkInitialized() => MainLoop.Post(_completionStep ??= () => _onAdMediationInitialized?.Invoke());
}
