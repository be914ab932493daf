/*
 * Tests the handler that records analytics calls as JSON lines, each holding a time, a kind, a
 * name and parameters. The first test drives it through a Tracker, so queueing and renaming show
 * up in the record; the others call the handler directly. After the calls, the tests read the file
 * back from a temporary home folder and parse each line. They cover exact content, masking of
 * credentials, concurrent writers and a path that cannot be written.
 */
using System.Globalization;
using System.Text.Json;
using TestSupport;
using ZamoTracker;
using ZamoTracker.Local;

namespace ZamoLibCore.Tests.ZamoTracker;

public sealed class JsonLinesTrackHandlerTests : IDisposable
{
    private readonly TempHome _home = new();
    private readonly LogCapture _log = new();

    /// <summary>
    /// A handler created without a path is expected to write here, inside the temporary home
    /// folder.
    /// </summary>
    private string RecordPath => Path.Combine(_home.Folder, "Analytics", "events.jsonl");

    public void Dispose()
    {
        _log.Dispose();
        _home.Dispose();
    }

    [Fact]
    public void The_record_shows_each_call_with_its_exact_name_and_parameters()
    {
        var tracker = new Tracker();
        // Sent before Initialize, so the tracker holds it back and passes it on once the handler
        // exists. It is therefore the first line, and it keeps its name because the rename hook
        // answers null for it.
        tracker.SendEvent(TrackerEvents.Name.QzLandingStart, null);
        tracker.Initialize(new Tracker.InitConfig.Builder("kvid").AddHandler(new JsonLinesTrackHandler())
            .RenameEventCallback(name => name == "shop_open" ? "qz_shop_open" : null).Build());

        // The parameters cover each value type in turn: 5,000,000,000 does not fit in an int and
        // must come out unrounded, and the token must be masked because of its key.
        tracker.SendEvent("shop_open", new Tracker.EventParamBuilder()
            .Add("scene", "shop").Add("times", 3).Add("big", 5_000_000_000L).Add("value", 1.25).Add("first_open", true)
            .Add("push_token", "abc123").Build());
        tracker.SetUserProperty("level", 12);
        tracker.SendAdIlrd(0.002, "USD", "max", "net", "scene", "rewarded", "unit", "placement", "US");
        tracker.LogException(new InvalidOperationException("boom"));

        var lines = File.ReadAllLines(RecordPath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(
        [
            """event|qz_landing_start|{}""",
            """event|qz_shop_open|{"scene":"shop","times":3,"big":5000000000,"value":1.25,"first_open":true,"push_token":"***"}""",
            """user_property|level|{"value":12}""",
            """ad_revenue|ad_revenue|{"amount":0.002,"currency":"USD","mediation":"max","network":"net","ad_scene":"scene","ad_type":"rewarded","ad_unit_id":"unit","ad_placement_id":"placement","country_code":"US"}""",
        ], lines.Take(4).Select(Describe));
        // The fifth line is the exception: its full type name serves as the event name and its
        // message moves into the parameters.
        Assert.Equal("System.InvalidOperationException", lines[4].GetProperty("name").GetString());
        Assert.Equal("boom", lines[4].GetProperty("params").GetProperty("message").GetString());
        foreach (var line in lines)
        {
            // RoundtripKind keeps the UTC marker of the text. Without it, Parse would convert the
            // time to local time and the check of Kind would say nothing about the record.
            var time = DateTime.Parse(line.GetProperty("time").GetString()!, CultureInfo.InvariantCulture,
                DateTimeStyles.RoundtripKind);
            Assert.Equal(DateTimeKind.Utc, time.Kind);
        }

        // Masking has to cover the log too, not just the file: the raw token may not appear in any
        // captured line.
        Assert.DoesNotContain(_log.Lines, l => l.Text.Contains("abc123", StringComparison.Ordinal));
    }

    /// <summary>
    /// Keys are matched by meaning, not by a loose substring: "author" and "monkey" stay readable
    /// although they contain "auth" and "key". A masked key hides its whole value, even the number
    /// 77, while in free text just the part after "passwd=" or "password=" is replaced.
    /// </summary>
    [Fact]
    public void Credentials_are_masked_by_key_and_inside_texts_and_exception_messages()
    {
        var handler = new JsonLinesTrackHandler();
        handler.SendEvent("login", new Dictionary<string, object>
        {
            ["api-key"] = "k1", ["Authorization"] = "Bearer t2", ["session_id"] = 77, ["author"] = "ann",
            ["monkey"] = "george", ["note"] = "retry with passwd=p3",
        });
        // A user property is recorded with its key as the line's name and its value under "value",
        // so here the masking must go by the property's name.
        handler.SetUserProperty("privateKey", "k4");
        handler.LogException(new InvalidOperationException("connect failed: user=kim password=p5"));

        // the numeric secret is checked in the parameters below: digits can turn up in the record's time stamp
        var text = File.ReadAllText(RecordPath);
        foreach (var secret in new[] { "k1", "t2", "p3", "k4", "p5" })
        {
            Assert.DoesNotContain(secret, text, StringComparison.Ordinal);
        }

        var lines = File.ReadAllLines(RecordPath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(
            """{"api-key":"***","Authorization":"***","session_id":"***","author":"ann","monkey":"george","note":"retry with passwd=***"}""",
            lines[0].GetProperty("params").GetRawText());
        Assert.Equal("connect failed: user=kim password=***",
            lines[2].GetProperty("params").GetProperty("message").GetString());
    }

    /// <summary>
    /// Texts of 500 characters make overlapping writes likely to show. A torn or mixed line would
    /// fail to parse, and a lost one would leave fewer than 400 distinct names.
    /// </summary>
    [Fact]
    public void Writers_on_many_threads_leave_one_whole_line_per_event()
    {
        var handler = new JsonLinesTrackHandler();
        var text = new string('x', 500);

        Parallel.For(0, 400, i => handler.SendEvent("e" + i,
            new Dictionary<string, object> { ["i"] = i, ["text"] = text }));

        var names = File.ReadAllLines(RecordPath)
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToHashSet();
        Assert.Equal(400, names.Count);
    }

    [Fact]
    public void A_record_that_cannot_be_written_is_reported_once_and_never_thrown()
    {
        // a file where the folder should be
        var blocked = Path.Combine(_home.Folder, "blocked");
        File.WriteAllText(blocked, "");
        // The parent of the target path is an existing file, so the folder can neither be created
        // nor opened. Both sends fail, but the error is logged for the first one only, and an
        // escaping exception would fail the test.
        var handler = new JsonLinesTrackHandler(Path.Combine(blocked, "events.jsonl"));

        handler.SendEvent("a", null);
        handler.SendEvent("b", null);

        Assert.StartsWith("Cannot record analytics to", Assert.Single(_log.Errors), StringComparison.Ordinal);
    }

    /// <summary>
    /// Joins kind, name and raw parameters with bars. The raw text pins key order and number
    /// format, and the time is left out because it differs on each run.
    /// </summary>
    private static string Describe(JsonElement line) =>
        line.GetProperty("kind").GetString() + "|" + line.GetProperty("name").GetString() + "|"
        + line.GetProperty("params").GetRawText();
}
