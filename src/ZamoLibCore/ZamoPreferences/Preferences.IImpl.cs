namespace ZamoPreferences;

public sealed partial class Preferences
{
    /// <summary>One store's storage. Gets return the passed default for a missing key.</summary>
    public interface IImpl
    {
        /// <summary>
        /// Commits pending changes to the device; false while the back-end keeps some of them only in memory (a
        /// full disk, a read-only folder, a file locked by another process).
        /// </summary>
        bool Flush();

        bool ContainsKey(string key);

        /// <summary>
        /// Whether the device held the key in a value it found damaged and set aside, so that it reads as missing;
        /// a back-end that checks nothing never does.
        /// </summary>
        bool WasSetAside(string key) => false;

        void RemoveKey(string key);

        string GetString(string key, string defaultValue);

        void SetString(string key, string newValue);

        bool GetBool(string key, bool defaultValue);

        void SetBool(string key, bool newValue);

        long GetLong(string key, long defaultValue);

        void SetLong(string key, long newValue);

        int GetInt(string key, int defaultValue);

        void SetInt(string key, int newValue);

        double GetDouble(string key, double defaultValue);

        void SetDouble(string key, double newValue);

        PreferencesKeys GetAllKeys();
    }
}
