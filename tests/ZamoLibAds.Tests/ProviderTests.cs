/*
 * Exercises ad loading, showing and reporting from the Ads facade down to a simulated mediation
 * SDK. A test builds an AdsWorld and brings it to the state it needs: bare, started, or started
 * and loaded. It then calls the facade or a provider, steps the clock and compares what came out
 * at the callbacks, on the event bus, in the recorded tracker events and in the SDK's request
 * counts. Load outcomes are scripted per format, and steps run a little past each delay so that
 * the awaited frame has surely been reached.
 */
using Platform.Ads;
using ZamoAds;
using ZamoLibAds.Tests.Support;

namespace ZamoLibAds.Tests;

public sealed class ProviderTests
{
    /// <summary>
    /// The four callbacks write to one list, so a test can check their order and number as well as
    /// their presence. A refusal carries its reason, for example "failed:NotReady".
    /// </summary>
    private static (Ads.ShowRewardedAdCallback Callback, List<string> Calls) Recording()
    {
        var calls = new List<string>();
        return (new Ads.ShowRewardedAdCallback(() => calls.Add("reward"), () => calls.Add("showed"),
            () => calls.Add("closed"), reason => calls.Add("failed:" + reason)), calls);
    }

    [Fact]
    public void Loads_before_the_mediation_started_are_dropped_then_three_formats_load_and_never_the_banner()
    {
        using var world = new AdsWorld();
        // This call comes before Start and leaves no trace: the count is still 0 once the
        // mediation runs, so early loads are not queued and the caller has to ask again.
        world.Ads.LoadAds();
        world.Start();
        Assert.Equal(0, world.Sdk.LoadRequests(SimAdFormat.Rewarded));

        world.Ads.LoadAds();
        Assert.Equal([1, 1, 1, 0], new[] { SimAdFormat.Interstitial, SimAdFormat.Rewarded, SimAdFormat.AppOpen,
            SimAdFormat.Banner }.Select(world.Sdk.LoadRequests));
    }

    [Fact]
    public void A_second_load_within_20_s_is_skipped_and_a_failure_retries_until_one_ready_event()
    {
        using var world = new AdsWorld().Start();
        // The script covers the first two loads only, and the third one fills. That gives the
        // retry count 1, then 2, then 0 again after the success.
        world.Sdk.ScriptLoads(SimAdFormat.Rewarded, SimLoadOutcome.Error, SimLoadOutcome.NoFill);
        using var log = new TestSupport.LogCapture();
        var provider = world.Mediation!.RewardedAdProvider();
        provider.LoadAd();
        provider.LoadAd();
        Assert.Equal(1, world.Sdk.LoadRequests(SimAdFormat.Rewarded));

        // Each wait outlasts one more failure or the final fill: the first covers the load itself,
        // the later ones a growing back-off plus the load that follows it.
        world.Seconds(1.1);
        Assert.Equal(1, ((ZamoAds.Max.MaxFullScreenAdProvider)provider).RetryHelper.RetryTimes);
        world.Seconds(1.6 + 1);
        Assert.Equal(2, ((ZamoAds.Max.MaxFullScreenAdProvider)provider).RetryHelper.RetryTimes);
        world.Seconds(2.6 + 1);

        Assert.True(provider.IsAdReady);
        Assert.Equal(0, ((ZamoAds.Max.MaxFullScreenAdProvider)provider).RetryHelper.RetryTimes);
        // Two failures and one fill must give one ready event, so a retry does not announce itself
        // on the bus.
        Assert.Single(world.Events.Of<AdReadyEvent>(), e => e.AdType == AdType.Rewarded);
        Assert.Equal(2, log.Errors.Count(l => l.Contains("==> OnRewardedLoadFailed, unitId: rw-unit", StringComparison.Ordinal)));
    }

    [Fact]
    public void Loads_that_failed_while_offline_start_again_at_once_when_the_network_returns()
    {
        using var world = new AdsWorld().Start();
        world.Sdk.ScriptLoads(SimAdFormat.Rewarded, SimLoadOutcome.Error, SimLoadOutcome.Error, SimLoadOutcome.Error);
        using var log = new TestSupport.LogCapture();
        var provider = (ZamoAds.Max.MaxFullScreenAdProvider)world.Mediation!.RewardedAdProvider();
        provider.LoadAd();
        // three failures a second, two and four seconds of back-off apart: the next try is some 4 s away
        world.Seconds(9);
        Assert.Equal((3, 3), (world.Sdk.LoadRequests(SimAdFormat.Rewarded), provider.RetryHelper.RetryTimes));

        // Going offline starts nothing, as the count stays at 3. Coming back makes the fourth
        // request within 0.1 s instead of waiting out the back-off, and sets the retry count to 0
        // before that load has finished.
        world.Ads.OnNetworkStatusChanged(false);
        world.Seconds(0.1);
        Assert.Equal(3, world.Sdk.LoadRequests(SimAdFormat.Rewarded));
        world.Ads.OnNetworkStatusChanged(true);
        world.Seconds(0.1);

        Assert.Equal((4, 0), (world.Sdk.LoadRequests(SimAdFormat.Rewarded), provider.RetryHelper.RetryTimes));
        world.Seconds(1.1);
        Assert.True(provider.IsAdReady);
    }

    [Fact]
    public void Rewarded_show_grants_once_after_the_countdown_then_closes_and_loads_the_next()
    {
        using var world = new AdsWorld().Loaded();
        var (callback, calls) = Recording();
        world.Ads.ShowRewardedAd("R_Battle", callback);
        world.Seconds(0.1);
        var ad = world.Sdk.Showing!;
        Assert.Equal(["showed"], calls);
        // Close is refused while the countdown runs and accepted once the reward has been granted.
        // This is what fixes the order showed, reward, closed.
        Assert.False(ad.Close());
        ad.Click();

        world.Seconds(world.Sdk.RewardedCountdownSeconds);
        Assert.Equal(["showed", "reward"], calls);
        Assert.True(ad.Close());
        world.Seconds(0.1);
        Assert.Equal(["showed", "reward", "closed"], calls);

        var showed = Assert.Single(world.Events.Of<AdShowedEvent>());
        // The impression id is a lower-case GUID with hyphens. The show, click, close and revenue
        // events must carry the same one, since it is what ties them together.
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", showed.ImpressionId);
        Assert.Equal(showed.ImpressionId, Assert.Single(world.Events.Of<AdClickedEvent>()).ImpressionId);
        Assert.Equal(showed.ImpressionId, Assert.Single(world.Events.Of<AdClosedEvent>()).ImpressionId);
        var ilrd = Assert.Single(world.Events.Of<AdIlrdEvent>());
        Assert.Equal((showed.ImpressionId, "sim", "R_Battle", "max", "applovin_max_ilrd"),
            (ilrd.ImpressionId, ilrd.NetworkName, ilrd.Scene, ilrd.Mediation, ilrd.RevenueFrom));

        // One request came from Loaded. The second followed the show without any call from the
        // test.
        Assert.Equal(2, world.Sdk.LoadRequests(SimAdFormat.Rewarded));
        var click = Assert.Single(world.Recorder.Named("qz_ad_click"));
        // Keys are compared as a sequence, so their order counts too. The tracked click names the
        // mediation "Max", while the revenue event on the bus says "max".
        Assert.Equal(["country", "scene", "ad_type", "impression_id", "mediation"], click.Keys);
        Assert.Equal(("R_Battle", "Rewarded", "Max"), (click["scene"], click["ad_type"], click["mediation"]));
        Assert.Single(world.Recorder.Named("qz_ad_close"));
        Assert.Single(world.Recorder.Named("qz_ad_impression"));
    }

    [Fact]
    public void A_second_show_while_one_is_on_screen_is_refused_and_the_first_caller_keeps_its_close_and_reward()
    {
        using var world = new AdsWorld().Loaded();
        var (first, firstCalls) = Recording();
        var (second, secondCalls) = Recording();
        world.Ads.ShowRewardedAd("R_A", first);
        world.Seconds(0.1);
        // a second ad got ready meanwhile, so only the show in progress stands in the way
        world.Sdk.ScriptLoads(SimAdFormat.Rewarded, SimLoadOutcome.Fill);
        // The SDK is asked directly, because a provider holds back loads while its ad is on
        // screen.
        world.Sdk.LoadAd(SimAdFormat.Rewarded, AdsWorld.Rewarded);
        world.Seconds(world.Sdk.LoadDelaySeconds + 0.1);
        world.Ads.ShowRewardedAd("R_B", second);

        // The first ad has been up for longer than its countdown by now, so it grants the reward
        // and lets itself be closed.
        world.Seconds(world.Sdk.RewardedCountdownSeconds);
        world.Sdk.Showing!.Close();
        world.Seconds(0.1);

        Assert.Equal(["failed:FailToShow"], secondCalls);
        Assert.Equal(["showed", "reward", "closed"], firstCalls);
        Assert.Contains(world.Events.Of<AdNoImpressionEvent>(), e => e is { Scene: "R_B", Reason: AdNotShowReason.FailToShow });
    }

    /// <summary>
    /// The world is started but not loaded. The refusal must reach the caller once and the tracker
    /// once, both with the reason NotReady.
    /// </summary>
    [Fact]
    public void Show_without_a_ready_ad_fails_once_with_not_ready_and_reaches_no_sdk_show()
    {
        using var world = new AdsWorld().Start();
        var (callback, calls) = Recording();
        world.Ads.ShowRewardedAd("R_Battle", callback);
        world.Seconds(0.1);
        Assert.Equal(["failed:NotReady"], calls);
        Assert.Null(world.Sdk.Showing);
        var noImpression = Assert.Single(world.Recorder.Named("qz_ad_no_impression"));
        Assert.Equal("NotReady", noImpression["reason"]);
    }

    [Fact]
    public void A_display_failure_reports_and_reloads_and_a_lost_close_blocks_loads_for_2_minutes()
    {
        using var world = new AdsWorld().Loaded();
        world.Sdk.FailNextDisplay(SimAdFormat.Interstitial);
        var failed = new List<AdNotShowReason>();
        world.Ads.ShowInterstitialAd("I_Test", new Ads.ShowInterstitialAdCallback(adFailedToShow: failed.Add));
        world.Seconds(0.1);
        Assert.Equal([AdNotShowReason.FailToShow], failed);
        // The second request is the reload after the failed display; the first came from Loaded.
        Assert.Equal(2, world.Sdk.LoadRequests(SimAdFormat.Interstitial));

        // an app-open ad whose close never comes: loading waits out the show
        world.Ads.ShowAppOpenAd("O_Test", null);
        world.Seconds(0.1);
        // With the SDK disposed the close event cannot arrive. The world disposes it again at the
        // end, so Dispose has to bear a second call.
        world.Sdk.Dispose();
        var provider = world.Mediation!.AppOpenAdProvider();
        // About 100 s after the show the load is still refused and the count stays at 1. Another
        // 21 s brings it past the 120 s limit, and the same call goes through.
        world.Seconds(100);
        provider.LoadAd();
        Assert.Equal(1, world.Sdk.LoadRequests(SimAdFormat.AppOpen));
        world.Seconds(21);
        provider.LoadAd();
        Assert.Equal(2, world.Sdk.LoadRequests(SimAdFormat.AppOpen));
    }

    [Fact]
    public void Interstitial_impression_record_once_per_loaded_ad_and_app_open_needs_its_unit_id()
    {
        using var world = new AdsWorld().Loaded();
        world.Ads.ShowInterstitialAd("I_Test", null);
        world.Seconds(0.1);
        var record = Assert.Single(world.Recorder.Named("debug_ad_impression"));
        Assert.Equal(("Interstitial", "I_Test", "USD", 0.008), (record["adunit_format"], record["scene"],
            record["currency"], record["value"]));

        Assert.True(world.Ads.IsAppOpenAdReady());
        // The new configuration has no app-open unit id. The ad loaded before is still there, yet
        // it no longer counts as ready.
        world.Ads.UpdateConfig(new AdsConfig.Builder().RewardedAdUnitId(AdsWorld.Rewarded).Build());
        Assert.False(world.Ads.IsAppOpenAdReady());
    }

    [Fact]
    public void Banner_refreshes_count_as_shown_once_and_no_configuration_fails_at_once()
    {
        using var world = new AdsWorld().Start();
        var showed = 0;
        var background = new Engine.Color(0.2f, 0.3f, 0.4f, 1f);
        world.Ads.ShowBannerAd("B_Test", background, new Ads.ShowBannerAdCallback(() => showed++));
        // The first load and three refreshes make four chances. One is scripted to find no ad,
        // which leaves the three revenue records expected below, while shown and ready are counted
        // once.
        world.Sdk.ScriptLoads(SimAdFormat.Banner, SimLoadOutcome.NoFill);
        world.Seconds(world.Sdk.LoadDelaySeconds + 3 * world.Sdk.BannerRefreshSeconds + 0.2);

        Assert.Equal(1, showed);
        Assert.Single(world.Events.Of<AdReadyEvent>(), e => e.AdType == AdType.Banner);
        Assert.Equal(background, world.Sdk.BannerOf(AdsWorld.Banner)!.BackgroundColor);
        Assert.Equal(3, world.Events.Of<AdIlrdEvent>().Count(e => e.AdType == AdType.Banner));
        world.Ads.DestroyBannerAd();
        Assert.Empty(world.Sdk.Banners);

        // This world is never started, and the clock is not stepped after the call: the refusal
        // has to come before ShowBannerAd returns.
        using var bare = new AdsWorld();
        var failures = new List<AdNotShowReason>();
        bare.Ads.ShowBannerAd("B_Test", null, new Ads.ShowBannerAdCallback(adFailedToShow: failures.Add));
        Assert.Equal([AdNotShowReason.NotInitialized], failures);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_sdk_hears_the_real_consent_and_the_test_ads_switch(bool consent, bool testAds)
    {
        // Consent is set after the constructor has run but before Start. That works because the
        // mediation gets a delegate that reads the property when it is called.
        using var world = new AdsWorld { Consent = consent };
        world.Switches.TestAdsEnabled = testAds;
        world.Start();
        Assert.Equal(consent, world.Sdk.HasUserConsent);
        Assert.Equal(!consent, world.Sdk.DoNotSell);
        Assert.Equal(testAds, world.Sdk.TestMode);
        Assert.Equal("sim-key", world.Sdk.SdkKey);
    }

    [Fact]
    public void Providers_are_made_once_and_subscribe_to_the_sdk_once()
    {
        using var world = new AdsWorld().Start();
        // Asking twice comes before counting on purpose: a second interstitial provider would add
        // its own subscriptions and push the count above 7.
        Assert.Same(world.Mediation!.InterstitialAdProvider(), world.Mediation.InterstitialAdProvider());
        Assert.Equal(7, world.Sdk.Interstitial.SubscriberCount);
        Assert.Equal(8, world.Sdk.Rewarded.SubscriberCount);
        Assert.Equal(4, world.Sdk.Banner.SubscriberCount);
    }
}
