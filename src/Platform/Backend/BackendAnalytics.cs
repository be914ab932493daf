using System.Text.Json;
using Engine;

namespace Platform.Backend;

/// <summary>
/// Desktop stand-in of the back-end SDK's analytics: every call becomes one line of
/// "Analytics/backend_analytics.jsonl" under the user data folder ("kind": event, user_id, user_property).
/// Safe from any thread.
/// </summary>
public sealed class BackendAnalytics
{
    public const string FileName = "backend_analytics.jsonl";

    /// <summary>The analytics' own name for an ad impression with revenue.</summary>
    public const string EventAdImpression = "ad_impression";

    private readonly JsonLinesFile _file;
    private readonly Lazy<string> _instanceId = new(() => Guid.NewGuid().ToString("N"));

    public BackendAnalytics(string? filePath = null)
    {
        _file = new JsonLinesFile(() => filePath ?? Path.Combine(UserDataFolder.Resolve(), "Analytics", FileName));
    }

    public string FilePath => _file.Path;

    /// <summary>Makes <see cref="GetAnalyticsInstanceIdAsync"/> fail, as a device without the analytics service does.</summary>
    public bool InstanceIdUnavailable { get; set; }

    public void SetUserId(string? userId) => _file.Append("user_id", w => w.WriteString("value", userId));

    public void SetUserProperty(string name, string? value)
    {
        ArgumentNullException.ThrowIfNull(name);
        _file.Append("user_property", w =>
        {
            w.WriteString("name", name);
            w.WriteString("value", value);
        });
    }

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, params AnalyticsParameter[] parameters)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(parameters);
        _file.Append("event", w =>
        {
            w.WriteString("name", name);
            w.WriteStartObject("params");
            foreach (var p in parameters)
            {
                WriteParameter(w, p);
            }

            w.WriteEndObject();
        });
    }

    /// <summary>The app-instance id, the same for the life of this object; answers on the pool.</summary>
    public Task<string> GetAnalyticsInstanceIdAsync() => Task.Run(() => InstanceIdUnavailable
        ? throw new BackendException(BackendException.ErrorUnknown, "The analytics instance id is unavailable")
        : _instanceId.Value);

    private static void WriteParameter(Utf8JsonWriter w, AnalyticsParameter p)
    {
        switch (p.Value)
        {
            case long number:
                w.WriteNumber(p.Name, number);
                break;
            case double number:
                JsonLinesFile.WriteNumber(w, p.Name, number);
                break;
            default:
                w.WriteString(p.Name, p.Value as string);
                break;
        }
    }
}
