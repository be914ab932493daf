/*
 * Keeps the sound, vibration and quality settings and the rate prompt's state as typed properties
 * over one key-value store. Each property reads and writes the store directly and keeps no copy
 * here, so a change is seen by the next read. Only the volumes are checked, on both read and
 * write; the other values pass through as given, and their rules live in SettingsManager. Setting
 * a property stores it without applying it to audio, haptics or rendering.
 */
using ZamoPreferences;

namespace Settings;

/// <summary>The player's settings and the rate prompt's counters, in the store "Settings".</summary>
public static class SettingsPreference
{
    public const string MusicVolumeKey = "MusicVolume";
    public const string SoundVolumeKey = "SoundVolume";
    public const string VibrationEnabledKey = "VibrationEnabled";
    public const string QualityEnabledKey = "QualityEnabled";
    public const string RateDialogUtcDayKey = "RateDialogUtcDay";
    public const string RateDialogDailyShowCountKey = "RateDialogDailyShowCount";
    public const string RateDialogLastShownUtcTicksKey = "RateDialogLastShownUtcTicks";
    public const string HasSubmittedFiveStarRateKey = "HasSubmittedFiveStarRate";
    public const double DefaultVolume = 1.0;

    internal static Preferences Store { get; } = new("Settings");

    /// <summary>Read and written clamped to [0, 1]; a stored value that is not a number reads as the default.</summary>
    public static float MusicVolume
    {
        get => ReadVolume(MusicVolumeKey);
        set => WriteVolume(MusicVolumeKey, value);
    }

    public static float SoundVolume
    {
        get => ReadVolume(SoundVolumeKey);
        set => WriteVolume(SoundVolumeKey, value);
    }

    public static bool VibrationEnabled
    {
        get => Store.GetBool(VibrationEnabledKey, true);
        set => Store.SetBool(VibrationEnabledKey, value);
    }

    public static bool QualityEnabled
    {
        get => Store.GetBool(QualityEnabledKey, true);
        set => Store.SetBool(QualityEnabledKey, value);
    }

    /// <summary>year × 10000 + month × 100 + day of the UTC day the daily count belongs to.</summary>
    public static int RateDialogUtcDay
    {
        // The default 0 equals no real day key, the smallest being 10101, so the first daily
        // refresh on an empty store always records the day.
        get => Store.GetInt(RateDialogUtcDayKey, 0);
        set => Store.SetInt(RateDialogUtcDayKey, value);
    }

    /// <summary>
    /// Not range-checked: TryShowRateDialog treats a negative count as 0, and
    /// EnsureRateDialogDailyRefresh sets it back to 0 when the day key differs.
    /// </summary>
    public static int RateDialogDailyShowCount
    {
        get => Store.GetInt(RateDialogDailyShowCountKey, 0);
        set => Store.SetInt(RateDialogDailyShowCountKey, value);
    }

    /// <summary>UTC ticks of the last rate prompt; 0 when it never showed.</summary>
    public static long RateDialogLastShownUtcTicks
    {
        get => Store.GetLong(RateDialogLastShownUtcTicksKey, 0);
        set => Store.SetLong(RateDialogLastShownUtcTicksKey, value);
    }

    public static bool HasSubmittedFiveStarRate
    {
        get => Store.GetBool(HasSubmittedFiveStarRateKey, false);
        set => Store.SetBool(HasSubmittedFiveStarRateKey, value);
    }

    /// <summary>
    /// NaN is tested first because Math.Clamp would pass it through; a stored 1.7 reads as 1, a
    /// stored -0.2 as 0.
    /// </summary>
    private static float ReadVolume(string key)
    {
        var value = Store.GetDouble(key, DefaultVolume);
        return double.IsNaN(value) ? (float)DefaultVolume : (float)Math.Clamp(value, 0.0, 1.0);
    }

    /// <summary>
    /// NaN is stored as full volume here, whereas SettingsManager.NormalizeVolume turns it into 0
    /// before its set methods write.
    /// </summary>
    private static void WriteVolume(string key, float value) =>
        Store.SetDouble(key, float.IsNaN(value) ? DefaultVolume : Math.Clamp(value, 0.0, 1.0));
}
