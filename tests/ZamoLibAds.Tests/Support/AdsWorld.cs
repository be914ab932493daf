/*
 * Builds the surroundings an ad test needs and takes them down again. The constructor wires a
 * headless engine, fake remote values, the shared recorder, a simulated SDK, the facade and its
 * controller, but starts nothing. Start initialises the controller, which creates the mediation
 * through the CreateMediation delegate, and Loaded goes on to fill the formats. Time passes only
 * through Seconds, and events posted on the bus collect in BusEvents. Tests must dispose a world,
 * because the bus is process-wide.
 */
using Engine.Hosting;
using Platform.Ads;
using ZamoAds;
using ZamoAds.Ilrd;
using ZamoAds.Max;
using ZamoEventBus;
using ZamoFramework;

namespace ZamoLibAds.Tests.Support;

/// <summary>Developer switches a test sets.</summary>
internal sealed class TestSwitches : IAdsDeveloperSwitches
{
    public HashSet<AdType> Disabled { get; } = [];

    public bool DebugEnabled { get; set; }

    public bool TestAdsEnabled { get; set; }

    public bool ToastAdInfo { get; set; }

    public bool TestAdsUmp { get; set; }

    public bool IsDisabled(AdType adType) => Disabled.Contains(adType);
}

/// <summary>
/// A headless engine on a manual clock with its own facade, policy, revenue reporters and simulated SDK, all
/// let go of at the end; events posted on the bus are kept.
/// </summary>
internal sealed class AdsWorld : IDisposable
{
    public const string Rewarded = "rw-unit";
    public const string Interstitial = "in-unit";
    public const string Banner = "bn-unit";
    public const string AppOpen = "ao-unit";

    /// <summary>
    /// Created before the constructor body runs and disposed last, so it outlives the engine and
    /// everything that runs on it.
    /// </summary>
    private readonly TestSupport.TempHome _home = new();
    private readonly List<IAdRevenueReporter> _reporters;

    public AdsWorld(bool views = false)
    {
        Host = new HeadlessHost();
        Remote = FakeRemoteConfig.Install();
        // Fetched after the host is made, because a new engine run brings a new tracker that the
        // recorder must be attached to. The recorder is shared by the whole process, so events of
        // earlier tests are cleared.
        Recorder = Recorder.Instance;
        Recorder.Clear();
        Sdk = new SimMediationSdk(views);
        _reporters = [new AdImpressionReporter(), new QzAdImpressionReporter(), new TotalAdsRevenueReporter(),
            new AdRevenueThresholdReporter()];
        Ads = new Ads(_reporters);
        // Mediation stays null until the controller calls CreateMediation. Consent is passed as a
        // delegate, so a test can still change it after construction.
        Controller = new AdsController(Ads)
        {
            Config = new AdsControllerConfig
            {
                SdkKey = "sim-key",
                DefaultInterstitialAdUnitId = Interstitial,
                DefaultRewardedAdUnitId = Rewarded,
                DefaultBannerAdUnitId = Banner,
                DefaultAppOpenAdUnitId = AppOpen,
                Switches = Switches,
                CreateMediation = key => Mediation = new MaxAdMediation(key, Sdk, Ads, () => Consent),
            },
        };
        EventBus.Instance.Register(Events);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public FakeRemoteConfig Remote { get; }

    public Recorder Recorder { get; }

    public SimMediationSdk Sdk { get; }

    public Ads Ads { get; }

    public AdsController Controller { get; }

    public MaxAdMediation? Mediation { get; private set; }

    public TestSwitches Switches { get; } = new();

    public bool Consent { get; set; } = true;

    public BusEvents Events { get; } = new();

    public bool Started { get; private set; }

    /// <summary>The policy and the mediation started, without the game's deciders.</summary>
    public AdsWorld Start(Func<AdType, bool>? shouldLoad = null,
        Func<AdType, string?, (bool, AdNotShowReason)>? shouldShow = null)
    {
        Controller.Initialize(false, shouldLoad, shouldShow, () => Started = true);
        // The extra 0.1 s carries the clock past the SDK's start delay, so the mediation is usable
        // on return.
        Seconds(Sdk.InitializeDelaySeconds + 0.1);
        return this;
    }

    /// <summary>Started, all formats loaded.</summary>
    public AdsWorld Loaded()
    {
        Start();
        // Has to come after Start, as loads asked for earlier are dropped.
        Ads.LoadAds();
        Seconds(Sdk.LoadDelaySeconds + 0.1);
        return this;
    }

    /// <summary>
    /// Turns seconds into frames at 60 per second, rounded up and at least one: 0.5 gives 30
    /// frames, 0.01 and 0 give one.
    /// </summary>
    public void Seconds(double seconds) => Host.Step(Math.Max(1, (int)Math.Ceiling(seconds * 60)));

    public void Dispose()
    {
        // Listeners and users go before what they use: first the bus registration, then controller
        // and facade, then the SDK and the engine.
        EventBus.Instance.Unregister(Events);
        Controller.Shutdown();
        Ads.Shutdown();
        Sdk.Dispose();
        Host.Dispose();
        _home.Dispose();
    }
}

/// <summary>The ad events seen on the bus, in order.</summary>
public sealed class BusEvents
{
    /// <summary>
    /// One list for all event types keeps their order across types. An event type needs a handler
    /// of its own below, otherwise Of finds nothing for it.
    /// </summary>
    public List<object> All { get; } = [];

    public IEnumerable<T> Of<T>() => All.OfType<T>();

    [SubscribeEvent(ThreadMode.Posting)]
    public void OnReady(AdReadyEvent e) => All.Add(e);

    [SubscribeEvent(ThreadMode.Posting)]
    public void OnShowed(AdShowedEvent e) => All.Add(e);

    [SubscribeEvent(ThreadMode.Posting)]
    public void OnClicked(AdClickedEvent e) => All.Add(e);

    [SubscribeEvent(ThreadMode.Posting)]
    public void OnClosed(AdClosedEvent e) => All.Add(e);

    [SubscribeEvent(ThreadMode.Posting)]
    public void OnIlrd(AdIlrdEvent e) => All.Add(e);

    [SubscribeEvent(ThreadMode.Posting)]
    public void OnNoImpression(AdNoImpressionEvent e) => All.Add(e);
}
