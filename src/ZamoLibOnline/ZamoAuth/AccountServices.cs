using Platform.CloudServices;
using ZamoAuth.Game;
using ZamoAuth.Third;
using ZamoCloudSave;

namespace ZamoAuth;

/// <summary>What the start-up passes to switch the account client and the cloud save on. Empty: both stay off.</summary>
public sealed record AccountSettings
{
    /// <summary>The account client's configuration; none leaves it uninitialised.</summary>
    public GameAuthConfig? GameAuth { get; init; }

    /// <summary>
    /// The player's language for the login, as its code ("de", "zh-tr"); none keeps the one set before. The
    /// application hands it over from its localisation, which this library does not know.
    /// </summary>
    public Func<string>? LanguageCode { get; init; }

    /// <summary>The default token-service address, used when "auth_FirebaseUrl" is not configured.</summary>
    public string? TokenServiceUrl { get; init; }

    /// <summary>Where the back-end authentication exchanges custom tokens; none leaves cloud storage signed out.</summary>
    public string? CloudSignInUrl { get; init; }

    /// <summary>The cloud save's configuration; none, or not enabled, leaves it off.</summary>
    public CloudSaveConfig? CloudSave { get; init; }

    /// <summary>Asked when the cloud holds a newer copy: the cloud copy's UTC time, then answer true to restore it.</summary>
    public Action<DateTime, Action<bool>>? ChooseCloudCopy { get; init; }

    /// <summary>Called once when the cloud save's start-up download is over.</summary>
    public Action? CloudSaveReady { get; init; }
}

/// <summary>
/// The one entry that switches the online account services on. Nothing calls it by default, so a plain start
/// contacts no server: the game API endpoints come from "auth_UrlConfig" and have no built-in address.
/// <code>
/// AccountServices.Install(new AccountSettings
/// {
///     GameAuth = new GameAuthConfig(() => name, () => avatar),
///     LanguageCode = () => L10n.GetAccurateLanguage().ISOCode(),
/// });
/// </code>
/// </summary>
public static class AccountServices
{
    public static void Install(AccountSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!string.IsNullOrEmpty(settings.TokenServiceUrl))
        {
            ThirdAuthConfig.DefaultFirebaseAuthUrl = settings.TokenServiceUrl;
        }

        if (!string.IsNullOrEmpty(settings.CloudSignInUrl))
        {
            CloudAuth.Configure(settings.CloudSignInUrl);
        }

        if (settings.LanguageCode is { } languageCode)
        {
            GameServices.LanguageCode = languageCode;
        }

        if (settings.GameAuth is { } gameAuth)
        {
            GameAuth.Initialize(gameAuth);
        }

        if (settings.CloudSave is { Enabled: true } cloudSave)
        {
            ZamoCloudSave.CloudSave.Instance.Init(cloudSave, settings.ChooseCloudCopy, settings.CloudSaveReady);
        }
    }
}
