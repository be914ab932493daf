/*
 * Checks Permissions, which adds counting, analytics, grant observers and a time-out to a plug-in
 * that answers through callbacks. FakePermissionsImpl holds checks and requests until a test calls
 * Answer, so the test decides when, in what order and whether an answer comes. A check sets the
 * state that GetPermission returns, while an answered request updates the saved count and the user
 * property and, if granted, runs the observers. Time-outs are reached by stepping the host with
 * StepSeconds. The desktop tests use DesktopPermissionsImpl instead, which takes its answers from
 * a settings file in a temporary home folder.
 */
using TestSupport;
using ZamoLibCore.Tests.ZamoPreferences;
using ZamoUtils;
using ZamoUtils.Desktop;
using static ZamoUtils.Permissions;

namespace ZamoLibCore.Tests.ZamoUtils.Device;

public sealed class PermissionsTests : DeviceHost
{
    private readonly FakePermissionsImpl _plugin = new();
    private readonly Permissions _permissions;
    private readonly List<bool> _results = [];

    public PermissionsTests()
    {
        // The request counts live in this static store. A new back end for each test starts them
        // at 0, which the expected "times" values depend on.
        PermissionsPreference.SPreferences = MemoryStore(PermissionsPreference.StoreName, new RecordingImpl());
        _permissions = new Permissions(_plugin, AfterFrames);
    }

    [Theory]
    [InlineData(true, 1, "granted")]
    [InlineData(false, 0, "not_granted")]
    public void A_first_notification_request_is_counted_and_reported_with_its_outcome(bool granted, int result,
        string property)
    {
        _permissions.RequestPermission(Permission.Notification, "app_start", _results.Add);

        var request = Assert.Single(Analytics.Events);
        Assert.Equal("qz_perm_req_notification", request.Name);
        Assert.Equal([new("times", 1), new("scene", "app_start")], request.Parameters);
        // The request event already says 1 while the saved count is still 0: the number sent is
        // the saved count plus one, and it is saved only when the answer comes.
        Assert.Equal(0, GetCheckPermissionTime(Permission.Notification));

        Assert.Single(_plugin.Requests).Answer(granted);

        Assert.Equal(1, GetCheckPermissionTime(Permission.Notification));
        var outcome = Analytics.Events[1];
        Assert.Equal("qz_perm_req_result_notification", outcome.Name);
        Assert.Equal([new("result", result), new("times", 1), new("scene", "app_start")], outcome.Parameters);
        Assert.Equal([granted], _results);
        Assert.Equal(("permission_notification", (object?)property), Assert.Single(Analytics.Properties));
    }

    [Fact]
    public void Requests_answered_together_report_the_same_count()
    {
        // Both requests start from the saved 4 and take 5 as their number. Each answer saves that
        // number instead of adding one to the store, so the count ends at 5, not 6.
        SetCheckPermissionTime(Permission.Notification, 4);
        _permissions.RequestPermission(Permission.Notification, "dev_console", _results.Add);
        _permissions.RequestPermission(Permission.Notification, "dev_console", _results.Add);
        _plugin.Requests[0].Answer(true);
        _plugin.Requests[1].Answer(false);

        Assert.All(Analytics.Events, e => Assert.Equal(5, e.Parameters["times"]));
        Assert.Equal(5, GetCheckPermissionTime(Permission.Notification));
        Assert.Equal([true, false], _results);
    }

    [Fact]
    public void An_advertising_id_request_sends_no_event_but_sets_its_user_property()
    {
        _permissions.RequestPermission(Permission.AdvertisingId, "app_start", _results.Add);
        Assert.Single(_plugin.Requests).Answer(true);

        Assert.Empty(Analytics.Events);
        Assert.Equal(("permission_adid", (object?)"granted"), Assert.Single(Analytics.Properties));
        // The count goes up for this permission as well, although no event carries it.
        Assert.Equal(1, GetCheckPermissionTime(Permission.AdvertisingId));
    }

    [Fact]
    public void Grant_observers_run_on_each_granted_request_until_removed_and_never_on_a_check()
    {
        var runs = new List<string>();
        // Held in a variable because removal needs the same delegate; a second lambda with the
        // same body would not match.
        Action first = () => runs.Add("first");
        _permissions.ObservePermissionGranted(Permission.Notification, first);
        _permissions.ObservePermissionGranted(Permission.Notification, () => runs.Add("second"));
        _permissions.ObservePermissionGranted(Permission.AdvertisingId, () => runs.Add("adid"));

        // A granted check updates the known state but must leave the observers alone.
        _permissions.HasPermission(Permission.Notification, _results.Add);
        _plugin.Checks[0].Answer(true);
        Assert.Empty(runs);

        Request(Permission.Notification, true);
        Request(Permission.Notification, false);
        // One grant ran both observers in the order they were added. The refusal added nothing,
        // and the advertising id observer belongs to another permission.
        Assert.Equal(["first", "second"], runs);

        _permissions.UnobservePermissionGranted(Permission.Notification, first);
        Request(Permission.Notification, true);
        Assert.Equal(["first", "second", "second"], runs);
    }

    [Fact]
    public void The_known_state_comes_from_the_last_check_and_never_from_a_request()
    {
        // No check has been answered yet, so the state is false even after a granted request.
        Request(Permission.AdvertisingId, true);
        Assert.False(_permissions.GetPermission(Permission.AdvertisingId));

        _permissions.HasPermission(Permission.AdvertisingId);
        _plugin.Checks[0].Answer(false);
        Assert.False(_permissions.GetPermission(Permission.AdvertisingId));
        // A grant after a refused check does not raise the state; below, a refusal after a granted
        // check does not lower it.
        Request(Permission.AdvertisingId, true);
        Assert.False(_permissions.GetPermission(Permission.AdvertisingId));

        _permissions.HasPermission(Permission.AdvertisingId);
        _plugin.Checks[1].Answer(true);
        Request(Permission.AdvertisingId, false);
        Assert.True(_permissions.GetPermission(Permission.AdvertisingId));
        // The state is held per permission, so the granted advertising id check leaves the
        // notification state at false.
        Assert.False(_permissions.GetPermission(Permission.Notification));
    }

    [Fact]
    public void A_silent_check_answers_false_after_the_time_out()
    {
        var check = _permissions.HasPermissionAsync(Permission.AdvertisingId);
        // The two steps stop half a second before and half a second after the limit, so the test
        // fails if the time-out comes clearly early or late.
        StepSeconds(AnswerTimeout.TotalSeconds - 0.5);
        Assert.False(check.IsCompleted);

        StepSeconds(1);
        Assert.True(check.IsCompletedSuccessfully);
        Assert.False(Host.Await(check, 1));
        Assert.Contains(Logs.Lines, l => l.Text.StartsWith("HasPermission AdvertisingId: no answer within 10 s",
            StringComparison.Ordinal));

        // a late answer only updates what is known; the caller already has its result
        _plugin.Checks[0].Answer(true);
        Assert.True(_permissions.GetPermission(Permission.AdvertisingId));
    }

    [Fact]
    public void A_silent_request_answers_false_after_the_time_out_and_a_late_grant_still_counts()
    {
        var runs = 0;
        _permissions.ObservePermissionGranted(Permission.Notification, () => runs++);
        _permissions.RequestPermission(Permission.Notification, "app_start", _results.Add);
        StepSeconds(AnswerTimeout.TotalSeconds + 0.5);

        // The time-out answers only the caller. It is not an answer from the plug-in, so no count
        // is saved and no result event is sent.
        Assert.Equal([false], _results);
        Assert.Equal(0, GetCheckPermissionTime(Permission.Notification));
        Assert.Equal(["qz_perm_req_notification"], Analytics.Events.Select(e => e.Name));

        // The late grant runs the observer, saves the count and sets the property, but the
        // caller's callback must not run a second time.
        _plugin.Requests[0].Answer(true);
        Assert.Equal([false], _results);
        Assert.Equal(1, runs);
        Assert.Equal(1, GetCheckPermissionTime(Permission.Notification));
        Assert.Equal(("permission_notification", (object?)"granted"), Assert.Single(Analytics.Properties));
    }

    [Fact]
    public void An_answer_in_time_is_not_overridden_by_the_time_out()
    {
        _permissions.RequestPermission(Permission.Notification, "app_start", _results.Add);
        StepSeconds(1);
        _plugin.Requests[0].Answer(true);
        // Time has to pass the limit here, since a time-out left running after the answer would
        // add a second result, false, only then.
        StepSeconds(AnswerTimeout.TotalSeconds + 1);

        Assert.Equal([true], _results);
    }

    [Fact]
    public void An_async_request_asks_the_plug_in_off_the_main_thread_and_completes_with_the_answer()
    {
        var main = Environment.CurrentManagedThreadId;
        var request = _permissions.RequestPermissionAsync(Permission.AdvertisingId, "app_start");
        // The request arrives from another thread, so the test waits in real time for it before
        // reading RequestThread and Requests[0]. The limit turns a request that never comes into a
        // failure instead of a hang.
        Assert.True(_plugin.Asked.Wait(TimeSpan.FromSeconds(30)));
        Assert.NotEqual(main, _plugin.RequestThread);

        _plugin.Requests[0].Answer(true);

        Assert.True(Host.Await(request, 100));
        Assert.Equal(1, GetCheckPermissionTime(Permission.AdvertisingId));
    }

    /// <summary>
    /// Only an explicit false for the asked permission refuses it. A file that names just another
    /// permission, or is not JSON at all, counts as having no setting, which means granted.
    /// </summary>
    [Theory]
    [InlineData("""{"Notification": false}""", false)]
    [InlineData("""{"AdvertisingId": false}""", true)]
    [InlineData("not json", true)]
    public void On_the_desktop_a_settings_file_answers_and_anything_missing_is_granted(string file, bool expected)
    {
        // The temporary home has to exist before the file is written and the desktop plug-in is
        // used, because permissions.json is looked up there.
        using var home = new TempHome();
        File.WriteAllText(Path.Combine(home.Folder, "permissions.json"), file);
        var permissions = new Permissions(new DesktopPermissionsImpl(), AfterFrames);

        Assert.Equal(expected, Host.Await(permissions.HasPermissionAsync(Permission.Notification), 200));
        // Checks and requests read the same setting, so both must give the same answer.
        Assert.Equal(expected, Host.Await(permissions.RequestPermissionAsync(Permission.Notification, "t"), 200));
    }

    [Fact]
    public void On_the_desktop_a_silent_setting_times_out_to_not_granted()
    {
        using var home = new TempHome();
        // The value "silent" keeps the desktop plug-in from answering, so false comes from the
        // time-out in Permissions. A missing entry would have been granted.
        File.WriteAllText(Path.Combine(home.Folder, "permissions.json"), """{"AdvertisingId": "silent"}""");
        var permissions = new Permissions(new DesktopPermissionsImpl(), AfterFrames);

        var check = permissions.HasPermissionAsync(Permission.AdvertisingId);
        StepSeconds(AnswerTimeout.TotalSeconds + 0.5);

        Assert.True(check.IsCompletedSuccessfully);
        Assert.False(Host.Await(check, 1));
    }

    /// <summary>
    /// Sends a request and answers it at once. Earlier requests stay in the plug-in's list, so the
    /// newest one is taken from the end; this needs RequestPermission to reach the plug-in before
    /// it returns.
    /// </summary>
    private void Request(Permission permission, bool answer)
    {
        _permissions.RequestPermission(permission, "dev_console", _results.Add);
        _plugin.Requests[^1].Answer(answer);
    }
}
