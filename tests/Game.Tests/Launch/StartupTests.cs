/*
 * Launches the whole game headless and checks how a start-up ends: in the battle, on the landing
 * cover with an error, or cut short by a quit. Most tests build a GameLaunch, plant a fault or
 * setting before the first step, run to the end and read the log, the events or the loaded scenes.
 * Several settings are static and outlive a launch (managers, permissions, application version,
 * culture), so the tests that replace them restore them in a finally block. The nested classes
 * stand in for a phone's permission service, a blocked data load and a failing manager.
 */
using System.Globalization;
using App;
using Common.Business;
using Engine;
using Landing;
using TestSupport;
using ZamoAds;
using ZamoFramework;
using ZamoUtils;

namespace Game.Tests.Launch;

public sealed class StartupTests
{
    /// <summary>
    /// The order is part of the expectation: the log is searched for these steps one after another,
    /// so moving a start-up step means moving it here too.
    /// </summary>
    private static readonly string[] FrameworkSteps =
    [
        "InitLog", "AppLifecycle Initialize", "NetworkMonitor StartMonitor", "InitDevConsole", "InitFirebase",
        "Performance StartTrace", "InitL10N", "InitStreamingAssetsReader", "InitCloudMessage", "InitRemoteConfig",
        "InitTracker", "Notification Initialize", "DicDataManager Init", "InitCloudSave", "InitJsonMapperRegisters",
        "InitManagers",
    ];

    /// <summary>
    /// Listed in the order in which the managers are expected to log within each pass.
    /// </summary>
    private static readonly string[] ManagerNames =
    [
        "SettingsManager", "ScenarioModelManager", "RedDotManager", "VipManager", "PlayerManager", "MainBattleManager",
        "ShopManager", "BubbleManager",
    ];

    /// <summary>
    /// Passes are the outer loop, so all eight managers are expected to finish OnInit before the
    /// first OnPostInit. That makes 16 framework steps and 3 x 8 manager steps, 40 in all, each
    /// with the landing prefix. The space at the end keeps a pass name from matching the beginning
    /// of a longer one.
    /// </summary>
    private static IEnumerable<string> AllSteps => FrameworkSteps.Concat(
        from pass in new[] { "OnInit", "OnPostInit", "OnRegisterListeners" }
        from manager in ManagerNames
        select manager + " " + pass + " ").Select(step => LandingStepHelper.Prefix + step);

    [Fact]
    public void Three_launches_in_one_folder_are_a_fresh_install_a_normal_start_and_an_upgrade()
    {
        using var home = new TempHome();
        // The version is static and changed for the third launch, so it is restored afterwards for
        // the other tests.
        var version = Application.Version;
        try
        {
            // debug on, so the version handler's lines reach the log
            var fresh = Launch(home.Folder, debug: true);
            var normal = Launch(home.Folder);
            // The expected log lines show the code this leads to: 1.1.0 becomes 1001000, a million
            // for the major number and a thousand for the minor one.
            Application.Version = "1.1.0";
            var upgrade = Launch(home.Folder);

            Assert.Contains(fresh.Lines, l => l.StartsWith("==> OnFreshInstall, currentVersionCode: 1000000", StringComparison.Ordinal));
            Assert.DoesNotContain(normal.Lines, l => l.StartsWith("==> OnFreshInstall", StringComparison.Ordinal)
                                               || l.StartsWith("==> OnUpgraded", StringComparison.Ordinal));
            Assert.Contains(upgrade.Lines, l => l.StartsWith("==> OnUpgraded, 1000000 -> 1001000", StringComparison.Ordinal));

            // The event file grows across all three launches, so the exact list below checks the
            // order within each launch, that nothing is sent twice, and that first_open is 1 for
            // the first launch only.
            var events = GameLaunch.Events(home.Folder).Where(e => e.Name.StartsWith("qz_landing", StringComparison.Ordinal)
                                                                    || e.Name == "qz_enter_main_ui").ToList();
            Assert.Equal(
            [
                ("qz_landing_start", "{}"), ("qz_landing_end", "{}"), ("qz_enter_main_ui", "{\"first_open\":1}"),
                ("qz_landing_start", "{}"), ("qz_landing_end", "{}"), ("qz_enter_main_ui", "{\"first_open\":0}"),
                ("qz_landing_start", "{}"), ("qz_landing_end", "{}"), ("qz_enter_main_ui", "{\"first_open\":0}"),
            ], events);

            // every landing step of every launch is in its log file, in order
            foreach (var (file, name) in new[] { (fresh, "fresh"), (normal, "normal"), (upgrade, "upgrade") })
            {
                // Each search starts at the previous hit, so a step logged only before its
                // predecessor gives -1 and fails, just as a missing one does.
                var at = 0;
                foreach (var step in AllSteps)
                {
                    at = file.LogFile.IndexOf(step, at, StringComparison.Ordinal);
                    Assert.True(at >= 0, "the " + name + " launch did not log " + step);
                }
            }
        }
        finally
        {
            Application.Version = version;
        }
    }

    [Fact]
    public void A_launch_counts_itself_switches_culture_and_maps_big_numbers_and_ends_in_the_battle()
    {
        // German formatting writes 1.5 as 1,5, so the text 1.5 further down proves that the launch
        // changed the culture. On a machine already set to English the check would pass without
        // any switch.
        var culture = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var launch = new GameLaunch();
            Assert.True(launch.RunToEnd());

            Assert.True(launch.InBattle, launch.Failure?.ToString());
            Assert.Equal(1, CommonPreferences.LaunchTimes);
            Assert.True(SceneManager.GetSceneByName("MainBattleScene").IsLoaded);
            Assert.False(SceneManager.GetSceneByName(LandingScenario.LandingSceneName).IsLoaded);
            Assert.Equal("1.5", string.Format(CultureInfo.CurrentCulture, "{0}", 1.5));
            string? onWorker = null;
            // Join ends the worker before onWorker is read, so the comparison cannot see the
            // initial null of a thread still running.
            var worker = new Thread(() => onWorker = 1.5.ToString(CultureInfo.CurrentCulture));
            worker.Start();
            worker.Join();
            Assert.Equal("1.5", onWorker);
            // The number is expected as one string, its two constructor arguments joined by a bar,
            // and not as a JSON object of its own.
            Assert.Equal("{\"Value\":\"1.5|3\"}", JsonUtility.ToJson(new Holder { Value = new HugeNumber(1.5, 3) }));
            Assert.Equal(0.5f, ZamoUI.UIConfig.Config.LongPressDurationInSeconds);
            // No remote config file is put in the folder here, so the line reporting its absence
            // is the one error tolerated.
            Assert.DoesNotContain(launch.Errors, e => !e.StartsWith("Remote config file not found", StringComparison.Ordinal));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData("missing data", "Game initialisation: The game data file Protos/GameDicData.bytes is missing.")]
    [InlineData("wrong seal", "Game initialisation: The game data file Protos/GameDicData.bytes is damaged (its checksum does not match).")]
    [InlineData("throwing manager", "Game initialisation: broken on purpose")]
    public void A_failed_start_up_ends_on_the_landing_with_the_error_and_the_log_folder(string fault, string shown)
    {
        // The factory is static, so it is kept here both to be extended below and to be restored
        // at the end.
        var managers = GameManager.Managers;
        try
        {
            if (fault == "throwing manager")
            {
                // The lambda calls the saved local, not GameManager.Managers, which by then is
                // this same lambda and would call itself without end. The failing manager is
                // appended, so it comes after the real ones.
                GameManager.Managers = () => [.. managers(), new ThrowingManager()];
            }

            using var launch = new GameLaunch();
            // the start-up fails on purpose: its lines are what the test looks at
            launch.Game.ExpectErrors(_ => true);
            // The two data faults are planted once the launch exists and before its first step,
            // whereas the failing manager is already in place when the launch is built.
            if (fault == "missing data")
            {
                StreamingAssets.Clear();
            }
            else if (fault == "wrong seal")
            {
                StreamingAssets.Register(Data.ShippedTables.DataFile, Data.ShippedTables.WronglySealedBytes());
            }

            // RunToEnd is also true when the start-up failed, so this only rules out a launch that
            // settled on nothing; the next assertion tells which end it was.
            Assert.True(launch.RunToEnd());

            Assert.False(launch.InBattle);
            Assert.Contains(launch.Errors, e => e.StartsWith("Start-up failed in Game initialisation", StringComparison.Ordinal));
            var cover = launch.Cover;
            Assert.NotNull(cover);
            Assert.StartsWith(shown, cover.ErrorText, StringComparison.Ordinal);
            Assert.Contains(Path.Combine(launch.Home, "Logs"), cover.ErrorText, StringComparison.Ordinal);
            // the landing stays up, and nothing is counted as launched
            launch.Game.Step(120);
            Assert.True(SceneManager.GetSceneByName(LandingScenario.LandingSceneName).IsLoaded);
        }
        finally
        {
            GameManager.Managers = managers;
        }
    }

    [Fact]
    public void A_data_file_of_the_seven_lists_alone_starts_the_battle()
    {
        using var launch = new GameLaunch();
        // Data without a seal must load as Ready, in contrast to the wrongly sealed bytes of the
        // failing case above: a seal is checked when present but not demanded.
        StreamingAssets.Register(Data.ShippedTables.DataFile, Data.ShippedTables.UnsealedBytes());

        launch.Game.RunToBattle();

        Assert.Equal(global::Manager.DicDataLoadResult.Ready, global::Manager.DicDataManager.Instance.LoadResult);
        Assert.True(SceneManager.GetSceneByName("MainBattleScene").IsLoaded);
        Assert.DoesNotContain(launch.Errors, e => !e.StartsWith("Remote config file not found", StringComparison.Ordinal));
    }

    [Fact]
    public void An_advertising_id_permission_that_never_answers_does_not_hold_the_start_up()
    {
        using var launch = new GameLaunch(prepareHome: home => File.WriteAllText(
            Path.Combine(home, "permissions.json"), "{\"AdvertisingId\": \"silent\"}"));
        const string check = "Check permission of adid: no answer within 3 s";
        const string request = "Request permission of adid: no answer within 3 s";

        // frames come as fast as they can: the waits are real time, 3 s each, however many frames pass
        Assert.True(launch.Game.StepUntil(() => launch.Log.Lines.Any(l => l.Text.StartsWith(check, StringComparison.Ordinal))));
        // Started when the first time-out line is seen, so it measures the wait for the request
        // alone. The bound of 2.9 s leaves a little room below the nominal 3 s, since the first
        // line may be noticed slightly late.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        Assert.True(launch.Game.StepUntil(() => launch.Log.Lines.Any(l => l.Text.StartsWith(request, StringComparison.Ordinal))));
        Assert.True(clock.Elapsed.TotalSeconds >= 2.9, clock.Elapsed.TotalSeconds + " s between the two time-outs");
        Assert.True(launch.RunToEnd());

        Assert.True(launch.InBattle, launch.Failure?.ToString());
        // Silence counts as a refusal: the launch goes on without the permission.
        Assert.False(AdsController.Instance.HasAdIdPermission);
    }

    [Fact]
    public void The_desktop_grants_the_advertising_id_permission_however_fast_the_frames_come()
    {
        using var launch = new GameLaunch();

        Assert.True(launch.RunToEnd());

        Assert.True(launch.InBattle, launch.Failure?.ToString());
        Assert.True(AdsController.Instance.HasAdIdPermission);
        Assert.DoesNotContain(launch.Log.Lines, l => l.Text.Contains("permission of adid: no answer", StringComparison.Ordinal));
    }

    [Fact]
    public void An_advertising_id_granted_at_the_start_up_request_counts_from_the_next_launch()
    {
        using var home = new TempHome();
        // each set of ids names the set it came from
        File.WriteAllText(home.File("remote_config.json"), """
            {"com_VersionId": 1,
             "ads_AdUnitIds": {"interstitial": "plain-inter", "rewarded": "plain-reward"},
             "ads_AdUnitIds_WithAdid": {"interstitial": "adid-inter", "rewarded": "adid-reward"}}
            """);
        // One device object serves both launches, so the grant made in the first is what the check
        // finds in the second.
        var device = new PhonePermissions();
        var permissions = Permissions.Instance;
        // Installed before either launch is built, with delayed actions run through the main loop.
        Permissions.Instance = new Permissions(device, static (delay, action) => MainLoop.PostDelayed(action, delay));
        try
        {
            // the check says no, the player grants the request: this launch goes on without the id
            using (var first = new GameLaunch(home.Folder))
            {
                Assert.True(first.RunToEnd());
                Assert.True(first.InBattle, first.Failure?.ToString());
                // The request was made once and granted, yet the permission below is still false
                // and the plain ids are used: this launch keeps to the answer of its earlier
                // check.
                Assert.Equal((1, true), (device.AdIdRequests, device.AdIdGranted));
                Assert.False(AdsController.Instance.HasAdIdPermission);
                Assert.Equal(("plain-inter", "plain-reward"), UnitIds());
            }

            // the next check finds the grant: no request, and the ids that go with the advertising id
            using (var second = new GameLaunch(home.Folder))
            {
                Assert.True(second.RunToEnd());
                Assert.True(second.InBattle, second.Failure?.ToString());
                // The counter runs across both launches, so a value still at 1 means that the
                // second one sent no request.
                Assert.Equal(1, device.AdIdRequests);
                Assert.True(AdsController.Instance.HasAdIdPermission);
                Assert.Equal(("adid-inter", "adid-reward"), UnitIds());
            }
        }
        finally
        {
            Permissions.Instance = permissions;
        }

        // A missing config gives a pair of nulls, so the comparison fails with a readable
        // difference instead of a null reference.
        static (string?, string?) UnitIds() =>
            (Ads.Instance.Config?.InterstitialAdUnitId, Ads.Instance.Config?.RewardedAdUnitId);
    }

    [Fact]
    public void A_start_up_counts_real_time_not_frames_and_gives_up_on_the_cover_after_its_limit()
    {
        // Started before the launch is built, so it reads at least as much as the start-up's own
        // time. A reading under 20 s at a give-up therefore proves that it came too early.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        using var launch = new GameLaunch();
        // Declared after the launch and so disposed before it: the blocked worker is let go before
        // the game is torn down.
        using var load = new HeldDataLoad();
        // Set after the launch is built, because GameLaunch remembers the limit at construction
        // and puts that value back on disposal.
        GameManager.StartupTimeLimitSeconds = 20f;
        // the start-up gives up on purpose: its lines are what the test looks at
        launch.Game.ExpectErrors(_ => true);

        Assert.True(launch.Game.StepUntil(() => load.Entered));
        // a minute of game time in a few frames while the tables load on their worker: neither frames nor game time
        // are the limit, so a give-up now must have waited the limit in real time
        for (var frame = 0; frame < 240 && launch.Failure is null; frame++)
        {
            // Each step advances the game by a quarter of a second, so 240 of them make 60 s of
            // game time, three times the limit, in very little real time.
            launch.Game.Host.Step(1, 0.25);
        }

        Assert.True(launch.Failure is null || clock.Elapsed.TotalSeconds >= 20,
            "gave up after " + clock.Elapsed + " of real time: " + launch.Failure);

        // The data load is still held, so the battle cannot come and the run can only end by the
        // time limit.
        Assert.True(launch.RunToEnd());

        Assert.True(clock.Elapsed.TotalSeconds >= 20, clock.Elapsed.ToString());
        Assert.False(launch.InBattle);
        // The step named is the one whose table load is blocked, which shows that the message
        // reports where the start-up stood.
        Assert.StartsWith("Launch: The start-up did not finish within 20 s; the last step was [LandingStep]DicDataManager Init",
            launch.Cover?.ErrorText, StringComparison.Ordinal);
        Assert.Contains(launch.Errors, e => e.StartsWith("Start-up failed in Launch", StringComparison.Ordinal));
    }

    [Fact]
    public void Time_on_the_consent_form_is_not_counted_against_the_start_up()
    {
        // a limit the rest of the start-up keeps to even on a busy machine, and a player who reads the form for longer
        // than all of it
        const float limit = 15f;
        using var launch = new GameLaunch(region: "DE");
        GameManager.StartupTimeLimitSeconds = limit;

        Assert.True(launch.Game.StepUntil(() => Platform.Consent.SimConsentSdk.Shared.Form is not null));
        // Blocks this thread for 16 s of real time against a limit of 15 s, with no frame stepped
        // meanwhile.
        Thread.Sleep(TimeSpan.FromSeconds(limit + 1));
        // These steps give the limit check a chance to act on the time that has passed; without
        // them the missing failure would prove nothing.
        launch.Game.Step(30);
        Assert.Null(launch.Failure);
        Platform.Consent.SimConsentSdk.Shared.Form!.Accept();

        Assert.True(launch.RunToEnd());
        Assert.True(launch.InBattle, launch.Failure?.ToString());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(45)]
    [InlineData(120)]
    [InlineData(380)]
    public void Quitting_at_any_stage_ends_cleanly(int frames)
    {
        // An empty config object keeps the line about a missing file out of the log, so the test
        // can demand no errors at all.
        var launch = new GameLaunch(prepareHome: home => File.WriteAllText(Path.Combine(home, "remote_config.json"), "{}"));
        launch.Game.Step(frames);

        Application.Quit();
        launch.Game.Step(3);
        // Copied before disposal, which also disposes the log capture. Disposal is called outright
        // rather than by a using, so that the errors are compared after the shutdown has run.
        var errors = launch.Errors.ToList();
        launch.Dispose();

        Assert.Empty(errors);
    }

    // the log lines, and the log file before the next launch archives it
    private static (List<string> Lines, string LogFile) Launch(string home, bool debug = false)
    {
        List<string> lines;
        // GameLaunch calls prepareHome after building the game and before any step, so the debug
        // flag is set in this launch's preferences in time for the version handler.
        using (var launch = new GameLaunch(home, prepareHome: _ =>
               {
                   if (debug)
                   {
                       CommonPreferences.DebugEnabled = true;
                   }
               }))
        {
            Assert.True(launch.RunToEnd());
            Assert.True(launch.InBattle, launch.Failure?.ToString());
            lines = [.. launch.Log.Lines.Select(l => l.Text)];
        }

        return (lines, GameLaunch.LogFiles(home));
    }

    /// <summary>
    /// A phone's permission service: the check tells whether the advertising id was granted, and the player grants
    /// it when asked. It outlives a launch, as the phone's setting does. Notifications are granted.
    /// </summary>
    private sealed class PhonePermissions : Permissions.IImpl
    {
        /// <summary>
        /// Requests arrive on pool threads while the main loop and the test read these fields,
        /// hence the volatile flag and the interlocked counter.
        /// </summary>
        private volatile bool _adIdGranted;
        private int _adIdRequests;

        public bool AdIdGranted => _adIdGranted;

        public int AdIdRequests => Volatile.Read(ref _adIdRequests);

        public void HasPermission(Permissions.Permission permission, Action<bool> onResult)
        {
            var has = permission != Permissions.Permission.AdvertisingId || _adIdGranted;
            // The answer is posted, not given inside the call, so the callback runs on the main
            // loop whichever thread asked.
            MainLoop.Post(() => onResult(has));
        }

        // a request comes from the task pool
        public void RequestPermission(Permissions.Permission permission, Action<bool> onResult)
        {
            if (permission == Permissions.Permission.AdvertisingId)
            {
                Interlocked.Increment(ref _adIdRequests);
                // Set before the answer is posted, so code that checks again on receiving it
                // already sees the grant.
                _adIdGranted = true;
            }

            MainLoop.Post(() => onResult(true));
        }
    }

    /// <summary>The game data file served by a worker that waits until the test lets it go (at the latest on disposal).</summary>
    private sealed class HeldDataLoad : IDisposable
    {
        /// <summary>
        /// The first event tells the test that the load has begun, the second holds the loading
        /// worker. Both stay set once set, so a load that comes after the release passes straight
        /// through.
        /// </summary>
        private readonly ManualResetEventSlim _entered = new();
        private readonly ManualResetEventSlim _release = new();

        public HeldDataLoad()
        {
            var path = global::Manager.DicDataManager.DataFilePath;
            // Read before the registration: afterwards the same path leads to the callback below,
            // which blocks until it is released.
            var bytes = StreamingAssets.ReadAllBytes(path)!;
            StreamingAssets.Register(path, () =>
            {
                _entered.Set();
                _release.Wait();
                return bytes;
            });
        }

        public bool Entered => _entered.IsSet;

        public void Dispose() => _release.Set();
    }

    /// <summary>
    /// The field's name is the key in the expected JSON, so renaming it breaks the big-number
    /// check.
    /// </summary>
    public sealed class Holder
    {
        public HugeNumber Value;
    }

    private sealed class ThrowingManager : IBusinessManager
    {
        /// <summary>
        /// Throws in the first manager pass. The message must stay as it is, since the failing case
        /// expects it on the cover after the name of the stage.
        /// </summary>
        public void OnInit() => throw new InvalidOperationException("broken on purpose");
    }
}
