namespace ZamoFramework;

/// <summary>Hears the moments of a launch; every operation may be left out.</summary>
public interface IAppDelegate
{
    void OnFreshInstall(int currentVersionCode)
    {
    }

    void OnNormalStart()
    {
    }

    void OnUpgrade(int fromVersionCode, int toVersionCode)
    {
    }

    void OnRemoteConfigReady()
    {
    }

    void OnRemoteConfigRefreshed()
    {
    }
}

/// <summary>The game's hook for a fresh install and an upgrade.</summary>
public interface IAppVersionHandler
{
    void OnFreshInstall(int currentVersionCode);

    void OnUpgraded(int fromVersionCode, int toVersionCode);
}
