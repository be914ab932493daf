using ZamoUtils;

namespace ZamoAds;

/// <summary>Advertising consent until the ads library is in: the desktop has no consent form, so it always succeeds.</summary>
public static class AdsUmp
{
    private static readonly HashSet<string> ConsentRegions = new(StringComparer.OrdinalIgnoreCase)
    {
        "AT", "BE", "BG", "HR", "CY", "CZ", "DK", "EE", "FI", "FR", "DE", "GR", "HU", "IE", "IT", "LV", "LT", "LU",
        "MT", "NL", "PL", "PT", "RO", "SK", "SI", "ES", "SE", "IS", "LI", "NO", "GB", "CH",
    };

    private static bool? s_isEeaUser;

    public static bool IsEeaUser => s_isEeaUser ??= ConsentRegions.Contains(OS.RegionCode);

    public static string TCString => string.Empty;

    public static Task<bool> HandleAsync(bool debug, bool useLastConsentStatus) => Task.FromResult(true);

    public static void ResetUmp()
    {
    }
}
