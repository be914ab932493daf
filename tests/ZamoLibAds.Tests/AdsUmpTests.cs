/*
 * Drives the consent flow of the static AdsUmp facade against a simulated consent SDK, on a clock
 * that moves only when a test steps it. Each test starts a flow with HandleAsync, steps the world,
 * then checks the returned task, the stored status and the SDK's form. The region, the active
 * implementation and the preferences are reached through statics, so the constructor installs the
 * first two and Dispose takes them away again. A test that changes the region builds a new
 * implementation afterwards, before it reads a result.
 */
using Platform.Consent;
using ZamoAds;
using ZamoLibAds.Tests.Support;

namespace ZamoLibAds.Tests;

public sealed class AdsUmpTests : IDisposable
{
    /// <summary>
    /// Field initialisers run in this order, so the headless engine exists before the simulated SDK
    /// is made.
    /// </summary>
    private readonly AdsWorld _world = new();
    private readonly SimConsentSdk _sdk = new(showsViews: false);

    public AdsUmpTests()
    {
        // The region is set before the implementation is built, the order that the tests with
        // another region repeat.
        Platform.Plugin.DeviceBridge.SimCardRegion = "DE";
        AdsUmp.UseImpl(new DesktopAdsUmpImpl(_sdk));
    }

    public void Dispose()
    {
        Platform.Plugin.DeviceBridge.SimCardRegion = string.Empty;
        AdsUmp.UseImpl(null);
        _sdk.Dispose();
        _world.Dispose();
    }

    [Fact]
    public void First_start_in_the_eea_shows_the_form_keeps_the_answer_and_the_next_start_completes_at_once()
    {
        var result = AdsUmp.HandleAsync(false, true);
        _world.Seconds(0.5);
        Assert.False(result.IsCompleted);
        // The form stays open until the test answers it, which is why the task is still pending
        // half a second in.
        _sdk.Form!.Reject();
        _world.Seconds(0.1);

        Assert.True(AdsUmpTestsHelper.ResultOf(result));
        var opened = Assert.Single(_world.Recorder.Named("qz_ump_first_open"));
        Assert.Equal([true, "DE"], new[] { opened["CanRequestAds"], opened["region"] });
        Assert.Equal(3, AdsUmp.AdsUmpPreferences.LastConsentStatus);
        Assert.False(AdsUmp.CanShowPersonalizedAds);
        Assert.NotEmpty(AdsUmp.TCString);

        // the answer is on disk: a new SDK reads it, and the next start reuses the status and refreshes it behind
        using var again = new SimConsentSdk(showsViews: false);
        AdsUmp.UseImpl(new DesktopAdsUmpImpl(again));
        Assert.False(again.PersonalisedAdsAllowed);
        var second = AdsUmp.HandleAsync(false, true);
        Assert.True(second.IsCompleted);
        AdsUmpTestsHelper.Store(0); // stands for a status the background answer must overwrite
        _world.Seconds(0.5);
        Assert.Equal(3, AdsUmp.AdsUmpPreferences.LastConsentStatus);
        Assert.Null(again.Form);
    }

    /// <summary>
    /// Status 2 is not reused even when reuse is allowed, and status 1 is not reused when the
    /// caller forbids it. Both runs must therefore open the form, unlike the stored 3 above, which
    /// completes the second start at once.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void Without_a_reusable_status_the_full_flow_runs(int stored, bool reuse)
    {
        AdsUmpTestsHelper.Store(stored);
        var result = AdsUmp.HandleAsync(false, reuse);
        _world.Seconds(0.5);
        Assert.False(result.IsCompleted);
        Assert.NotNull(_sdk.Form);
    }

    [Fact]
    public void An_answer_after_the_10_s_time_out_is_stored_but_shows_no_form()
    {
        // The answer comes 12 s in. At 10.1 s the flow has given up with false, and at 12.2 s the
        // late answer still stores status 2.
        _sdk.RequestDelaySeconds = 12;
        using var log = new TestSupport.LogCapture();
        var result = AdsUmp.HandleAsync(false, false);
        _world.Seconds(10.1);
        Assert.False(AdsUmpTestsHelper.ResultOf(result));
        _world.Seconds(2.1);
        Assert.Equal(2, AdsUmp.AdsUmpPreferences.LastConsentStatus);
        Assert.Null(_sdk.Form);
        Assert.Contains(log.Lines, l => l.Text.Contains("UMP request has timeout, avoid loadAndShowForm", StringComparison.Ordinal));
    }

    [Fact]
    public void Silent_and_failing_sdks_end_the_flow_with_false()
    {
        _sdk.Mode = SimConsentMode.Silent;
        var silent = AdsUmp.HandleAsync(false, false);
        _world.Seconds(10.1);
        Assert.False(AdsUmpTestsHelper.ResultOf(silent));

        _sdk.Mode = SimConsentMode.Error;
        var failing = AdsUmp.HandleAsync(false, false);
        _world.Seconds(0.5);
        Assert.False(AdsUmpTestsHelper.ResultOf(failing));
        var error = Assert.Single(_world.Recorder.Named("qz_ump_error"));
        Assert.Equal(2, error["ErrorCode"]);
    }

    [Fact]
    public void Outside_the_eea_no_form_and_no_event()
    {
        Platform.Plugin.DeviceBridge.SimCardRegion = "US";
        AdsUmp.UseImpl(new DesktopAdsUmpImpl(_sdk));
        var result = AdsUmp.HandleAsync(false, false);
        _world.Seconds(0.5);
        Assert.True(AdsUmpTestsHelper.ResultOf(result));
        Assert.Empty(_world.Recorder.Events);
        Assert.Equal(1, AdsUmp.AdsUmpPreferences.LastConsentStatus);
        Assert.True(AdsUmp.CanShowPersonalizedAds);
    }

    /// <summary>
    /// Greece and the United Kingdom count under GR and GB, not EL and UK, and lower case is
    /// accepted. GB and CH count as well, though neither country is in the EEA.
    /// </summary>
    [Theory]
    [InlineData("GR", true)]
    [InlineData("gb", true)]
    [InlineData("IS", true)]
    [InlineData("LI", true)]
    [InlineData("NO", true)]
    [InlineData("ch", true)]
    [InlineData("EL", false)]
    [InlineData("UK", false)]
    [InlineData("US", false)]
    public void Eea_regions_are_iso_codes(string region, bool eea)
    {
        Platform.Plugin.DeviceBridge.SimCardRegion = region;
        AdsUmp.UseImpl(new DesktopAdsUmpImpl(_sdk));
        Assert.Equal(eea, AdsUmp.IsEeaUser);
    }
}

internal static class AdsUmpTestsHelper
{
    /// <summary>The flow's answer, which must be there already: the clock only moves when the test steps it.</summary>
    public static bool ResultOf(Task<bool> task)
    {
        // GetResult on an unfinished task would block the very thread that has to step the clock,
        // so a missing answer must fail here first.
        Assert.True(task.IsCompleted, "the consent flow has not answered");
        return task.GetAwaiter().GetResult();
    }

    public static void Store(int status) => AdsUmp.AdsUmpPreferences.LastConsentStatus = status;
}
