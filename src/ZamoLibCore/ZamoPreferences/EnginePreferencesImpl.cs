using System.Globalization;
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

    // the settings store commits on its own save; a store flush does not ask for one
    public void Flush()
    {
    }

    public bool ContainsKey(string key) => PlayerPrefs.HasKey(GetPrefixedKey(key));

    public void RemoveKey(string key) => PlayerPrefs.DeleteKey(GetPrefixedKey(key));

    public string GetString(string key, string defaultValue) => PlayerPrefs.GetString(GetPrefixedKey(key), defaultValue);

    public void SetString(string key, string newValue) => PlayerPrefs.SetString(GetPrefixedKey(key), newValue);

    public bool GetBool(string key, bool defaultValue) =>
        PlayerPrefs.GetInt(GetPrefixedKey(key), defaultValue ? 1 : 0) == 1;

    public void SetBool(string key, bool newValue) => PlayerPrefs.SetInt(GetPrefixedKey(key), newValue ? 1 : 0);

    public long GetLong(string key, long defaultValue)
    {
        var text = PlayerPrefs.GetString(GetPrefixedKey(key), null);
        return !string.IsNullOrEmpty(text)
            && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
                ? value
                : defaultValue;
    }

    public void SetLong(string key, long newValue) =>
        PlayerPrefs.SetString(GetPrefixedKey(key), newValue.ToString(CultureInfo.InvariantCulture));

    public int GetInt(string key, int defaultValue) => PlayerPrefs.GetInt(GetPrefixedKey(key), defaultValue);

    public void SetInt(string key, int newValue) => PlayerPrefs.SetInt(GetPrefixedKey(key), newValue);

    public double GetDouble(string key, double defaultValue)
    {
        var text = PlayerPrefs.GetString(GetPrefixedKey(key), null);
        return !string.IsNullOrEmpty(text)
            && double.TryParse(text, NumberStyles.Any, CultureInfo.InvariantCulture, out var value)
                ? value
                : defaultValue;
    }

    public void SetDouble(string key, double newValue) =>
        PlayerPrefs.SetString(GetPrefixedKey(key), newValue.ToString(CultureInfo.InvariantCulture));

    public Preferences.PreferencesKeys GetAllKeys() => new();
}
