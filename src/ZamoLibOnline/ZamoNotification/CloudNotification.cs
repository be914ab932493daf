/*
 * Gets the device's push token, reports and stores it, then keeps three topic subscriptions in
 * step with region, language and UTC offset. Initialize attaches the event handlers and starts the
 * token request; the requested token and any token from the event both end in ProcessToken. The
 * first one to get there also triggers the topic work, and later ones only update the token.
 * NotificationPreferences holds the token and topics between launches, which is how a change is
 * noticed.
 */
using System.Globalization;
using Platform;
using Platform.Backend;
using ZamoLog;
using ZamoTracker;
using ZamoUtils;

namespace ZamoNotification;

/// <summary>
/// Keeps the device registered with cloud messaging: once per launch it gets the push token, reports a new or
/// changed one, stores it, and subscribes to three topics describing the device (region, language, UTC offset).
/// A topic is stored once its subscription succeeded, so a failed one is tried again at the next launch. A token
/// the service rotates later in the launch is reported and stored too. The token itself never reaches the log,
/// only a short hash of it. Incoming messages are only logged.
/// </summary>
public sealed class CloudNotification
{
    /// <summary>
    /// Lower-case codes compared ordinally, so input must be lowered before the lookup. A region
    /// not listed shares the "misc" topic.
    /// </summary>
    private static readonly HashSet<string> SupportedRegions = new(StringComparer.Ordinal)
    {
        "ar", "au", "at", "by", "be", "br", "bg", "mm", "ca", "cl", "co", "cz", "dk", "eg", "fi", "fr", "de", "gr",
        "hk", "hu", "in", "id", "iq", "ie", "it", "jp", "kz", "kr", "lu", "my", "mx", "nl", "nz", "no", "pe", "ph",
        "pl", "pt", "ro", "ru", "sa", "sg", "sk", "za", "es", "se", "ch", "tw", "th", "tr", "ae", "gb", "us", "vn",
    };

    private static readonly HashSet<string> SupportedLanguages = new(StringComparer.Ordinal)
    {
        "en", "ar", "de", "es", "fr", "hi", "in", "it", "ja", "ko", "pt", "nl", "pl", "sv", "no", "da", "fi", "cs",
        "hu", "el", "th", "tr", "vi", "ru", "ro", "sr", "sk", "bg", "ms", "my", "kk", "zh", "zh_tw", "zh_cn", "zh_hk",
    };

    private static CloudNotification? s_instance;

    /// <summary>
    /// Looked up through a function at each use, so building the instance does not touch the
    /// messaging service.
    /// </summary>
    private readonly Func<CloudMessaging> _messaging;
    private readonly Func<string> _regionName;
    private readonly Func<TimeZoneInfo> _timeZone;
    private readonly Action<string, Dictionary<string, object>> _sendEvent;
    private ICallback? _callback;
    /// <summary>
    /// Set once a token has been processed, whereas _started is set as soon as Initialize runs.
    /// Between the two, or after a failed token request, the topic work is still open and a token
    /// from the event can begin it.
    /// </summary>
    private bool _initialized;
    private bool _started;

    /// <summary>
    /// A new engine run gets a fresh instance with both flags cleared, so it counts as a launch of
    /// its own.
    /// </summary>
    static CloudNotification() => Engine.EngineRuntime.StateReset += static () => s_instance = null;

    private CloudNotification()
        : this(static () => BackendApp.Messaging, CurrentRegionName, static () => TimeZoneInfo.Local,
            static (name, parameters) => Tracker.Instance.SendEvent(name, parameters))
    {
    }

    internal CloudNotification(Func<CloudMessaging> messaging, Func<string> regionName, Func<TimeZoneInfo> timeZone,
        Action<string, Dictionary<string, object>> sendEvent)
    {
        _messaging = messaging;
        _regionName = regionName;
        _timeZone = timeZone;
        _sendEvent = sendEvent;
    }

    /// <summary>What the messaging needs from the application.</summary>
    public interface ICallback
    {
        /// <summary>The ISO code of localisation's current language, such as "en", "zh" or "zh-tr".</summary>
        string CurrentLanguageIsoCode { get; }
    }

    public static CloudNotification Instance => s_instance ??= new CloudNotification();

    /// <summary>The last push token received; none before the first.</summary>
    public string? Token => NotificationPreferences.CloudMessageToken;

    internal bool Initialized => _initialized;

    /// <summary>This launch's token work, for whoever wants to wait for it.</summary>
    internal Task InitializeTask { get; private set; } = Task.CompletedTask;

    public void Initialize(ICallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (_initialized || _started)
        {
            return;
        }

        // Set before the handlers are attached, so a repeated call can't attach them twice and
        // process each token twice.
        _started = true;
        _callback = callback;
        var messaging = _messaging();
        // The handlers go on before the token is requested, so a token that arrives during the
        // request is not missed.
        messaging.TokenReceived += OnTokenReceived;
        messaging.MessageReceived += OnMessageReceived;
        InitializeTask = DoInitialize();
    }

    /// <summary>Sends "qz_push_token_new" for a first token, "qz_push_token_update" for a changed one.</summary>
    public static void TrackPushToken(string? oldToken, string? newToken) =>
        TrackPushToken(oldToken, newToken, static (name, parameters) => Tracker.Instance.SendEvent(name, parameters));

    public static void UnsubscribeFirebaseTopic(string? topic)
    {
        if (!string.IsNullOrEmpty(topic))
        {
            Observe(BackendApp.Messaging.UnsubscribeAsync(topic), "Unsubscribe from topic failed: " + topic);
        }
    }

    /// <summary>
    /// "US" gives "region_us"; null, empty or unlisted codes give "region_misc". Invariant lowering
    /// keeps "ID" as "id" even under a Turkish culture.
    /// </summary>
    internal static string RegionTopic(string? regionName)
    {
        var code = (regionName ?? string.Empty).ToLowerInvariant();
        return "region_" + (SupportedRegions.Contains(code) ? code : "misc");
    }

    internal static string LanguageTopic(string? isoCode, string? regionName)
    {
        var code = (isoCode ?? string.Empty).ToLowerInvariant();
        if (code.StartsWith("zh", StringComparison.Ordinal))
        {
            // Of the Chinese codes only "zh-tr" depends on the region: with "HK" it gives
            // "lang_zh_hk", with any other region "lang_zh_tw". The rest, such as "zh", become
            // "lang_zh_cn".
            code = code == "zh-tr"
                ? ((regionName ?? string.Empty).ToLowerInvariant() == "hk" ? "zh_hk" : "zh_tw")
                : "zh_cn";
        }

        return "lang_" + (SupportedLanguages.Contains(code) ? code : "misc");
    }

    internal static string TimezoneTopic(TimeSpan baseUtcOffset)
    {
        // Hours is the whole-hour part, cut toward zero: +5:30 gives "tz_gmt_plus_5", -3:30 gives
        // "tz_gmt_minus_3", and zero counts as plus. The sign is spelled out and the number
        // negated, so the name holds no minus sign.
        var hours = baseUtcOffset.Hours;
        return hours < 0
            ? string.Format(CultureInfo.InvariantCulture, "tz_gmt_minus_{0}", -hours)
            : string.Format(CultureInfo.InvariantCulture, "tz_gmt_plus_{0}", hours);
    }

    private static void TrackPushToken(string? oldToken, string? newToken,
        Action<string, Dictionary<string, object>> sendEvent)
    {
        // An empty token is not reported, nor is one equal to the old; a missing or empty old
        // token makes the new one count as first.
        if (string.IsNullOrEmpty(newToken))
        {
            return;
        }

        string name;
        if (string.IsNullOrEmpty(oldToken))
        {
            name = TrackerEvents.Name.QzPushTokenNew;
        }
        else if (string.Equals(oldToken, newToken, StringComparison.Ordinal))
        {
            return;
        }
        else
        {
            name = TrackerEvents.Name.QzPushTokenUpdate;
        }

        sendEvent(name, new Dictionary<string, object> { ["data"] = newToken });
    }

    private static string CurrentRegionName()
    {
        try
        {
            return RegionInfo.CurrentRegion.TwoLetterISORegionName;
        }
        catch (ArgumentException)
        {
            // The empty text ends up as the "misc" region topic.
            return string.Empty;
        }
    }

    /// <summary>
    /// For tasks nobody awaits: reading the exception here marks it as observed and logs it. The
    /// continuation runs only on a fault.
    /// </summary>
    private static void Observe(Task task, string failure) => task.ContinueWith(
        t => Log.W(failure + ", " + t.Exception?.GetBaseException().Message, false),
        CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);

    private async Task DoInitialize()
    {
        if (_initialized)
        {
            return;
        }

        string token;
        try
        {
            token = await _messaging().GetTokenAsync();
        }
        catch (Exception e)
        {
            // the token-received event may still bring one this launch
            Log.D("Fail to request the cloud message token, " + e.Message);
            // _initialized stays false here, which lets a token from the event do the topic work.
            return;
        }

        Log.D("CloudMessageToken: " + Fingerprint.ShortHash(token));
        await ProcessToken(token);
    }

    private void OnTokenReceived(object? sender, TokenReceivedEventArgs e)
    {
        var token = e.Token;
        try
        {
            // Moves the work to the main loop, whichever thread raised the event. A post refused
            // with InvalidOperationException is logged and the token is dropped.
            MainLoop.Post(() =>
            {
                Log.D("==> OnTokenReceived, token: " + Fingerprint.ShortHash(token));
                Observe(ProcessToken(token), "Processing a received token failed");
            });
        }
        catch (InvalidOperationException ex)
        {
            Log.E("CloudNotification: no main thread for a received token", ex);
        }
    }

    private void OnMessageReceived(object? sender, MessageReceivedEventArgs e) =>
        Log.D(string.Format(CultureInfo.InvariantCulture, "==> OnMessageReceived, sender: {0}", e.From ?? "null"));

    // Reports and stores every new token; the topics only once per launch, with the first token.
    private async Task ProcessToken(string? token)
    {
        // Must run before the next line, which overwrites the old token it compares with.
        TrackPushToken(NotificationPreferences.CloudMessageToken, token, _sendEvent);
        // A null token is stored as empty text, so the next real token is reported as new, not as
        // an update.
        NotificationPreferences.CloudMessageToken = token ?? string.Empty;
        if (_initialized)
        {
            return;
        }

        // Set before the first await, so another token arriving while the subscriptions are under
        // way does not start them again.
        _initialized = true;
        var region = SafeRegionName();
        await SubscribeTopic(NotificationPreferences.KeyTopicRegion, () => RegionTopic(region));
        await SubscribeTopic(NotificationPreferences.KeyTopicLanguage,
            () => LanguageTopic(_callback?.CurrentLanguageIsoCode, region));
        await SubscribeTopic(NotificationPreferences.KeyTopicTimezone, () => TimezoneTopic(_timeZone().BaseUtcOffset));
    }

    private string SafeRegionName()
    {
        try
        {
            return _regionName() ?? string.Empty;
        }
        catch (Exception e)
        {
            Log.W("CloudNotification: no current region, " + e.Message, false);
            return string.Empty;
        }
    }

    /// <summary>
    /// Brings one stored topic in line with the current one. The name comes as a function so that
    /// an error while working it out skips this topic only and the others still run.
    /// </summary>
    private async Task SubscribeTopic(string key, Func<string> topicName)
    {
        string topic;
        try
        {
            topic = topicName();
        }
        catch (Exception e)
        {
            Log.W("CloudNotification: cannot name the topic for " + key + ", " + e.Message, false);
            return;
        }

        var store = NotificationPreferences.Store;
        const string absent = "\u0000absent";
        var stored = store.GetString(key, absent);
        // A stored topic means its subscription succeeded, so an equal name needs no call to the
        // service.
        if (string.Equals(stored, topic, StringComparison.Ordinal))
        {
            return;
        }

        Log.D("Subscribe to topic: " + topic);
        var messaging = _messaging();
        if (stored != absent && !string.IsNullOrEmpty(stored))
        {
            // Not awaited: leaving the old topic neither delays nor blocks the new subscription,
            // and a failure is only logged.
            Observe(messaging.UnsubscribeAsync(stored), "Unsubscribe from topic failed: " + stored);
        }

        try
        {
            await messaging.SubscribeAsync(topic);
        }
        catch (Exception e)
        {
            Log.W("Subscribe to topic failed, trying again next launch: " + topic + ", " + e.Message, false);
            return;
        }

        // Reached only after success. After a failure the key keeps its earlier value, which
        // differs from the topic, and that difference causes the retry.
        store.SetString(key, topic);
    }
}
