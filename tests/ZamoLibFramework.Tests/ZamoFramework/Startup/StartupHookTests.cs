/*
 * Checks the start-up hooks that read remote configuration (event clones, value coefficients, the
 * ad cooldown and the ad revenue filter) and the version check that tells installs from upgrades.
 * The configuration tests write JSON to a local values file, install the online layer over it and
 * step frames until it reports ready; only then do they call the static helpers. The version test
 * instead changes Application.Version between calls and reads what a recording delegate was told.
 * Version and preferences are shared static state, so the order of the calls matters.
 */
using Engine;
using Engine.Hosting;
using TestSupport;
using ZamoFramework;
using System.Text.Json.Nodes;
using ZamoOnline;

namespace ZamoLibFramework.Tests.ZamoFramework.Startup;

public sealed class StartupHookTests : IDisposable
{
    private readonly TempHome _home = new();
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The version is static, so the value found here is put back in Dispose after the version test
    /// has changed it.
    /// </summary>
    private readonly string _version = Application.Version;

    public void Dispose()
    {
        Application.Version = _version;
        _host.Dispose();
        _home.Dispose();
    }

    [Fact]
    public void Clone_and_coefficient_hooks_follow_remote_configuration()
    {
        UseRemoteConfig("""
            {
              "com_TrackCloneEvents": {"e": ["a", "b"], "lv": [{"to": "a", "parameters": {"level": 3}}, {"to": ""}, {"to": "c"}],
                                       "bad": ["a", 1]},
              "com_TrackEventsValueCoefficient": {"e": 2.5, "two": 2, "twoPoint": 2.0, "text": "3.0"}
            }
            """);

        Assert.Equal(["a", "b"], TrackerInitHelper.GetCloneEvents("e", null)!);
        // Rules for "lv" are tried one by one. Level 3 meets the condition of "a", and "c" has no
        // condition, so both come back; level 4 leaves only "c". The rule with an empty target is
        // dropped in both cases.
        Assert.Equal(["a", "c"], TrackerInitHelper.GetCloneEvents("lv", new() { ["level"] = 3 })!);
        Assert.Equal(["c"], TrackerInitHelper.GetCloneEvents("lv", new() { ["level"] = 4 })!);
        Assert.Null(TrackerInitHelper.GetCloneEvents("f", null));
        // One entry that is not a string voids the whole list: the result is null, not ["a"].
        Assert.Null(TrackerInitHelper.GetCloneEvents("bad", null));
        // Only a number written with a decimal point counts: 2.5 and 2.0 are used, while the
        // integer 2, the string "3.0" and the missing "other" all fall back to 1.
        Assert.Equal(
            [2.5, 1, 2, 1, 1],
            new[] { "e", "two", "twoPoint", "text", "other" }.Select(TrackerInitHelper.GetValueCoefficient));
    }

    [Theory]
    [InlineData("{\"ads_AppOpenAdCooldownSeconds\": -5}", 0f)]
    [InlineData("{\"ads_AppOpenAdCooldownSeconds\": 2.5}", 2.5f)]
    public void Cooldown_never_reads_below_zero(string json, float expected)
    {
        UseRemoteConfig(json);

        Assert.Equal(expected, AdRemoteConfig.AppOpenAdCooldownSeconds);
    }

    [Fact]
    public void Ad_revenue_filter_skips_admob_when_the_back_end_is_linked_to_it()
    {
        UseRemoteConfig("{\"ads_Aro\": {\"enabled\": true, \"firebase_linked_to_admob\": true}}");

        Assert.False(TrackerInitHelper.ShouldSendAdImpression("admob", "x"));
        // The network name in the second argument is enough to block the impression, even when the
        // platform is another one.
        Assert.False(TrackerInitHelper.ShouldSendAdImpression("max", "admob_native"));
        Assert.True(TrackerInitHelper.ShouldSendAdImpression("max", "unity"));
    }

    [Fact]
    public void Version_check_tells_fresh_install_upgrade_and_normal_start_and_keeps_the_higher_code()
    {
        var recorder = new Recorder();
        var app = MainApplication.Instance;
        ((List<IAppDelegate>)app.AppDelegates).Add(recorder);

        Application.Version = "0.0.5";
        app.CheckAppVersion();
        Application.Version = "0.0.7";
        app.CheckAppVersion();
        // 0.0.6 is lower than the stored 7, so it counts as a normal start and leaves the stored
        // code alone. Otherwise going back to 0.0.7 would be announced as an upgrade a second
        // time.
        Application.Version = "0.0.6";
        app.CheckAppVersion();

        Assert.Equal(["fresh 5", "upgrade 5 -> 7", "normal"], recorder.Calls);
        Assert.Equal((5, 7), (CommonPreferences.FreshInstallVersionCode, CommonPreferences.VersionCode));
        Assert.NotNull(CommonPreferences.FreshInstallTime);
    }

    // the values reach the hooks as the start-up gives them: the online layer's provider over the back-end's local
    // values file (a version id marks the fetch as data)
    private void UseRemoteConfig(string json)
    {
        var values = JsonNode.Parse(json)!.AsObject();
        values["com_VersionId"] = 1;
        // The file has to be in place before the online layer is installed below, since that is
        // what reads it.
        File.WriteAllText(_home.File("remote_config.json"), values.ToJsonString());
        var ready = false;
        var online = OnlineServices.Install(OnlineSettings.FromEnvironment());
        Assert.True(online.BackendStarted);
        online.InstallRemoteConfig(() => ready = true, () => { });
        // the file is read on a worker: wait for it in real time
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Each round runs one frame and then sleeps briefly, giving the worker real time to
        // finish. The 30-second limit turns a fetch that never answers into a failed assertion
        // instead of a hang.
        while (!ready && clock.Elapsed < TimeSpan.FromSeconds(30))
        {
            _host.Step();
            Thread.Sleep(1);
        }

        Assert.True(ready, "the remote configuration never said it was ready");
    }

    private sealed class Recorder : IAppDelegate
    {
        public List<string> Calls { get; } = [];

        public void OnFreshInstall(int currentVersionCode) => Calls.Add("fresh " + currentVersionCode);

        public void OnNormalStart() => Calls.Add("normal");

        public void OnUpgrade(int fromVersionCode, int toVersionCode) =>
            Calls.Add("upgrade " + fromVersionCode + " -> " + toVersionCode);
    }
}
