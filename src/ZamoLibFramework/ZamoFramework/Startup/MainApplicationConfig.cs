using ZamoAds;
using ZamoAuth.Game;
using ZamoDevConsole;
using ZamoL10n;

namespace ZamoFramework;

/// <summary>The start-up record the game fills once and the framework reads; it never changes.</summary>
public sealed class MainApplicationConfig(
    int targetFrameRate,
    string adjustAppToken,
    string? tikTokAppId,
    string applovinMaxSdkKey,
    IAppVersionHandler appVersionHandler,
    DefaultAdUnitIds defaultAdUnitIds,
    GameAuthConfig? gameAuthConfig,
    Language[] supportedLanguages,
    bool supportRightToLeftLayout,
    Func<AdType, bool> shouldLoadAdCallback,
    Func<AdType, string?, (bool Allowed, AdNotShowReason Reason)> shouldShowAdCallback,
    DevConsole.ICallback devConsoleCallback,
    bool mmkvPreference)
{
    public int TargetFrameRate { get; } = targetFrameRate;

    /// <summary>A secret: never logged.</summary>
    public string AdjustAppToken { get; } = adjustAppToken;

    public string? TikTokAppId { get; } = tikTokAppId;

    /// <summary>A secret: never logged.</summary>
    public string ApplovinMaxSdkKey { get; } = applovinMaxSdkKey;

    public IAppVersionHandler AppVersionHandler { get; } = appVersionHandler;

    public DefaultAdUnitIds DefaultAdUnitIds { get; } = defaultAdUnitIds;

    public GameAuthConfig? GameAuthConfig { get; } = gameAuthConfig;

    public Language[] SupportedLanguages { get; } = supportedLanguages;

    public bool SupportRightToLeftLayout { get; } = supportRightToLeftLayout;

    public Func<AdType, bool> ShouldLoadAdCallback { get; } = shouldLoadAdCallback;

    public Func<AdType, string?, (bool Allowed, AdNotShowReason Reason)> ShouldShowAdCallback { get; } =
        shouldShowAdCallback;

    public DevConsole.ICallback DevConsoleCallback { get; } = devConsoleCallback;

    public bool MmkvPreference { get; } = mmkvPreference;

    // the record is handed around and may end up in a log line: keep the secrets out of it
    public override string ToString() => "MainApplicationConfig(targetFrameRate: " + TargetFrameRate + ")";
}
