/*
 * Tests how CloudNotification reports its push token and keeps its region, language and time zone
 * topics in step with CloudMessaging. Launch builds and initialises a new instance, while the
 * messaging object and the preference store last for the whole test, so a second Launch plays a
 * later start of the same installation. Results are read from the reported events, the stored
 * preferences, the messaging topics and the subscription record file. Work that arrives after a
 * call needs the host to be stepped until a condition holds.
 */
using Engine.Hosting;
using Platform.Backend;
using TestSupport;
using ZamoLibOnline.Tests.Support;
using ZamoLog;
using ZamoNotification;
using ZamoPreferences;

namespace ZamoLibOnline.Tests.ZamoNotification;

public sealed class CloudNotificationTests : IDisposable
{
    /// <summary>
    /// A half-hour offset shows that the topic keeps whole hours only: +5:30 becomes tz_gmt_plus_5.
    /// </summary>
    private static readonly TimeZoneInfo India = TimeZoneInfo.CreateCustomTimeZone("t", TimeSpan.FromHours(5.5), "t", "t");

    private readonly TempHome _home = new();
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();
    private readonly CloudMessaging _messaging;
    private readonly List<(string Name, Dictionary<string, object> Parameters)> _events = [];

    /// <summary>
    /// The preference store and the log level are static. A new store is set after the temporary
    /// home exists, and Dispose puts the level back to Info for the tests that follow.
    /// </summary>
    public CloudNotificationTests()
    {
        NotificationPreferences.Store = new Preferences(NotificationPreferences.StoreName);
        _messaging = new CloudMessaging(Path.Combine(_home.Folder, "Messaging"));
        Log.LogLevel = Log.Level.Debug;
    }

    public void Dispose()
    {
        Log.LogLevel = Log.Level.Info;
        _host.Dispose();
        _log.Dispose();
        _home.Dispose();
    }

    [Fact]
    public void A_first_launch_reports_the_new_token_and_subscribes_region_language_and_offset_in_order()
    {
        var notification = Launch("en");

        var token = Assert.Single(_events);
        Assert.Equal("qz_push_token_new", token.Name);
        var data = Assert.IsType<string>(Assert.Single(token.Parameters, p => p.Key == "data").Value);
        Assert.Equal(data, notification.Token);
        // Compared without sorting, so the three subscriptions must have been recorded in just
        // this order.
        Assert.Equal(["region_us", "lang_en", "tz_gmt_plus_5"], SubscriptionRecord());
        Assert.Equal("region_us", NotificationPreferences.TopicRegion);
        Assert.Equal("lang_en", NotificationPreferences.TopicLanguage);
        Assert.Equal("tz_gmt_plus_5", NotificationPreferences.TopicTimezone);
        // the token reaches the log as a short hash only
        Assert.Contains(_log.Lines, l => l.Text.StartsWith("CloudMessageToken: " + Platform.Fingerprint.ShortHash(data),
            StringComparison.Ordinal));
        Assert.DoesNotContain(_log.Lines, l => l.Text.Contains(data, StringComparison.Ordinal));
    }

    [Fact]
    public void A_later_launch_with_the_same_token_only_changes_the_topic_whose_name_changed()
    {
        Launch("en");
        _events.Clear();
        // Removing the record leaves only the second launch's entries to be read. The messaging
        // object still knows the topics from the first.
        File.Delete(Path.Combine(_messaging.Folder, CloudMessaging.RecordFileName));

        Launch("de");

        Assert.Empty(_events);
        // the unsubscription is not waited for, so the two may be recorded either way round
        _host.Until(() => SubscriptionRecord().Count == 2);
        Assert.Equal(["-lang_en", "lang_de"], SubscriptionRecord().Order(StringComparer.Ordinal));
        // The sorted topics show lang_en gone and lang_de in its place, with the two unchanged
        // topics still subscribed.
        Assert.Equal(["lang_de", "region_us", "tz_gmt_plus_5"], _messaging.Topics.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_topic_is_stored_only_once_its_subscription_succeeded_and_is_tried_again_next_launch()
    {
        _messaging.SubscriptionsFail = true;
        Launch("en");
        Assert.Null(NotificationPreferences.TopicRegion);
        Assert.Null(NotificationPreferences.TopicLanguage);
        // The token is stored even though its topics failed, so the two do not depend on each
        // other.
        Assert.NotNull(NotificationPreferences.CloudMessageToken);

        _messaging.SubscriptionsFail = false;
        // No topic name was stored by the failed launch, so this one has to subscribe to all three
        // again.
        Launch("en");
        Assert.Equal("region_us", NotificationPreferences.TopicRegion);
        Assert.Equal(["lang_en", "region_us", "tz_gmt_plus_5"], _messaging.Topics.Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_token_rotated_after_start_up_is_reported_and_stored_without_resubscribing()
    {
        var notification = Launch("en");
        var first = notification.Token;
        _events.Clear();

        var rotated = _messaging.RotateToken();
        // The new token reaches the notification through the host, so frames are stepped until it
        // shows up.
        _host.Until(() => notification.Token == rotated);

        var update = Assert.Single(_events);
        Assert.Equal("qz_push_token_update", update.Name);
        Assert.Equal(rotated, update.Parameters["data"]);
        Assert.NotEqual(first, rotated);
        // These are the three subscriptions of the launch; a token change adds none.
        Assert.Equal(3, SubscriptionRecord().Count);
        Assert.DoesNotContain(_log.Lines, l => l.Text.Contains(rotated, StringComparison.Ordinal));
    }

    /// <summary>
    /// The case of the region does not matter, since "gb" and "US" both get a topic of their own.
    /// XK is two letters as well but falls to region_misc, so a code of the right form is not
    /// enough.
    /// </summary>
    [Theory]
    [InlineData("US", "region_us")]
    [InlineData("gb", "region_gb")]
    [InlineData("XK", "region_misc")]
    [InlineData("", "region_misc")]
    public void Region_topics(string region, string topic) => Assert.Equal(topic, CloudNotification.RegionTopic(region));

    /// <summary>
    /// Chinese is split by region, with the region deciding between HK, TW and CN. English ignores
    /// the region, and a language without its own topic, or none at all, gives lang_misc.
    /// </summary>
    [Theory]
    [InlineData("zh-tr", "HK", "lang_zh_hk")]
    [InlineData("zh-tr", "TW", "lang_zh_tw")]
    [InlineData("zh", "CN", "lang_zh_cn")]
    [InlineData("EN", "US", "lang_en")]
    [InlineData("id", "ID", "lang_misc")]
    [InlineData(null, "US", "lang_misc")]
    public void Language_topics(string? iso, string region, string topic) =>
        Assert.Equal(topic, CloudNotification.LanguageTopic(iso, region));

    /// <summary>
    /// Minutes are cut towards zero, so -3:30 gives minus_3 where rounding down would give minus_4.
    /// An offset of -0:30 has zero whole hours and therefore takes the plus form.
    /// </summary>
    [Theory]
    [InlineData(5, 30, "tz_gmt_plus_5")]
    [InlineData(-3, -30, "tz_gmt_minus_3")]
    [InlineData(0, 0, "tz_gmt_plus_0")]
    [InlineData(0, -30, "tz_gmt_plus_0")]
    [InlineData(-10, 0, "tz_gmt_minus_10")]
    public void Offset_topics_use_the_whole_hours_of_the_standard_offset(int hours, int minutes, string topic) =>
        Assert.Equal(topic, CloudNotification.TimezoneTopic(new TimeSpan(hours, minutes, 0)));

    /// <summary>
    /// Region and time zone are fixed, so the language is the only input that differs between
    /// launches. Initialize runs under the engine's synchronisation context so that its awaits
    /// resume on the main thread, and frames are stepped until its task ends.
    /// </summary>
    private CloudNotification Launch(string language)
    {
        var notification = new CloudNotification(() => _messaging, () => "US", () => India,
            (name, parameters) => _events.Add((name, parameters)));
        _host.Run(() => notification.Initialize(new Language(language)));
        _host.Until(() => notification.InitializeTask.IsCompleted);
        return notification;
    }

    // subscriptions as they were recorded, an unsubscription marked with "-"
    private List<string> SubscriptionRecord() =>
        Records.Read(Path.Combine(_messaging.Folder, CloudMessaging.RecordFileName))
            .Select(l => (l.GetProperty("kind").GetString() == "unsubscribe" ? "-" : "")
                + l.GetProperty("topic").GetString())
            .ToList();

    private sealed class Language(string code) : CloudNotification.ICallback
    {
        public string CurrentLanguageIsoCode => code;
    }
}
