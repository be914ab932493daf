/*
 * Checks how AdsController decides whether an ad may load or show, and how its start-up, remote
 * unit ids and revenue text behave. An AdsWorld supplies the simulated SDK, remote values and
 * switches, which the tests arrange before starting the controller. Rule tests ask ShouldShowAd
 * and ShouldLoadAd directly. Start-up tests advance simulated time, and load requests are counted
 * at the simulated SDK.
 */
using ZamoAds;
using ZamoFramework;
using ZamoLibAds.Tests.Support;

namespace ZamoLibAds.Tests;

public sealed class AdsControllerTests
{
    /// <summary>
    /// Rows set up several rules at once to show which one wins. In the first, the scene is
    /// disabled, the decider refuses and the switch is set, yet the override still allows the ad.
    /// In the second, the reason is NoAdVIP and not Skipped, so the override is tested before the
    /// scene.
    /// </summary>
    public static TheoryData<string, NoAdsAble, string?, bool, bool, bool, AdNotShowReason> ShowRules => new()
    {
        // case, override, scene, decider refuses (Skipped), decider allows with NoAdVIP, switch set → result
        { "forced ads beat the switch", NoAdsAble.Disabled, "R_Off", true, false, true, AdNotShowReason.NotInitialized },
        { "no ads beat a disabled scene", NoAdsAble.Enabled, "R_Off", false, false, false, AdNotShowReason.NoAdVIP },
        { "disabled scene", NoAdsAble.None, "R_Off", true, false, false, AdNotShowReason.Skipped },
        { "decider's refusal unchanged", NoAdsAble.None, "R_On", true, false, false, AdNotShowReason.Skipped },
        { "allowed by decider, then the switch", NoAdsAble.None, "R_On", false, true, false, AdNotShowReason.Skipped },
        { "empty scene skips the scene test", NoAdsAble.None, "", false, false, true, AdNotShowReason.NotInitialized },
    };

    [Theory]
    [MemberData(nameof(ShowRules))]
    public void Show_rules_apply_in_order(string what, NoAdsAble noAds, string? scene, bool deciderRefuses,
        bool deciderAllowsOddly, bool allowed, AdNotShowReason reason)
    {
        using var world = new AdsWorld();
        // The list contains an empty name on purpose. It must be filtered out, or a call with an
        // empty scene would be refused as disabled.
        world.Remote.Values["ads_DisabledScenes"] = """["R_Off", ""]""";
        if (deciderAllowsOddly)
        {
            // Here the decider allows the ad but returns NoAdVIP as its reason. The switch then
            // refuses with Skipped, so the reason attached to an approval is not passed on.
            world.Switches.Disabled.Add(AdType.Rewarded);
        }
        else if (noAds == NoAdsAble.Disabled)
        {
            world.Switches.Disabled.Add(AdType.Rewarded);
        }

        world.Start(shouldShow: (_, _) => deciderRefuses
            ? (false, AdNotShowReason.Skipped)
            : (true, deciderAllowsOddly ? AdNotShowReason.NoAdVIP : AdNotShowReason.NotInitialized));
        world.Controller.NoAdsAble = noAds;

        // Both parts are compared as one tuple so that a failure prints the name of the case.
        Assert.True((allowed, reason) == world.Controller.ShouldShowAd(AdType.Rewarded, scene), what);
        Assert.DoesNotContain("", world.Controller.DisabledScenes);
    }

    /// <summary>
    /// The override is decisive in both directions: Disabled loads even though the decider refuses
    /// and the switch is set. With None, the decider must allow the ad and the switch must be
    /// unset.
    /// </summary>
    [Theory]
    [InlineData(NoAdsAble.Enabled, true, false, false)]
    [InlineData(NoAdsAble.Disabled, false, true, true)]
    [InlineData(NoAdsAble.None, false, false, false)]
    [InlineData(NoAdsAble.None, true, true, false)]
    [InlineData(NoAdsAble.None, true, false, true)]
    public void Load_rules_apply_in_order(NoAdsAble noAds, bool deciderAllows, bool switchSet, bool allowed)
    {
        using var world = new AdsWorld();
        if (switchSet)
        {
            world.Switches.Disabled.Add(AdType.Interstitial);
        }

        world.Start(shouldLoad: _ => deciderAllows);
        world.Controller.NoAdsAble = noAds;
        Assert.Equal(allowed, world.Controller.ShouldLoadAd(AdType.Interstitial));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(7, true)]
    public void Start_up_goes_on_at_the_latest_after_5_s_and_a_late_mediation_still_loads(double sdkStarts, bool late)
    {
        using var world = new AdsWorld();
        // A delay of 2 s finishes before the 5 s limit, while 7 s overruns it, so the start-up has
        // to continue without the mediation.
        world.Sdk.InitializeDelaySeconds = sdkStarts;
        var continued = -1.0;
        var t0 = Engine.Time.RealtimeSinceStartupAsDouble;
        using var log = new TestSupport.LogCapture();
        world.Controller.Initialize(false, null, null, () => continued = Engine.Time.RealtimeSinceStartupAsDouble - t0);

        world.Seconds(6);
        // The start-up continues at whichever comes first, the SDK at 2 s or the limit at 5 s. The
        // margins allow for whole frames.
        Assert.InRange(continued, (late ? 5 : sdkStarts) - 0.02, (late ? 5 : sdkStarts) + 0.1);
        Assert.Equal(late, log.Lines.Any(l => l.Text.Contains("Ad mediation initialize timeout", StringComparison.Ordinal)));
        Assert.Equal(0, world.Sdk.LoadRequests(Platform.Ads.SimAdFormat.Rewarded));

        // Brings the total to 8 s, past the late SDK start at 7 s. In the punctual case the count
        // stays 0, so the single request in the other case comes from the late start.
        world.Seconds(2);
        Assert.True(world.Ads.IsInitialized);
        // the loads the start-up asked for before the mediation was up were dropped; the late start makes up for them
        Assert.Equal(late ? 1 : 0, world.Sdk.LoadRequests(Platform.Ads.SimAdFormat.Rewarded));
    }

    [Fact]
    public void The_silent_sdk_never_starts_and_the_start_up_goes_on_after_5_s()
    {
        using var world = new AdsWorld();
        world.Sdk.Silent = true;
        var continued = false;
        world.Controller.Initialize(false, null, null, () => continued = true);
        // 4.9 s and then 5.1 s bracket the limit, so continuing too early fails as well as not
        // continuing.
        world.Seconds(4.9);
        Assert.False(continued);
        world.Seconds(0.2);
        Assert.True(continued);
        Assert.False(world.Ads.IsInitialized);
    }

    [Fact]
    public void Override_changes_load_only_when_forcing_ads()
    {
        using var world = new AdsWorld().Start();
        // Setting None asks for nothing, while Disabled at once sends one request for a rewarded
        // ad.
        world.Controller.NoAdsAble = NoAdsAble.None;
        Assert.Equal(0, world.Sdk.LoadRequests(Platform.Ads.SimAdFormat.Rewarded));
        world.Controller.NoAdsAble = NoAdsAble.Disabled;
        Assert.Equal(1, world.Sdk.LoadRequests(Platform.Ads.SimAdFormat.Rewarded));
    }

    [Fact]
    public void Unit_ids_come_from_the_remote_object_with_the_advertising_id_one_preferred_when_permitted()
    {
        using var world = new AdsWorld();
        // The banner id is a number and the interstitial id is absent; both must come out as null
        // without spoiling the valid rewarded id.
        world.Remote.Values["ads_AdUnitIds"] = """{"rewarded":"remote-r","banner":7}""";
        world.Remote.Values["ads_AdUnitIds_WithAdid"] = """{"rewarded":"adid-r"}""";
        world.Controller.Initialize(true, null, null, null);
        Assert.Equal("adid-r", world.Ads.Config!.RewardedAdUnitId);

        // With the preferred value gone, UpdateConfig falls back to the plain object, without a
        // new Initialize.
        world.Remote.Values.Remove("ads_AdUnitIds_WithAdid");
        world.Controller.UpdateConfig();
        Assert.Equal("remote-r", world.Ads.Config!.RewardedAdUnitId);
        Assert.Null(world.Ads.Config.BannerAdUnitId);
        Assert.Null(world.Ads.Config.InterstitialAdUnitId);
    }

    [Fact]
    public void Revenue_toast_text()
    {
        var e = new AdIlrdEvent { AdType = AdType.Rewarded, NetworkName = "sim", Scene = "R_Test", Currency = "USD", Revenue = 0.0125 };
        // The amount is rounded to three decimals: 0.0125 gives 0.013, and 0.0006 below gives
        // 0.001. USD is written as a dollar sign, while EUR keeps its code.
        Assert.Equal("[R] sim, R_Test, $0.013", AdsController.RevenueToast(e));
        Assert.Equal("[B] sim, B_Test, EUR0.001", AdsController.RevenueToast(e with { AdType = AdType.Banner, Scene = "B_Test", Currency = "EUR", Revenue = 0.0006 }));
    }
}
