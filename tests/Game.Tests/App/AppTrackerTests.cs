/*
 * Sends events through AppTracker and reads them back from the JSON lines file that a local
 * tracker handler writes. The setup order matters: the host is created first, then the tracker
 * with its file, then the store is filled, and only then is AppManager initialised and run for a
 * second and a half. The tests therefore start from known statistics. Lines turns the file into
 * event names with their parameters as text, in written order.
 */
using System.Text.Json;
using App;
using Engine.Hosting;
using ZamoTracker;
using ZamoTracker.Local;

namespace Game.Tests.App;

public sealed class AppTrackerTests : IDisposable
{
    // the tracker is set up once per run of the engine; its record file is this run's own
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// Field initialisers run from top to bottom and before the constructor body, so the host
    /// exists by now and the tracker is ready before AppManager is created.
    /// </summary>
    private readonly string _eventsFile = StartTracker();
    private readonly AppManager _app;
    private readonly AppTracker _tracker;

    public AppTrackerTests()
    {
        AppStore.Clear();
        AppPreference.PlayerTotalDeath = 2;
        AppPreference.AdWatchTimes = 3;
        AppPreference.PaymentAmountUsd = 4.99m;
        // The clock stands still at noon, so the foreground time the tests expect can come only
        // from the host's steps.
        _app = new AppManager(() => new DateTime(2025, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        _app.Initialize();
        _tracker = new AppTracker(_app);
        // 90 steps are 1.5 seconds: the events report it as 1 whole second, while the store
        // receives the fraction too.
        _host.Step(90);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Island_unlock_carries_the_common_properties_then_its_id_and_stores_the_time_first()
    {
        // Counted first so that lines already in the file do not matter.
        var before = Lines().Count;

        _tracker.TrackIslandUnlock(2);

        var recorded = Lines();
        Assert.Equal(before + 1, recorded.Count);
        var (name, parameters) = recorded[^1];
        Assert.Equal("island_unlock", name);
        // The list is compared in order, so moving a common property or putting the id earlier
        // fails the test.
        Assert.Equal(
            ["player_total_duration:1", "player_total_days:1", "player_total_death:2", "ad_watch_times:3",
                "payment_amount_USD:4.99", "island_id:2"], parameters);
        Assert.InRange(AppPreference.TotalForegroundDurationSeconds, 1.49, 1.51);
    }

    [Fact]
    public void The_other_events_carry_exactly_their_own_parameters()
    {
        _tracker.TrackMonsterDefeat(7);
        _tracker.TrackGemConsume(30, AppTrackerEvents.GoodsType.Chest);
        _tracker.TrackHeroDie();
        _tracker.TrackerQzOObeDone();

        var recorded = Lines()[^4..];
        Assert.Equal(("monster_defeat", "monster_id:7"), (recorded[0].Name, recorded[0].Parameters[^1]));
        // Five common properties and the monster's own id.
        Assert.Equal(6, recorded[0].Parameters.Count);
        Assert.Equal("gem_consume", recorded[1].Name);
        // Values are compared as raw JSON, so text keeps its quotation marks and numbers have
        // none.
        Assert.Equal(["amount:30", "goods_type:\"Chest\""], recorded[1].Parameters);
        Assert.Equal("hero_death", recorded[2].Name);
        Assert.Equal(["payment_amount_USD:4.99", "player_total_death:2"], recorded[2].Parameters);
        Assert.Equal(("qz_oobe_done", 0), (recorded[3].Name, recorded[3].Parameters.Count));
    }

    [Fact]
    public void Events_failing_their_guard_send_nothing_and_leave_the_store_alone()
    {
        var before = Lines().Count;

        _tracker.TrackIslandUnlock(0);
        _tracker.TrackMonsterDefeat(-1);
        _tracker.TrackGemConsume(5, "   ");
        _tracker.TrackGemConsume(0, AppTrackerEvents.GoodsType.HealthValue);

        Assert.Equal(before, Lines().Count);
        // A successful unlock stores 1.5 seconds, so a zero here shows that the guard is reached
        // before the time is saved.
        Assert.Equal(0, AppPreference.TotalForegroundDurationSeconds);
    }

    private static string StartTracker()
    {
        var file = Path.Combine(Path.GetTempPath(), "ti-analytics-" + Guid.NewGuid().ToString("N") + ".jsonl");
        Tracker.Instance.Initialize(new Tracker.InitConfig.Builder("test-player")
            .AddHandler(new JsonLinesTrackHandler(file)).Build());
        // The file is removed when the process ends, not when a test is disposed.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => File.Delete(file);
        return file;
    }

    private List<(string Name, List<string> Parameters)> Lines()
    {
        // With nothing recorded yet there may be no file, which reads as no events.
        if (!File.Exists(_eventsFile))
        {
            return [];
        }

        var lines = new List<(string, List<string>)>();
        foreach (var line in File.ReadAllLines(_eventsFile))
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            // Lines of other kinds share the file and are skipped, so the counts cover events
            // only.
            if (root.GetProperty("kind").GetString() != "event")
            {
                continue;
            }

            // ToList has to copy the parameters now, because the document they are read from is
            // disposed at the end of this pass.
            lines.Add((root.GetProperty("name").GetString()!,
                root.GetProperty("params").EnumerateObject().Select(p => p.Name + ":" + p.Value.GetRawText()).ToList()));
        }

        return lines;
    }
}
