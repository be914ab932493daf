using ZamoUtils.Desktop;

namespace ZamoUtils;

/// <summary>The store's install referrer; the answer, or null on failure, arrives once on the main thread.</summary>
public static class InstallReferrer
{
    public interface IImpl
    {
        void RequestInstallReferrer(Action<string?> callback);
    }

    internal static IImpl Impl { get; set; } = new DesktopInstallReferrerImpl();

    public static void RequestInstallReferrer(Action<string?> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Impl.RequestInstallReferrer(callback);
    }
}
