/*
 * Opens the "ThirdAuth" store on first use and shares it until Reset, after which the next access
 * opens it anew.
 */
using ZamoPreferences;

namespace ZamoAuth.Third;

public static class ThirdAuthPreferences
{
    public const string StoreName = "ThirdAuth";

    private static Preferences? s_store;

    public static Preferences SPreferences => s_store ??= new Preferences(StoreName);

    internal static void Reset() => s_store = null;
}
