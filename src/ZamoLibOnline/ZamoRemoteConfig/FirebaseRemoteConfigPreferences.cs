using ZamoPreferences;

namespace ZamoRemoteConfig;

/// <summary>What the remote-config provider keeps across launches: the time of the last fetch and whether one found data.</summary>
public static class FirebaseRemoteConfigPreferences
{
    public const string StoreName = "ZamoFirebaseRemoteConfig";
    public const string KeyRefreshedTime = "refreshed_time";
    public const string KeyHasEverFetchedData = "has_ever_fetched_data";

    private static Preferences? s_store;

    /// <summary>UTC ticks of the last successful fetch; −1 when there was none.</summary>
    public static long RefreshedTimeUtcTicks
    {
        get => Store.GetLong(KeyRefreshedTime, -1);
        set => Store.SetLong(KeyRefreshedTime, value);
    }

    public static bool HasEverFetchedData
    {
        get => Store.GetBool(KeyHasEverFetchedData, false);
        set => Store.SetBool(KeyHasEverFetchedData, value);
    }

    /// <summary>Created when first touched; tests put a store of their own here.</summary>
    internal static Preferences Store
    {
        get => s_store ??= new Preferences(StoreName);
        set => s_store = value;
    }
}
