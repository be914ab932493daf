/*
 * These values are cast to int into GameServerCode when GameServices reports an error itself, so
 * renumbering one changes what callers receive; zero stands for no specific code.
 */
namespace ZamoAuth.Game;

/// <summary>Codes of the response envelope and of <see cref="BaseErrorResponse.GameServerCode"/>.</summary>
public enum GameAuthResponseCode
{
    Unknown = 0,
    Success = 200,
    ThirdAuthError = 4000,
    AuthError = 4001,
    UpdateUserNoDiff = 4100,
    AlreadyBind = 4200,
    UpdateUserNullUser = 4300,
    GetUserInfoNullUser = 4400,
    BindThirdPlatformNullUser = 4500,
    LoginNullUser = 4600,
    LogicError = 400000,
    UsernameUpdateTooFrequently = 400001,
    UsernameViolation = 400002,
    NotLogin = 401000,
}
