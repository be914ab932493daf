using ZamoPreferences;

namespace ZamoUtils;

/// <summary>The install id ("kvid") and the analytics instance id, both kept for the life of the installation.</summary>
public static class UniqueIds
{
    /// <summary>Where the analytics instance id comes from; the desktop has no back-end SDK, so a fresh id.</summary>
    internal static Func<Task<string?>> InstanceIdSource { get; set; } =
        static () => Task.FromResult<string?>(Guid.NewGuid().ToString("N"));

    /// <summary>Made once, on the first read of a fresh install, in the 36-character form.</summary>
    public static string KVID
    {
        get
        {
            var store = UniqueIdsPreferences.SPreferences;
            var saved = store.GetString(UniqueIdsPreferences.SavedKVID, string.Empty);
            if (!string.IsNullOrEmpty(saved))
            {
                return saved;
            }

            var kvid = Guid.NewGuid().ToString("D");
            store.SetString(UniqueIdsPreferences.SavedKVID, kvid);
            return kvid;
        }
    }

    /// <summary>The stored instance id, else the back-end's answer, which is stored whatever it is.</summary>
    public static async Task<string?> GetFirebaseUserId()
    {
        var store = UniqueIdsPreferences.SPreferences;
        var saved = store.GetString(UniqueIdsPreferences.FirebaseUserId, string.Empty);
        if (!string.IsNullOrEmpty(saved))
        {
            return saved;
        }

        var id = await InstanceIdSource();
        store.SetString(UniqueIdsPreferences.FirebaseUserId, id);
        return id;
    }

    public static class UniqueIdsPreferences
    {
        public const string StoreName = "ZamoUniqueIds";

        public const string SavedKVID = "kvid";

        public const string FirebaseUserId = "firebase_user_id";

        private static Preferences? s_store;

        public static Preferences SPreferences
        {
            get => s_store ??= new Preferences(StoreName);
            internal set => s_store = value;
        }
    }
}
