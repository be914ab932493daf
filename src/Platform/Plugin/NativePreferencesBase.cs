using System.Text.Json;

namespace Platform.Plugin;

/// <summary>
/// Desktop stand-in of the plug-in's preference classes: one object per store name, values kept durably in a
/// per-store database under the user data folder's <c>Prefs/</c>. A get returns the passed default for a missing key
/// or one stored as another type; ints and longs read as each other when the value fits.
/// </summary>
public abstract class NativePreferencesBase : IDisposable
{
    public const string FolderName = "Prefs";

    private readonly PreferenceDatabase _db;
    private int _disposed;

    private protected NativePreferencesBase(string name, string fileSuffix)
    {
        ArgumentNullException.ThrowIfNull(name);
        var folder = Path.Combine(Engine.UserDataFolder.Resolve(), FolderName);
        _db = PreferenceDatabase.Acquire(Path.Combine(folder, StoreFileNames.Escape(name) + fileSuffix));
    }

    /// <summary>The database file behind this store.</summary>
    public string FilePath => _db.Path;

    /// <summary>Commits what is pending; false while the store keeps some of it only in memory (it tries again).</summary>
    public bool flush() => _db.Flush();

    public bool containsKey(string key) => _db.Contains(Key(key));

    /// <summary>Whether the file held the key in a row that opening it set aside as damaged.</summary>
    public bool wasSetAside(string key) => _db.WasSetAside(Key(key));

    public void removeKey(string key) => _db.Remove(Key(key));

    public string getString(string key, string defaultValue) =>
        _db.TryGet(Key(key), out var v) && v.Kind == ValueKind.String ? v.Text! : defaultValue;

    /// <summary>Stores the text; a null text removes the key, as the phone's store does.</summary>
    public void setString(string key, string? value)
    {
        if (value is null)
        {
            _db.Remove(Key(key));
            return;
        }

        _db.Set(Key(key), StoredValue.OfText(value));
    }

    public bool getBool(string key, bool defaultValue) =>
        _db.TryGet(Key(key), out var v) && v.Kind == ValueKind.Bool ? v.Integer != 0 : defaultValue;

    public void setBool(string key, bool value) =>
        _db.Set(Key(key), StoredValue.OfInteger(ValueKind.Bool, value ? 1 : 0));

    public long getLong(string key, long defaultValue) =>
        _db.TryGet(Key(key), out var v) && v.Kind is ValueKind.Long or ValueKind.Int ? v.Integer : defaultValue;

    public void setLong(string key, long value) => _db.Set(Key(key), StoredValue.OfInteger(ValueKind.Long, value));

    public int getInt(string key, int defaultValue) =>
        _db.TryGet(Key(key), out var v) && v.Kind is ValueKind.Int or ValueKind.Long
            && v.Integer is >= int.MinValue and <= int.MaxValue
            ? (int)v.Integer
            : defaultValue;

    public void setInt(string key, int value) => _db.Set(Key(key), StoredValue.OfInteger(ValueKind.Int, value));

    public double getDouble(string key, double defaultValue) =>
        _db.TryGet(Key(key), out var v) && v.Kind == ValueKind.Double ? v.Real : defaultValue;

    public void setDouble(string key, double value) => _db.Set(Key(key), StoredValue.OfReal(value));

    /// <summary>Applies the changes as one step: a killed process keeps all of them or none.</summary>
    public void setMany(IReadOnlyList<PreferenceChange> changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        _db.SetMany(changes);
    }

    /// <summary>
    /// Applies changes to several stores as one step: a killed process keeps all of them or none, in every store.
    /// True once every part is saved in its store; false while a store keeps its part only in memory (the group
    /// file keeps the group until it holds it, and the next start applies what the stores lack).
    /// </summary>
    public static bool WriteTogether(IReadOnlyList<(NativePreferencesBase Store, IReadOnlyList<PreferenceChange> Changes)> parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        foreach (var (store, _) in parts)
        {
            ObjectDisposedException.ThrowIf(Volatile.Read(ref store._disposed) != 0, store);
        }

        return PreferenceDatabase.WriteTogether([.. parts.Select(p => (p.Store._db, p.Changes))]);
    }

    /// <summary>{"stringKeys":[..],"intKeys":[..],"longKeys":[..],"doubleKeys":[..],"boolKeys":[..]}</summary>
    public string getAllKeys()
    {
        var keys = _db.KeysByKind();
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            WriteArray(writer, "stringKeys", keys[ValueKind.String]);
            WriteArray(writer, "intKeys", keys[ValueKind.Int]);
            WriteArray(writer, "longKeys", keys[ValueKind.Long]);
            WriteArray(writer, "doubleKeys", keys[ValueKind.Double]);
            WriteArray(writer, "boolKeys", keys[ValueKind.Bool]);
            writer.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>Commits what is pending and lets go of the database once no other object of the same store holds it.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 0)
        {
            _db.Release();
        }

        GC.SuppressFinalize(this);
    }

    private string Key(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(Volatile.Read(ref _disposed) != 0, this);
        return key;
    }

    private static void WriteArray(Utf8JsonWriter writer, string name, List<string> keys)
    {
        writer.WriteStartArray(name);
        foreach (var key in keys)
        {
            writer.WriteStringValue(key);
        }

        writer.WriteEndArray();
    }
}
