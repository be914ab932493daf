/*
 * Runs whole headless launches and checks what the consent, ad mediation, analytics and crash
 * recording did, by reading shared singletons, the captured log and the JSON-lines files under the
 * home's Analytics folder. A test builds a GameLaunch, steps it until the battle or a failure, and
 * then asserts. The simulated SDKs sit in static Shared properties, so a test that needs its own
 * puts it in after the launch is built and before the first step. Helpers at the end parse the
 * recorded files and raise exceptions on the main loop and on a worker.
 */
using System.Text.Json;
using Platform.Ads;
using Platform.Consent;
using ZamoAds;
using ZamoFramework;

namespace Game.Tests.Launch;

/// <summary>The launch over the ads and online libraries and their desktop stand-ins.</summary>
public sealed class AdsAndOnlineStartupTests
{
    /// <summary>
    /// The first case sets no URL and expects both exceptions as fatal crash records. The second
    /// sets a URL that leaves the dependencies unresolved, so the exceptions reach the log only and
    /// the crash file holds no fatal record.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData("http://example.com/values.json", "UnavailableInvalid")]
    public void Uncaught_exceptions_are_crashes_once_the_back_end_started_and_a_back_end_that_cannot_start_says_why(
        string? remoteConfigUrl, string? unresolved)
    {
        // The variable belongs to the whole process, so its old value is put back in the finally
        // block; otherwise later launches in this process would start with this test's URL. A null
        // value removes the variable, which is what the first case needs.
        var previous = Environment.GetEnvironmentVariable(Platform.Backend.BackendSettings.RemoteConfigUrlVariable);
        Environment.SetEnvironmentVariable(Platform.Backend.BackendSettings.RemoteConfigUrlVariable, remoteConfigUrl);
        try
        {
            using var launch = new GameLaunch();
            // the thrown exceptions and the back-end that cannot start are what the test looks at
            launch.Game.ExpectErrors(_ => true);
            Assert.True(launch.RunToEnd());
            Assert.True(launch.InBattle, launch.Failure?.ToString());

            // one from a component on the main loop, one from a task nobody awaited
            new Engine.GameObject("Thrower").AddComponent<ThrowingComponent>();
            ForgetFailedTask();
            // each is seen once the finaliser found the forgotten task and the main loop passed it on: wait for that
            // (on a busy machine it takes its time), not for a number of frames
            var steps = 0;
            bool Seen(IEnumerable<string> texts, string what) => texts.Any(t => t.Contains(what, StringComparison.Ordinal));
            // Both texts are needed, in whichever order they arrive: one proves the main loop's
            // path, the other the path of the unobserved task.
            bool Logged() => Seen(launch.Log.Lines.Select(l => l.Text), "thrown on the main loop")
                             && Seen(launch.Log.Lines.Select(l => l.Text), "thrown on a worker");
            bool Recorded() => Seen(FatalCrashes(launch.Home), "thrown on the main loop")
                               && Seen(FatalCrashes(launch.Home), "thrown on a worker");
            // Wraps a condition so that its evaluations 0, 10, 20 and so on first force a
            // collection, which keeps the wait from paying for one each time. Waiting for the
            // finalisers lets the forgotten task report its exception before the condition is
            // read.
            bool Collected(Func<bool> seen)
            {
                if (steps++ % 10 == 0)
                {
                    GC.Collect();
                    GC.WaitForPendingFinalizers();
                }

                return seen();
            }

            if (unresolved is null)
            {
                // Arguments are evaluated from left to right, so the message lists the crash
                // records as they stand after the wait, not before it.
                Assert.True(launch.Game.StepUntil(() => Collected(Recorded), TimeSpan.FromMinutes(2)),
                    "not recorded as crashes: " + string.Join(" | ", FatalCrashes(launch.Home)));
                Assert.DoesNotContain(launch.Errors, e => e.StartsWith("Could not resolve", StringComparison.Ordinal));
            }
            else
            {
                Assert.True(launch.Game.StepUntil(() => Collected(Logged), TimeSpan.FromMinutes(2)), "the exceptions were not logged");
                // Read after both texts are in the log, so an empty list cannot merely mean that
                // the exceptions had not been raised yet.
                var fatal = FatalCrashes(launch.Home);
                Assert.Contains(launch.Errors, e => e.StartsWith(
                    "Could not resolve all Firebase dependencies: " + unresolved + " ", StringComparison.Ordinal));
                Assert.Contains(launch.Errors, e => e.StartsWith("Fail to init Firebase ", StringComparison.Ordinal));
                // the SDK never started, so nothing switched its crash reporting on
                Assert.Empty(fatal);
            }
        }
        finally
        {
            Environment.SetEnvironmentVariable(Platform.Backend.BackendSettings.RemoteConfigUrlVariable, previous);
        }
    }

    [Fact]
    public void A_first_start_in_a_consent_region_asks_once_keeps_the_answer_and_records_it()
    {
        // Both launches use this folder, and the first is disposed before the second starts, so
        // the second meets the state a real restart would find.
        using var home = new TestSupport.TempHome();
        using (var first = new GameLaunch(home.Folder, region: "DE"))
        {
            Assert.True(first.Game.StepUntil(() => SimConsentSdk.Shared.Form is not null));
            // the start-up waits for the player
            first.Game.Step(600);
            Assert.False(first.InBattle);
            SimConsentSdk.Shared.Form!.Accept();

            Assert.True(first.RunToEnd());
            Assert.True(first.InBattle, first.Failure?.ToString());
            Assert.True(SimConsentSdk.Shared.PersonalisedAdsAllowed);
            Assert.Equal(true, SimMediationSdk.Shared.HasUserConsent);
        }

        using (var second = new GameLaunch(home.Folder, region: "DE"))
        {
            Assert.True(second.RunToEnd());
            Assert.True(second.InBattle, second.Failure?.ToString());
            Assert.Null(SimConsentSdk.Shared.Form);
            Assert.True(SimConsentSdk.Shared.PersonalisedAdsAllowed);
            // the kept answer lets the start-up go on at once, and the consent information is still asked for behind
            // it, so a change made elsewhere reaches this device
            // (the consent service of this run is its own: what it was asked is this launch's)
            Assert.True(second.Game.StepUntil(() => SimConsentSdk.Shared.LastStatus == SimConsentSdk.StatusObtained),
                "no consent request behind the kept answer");
            Assert.Equal(1, SimConsentSdk.Shared.Requests);
            Assert.Null(SimConsentSdk.Shared.Form);
        }

        // The event file is shared by both launches and read after both have ended. A list of
        // exactly one entry therefore also shows that the second launch added no event of this
        // kind.
        var ump = GameLaunch.Events(home.Folder).Where(e => e.Name.StartsWith("qz_ump_", StringComparison.Ordinal));
        Assert.Equal([("qz_ump_first_open", "{\"CanRequestAds\":1,\"region\":\"DE\"}")], ump);
    }

    [Fact]
    public void A_silent_mediation_holds_the_start_up_for_its_five_seconds_and_no_longer()
    {
        using var launch = new GameLaunch();
        // Put in while the launch is built but not yet stepped, so the start-up meets this silent
        // SDK rather than the one set before it.
        var sdk = SimMediationSdk.Shared = new SimMediationSdk(showsViews: false) { Silent = true };
        double? policyStarted = null;
        double? timedOut = null;
        // The condition is evaluated between steps, and ??= keeps the first non-null time, so each
        // variable holds the game time at which its event was first seen. The result of StepUntil
        // is dropped because the InBattle assertion below also catches a run that ended neither
        // way.
        launch.Game.StepUntil(() =>
        {
            // the adapter hands the SDK its key just before it starts it
            policyStarted ??= sdk.SdkKey is not null ? Engine.Time.UnscaledTimeAsDouble : null;
            timedOut ??= launch.Log.Lines.Any(l => l.Text.StartsWith("Ad mediation initialize timeout, continue app startup",
                StringComparison.Ordinal))
                ? Engine.Time.UnscaledTimeAsDouble
                : null;
            return launch.InBattle || launch.Failure is not null;
        });

        Assert.True(launch.InBattle, launch.Failure?.ToString());
        Assert.NotNull(timedOut);
        // Both times are samples taken once a step, hence a margin on either side of five seconds:
        // a start seen at 3.0 and a time-out seen at 8.02 give 5.02, which passes.
        Assert.InRange(timedOut!.Value - policyStarted!.Value, 4.95, 5.5);
        Assert.False(Ads.Instance.IsInitialized);
    }

    [Fact]
    public void A_launch_starts_the_ads_loads_every_full_screen_format_and_writes_both_back_ends()
    {
        // The config maps the event qz_enter_main_ui to the token tok0main, so one event can be
        // followed into both files: by its name in the analytics events and by its token in the
        // attribution file.
        using var launch = new GameLaunch(prepareHome: home => File.WriteAllText(Path.Combine(home, "remote_config.json"),
            """{"com_VersionId": 1, "com_AdjustEvents": {"qz_enter_main_ui": "tok0main"}}"""));
        var sdk = SimMediationSdk.Shared = new SimMediationSdk(showsViews: false);

        Assert.True(launch.RunToEnd());
        Assert.True(launch.InBattle, launch.Failure?.ToString());
        Assert.True(Ads.Instance.IsInitialized);
        Assert.DoesNotContain(launch.Log.Lines, l => l.Text.StartsWith("Ad mediation initialize timeout", StringComparison.Ordinal));
        Assert.Equal("placeholder-max-sdk-key", sdk.SdkKey);
        // the game has no app-open or banner unit
        Assert.True(sdk.LoadRequests(SimAdFormat.Interstitial) > 0);
        Assert.True(sdk.LoadRequests(SimAdFormat.Rewarded) > 0);
        Assert.Equal(0, sdk.LoadRequests(SimAdFormat.AppOpen));

        var attribution = Path.Combine(launch.Home, "Analytics", "attribution.jsonl");
        // The attribution record may come after the battle is reached, so the game is stepped on
        // until it appears. File.Exists guards the read while the file has not been created yet.
        Assert.True(launch.Game.StepUntil(() => File.Exists(attribution) && File.ReadAllText(attribution).Contains("tok0main")));

        Assert.Contains(("qz_enter_main_ui", "{\"first_open\":1}"), GameLaunch.Events(launch.Home));
        var backend = Lines(Path.Combine(launch.Home, "Analytics", "backend_analytics.jsonl"));
        Assert.Contains(backend, l => l.GetProperty("kind").GetString() == "user_id"
                                      && l.GetProperty("value").GetString() == ZamoUtils.UniqueIds.KVID);
        // TryGetProperty passes over records that carry no token, and Assert.Single then fails on
        // a doubled record as well as on a missing one.
        var tracked = Assert.Single(Lines(attribution), l => l.TryGetProperty("event_token", out var t) && t.GetString() == "tok0main");
        Assert.Equal(JsonValueKind.Object, tracked.ValueKind);
        Assert.DoesNotContain(File.ReadAllText(attribution), AppConfigToken);
    }

    [Fact]
    public void A_console_ad_switch_holds_for_the_ad_policy_at_once()
    {
        using var launch = new GameLaunch();
        Assert.True(launch.RunToEnd());
        Assert.True(launch.InBattle, launch.Failure?.ToString());
        var console = ZamoDevConsole.DevConsole.Instance.Callback!;
        var policy = AdsController.Instance;
        // both sides have read the switches before they change
        Assert.Equal((true, AdNotShowReason.NotInitialized), policy.ShouldShowAd(AdType.Rewarded, "offer"));
        Assert.True(policy.ShouldLoadAd(AdType.Interstitial));
        Assert.False(console.DisableAdsRewarded);

        // One switch is thrown through the console and the other straight through the preferences,
        // so both ways in are covered. No frame is stepped in between and the policy object is the
        // one fetched earlier, so its answers must come from the current values.
        console.DisableAdsRewarded = true;
        CommonPreferences.DisableAdsInterstitial = true;

        Assert.Equal((false, AdNotShowReason.Skipped), policy.ShouldShowAd(AdType.Rewarded, "offer"));
        Assert.False(policy.ShouldLoadAd(AdType.Interstitial));
        // the library's own reading of the store agrees with the console
        Assert.True(new AdsDeveloperSwitches().IsDisabled(AdType.Rewarded));

        console.DisableAdsRewarded = false;
        Assert.Equal((true, AdNotShowReason.NotInitialized), policy.ShouldShowAd(AdType.Rewarded, "offer"));
    }

    /// <summary>
    /// Taken from the app's own constant, so the check on the attribution file follows when the
    /// placeholder changes.
    /// </summary>
    private const string AppConfigToken = global::App.AppConfig.PlaceholderAppToken;

    /// <summary>
    /// Parses one JSON value per line. Clone gives each element its own data, so it can be used
    /// apart from the document it was parsed from. A blank or half-written line makes Parse throw.
    /// </summary>
    private static List<JsonElement> Lines(string path) =>
        [.. File.ReadAllLines(path).Select(line => JsonDocument.Parse(line).RootElement.Clone())];
    /// <summary>
    /// Inlining is forbidden so that the only local holding the task ends with this method's frame.
    /// If the caller's frame kept it reachable, the collections could not finalise it and its
    /// exception would not be reported as unobserved.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void ForgetFailedTask()
    {
        // Waiting on the handle sees the task finish without observing its exception. Wait or
        // Result would rethrow it here and mark it as observed.
        var task = Task.Run(static () => throw new InvalidOperationException("thrown on a worker"));
        ((IAsyncResult)task).AsyncWaitHandle.WaitOne();
    }

    /// <summary>
    /// Gives the messages of the records whose kind is fatal. To a caller that polls, an empty list
    /// means not yet, and it asks again.
    /// </summary>
    private static List<string> FatalCrashes(string home)
    {
        try
        {
            return [.. Crashes(home).Where(c => c.Kind == "fatal").Select(c => c.Message)];
        }
        catch (Exception e) when (e is JsonException or IOException)
        {
            // a record being written just now
            return [];
        }
    }

    /// <summary>
    /// A file that does not exist gives an empty list, and a missing or null message becomes an
    /// empty string. The kind is required: GetProperty throws when a record lacks it.
    /// </summary>
    private static List<(string Kind, string Message)> Crashes(string home)
    {
        var file = Path.Combine(home, "Analytics", Platform.Backend.CrashReporting.FileName);
        var records = new List<(string, string)>();
        foreach (var line in File.Exists(file) ? File.ReadAllLines(file) : [])
        {
            // The strings are copied out before the document is disposed at the end of each pass,
            // so the returned list does not depend on it.
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            records.Add((root.GetProperty("kind").GetString()!,
                root.TryGetProperty("message", out var m) ? m.GetString() ?? string.Empty : string.Empty));
        }

        return records;
    }

    private sealed class ThrowingComponent : Engine.ScriptBehaviour
    {
        protected override void Update()
        {
            // Switched off before the throw, so the component fails once instead of on each
            // following frame.
            Enabled = false;
            throw new InvalidOperationException("thrown on the main loop");
        }
    }
}
