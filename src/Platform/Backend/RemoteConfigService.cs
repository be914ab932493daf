using System.Globalization;
using System.Net;
using System.Text.Json;
using Engine;

namespace Platform.Backend;

/// <summary>
/// Desktop stand-in of the back-end SDK's remote-config service. A fetch downloads a flat JSON object of
/// key → value from the address in the settings, or reads "remote_config.json" in the user data folder when there
/// is none; activation makes the fetched values the ones served. Fetched and active values are cached under
/// "RemoteConfig/" so a later launch serves the last activated values at once, and a fetch within the cache
/// expiration of the last successful one is answered from the cache. Values are texts; defaults set by the game
/// answer keys nothing was fetched for. Safe from any thread; tasks complete on the pool.
/// </summary>
public sealed class RemoteConfigService : IDisposable
{
    public const string LocalFileName = "remote_config.json";
    public const string CacheFolderName = "RemoteConfig";
    public const int MaxDocumentBytes = 1 << 20;

    private const string FetchedFileName = "fetched.json";
    private const string ActiveFileName = "active.json";

    private readonly Lock _gate = new();
    private readonly BackendSettings _settings;
    private readonly string? _dataFolder;
    private readonly HttpClient _http;
    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Snapshot? _fetched;
    private Snapshot? _active;
    private LastFetchStatus _status = LastFetchStatus.Pending;
    private DateTime _lastFetchUtc = DateTime.MinValue;
    private bool _disposed;

    /// <param name="settings">Where to fetch from and how long a fetch may take.</param>
    /// <param name="dataFolder">The user data folder; by default the one the environment names now.</param>
    /// <param name="timeProvider">The wall clock that dates fetches; the system's by default.</param>
    public RemoteConfigService(BackendSettings settings, string? dataFolder = null, TimeProvider? timeProvider = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        _dataFolder = dataFolder;
        TimeProvider = timeProvider ?? TimeProvider.System;
        _http = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false, UseCookies = false })
        {
            Timeout = Timeout.InfiniteTimeSpan,
        };
        _fetched = ReadCache(FetchedFileName);
        _active = ReadCache(ActiveFileName);
    }

    /// <summary>The installed service once the back-end has started; null before, as on a device without it.</summary>
    public static RemoteConfigService? DefaultInstance => BackendApp.RemoteConfig;

    public TimeProvider TimeProvider { get; }

    public ConfigInfo Info
    {
        get
        {
            lock (_gate)
            {
                return new ConfigInfo(_status, _lastFetchUtc);
            }
        }
    }

    private string DataFolder => _dataFolder ?? UserDataFolder.Resolve();

    private string CacheFolder => Path.Combine(DataFolder, CacheFolderName);

    /// <summary>Values for keys nothing was fetched for; numbers and flags are kept in their invariant text form.</summary>
    public void SetDefaults(IReadOnlyDictionary<string, object?> defaults)
    {
        ArgumentNullException.ThrowIfNull(defaults);
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (key, value) in defaults)
        {
            if (value is not null)
            {
                texts[key] = value switch
                {
                    bool flag => flag ? "true" : "false",
                    IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
                    _ => value.ToString() ?? string.Empty,
                };
            }
        }

        lock (_gate)
        {
            _defaults = texts;
        }
    }

    /// <summary>Fetches with the settings' cache expiration.</summary>
    public Task FetchAsync() => FetchAsync(_settings.MinimumFetchInterval);

    /// <summary>
    /// Fetches unless the last successful fetch is younger than <paramref name="cacheExpiration"/> (zero: always).
    /// A failure sets the status to failure and faults the task with a <see cref="BackendException"/>.
    /// </summary>
    public Task FetchAsync(TimeSpan cacheExpiration) => Task.Run(() => FetchCore(cacheExpiration));

    /// <summary>Makes the fetched values the served ones; false when there was nothing new to activate.</summary>
    public Task<bool> ActivateAsync() => Task.Run(() =>
    {
        Snapshot fetched;
        lock (_gate)
        {
            if (_fetched is null || (_active is not null && _active.FetchTimeUtc == _fetched.FetchTimeUtc))
            {
                return false;
            }

            fetched = _fetched;
            _active = fetched;
        }

        WriteCache(ActiveFileName, fetched);
        return true;
    });

    public ConfigValue GetValue(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_active is not null && _active.Values.TryGetValue(key, out var remote))
            {
                return new ConfigValue(remote, ValueSource.RemoteValue);
            }

            return _defaults.TryGetValue(key, out var fallback)
                ? new ConfigValue(fallback, ValueSource.DefaultValue)
                : new ConfigValue(string.Empty, ValueSource.StaticValue);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
            {
                return;
            }

            _disposed = true;
        }

        _http.Dispose();
    }

    /// <summary>Reads a flat JSON object of values: texts as they are, other values as their JSON text, nulls dropped.</summary>
    internal static Dictionary<string, string> ParseDocument(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = 32,
        });
        using var document = JsonDocument.ParseValue(ref reader);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the document is not a JSON object");
        }

        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var property in document.RootElement.EnumerateObject())
        {
            switch (property.Value.ValueKind)
            {
                case JsonValueKind.Null:
                case JsonValueKind.Undefined:
                    break;
                case JsonValueKind.String:
                    values[property.Name] = property.Value.GetString() ?? string.Empty;
                    break;
                default:
                    values[property.Name] = property.Value.GetRawText();
                    break;
            }
        }

        return values;
    }

    private async Task FetchCore(TimeSpan cacheExpiration)
    {
        var now = TimeProvider.GetUtcNow().UtcDateTime;
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (cacheExpiration > TimeSpan.Zero && _fetched is { } cached && now - cached.FetchTimeUtc >= TimeSpan.Zero
                && now - cached.FetchTimeUtc < cacheExpiration)
            {
                _status = LastFetchStatus.Success;
                return;
            }
        }

        Dictionary<string, string> values;
        try
        {
            values = string.IsNullOrEmpty(_settings.RemoteConfigUrl)
                ? ReadLocalFile()
                : await Download(_settings.RemoteConfigUrl).ConfigureAwait(false);
        }
        catch (BackendException)
        {
            SetStatus(LastFetchStatus.Failure, now);
            throw;
        }
        catch (Exception e)
        {
            SetStatus(LastFetchStatus.Failure, now);
            throw new BackendException(BackendException.ErrorUnknown, "Remote config fetch failed", e);
        }

        var snapshot = new Snapshot(now, values);
        lock (_gate)
        {
            _fetched = snapshot;
            _status = LastFetchStatus.Success;
            _lastFetchUtc = now;
        }

        WriteCache(FetchedFileName, snapshot);
    }

    private void SetStatus(LastFetchStatus status, DateTime now)
    {
        lock (_gate)
        {
            _status = status;
            _lastFetchUtc = now;
        }
    }

    // An absent file is a project with nothing configured, as an empty remote template is; a broken one is a failure.
    private Dictionary<string, string> ReadLocalFile()
    {
        var path = Path.Combine(DataFolder, LocalFileName);
        string? text;
        try
        {
            text = PlainFile.ReadAllText(path, MaxDocumentBytes, moveAside: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the reason names the file: a folder or a FIFO in its place, too large, not UTF-8, unreadable
            throw new BackendException(BackendException.ErrorUnknown, "The values file cannot be read: " + e.Message, e);
        }

        return text is null
            ? new Dictionary<string, string>(StringComparer.Ordinal)
            : ParseOrThrow(System.Text.Encoding.UTF8.GetBytes(text), "The values file " + path);
    }

    private async Task<Dictionary<string, string>> Download(string url)
    {
        if (!BackendSettings.IsAllowedAddress(url))
        {
            throw new BackendException(BackendException.ErrorInvalidAddress,
                "Remote config address refused (https, or http to this machine only): "
                + BackendSettings.HostOf(url));
        }

        using var timeout = new CancellationTokenSource(_settings.FetchTimeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url);
            request.Headers.Accept.ParseAdd("application/json");
            using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token)
                .ConfigureAwait(false);
            if (response.StatusCode != HttpStatusCode.OK)
            {
                throw new BackendException(BackendException.ErrorServer, string.Format(CultureInfo.InvariantCulture,
                    "Remote config server answered HTTP {0}", (int)response.StatusCode));
            }

            if (response.Content.Headers.ContentLength is > MaxDocumentBytes)
            {
                throw new BackendException(BackendException.ErrorMalformedDocument, "Remote config document too large");
            }

            await using var body = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            using var copy = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(buffer, timeout.Token).ConfigureAwait(false)) > 0)
            {
                if (copy.Length + read > MaxDocumentBytes)
                {
                    throw new BackendException(BackendException.ErrorMalformedDocument,
                        "Remote config document too large");
                }

                copy.Write(buffer, 0, read);
            }

            return ParseOrThrow(copy.ToArray(), "Remote config document");
        }
        catch (OperationCanceledException e) when (timeout.IsCancellationRequested)
        {
            throw new BackendException(BackendException.ErrorTimeout, "Remote config fetch timed out", e);
        }
        catch (HttpRequestException e)
        {
            throw new BackendException(BackendException.ErrorNetwork, "Remote config server unreachable", e);
        }
        catch (IOException e)
        {
            throw new BackendException(BackendException.ErrorNetwork, "Remote config download broke off", e);
        }
    }

    private static Dictionary<string, string> ParseOrThrow(byte[] bytes, string what)
    {
        try
        {
            return ParseDocument(bytes);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // a text that is not UTF-8 fails only when read as a string, with InvalidOperationException
            throw new BackendException(BackendException.ErrorMalformedDocument, what + " is malformed: " + e.Message,
                e);
        }
    }

    private Snapshot? ReadCache(string fileName)
    {
        var path = Path.Combine(CacheFolder, fileName);
        try
        {
            if (PlainFile.ReadAllBytes(path, MaxDocumentBytes * 4L, moveAside: true) is not { } bytes)
            {
                return null;
            }

            using var document = JsonDocument.Parse(bytes);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("fetch_time", out var time) || !time.TryGetInt64(out var ticks)
                || ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks
                || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            {
                Debug.LogWarning("[RemoteConfig] ignoring a damaged cache file: " + path);
                return null;
            }

            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in values.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String)
                {
                    map[property.Name] = property.Value.GetString()!;
                }
            }

            return new Snapshot(new DateTime(ticks, DateTimeKind.Utc), map);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[RemoteConfig] ignoring an unreadable cache file: " + path + " (" + e.Message + ")");
            return null;
        }
    }

    private void WriteCache(string fileName, Snapshot snapshot)
    {
        var path = Path.Combine(CacheFolder, fileName);
        try
        {
            Directory.CreateDirectory(CacheFolder);
            var temp = path + ".tmp";
            if (PlainFile.MakeRoom(temp) is { } moved)
            {
                Debug.LogWarning("[RemoteConfig] " + moved);
            }

            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write))
            using (var w = new Utf8JsonWriter(file))
            {
                w.WriteStartObject();
                w.WriteNumber("fetch_time", snapshot.FetchTimeUtc.Ticks);
                w.WriteStartObject("values");
                foreach (var (key, value) in snapshot.Values)
                {
                    w.WriteString(key, value);
                }

                w.WriteEndObject();
                w.WriteEndObject();
            }

            // replaced whole, so a crash mid-write leaves the previous cache
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[RemoteConfig] cannot write the cache file " + path + ": " + e.Message);
        }
    }

    private sealed record Snapshot(DateTime FetchTimeUtc, Dictionary<string, string> Values);
}
