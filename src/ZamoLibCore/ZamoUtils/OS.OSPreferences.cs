using ZamoPreferences;

namespace ZamoUtils;

public static partial class OS
{
    public static class OSPreferences
    {
        public const string StoreName = "ZamoOS";

        public const string HasOpenedAppStoreRating = "hasOpenedAppStoreRating";

        private static Preferences? s_store;

        /// <summary>Created when first touched; tests put a store over an in-memory back-end here.</summary>
        public static Preferences SPreferences
        {
            get => s_store ??= new Preferences(StoreName);
            internal set => s_store = value;
        }
    }
}
