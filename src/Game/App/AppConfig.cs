using System.Text.Json;
using Engine;
using ZamoL10n;

namespace App;

/// <summary>
/// The build configuration. The two secrets come from the environment (<c>TENTACLE_ISLES_MAX_SDK_KEY</c>,
/// <c>TENTACLE_ISLES_ADJUST_APP_TOKEN</c>) or from the local, untracked <c>app_config.json</c> in the user data
/// folder (<c>{"max_sdk_key": "...", "adjust_app_token": "..."}</c>); without either they are placeholders.
/// </summary>
public static class AppConfig
{
    public const string SettingsFileName = "app_config.json";
    public const string PlaceholderSdkKey = "placeholder-max-sdk-key";
    // shaped like a real token (12 lower-case letters and digits), so the desktop's attribution stand-in starts
    public const string PlaceholderAppToken = "placeholder0";

    public const string TikTokAppId = "";
    public const string AdUnitIdInterstitial = "0000000000000001";
    public const string AdUnitIdRewarded = "0000000000000002";
    public const string AdUnitIdBanner = "";
    public const string Email = "support@tentacleisles.example";

    public static string ApplovinMaxSdkKey => Secret("MAX_SDK_KEY", "max_sdk_key", PlaceholderSdkKey);

    public static string AdjustAppToken => Secret("ADJUST_APP_TOKEN", "adjust_app_token", PlaceholderAppToken);

    public static Language[] SupportedLanguages => [Language.En];

    private static string Secret(string variable, string settingsKey, string placeholder)
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(Application.Product.EnvironmentVariable(variable));
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return fromEnvironment.Trim();
        }

        return FromSettingsFile(settingsKey) ?? placeholder;
    }

    private static string? FromSettingsFile(string key)
    {
        var path = Path.Combine(UserDataFolder.Resolve(), SettingsFileName);
        try
        {
            if (PlainFile.ReadAllBytes(path, moveAside: true) is not { } bytes)
            {
                return null;
            }

            using var doc = JsonDocument.Parse(bytes);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                   && doc.RootElement.TryGetProperty(key, out var value)
                   && value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(value.GetString())
                ? value.GetString()!.Trim()
                : null;
        }
        catch (NotAPlainFileException e)
        {
            Debug.LogWarning(e.Message + "; using placeholders");
            return null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            // the value itself never reaches the log
            Debug.LogWarning("Cannot read " + SettingsFileName + " (" + e.GetType().Name + "); using placeholders");
            return null;
        }
    }
}
