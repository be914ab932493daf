namespace ZamoAds.Max;

/// <summary>Turns the network names the SDK reports into the names revenue records carry.</summary>
public static class MaxHelper
{
    private const string NetworkSuffix = "_network";

    public static string? GetUnifiedNetworkName(string? networkName)
    {
        if (networkName is null)
        {
            return null;
        }

        // the process culture is en-US; a dotless i can still come from the network's own text
        var name = networkName.ToLower(System.Globalization.CultureInfo.CurrentCulture).Replace('ı', 'i');
        if (name.EndsWith(NetworkSuffix, StringComparison.Ordinal))
        {
            name = name.Replace(NetworkSuffix, string.Empty, StringComparison.Ordinal);
        }

        if (name.Contains("admob", StringComparison.Ordinal))
        {
            return AdConstants.Network.Admob;
        }

        if (name.Contains("applovin", StringComparison.Ordinal))
        {
            return AdConstants.Network.Applovin;
        }

        return name.Contains(AdConstants.Network.Unity, StringComparison.Ordinal) ? AdConstants.Network.Unity : name;
    }
}
