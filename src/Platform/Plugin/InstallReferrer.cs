using Engine;

namespace Platform.Plugin;

/// <summary>Desktop stand-in of the plug-in's install-referrer class: no store installed the game, so it fails.</summary>
public static class InstallReferrer
{
    public interface IInstallReferrerCallback
    {
        void onSuccess(string installReferrer);

        void onFailed();
    }

    public static void requestInstallReferrer(IInstallReferrerCallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Debug.Log("[InstallReferrer] no store service on the desktop");
        DeviceBridge.AnswerLater(callback.onFailed);
    }
}
