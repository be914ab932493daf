/*
 * Simulates an ad network on a clock, so that client code can load, show and close ads without a
 * real one. Requests put delayed actions into a pending queue, and Tick, registered with the
 * player loop, runs those that are due, advances the full-screen ad and refreshes the banners. A
 * filled load waits in the ready table until ShowAd takes it out and wraps it in a
 * SimFullScreenAd, which calls back into OnFullScreenClosed when it is closed. Results reach the
 * client through the SimFormatEvents of each format, and the scripting properties decide what
 * those results are.
 */
using System.Globalization;
using Engine;

namespace Platform.Ads;

/// <summary>
/// Desktop stand-in of the ads-mediation SDK: a simulated network that answers loads after a delay (filled, no fill
/// or an error, as scripted), shows full-screen ads as an overlay in the window with a countdown and a close button,
/// and a banner as a strip at the bottom. While a full-screen ad shows, the back key is the ad's. Time is the
/// engine's unscaled clock, so headless runs step through it.
/// Without views (headless) the ads exist only as <see cref="Showing"/> and <see cref="Banners"/>, driven by code.
/// Main thread only; every event is raised on it.
/// </summary>
public sealed class SimMediationSdk : IDisposable
{
    public const string DefaultNetworkName = "Sim_Network";

    private static SimMediationSdk? s_shared;

    private readonly IDisposable _tick;
    private readonly DueActions _pending = new();
    /// <summary>
    /// Filled ads waiting to be shown, at most one per format and unit; a later fill replaces the
    /// earlier one.
    /// </summary>
    private readonly Dictionary<(SimAdFormat, string), SimAdInfo> _ready = [];
    /// <summary>
    /// Loads still waiting for their answer; LoadAd uses it to fold repeated requests into one.
    /// </summary>
    private readonly HashSet<(SimAdFormat, string)> _loading = [];
    /// <summary>
    /// Scripted answers per format, taken first in, first out and shared by all units of that
    /// format.
    /// </summary>
    private readonly Dictionary<SimAdFormat, Queue<SimLoadOutcome>> _scripted = [];
    /// <summary>
    /// A set, not a counter: two FailNextDisplay calls before a show still fail one show.
    /// </summary>
    private readonly HashSet<SimAdFormat> _failNextDisplay = [];
    private readonly Dictionary<SimAdFormat, int> _loadRequests = [];
    private readonly Dictionary<string, SimBanner> _banners = new(StringComparer.Ordinal);
    /// <summary>
    /// Reused by Tick to avoid a new list every frame; empty between ticks.
    /// </summary>
    private readonly List<SimBanner> _bannerSnapshot = [];
    private readonly Dictionary<string, EngineObject> _bannerViews = new(StringComparer.Ordinal);
    private EngineObject? _overlayView;
    /// <summary>
    /// Held while a full-screen ad shows; Tick reads the back key from it, and disposing it ends
    /// the cover.
    /// </summary>
    private Application.ScreenCover? _cover;
    private EngineObject? _debuggerView;
    /// <summary>
    /// Counts the infos made by MakeInfo, which includes banner loads and failed shows, not just
    /// ads that were seen.
    /// </summary>
    private int _impressions;
    private bool _initializeCalled;
    private bool _disposed;

    // the shared SDK belongs to one run of the engine; its views and timers go with it
    static SimMediationSdk() => EngineRuntime.StateReset += static () =>
    {
        s_shared?._tick.Dispose();
        s_shared = null;
    };

    public SimMediationSdk(bool showsViews = true)
    {
        ShowsViews = showsViews;
        // The loads, countdowns and banner refreshes all advance from this callback, so nothing is
        // answered once the registration is disposed.
        _tick = PlayerLoop.Register(PlayerLoopPhase.Update, Tick);
    }

    /// <summary>The process's SDK, with views; replace it before the ads start to script it.</summary>
    public static SimMediationSdk Shared
    {
        get => s_shared ??= new SimMediationSdk();
        set => s_shared = value;
    }

    /// <summary>Raised once the SDK has started.</summary>
    public event Action? InitializationCompleted;

    public bool ShowsViews { get; }

    public SimFormatEvents Interstitial { get; } = new();

    public SimFormatEvents Rewarded { get; } = new();

    public SimFormatEvents AppOpen { get; } = new();

    public SimFormatEvents Banner { get; } = new();

    // scripting

    /// <summary>When set, initialisation never completes (a silent SDK).</summary>
    public bool Silent { get; set; }

    public double InitializeDelaySeconds { get; set; } = 0.1;

    public double LoadDelaySeconds { get; set; } = 1.0;

    /// <summary>The answer to loads nothing was scripted for.</summary>
    public SimLoadOutcome DefaultOutcome { get; set; } = SimLoadOutcome.Fill;

    public double RewardedCountdownSeconds { get; set; } = 5;

    public double InterstitialCountdownSeconds { get; set; } = 5;

    public double AppOpenCountdownSeconds { get; set; } = 3;

    public double BannerRefreshSeconds { get; set; } = 30;

    public string NetworkName { get; set; } = DefaultNetworkName;

    public SimReward Reward { get; set; } = new("reward", 1);

    /// <summary>How often a rewarded ad reports its reward: some networks report one reward twice.</summary>
    public int RewardReportsPerAd { get; set; } = 1;

    // what the client told the SDK

    public string? SdkKey { get; private set; }

    public string? UserId { get; private set; }

    public bool IsInitialized { get; private set; }

    public bool IsVerboseLoggingEnabled { get; private set; }

    /// <summary>Null until the client says; ads are non-personalised unless it is true.</summary>
    public bool? HasUserConsent { get; private set; }

    public bool? DoNotSell { get; private set; }

    public bool TestMode { get; private set; }

    /// <summary>
    /// Set by ShowAd and cleared when the ad closes; while it is not null, a further ShowAd fails.
    /// </summary>
    public SimFullScreenAd? Showing { get; private set; }

    public IReadOnlyCollection<SimBanner> Banners => _banners.Values;

    public bool DebuggerShown => _debuggerView.Exists();

    /// <summary>
    /// Appends to what is already queued. After NoFill and Fill are scripted for Rewarded, the
    /// first load fails, the second fills, and later ones get DefaultOutcome. Banner refreshes use
    /// up their format's queue in the same way.
    /// </summary>
    public void ScriptLoads(SimAdFormat format, params SimLoadOutcome[] outcomes)
    {
        if (!_scripted.TryGetValue(format, out var queue))
        {
            _scripted[format] = queue = new Queue<SimLoadOutcome>();
        }

        foreach (var outcome in outcomes)
        {
            queue.Enqueue(outcome);
        }
    }

    /// <summary>The next show of the format fails to display (the ad is used up).</summary>
    public void FailNextDisplay(SimAdFormat format) => _failNextDisplay.Add(format);

    /// <summary>
    /// Counts calls, including those folded into a running load; for banners it counts creations,
    /// not refreshes.
    /// </summary>
    public int LoadRequests(SimAdFormat format) => _loadRequests.GetValueOrDefault(format);

    public SimBanner? BannerOf(string unitId) => _banners.GetValueOrDefault(unitId);

    public void SetSdkKey(string sdkKey) => SdkKey = sdkKey;

    public void SetUserId(string userId) => UserId = userId;

    public void SetVerboseLogging(bool enabled) => IsVerboseLoggingEnabled = enabled;

    public void SetHasUserConsent(bool consent) => HasUserConsent = consent;

    public void SetDoNotSell(bool doNotSell) => DoNotSell = doNotSell;

    /// <summary>Test ads: labelled as such and served from the test placement.</summary>
    public void SetTestMode(bool enabled) => TestMode = enabled;

    /// <summary>
    /// Takes effect once. A call made while Silent is used up as well, so turning Silent off
    /// afterwards and calling again does not start the SDK.
    /// </summary>
    public void InitializeSdk()
    {
        if (_initializeCalled)
        {
            return;
        }

        _initializeCalled = true;
        if (Silent)
        {
            return;
        }

        After(InitializeDelaySeconds, () =>
        {
            // Checked again because Silent may have been switched on during the delay.
            if (Silent)
            {
                return;
            }

            IsInitialized = true;
            InitializationCompleted?.Invoke();
        });
    }

    public void LoadAd(SimAdFormat format, string unitId)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        _loadRequests[format] = LoadRequests(format) + 1;
        var key = (format, unitId);
        // A repeat for the same format and unit joins the running load: two calls within the delay
        // raise LoadRequests by 2 but bring one answer.
        if (!_loading.Add(key))
        {
            return;
        }

        After(LoadDelaySeconds, () =>
        {
            // Must come before the events: a handler that calls LoadAd again on failure would
            // otherwise be ignored as a duplicate.
            _loading.Remove(key);
            var events = EventsOf(format);
            // The outcome is picked when the delay ends, so answers scripted after the request
            // still count.
            switch (NextOutcome(format, unitId))
            {
                case SimLoadOutcome.Fill:
                    var info = MakeInfo(format, unitId);
                    // Stored before the event is raised, so a Loaded handler can show the ad at
                    // once.
                    _ready[key] = info;
                    events.RaiseLoaded(unitId, info);
                    break;
                case SimLoadOutcome.NoFill:
                    events.RaiseLoadFailed(unitId, new SimErrorInfo(SimErrorCode.NoFill, "No fill"));
                    break;
                default:
                    events.RaiseLoadFailed(unitId, new SimErrorInfo(SimErrorCode.NetworkError, "Network error"));
                    break;
            }
        });
    }

    public bool IsAdReady(SimAdFormat format, string unitId) => _ready.ContainsKey((format, unitId ?? string.Empty));

    public void ShowAd(SimAdFormat format, string unitId, string? placement = null, string? customData = null)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        var events = EventsOf(format);
        var key = (format, unitId);
        // Taking the ad out here uses it up even if the display fails below; the client has to
        // load again.
        if (!_ready.Remove(key, out var info))
        {
            // The failure event needs an info although no ad exists, so one is made up for it;
            // this also advances the placement number.
            var none = MakeInfo(format, unitId);
            After(0, () => events.RaiseDisplayFailed(unitId, new SimErrorInfo(SimErrorCode.DisplayFailed,
                "Ad is not ready"), none));
            return;
        }

        // The forced failure is tested after readiness, so a show without a loaded ad does not use
        // it up. Being tested first in this condition, it is used up even when another ad is the
        // cause.
        if (_failNextDisplay.Remove(format) || Showing is not null)
        {
            var message = Showing is null ? "Display failed" : "Another ad is showing";
            After(0, () => events.RaiseDisplayFailed(unitId, new SimErrorInfo(SimErrorCode.DisplayFailed, message),
                info));
            return;
        }

        // Test mode and consent are copied at this moment, so later changes do not touch an ad on
        // screen. Personalised needs an explicit consent, whereas an unset DoNotSell does not
        // prevent it.
        var ad = new SimFullScreenAd(this, format, info, placement, CountdownOf(format), Now)
        {
            TestMode = TestMode,
            Personalised = HasUserConsent == true && DoNotSell != true,
        };
        // Set right away rather than with the Displayed event, so a second ShowAd in the same
        // frame is already refused.
        Showing = ad;
        // on a phone the ad takes the screen, and the back key, and the game is paused behind it
        _cover = Application.Cover();
        if (ShowsViews)
        {
            _overlayView = Views.SimAdOverlayView.Create(ad, NetworkName);
        }

        // Queued, so the client gets no callback from inside its own ShowAd call; Displayed comes
        // before RevenuePaid.
        After(0, () =>
        {
            events.RaiseDisplayed(unitId, info);
            events.RaiseRevenuePaid(unitId, info);
        });
    }

    /// <summary>
    /// Replaces a banner of the same unit and starts hidden. The first load is timed on the banner
    /// itself instead of the pending queue, so destroying the banner also cancels it.
    /// </summary>
    public void CreateBanner(string unitId, SimBannerPosition position)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        DestroyBanner(unitId);
        var banner = new SimBanner(this, unitId, position) { NextLoadAt = Now + LoadDelaySeconds };
        _banners[unitId] = banner;
        _loadRequests[SimAdFormat.Banner] = LoadRequests(SimAdFormat.Banner) + 1;
    }

    public void SetBannerBackgroundColor(string unitId, Color color)
    {
        if (_banners.TryGetValue(unitId, out var banner))
        {
            banner.BackgroundColor = color;
        }
    }

    /// <summary>
    /// Does nothing for an unknown unit or a banner already visible, which keeps it to one view per
    /// banner.
    /// </summary>
    public void ShowBanner(string unitId)
    {
        if (!_banners.TryGetValue(unitId, out var banner) || banner.Visible)
        {
            return;
        }

        banner.Visible = true;
        if (ShowsViews)
        {
            _bannerViews[unitId] = Views.SimBannerView.Create(banner, NetworkName);
        }
    }

    public void DestroyBanner(string unitId)
    {
        if (!_banners.Remove(unitId, out var banner))
        {
            return;
        }

        // The client or the snapshot in Tick may still hold this object; the flag stops its loads
        // and clicks.
        banner.Destroyed = true;
        banner.Visible = false;
        if (_bannerViews.Remove(unitId, out var view))
        {
            EngineObject.Destroy(view);
        }
    }

    /// <summary>The SDK's own screen: what it was told and what it holds.</summary>
    public void ShowMediationDebugger()
    {
        if (ShowsViews && !_debuggerView.Exists())
        {
            _debuggerView = Views.SimDebuggerView.Create(this);
        }
    }

    /// <summary>Lines of the debugger screen.</summary>
    public IReadOnlyList<string> DescribeState()
    {
        var lines = new List<string>
        {
            "SDK key: " + (string.IsNullOrEmpty(SdkKey) ? "(none)" : Mask(SdkKey)),
            "User id: " + (UserId ?? "(none)"),
            "Initialized: " + (IsInitialized ? "yes" : "no"),
            "User consent: " + (HasUserConsent is { } c ? (c ? "yes" : "no") : "(not set)"),
            "Do not sell: " + (DoNotSell is { } d ? (d ? "yes" : "no") : "(not set)"),
            "Test ads: " + (TestMode ? "on" : "off"),
        };
        foreach (var ((format, unit), _) in _ready)
        {
            lines.Add(format + " ready: " + unit);
        }

        foreach (var banner in _banners.Values)
        {
            lines.Add("Banner: " + banner.AdUnitId + (banner.Visible ? " (shown)" : string.Empty));
        }

        return lines;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        // Stopped first, so pending answers no longer reach the client.
        _tick.Dispose();
        _cover?.Dispose();
        _cover = null;
        // Copied to an array because DestroyBanner removes entries from the dictionary being
        // walked.
        foreach (var unit in _banners.Keys.ToArray())
        {
            DestroyBanner(unit);
        }

        if (_overlayView.Exists())
        {
            EngineObject.Destroy(_overlayView);
        }

        if (_debuggerView.Exists())
        {
            EngineObject.Destroy(_debuggerView);
        }

        // Disposing a separate instance must leave the shared one in place.
        if (ReferenceEquals(s_shared, this))
        {
            s_shared = null;
        }
    }

    internal SimFormatEvents EventsOf(SimAdFormat format) => format switch
    {
        SimAdFormat.Interstitial => Interstitial,
        SimAdFormat.Rewarded => Rewarded,
        SimAdFormat.AppOpen => AppOpen,
        _ => Banner,
    };

    internal void OnFullScreenClosed(SimFullScreenAd ad)
    {
        if (ReferenceEquals(Showing, ad))
        {
            Showing = null;
            _cover?.Dispose();
            _cover = null;
        }

        if (_overlayView.Exists())
        {
            EngineObject.Destroy(_overlayView);
            _overlayView = null;
        }

        // Raised last, with Showing, the cover and the overlay already released, so a Hidden
        // handler can show the next ad at once without being refused or losing its new overlay.
        EventsOf(ad.Format).RaiseHidden(ad.Info.AdUnitId, ad.Info);
    }

    internal void CloseDebugger()
    {
        if (_debuggerView.Exists())
        {
            EngineObject.Destroy(_debuggerView);
        }

        _debuggerView = null;
    }

    private static double Now => Time.UnscaledTimeAsDouble;

    /// <summary>
    /// Keeps the first four characters of a longer key, so "abcdefg" becomes "abcd***"; a key of up
    /// to four is hidden entirely.
    /// </summary>
    private static string Mask(string key) => key.Length <= 4 ? "****" : key[..4] + new string('*', key.Length - 4);

    private static double RevenueOf(SimAdFormat format) => format switch
    {
        SimAdFormat.Rewarded => 0.0125,
        SimAdFormat.Interstitial => 0.008,
        SimAdFormat.AppOpen => 0.004,
        _ => 0.0006,
    };

    private double CountdownOf(SimAdFormat format) => format switch
    {
        SimAdFormat.Rewarded => RewardedCountdownSeconds,
        SimAdFormat.Interstitial => InterstitialCountdownSeconds,
        _ => AppOpenCountdownSeconds,
    };

    private SimLoadOutcome NextOutcome(SimAdFormat format, string unitId)
    {
        // Fails before the queue is touched, so a load without a unit id uses up no scripted
        // answer.
        if (string.IsNullOrEmpty(unitId))
        {
            return SimLoadOutcome.Error;
        }

        return _scripted.TryGetValue(format, out var queue) && queue.TryDequeue(out var outcome)
            ? outcome
            : DefaultOutcome;
    }

    /// <summary>
    /// The running number makes each placement distinct: the third info, for a rewarded ad in test
    /// mode, gets "test-rewarded-3".
    /// </summary>
    private SimAdInfo MakeInfo(SimAdFormat format, string unitId)
    {
        _impressions++;
        var placement = (TestMode ? "test-" : "sim-") + format.ToString().ToLowerInvariant() + "-"
            + _impressions.ToString(CultureInfo.InvariantCulture);
        return new SimAdInfo(unitId, NetworkName, placement, RevenueOf(format), "estimated");
    }

    /// <summary>
    /// A negative delay counts as zero, and the action waits for Tick to run it.
    /// </summary>
    private void After(double seconds, Action action) => _pending.Add(Now + Math.Max(0, seconds), action);

    private void Tick()
    {
        if (_disposed)
        {
            return;
        }

        var now = Now;
        _pending.RunDue(now);

        // Must come before the back key: Remaining is 0 until the first tick, so back could
        // otherwise close a new ad before its countdown and reward.
        Showing?.Tick(now);
        if (_cover is { BackPressed: true })
        {
            Showing?.Back();
        }

        if (_banners.Count > 0)
        {
            // a snapshot: a banner's callbacks may create or destroy banners
            _bannerSnapshot.AddRange(_banners.Values);
            // A banner created by a callback waits for the next tick; one destroyed by a callback
            // is skipped in TickBanner.
            foreach (var banner in _bannerSnapshot)
            {
                TickBanner(banner, now);
            }

            _bannerSnapshot.Clear();
        }
    }

    private void TickBanner(SimBanner banner, double now)
    {
        if (banner.Destroyed || now < banner.NextLoadAt)
        {
            return;
        }

        // Counted from now, not from the missed due time: with a refresh of 30, a banner due at 31
        // but ticked at 100 loads once and is next due at 130. Set before the outcome is known, so
        // a failed load waits just as long.
        banner.NextLoadAt = now + BannerRefreshSeconds;
        banner.Loads++;
        if (NextOutcome(SimAdFormat.Banner, banner.AdUnitId) != SimLoadOutcome.Fill)
        {
            Banner.RaiseLoadFailed(banner.AdUnitId, new SimErrorInfo(SimErrorCode.NoFill, "No fill"));
            return;
        }

        var info = MakeInfo(SimAdFormat.Banner, banner.AdUnitId);
        // Set on a fill alone, so after a failed refresh the banner keeps its previous ad.
        banner.Info = info;
        Banner.RaiseLoaded(banner.AdUnitId, info);
        // A hidden banner keeps loading but earns nothing; once shown, it pays from its next load
        // on.
        if (banner.Visible)
        {
            Banner.RaiseRevenuePaid(banner.AdUnitId, info);
        }
    }
}
