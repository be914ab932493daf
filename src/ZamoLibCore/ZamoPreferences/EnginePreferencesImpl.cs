using System.Globalization;
using System.Numerics;
using Engine;

namespace ZamoPreferences;

/// <summary>
/// A store kept in the engine's settings store, one entry per key named "&lt;store&gt;_&lt;key&gt;". Flags are
/// ints 1/0, longs and doubles are text. The settings store cannot list its entries, so neither can this.
/// </summary>
public sealed class EnginePreferencesImpl : Preferences.IImpl
{
    private readonly string _separator;
    private readonly string _keyPrefix;

    public EnginePreferencesImpl(string? fileName)
    {
        _separator = "_";
        _keyPrefix = string.IsNullOrEmpty(fileName) ? string.Empty : fileName + _separator;
    }

    public string GetPrefixedKey(string key) => _keyPrefix.Length == 0 ? key : _keyPrefix + key;

    // the settings store commits on its own save; a store flush does not ask for one, and cannot tell
    public bool Flush() => true;

    public bool ContainsKey(string key) => PlayerPrefs.HasKey(GetPrefixedKey(key));

    public void RemoveKey(string key) => PlayerPrefs.DeleteKey(GetPrefixedKey(key));

    public string GetString(string key, string defaultValue) => PlayerPrefs.GetString(GetPrefixedKey(key), defaultValue);

    public void SetString(string key, string newValue) => PlayerPrefs.SetString(GetPrefixedKey(key), newValue);

    public bool GetBool(string key, bool defaultValue) =>
        PlayerPrefs.GetInt(GetPrefixedKey(key), defaultValue ? 1 : 0) == 1;

    public void SetBool(string key, bool newValue) => PlayerPrefs.SetInt(GetPrefixedKey(key), newValue ? 1 : 0);

    public long GetLong(string key, long defaultValue) => GetNumber(key, defaultValue, NumberStyles.Integer);

    public void SetLong(string key, long newValue) =>
        PlayerPrefs.SetString(GetPrefixedKey(key), newValue.ToString(CultureInfo.InvariantCulture));

    public int GetInt(string key, int defaultValue) => PlayerPrefs.GetInt(GetPrefixedKey(key), defaultValue);

    public void SetInt(string key, int newValue) => PlayerPrefs.SetInt(GetPrefixedKey(key), newValue);

    public double GetDouble(string key, double defaultValue) => GetNumber(key, defaultValue, NumberStyles.Any);

    public void SetDouble(string key, double newValue) =>
        PlayerPrefs.SetString(GetPrefixedKey(key), newValue.ToString(CultureInfo.InvariantCulture));

    public Preferences.PreferencesKeys GetAllKeys() => new();

    // longs and doubles are kept as text: the settings store has no 64-bit entries
    private T GetNumber<T>(string key, T defaultValue, NumberStyles style) where T : INumberBase<T>
    {
        var text = PlayerPrefs.GetString(GetPrefixedKey(key), null);
        return !string.IsNullOrEmpty(text) && T.TryParse(text, style, CultureInfo.InvariantCulture, out var value)
            ? value
            : defaultValue;
    }
}
