/*
 * Offers the build moment, in local time, by forwarding to BuildConstants.
 */
namespace ZamoUtils;

public static partial class CommonUtils
{
    public static DateTime BuildTime => BuildConstants.BuildTime;
}
