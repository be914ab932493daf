/*
 * Typed access to one persistent store of install facts, the launch counter and switches. A
 * property reads and writes straight through SPreferences, which creates the store on first use
 * and keeps it until the engine resets its state. Getters supply a default of their own, so an
 * unset key never needs special handling by callers. MainApplication calls Preferences.Initialize
 * before it touches anything here, then reads the switches during start-up and the version codes
 * in CheckAppVersion.
 */
using Engine;
using ZamoPreferences;
using ZamoUtils;

namespace ZamoFramework;

/// <summary>The framework's store "ZamoCommon": install facts, the launch counter and the developer switches.</summary>
public static class CommonPreferences
{
    public const string StoreName = "ZamoCommon";
    /// <summary>
    /// The key strings are the stored format. Changing one orphans the saved value: with another
    /// text here, FreshInstallVersionCode would read -1 and the next launch would be handled as a
    /// fresh install.
    /// </summary>
    public const string KeyFreshInstallVersionCode = "fresh_install_version_code";
    public const string KeyVersionCode = "version_code";
    public const string KeyFreshInstallTime = "fresh_install_time";
    public const string KeyInstallReferrer = "install_referrer";
    public const string KeyLaunchTimes = "launch_times";
    public const string KeyDebugEnabled = "debug_enabled";
    public const string KeyLogViewEnabled = "log_view_enabled";
    public const string KeyForceRightToLeftLayout = "force_right_to_left_layout";
    public const string KeyDevIndicatorEnabled = "dev_indicator_enabled";
    public const string KeyTestAdsEnabled = "test_ads_enabled";
    public const string KeyToastAdInfo = "toast_ad_info";
    public const string KeyDisableAdsRewarded = "disable_ads_rewarded";
    public const string KeyDisableAdsInterstitial = "disable_ads_interstitial";
    public const string KeyDisableAdsBanner = "disable_ads_banner";
    public const string KeyDisableAdsAppOpen = "disable_ads_app_open";
    public const string KeyTestAdsUmp = "test_ads_ump";

    private static Preferences? s_store;

    // one store per run of the engine: a new run may look at another user data folder
    static CommonPreferences() => EngineRuntime.StateReset += static () => s_store = null;

    public static Preferences SPreferences => s_store ??= new Preferences(StoreName);

    /// <summary>
    /// Unset reads -1, and CheckAppVersion takes a negative value as a fresh install. It is written
    /// after every delegate has returned, so a delegate that throws leaves it unset and the next
    /// launch repeats the fresh-install path.
    /// </summary>
    public static int FreshInstallVersionCode
    {
        get => SPreferences.GetInt(KeyFreshInstallVersionCode, -1);
        set => SPreferences.SetInt(KeyFreshInstallVersionCode, value);
    }

    /// <summary>
    /// The version the last check recorded. With 12 stored and a build of 15, CheckAppVersion
    /// reports an upgrade from 12 to 15 and then stores 15; an equal or lower build is a normal
    /// start and leaves the value alone.
    /// </summary>
    public static int VersionCode
    {
        get => SPreferences.GetInt(KeyVersionCode, -1);
        set => SPreferences.SetInt(KeyVersionCode, value);
    }

    /// <summary>In local time; none before the first install was recorded.</summary>
    public static DateTime? FreshInstallTime
    {
        get => SPreferences.GetDateTime(KeyFreshInstallTime, convertToLocalTime: true);
        set => SPreferences.SetDateTime(KeyFreshInstallTime, value);
    }

    public static string? InstallReferrer
    {
        // Null means no answer was recorded yet, which makes VersionAppDelegate ask again at a
        // normal start. The key test keeps that apart from a stored empty text, which counts as an
        // answer.
        get => SPreferences.ContainsKey(KeyInstallReferrer) ? SPreferences.GetString(KeyInstallReferrer, string.Empty) : null;
        set => SPreferences.SetString(KeyInstallReferrer, value);
    }

    /// <summary>
    /// Raised by one in OnAdsReady, after the version check, so delegates hearing a first install
    /// still read 0.
    /// </summary>
    public static int LaunchTimes
    {
        get => SPreferences.GetInt(KeyLaunchTimes, 0);
        set => SPreferences.SetInt(KeyLaunchTimes, value);
    }

    /// <summary>
    /// Follows the build type until a value is stored; from then on the stored value wins in any
    /// build.
    /// </summary>
    public static bool DebugEnabled
    {
        get => SPreferences.GetBool(KeyDebugEnabled, CommonUtils.IsDebugBuild);
        set => SPreferences.SetBool(KeyDebugEnabled, value);
    }

    public static bool LogViewEnabled
    {
        get => SPreferences.GetBool(KeyLogViewEnabled, true);
        set => SPreferences.SetBool(KeyLogViewEnabled, value);
    }

    /// <summary>
    /// Counts only when the game's configuration supports right-to-left layout; there it forces the
    /// direction that Arabic would otherwise select.
    /// </summary>
    public static bool ForceRightToLeftLayout
    {
        get => SPreferences.GetBool(KeyForceRightToLeftLayout, false);
        set => SPreferences.SetBool(KeyForceRightToLeftLayout, value);
    }

    public static bool DevIndicatorEnabled
    {
        get => SPreferences.GetBool(KeyDevIndicatorEnabled, CommonUtils.IsDebugBuild);
        set => SPreferences.SetBool(KeyDevIndicatorEnabled, value);
    }

    public static bool TestAdsEnabled
    {
        get => SPreferences.GetBool(KeyTestAdsEnabled, CommonUtils.IsDebugBuild);
        set => SPreferences.SetBool(KeyTestAdsEnabled, value);
    }

    public static bool ToastAdInfo
    {
        get => SPreferences.GetBool(KeyToastAdInfo, CommonUtils.IsDebugBuild);
        set => SPreferences.SetBool(KeyToastAdInfo, value);
    }

    public static bool DisableAdsRewarded
    {
        get => SPreferences.GetBool(KeyDisableAdsRewarded, false);
        set => SPreferences.SetBool(KeyDisableAdsRewarded, value);
    }

    public static bool DisableAdsInterstitial
    {
        get => SPreferences.GetBool(KeyDisableAdsInterstitial, false);
        set => SPreferences.SetBool(KeyDisableAdsInterstitial, value);
    }

    public static bool DisableAdsBanner
    {
        get => SPreferences.GetBool(KeyDisableAdsBanner, false);
        set => SPreferences.SetBool(KeyDisableAdsBanner, value);
    }

    public static bool DisableAdsAppOpen
    {
        get => SPreferences.GetBool(KeyDisableAdsAppOpen, false);
        set => SPreferences.SetBool(KeyDisableAdsAppOpen, value);
    }

    /// <summary>
    /// Combined by "or" with the remote test flag to choose the consent debug mode. It cannot start
    /// the consent step by itself, as only the remote flags decide that.
    /// </summary>
    public static bool TestAdsUmp
    {
        get => SPreferences.GetBool(KeyTestAdsUmp, false);
        set => SPreferences.SetBool(KeyTestAdsUmp, value);
    }
}
