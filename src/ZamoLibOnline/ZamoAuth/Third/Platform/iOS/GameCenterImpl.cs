/*
 * Answers the provider interface with errors: sign-in, user id and token requests report
 * NotSupportedPlatform, and logout reports FunctionNotSupported.
 */
using ZamoLog;

namespace ZamoAuth.Third.Platform.iOS;

/// <summary>The game centre exists only on iOS; everywhere else it signs nobody in.</summary>
public sealed class GameCenterImpl : IPlatform
{
    private static bool s_isLogging = false;

    public ThirdAuthUser? CurrentUser
    {
        get
        {
            // Each read logs an error, so check IsLoggedIn first, as
            // ThirdAuth.GetAllLoggedInAccountDic does.
            Log.E("Not iphone platform");
            return null;
        }
    }

    public bool IsLoggedIn => false;

    public void Login(Action? onSuccess, Action<AuthErrorCode>? onError)
    {
        if (s_isLogging)
        {
            Log.D("GameCenterImpl Login()==> Is logging");
            onError?.Invoke(AuthErrorCode.IsLogging);
            return;
        }

        try
        {
            // An exception thrown by the caller's handler lands in the catch below, which logs it
            // and reports GameCenterLoginException.
            onError?.Invoke(AuthErrorCode.NotSupportedPlatform);
        }
        catch (Exception e)
        {
            Log.E("GameCenterImpl Login()==> Authenticate failed" + e);
            onError?.Invoke(AuthErrorCode.GameCenterLoginException);
        }
    }

    public void GetUserId(Action<string>? onSuccess, Action<AuthErrorCode>? onError) =>
        onError?.Invoke(AuthErrorCode.NotSupportedPlatform);

    /// <summary>
    /// Because this is an error, ThirdAuth.Logout leaves the provider in the registry.
    /// </summary>
    public void Logout(Action? onSuccess, Action<AuthErrorCode>? onError) =>
        onError?.Invoke(AuthErrorCode.FunctionNotSupported);

    public void GetIdToken(string audience, Action<string>? onSuccess, Action<AuthErrorCode>? onError) =>
        onError?.Invoke(AuthErrorCode.NotSupportedPlatform);
}
