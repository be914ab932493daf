using System.Globalization;
using Engine;

namespace ZamoUtils.Desktop;

/// <summary>The desktop build has no store version code, so it is made from the version name.</summary>
internal sealed class DesktopCommonUtilsImpl : CommonUtils.IImpl
{
    public int AppVersionCode() => VersionCodeOf(Application.Version);

    public void ConfigureNativeFirebase()
    {
        // no native back-end on the desktop
    }

    /// <summary>
    /// "major.minor.patch" as major·1,000,000 + minor·1,000 + patch, so a later version always has a larger code;
    /// minor and patch are capped at 999 and a part that is not a number counts as 0.
    /// </summary>
    internal static int VersionCodeOf(string? versionName)
    {
        var parts = (versionName ?? string.Empty).Split('.', '-', '+');
        var major = Part(parts, 0, 2146);
        var minor = Part(parts, 1, 999);
        var patch = Part(parts, 2, 999);
        return major * 1_000_000 + minor * 1_000 + patch;
    }

    private static int Part(string[] parts, int index, int max) =>
        index < parts.Length && int.TryParse(parts[index], NumberStyles.None, CultureInfo.InvariantCulture, out var v)
            ? Math.Min(v, max)
            : 0;
}
