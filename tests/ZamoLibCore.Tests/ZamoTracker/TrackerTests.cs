/*
 * Tests the Tracker's path from a sent event to its handlers: queueing until Initialize, the
 * rename, clone and value hooks, conversion of parameters, and delivery to each handler. Recording
 * handlers share one call list, so a test can compare the order of calls across handlers as well
 * as their content. Tests set up hooks or handler behaviour, call Initialize, send, and then
 * inspect the list and the captured log. Failures in hooks and handlers are expected in the log,
 * not at the sender.
 */
using TestSupport;
using ZamoTracker;

namespace ZamoLibCore.Tests.ZamoTracker;

public sealed class TrackerTests : IDisposable
{
    /// <summary>
    /// Shared by both handlers, so its order is the order of calls across them.
    /// </summary>
    private readonly List<RecordingHandler.Call> _calls = [];
    private readonly Tracker _tracker = new();
    private readonly LogCapture _log = new();
    private readonly RecordingHandler _first;
    private readonly RecordingHandler _second;

    public TrackerTests()
    {
        _first = new RecordingHandler("first", _calls);
        _second = new RecordingHandler("second", _calls);
    }

    public void Dispose() => _log.Dispose();

    [Fact]
    public void Events_before_Initialize_wait_and_every_handler_gets_them_in_call_order()
    {
        // Both handlers are initialized before the first queued event goes out, and each event
        // reaches both before the next one starts. "C" is sent while "A" is being delivered; if it
        // were passed on directly, it would overtake "B".
        var parameters = new Dictionary<string, object> { ["x"] = 1 };
        _tracker.SendEvent("A", parameters);
        parameters["x"] = 2; // the queued event keeps what was sent
        _tracker.SendEvent("B", null);
        // sent by a handler while the queue drains: goes behind the queued events
        _first.OnEvent = (name, _) =>
        {
            if (name == "A")
            {
                _tracker.SendEvent("C", null);
            }
        };

        _tracker.Initialize(Config(_first, _second));

        Assert.Equal(
            ["first:init:kvid", "second:init:kvid", "first:A", "second:A", "first:B", "second:B", "first:C", "second:C"],
            _calls.Select(c => c.Kind == "event" ? c.Handler + ":" + c.Name : c.Handler + ":" + c.Kind + ":" + c.Name));
        // The dictionary was changed to 2 after the send, so reading 1 here proves that the queue
        // holds its own copy.
        Assert.Equal(1, _calls.Single(c => c is { Handler: "second", Name: "A" }).Parameters!["x"]);
        Assert.Contains(_log.Lines, l => l.Text.StartsWith(
            "Tracker has not completed initialization, add event to pending queue, eventName: A",
            StringComparison.Ordinal));
        Assert.Equal(0, _tracker.PendingCount);
    }

    /// <summary>
    /// The event passes the hooks in a fixed order. "buy" is renamed to "purchase", the clone hook
    /// sees the new name, and both clones go out before the event itself. Each copy is scaled by
    /// the factor for its own name, starting from the same 1.5: 1.5 × 10 = 15, 1.5 × 3 = 4.5 and
    /// 1.5 × 2 = 3. Scaling one shared dictionary would multiply the factors together.
    /// </summary>
    [Fact]
    public void Rename_clones_and_value_factors_each_work_on_their_own_copy()
    {
        var factors = new Dictionary<string, double> { ["purchase_a"] = 10, ["purchase_b"] = 3, ["purchase"] = 2 };
        string? cloneHookSaw = null;
        _tracker.Initialize(new Tracker.InitConfig.Builder("kvid").AddHandler(_first)
            .RenameEventCallback(name => name == "buy" ? "purchase" : null)
            .CloneEventsCallback((name, _) =>
            {
                cloneHookSaw = name;
                return ["purchase_a", "purchase_b"];
            })
            .ValueCoefficientCallback(name => factors[name])
            .Build());
        var sent = new Dictionary<string, object> { ["value"] = 1.5, ["currency"] = "USD" };

        _tracker.SendEvent("buy", sent);

        Assert.Equal("purchase", cloneHookSaw);
        Assert.Collection(_first.Events,
            e => AssertScaled(e, "purchase_a", 15),
            e => AssertScaled(e, "purchase_b", 4.5),
            e => AssertScaled(e, "purchase", 3));
        // Scaling adds "original_value" and changes "value", so it must work on a copy; the
        // sender's dictionary has to stay as it was.
        Assert.Equal(new Dictionary<string, object> { ["value"] = 1.5, ["currency"] = "USD" }, sent);

        static void AssertScaled(RecordingHandler.Call call, string name, double value)
        {
            Assert.Equal(name, call.Name);
            Assert.Equal(value, call.Parameters!["value"]);
            Assert.Equal(1.5, call.Parameters["original_value"]);
            Assert.Equal("USD", call.Parameters["currency"]);
        }
    }

    [Fact]
    public void A_value_that_is_not_a_double_is_not_scaled()
    {
        _tracker.Initialize(new Tracker.InitConfig.Builder("kvid").AddHandler(_first)
            .ValueCoefficientCallback(_ => 2).Build());

        // The value is a boxed int. With the factor 2 it would become 6 if integers were scaled,
        // so 3 and the missing "original_value" show that it was passed by.
        _tracker.SendEvent("e", new Dictionary<string, object> { ["value"] = 3 });

        var parameters = _first.Events.Single().Parameters!;
        Assert.Equal(3, parameters["value"]);
        Assert.False(parameters.ContainsKey("original_value"));
    }

    /// <summary>
    /// The 200 characters split into pieces of 90, 90 and 20 under numbered keys, and "msg" itself
    /// disappears. A piece wins over a parameter the sender gave under the same key, as "msg_1"
    /// shows. Exactly 90 characters is still short enough to stay whole. The date, one second after
    /// the Unix epoch, becomes 1,000,000, so dates are sent as microseconds in a long.
    /// </summary>
    [Fact]
    public void Dates_become_numbers_and_long_texts_are_cut_into_pieces()
    {
        _tracker.Initialize(Config(_first));
        var exactly90 = new string('e', 90);
        var text = new string('a', 90) + new string('b', 90) + new string('c', 20);

        _tracker.SendEvent("e", new Dictionary<string, object>
        {
            ["msg"] = text,
            ["msg_1"] = "replaced by a piece",
            ["short"] = exactly90,
            ["at"] = new DateTime(1970, 1, 1, 0, 0, 1, DateTimeKind.Utc),
        });

        var parameters = _first.Events.Single().Parameters!;
        Assert.Equal(new Dictionary<string, object>
        {
            ["msg_0"] = new string('a', 90),
            ["msg_1"] = new string('b', 90),
            ["msg_2"] = new string('c', 20),
            ["short"] = exactly90,
            ["at"] = 1_000_000L,
        }, parameters);
    }

    [Fact]
    public void A_throwing_handler_neither_stops_the_others_nor_reaches_the_sender()
    {
        // Set before Initialize, so that the handler's own initialization and the delivery of the
        // queued event fail too.
        _first.Throws = true;
        _tracker.SendEvent("queued", null);
        _tracker.Initialize(Config(_first, _second));

        _tracker.SendEvent("live", new Dictionary<string, object> { ["k"] = "v" });
        _tracker.SetUserProperty("level", 3);
        _tracker.SetUserPropertiesExt("ext", new Dictionary<string, object>());
        _tracker.SendAdIlrd(0.01, "USD", "max", "net", "scene", "rewarded", "unit", "placement", "US");
        _tracker.LogException(new InvalidOperationException("boom"));
        _tracker.PostInitialize();

        Assert.Equal(["init", "event:queued", "event:live", "property", "event:qz_user_properties_ext", "revenue",
            "exception", "post"], _calls.Where(c => c.Handler == "second")
            .Select(c => c.Kind == "event" ? "event:" + c.Name : c.Kind));
        // One error for each of the eight calls the first handler received: init, two events,
        // property, extended properties, revenue, exception and post. The next check shows that
        // the failure of the queued event was caught for that handler and did not break off the
        // draining of the queue.
        Assert.Equal(8, _log.Errors.Count(e => e.Contains("back-end down", StringComparison.Ordinal)));
        Assert.DoesNotContain(_log.Errors, e => e.StartsWith("Failed to send pending event", StringComparison.Ordinal));
    }

    [Fact]
    public void A_handler_that_changes_its_dictionary_does_not_change_what_the_next_one_gets()
    {
        // The first handler runs before the second, so its change would be visible there if both
        // were given the same dictionary.
        _first.OnEvent = (_, parameters) => parameters!["scene"] = "changed";
        _tracker.Initialize(Config(_first, _second));

        _tracker.SendEvent("e", new Dictionary<string, object> { ["scene"] = "shop" });

        Assert.Equal("shop", _second.Events.Single().Parameters!["scene"]);
    }

    /// <summary>
    /// A null or empty answer means "no change", just as a failure does. "boom" makes all three
    /// hooks throw, which gives the three errors. "plain" adds none: its rename answer is empty,
    /// its clone answer is null, and without a "value" the factor hook is not asked.
    /// </summary>
    [Fact]
    public void Hooks_that_fail_or_answer_nothing_leave_the_event_as_sent()
    {
        _tracker.Initialize(new Tracker.InitConfig.Builder("kvid").AddHandler(_first)
            .RenameEventCallback(name => name == "boom" ? throw new InvalidOperationException("hook") : "")
            .CloneEventsCallback((name, _) => name == "boom" ? throw new InvalidOperationException("hook") : null)
            .ValueCoefficientCallback(_ => throw new InvalidOperationException("hook"))
            .Build());

        _tracker.SendEvent("boom", new Dictionary<string, object> { ["value"] = 2.0 });
        _tracker.SendEvent("plain", null);

        Assert.Equal(["boom", "plain"], _first.Events.Select(e => e.Name));
        Assert.Equal(2.0, _first.Events.First().Parameters!["value"]);
        Assert.Equal(3, _log.Errors.Count(e => e.Contains("hook", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_configuration_without_handlers_is_reported_and_its_events_go_nowhere()
    {
        var config = new Tracker.InitConfig.Builder("kvid").Build();

        // The error is logged when the configuration is built, before it reaches a tracker.
        Assert.StartsWith("Please add at least one TrackHandler", Assert.Single(_log.Errors), StringComparison.Ordinal);
        // One event is sent on each side of Initialize. The first must leave the queue although
        // nobody receives it, and the second must not be queued, or the queue would grow for the
        // life of the program.
        _tracker.SendEvent("early", null);
        _tracker.Initialize(config);
        _tracker.SendEvent("late", null);

        Assert.Empty(config.TrackHandlers);
        Assert.Equal(0, _tracker.PendingCount);
    }

    /// <summary>
    /// Unlike events, these two calls have no queue. Only the init call reaches the handler, so
    /// anything sent this way before Initialize is lost.
    /// </summary>
    [Fact]
    public void Revenue_and_exceptions_before_Initialize_are_not_kept_for_later()
    {
        _tracker.SendAdIlrd(0.5, "USD", "max", "net", "scene", "rewarded", "unit", "placement", "US");
        _tracker.LogException(new InvalidOperationException("early"));

        _tracker.Initialize(Config(_first));

        Assert.Equal(["init"], _calls.Select(c => c.Kind));
    }

    [Fact]
    public void User_properties_ext_go_out_at_once_with_the_ext_id_and_unrenamed()
    {
        // Both hooks would visibly alter an ordinary event. A single call under the fixed name
        // shows that this route bypasses renaming and cloning.
        _tracker.Initialize(new Tracker.InitConfig.Builder("kvid").AddHandler(_first)
            .RenameEventCallback(_ => "renamed").CloneEventsCallback((_, _) => ["clone"]).Build());
        var parameters = new Tracker.EventParamBuilder().Add("level", 4).Build();

        _tracker.SetUserPropertiesExt("e1", parameters);

        var call = _first.Events.Single();
        Assert.Equal(TrackerEvents.Name.UserPropertiesExt, call.Name);
        Assert.Equal(new Dictionary<string, object> { ["level"] = 4, ["ext_id"] = "e1" }, call.Parameters);
        // "ext_id" is reserved for the id argument. A caller who supplies it gets the exception
        // directly, in contrast to handler failures, which are only logged.
        Assert.Throws<ArgumentException>(() =>
            _tracker.SetUserPropertiesExt("e2", new Dictionary<string, object> { ["ext_id"] = "mine" }));
    }

    [Fact]
    public void The_parameter_builder_hands_out_its_own_dictionary_and_refuses_a_key_twice()
    {
        var builder = new Tracker.EventParamBuilder().Add("a", "x").Add("b", 2L).Add("c", 1.5f).Add("d", true);

        // Build returns the same instance each time, so two callers using one builder share a
        // dictionary. Use a new builder for each event that needs its own.
        Assert.Same(builder.Build(), builder.Build());
        Assert.Equal(4, builder.Build().Count);
        Assert.Throws<ArgumentException>(() => builder.Add("a", 1));
    }

    [Fact]
    public void Events_from_many_threads_around_Initialize_arrive_once_each_and_in_order_per_thread()
    {
        const int threads = 4;
        const int perThread = 300;
        // The extra participant is the test's own thread: it is released together with the
        // senders, so Initialize runs while they are sending and some events may be queued while
        // others go straight through.
        using var start = new Barrier(threads + 1);
        var senders = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (var i = 0; i < perThread; i++)
            {
                _tracker.SendEvent(t + ":" + i, null);
            }
        })).ToList();
        senders.ForEach(s => s.Start());

        start.SignalAndWait();
        _tracker.Initialize(Config(_first));
        // Joining first ensures that each send has returned before the list is read.
        senders.ForEach(s => s.Join());

        var received = _first.Events.Select(e => e.Name.Split(':')).ToList();
        Assert.Equal(threads * perThread, received.Count);
        for (var t = 0; t < threads; t++)
        {
            var mine = received.Where(r => r[0] == t.ToString(System.Globalization.CultureInfo.InvariantCulture))
                .Select(r => int.Parse(r[1], System.Globalization.CultureInfo.InvariantCulture));
            // Comparing with the full sequence 0 to 299 catches losses, repeats and swaps within a
            // thread. Nothing is required of the order between threads.
            Assert.Equal(Enumerable.Range(0, perThread), mine);
        }
    }

    /// <summary>
    /// Builds a configuration without hooks. Handlers are added in argument order, which is the
    /// order the tests expect them to be called in.
    /// </summary>
    private static Tracker.InitConfig Config(params ITrackHandler[] handlers)
    {
        var builder = new Tracker.InitConfig.Builder("kvid");
        foreach (var handler in handlers)
        {
            builder.AddHandler(handler);
        }

        return builder.Build();
    }
}
