/*
 * Tests local notifications from scheduling to the toast on screen. Start makes a service over one
 * folder in the temporary home and one FakeClock, so time moves only through Advance and due
 * notifications appear only when the host steps a frame. Toasts are collected from the
 * DeviceBridge event, and shown notifications are also read back from the record file. The manager
 * test uses the default service instead and removes its own entry.
 */
using Engine.Hosting;
using Platform.Plugin;
using TestSupport;
using ZamoLibOnline.Tests.Support;
using ZamoNotification;

namespace ZamoLibOnline.Tests.ZamoNotification;

public sealed class LocalNotificationTests : IDisposable
{
    private readonly TempHome _home = new();
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();
    private readonly FakeClock _clock = new();
    private readonly List<string> _toasts = [];
    private readonly List<LocalNotificationService> _services = [];

    public LocalNotificationTests()
    {
        // The event belongs to the type and outlives the test, so Dispose must unsubscribe or
        // later toasts would still reach this instance.
        DeviceBridge.ToastRequested += OnToast;
    }

    public void Dispose()
    {
        DeviceBridge.ToastRequested -= OnToast;
        // Services stop before the host goes away. The restart test has already stopped its first
        // one, so Stop has to accept a second call.
        foreach (var service in _services)
        {
            service.Stop();
        }

        _host.Dispose();
        _log.Dispose();
        _home.Dispose();
    }

    [Fact]
    public void A_scheduled_notification_shows_as_a_toast_at_its_due_time_and_is_recorded()
    {
        var service = Start();
        var due = _clock.GetUtcNow().AddMinutes(30).ToUnixTimeMilliseconds();
        Assert.True(service.Notify(7, "small.png", "Chest ready", "Open it!", "large.png", due));
        // A time of 0 means at once, so this shows on the first frame although it was scheduled
        // second.
        Assert.True(service.Notify(8, null, "Now", null, null, 0));

        _host.Step();
        Assert.Equal(["Now"], _toasts);

        // The clock starts at 12:00 and the chest is due at 12:30. At 12:29 nothing new shows; one
        // minute later the times are equal, and that already counts as due.
        _clock.Advance(TimeSpan.FromMinutes(29));
        _host.Step();
        Assert.Single(_toasts);
        _clock.Advance(TimeSpan.FromMinutes(1));
        _host.Step();
        Assert.Equal(["Now", "Chest ready\nOpen it!"], _toasts);
        Assert.Empty(service.Scheduled);

        var shown = Records.Read(Path.Combine(service.Folder, LocalNotificationService.RecordFileName));
        // The record follows the order of showing, not of scheduling, so 8 comes before 7.
        Assert.Equal([8, 7], shown.Select(l => l.GetProperty("id").GetInt32()));
        Assert.Equal(due, shown[1].GetProperty("when_ms").GetInt64());
    }

    [Fact]
    public void A_notification_due_while_the_game_was_closed_shows_at_the_next_start()
    {
        var first = Start();
        first.Notify(1, null, "Come back", "Your isle misses you", null,
            _clock.GetUtcNow().AddHours(2).ToUnixTimeMilliseconds());
        first.Notify(2, null, "Cancelled", "never shown", null, _clock.GetUtcNow().AddHours(1).ToUnixTimeMilliseconds());
        // The same id replaces the earlier entry, text and time together, so "Come back" must not
        // show either.
        first.Notify(1, null, "Replaced", "by id", null, _clock.GetUtcNow().AddHours(3).ToUnixTimeMilliseconds());
        first.Cancel(2);
        first.Stop();

        _clock.Advance(TimeSpan.FromDays(1));
        // The new service works on the same folder, which is how it learns what the stopped one
        // had scheduled.
        Start();
        _host.Step();

        Assert.Equal(["Replaced\nby id"], _toasts);
    }

    [Fact]
    public void The_manager_hands_the_time_to_show_to_the_plug_in_as_utc_epoch_milliseconds()
    {
        var when = new DateTime(2031, 5, 6, 7, 8, 9, DateTimeKind.Utc);
        var builder = new NotificationManager.NotificationBuilder().SetTitle("Title").SetContent("Text")
            .SetSmallIcon("s").SetLargeIcon("l");
        var notification = builder.Build();
        // Without a time set, the value handed over is 0, which the service treats as due now.
        Assert.Equal(0, AndroidNotificationManagerImpl.TimeToShow(notification));

        // the builder hands out its own notification: a later setter changes it
        builder.SetWhenToShow(when.ToLocalTime());
        Assert.Same(notification, builder.Build());
        Assert.Equal(new DateTimeOffset(when).ToUnixTimeMilliseconds(),
            AndroidNotificationManagerImpl.TimeToShow(notification));

        Assert.True(NotificationManager.Instance.Notify(42, notification));
        // The default service is shared, so the check looks for id 42 only and the entry is
        // cancelled at the end.
        var scheduled = Assert.Single(LocalNotificationService.Default.Scheduled, n => n.Id == 42);
        Assert.Equal(("s", "Title", "Text", "l"), (scheduled.SmallIcon, scheduled.Title, scheduled.Content,
            scheduled.LargeIcon));
        NotificationManager.Instance.Cancel(42);
        Assert.DoesNotContain(LocalNotificationService.Default.Scheduled, n => n.Id == 42);
    }

    [Fact]
    public void A_notification_with_neither_title_nor_text_is_refused()
    {
        var service = Start();
        // An empty text counts as missing just like null, and an icon alone is not enough.
        Assert.False(service.Notify(1, "icon", null, "", null, 0));
        Assert.Empty(service.Scheduled);
    }

    /// <summary>
    /// Each service is remembered so that Dispose can stop it even when an assertion fails midway.
    /// </summary>
    private LocalNotificationService Start()
    {
        var service = new LocalNotificationService(Path.Combine(_home.Folder, "Notifications"), _clock);
        service.Start();
        _services.Add(service);
        return service;
    }

    private void OnToast(string message, bool longDuration) => _toasts.Add(message);
}
