using ZamoPreferences;

namespace ZamoUtils;

/// <summary>Huge numbers in preference stores, kept as their store text.</summary>
public static class PreferencesHugeNumberExtent
{
    /// <summary>The stored value; a missing or empty entry gives the default, a malformed one a format error.</summary>
    public static HugeNumber GetHugeNumber(this Preferences store, string key, HugeNumber defaultValue)
    {
        ArgumentNullException.ThrowIfNull(store);
        var text = store.GetString(key, string.Empty);
        return string.IsNullOrEmpty(text) ? defaultValue : HugeNumber.FromStoreString(text);
    }

    public static void SetHugeNumber(this Preferences store, string key, HugeNumber value)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetString(key, value.ToStoreString());
    }
}
