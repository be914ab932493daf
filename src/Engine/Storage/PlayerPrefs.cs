using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// The engine's small key-value settings store: ints, floats and strings, one value per key, kept in
/// <c>playerprefs.json</c> in the user data folder. The file is read at first use and written only by
/// <see cref="Save"/>, which replaces it atomically. Any thread may call it.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "playerprefs.json";

    private static readonly Lock Gate = new();
    private static Dictionary<string, Entry>? _entries;
    // the file the entries came from: a save goes back there even if the data folder moved meanwhile
    private static string? _loadedPath;
    private static string? _folderOverride;
    private static bool _dirty;

    public static int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return Entries().TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Int : defaultValue;
        }
    }

    public static void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Put(key, new Entry(Kind.Int, value, 0f, null));
    }

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return Entries().TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.Float : defaultValue;
        }
    }

    public static void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Put(key, new Entry(Kind.Float, 0, value, null));
    }

    [return: NotNullIfNotNull(nameof(defaultValue))]
    public static string? GetString(string key, string? defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return Entries().TryGetValue(key, out var e) && e.Kind == Kind.String ? e.Text! : defaultValue;
        }
    }

    public static void SetString(string key, string? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Put(key, new Entry(Kind.String, 0, 0f, value ?? string.Empty));
    }

    public static bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            return Entries().ContainsKey(key);
        }
    }

    public static void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (Gate)
        {
            _dirty |= Entries().Remove(key);
        }
    }

    public static void DeleteAll()
    {
        lock (Gate)
        {
            var entries = Entries();
            _dirty |= entries.Count > 0;
            entries.Clear();
        }
    }

    /// <summary>Writes the store to disk if anything changed since the last save; logs and keeps the changes on failure.</summary>
    public static void Save()
    {
        lock (Gate)
        {
            if (!_dirty || _entries is null)
            {
                return;
            }

            var path = _loadedPath ?? FilePath();
            try
            {
                PlayerPrefsFile.WriteAtomically(path, _entries);
                _dirty = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogError("[PlayerPrefs] save failed: " + e.Message);
            }
        }
    }

    /// <summary>Forgets what was loaded (unsaved changes too), so the next call reads the file of <paramref name="folder"/>.</summary>
    internal static void Reload(string? folder)
    {
        lock (Gate)
        {
            _folderOverride = folder;
            _entries = null;
            _loadedPath = null;
            _dirty = false;
        }
    }

    private static void Put(string key, Entry entry)
    {
        lock (Gate)
        {
            Entries()[key] = entry;
            _dirty = true;
        }
    }

    private static string FilePath() => Path.Combine(_folderOverride ?? UserDataFolder.Resolve(), FileName);

    private static Dictionary<string, Entry> Entries()
    {
        if (_entries is null)
        {
            _loadedPath = FilePath();
            _entries = PlayerPrefsFile.Load(_loadedPath);
        }

        return _entries;
    }

    internal enum Kind : byte
    {
        Int,
        Float,
        String,
    }

    internal readonly record struct Entry(Kind Kind, int Int, float Float, string? Text);
}
