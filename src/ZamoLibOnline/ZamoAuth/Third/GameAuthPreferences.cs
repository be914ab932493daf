using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Security;
using ZamoAuth.Game;
using ZamoPreferences;
using ZamoTracker;

namespace ZamoAuth.Third;

/// <summary>
/// The store "GameAuth". The login token is kept sealed with the user's key, never as plain text: a copied store,
/// a store inside a backup, or a store moved to another machine holds nothing that logs anyone in.
/// </summary>
public static class GameAuthPreferences
{
    public const string StoreName = "GameAuth";
    public const string CurrentTokenKey = "game_auth_current_token";
    public const string IsTestModeKey = "game_auth_is_test_mode";
    public const string CurrentUserKey = "game_auth_current_user";
    public const string LastUpdateUserTimeKey = "game_auth_last_update_user_time";

    internal const string TokenPurpose = "GameAuth/token";

    private static Preferences? s_store;

    public static Preferences SPreferences => s_store ??= new Preferences(StoreName);

    public static string CurrentToken
    {
        get
        {
            var stored = SPreferences.GetString(CurrentTokenKey, string.Empty);
            var token = UserSecretProtector.Unprotect(stored, TokenPurpose);
            if (token is null)
            {
                // sealed by another key (another user or machine) or not sealed at all: unusable, and never kept
                SPreferences.SetString(CurrentTokenKey, string.Empty);
                return string.Empty;
            }

            return token;
        }
        set => SPreferences.SetString(CurrentTokenKey, UserSecretProtector.Protect(value, TokenPurpose));
    }

    public static bool IsTestMode
    {
        get => SPreferences.GetBool(IsTestModeKey, false);
        set => SPreferences.SetBool(IsTestModeKey, value);
    }

    public static GameUser CurrentUser
    {
        get
        {
            var text = SPreferences.GetString(CurrentUserKey, string.Empty);
            if (string.IsNullOrWhiteSpace(text))
            {
                return default;
            }

            var trimmed = text.Trim();
            try
            {
                if (JsonNode.Parse(trimmed) is JsonObject json)
                {
                    return GameUser.FromJson(json);
                }

                SPreferences.SetString(CurrentUserKey, string.Empty);
                return default;
            }
            catch (JsonException e)
            {
                SPreferences.SetString(CurrentUserKey, string.Empty);
                Tracker.Instance.LogException(new InvalidDataException("json:" + trimmed + ", JsonException:" + e.Message));
                return default;
            }
        }
        set => SPreferences.SetString(CurrentUserKey, value.ToJson());
    }

    public static DateTime? LastUpdateUserTime
    {
        get => SPreferences.GetDateTime(LastUpdateUserTimeKey);
        set => SPreferences.SetDateTime(LastUpdateUserTimeKey, value);
    }

    /// <summary>Reopens the store from its file, as a new process would.</summary>
    internal static void Reset() => s_store = null;
}
