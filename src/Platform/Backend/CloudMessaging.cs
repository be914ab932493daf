using System.Text.Json;
using Engine;

namespace Platform.Backend;

/// <summary>A new push token, raised on a messaging thread.</summary>
public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    public string Token { get; } = token;
}

/// <summary>A push message, raised on a messaging thread; the sender may be unknown.</summary>
public sealed class MessageReceivedEventArgs(string? from) : EventArgs
{
    public string? From { get; } = from;
}

/// <summary>
/// Desktop stand-in of the back-end SDK's cloud messaging. The device token is a GUID made once and kept with the
/// subscribed topics in "Messaging/messaging.json" under the user data folder; subscription changes are also
/// recorded as lines of "Messaging/messaging.jsonl". Requests answer on the pool, events arrive on the pool, as
/// the SDK's do. Safe from any thread.
/// </summary>
public sealed class CloudMessaging
{
    public const string FolderName = "Messaging";
    public const string StateFileName = "messaging.json";
    public const string RecordFileName = "messaging.jsonl";

    private readonly Lock _gate = new();
    private readonly string? _folder;
    private readonly JsonLinesFile _record;
    private readonly SortedSet<string> _topics = new(StringComparer.Ordinal);
    private string? _token;
    private bool _loaded;

    /// <param name="folder">Where the state lives; by default "Messaging" in the user data folder.</param>
    public CloudMessaging(string? folder = null)
    {
        _folder = folder;
        _record = new JsonLinesFile(() => Path.Combine(Folder, RecordFileName));
    }

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived;

    public string Folder => _folder ?? Path.Combine(UserDataFolder.Resolve(), FolderName);

    /// <summary>While set, token requests fail, as on a device without the messaging service.</summary>
    public bool TokenUnavailable { get; set; }

    /// <summary>While set, subscription requests fail, as without a network.</summary>
    public bool SubscriptionsFail { get; set; }

    public IReadOnlyCollection<string> Topics
    {
        get
        {
            lock (_gate)
            {
                Load();
                return [.. _topics];
            }
        }
    }

    public Task<string> GetTokenAsync() => Task.Run(() =>
    {
        if (TokenUnavailable)
        {
            throw new BackendException(BackendException.ErrorNetwork, "The messaging token is unavailable");
        }

        lock (_gate)
        {
            Load();
            if (string.IsNullOrEmpty(_token))
            {
                _token = Guid.NewGuid().ToString("N");
                Save();
            }

            return _token;
        }
    });

    public Task SubscribeAsync(string topic) => Change(topic, subscribe: true);

    public Task UnsubscribeAsync(string topic) => Change(topic, subscribe: false);

    /// <summary>Replaces the token, as the service does now and then, and raises <see cref="TokenReceived"/>.</summary>
    public string RotateToken()
    {
        string token;
        lock (_gate)
        {
            Load();
            token = Guid.NewGuid().ToString("N");
            _token = token;
            Save();
        }

        RaiseLater(() => TokenReceived?.Invoke(this, new TokenReceivedEventArgs(token)));
        return token;
    }

    /// <summary>Delivers a push message from <paramref name="from"/>.</summary>
    public void DeliverMessage(string? from) =>
        RaiseLater(() => MessageReceived?.Invoke(this, new MessageReceivedEventArgs(from)));

    private Task Change(string topic, bool subscribe)
    {
        ArgumentException.ThrowIfNullOrEmpty(topic);
        return Task.Run(() =>
        {
            if (SubscriptionsFail)
            {
                throw new BackendException(BackendException.ErrorNetwork,
                    (subscribe ? "Subscribing to " : "Unsubscribing from ") + topic + " failed");
            }

            lock (_gate)
            {
                Load();
                if (subscribe)
                {
                    _topics.Add(topic);
                }
                else
                {
                    _topics.Remove(topic);
                }

                Save();
            }

            _record.Append(subscribe ? "subscribe" : "unsubscribe", w => w.WriteString("topic", topic));
        });
    }

    private static void RaiseLater(Action raise) => ThreadPool.QueueUserWorkItem(static state =>
    {
        try
        {
            ((Action)state!)();
        }
        catch (Exception e)
        {
            Debug.LogError("[Messaging] an event handler failed: " + e);
        }
    }, raise);

    private void Load()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        var path = Path.Combine(Folder, StateFileName);
        try
        {
            if (PlainFile.ReadAllBytes(path, moveAside: true) is not { } bytes)
            {
                return;
            }

            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return;
            }

            if (root.TryGetProperty("token", out var token) && token.ValueKind == JsonValueKind.String)
            {
                _token = token.GetString();
            }

            if (root.TryGetProperty("topics", out var topics) && topics.ValueKind == JsonValueKind.Array)
            {
                foreach (var t in topics.EnumerateArray())
                {
                    if (t.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(t.GetString()))
                    {
                        _topics.Add(t.GetString()!);
                    }
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[Messaging] starting afresh, the state file is unreadable: " + e.Message);
        }
    }

    private void Save()
    {
        var path = Path.Combine(Folder, StateFileName);
        try
        {
            Directory.CreateDirectory(Folder);
            var temp = path + ".tmp";
            if (PlainFile.MakeRoom(temp) is { } moved)
            {
                Debug.LogWarning("[Messaging] " + moved);
            }

            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
            using (var w = new Utf8JsonWriter(file))
            {
                w.WriteStartObject();
                w.WriteString("token", _token);
                w.WriteStartArray("topics");
                foreach (var t in _topics)
                {
                    w.WriteStringValue(t);
                }

                w.WriteEndArray();
                w.WriteEndObject();
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[Messaging] cannot save the state file: " + e.Message);
        }
    }
}
