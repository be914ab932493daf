using System.Globalization;
using System.Text.Json;
using Engine;
using ZamoLog;

namespace ZamoRemoteConfig.Local;

/// <summary>
/// Remote configuration for the desktop: a flat JSON object of key → value in "remote_config.json" under the user
/// data folder. Values are loaded when the provider starts and on <see cref="Refresh"/>; a missing or malformed file
/// leaves every read at its default. Texts convert to numbers and flags the way a remote back-end's strings do.
/// </summary>
public sealed class LocalRemoteConfigProvider : IRemoteConfigProvider
{
    public const string FileName = "remote_config.json";

    private const string TestPrefix = "test_";
    private const string VersionIdKey = "com_VersionId";

    private readonly string? _filePath;
    private Dictionary<string, JsonElement> _values = new(StringComparer.Ordinal);
    private RemoteConfig.RemoteConfigRefreshed? _onRefreshed;
    private bool _backEndMissing = true;
    private bool _testNullErrorMode;
    private bool _testMode;
    private bool _readyCalled;
    private DateTime _refreshedUtc = DateTime.MinValue;

    /// <param name="filePath">The values file; by default <see cref="FileName"/> in the user data folder, looked up
    /// when the provider starts.</param>
    public LocalRemoteConfigProvider(string? filePath = null)
    {
        _filePath = filePath;
    }

    public bool TestMode
    {
        set => _testMode = value;
    }

    public int VersionId
    {
        get
        {
            var value = GetLong(VersionIdKey, 0);
            return value is < int.MinValue or > int.MaxValue ? 0 : (int)value;
        }
    }

    public DateTime RefreshedTime => _refreshedUtc == DateTime.MinValue ? DateTime.MinValue : _refreshedUtc.ToLocalTime();

    public string FilePath => _filePath ?? Path.Combine(UserDataFolder.Resolve(), FileName);

    public void Initialize(bool firebaseInitSuccess, RemoteConfig.RemoteConfigReady onRemoteConfigReady,
        RemoteConfig.RemoteConfigRefreshed onRemoteConfigRefreshed, bool testNullErrorMode)
    {
        ArgumentNullException.ThrowIfNull(onRemoteConfigReady);
        _onRefreshed = onRemoteConfigRefreshed;
        _testNullErrorMode = testNullErrorMode;
        _backEndMissing = !firebaseInitSuccess || testNullErrorMode;
        if (!_backEndMissing && TryLoad(out var values))
        {
            _values = values;
            _refreshedUtc = DateTime.UtcNow;
        }

        // the ready callback runs once, on the main thread, after the caller has finished setting up
        if (!_readyCalled)
        {
            _readyCalled = true;
            RunOnMainThread(() => onRemoteConfigReady());
        }
    }

    public void Dispose()
    {
        _onRefreshed = null;
    }

    public Task<bool> Refresh()
    {
        if (_backEndMissing || !TryLoad(out var values))
        {
            return Task.FromResult(false);
        }

        _refreshedUtc = DateTime.UtcNow;
        if (SameValues(_values, values))
        {
            return Task.FromResult(false);
        }

        _values = values;
        if (_onRefreshed is { } refreshed)
        {
            RunOnMainThread(() => refreshed());
        }

        return Task.FromResult(true);
    }

    public bool GetBoolean(string key, bool defaultValue)
    {
        if (!TryGetValue(key, out var value))
        {
            return defaultValue;
        }

        switch (value.ValueKind)
        {
            case JsonValueKind.True:
                return true;
            case JsonValueKind.False:
                return false;
            case JsonValueKind.Number when value.TryGetDouble(out var number):
                return number != 0;
            case JsonValueKind.String when bool.TryParse(value.GetString(), out var flag):
                return flag;
            default:
                return NotConvertible(key, value, "bool", defaultValue);
        }
    }

    public double GetDouble(string key, double defaultValue)
    {
        if (!TryGetValue(key, out var value))
        {
            return defaultValue;
        }

        return value.ValueKind switch
        {
            JsonValueKind.Number when value.TryGetDouble(out var number) => number,
            // "NaN", "Infinity" and "1e400" parse, but no setting means them
            JsonValueKind.String when double.TryParse(value.GetString(), NumberStyles.Float,
                CultureInfo.InvariantCulture, out var number) && double.IsFinite(number) => number,
            _ => NotConvertible(key, value, "double", defaultValue),
        };
    }

    public long GetLong(string key, long defaultValue)
    {
        if (!TryGetValue(key, out var value))
        {
            return defaultValue;
        }

        return value.ValueKind switch
        {
            JsonValueKind.Number when value.TryGetInt64(out var number) => number,
            JsonValueKind.String when long.TryParse(value.GetString(), NumberStyles.Integer,
                CultureInfo.InvariantCulture, out var number) => number,
            _ => NotConvertible(key, value, "long", defaultValue),
        };
    }

    public string? GetString(string key, string? defaultValue)
    {
        if (!TryGetValue(key, out var value))
        {
            return defaultValue;
        }

        // arrays and objects come back as their JSON text, ready for the JSON reads of the facade
        return value.ValueKind == JsonValueKind.String ? value.GetString() : value.GetRawText();
    }

    // the kind and size, never the value: a whole settings object would make one line of many kilobytes
    private static T NotConvertible<T>(string key, JsonElement value, string type, T defaultValue)
    {
        Log.W(string.Format(CultureInfo.InvariantCulture,
            "Remote config value is not a {0}, key: {1}, value: a JSON {2} of {3} characters", type, key,
            value.ValueKind.ToString().ToLowerInvariant(), value.GetRawText().Length));
        return defaultValue;
    }

    // Compared as written: a structural comparison parses numbers again and throws on exponents it cannot hold,
    // and a value whose text changed is fairly reported as changed.
    private static bool SameValues(Dictionary<string, JsonElement> a, Dictionary<string, JsonElement> b)
    {
        if (a.Count != b.Count)
        {
            return false;
        }

        foreach (var (key, value) in a)
        {
            if (!b.TryGetValue(key, out var other) || value.ValueKind != other.ValueKind ||
                !string.Equals(value.GetRawText(), other.GetRawText(), StringComparison.Ordinal))
            {
                return false;
            }
        }

        return true;
    }

    // every number, nested ones too, must be a finite double: 1e400 would read as infinity
    private static bool NumbersInRange(JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.Number:
                return value.TryGetDouble(out var number) && double.IsFinite(number);
            case JsonValueKind.Array:
                foreach (var item in value.EnumerateArray())
                {
                    if (!NumbersInRange(item))
                    {
                        return false;
                    }
                }

                return true;
            case JsonValueKind.Object:
                foreach (var property in value.EnumerateObject())
                {
                    if (!NumbersInRange(property.Value))
                    {
                        return false;
                    }
                }

                return true;
            default:
                return true;
        }
    }

    // Always queued, never inline (MainLoop.Post would run it at once on the main thread): the facade applies the
    // stored test mode only after the provider's Initialize returns, and the ready callback must see it.
    private static void RunOnMainThread(Action action)
    {
        void Run()
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.E("Remote config callback failed", e);
            }
        }

        var runtime = EngineRuntime.Current;
        if (runtime is null || runtime.IsShutDown)
        {
            Run();
            return;
        }

        runtime.SynchronizationContext.Post(_ => Run(), null);
    }

    private bool TryGetValue(string key, out JsonElement value)
    {
        if (_backEndMissing)
        {
            if (_testNullErrorMode)
            {
                Log.E("Remote config back-end is missing (test null error mode), key: " + key);
            }

            value = default;
            return false;
        }

        if (_testMode && _values.TryGetValue(TestPrefix + key, out value) && value.ValueKind != JsonValueKind.Null)
        {
            return true;
        }

        return _values.TryGetValue(key, out value) && value.ValueKind != JsonValueKind.Null;
    }

    private bool TryLoad(out Dictionary<string, JsonElement> values)
    {
        values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        var path = FilePath;
        try
        {
            if (Engine.PlainFile.ReadAllText(path, moveAside: true) is not { } text)
            {
                Log.E("Remote config file not found, using defaults: " + path);
                return false;
            }

            using var document = JsonDocument.Parse(text,
                new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.E("Remote config file is not a JSON object, using defaults: " + path);
                return false;
            }

            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (!NumbersInRange(property.Value))
                {
                    Log.E("Remote config file holds a number out of range, using defaults: " + path +
                        ", key: " + property.Name);
                    values.Clear();
                    return false;
                }

                values[property.Name] = property.Value.Clone();
            }

            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.E("Remote config file not found, using defaults: " + path);
        }
        catch (Engine.NotAPlainFileException e) when (e.Found == "a folder")
        {
            // a setup mistake worth telling as such
            Log.E("Remote config file is a folder, using defaults: " + e.Message);
        }
        catch (JsonException e)
        {
            Log.E("Remote config file is malformed, using defaults: " + path, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.E("Remote config file cannot be read, using defaults: " + path, e);
        }

        values.Clear();
        return false;
    }
}
