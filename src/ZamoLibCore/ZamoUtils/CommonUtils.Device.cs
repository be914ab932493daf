using Engine;
using ZamoUtils.Desktop;

namespace ZamoUtils;

public static partial class CommonUtils
{
    /// <summary>The app's build facts behind <see cref="CommonUtils"/>.</summary>
    public interface IImpl
    {
        int AppVersionCode();

        void ConfigureNativeFirebase();
    }

    public static bool IsDebugBuild =>
#if DEBUG
        true;
#else
        false;
#endif

    public static string AppVersionName => Application.Version;

    /// <summary>Asked anew on every read.</summary>
    public static int AppVersionCode => Impl.AppVersionCode();

    internal static IImpl Impl { get; set; } = new DesktopCommonUtilsImpl();

    public static void ConfigureNativeFirebase() => Impl.ConfigureNativeFirebase();
}
