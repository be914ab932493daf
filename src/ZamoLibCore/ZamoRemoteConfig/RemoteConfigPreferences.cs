using ZamoPreferences;

namespace ZamoRemoteConfig;

/// <summary>The developer switches of remote configuration, kept across launches.</summary>
public static class RemoteConfigPreferences
{
    public const string StoreName = "ZamoRemoteConfig";

    private const string TestModeKey = "test_mode";
    private const string TestNullErrorKey = "test_null_error";

    private static Preferences? s_store;

    public static bool TestMode
    {
        get => Store.GetBool(TestModeKey, false);
        set => Store.SetBool(TestModeKey, value);
    }

    public static bool TestNullErrorMode
    {
        get => Store.GetBool(TestNullErrorKey, false);
        set => Store.SetBool(TestNullErrorKey, value);
    }

    /// <summary>Created when first touched; tests put a store over an in-memory back-end here.</summary>
    internal static Preferences Store
    {
        get => s_store ??= new Preferences(StoreName);
        set => s_store = value;
    }
}
