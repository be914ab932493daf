using Engine;

namespace ZamoCloudSave;

public sealed class CloudSaveConfig
{
    public const string FirebaseCloudSaveUrlKey = "cloudsave_FirebaseUrl";
    public const string EnableCloudSaveRemoteConfigKey = "cloudsave_EnableCloudSave";
    public const string AutoSaveIntervalSecondKey = "cloudsave_AutoSaveInterval";
    public const long DefaultMaxAllowedSize = 5_242_880;
    public const bool DefaultCloudSaveEnabled = true;

    public bool Enabled { get; set; }

    /// <summary>The cloud-storage bucket address the storage adapter writes into.</summary>
    public string? FirebaseAppUrl { get; set; }

    public TimeSpan? AutoSaveInterval { get; set; }

    /// <summary>The largest document a download accepts; 0 or anything above the 5 MiB cap means the cap.</summary>
    public long MaxAllowedSize { get; set; }

    public List<ICloudSavable?> CloudSavableList { get; } = [];

    /// <summary>
    /// Which back-end a desktop install uses: the games service's saved games (the local slot folder) unless a
    /// storage choice is given.
    /// </summary>
    public CloudSavePlatform DesktopPlatform { get; set; } = CloudSavePlatform.GooglePlayGames;

    public static TimeSpan DefaultAutoSaveInterval => Application.Platform switch
    {
        RuntimePlatform.IPhonePlayer => TimeSpan.FromMinutes(15),
        RuntimePlatform.Android => TimeSpan.FromMinutes(5),
        _ => TimeSpan.FromSeconds(10),
    };

    /// <summary>The download limit actually applied: never above the document cap.</summary>
    public long EffectiveMaxSize => MaxAllowedSize is > 0 and <= DefaultMaxAllowedSize ? MaxAllowedSize : DefaultMaxAllowedSize;
}
