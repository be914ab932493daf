/*
 * Adapts a plug-in preference object to the store interface, so that derived classes only choose
 * which object to pass in. Single-value calls go straight through, while GetAllKeys turns the
 * plug-in's JSON text into typed key lists by way of ParseKeys and List. Preferences finds Dispose
 * by casting its back-end to IDisposable, and replaces the back-end when it reopens or switches.
 */
using System.Text.Json;
using global::Platform.Plugin;

namespace ZamoPreferences.Platform.Android;

/// <summary>
/// Forwards every store operation to the plug-in's preference object of one store name and returns its answers
/// unchanged. The plug-in object is owned here and released when the store moves to another back-end.
/// </summary>
public abstract class NativePreferencesImplBase : Preferences.IImpl, IDisposable
{
    private readonly NativePreferencesBase _nativePreferences;

    private protected NativePreferencesImplBase(NativePreferencesBase nativePreferences)
    {
        _nativePreferences = nativePreferences;
    }

    /// <summary>The plug-in object, for writes that span several stores.</summary>
    internal NativePreferencesBase Native => _nativePreferences;

    public bool Flush() => _nativePreferences.flush();

    public bool ContainsKey(string key) => _nativePreferences.containsKey(key);

    /// <summary>
    /// Replaces the interface's default answer of false with the plug-in's own.
    /// </summary>
    public bool WasSetAside(string key) => _nativePreferences.wasSetAside(key);

    public void RemoveKey(string key) => _nativePreferences.removeKey(key);

    public string GetString(string key, string defaultValue) => _nativePreferences.getString(key, defaultValue);

    public void SetString(string key, string newValue) => _nativePreferences.setString(key, newValue);

    public bool GetBool(string key, bool defaultValue) => _nativePreferences.getBool(key, defaultValue);

    public void SetBool(string key, bool newValue) => _nativePreferences.setBool(key, newValue);

    public long GetLong(string key, long defaultValue) => _nativePreferences.getLong(key, defaultValue);

    public void SetLong(string key, long newValue) => _nativePreferences.setLong(key, newValue);

    public int GetInt(string key, int defaultValue) => _nativePreferences.getInt(key, defaultValue);

    public void SetInt(string key, int newValue) => _nativePreferences.setInt(key, newValue);

    public double GetDouble(string key, double defaultValue) => _nativePreferences.getDouble(key, defaultValue);

    public void SetDouble(string key, double newValue) => _nativePreferences.setDouble(key, newValue);

    /// <summary>The plug-in's key answer as lists; an array the answer lacks gives an empty list.</summary>
    public Preferences.PreferencesKeys GetAllKeys() => ParseKeys(_nativePreferences.getAllKeys());

    /// <summary>
    /// Reopen calls this before it opens the next object, so that the file is read anew; a back-end
    /// switch calls it only after the values have been moved.
    /// </summary>
    public void Dispose()
    {
        _nativePreferences.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Malformed text throws as well. During a back-end switch MoveValues catches that before
    /// anything was written or removed; during an import it reaches the caller before the first
    /// write.
    /// </summary>
    internal static Preferences.PreferencesKeys ParseKeys(string answer)
    {
        using var doc = JsonDocument.Parse(answer);
        var root = doc.RootElement;
        // Without this test, an array at the root would fail later in TryGetProperty with a
        // different exception type.
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException("the key list is not a JSON object");
        }

        // The five arguments share one type, so the compiler would not notice two of them swapped;
        // the order must follow the constructor's.
        return new Preferences.PreferencesKeys(List(root, "stringKeys"), List(root, "intKeys"), List(root, "longKeys"),
            List(root, "doubleKeys"), List(root, "boolKeys"));
    }

    private static List<string> List(JsonElement root, string name)
    {
        var list = new List<string>();
        // For {"intKeys":["a",7]} the int list becomes "a", "7" and the other four stay empty; a
        // null in place of an array also gives an empty list.
        if (!root.TryGetProperty(name, out var array) || array.ValueKind != JsonValueKind.Array)
        {
            return list;
        }

        foreach (var item in array.EnumerateArray())
        {
            // Both calls return ordinary strings, which stay valid after ParseKeys disposes the
            // document.
            list.Add(item.ValueKind == JsonValueKind.String ? item.GetString()! : item.GetRawText());
        }

        return list;
    }
}
