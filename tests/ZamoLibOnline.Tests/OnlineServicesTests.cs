/*
 * Takes the installed online services through one headless run: remote values come from a file in
 * the home folder, and a tracked event ends up in two record files under Analytics. The order
 * matters, since the configuration file must exist before it is loaded and the tracker needs its
 * handlers before an event is sent.
 */
using Engine.Hosting;
using TestSupport;
using ZamoLibOnline.Tests.Support;
using ZamoOnline;
using ZamoRemoteConfig;
using ZamoTracker;

namespace ZamoLibOnline.Tests;

public sealed class OnlineServicesTests : IDisposable
{
    /// <summary>
    /// Fields initialise from top to bottom, so the home folder and log capture exist before the
    /// engine starts; Dispose goes in reverse.
    /// </summary>
    private readonly TempHome _home = new();
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
        _home.Dispose();
    }

    [Fact]
    public void The_installed_services_serve_remote_values_and_record_events_after_a_headless_run()
    {
        File.WriteAllText(Path.Combine(_home.Folder, "remote_config.json"), """{"com_VersionId": 3, "greeting": "ahoy"}""");
        const string token = "zz9plural0ab";
        var online = OnlineServices.Install(new OnlineSettings { AttributionAppToken = token });
        Assert.True(online.BackendStarted);

        var ready = false;
        _host.Run(() => online.InstallRemoteConfig(() => ready = true, () => { }));
        _host.Until(() => ready);
        Assert.Equal("ahoy", RemoteConfig.Instance.GetString("greeting", null));

        // The function maps event names to attribution tokens; "tok123" returned here is what the
        // attribution file must contain later.
        var handlers = online.CreateTrackHandlers(null, name => name == "island_unlock" ? "tok123" : null);
        Assert.IsType<FirebaseTrackHandler>(handlers[0]);
        Assert.IsType<AdjustTrackHandler>(handlers[1]);
        var config = new Tracker.InitConfig.Builder("kvid-x");
        foreach (var handler in handlers)
        {
            config.AddHandler(handler);
        }

        Tracker.Instance.Initialize(config.Build());
        Tracker.Instance.SendEvent("island_unlock", new Tracker.EventParamBuilder().Add("island", 2).Build());
        _host.Run(Tracker.Instance.PostInitialize);
        _host.Until(() => File.Exists(Path.Combine(_home.Folder, "Analytics", "attribution.jsonl")));
        _host.Step();

        var analytics = Records.Read(Path.Combine(_home.Folder, "Analytics", "backend_analytics.jsonl"));
        // Records may lack a name, hence TryGetProperty. Exactly one may match, and the number 2
        // is compared as text.
        var unlock = Assert.Single(analytics, l => l.TryGetProperty("name", out var n) && n.GetString() == "island_unlock");
        Assert.Equal([("island", "2")], unlock.GetProperty("params").Members());
        var attribution = Records.Read(Path.Combine(_home.Folder, "Analytics", "attribution.jsonl"));
        Assert.Contains(attribution, l => l.TryGetProperty("event_token", out var t) && t.GetString() == "tok123");
        Assert.DoesNotContain(_log.Lines, l => l.Text.Contains(token, StringComparison.Ordinal));
        // A second install ignores its new settings and returns the existing instance.
        Assert.Same(online, OnlineServices.Install(new OnlineSettings()));
    }
}
