/*
 * Stores one integer per permission in a preference store opened on first use; Permissions reads
 * it before a request and writes it back, one higher, once an answer arrives.
 */
using System.Globalization;
using ZamoPreferences;

namespace ZamoUtils;

/// <summary>How many requests of each permission received an answer, kept across launches.</summary>
public static class PermissionsPreference
{
    public const string StoreName = "ZamoPermissions";

    /// <summary>
    /// The enum member's name fills the slot, as in "permission_Notification_times", so renaming a
    /// member starts its count again from 0.
    /// </summary>
    public const string KeyPermissionTimesFormat = "permission_{0}_times";

    private static Preferences? s_store;

    public static Preferences SPreferences
    {
        get => s_store ??= new Preferences(StoreName);
        internal set => s_store = value;
    }

    public static int GetPermissionTime(Permissions.Permission permission) => SPreferences.GetInt(Key(permission), 0);

    public static void SetPermissionTime(Permissions.Permission permission, int value) =>
        SPreferences.SetInt(Key(permission), value);

    private static string Key(Permissions.Permission permission) =>
        string.Format(CultureInfo.InvariantCulture, KeyPermissionTimesFormat, permission);
}
