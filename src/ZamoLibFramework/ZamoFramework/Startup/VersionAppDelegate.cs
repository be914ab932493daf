using Engine;
using ZamoLog;
using ZamoTracker;
using ZamoUtils;

namespace ZamoFramework;

/// <summary>Hands fresh install and upgrade to the game, keeps the fresh-install flag and records the install referrer.</summary>
public sealed class VersionAppDelegate(IAppVersionHandler appVersionHandler) : IAppDelegate
{
    static VersionAppDelegate() => EngineRuntime.StateReset += static () => IsFreshInstall = false;

    /// <summary>True once this run saw a fresh install.</summary>
    public static bool IsFreshInstall { get; set; }

    public void OnFreshInstall(int currentVersionCode)
    {
        IsFreshInstall = true;
        appVersionHandler.OnFreshInstall(currentVersionCode);
        RequestInstallReferrer();
    }

    public void OnNormalStart()
    {
        if (CommonPreferences.InstallReferrer is null)
        {
            RequestInstallReferrer();
        }
    }

    public void OnUpgrade(int fromVersionCode, int toVersionCode) =>
        appVersionHandler.OnUpgraded(fromVersionCode, toVersionCode);

    private static void RequestInstallReferrer() => InstallReferrer.RequestInstallReferrer(referrer =>
    {
        Log.D("InstallReferrer: " + referrer);
        CommonPreferences.InstallReferrer = referrer ?? "Unknown";
        if (!string.IsNullOrEmpty(referrer))
        {
            Tracker.Instance.SendEvent(TrackerEvents.Name.QzInstallReferrer, new Dictionary<string, object> { ["data"] = referrer });
        }
    });
}

/// <summary>Refreshes the ad configuration when remote configuration changes.</summary>
public sealed class AdAppDelegate : IAppDelegate
{
    public void OnRemoteConfigRefreshed() => AdsController.Instance.UpdateConfig();
}
