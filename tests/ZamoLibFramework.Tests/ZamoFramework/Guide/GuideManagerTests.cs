/*
 * Runs GuideManager on a headless host against a real preferences store in a temporary home, and
 * checks the order of callbacks, the stored progress and the log lines. Launch stands for a
 * process start: it makes a new store object over the same file and calls Init, which has to come
 * before any run. A second Launch in one test therefore sees only what the first one stored. Steps
 * and callbacks share _trace, which tests clear between runs to look at the later run alone.
 * Main-guide progress is an episode id and a step id, while trigger guides keep keys of their own.
 */
using System.Text.Json;
using Engine.Hosting;
using TestSupport;
using ZamoFramework.Guide;
using ZamoLog;
using ZamoPreferences;

namespace ZamoLibFramework.Tests.ZamoFramework.Guide;

public sealed class GuideManagerTests : IDisposable
{
    private readonly TempHome _home = new();
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();
    private readonly Log.Level _level = Log.LogLevel;
    private readonly List<string> _trace = [];

    /// <summary>
    /// Opens the log to its most detailed level, because some tests look for the manager's own
    /// "Guide finished" line in _log.
    /// </summary>
    public GuideManagerTests() => Log.LogLevel = Log.Level.Debug;

    /// <summary>
    /// Tears down in the reverse of the order of creation, so the temporary home is removed last,
    /// after the host that ran over it.
    /// </summary>
    public void Dispose()
    {
        Log.LogLevel = _level;
        _log.Dispose();
        _host.Dispose();
        _home.Dispose();
    }

    /// <summary>A manager as a fresh process would make it: a new store object over the "ZamoGuide" file.</summary>
    private static (GuideManager Manager, Preferences Store) Launch(RecordingCallback callback, int version = 0)
    {
        var store = new Preferences(GuidePreference.PreferenceName);
        var manager = new GuideManager(store);
        manager.Init(callback, version);
        return (manager, store);
    }

    /// <summary>
    /// -99 stands for a key that was not stored; no test stores it, so a missing key cannot pass
    /// for real progress.
    /// </summary>
    private static (int Episode, int Step) Progress(Preferences store) =>
        (store.GetInt(GuidePreference.GuideEpisodeIdKey, -99), store.GetInt(GuidePreference.GuideStepIdKey, -99));

    [Fact]
    public void A_fresh_guide_runs_every_episode_and_step_in_order()
    {
        var (manager, store) = Launch(new RecordingCallback(_trace).Episode(1, 10, 20).Episode(2, 30));

        _host.Await(manager.RunGuide(), 10);

        // guideStart comes before every step, whereas episodeStart and episodeEnd come once per
        // episode and guideEnd once per run.
        Assert.Equal(
        [
            "episodeStart 1 at 10", "guideStart 1", "stepStart 10", "perform 10", "stepEnd 1.10",
            "guideStart 1", "stepStart 20", "perform 20", "stepEnd 1.20", "episodeEnd 1",
            "episodeStart 2 at 30", "guideStart 2", "stepStart 30", "perform 30", "stepEnd 2.30", "episodeEnd 2",
            "guideEnd",
        ], _trace);
        // A finished guide has no marker of its own here: progress simply rests on the last
        // committed step.
        Assert.Equal((2, 30), Progress(store));
        Assert.False(manager.IsGuiding);
        Assert.Contains(_log.Lines, l => l.Text.StartsWith("Guide finished, performed steps: 3", StringComparison.Ordinal));
    }

    [Fact]
    public void Progress_in_ZamoGuide_survives_a_restart_and_the_next_run_resumes_after_the_committed_step()
    {
        var blocked = false;
        // Builds new steps for each launch, all reading the same blocked variable through step
        // 20's End.
        List<ScriptedStep> Steps() =>
        [
            new ScriptedStep(5, _trace),
            new ScriptedStep(10, _trace),
            new ScriptedStep(20, _trace) { End = () => !blocked },
            new ScriptedStep(30, _trace),
        ];
        var (first, _) = Launch(new RecordingCallback(_trace).Episode(1, Steps));
        blocked = true;
        // Starts the run without awaiting it, since it cannot finish while step 20 is blocked. The
        // three host frames carry it through steps 5 and 10 and into step 20.
        first.StartGuide();
        _host.Step(3);
        Assert.True(first.IsGuiding);

        // the process goes away while step 20 waits for its end
        var (second, store) = Launch(new RecordingCallback(_trace).Episode(1, Steps));
        // Step 20 has been performed but has not ended, so the store still names step 10: a step
        // commits at its end, not at its start.
        Assert.Equal((1, 10), Progress(store));
        _trace.Clear();
        blocked = false;
        _host.Await(second.RunGuide(), 10);

        // The run resumes at the step listed after the committed one, so 5 and 10 are skipped and
        // 20 is performed a second time.
        Assert.Equal(["episodeStart 1 at 20", "guideStart 1", "stepStart 20", "perform 20", "stepEnd 1.20",
            "guideStart 1", "stepStart 30", "perform 30", "stepEnd 1.30", "episodeEnd 1", "guideEnd"], _trace);
    }

    [Fact]
    public void A_step_that_commits_an_earlier_id_is_run_again_after_a_restart()
    {
        // Step 20 stores 10 and step 30 stores nothing, so progress stays at (1, 10) after a
        // complete run. The next launch resumes after 10 and performs 20 and 30 again.
        var callback = new RecordingCallback(_trace).Episode(1, () =>
            [new ScriptedStep(10, _trace), new ScriptedStep(20, _trace, commitStepId: 10), new ScriptedStep(30, _trace, commit: false)]);
        var (manager, store) = Launch(callback);
        _host.Await(manager.RunGuide(), 10);
        Assert.Equal((1, 10), Progress(store));

        var (next, _) = Launch(callback);
        _trace.Clear();
        _host.Await(next.RunGuide(), 10);

        Assert.Equal(["perform 20", "perform 30"], _trace.Where(t => t.StartsWith("perform", StringComparison.Ordinal)));
    }

    [Fact]
    public void End_guide_ends_the_run_only_on_a_committing_step()
    {
        // Step 10 asks to end the guide but does not commit, so the run goes on. Step 20 does
        // both, which leaves step 30 and the whole of episode 2 unperformed.
        var callback = new RecordingCallback(_trace).Episode(1, () =>
        [
            new ScriptedStep(10, _trace, commit: false, endGuide: true),
            new ScriptedStep(20, _trace, endGuide: true),
            new ScriptedStep(30, _trace),
        ]).Episode(2, 40);
        var (manager, store) = Launch(callback);

        _host.Await(manager.RunGuide(), 10);

        Assert.Equal(["perform 10", "perform 20"], _trace.Where(t => t.StartsWith("perform", StringComparison.Ordinal)));
        // An early end still closes the episode and then the guide, so code waiting for those
        // callbacks is released.
        Assert.Equal(["episodeEnd 1", "guideEnd"], _trace.TakeLast(2));
        Assert.Equal((1, 20), Progress(store));
    }

    [Fact]
    public void A_cheat_end_stores_nothing_for_that_step_but_still_ends_the_episode_and_the_guide()
    {
        // Declared before the callback because the step's delegate captures it. Launch assigns it
        // before the run starts, so it is set by the time the step performs.
        GuideManager? manager = null;
        var callback = new RecordingCallback(_trace).Episode(1, () =>
        [
            new ScriptedStep(10, _trace),
            new ScriptedStep(20, _trace) { DuringPerform = () => manager!.CheatEndGuide() },
            new ScriptedStep(30, _trace),
        ]);
        (manager, var store) = Launch(callback);

        _host.Await(manager.RunGuide(), 10);

        // The step that calls CheatEndGuide neither commits nor reports stepEnd, so progress stays
        // at step 10.
        Assert.Equal((1, 10), Progress(store));
        Assert.DoesNotContain("stepEnd 1.20", _trace);
        Assert.DoesNotContain("perform 30", _trace);
        Assert.Equal(["perform 20", "episodeEnd 1", "guideEnd"], _trace.TakeLast(3));
    }

    [Fact]
    public void A_finished_guide_runs_no_step_again_but_its_last_episode_ends_again()
    {
        var (manager, _) = Launch(new RecordingCallback(_trace).Episode(1, 10).Episode(2, 20));
        _host.Await(manager.RunGuide(), 10);
        _trace.Clear();

        // Progress already rests on (2, 20), so episode 1 is passed over and episode 2 has no step
        // left. Its end callback fires again all the same, so whatever listens to it must tolerate
        // a repeat.
        _host.Await(manager.RunGuide(), 10);

        Assert.Equal(["episodeEnd 2", "guideEnd"], _trace);
        Assert.Contains(_log.Lines, l => l.Text.StartsWith("Guide finished, performed steps: 0", StringComparison.Ordinal));
    }

    [Fact]
    public void A_stored_episode_no_config_has_ends_the_run_normally_with_an_error_line()
    {
        var (manager, _) = Launch(new RecordingCallback(_trace).Episode(1, 10));
        // Stores an episode id that is not among the configs, which hold only episode 1.
        manager.JumpEpisode(7, -1);

        _host.Await(manager.RunGuide(), 10);

        // guideEnd is still reported here, unlike after a step that throws.
        Assert.Equal(["guideEnd"], _trace);
        Assert.Contains(_log.Errors, e => e.StartsWith("Fail to find guide episode, fromGuideEpisodeId: 7", StringComparison.Ordinal));
    }

    [Fact]
    public void A_throwing_step_ends_the_run_with_an_error_and_no_longer_guiding()
    {
        var callback = new RecordingCallback(_trace).Episode(1, () =>
            [new ScriptedStep(10, _trace) { DuringPerform = () => throw new InvalidOperationException("broken hint") }]);
        var (manager, _) = Launch(callback);

        // The step's exception does not come out of the awaited run. It shows up as an error line,
        // and IsGuiding is reset so the manager is not left looking busy.
        _host.Await(manager.RunGuide(), 10);

        Assert.False(manager.IsGuiding);
        Assert.DoesNotContain("guideEnd", _trace);
        Assert.Contains(_log.Errors, e => e.Contains("broken hint", StringComparison.Ordinal));
    }

    [Fact]
    public void A_trigger_guide_resumes_after_its_last_committed_step_and_is_finished_at_its_end()
    {
        var stop = false;
        var callback = new RecordingCallback(_trace);
        var (manager, store) = Launch(callback);
        // A trigger guide is not listed in the callback's Configs; the test hands its config
        // straight to the manager.
        var config = new GuideManager.GuildEpisodeConfig(42, () => new GuideEpisode(42)
            .Add(new ScriptedStep(1, _trace))
            .Add(new ScriptedStep(2, _trace) { End = () => !stop })
            .Add(new ScriptedStep(3, _trace)));
        // With stop set, step 1 commits and step 2 waits for its end, leaving the guide half done.
        stop = true;
        manager.IsGuiding = false;
        manager.StartTriggerGuide(config);
        _host.Step(2);
        // A partly run trigger guide still counts as one to show, and its last committed step sits
        // under a key ending in the episode id.
        Assert.True(manager.ShouldShowTriggerGuide(42));
        Assert.Equal(1, store.GetInt("TriggerGuideStepId_42", -99));

        // started again in a new process, inside a main-guide step
        var (next, nextStore) = Launch(callback);
        stop = false;
        // Set by hand to imitate a running main guide. The flag must still be true at the end, so
        // the trigger run may not clear it.
        next.IsGuiding = true;
        _trace.Clear();
        _host.Await(next.RunTriggerGuide(config), 10);

        // Step 1 is skipped as committed. triggerStart comes before each step, and none of the
        // main guide's start or end callbacks appear.
        Assert.Equal(["triggerStart 42", "perform 2", "triggerStepEnd 42.2", "triggerStart 42", "perform 3",
            "triggerStepEnd 42.3", "triggerEnd 42"], _trace);
        Assert.False(next.ShouldShowTriggerGuide(42));
        Assert.True(nextStore.GetBool("TriggerGuide_42", false));
        Assert.True(next.IsGuiding);
    }

    /// <summary>
    /// Each row is the stored version, the target and the expected number of upgrade calls. From 0
    /// to 3 takes three calls, from 1 to 1 none, and a stored version newer than the target also
    /// none.
    /// </summary>
    public static TheoryData<int, int, int> Versions => new()
    {
        { 0, 3, 3 },
        { 1, 1, 0 },
        { 2, 1, 0 },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void Init_migrates_once_per_version_step_and_advances_the_stored_version_after_each(
        int stored, int target, int calls)
    {
        var store = new Preferences(GuidePreference.PreferenceName);
        // Written before Init, which reads the version and progress from the store.
        store.SetInt(GuidePreference.GuideVersionCodeKey, stored);
        store.SetInt(GuidePreference.GuideEpisodeIdKey, 2);
        store.SetInt(GuidePreference.GuideStepIdKey, 20);
        var seenStored = new List<int>();
        var callback = new RecordingCallback(_trace);
        var manager = new GuideManager(store);
        callback.OnUpgrade = (from, _) =>
        {
            // Reads the version while the upgrade is still running. It equals the from version, so
            // the stored number moves on only after the callback returns.
            seenStored.Add(store.GetInt(GuidePreference.GuideVersionCodeKey, -1));
            // the older content numbered this episode 2; the new one calls it 5
            manager.JumpEpisode(5, 50);
        };

        manager.Init(callback, target);

        Assert.Equal(calls, callback.Upgrades.Count);
        // Every call gets the final target, 3 rather than from + 1, and the progress as it stood
        // before Init. The second call still sees (2, 20) although the first has already jumped to
        // (5, 50).
        Assert.All(callback.Upgrades, u => Assert.Equal((target, 2, 20), (u.To, u.Episode, u.Step)));
        Assert.Equal(Enumerable.Range(stored, calls), callback.Upgrades.Select(u => u.From));
        Assert.Equal(Enumerable.Range(stored, calls), seenStored);
        Assert.Equal(calls > 0, manager.IsGuideVersionCodeUpgrade());
        // Read through a new store object rather than the one Init wrote to. With stored 2 and
        // target 1 the result is 2, so the version is never lowered.
        Assert.Equal(Math.Max(stored, target), new Preferences(GuidePreference.PreferenceName).GetInt(GuidePreference.GuideVersionCodeKey, -1));
        Assert.Equal(calls > 0 ? (5, 50) : (2, 20), Progress(store));
    }

    [Fact]
    public void The_cloud_save_json_carries_the_whole_store_and_restores_it()
    {
        // The fresh store is upgraded from 0 to 2 during Init. No OnUpgrade is set, so only the
        // version changes.
        var (manager, store) = Launch(new RecordingCallback(_trace).Episode(1, 10), version: 2);
        manager.JumpEpisode(1, 10);
        manager.SetTriggerGuideFinish(42, true);

        var json = manager.GetPreferencesJson();
        using (var doc = JsonDocument.Parse(json))
        {
            // The key names are written out as literals, so renaming a preference key fails here;
            // saves made under the old name would no longer restore.
            Assert.Equal(2, doc.RootElement.GetProperty("GuideVersionCode").GetInt32());
            Assert.Equal(10, doc.RootElement.GetProperty("GuideStepId").GetInt32());
            Assert.True(doc.RootElement.GetProperty("TriggerGuide_42").GetBoolean());
        }

        // Moves progress away from the saved state, so the final check can pass only if the JSON
        // really overwrote it.
        manager.JumpEpisode(3, 30);
        manager.SetPreferencesJson(7, json);

        Assert.Equal("GuideManager", manager.GetKey());
        Assert.Equal((1, 10), Progress(store));
    }
}
