/*
 * Checks and requests permissions through the plug-in, which receives the enum's number, so
 * renumbering Permission changes what is asked for. Answers are not returned but posted to the
 * main loop for the caller's callback.
 */
using PluginPermissions = global::Platform.Plugin.Permissions;

namespace ZamoUtils.Desktop;

internal sealed class DesktopPermissionsImpl : Permissions.IImpl
{
    public void HasPermission(Permissions.Permission permission, Action<bool> onResult) =>
        PluginPermissions.hasPermission((int)permission, new Callback(onResult));

    public void RequestPermission(Permissions.Permission permission, Action<bool> onResult) =>
        PluginPermissions.requestPermission((int)permission, new Callback(onResult));

    private sealed class Callback(Action<bool> deliver) : PluginPermissions.IPermissionCallback
    {
        public void onResult(bool has) => MainLoop.Post(() => deliver(has));
    }
}
