/*
 * Stands between the game's rules and the ad facade. Initialize stores the game's deciders, reads
 * the disabled placements, starts the mediation and joins the event bus; it reports completion
 * once, after the mediation or after a timeout. The facade gets this object as its callback,
 * through which ShouldLoadAd and ShouldShowAd give the answers. The event handlers log what the
 * facade posts and pass part of it to the tracker. Config must be set before Initialize, because
 * the ids, the SDK key and the mediation factory are taken from it there.
 */
using System.Globalization;
using Engine;
using ZamoAds;
using ZamoEventBus;
using ZamoLog;
using ZamoTracker;
using ZamoUtils;

namespace ZamoFramework;

/// <summary>
/// The ad policy: starts the facade with the remote ad unit ids, decides every load and show (developer override,
/// remote disabled placements, the game's deciders, developer switches, in this order), turns the ad events into
/// analytics and, when asked, toasts each revenue record. Main thread only.
/// </summary>
public sealed class AdsController : IAdsCallback
{
    public const double StartupAdInitializeTimeout = 5;

    private static AdsController? s_instance;

    private readonly Ads _ads;
    private readonly HashSet<string> _disabledScenes = new(StringComparer.Ordinal);
    private Func<AdType, bool>? _shouldLoadAd;
    private Func<AdType, string?, (bool Allowed, AdNotShowReason Reason)>? _shouldShowAd;
    private bool _hasAdIdPermission;
    private NoAdsAble _noAdsAble;
    private bool _registered;
    /// <summary>
    /// Set once and not cleared by Shutdown, so one controller can be initialized a single time.
    /// </summary>
    private bool _initializeCalled;

    /// <summary>
    /// An engine state reset takes the old controller off the bus and drops it; otherwise it would
    /// go on handling events beside the one that Instance creates next.
    /// </summary>
    static AdsController() => EngineRuntime.StateReset += static () =>
    {
        s_instance?.Shutdown();
        s_instance = null;
    };

    internal AdsController(Ads ads)
    {
        _ads = ads;
    }

    public static AdsController Instance => s_instance ??= new AdsController(Ads.Instance);

    /// <summary>Set by the start-up before <see cref="Initialize"/>.</summary>
    public AdsControllerConfig Config { get; set; } = new();

    /// <summary>
    /// The developer override, named from the "no ads" side: Enabled blocks ads, Disabled forces
    /// them.
    /// </summary>
    public NoAdsAble NoAdsAble
    {
        get => _noAdsAble;
        set
        {
            if (value == _noAdsAble)
            {
                return;
            }

            _noAdsAble = value;
            Log.D(string.Format(CultureInfo.InvariantCulture, "==> NoAdsAble changed to {0}", value));
            // Forcing ads lifts earlier load refusals, so loading is started again here; the other
            // two values start nothing.
            if (value == NoAdsAble.Disabled)
            {
                _ads.LoadAds();
            }
        }
    }

    internal IReadOnlyCollection<string> DisabledScenes => _disabledScenes;

    /// <summary>The advertising-id answer the policy started with; it picks the ad unit ids.</summary>
    public bool HasAdIdPermission => _hasAdIdPermission;

    /// <summary>
    /// Starts the policy. onInitialized runs once, either when the mediation completes or after
    /// StartupAdInitializeTimeout seconds, whichever is first; if the facade is already
    /// initialized, it runs before this method returns.
    /// </summary>
    public void Initialize(bool hasAdIDPermission, Func<AdType, bool>? shouldLoadAd,
        Func<AdType, string?, (bool Allowed, AdNotShowReason Reason)>? shouldShowAd, Action? onInitialized)
    {
        if (_initializeCalled)
        {
            Log.E("AdsController is initialized already, ignoring another Initialize");
            return;
        }

        _initializeCalled = true;
        _shouldLoadAd = shouldLoadAd;
        _shouldShowAd = shouldShowAd;
        // Must be stored before InitializeAd, since BuildAdsConfig picks the ad unit ids by it.
        _hasAdIdPermission = hasAdIDPermission;
        RebuildDisabledScenes();

        var reported = false;
        // Joins the two ways to finish. Mediation ready at 3 s: the callback runs then, and the
        // timer at 5 s finds reported set. Mediation ready at 8 s: the timer runs the callback at
        // 5 s, and the late success only triggers the loads.
        void Report(bool success)
        {
            if (!reported)
            {
                reported = true;
                onInitialized?.Invoke();
            }
            else if (success)
            {
                // the start-up's loads were dropped while the mediation was not up
                _ads.LoadAds();
            }
        }

        InitializeAd(() => Report(true));
        AdsTime.After(StartupAdInitializeTimeout, () =>
        {
            if (!reported)
            {
                Log.W("Ad mediation initialize timeout, continue app startup");
                Report(false);
            }
        });

        if (!_registered)
        {
            _registered = true;
            EventBus.Instance.Register(this);
        }
    }

    /// <summary>
    /// Reads the disabled placements and ad unit ids again and hands the ids to the facade; the
    /// deciders and the advertising-id answer stay as Initialize stored them.
    /// </summary>
    public void UpdateConfig()
    {
        RebuildDisabledScenes();
        _ads.UpdateConfig(BuildAdsConfig());
    }

    /// <summary>
    /// The override decides alone when set. Otherwise the game's decider and the developer switch
    /// must both agree; a missing decider counts as agreement. Disabled placements play no part, as
    /// a load has no scene.
    /// </summary>
    public bool ShouldLoadAd(AdType adType)
    {
        switch (_noAdsAble)
        {
            case NoAdsAble.Enabled:
                return false;
            case NoAdsAble.Disabled:
                return true;
        }

        if (_shouldLoadAd is { } decider && !decider(adType))
        {
            return false;
        }

        return !Config.Switches.IsDisabled(adType);
    }

    /// <summary>
    /// Goes through the checks in order and returns the first refusal with its reason. An allowed
    /// answer from here carries NotInitialized as its reason, so read Allowed first.
    /// </summary>
    public (bool Allowed, AdNotShowReason Reason) ShouldShowAd(AdType adType, string? scene)
    {
        switch (_noAdsAble)
        {
            case NoAdsAble.Disabled:
                return (true, AdNotShowReason.NotInitialized);
            case NoAdsAble.Enabled:
                return (false, AdNotShowReason.NoAdVIP);
        }

        // A null or empty scene cannot be disabled remotely; other names must match exactly,
        // including case.
        if (!string.IsNullOrEmpty(scene) && _disabledScenes.Contains(scene))
        {
            return (false, AdNotShowReason.Skipped);
        }

        // Only a refusal ends the check, with the decider's own reason; when the decider allows
        // the ad, the developer switch below can still refuse it.
        if (_shouldShowAd is { } decider && decider(adType, scene) is { Allowed: false } refused)
        {
            return refused;
        }

        return Config.Switches.IsDisabled(adType)
            ? (false, AdNotShowReason.Skipped)
            : (true, AdNotShowReason.NotInitialized);
    }

    [SubscribeEvent]
    public void OnAdEnterSceneEvent(AdEnterSceneEvent e)
    {
        Log.D(string.Format(CultureInfo.InvariantCulture, "==> OnAdEnterSceneEvent, type: {0}, scene: {1}", e.AdType,
            e.Scene));
        Tracker.Instance.SendEvent("qz_ad_enter_scene", new Tracker.EventParamBuilder()
            .Add("mediation", _ads.AdMediation?.Name ?? "null")
            .Add("scene", e.Scene ?? "null")
            .Add("ad_type", e.AdType.GetName())
            .Build());
    }

    /// <summary>
    /// Writes a log line only; unlike the click and close handlers it sends no analytics event.
    /// </summary>
    [SubscribeEvent]
    public void OnAdShowedEvent(AdShowedEvent e) =>
        Log.D(string.Format(CultureInfo.InvariantCulture,
            "==> OnAdShowedEvent, type: {0}, scene: {1}, impressionId: {2}", e.AdType, e.Scene, e.ImpressionId));

    [SubscribeEvent]
    public void OnAdClickedEvent(AdClickedEvent e)
    {
        Log.D(string.Format(CultureInfo.InvariantCulture,
            "==> OnAdClickedEvent, type: {0}, scene: {1}, impressionId: {2}", e.AdType, e.Scene, e.ImpressionId));
        Tracker.Instance.SendEvent("qz_ad_click", ShowParameters(e.AdType, e.Scene, e.ImpressionId));
    }

    [SubscribeEvent]
    public void OnAdClosedEvent(AdClosedEvent e)
    {
        Log.D(string.Format(CultureInfo.InvariantCulture,
            "==> OnAdClosedEvent, type: {0}, scene: {1}, impressionId: {2}", e.AdType, e.Scene, e.ImpressionId));
        Tracker.Instance.SendEvent("qz_ad_close", ShowParameters(e.AdType, e.Scene, e.ImpressionId));
    }

    [SubscribeEvent]
    public void OnAdNoImpressionEvent(AdNoImpressionEvent e)
    {
        Log.D(string.Format(CultureInfo.InvariantCulture, "==> OnAdNoImpressionEvent, type: {0}, scene: {1}",
            e.AdType, e.Scene) + string.Format(CultureInfo.InvariantCulture, ", reason: {0}", e.Reason));
        Tracker.Instance.SendEvent("qz_ad_no_impression", new Tracker.EventParamBuilder()
            .Add("scene", e.Scene ?? "null")
            .Add("mediation", _ads.AdMediation?.Name ?? "null")
            .Add("ad_type", e.AdType.GetName())
            .Add("country", OS.RegionCode)
            .Add("reason", e.Reason.GetName())
            .Build());
    }

    [SubscribeEvent]
    public void OnAdIlrdEvent(AdIlrdEvent e)
    {
        Log.D(string.Format(CultureInfo.InvariantCulture, "==> OnAdIlrdEvent, type: {0}, scene: {1}", e.AdType,
            e.Scene) + ", impressionId: " + e.ImpressionId);
        // The switch is read on every event, so changing it needs no restart of the policy.
        if (!Config.Switches.ToastAdInfo)
        {
            return;
        }

        OS.Toast(RevenueToast(e));
    }

    /// <summary>
    /// Builds the toast text with three decimals and a point in any culture: 0.0123 USD ends in
    /// "$0.012", 0.5 EUR in "EUR0.500". A null currency leaves the number without a prefix.
    /// </summary>
    internal static string RevenueToast(AdIlrdEvent e)
    {
        var prefix = e.Currency == "USD" ? "$" : e.Currency;
        return "[" + e.AdType.GetShortName() + "] " + e.NetworkName + ", " + e.Scene + ", "
            + string.Format(CultureInfo.InvariantCulture, "{0}{1:0.000}", prefix, e.Revenue);
    }

    /// <summary>Leaves the bus (a test's controller at its end).</summary>
    internal void Shutdown()
    {
        // The flag makes a second call do nothing and keeps a controller that never registered
        // from unregistering.
        if (_registered)
        {
            _registered = false;
            EventBus.Instance.Unregister(this);
        }
    }

    /// <summary>
    /// Common parameters of the click and close events; a missing text is sent as the word "null",
    /// so the set of keys stays the same.
    /// </summary>
    private Dictionary<string, object> ShowParameters(AdType adType, string? scene, string? impressionId) =>
        new Tracker.EventParamBuilder()
            .Add("country", OS.RegionCode)
            .Add("scene", scene ?? "null")
            .Add("ad_type", adType.GetName())
            .Add("impression_id", impressionId ?? "null")
            .Add("mediation", _ads.AdMediation?.Name ?? "null")
            .Build();

    /// <summary>
    /// Refills the set from the remote list. Clearing first lets a placement removed remotely show
    /// ads again; a missing list empties the set.
    /// </summary>
    private void RebuildDisabledScenes()
    {
        _disabledScenes.Clear();
        foreach (var scene in AdRemoteKeys.DisabledScenes ?? [])
        {
            if (!string.IsNullOrEmpty(scene))
            {
                _disabledScenes.Add(scene);
            }
        }
    }

    private AdsConfig BuildAdsConfig()
    {
        // The choice is between whole objects: once the advertising-id set is taken, an id missing
        // from it becomes null and is not filled from the other set.
        var ids = _hasAdIdPermission && AdRemoteKeys.AdUnitIdsWithAdId is { } withAdId
            ? withAdId
            : AdRemoteKeys.AdUnitIds(Config);
        return new AdsConfig.Builder()
            .InterstitialAdUnitId(AdRemoteKeys.IdOf(ids, "interstitial"))
            .RewardedAdUnitId(AdRemoteKeys.IdOf(ids, "rewarded"))
            .BannerAdUnitId(AdRemoteKeys.IdOf(ids, "banner"))
            .AppOpenAdUnitId(AdRemoteKeys.IdOf(ids, "appopen"))
            .Build();
    }

    private void InitializeAd(Action onCompleted)
    {
        // With a facade that is already up, no config or mediation is built and completion is
        // reported at once.
        if (_ads.IsInitialized)
        {
            onCompleted();
            return;
        }

        // Both switches are copied before the facade starts, so they are in place while the
        // mediation initializes.
        _ads.MediationLogEnabled = Config.Switches.DebugEnabled;
        _ads.TestAdsEnabled = Config.Switches.TestAdsEnabled;
        var adsConfig = BuildAdsConfig();
        _ads.Initialize(adsConfig, Config.CreateMediation(Config.SdkKey), this, null, onCompleted);
    }
}
