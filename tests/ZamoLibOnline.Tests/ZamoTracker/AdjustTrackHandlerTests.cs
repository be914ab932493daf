using Engine.Hosting;
using Platform.Attribution;
using TestSupport;
using ZamoLibOnline.Tests.Support;
using ZamoOnline;
using ZamoTracker;

namespace ZamoLibOnline.Tests.ZamoTracker;

public sealed class AdjustTrackHandlerTests : IDisposable
{
    private const string AppToken = "abc123def456";

    private readonly TempHome _home = new();
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();
    private readonly AttributionSdk _sdk;
    private readonly Dictionary<string, string> _tokens = new() { ["purchase"] = "tok1", ["level_up"] = "tok2" };

    public AdjustTrackHandlerTests()
    {
        _sdk = new AttributionSdk(Path.Combine(_home.Folder, "attribution.jsonl"));
    }

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
        _home.Dispose();
    }

    [Fact]
    public void Queued_events_are_copies_delivered_in_order_with_the_token_valid_at_delivery()
    {
        var handler = New(() => Task.FromResult<string?>("instance-1"));
        handler.Initialize("kvid-1");
        var parameters = new Dictionary<string, object> { ["value"] = 1.99 };
        handler.SendEvent("purchase", parameters);
        handler.SendEvent("level_up", new Dictionary<string, object> { ["value"] = 5 });
        handler.SendEvent("untracked", null);
        handler.SendAdIlrd(0.01, "", "MAX", "Sim_Network", "shop", "Rewarded", "unit-1", "place-1", "us");
        parameters["value"] = 1000.0;
        _tokens["level_up"] = "tok2b";

        _host.Run(handler.PostInitialize);
        _host.Until(() => handler.IsInitialized);
        handler.SendEvent("purchase", new Dictionary<string, object> { ["value"] = 2.5, ["currency"] = "EUR" });

        var lines = Records.Read(_sdk.FilePath);
        Assert.Equal(["start", "event", "event", "ad_revenue", "event"],
            lines.Select(l => l.GetProperty("kind").GetString()));
        Assert.Equal("tok1", lines[1].GetProperty("event_token").GetString());
        Assert.Equal(1.99, lines[1].GetProperty("revenue").GetDouble());
        Assert.Equal("USD", lines[1].GetProperty("currency").GetString());
        Assert.Equal("tok2b", lines[2].GetProperty("event_token").GetString());
        Assert.False(lines[2].TryGetProperty("revenue", out _));
        Assert.Equal(
            [("source", "\"applovin_max_sdk\""), ("revenue", "0.01"), ("currency", "\"USD\""),
                ("network", "\"Sim_Network\""), ("unit", "\"unit-1\""), ("placement", "\"place-1\"")],
            lines[3].Members().Skip(2).Take(6));
        Assert.Equal("EUR", lines[4].GetProperty("currency").GetString());
        Assert.Equal([("kvid", "\"kvid-1\""), ("firebase_user_id", "\"instance-1\"")],
            lines[4].GetProperty("callback_params").Members());
        Assert.DoesNotContain(_log.Lines, l => l.Text.Contains(AppToken, StringComparison.Ordinal));
        Assert.DoesNotContain(AppToken, File.ReadAllText(_sdk.FilePath), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("MAX", "applovin_max_sdk")]
    [InlineData("applovin_max", "applovin_max_sdk")]
    [InlineData("admob", "admob_sdk")]
    [InlineData("self", "admob_sdk")]
    public void The_revenue_source_follows_the_mediation(string mediation, string source)
    {
        var handler = New(() => Task.FromResult<string?>("id"));
        _host.Run(handler.PostInitialize);
        handler.SendAdIlrd(0.5, "USD", mediation, "n", "s", "t", "u", "p", "us");

        Assert.Equal(source, Records.Read(_sdk.FilePath)[^1].GetProperty("source").GetString());
    }

    [Fact]
    public void Without_the_instance_id_the_start_goes_on_without_that_parameter()
    {
        var handler = New(() => Task.FromException<string?>(new InvalidOperationException("no analytics")));
        _host.Run(handler.PostInitialize);
        _host.Until(() => handler.IsInitialized);

        var start = Records.Read(_sdk.FilePath)[0];
        Assert.Equal(["kvid"], start.GetProperty("callback_params").Members().Select(m => m.Name));
        Assert.Contains(_log.Errors, e => e.StartsWith("Fail to GetFirebaseUserId", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_start_is_retried_after_growing_pauses()
    {
        _sdk.FailNextStarts(2);
        var handler = New(() => Task.FromResult<string?>("id"));
        handler.SendEvent("purchase", new Dictionary<string, object> { ["value"] = 1.0 });
        _host.Run(handler.PostInitialize);
        _host.Step(2);
        Assert.False(handler.IsInitialized);

        _host.Step(60 * 5 + 2);
        Assert.False(handler.IsInitialized);
        _host.Step(60 * 10 + 2);
        _host.Until(() => handler.IsInitialized, 10);
        Assert.Equal(0, handler.PendingEventCount);
        Assert.Equal("tok1", Records.Read(_sdk.FilePath)[^1].GetProperty("event_token").GetString());
    }

    [Fact]
    public void Without_an_app_token_nothing_starts_and_events_only_queue()
    {
        var handler = new AdjustTrackHandler(string.Empty, name => _tokens.GetValueOrDefault(name), _sdk,
            () => Task.FromResult<string?>("id"), FrameDelay.Wait);
        handler.SendEvent("purchase", new Dictionary<string, object> { ["value"] = 1.0 });
        _host.Run(handler.PostInitialize);
        _host.Step(60 * 200);

        Assert.False(handler.IsInitialized);
        Assert.Equal(1, handler.PendingEventCount);
        Assert.False(File.Exists(_sdk.FilePath));
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void The_queue_before_the_start_is_bounded_and_drops_the_oldest()
    {
        var handler = New(() => Task.FromResult<string?>("id"));
        for (var i = 0; i < AdjustTrackHandler.MaxPendingEvents + 10; i++)
        {
            handler.SendEvent("purchase", new Dictionary<string, object> { ["value"] = (double)i });
            handler.SendAdIlrd(i, "USD", "max", "n", "s", "t", "u", "p", "us");
        }

        Assert.Equal(AdjustTrackHandler.MaxPendingEvents, handler.PendingEventCount);
        Assert.Equal(AdjustTrackHandler.MaxPendingEvents, handler.PendingAdRevenueCount);
        _host.Run(handler.PostInitialize);
        _host.Until(() => handler.IsInitialized);
        var first = Records.Read(_sdk.FilePath)[1];
        Assert.Equal(10.0, first.GetProperty("revenue").GetDouble());
    }

    private AdjustTrackHandler New(Func<Task<string?>> instanceId) =>
        new(AppToken, name => _tokens.GetValueOrDefault(name), _sdk, instanceId, FrameDelay.Wait);
}
