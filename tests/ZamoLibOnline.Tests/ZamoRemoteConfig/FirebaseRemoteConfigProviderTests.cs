using Engine;
using Engine.Hosting;
using Platform.Backend;
using TestSupport;
using ZamoLibOnline.Tests.Support;
using ZamoLog;
using ZamoOnline;
using ZamoPreferences;
using ZamoRemoteConfig;

namespace ZamoLibOnline.Tests.ZamoRemoteConfig;

public sealed class FirebaseRemoteConfigProviderTests : IDisposable
{
    private const string FirstDocument = """{"com_VersionId": 7, "name": "old", "ratio": 0.5}""";
    private const string SecondDocument = """{"com_VersionId": 8, "name": "new", "ratio": 0.75}""";

    private readonly TempHome _home = new();
    private readonly LogCapture _log = new();
    private readonly LoopbackServer _server = new();
    private readonly HeadlessHost _host = new();
    private readonly List<Exception> _reported = [];
    private readonly List<IDisposable> _launches = [];
    private double _launchedAt;
    private double? _readyAt;
    private int _readyCalls;
    private int _refreshedCalls;

    public FirebaseRemoteConfigProviderTests()
    {
        FirebaseRemoteConfigPreferences.Store = new Preferences(FirebaseRemoteConfigPreferences.StoreName);
        Log.LogLevel = Log.Level.Debug;
    }

    public void Dispose()
    {
        foreach (var launch in _launches)
        {
            launch.Dispose();
        }

        _host.Dispose();
        _server.Dispose();
        Log.LogLevel = Log.Level.Info;
        _log.Dispose();
        _home.Dispose();
    }

    [Fact]
    public void A_fresh_install_is_ready_when_its_fetch_ends_and_serves_the_fetched_values()
    {
        _server.Reply(200, FirstDocument);
        var provider = Launch();

        _host.Until(() => _readyAt is not null);
        Assert.InRange(_readyAt!.Value, 0, 2.9);
        Assert.Equal("old", provider.GetString("name", "default"));
        Assert.Equal(0.5, provider.GetDouble("ratio", 0));
        Assert.Equal(7, provider.VersionId);
        Assert.True(FirebaseRemoteConfigPreferences.HasEverFetchedData);
        Assert.InRange(provider.RefreshedTime, DateTime.Now.AddMinutes(-1), DateTime.Now.AddMinutes(1));

        // the 10 s fall-back finds the signal given and does nothing
        _host.Step(660);
        Assert.Equal(1, _readyCalls);
        Assert.Equal(0, _refreshedCalls);
        Assert.Empty(_reported);
    }

    [Fact]
    public void A_later_launch_with_a_slow_server_is_ready_at_3_s_with_defaults_then_takes_the_new_values()
    {
        LaunchOnceWith(FirstDocument);
        _server.Hold();
        _server.Reply(200, SecondDocument);
        var provider = Launch();

        _host.Step(178);
        Assert.Null(_readyAt);
        _host.Step(3);
        Assert.InRange(_readyAt!.Value, 2.99, 3.05);
        // nothing of the last launch is served before this launch's own fetch succeeded
        Assert.Equal("default", provider.GetString("name", "default"));
        Assert.Equal(0, provider.VersionId);
        Assert.Contains(_log.Lines, l => l.Text.StartsWith("Pre success, real fetch has not finished yet",
            StringComparison.Ordinal));

        _server.Release();
        _host.Until(() => _refreshedCalls == 1);
        Assert.Equal("new", provider.GetString("name", "default"));
        Assert.Equal(8, provider.VersionId);
        Assert.Equal(1, _readyCalls);
    }

    [Fact]
    public void A_fresh_install_whose_server_never_answers_is_ready_at_10_s_with_defaults()
    {
        _server.Hold();
        var provider = Launch();

        _host.Step(598);
        Assert.Null(_readyAt);
        _host.Step(4);
        Assert.InRange(_readyAt!.Value, 9.99, 10.05);
        Assert.Equal("default", provider.GetString("name", "default"));
        Assert.Equal(0, provider.VersionId);
        Assert.Equal(DateTime.MinValue, provider.RefreshedTime);
        Assert.Contains(_log.Lines, l => l.Text.StartsWith("FetchAndActivateAsync timeout", StringComparison.Ordinal));
    }

    public static TheoryData<int, string> BadReplies => new()
    {
        { 500, """{"name": "server error page"}""" },
        { 404, "not found" },
        { 200, "this is not json" },
        { 200, """["an", "array"]""" },
        { 200, """{"name": "cut off""" },
        { 200, new string('[', 5000) + new string(']', 5000) },
        { 200, """{"name": """ + "\"" + new string('x', RemoteConfigService.MaxDocumentBytes) + "\"}" },
    };

    [Theory]
    [MemberData(nameof(BadReplies))]
    public void A_failing_or_hostile_server_leaves_the_launch_on_defaults_and_reports_the_failure(int status, string body)
    {
        LaunchOnceWith(FirstDocument);
        _reported.Clear();
        _server.Reply(status, body);
        var provider = Launch();

        _host.Until(() => _readyAt is not null);
        Assert.InRange(_readyAt!.Value, 0, 2.9);
        Assert.Equal("default", provider.GetString("name", "default"));
        Assert.Equal(0, provider.VersionId);
        var report = Assert.IsType<InvalidDataException>(Assert.Single(_reported));
        Assert.StartsWith("FirebaseException occured, firebaseInitSuccess: True, errorCode: ", report.Message,
            StringComparison.Ordinal);
        Assert.IsType<BackendException>(report.InnerException);
        Assert.Equal(0, _refreshedCalls);
    }

    [Fact]
    public void Every_3_hours_a_refresh_fetches_past_the_cache_and_serves_the_new_values()
    {
        _server.Reply(200, FirstDocument);
        var provider = Launch();
        _host.Until(() => _readyAt is not null);
        _server.Reply(200, SecondDocument);

        _host.Step(1, 3 * 3600 - 60);
        Assert.Equal(1, _server.Requests);
        _host.Step(1, 61);
        _host.Until(() => _refreshedCalls == 1);
        Assert.Equal("new", provider.GetString("name", "default"));
        Assert.Equal(2, _server.Requests);

        _server.Reply(500, "{}");
        _host.Step(1, 3 * 3600 + 1);
        _host.Until(() => _server.Requests == 3);
        _server.Reply(200, FirstDocument);
        _host.Step(1, 3 * 3600 + 1);
        _host.Until(() => _refreshedCalls == 2);
        Assert.Equal("old", provider.GetString("name", "default"));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_is_logged_by_its_key_and_size_not_its_text()
    {
        var settings = "{\"rows\": \"" + new string('r', 10_000) + "\"}";
        _server.Reply(200, "{\"com_VersionId\": 2, \"settings\": " + settings + "}");
        var provider = Launch();
        _host.Until(() => _readyAt is not null);

        Assert.Equal(6, provider.GetLong("settings", 6));
        var warning = Assert.Single(_log.Warnings, w => w.StartsWith("Remote config value is not a", StringComparison.Ordinal));
        Assert.StartsWith("Remote config value is not a Int64, key: settings, value: a text of " + settings.Length
                          + " characters", warning, StringComparison.Ordinal);
        Assert.True(warning.Length < 200, warning.Length + " characters");
    }

    [Fact]
    public void After_a_failed_start_up_fetch_a_successful_refresh_serves_what_it_fetched()
    {
        _server.Reply(500, "{}");
        var provider = Launch();
        _host.Until(() => _readyAt is not null);
        Assert.Equal("default", provider.GetString("name", "default"));
        Assert.False(FirebaseRemoteConfigPreferences.HasEverFetchedData);

        _server.Reply(200, FirstDocument);
        Assert.True(_host.Finish(_host.Run(provider.Refresh)));
        Assert.Equal(1, _refreshedCalls);
        Assert.Equal("old", provider.GetString("name", "default"));
        Assert.Equal(0.5, provider.GetDouble("ratio", 0));
        Assert.Equal(7, provider.VersionId);
        Assert.Contains(_log.Lines, l => l.Text.StartsWith("New config fetched, versionId: 0 -> 7 ", StringComparison.Ordinal));
        // the next launch may be ready early on it
        Assert.True(FirebaseRemoteConfigPreferences.HasEverFetchedData);

        // and a later refresh serves its own values
        _server.Reply(200, SecondDocument);
        Assert.True(_host.Finish(_host.Run(provider.Refresh)));
        Assert.Equal("new", provider.GetString("name", "default"));
        Assert.Contains(_log.Lines, l => l.Text.StartsWith("New config fetched, versionId: 7 -> 8 ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_fetch_without_a_version_id_is_served_but_gives_the_next_launch_no_early_ready()
    {
        _server.Reply(200, """{"name": "unversioned"}""");
        var provider = Launch();
        _host.Until(() => _readyAt is not null);
        Assert.Equal("unversioned", provider.GetString("name", "default"));
        Assert.Equal(0, provider.VersionId);
        Assert.False(FirebaseRemoteConfigPreferences.HasEverFetchedData);
        foreach (var launch in _launches)
        {
            launch.Dispose();
        }

        // nothing to be ready early on: the next launch waits for its fetch, up to the 10 s fall-back
        _readyAt = null;
        _server.Hold();
        _server.Reply(200, SecondDocument);
        var next = Launch();
        _host.Step(300);
        Assert.Null(_readyAt);
        Assert.Equal("default", next.GetString("name", "default"));
        _server.Release();
        _host.Until(() => _readyAt is not null);
        Assert.Equal("new", next.GetString("name", "default"));
        Assert.True(FirebaseRemoteConfigPreferences.HasEverFetchedData);
    }

    [Fact]
    public void Test_mode_prefers_a_keys_test_twin_when_it_has_a_value()
    {
        _server.Reply(200, """{"com_VersionId": 3, "name": "plain", "test_name": "twin", "other": "only plain"}""");
        var provider = Launch();
        _host.Until(() => _readyAt is not null);

        provider.TestMode = true;
        Assert.Equal("twin", provider.GetString("name", "default"));
        Assert.Equal("only plain", provider.GetString("other", "default"));
        provider.TestMode = false;
        Assert.Equal("plain", provider.GetString("name", "default"));
    }

    [Fact]
    public void Without_a_service_the_fetch_retries_three_times_then_reports_and_serves_defaults()
    {
        var provider = new FirebaseRemoteConfigProvider(() => null, FrameDelay.Wait, _reported.Add);
        _launches.Add(provider);
        StartLaunch(provider);

        _host.Until(() => _readyAt is not null, 1000);
        Assert.InRange(_readyAt!.Value, 5.99, 6.1);
        Assert.Contains(_reported, e => e is NullReferenceException
            && e.Message == "FirebaseRemoteConfigProvider.Fetch() : FirebaseRemoteConfig.DefaultInstance is null!");
        Assert.False(provider.GetBoolean("flag", false));
        Assert.False(_host.Await(_host.Run(provider.Refresh), 10));
    }

    [Theory]
    [InlineData(-1L)]
    [InlineData(0L)]
    [InlineData(long.MaxValue)]
    public void A_stored_refresh_time_that_is_no_valid_time_reads_as_never(long ticks)
    {
        FirebaseRemoteConfigPreferences.RefreshedTimeUtcTicks = ticks;
        var provider = new FirebaseRemoteConfigProvider(() => null, FrameDelay.Wait, _reported.Add);

        Assert.Equal(DateTime.MinValue, provider.RefreshedTime);
    }

    private void LaunchOnceWith(string document)
    {
        _server.Reply(200, document);
        Launch();
        _host.Until(() => _readyAt is not null);
        foreach (var launch in _launches)
        {
            launch.Dispose();
        }
    }

    private FirebaseRemoteConfigProvider Launch()
    {
        // every launch fetches: the cache expiration is the service's own business, tested with the service
        var settings = new BackendSettings { RemoteConfigUrl = _server.Url, MinimumFetchInterval = TimeSpan.Zero };
        var service = new RemoteConfigService(settings, _home.Folder);
        var provider = new FirebaseRemoteConfigProvider(() => service, FrameDelay.Wait, _reported.Add);
        _launches.Add(provider);
        _launches.Add(service);
        StartLaunch(provider);
        return provider;
    }

    private void StartLaunch(FirebaseRemoteConfigProvider provider)
    {
        _readyAt = null;
        _readyCalls = 0;
        _refreshedCalls = 0;
        _launchedAt = Time.UnscaledTimeAsDouble;
        _host.Run(() => provider.Initialize(true, () =>
        {
            _readyCalls++;
            _readyAt = Time.UnscaledTimeAsDouble - _launchedAt;
        }, () => _refreshedCalls++, false));
    }
}
