using System.Text.Json;
using Engine;

namespace Platform.Plugin;

/// <summary>
/// Desktop stand-in of the plug-in's permission class. A desktop has no permission dialogs, so both the check and
/// the request are answered from <c>permissions.json</c> in the user data folder, read afresh on every call:
/// <c>{"Notification": true, "AdvertisingId": false}</c>. A missing file or name means granted; the text
/// <c>"silent"</c> leaves the call unanswered, to try out a plug-in that never calls back.
/// </summary>
public static class Permissions
{
    public const string FileName = "permissions.json";

    public const string SilentValue = "silent";

    public interface IPermissionCallback
    {
        void onResult(bool has);
    }

    public static string FilePath => Path.Combine(UserDataFolder.Resolve(), FileName);

    public static void hasPermission(int permission, IPermissionCallback callback) => Answer(permission, callback);

    public static void requestPermission(int permission, IPermissionCallback callback) => Answer(permission, callback);

    /// <summary>The name a permission number has in the settings file.</summary>
    public static string NameOf(int permission) => permission switch
    {
        1 => "Notification",
        2 => "AdvertisingId",
        _ => "Permission" + permission.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    /// <summary>The configured answer: true or false, or null for none at all.</summary>
    internal static bool? Lookup(int permission)
    {
        var path = FilePath;
        var name = NameOf(permission);
        try
        {
            if (PlainFile.ReadAllBytes(path, moveAside: true) is not { } bytes)
            {
                return true;
            }

            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty(name, out var value))
            {
                return true;
            }

            switch (value.ValueKind)
            {
                case JsonValueKind.True:
                    return true;
                case JsonValueKind.False:
                    return false;
                case JsonValueKind.String when value.GetString() == SilentValue:
                    return null;
                default:
                    Debug.LogWarning("[Permissions] " + path + ": " + name
                        + " is neither true, false nor \"silent\"; granted");
                    return true;
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("[Permissions] cannot read " + path + " (" + e.Message + "); granted");
            return true;
        }
    }

    private static void Answer(int permission, IPermissionCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var answer = Lookup(permission);
        if (answer is not { } has)
        {
            Debug.LogWarning("[Permissions] " + NameOf(permission) + " left unanswered (set to \"silent\")");
            return;
        }

        DeviceBridge.AnswerLater(() => callback.onResult(has));
    }
}
