/*
 * Asks the plug-in for the install referrer and posts the answer to the main loop, where the
 * caller's callback gets the text on success or null on failure.
 */
using PluginReferrer = global::Platform.Plugin.InstallReferrer;

namespace ZamoUtils.Desktop;

internal sealed class DesktopInstallReferrerImpl : InstallReferrer.IImpl
{
    public void RequestInstallReferrer(Action<string?> callback) =>
        PluginReferrer.requestInstallReferrer(new Callback(callback));

    internal sealed class Callback(Action<string?> callback) : PluginReferrer.IInstallReferrerCallback
    {
        public void onSuccess(string installReferrer) => MainLoop.Post(() => callback(installReferrer));

        public void onFailed() => MainLoop.Post(() => callback(null));
    }
}
