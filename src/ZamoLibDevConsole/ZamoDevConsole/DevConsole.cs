using Engine.UI;
using ZamoDevConsole.Pages;
using ZamoUI;
using ZamoUI.UIManager;

namespace ZamoDevConsole;

/// <summary>
/// The developer console: a stack of list pages on the console canvas. It knows nothing of the app beyond its
/// callback, handed over once at start-up.
/// </summary>
public sealed class DevConsole
{
    private static DevConsole? s_instance;

    private DevConsole()
    {
    }

    /// <summary>What the console's pages read and switch, and nothing else.</summary>
    public interface ICallback
    {
        DateTime BuildTime { get; }

        DateTime FreshInstallTime { get; }

        int FreshInstallVersionCode { get; }

        string? InstallReferrer { get; }

        int LaunchTimes { get; set; }

        bool DebugEnabled { get; set; }

        bool LogViewEnabled { get; set; }

        void ShowLogView(Canvas canvas);

        int RemoteConfigVersion { get; }

        DateTime RemoteConfigVersionRefreshedTime { get; }

        Task<bool> RefreshRemoteConfig();

        void ShowInterstitialAd();

        void ShowRewardedAd();

        void ShowAppOpenAd();

        void ShowBannerAd();

        void DestroyBannerAd();

        void OpenAdMediationTestSuite();

        bool? NoAdsOverride { get; set; }

        bool UseTestAds { get; set; }

        bool ToastAdInfo { get; set; }

        bool DisableAdsRewarded { get; set; }

        bool DisableAdsInterstitial { get; set; }

        bool DisableAdsBanner { get; set; }

        bool DisableAdsAppOpen { get; set; }

        string FacebookAppId { get; }

        string FacebookAppClientToken { get; }

        bool RemoteConfigTestMode { get; set; }

        bool RemoteConfigNullInstanceTestMode { get; set; }

        bool ForceRightToLeftLayout { get; set; }

        bool DevIndicatorEnabled { get; set; }

        string? CloudMessageToken { get; }

        Dictionary<string, string>? SdkVersions { get; }

        List<Type> DicDataMainClasses { get; }

        void MakeNativeCrash();

        void ShowGameDevPage(Canvas canvas);

        bool IsTestAdsUmpEnabled { get; set; }

        string? AdsUmpTCString { get; }

        void ResetAdsUmp();

        string AppInstaller { get; }

        string Manufacturer { get; }
    }

    public static DevConsole Instance => s_instance ??= new DevConsole();

    public ICallback? Callback { get; private set; }

    /// <summary>Keeps the callback; shows the indicator when its switch is on.</summary>
    public void Initialize(ICallback callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Callback = callback;
        if (callback.DevIndicatorEnabled)
        {
            DevIndicatorController.Show(UIManager.Instance.DevIndicatorCanvas);
        }
    }

    /// <summary>Opens the main page on the console canvas; each call stacks another.</summary>
    public void Show() => ShowPage<MainDevPageController>(UIManager.Instance.DevConsoleCanvas);

    /// <summary>Opens page <typeparamref name="T"/> on the canvas, over whatever is there.</summary>
    public static void ShowPage<T>(Canvas canvas) where T : BaseDevPageController => Open<T>(canvas);

    internal static T? Open<T>(Canvas canvas) where T : DevPageControllerBase
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var controller = UIHelper.Show<T>(canvas.Transform, DevPage.TemplatePath);
        if (controller is not null)
        {
            controller.View.ContainerCanvas = canvas;
        }

        return controller;
    }
}
