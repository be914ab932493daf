/*
 * Records attribution calls as JSON lines and enforces that the SDK is started before anything is
 * tracked. InitSdk validates the token, flips the started flag and writes the start line;
 * TrackEvent and TrackAdRevenue throw until that flag is set, then append their own line. Each of
 * the three ends its line with the global callback parameters held at that moment. One lock guards
 * the flag, the parameter list and the count of forced failures, while the appends are issued
 * outside it.
 */
using System.Text.Json;
using Engine;

namespace Platform.Attribution;

/// <summary>
/// Desktop stand-in of the attribution SDK: the start, each event and each ad-revenue record become lines of
/// "Analytics/attribution.jsonl" under the user data folder, every tracked line with the global callback
/// parameters. The app token is checked as the SDK checks it (12 lower-case letters and digits) and recorded only
/// as a short hash. Safe from any thread.
/// </summary>
public sealed class AttributionSdk
{
    public const string FileName = "attribution.jsonl";

    /// <summary>
    /// Guards the three mutable fields below; hold it for each read or write of them.
    /// </summary>
    private readonly Lock _gate = new();
    private readonly JsonLinesFile _file;
    private readonly List<KeyValuePair<string, string>> _globalCallbackParameters = [];
    private int _failingStarts;
    private bool _started;

    public AttributionSdk(string? filePath = null)
    {
        // The path is passed as a function, so this constructor does not itself resolve the user
        // data folder; a given filePath bypasses the folder altogether.
        _file = new JsonLinesFile(() => filePath ?? Path.Combine(UserDataFolder.Resolve(), "Analytics", FileName));
    }

    /// <summary>The process's SDK.</summary>
    public static AttributionSdk Default { get; } = new();

    public string FilePath => _file.Path;

    public bool IsStarted
    {
        get
        {
            lock (_gate)
            {
                return _started;
            }
        }
    }

    /// <summary>Makes the next <paramref name="count"/> starts fail, as an SDK that cannot reach its servers.</summary>
    public void FailNextStarts(int count)
    {
        lock (_gate)
        {
            // A negative count becomes 0, which cancels failures still pending; a new call
            // replaces the earlier count and does not add to it.
            _failingStarts = Math.Max(0, count);
        }
    }

    /// <summary>Sent with every tracked event and revenue record; a repeated key replaces the earlier value.</summary>
    public void AddGlobalCallbackParameter(string key, string? value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        lock (_gate)
        {
            // Removing before adding keeps keys unique, so callback_params holds no duplicate
            // names. A replaced key moves to the end of the list.
            _globalCallbackParameters.RemoveAll(p => p.Key == key);
            _globalCallbackParameters.Add(new KeyValuePair<string, string>(key, value ?? string.Empty));
        }
    }

    public void InitSdk(AttributionConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        // Checked before the lock, so a bad token neither uses up a forced failure nor starts the
        // SDK.
        if (!IsValidAppToken(config.AppToken))
        {
            throw new ArgumentException("The app token is not 12 lower-case letters and digits", nameof(config));
        }

        lock (_gate)
        {
            // Tested before the started flag, so a pending failure also throws on an SDK that
            // already runs. After FailNextStarts(2), two calls throw and the third goes on.
            if (_failingStarts > 0)
            {
                _failingStarts--;
                throw new InvalidOperationException("The attribution SDK could not start");
            }

            if (_started)
            {
                return;
            }

            // Set in the same lock that tested it, so of several concurrent callers only one goes
            // on to write the start line.
            _started = true;
        }

        _file.Append("start", w =>
        {
            w.WriteString("app_token_hash", Fingerprint.ShortHash(config.AppToken));
            w.WriteString("environment", config.Environment == AttributionEnvironment.Production
                ? "production" : "sandbox");
            w.WriteString("log_level", config.LogLevel.ToString().ToLowerInvariant());
            w.WriteBoolean("ad_services", config.IsAdServicesEnabled);
            WriteCallbackParameters(w);
        });
    }

    public void TrackEvent(AttributionEvent attributionEvent)
    {
        ArgumentNullException.ThrowIfNull(attributionEvent);
        RequireStarted();
        _file.Append("event", w =>
        {
            w.WriteString("event_token", attributionEvent.EventToken);
            // Without revenue both fields are left out, so a line has either an amount with its
            // currency or neither.
            if (attributionEvent.Revenue is { } revenue)
            {
                JsonLinesFile.WriteNumber(w, "revenue", revenue);
                w.WriteString("currency", attributionEvent.Currency);
            }

            WriteCallbackParameters(w);
        });
    }

    public void TrackAdRevenue(AttributionAdRevenue adRevenue)
    {
        ArgumentNullException.ThrowIfNull(adRevenue);
        RequireStarted();
        _file.Append("ad_revenue", w =>
        {
            w.WriteString("source", adRevenue.Source);
            if (adRevenue.Revenue is { } revenue)
            {
                JsonLinesFile.WriteNumber(w, "revenue", revenue);
                w.WriteString("currency", adRevenue.Currency);
            }

            w.WriteString("network", adRevenue.AdRevenueNetwork);
            w.WriteString("unit", adRevenue.AdRevenueUnit);
            w.WriteString("placement", adRevenue.AdRevenuePlacement);
            WriteCallbackParameters(w);
        });
    }

    internal static bool IsValidAppToken(string? token)
    {
        if (token is null || token.Length != 12)
        {
            return false;
        }

        // Only ASCII ranges pass: "abc123def456" is valid, while one capital, accented letter or
        // non-ASCII digit fails the token.
        foreach (var c in token)
        {
            if (c is not ((>= 'a' and <= 'z') or (>= '0' and <= '9')))
            {
                return false;
            }
        }

        return true;
    }

    private void RequireStarted()
    {
        if (!IsStarted)
        {
            throw new InvalidOperationException("The attribution SDK has not started");
        }
    }

    private void WriteCallbackParameters(Utf8JsonWriter w)
    {
        KeyValuePair<string, string>[] parameters;
        lock (_gate)
        {
            // The copy lets the lock go before writing, so other threads can add parameters
            // meanwhile without disturbing the loop below.
            parameters = [.. _globalCallbackParameters];
        }

        w.WriteStartObject("callback_params");
        foreach (var (key, value) in parameters)
        {
            w.WriteString(key, value);
        }

        w.WriteEndObject();
    }
}
