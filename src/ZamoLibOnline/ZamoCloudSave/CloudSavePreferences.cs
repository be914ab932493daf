/*
 * Keeps the cloud-save switch and the last synchronised tick in one named preferences store,
 * opened on first use and shared through a static field.
 */
using ZamoPreferences;

namespace ZamoCloudSave;

public static class CloudSavePreferences
{
    public const string StoreName = "ZamoCloudSave";
    public const string CloudSaveEnabledKey = "cloud_save_enabled";
    public const string LastSaveTimeTickKey = "last_save_time_tick";

    private static Preferences? s_store;

    public static Preferences SPreferences => s_store ??= new Preferences(StoreName);

    public static bool IsCloudSaveEnabled
    {
        get => SPreferences.GetBool(CloudSaveEnabledKey, false);
        set => SPreferences.SetBool(CloudSaveEnabledKey, value);
    }

    /// <summary>UTC ticks of the cloud copy's update time at the last upload or restore; 0: never.</summary>
    public static long LastSyncTimeTick
    {
        get => SPreferences.GetLong(LastSaveTimeTickKey, 0);
        set => SPreferences.SetLong(LastSaveTimeTickKey, value);
    }

    /// <summary>
    /// Tests for the key, not its value: a stored 0 still counts.
    /// </summary>
    public static bool HasSavedBefore => SPreferences.ContainsKey(LastSaveTimeTickKey);

    /// <summary>
    /// Forgets only the cached object; the next access builds a new one.
    /// </summary>
    internal static void Reset() => s_store = null;
}
