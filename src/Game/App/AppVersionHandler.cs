/*
 * Writes the version codes of an install or upgrade to the debug log and changes no stored data.
 * GameManager.InitMainApplication hands an instance to the framework's configuration.
 */
using System.Globalization;
using ZamoFramework;
using ZamoLog;

namespace App;

/// <summary>The game's fresh-install and upgrade hook.</summary>
public sealed class AppVersionHandler : IAppVersionHandler
{
    public void OnFreshInstall(int currentVersionCode) =>
        Log.D(string.Format(CultureInfo.InvariantCulture, "==> OnFreshInstall, currentVersionCode: {0}",
            currentVersionCode));

    public void OnUpgraded(int fromVersionCode, int toVersionCode) =>
        Log.D(string.Format(CultureInfo.InvariantCulture, "==> OnUpgraded, {0} -> {1}", fromVersionCode,
            toVersionCode));
}
