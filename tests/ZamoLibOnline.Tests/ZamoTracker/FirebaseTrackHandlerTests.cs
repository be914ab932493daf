using Engine.Hosting;
using Platform.Backend;
using TestSupport;
using ZamoLibOnline.Tests.Support;
using ZamoTracker;

namespace ZamoLibOnline.Tests.ZamoTracker;

public sealed class FirebaseTrackHandlerTests : IDisposable
{
    private readonly TempHome _home = new();
    private readonly HeadlessHost _host = new();
    private readonly BackendAnalytics _analytics;
    private readonly CrashReporting _crash;

    public FirebaseTrackHandlerTests()
    {
        _analytics = new BackendAnalytics(Path.Combine(_home.Folder, "analytics.jsonl"));
        _crash = new CrashReporting(Path.Combine(_home.Folder, "crash.jsonl"));
    }

    public void Dispose()
    {
        _host.Dispose();
        _home.Dispose();
    }

    [Fact]
    public void Event_parameters_keep_their_order_and_take_the_analytics_kinds()
    {
        var handler = New(null);
        handler.SendEvent("typed", new Dictionary<string, object>
        {
            ["int"] = 3,
            ["long"] = 4_000_000_000L,
            ["float"] = 1.5f,
            ["double"] = 2.25,
            ["yes"] = true,
            ["no"] = false,
            ["text"] = "isle",
            ["enum"] = DayOfWeek.Monday,
            ["missing"] = null!,
        });
        handler.SendEvent("bare", null);
        handler.SendEvent("empty", []);
        _host.Step();

        var lines = Records.Read(_analytics.FilePath);
        Assert.Equal(["typed", "bare", "empty"], lines.Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(
            [("int", "3"), ("long", "4000000000"), ("float", "1.5"), ("double", "2.25"), ("yes", "1"), ("no", "0"),
                ("text", "\"isle\""), ("enum", "\"Monday\"")],
            lines[0].GetProperty("params").Members());
        Assert.Empty(lines[1].GetProperty("params").Members());
    }

    [Fact]
    public void Ad_revenue_becomes_ad_impression_with_exactly_its_six_parameters()
    {
        var handler = New(null);
        handler.SendAdIlrd(0.0025, null!, "max", "Sim_Network", "", "Rewarded", "unit-1", "placement", "us");
        handler.SendAdIlrd(0.5, "EUR", "max", "Sim_Network", "shop", "Banner", "unit-2", "placement", "de");

        var lines = Records.Read(_analytics.FilePath);
        Assert.All(lines, l => Assert.Equal("ad_impression", l.GetProperty("name").GetString()));
        Assert.Equal(
            [("ad_platform", "\"max\""), ("ad_source", "\"Sim_Network\""), ("ad_format", "\"Rewarded\""),
                ("ad_unit_name", "\"unit-1\""), ("value", "0.0025"), ("currency", "\"USD\"")],
            lines[0].GetProperty("params").Members());
        Assert.Equal("\"shop\"", lines[1].GetProperty("params").Members()[3].Json);
        Assert.Equal("\"EUR\"", lines[1].GetProperty("params").Members()[5].Json);
    }

    [Fact]
    public void The_predicate_suppresses_ad_revenue_it_refuses()
    {
        var handler = New((mediation, network) => mediation != "admob" && network != "admob_native");
        handler.SendAdIlrd(1, "USD", "admob", "x", "s", "Rewarded", "u", "p", "us");
        handler.SendAdIlrd(1, "USD", "max", "admob_native", "s", "Rewarded", "u", "p", "us");
        handler.SendAdIlrd(1, "USD", "max", "Sim_Network", "s", "Rewarded", "u", "p", "us");

        Assert.Single(Records.Read(_analytics.FilePath));
    }

    [Fact]
    public void User_id_goes_to_analytics_and_crash_reporting_and_exceptions_become_non_fatals()
    {
        var handler = New(null);
        handler.Initialize("kvid-1");
        handler.SetUserProperty("vip", 3);
        handler.LogException(new InvalidDataException("outer", new FormatException("inner")));

        var analytics = Records.Read(_analytics.FilePath);
        Assert.Equal(["user_id", "user_property"], analytics.Select(l => l.GetProperty("kind").GetString()));
        Assert.Equal("3", analytics[1].GetProperty("value").GetString());
        var crash = Records.Read(_crash.FilePath);
        Assert.Equal("kvid-1", crash[0].GetProperty("value").GetString());
        Assert.Equal("non_fatal", crash[1].GetProperty("kind").GetString());
        Assert.Equal("outer", crash[1].GetProperty("message").GetString());
        Assert.Equal("inner", crash[1].GetProperty("inner").GetProperty("message").GetString());
    }

    private FirebaseTrackHandler New(FirebaseTrackHandler.ShouldReportAdIlrd? predicate) =>
        new(predicate, () => _analytics, () => _crash);
}
