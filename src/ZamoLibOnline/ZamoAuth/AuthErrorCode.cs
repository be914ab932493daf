namespace ZamoAuth;

/// <summary>The client-side cause of an account or sign-in failure.</summary>
public enum AuthErrorCode
{
    Unknown = 0,
    FunctionNotSupported = 1,
    UserCancelled = 2,
    NotSupportedPlatform = 3,
    IsLogging = 4,
    ServerError = 5,
    ConnectionError = 6,
    SDKInternalError = 10,
    ThirdAuthNotLoggedIn = 11,
    FacebookLoginException = 12,
    FacebookLoginFailed = 13,
    GameCenterLoginException = 14,
}
